using System.Globalization;
using System.Numerics;
using Quillbloom.Items;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Platform.Rendering.Effects;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Storage;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Storage;
using Quillbloom.Tests.Menu;

namespace Quillbloom.Tests.Storage;

/// <summary>The storage tests each read the whole catalogue: run them one at a time, beside the others.</summary>
[CollectionDefinition("slots")]
public sealed class SlotCollection;

/// <summary>The real app with the menu open, its catalogue loaded and the save page's <see cref="SaveManager"/> at hand.</summary>
public sealed class SlotFixture : IDisposable
{
    public SlotFixture(Action<SettingsStore>? settings = null, string? dataFolder = null)
    {
        Menu = new MenuFixture(settings, dataFolder: dataFolder);
        Dm.LoadAll();
        StepUntil(() => !Dm.load.loaddd && Dm.xtra.Length > 0);
        Menu.Host.Step(2);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the catalogue is read off the main thread, which a busy machine slows.</summary>
    public void StepUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("the menu never got there");
            Thread.Sleep(1);
            Menu.Host.Step();
        }
    }

    public MenuFixture Menu { get; }
    public DressManager Dm => Menu.Dm;
    public FaceManager Face => Menu.Face;
    public SettingsStore Store => Menu.Host.Engine.Settings;
    public SaveManager Sm => Menu.Host.FindNode("slotList")!.GetComponent<SaveManager>()!;
    public List<string> Warnings => Menu.Host.LogLines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToList();

    /// <summary>Opens the save tab, as its tab button does.</summary>
    public void OpenSavePage()
    {
        Dm.Tabs.buttons[2].OnClick.Invoke();
        Menu.Host.Step();
    }

    /// <summary>Loads slot <paramref name="slot"/> and runs frames until the record is on the portrait.</summary>
    public void Load(int slot)
    {
        var lines = Menu.Host.LogLines.Count;
        Sm.Load(slot);
        WaitForLoad(lines);
    }

    /// <summary>Runs frames until a load started after log line <paramref name="linesBefore"/> has put on its last category.</summary>
    public void WaitForLoad(int linesBefore)
    {
        StepUntil(() => Menu.Host.LogLines.Skip(linesBefore).Any(l => l.Contains("checking skin")));
        Menu.Host.Step();
    }

    /// <summary>Saves the portrait on screen as a new slot named <paramref name="name"/>; the slot it went to.</summary>
    public int SaveNew(string name)
    {
        var next = Sm.getNext();
        Sm.Save(NameField(name), 0, -1);
        return next;
    }

    /// <summary>A text field holding <paramref name="text"/>, as the new-portrait panel hands one to <c>Save</c>.</summary>
    public InputField NameField(string text)
    {
        var node = Menu.Root.CreateChild("testName");
        var field = node.AddComponent<InputField>();
        field.Text = text;
        return field;
    }

    /// <summary>Writes <paramref name="record"/> into slot <paramref name="slot"/> as the store would hold it.</summary>
    public void Put(int slot, string name, PortraitRecord record)
    {
        Store.SetString(SaveManager.NameKey(slot), name);
        record.ReplaceInStore(Store, slot);
        if (Store.GetInt(SaveManager.CounterKey) <= slot) Store.SetInt(SaveManager.CounterKey, slot + 1);
    }

    /// <summary>Every key of slot <paramref name="slot"/>'s record with its value as text.</summary>
    public SortedDictionary<string, string> Slot(int slot)
    {
        var record = PortraitRecord.FromStore(Store, slot);
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in record.Entries) all[k] = v;
        foreach (var (k, v) in record.Floats) all[k] = RecordText.Number(v);
        if (record.Skin != null) all["S"] = record.Skin;
        return all;
    }

    /// <summary>
    /// What a user sees of the portrait, as text: every registry layer's sprite, colour, size and
    /// turn, the skin images, the whole-face values, the screen effects and the particle emitters.
    /// Positions of extra layers are left out: the record does not keep them (they come from the item).
    /// </summary>
    public SortedDictionary<string, string> Look()
    {
        var f = Face;
        var look = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, image) in f.XtraStuff)
        {
            look["reg " + key] = image == null ? "none" : Describe(image, Turned.Contains(key));
        }
        for (var i = 0; i < f.skin.Length; i++) look["skin " + i] = Describe(f.skin[i], i is 2 or 3);
        look["lids"] = $"{V(f.skin[5].Node.Rect.AnchoredPosition)} {V(f.skin[7].Node.Rect.AnchoredPosition)} {f.skin[5].Node.Rect.LocalEulerAngles} {f.skin[7].Node.Rect.LocalEulerAngles}";
        look["face"] = string.Join(" ", new[] { f.HorzEye, f.VertEye, f.VertNose, f.VertLip, f.VertEB }.Select(N));
        var camera = Menu.Host.Engine.MainCamera!;
        look["camera"] = C(camera.BackgroundColor);
        var cam = camera.Node;
        var glitch = cam.GetComponent<Glitch>()!;
        look["glitch"] = $"{glitch.Enabled} {N(glitch.colorDrift)} {N(glitch.scanLineJitter)} {N(glitch.verticalJump)}";
        var dither = cam.GetComponent<DitherEffect>()!;
        look["dither"] = $"{dither.Enabled} {C(dither.DarkColor)} {C(dither.LightColor)} {N(dither.Opacity)}";
        var bloom = cam.GetComponent<BloomEffect>()!;
        look["bloom"] = $"{bloom.Enabled} {N(bloom.Intensity)} {N(bloom.Radius)}";
        var ramp = cam.GetComponent<ColorRampEffect>()!;
        look["ramp"] = $"{ramp.Enabled} {C(ramp.FirstColor)} {C(ramp.SecondColor)} {N(ramp.Opacity)}";
        var tint = cam.GetComponent<ColorFX>()!;
        look["tint"] = $"{tint.Enabled} {C(tint.color)} {N(tint.Amount)}";
        var g = f.bangs.GetComponent<FourGradient>();
        look["gradient"] = g == null ? "none" : $"{C(g._Color1)} {C(g._Color2)} {C(g._Color3)} {C(g._Color4)} {N(g.opacity)}";
        foreach (var child in Menu.Host.FindWithTag("Finish")!.Children.Where(c => !c.IsDestroying && c.GetComponent<ParticleEmitter>() != null))
            look["emitter " + child.Name] = C(child.GetComponent<ParticleEmitter>()!.StartColor.Min);
        return look;
    }

    // The face's pose turns the head, nose, eyes and ears as it looks around; only these turns are the user's.
    private static readonly HashSet<string> Turned = new(StringComparer.Ordinal) { "eb", "eb2", "e_", "e_2" };

    private static string Describe(Image i, bool turn) =>
        $"{i.Sprite?.Name ?? "-"} {C(i.Color)} {V(i.Node.Rect.Size)}{(turn ? " z" + N(i.Node.Rect.LocalEulerAngles.Z) : "")} {(i.Node.ActiveSelf ? "on" : "off")}";

    private static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string V(Vector2 v) => N(v.X) + "x" + N(v.Y);
    private static string C(Color c) => $"#{Color.ToByte(c.R):x2}{Color.ToByte(c.G):x2}{Color.ToByte(c.B):x2}{Color.ToByte(c.A):x2}";

    public void Dispose()
    {
        Menu.Dispose();
        // Each fixture decodes the whole catalogue; hand it back before the next one decodes its own.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}

/// <summary>Runs a piece of code with the current culture set to another one.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture, _ui;

    public CultureScope(string name)
    {
        _culture = CultureInfo.CurrentCulture;
        _ui = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _ui;
    }
}
