using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Platform.Rendering;

namespace Quillbloom.Menu;

/// <summary>The particle items' named members; the work is <see cref="MenuParticles"/>'s.</summary>
public sealed partial class DressManager
{
    /// <summary>True when the portrait's registry holds <paramref name="r"/>'s code and its emitter is under the effect holder.</summary>
    public bool isEquippedParticle(Sprite r) => Particles.IsOn(r);

    /// <summary>
    /// Starts the effect of <paramref name="particle"/> in colour <paramref name="opt"/>, drawn at
    /// sibling position <paramref name="index"/> under the effect holder, or recolours it when it
    /// is on. Unless <paramref name="ignoreCPA"/>, the option panel's picker drives its colour and
    /// a cancel puts back the colour it had.
    /// </summary>
    public void setUpParticles(Sprite particle, int index, Color opt, bool ignoreCPA) => Particles.SetUp(particle, index, opt, ignoreCPA);

    /// <summary>The live emitter named <paramref name="name"/> under the effect holder; one being destroyed does not count.</summary>
    public ParticleEmitter? Emitter(string name) => Particles.Emitter(name);

    /// <summary>The particle items (see <see cref="MenuParticles"/>).</summary>
    public MenuParticles Particles => field ??= new MenuParticles(this);

}
