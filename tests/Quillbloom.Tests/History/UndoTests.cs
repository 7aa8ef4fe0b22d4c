using Quillbloom.Items;
using Quillbloom.Menu;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Scenes;
using Quillbloom.Shell;
using Quillbloom.Storage;
using Quillbloom.Tests.Randomizer;
using Quillbloom.Tests.Storage;

namespace Quillbloom.Tests.History;

/// <summary>
/// Undo and redo on the real app, headless, with the face held still: every kept change is one
/// step, an undo brings the whole portrait scene back as it was before the step and a redo as it
/// was after, with the menu open or closed, and neither touches the save slots or the store.
/// </summary>
[Collection(Menu.MenuPagesCollection.Name)]
public class UndoTests
{
    /// <summary>The app with the live portrait's controls loaded, as the app starts them.</summary>
    private sealed class App : IDisposable
    {
        public App(int seed = 1)
        {
            F = new RandomizerFixture(seed);
            F.Host.Engine.Scenes.LoadNow(QuillbloomScenes.HistoryScene);
            F.Host.Step();
        }

        public RandomizerFixture F { get; }
        public FaceManager Face => F.Face;
        public PortraitHistory History => F.Face.History;
        public DressManager Dm => F.Dm;
        public SaveManager Sm => F.Host.FindNode("slotList")!.GetComponent<SaveManager>()!;
        public HistoryControls Portrait => F.Host.FindWithTag(HistoryControls.PortraitTag)!.GetComponent<HistoryControls>()!;
        public HistoryControls? Sheet => F.MenuOpen ? F.Dm.MenuPanel.Find("history")?.GetComponent<HistoryControls>() : null;

        public SceneDump Dump() => SceneDump.Of(F);

        public void Open()
        {
            if (!F.MenuOpen) F.OpenOnRandomPage();
        }

        /// <summary>Shows category page <paramref name="page"/> and presses the item at <paramref name="position"/> among those shown.</summary>
        public ShopItem Press(int page, int position)
        {
            Open();
            F.TapOn(Dm.Tabs.buttons[0].Node);
            F.Host.StepSeconds(0.3f);
            F.TapOn(Dm.CategoryStrip.GetChild(page));
            F.Host.StepSeconds(0.3f);
            var shown = Dm.items.Where(i => i.Node.ActiveSelf).ToList();
            var item = shown[position % shown.Count];
            item.GetComponent<Button>()!.OnClick.Invoke();
            F.Host.StepSeconds(0.5f);
            return item;
        }

        /// <summary>Shows the randomize tab and presses its button with the app's generator at <paramref name="seed"/>; the preview waits for check or x.</summary>
        public void Randomize(int seed)
        {
            Open();
            F.TapOn(Dm.Tabs.buttons[1].Node);
            F.Host.StepSeconds(0.3f);
            F.Host.Engine.Random.InitState(seed);
            F.Randomize();
        }

        /// <summary>Moves what the open panel shows: the picker's three sliders, else the sliders of the group.</summary>
        public void Adjust(float v)
        {
            var picker = Dm.cpa!;
            if (picker.Node.ActiveInHierarchy)
            {
                picker.Node.GetChild(0).GetComponent<Slider>()!.Value = v;
                picker.Node.GetChild(1).GetComponent<Slider>()!.Value = 0.3f + 0.5f * v;
                picker.Node.GetChild(2).GetComponent<Slider>()!.Value = 0.9f - 0.4f * v;
            }
            if (Dm.SliderGroup is { ActiveInHierarchy: true } group)
            {
                foreach (var slider in group.GetComponentsInChildren<Slider>()) slider.Value = 2f * v - 1f;
            }
            F.Host.Step();
        }

        /// <summary>Ctrl with <paramref name="key"/> (and Shift), as the keyboard gives it.</summary>
        public void Keys(Key key, bool shift = false)
        {
            var pending = F.Host.Backend.Pending;
            pending.Control = true;
            pending.Shift = shift;
            F.Host.PressKey(key);
            F.Host.Step();
            pending.Control = false;
            pending.Shift = false;
            F.Host.StepSeconds(0.1f);
        }

        public void Undo() => Keys(Key.Z);
        public void Redo() => Keys(Key.Y);

        /// <summary>The store's entries as text, to see that nothing in it changed.</summary>
        public List<string> Store()
        {
            var store = F.Host.Engine.Settings;
            return store.Keys.OrderBy(k => k, StringComparer.Ordinal).Select(k => k + "=" + store.Describe(k)).ToList();
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>An item of every page, the effects, particles, backgrounds and the skin: (page, position among those shown, what it is).</summary>
    public static TheoryData<int, int, string> Kinds => new()
    {
        { 0, 1, "eye whites, coloured left and right" },
        { 0, 3, "an eye overlay" },
        { 1, 3, "eyelashes, with shape controls" },
        { 2, 2, "eyebrows" },
        { 3, 2, "lips" },
        { 4, 3, "a nose, sliders only" },
        { 5, 0, "the skin" },
        { 5, 2, "the head, sliders only" },
        { 5, 7, "a scar" },
        { 6, 4, "bangs" },
        { 7, 2, "back hair" },
        { 8, 3, "clothes" },
        { 9, 1, "a plain background picture" },
        { 9, 3, "a pattern background" },
        { 10, 4, "extra ears, coloured left and right" },
        { 10, 11, "the hearts, with their falling hearts" },
        { 11, 0, "petals" },
        { 11, 2, "sparkles" },
        { 11, 3, "the hair's gradient" },
        { 11, 4, "the colour tint" },
        { 11, 5, "the dither" },
        { 11, 6, "the colour ramp" },
        { 11, 7, "water" },
        { 11, 8, "the waterfall" },
        { 11, 9, "the glitch" },
        { 11, 10, "the bloom" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AKeptItemIsOneStepThatUndoTakesBackAndRedoMakesAgain(int page, int position, string what)
    {
        using var app = new App();
        var before = app.Dump();
        var store = app.Store();

        app.Press(page, position);
        app.Adjust(0.37f);
        app.F.Keep();
        Assert.False(app.F.MenuOpen);
        var after = app.Dump();
        Assert.Equal(1, app.History.UndoCount);

        app.Undo();
        SceneDump.AssertSame(before, app.Dump(), $"{what}: undone with the menu closed");
        Assert.True(app.History.CanRedo);
        app.Redo();
        SceneDump.AssertSame(after, app.Dump(), $"{what}: redone with the menu closed");

        // With the menu open, its sheet's controls do the same.
        app.Open();
        app.F.TapOn(app.Sheet!.undo.Node);
        app.F.Host.Step();
        SceneDump.AssertSame(before, app.Dump(), $"{what}: undone from the sheet");
        app.F.TapOn(app.Sheet!.redo.Node);
        app.F.Host.Step();
        SceneDump.AssertSame(after, app.Dump(), $"{what}: redone from the sheet");
        Assert.Equal(store, app.Store());
        Assert.DoesNotContain(app.F.Host.LogLines, l => l.StartsWith("warning:", StringComparison.Ordinal));
    }

    [Fact]
    public void ACancelIsNoStepAndWhileAPanelIsOpenTheKeysBelongToIt()
    {
        using var app = new App();
        app.Press(3, 2);
        app.Adjust(0.5f);
        app.F.Keep();
        var kept = app.Dump();

        app.Press(3, 4);
        app.Adjust(0.8f);
        // The panel is open: Ctrl+Z leaves the portrait and the history alone.
        var inPanel = app.Dump();
        app.Undo();
        SceneDump.AssertSame(inPanel, app.Dump(), "Ctrl+Z with the option panel open");
        app.F.Cancel();
        Assert.Equal(1, app.History.UndoCount);
        Assert.False(app.History.CanRedo);
        SceneDump.AssertSame(kept, app.Dump(), "x");

        // A text field being typed in takes Ctrl+Z for its own text.
        app.F.TapOn(app.Dm.Tabs.buttons[2].Node);
        app.F.Host.StepSeconds(0.3f);
        app.Sm.SaveNotify();
        app.F.Host.StepSeconds(0.3f);
        var field = app.Dm.Node.GetComponentsInChildren<InputField>().First(f => f.Node.ActiveInHierarchy);
        field.Focus();
        app.Undo();
        Assert.Equal(1, app.History.UndoCount);
    }

    [Fact]
    public void ARemoveALoadAndAPasteAreStepsToo()
    {
        using var app = new App();
        var start = app.Dump();
        app.Press(5, 7);
        app.F.Keep();
        var scarred = app.Dump();

        // The scar is worn: pressing it again offers the remove button.
        app.Press(5, 7);
        app.F.TapOn(app.Dm.RemoveButton!.Node);
        app.F.Host.StepSeconds(0.5f);
        var removed = app.Dump();
        Assert.Equal(2, app.History.UndoCount);

        app.Sm.CopyToClipboard();
        app.Randomize(3);
        app.F.Keep();
        var random = app.Dump();
        app.Open();
        Assert.True(app.Sm.PasteFromClipboard());
        app.F.StepUntil(() => app.History.UndoCount == 4, "the paste was no step");
        app.F.Host.Step();
        SceneDump.AssertSame(removed, app.Dump(), "pasted");

        app.Undo();
        SceneDump.AssertSame(random, app.Dump(), "the paste undone");
        app.Undo();
        SceneDump.AssertSame(removed, app.Dump(), "the random portrait undone");
        app.Undo();
        SceneDump.AssertSame(scarred, app.Dump(), "the remove undone");
        app.Undo();
        SceneDump.AssertSame(start, app.Dump(), "the scar undone");
        Assert.False(app.History.CanUndo);
    }

    [Fact]
    public void TwoHundredRandomStepsUndoneAllGiveTheStartAndRedoneAllTheEnd()
    {
        using var app = new App();
        var random = new Random(26);
        var start = app.Dump();

        // A slot to load, saved from a kept random portrait.
        app.Randomize(11);
        app.F.Keep();
        app.Open();
        var name = app.Dm.Node.CreateChild("name").AddComponent<InputField>();
        name.Text = "saved";
        var slot = app.Sm.getNext();
        app.Sm.Save(name, 0, -1);
        app.Sm.CopyToClipboard();

        for (var step = 0; step < 200; step++)
        {
            switch (random.Next(10))
            {
                case < 5:
                    app.Press(random.Next(12), random.Next(24));
                    app.Adjust((float)random.NextDouble());
                    if (random.Next(3) == 0) app.F.Cancel();
                    else app.F.Keep();
                    break;
                case < 7:
                    app.Randomize(random.Next());
                    if (random.Next(2) == 0) app.F.Cancel();
                    else app.F.Keep();
                    break;
                case 7:
                    app.Open();
                    var loads = app.F.Host.LogLines.Count;
                    app.Sm.Load(slot);
                    app.F.StepUntil(() => app.F.Host.LogLines.Skip(loads).Any(l => l.Contains("checking skin")), "the load never ran");
                    app.F.Host.Step();
                    break;
                case 8:
                    app.Open();
                    var pastes = app.F.Host.LogLines.Count;
                    Assert.True(app.Sm.PasteFromClipboard());
                    app.F.StepUntil(() => app.F.Host.LogLines.Skip(pastes).Any(l => l.Contains("checking skin")), "the paste never ran");
                    app.F.Host.Step();
                    break;
                default:
                    // A worn accessory of the misc page, taken off again.
                    var item = app.Press(10, random.Next(24));
                    if (app.Dm.RemoveButton is { Node.ActiveInHierarchy: true } remove) app.F.TapOn(remove.Node);
                    else app.F.Cancel();
                    app.F.Host.StepSeconds(0.5f);
                    break;
            }
        }
        var end = app.Dump();
        var store = app.Store();
        var steps = app.History.UndoCount;
        Assert.True(steps > 50, $"only {steps} of 200 steps were kept");

        // Back all the way, half of it with the menu open and half closed.
        for (var i = 0; i < steps; i++)
        {
            if (i == steps / 2) app.Open();
            app.Undo();
        }
        Assert.False(app.History.CanUndo);
        SceneDump.AssertSame(start, app.Dump(), "every step undone");
        for (var i = 0; i < steps; i++) app.Redo();
        Assert.False(app.History.CanRedo);
        SceneDump.AssertSame(end, app.Dump(), "every step redone");
        Assert.Equal(store, app.Store());
    }

    [Fact]
    public void TheControlsAreOnlyEnabledWhenThereIsSomethingToUndoOrRedo()
    {
        using var app = new App();
        app.F.Host.Step();
        Assert.False(app.Sheet!.undo.Interactable);
        Assert.False(app.Sheet!.redo.Interactable);

        app.Press(3, 2);
        app.F.Keep();
        app.F.Host.Step();
        var portrait = app.Portrait;
        Assert.True(portrait.pair.ActiveInHierarchy, "the portrait's controls show while the menu is closed");
        Assert.True(portrait.undo.Interactable);
        Assert.False(portrait.redo.Interactable);

        app.F.TapOn(portrait.undo.Node);
        app.F.Host.Step();
        Assert.False(portrait.undo.Interactable);
        Assert.True(portrait.redo.Interactable);
        Assert.False(app.F.MenuOpen);

        app.Open();
        app.F.Host.Step();
        Assert.False(portrait.pair.ActiveInHierarchy, "the sheet has the controls while the menu is open");
        Assert.False(app.Sheet!.undo.Interactable);
        Assert.True(app.Sheet!.redo.Interactable);

        // The camera tab's view is what photos and GIFs take: neither pair shows in it.
        app.F.TapOn(app.Dm.Tabs.buttons[4].Node);
        app.F.Host.StepSeconds(0.5f);
        app.Dm.Node.GetComponentInChildren<Quillbloom.Export.CamSaverHelper>(includeInactive: true)!.CameraTab();
        app.F.Host.StepSeconds(0.8f);
        Assert.False(portrait.pair.ActiveInHierarchy);
        Assert.Equal(0f, app.Dm.du.Alpha);
    }
}
