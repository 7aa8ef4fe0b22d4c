using Quillbloom.Items;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>
/// The particle items: petals, snow, sparkles and the hearts, each one emitter under the
/// portrait's effect holder (the node tagged "Finish") named like its catalogue sprite.
/// </summary>
public sealed class MenuParticles(DressManager dm)
{
    /// <summary>The alpha of the upper start colour: each particle starts between the chosen colour and a faint one.</summary>
    private const float FaintAlpha = 0.2f;

    /// <summary>The portrait whose effect holder the emitters live under.</summary>
    private FaceManager? Portrait => dm.fm;

    /// <summary>True when the portrait's registry holds <paramref name="r"/>'s code and its emitter is under the effect holder.</summary>
    public bool IsOn(Sprite r) =>
        Portrait != null && Portrait.XtraStuff.ContainsKey(ItemCodes.CodeOfSprite(r.Name)) && Emitter(r.Name) != null;

    /// <summary>
    /// Starts the effect of <paramref name="particle"/> in colour <paramref name="opt"/>, drawn at
    /// sibling position <paramref name="index"/> under the effect holder, or recolours it when it
    /// is on. Unless <paramref name="ignoreCPA"/>, the option panel's picker drives its colour and
    /// a cancel puts back the colour it had.
    /// </summary>
    public void SetUp(Sprite particle, int index, Color opt, bool ignoreCPA)
    {
        var engine = dm.Engine;
        var holder = engine.FindWithTag("Finish");
        if (holder == null) return;
        var picker = dm.cpa;
        if (IsOn(particle) && Emitter(particle.Name) is { } existing)
        {
            if (ignoreCPA)
            {
                existing.StartColor = Pair(opt);
                return;
            }
            var before = existing.StartColor.Min;
            picker?.UpdateColorAction.Add(() => existing.StartColor = Pair(picker.Color));
            dm.Edit?.OnCancel(() => existing.StartColor = Pair(before));
            return;
        }

        var node = new Node(particle.Name);
        node.SetActive(false);
        node.SetParent(holder);
        var emitter = node.AddComponent<ParticleEmitter>();
        if (index < holder.ChildCount) node.SiblingIndex = Math.Max(0, index);
        emitter.Prewarm = true;
        if (!ignoreCPA && picker != null)
        {
            picker.UpdateColorAction.Add(() => emitter.StartColor = Pair(picker.Color));
            picker.Color = opt;
            picker.Reset();
            picker.UpdateColor();
        }
        ParticleItems.Configure(emitter, particle, opt, engine.Resources, engine.Canvas.Height, engine.Random);
    }

    /// <summary>The live emitter named <paramref name="name"/> under the effect holder; one being destroyed does not count.</summary>
    public ParticleEmitter? Emitter(string name) => Portrait?.LiveEffect(name)?.GetComponent<ParticleEmitter>();

    private static MinMaxColor Pair(Color c) => new(c, c.WithAlpha(FaintAlpha));
}
