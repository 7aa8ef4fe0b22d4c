using Quillbloom.Tests.Shell;
using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Scenes;

namespace Quillbloom.Tests.Menu;

/// <summary>
/// The portrait with the dress-up menu open over it and the option panel bound, headless; presses
/// an item the way an item button does (faceSet, the picker loaded with the item's colour, then
/// colorPick) and reads back everything a cancel must put back.
/// </summary>
public sealed class ColorPickFixture : IDisposable
{
    public ColorPickFixture()
    {
        Host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register }).PastTutorial();
        Host.Load(0);
        Host.Step();
        Face = Host.FindWithTag("Player")!.GetComponent<FaceManager>()!;
        Host.Engine.Scenes.LoadAdditive(1);
        Host.Step();
        Menu = Host.FindWithTag("Respawn")!.GetComponent<DressManager>()!;
        // The first page change loads the option panel.
        Menu.callSwitch();
        for (var i = 0; i < 20 && Menu.cpa == null; i++) Host.Step();
        if (Menu.cpa == null) throw new InvalidOperationException("the option panel was never bound");
        Host.StepSeconds(0.5f);
    }

    public HeadlessHost Host { get; }
    public FaceManager Face { get; }
    public DressManager Menu { get; }
    public ColorPicker Picker => Menu.cpa!;
    public Button X => Menu.x!;
    public Button Remove => Menu.RemoveButton!;
    public Camera Camera => Host.Engine.MainCamera!;

    /// <summary>A catalogue sprite by folder and name.</summary>
    public Sprite Sprite(string folder, string name) =>
        Host.Engine.Resources.LoadSprite(folder + "/" + name) ?? throw new InvalidOperationException($"no sprite {folder}/{name}");

    /// <summary>
    /// Presses the button of <paramref name="sprite"/>: puts it on, loads the picker with the
    /// changed image's colour and opens the panel; <paramref name="worn"/> is the button's equipped
    /// marker. Returns the undo record.
    /// </summary>
    public UndoInfo Press(Sprite? sprite, itemType it, bool worn = false, Action<UndoInfo>? kindSetUp = null)
    {
        var fs = Face.faceSet(sprite, it);
        kindSetUp?.Invoke(fs);
        if (fs.set != null && kindSetUp == null)
        {
            Picker.Color = fs.set.Color;
            Picker.Reset();
        }
        Picker.Node.SetActive(true);
        var marker = new Node("equipped");
        marker.SetActive(worn);
        Menu.colorPick(fs, it, marker);
        Host.StepSeconds(0.4f);
        return fs;
    }

    /// <summary>Moves the picker's sliders as a user would (hue, saturation, brightness).</summary>
    public void Drag(float h, float s, float b)
    {
        PickerSlider(0).Value = h;
        PickerSlider(1).Value = s;
        PickerSlider(2).Value = b;
    }

    public Slider PickerSlider(int i) => Picker.Node.GetChild(i).GetComponent<Slider>()!;

    /// <summary>Taps the middle of <paramref name="button"/> and lets the fades and destroys finish.</summary>
    public void Tap(Button button)
    {
        var corners = button.Node.Rect.GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2f;
        var screen = Host.Engine.Canvas.CanvasToScreen(centre, Host.Engine.ScreenWidth, Host.Engine.ScreenHeight);
        Host.Tap(screen.X, screen.Y);
        Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// What a user would see of the portrait: every node under it with its active flag, sprite,
    /// colour and size, the registry's keys and the camera's background colour, one line each.
    /// </summary>
    public List<string> PortraitState()
    {
        var lines = new List<string>();
        foreach (var node in Face.Node.SelfAndDescendants())
        {
            if (node.IsDestroying) continue;
            var image = node.GetComponent<Image>();
            lines.Add($"{node.Path} {node.ActiveSelf} {image?.Sprite?.Name} {image?.Color} {node.Rect.SizeDelta}");
        }
        lines.Add("keys " + string.Join(",", Face.XtraStuff.Keys.Order(StringComparer.Ordinal)));
        lines.Add("camera " + Camera.BackgroundColor);
        return lines;
    }

    public void Dispose() => Host.Dispose();
}
