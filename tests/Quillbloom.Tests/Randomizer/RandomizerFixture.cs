using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Randomizer;
using Quillbloom.Scenes;
using Quillbloom.Tests.Shell;

namespace Quillbloom.Tests.Randomizer;

/// <summary>
/// The real app headless, with the dress-up menu open on its randomize page: presses the
/// randomize button, x and check as a user does, and dumps the portrait's state.
/// </summary>
public sealed class RandomizerFixture : IDisposable
{
    /// <param name="seed">The app's seed.</param>
    /// <param name="motion">False holds the face still (the motion setting off), so positions can be compared at any time.</param>
    public RandomizerFixture(int seed = 1, bool motion = false)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register, Seed = seed })
            .PastTutorial();
        if (!motion) Host.Engine.Settings.SetInt("motion", 1);
        Host.Load(0);
        Host.Step();
        Face = Host.FindWithTag("Player")!.GetComponent<FaceManager>()!;
        OpenOnRandomPage();
    }

    public HeadlessHost Host { get; }
    public FaceManager Face { get; }
    public DressManager Dm => Host.FindWithTag("Respawn")!.GetComponent<DressManager>()!;
    public bool MenuOpen => Host.FindWithTag("Respawn") != null;
    public Node RandomPage => Host.FindWithTag("Respawn")!.GetChild(0).GetChild(9);
    public randomize Randomizer => RandomPage.GetComponent<randomize>()!;
    public Button RandomButton => RandomPage.GetComponentInChildren<Button>(includeInactive: true)!;
    public Camera Camera => Host.Engine.MainCamera!;

    /// <summary>Double-taps the portrait to open the menu, waits for its catalogue and shows the randomize tab.</summary>
    public void OpenOnRandomPage()
    {
        Host.Tap(270, 300);
        Host.Tap(270, 300, tapCount: 2);
        Host.StepSeconds(0.4f);
        ReadCatalogue();
        TapOn(Dm.Tabs.buttons[1].Node);
        Host.StepSeconds(0.3f);
        Assert.True(RandomPage.ActiveInHierarchy, "the randomize tab did not show its page");
    }

    /// <summary>
    /// Fills the menu's catalogue lists here and now, as its own reader would: on a busy machine
    /// the reader's thread can wait long for a turn, and these tests are about what comes after.
    /// </summary>
    private void ReadCatalogue()
    {
        var dm = Dm;
        var res = Host.Engine.Resources;
        if (dm.brows.Length == 0) dm.brows = res.LoadAll("ebrows");
        if (dm.lips.Length == 0) dm.lips = res.LoadAll("l_ps");
        if (dm.xtra.Length == 0) dm.xtra = res.LoadAll("xtra");
        if (dm.guy.Length == 0) dm.guy = res.LoadAll("guy");
        if (dm.nose.Length == 0) dm.nose = res.LoadAll("n_se");
        if (dm.bangs.Length == 0) dm.bangs = res.LoadAll("b_");
        if (dm.hair.Length == 0) dm.hair = res.LoadAll("bh");
        if (dm.clothes.Length == 0) dm.clothes = res.LoadAll("clothes");
        if (dm.bg.Length == 0) dm.bg = res.LoadAll("bg");
        if (dm.eyes.Length == 0) dm.eyes = res.LoadAll("ey");
    }

    /// <summary>Presses the randomize button and waits until the preview's panel takes input.</summary>
    public void Randomize()
    {
        TapOn(RandomButton.Node);
        StepUntil(() => Randomizer.IsPreviewing && Dm.cp is { Interactable: true }, "the preview never opened");
    }

    /// <summary>Presses x and lets the panel fade out and the menu fade back in.</summary>
    public void Cancel()
    {
        TapOn(Dm.x!.Node);
        Host.StepSeconds(0.5f);
    }

    /// <summary>Presses check and lets the menu close.</summary>
    public void Keep()
    {
        TapOn(Dm.CheckButton!.Node);
        Host.StepSeconds(0.6f);
    }

    /// <summary>Taps the centre of <paramref name="node"/>.</summary>
    public void TapOn(Node node)
    {
        var corners = node.Rect.GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2f;
        var p = Host.Engine.Canvas.CanvasToScreen(centre, Host.Engine.ScreenWidth, Host.Engine.ScreenHeight);
        Host.Tap(p.X, p.Y);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after three minutes of real time: the catalogue is read on another thread, which a busy machine can hold up for long.</summary>
    public void StepUntil(Func<bool> done, string failure)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < 180)
        {
            Host.Step();
            // Frames cost next to nothing: leave the processor to the thread being waited for.
            if (!done()) Thread.Sleep(1);
        }
        Assert.True(done(), failure);
    }

    /// <summary>A catalogue sprite by folder and name.</summary>
    public Sprite Sprite(string folder, string name) =>
        Host.Engine.Resources.LoadSprite(folder + "/" + name) ?? throw new InvalidOperationException($"no sprite {folder}/{name}");

    /// <summary>Puts the snow effect on as a loaded portrait does: its registry entry and its emitter.</summary>
    public void WearSnow()
    {
        var snow = Sprite("xtra", "particle_snow");
        Face.faceSet(snow, itemType.particle_snow);
        Dm.setUpParticles(snow, 0, new Color(0.6f, 0.8f, 1f), true);
    }

    public PortraitDump Dump() => PortraitDump.Of(Face, Camera);

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Everything of the portrait a user could see or a later press would find: every node of the
/// portrait's scene with its active flag, picture, colour, material and rectangle (in draw order),
/// the emitters' colours, the layer registry, the face offsets and the camera's colours and effects.
/// </summary>
public sealed class PortraitDump
{
    private PortraitDump(List<(Node Node, string Line)> nodes, List<string> state)
    {
        Nodes = nodes;
        State = state;
    }

    /// <summary>One line per live node, in tree order (so in draw order).</summary>
    public IReadOnlyList<(Node Node, string Line)> Nodes { get; }

    /// <summary>The registry, the offsets and the camera.</summary>
    public IReadOnlyList<string> State { get; }

    public IEnumerable<string> Lines => Nodes.Select(n => n.Line).Concat(State);

    public static PortraitDump Of(FaceManager face, Camera camera)
    {
        var nodes = new List<(Node, string)>();
        foreach (var root in face.Node.Scene!.Roots)
        {
            foreach (var node in root.SelfAndDescendants())
            {
                if (node.IsDestroying || node.IsDestroyed) continue;
                nodes.Add((node, Line(node)));
            }
        }
        var state = new List<string>();
        // The skin's entry is made by the first skin change and then stays: it names the head, which is always there.
        foreach (var (key, image) in face.XtraStuff.Where(k => k.Key != "sk").OrderBy(k => k.Key, StringComparer.Ordinal))
            state.Add($"registry {key} -> {image?.Node.Path ?? "none"}");
        state.Add($"offsets {F(face.HorzEye)} {F(face.VertEye)} {F(face.VertNose)} {F(face.VertLip)} {F(face.VertEB)}");
        state.Add($"camera {C(camera.BackgroundColor)} effects {string.Join(",", camera.Node.Components.OfType<PostEffect>().Select(e => e.GetType().Name + "=" + e.Enabled))}");
        return new PortraitDump(nodes, state);
    }

    private static string Line(Node node)
    {
        var r = node.Rect;
        var line = $"{node.Path} active={node.ActiveSelf} size={V(r.SizeDelta)} at={V(r.AnchoredPosition)} turn={r.LocalEulerAngles} pivot={V(r.Pivot)}";
        if (node.GetComponent<Image>() is { } image)
            line += $" sprite={image.Sprite?.Name} colour={C(image.Color)} material={image.Material?.Name}";
        if (node.GetComponent<ParticleEmitter>() is { } emitter)
            line += $" emitter={C(emitter.StartColor.Min)}/{C(emitter.StartColor.Max)}";
        return line;
    }

    private static string F(float f) => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    private static string V(Vector2 v) => $"({F(v.X)},{F(v.Y)})";
    private static string C(Color c) => $"({F(c.R)},{F(c.G)},{F(c.B)},{F(c.A)})";
}
