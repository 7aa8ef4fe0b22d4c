using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Testing;
using Quillbloom.Portrait;
using Quillbloom.Scenes;
using Quillbloom.Storage;

namespace Quillbloom.SlotWriter;

/// <summary>The real app in a headless host with the menu open, its catalogue loaded and the save page shown.</summary>
public sealed class App : IDisposable
{
    public App(string? dataFolder)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register, DataFolder = dataFolder });
        // As after the first run, so the taps go to the portrait, not the tutorial.
        Host.Engine.Settings.SetInt("intro", 1);
        Host.Load(0);
        Host.Step();
        Host.Tap(270, 300);
        Host.Tap(270, 300, tapCount: 2);
        Host.StepSeconds(0.4f);
        Dm = Host.FindWithTag("Respawn")!.GetComponent<DressManager>()!;
        Dm.LoadAll();
        for (var i = 0; i < 2000 && (Dm.load.loaddd || Dm.xtra.Length == 0); i++)
        {
            Thread.Sleep(1);
            Host.Step();
        }
        Dm.Tabs.buttons[2].OnClick.Invoke();
        Host.Step(2);
        Sm = Host.FindNode("slotList")!.GetComponent<SaveManager>()!;
    }

    public HeadlessHost Host { get; }
    public DressManager Dm { get; }
    public SaveManager Sm { get; }
    public FaceManager Face => Dm.fm;

    /// <summary>
    /// Dresses the portrait as one of two looks that differ in nearly every entry: hair colour and
    /// size, earrings on or off, the glitch on or off, snow on or off, the head's colour.
    /// </summary>
    public void Dress(bool first)
    {
        var face = Face;
        face.hair.Color = first ? Color.FromBytes(200, 40, 40) : Color.FromBytes(40, 40, 200);
        face.hair.Node.Rect.Size = first ? new(800f, 1200f) : new(900f, 1300f);
        face.VertEye = first ? 4f : -4f;
        Dm.changeSkin(first ? Color.FromBytes(250, 220, 200) : Color.FromBytes(120, 80, 60), Color.White, true);
        if (first)
        {
            face.faceSet(Host.Engine.Resources.LoadSprite("guy/earing1"), itemType.earing1);
            face.faceSet(null, itemType.GXlitch);
            face.faceSet(null, itemType.particle_snow);
            PortraitReader.Particles(Color.FromBytes(250, 250, 255), Dm, itemType.particle_snow);
        }
        else
        {
            face.Remove("ea");
            face.Remove("GX");
            face.Remove("pa");
        }
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
