/*
 * Drives the real dress-up menu headlessly, tapping its category strip and item buttons, then
 * reads the portrait, the camera and the option panel. Tests go through the nested helper, which
 * brings the menu to the point where its option panel exists, turns to a page, taps an item and
 * cancels again. Page and position numbers therefore depend on the order in which the menu fills
 * its pages. Time is stepped by hand, so a check made before enough steps would see a
 * half-finished fade.
 */
using Quillbloom.Items;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Rendering.Effects;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Tests.Menu;
using Quillbloom.Menu;

namespace Quillbloom.Tests.Items;

/// <summary>
/// Pressing item buttons on their pages in the real menu: what goes on the portrait, which of the
/// option panel's controls show, and that x gives back the portrait as it was.
/// </summary>
[Collection(MenuPagesCollection.Name)]
public class ShopItemPressTests
{
    /// <summary>
    /// Owns one MenuFixture, and disposing this disposes it. Positions passed to Press count from
    /// zero on the page last shown, so Show has to come first.
    /// </summary>
    private sealed class Pages : IDisposable
    {
        /// <summary>
        /// The first category is tapped because the option panel's picker, cpa, is bound some
        /// frames later; pressing an item or reading the picker needs it. The last 0.4 seconds let
        /// the opening settle.
        /// </summary>
        public Pages()
        {
            Menu = new MenuFixture();
            Menu.TapOn(Menu.Dm.CategoryStrip.GetChild(0));
            Menu.StepUntil(() => Menu.Dm.cpa != null);
            Menu.Host.StepSeconds(0.4f);
        }

        public MenuFixture Menu { get; }
        public FaceManager Face => Menu.Face;
        public Camera Camera => Menu.Host.Engine.MainCamera!;

        public void Show(int page)
        {
            Menu.TapOn(Menu.Dm.CategoryStrip.GetChild(page));
            Menu.Host.StepSeconds(0.1f);
        }

        /// <summary>Taps button <paramref name="position"/> of the page on show (scrolled into view) and lets the panel fade in.</summary>
        public ShopItem Press(int position)
        {
            // Positions run four to a row. The first two rows need no scrolling; beyond them the
            // content moves 252 units a row, keeping one row above the wanted one. Position 17 is
            // in row 4, so Y = (4 - 1) * 252 = 756, while position 5 is in row 1 and gives 0.
            var item = Menu.Dm.items[position];
            var rows = position / 4;
            Menu.Dm.actualContent.AnchoredPosition = Menu.Dm.actualContent.AnchoredPosition with { Y = Math.Max(0, rows - 1) * 252f };
            // The scroll needs a frame before the tap, which aims at where the button stands on
            // screen.
            Menu.Host.Step();
            Menu.TapOn(item.Node);
            Menu.Host.StepSeconds(0.4f);
            return item;
        }

        public void Cancel()
        {
            Menu.TapOn(Menu.Dm.x!.Node);
            Menu.Host.StepSeconds(0.5f);
        }

        /// <summary>
        /// Alpha must be exactly 1, so a panel still fading counts as closed, as does one that is
        /// not there.
        /// </summary>
        public bool PanelOpen => Menu.Dm.cp is { Alpha: 1f, Interactable: true };
        public bool PickerShown => Menu.Dm.cpa!.Node.ActiveSelf;
        /// <summary>
        /// The button can be active beneath a bar that is fully transparent, so both the hierarchy
        /// and the bar's alpha are asked.
        /// </summary>
        public bool RemoveShown => Menu.Dm.RemoveButton!.Node.ActiveInHierarchy && Menu.Dm.cg!.Alpha > 0f;

        /// <summary>
        /// Flattens the portrait to text lines that can be compared in order. A hidden node's
        /// picture is left blank, since a leftover sprite there can't be seen, but its colour and
        /// material still count. Nodes already being destroyed are skipped.
        /// </summary>
        public List<string> State()
        {
            var lines = new List<string>();
            foreach (var node in Face.Node.SelfAndDescendants())
            {
                if (node.IsDestroying) continue;
                var image = node.GetComponent<Image>();
                lines.Add($"{node.Path} {node.ActiveSelf} {(node.ActiveSelf ? image?.Sprite?.Name : "")} {image?.Color} {image?.Material?.ShaderName}");
            }
            // Sorted, so that taking a key out and putting it back in another order doesn't read
            // as a difference.
            lines.Add("keys " + string.Join(",", Face.XtraStuff.Keys.Order(StringComparer.Ordinal)));
            lines.Add("camera " + Camera.BackgroundColor);
            var effects = Camera.Node.Components.OfType<PostEffect>().Select(e => $"{e.GetType().Name}={e.Enabled}");
            lines.Add("effects " + string.Join(",", effects));
            return lines;
        }

        public void Dispose() => Menu.Dispose();
    }

    /// <summary>
    /// Runs one press and cancel per row of the table. The row's own check runs while the panel is
    /// open, and the snapshots around the press must match line for line, whatever the item
    /// changed.
    /// </summary>
    [Fact]
    public void APressWearsTheItemOpensThePanelAndXGivesThePortraitBack()
    {
        // page, position, what must be true of the portrait and panel while it is open
        (int Page, int Position, string What, Action<Pages, ShopItem> Check)[] cases =
        [
            (11, 5, "dither, a screen effect", (p, _) =>
            {
                Assert.True(p.Face.XtraStuff.ContainsKey("BN"));
                Assert.True(p.Camera.Node.GetComponent<DitherEffect>()!.Enabled);
                Assert.True(p.PickerShown);
            }),
            (4, 3, "a nose, adjusted by sliders", (p, _) =>
                Assert.Equal(p.Menu.Dm.nose[3], p.Face.skin[0].Sprite)),
            (11, 1, "snow, a particle", (p, _) =>
            {
                Assert.NotNull(p.Menu.Dm.Emitter("particle_snow"));
                Assert.True(p.PickerShown);
            }),
            (10, 5, "cat ears, coloured left and right apart", (p, _) =>
            {
                // One press fills two layers, "ee" and "ee2", with the same sprite. The picker
                // starts from the colour of the first.
                var left = p.Face.XtraStuff["ee"]!;
                Assert.Equal(p.Menu.Dm.xtra[8], left.Sprite);
                Assert.Equal(p.Menu.Dm.xtra[8], p.Face.XtraStuff["ee2"]!.Sprite);
                Assert.Equal(left.Color, p.Menu.Dm.cpa!.Color);
                Assert.True(p.PickerShown);
            }),
            (9, 3, "a pattern background", (p, _) =>
            {
                Assert.Equal("bgpcheck", p.Face.bg.Sprite!.Name);
                // The pattern leaves the camera a colour of its own, where the plain picture in
                // the next row turns it black. In both rows the picker starts from the camera's
                // colour.
                Assert.NotEqual(Color.Black, p.Camera.BackgroundColor);
                Assert.Equal(p.Camera.BackgroundColor, p.Menu.Dm.cpa!.Color);
            }),
            (9, 1, "a plain background picture", (p, _) =>
            {
                Assert.Equal("bgsea", p.Face.bg.Sprite!.Name);
                Assert.Equal(Color.Black, p.Camera.BackgroundColor);
                Assert.Equal(Color.Black, p.Menu.Dm.cpa!.Color);
            }),
            (6, 4, "bangs, with options of their own", (p, _) =>
            {
                Assert.Equal(p.Menu.Dm.bangs[4], p.Face.bangs.Sprite);
                Assert.Equal(p.Face.bangs.Color, p.Menu.Dm.cpa!.Color);
                Assert.True(p.PickerShown);
                Assert.False(p.RemoveShown);
            }),
            (8, 17, "glasses, a plain extra layer", (p, item) =>
            {
                Assert.Equal(p.Menu.Dm.clothes[6], p.Face.XtraStuff["gl"]!.Sprite);
                Assert.Equal(Color.White, p.Menu.Dm.cpa!.Color);
                // The marker tells what was worn when the button was filled: the press puts the
                // glasses on but leaves the marker off, and so Remove isn't offered.
                Assert.False(item.isEquipped());
                Assert.False(p.RemoveShown);
            }),
        ];
        foreach (var (page, position, what, check) in cases)
        {
            // A new menu for each row, so nothing worn or scrolled in one row reaches the next.
            // The snapshot is taken after the page is shown, leaving the press and the cancel as
            // the only steps between the two.
            using var p = new Pages();
            p.Show(page);
            var before = p.State();
            var item = p.Press(position);
            Assert.True(p.PanelOpen, what + ": the option panel is not open");
            Assert.False(p.Menu.Dm.du.Interactable, what + ": the menu still takes input under the panel");
            check(p, item);
            p.Cancel();
            Assert.False(p.PanelOpen, what);
            Assert.True(p.Menu.Dm.du.Interactable, what + ": the menu did not come back");
            Assert.Equal(before, p.State());
            Assert.DoesNotContain(p.Menu.Host.LogLines, l => l.StartsWith("warning:"));
        }
    }

    [Fact]
    public void ThePressedItemShowsOnThePortraitInTheFrameThePanelStartsToFadeIn()
    {
        // The touch is sent in halves, a frame apart, to tell press from release: after Began the
        // old bangs are still on, and the frame of Ended puts the new ones on.
        using var p = new Pages();
        p.Show(6);
        var bangs = p.Menu.Dm.bangs[7];
        var centre = p.Menu.ScreenCentre(p.Menu.Dm.items[7].Node);
        p.Menu.Host.Touch(Platform.Input.TouchPhase.Began, centre.X, centre.Y);
        p.Menu.Host.Step();
        Assert.NotSame(bangs, p.Face.bangs.Sprite);
        p.Menu.Host.Touch(Platform.Input.TouchPhase.Ended, centre.X, centre.Y);
        p.Menu.Host.Step();
        Assert.Same(bangs, p.Face.bangs.Sprite);
        var panel = p.Menu.Dm.cp!;
        // Strictly between the ends: the panel has begun to appear and the menu to fade within
        // that same frame, and neither has finished.
        Assert.InRange(panel.Alpha, 0.01f, 0.9f);
        Assert.InRange(p.Menu.Dm.du.Alpha, 0.1f, 0.99f);
    }

    [Fact]
    public void PressingAWornRemovableItemOffersRemoveAndNeverTakesItOff()
    {
        using var p = new Pages();
        p.Show(8);
        p.Press(17);
        // Keep it: the panel's check closes the whole menu with the glasses on.
        p.Menu.TapOn(p.Menu.Dm.CheckButton!.Node);
        p.Menu.Host.StepSeconds(1f);
        p.Menu.Open();
        p.Menu.TapOn(p.Menu.Dm.CategoryStrip.GetChild(8));
        p.Menu.StepUntil(() => p.Menu.Dm.cpa != null);
        p.Menu.Host.StepSeconds(0.4f);
        // Taken before the second press. The Same check below then proves that the layer was left
        // alone, not removed and made again with an equal picture.
        var glasses = p.Face.XtraStuff["gl"];
        var item = p.Press(17);
        Assert.True(item.isEquipped());
        Assert.Same(glasses, p.Face.XtraStuff["gl"]);
        Assert.True(p.RemoveShown);
        p.Menu.TapOn(p.Menu.Dm.RemoveButton!.Node);
        p.Menu.Host.StepSeconds(0.5f);
        // Remove takes the key out of the registry and also clears the marker on the button that
        // was pressed.
        Assert.False(p.Face.XtraStuff.ContainsKey("gl"));
        Assert.False(item.isEquipped());
    }

    [Fact]
    public void BackgroundPicturesTurnTheCameraBlackOnlyWhenThePictureChanges()
    {
        using var p = new Pages();
        p.Show(9);
        p.Press(1);
        // The first press has turned the camera black, so a colour that is plainly not black is
        // set on picker and camera. Another switch to black would then show.
        p.Menu.Dm.cpa!.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        p.Camera.BackgroundColor = p.Menu.Dm.cpa.Color;
        p.Menu.TapOn(p.Menu.Dm.CheckButton!.Node);
        p.Menu.Host.StepSeconds(1f);
        p.Menu.Open();
        p.Menu.TapOn(p.Menu.Dm.CategoryStrip.GetChild(9));
        p.Menu.StepUntil(() => p.Menu.Dm.cpa != null);
        p.Menu.Host.StepSeconds(0.4f);

        // The same picture again keeps the camera's colour; no picture keeps it too.
        p.Press(1);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), p.Camera.BackgroundColor);
        // Closes the panel first, because the menu takes no input beneath it and the next tap
        // would not reach its button.
        p.Cancel();
        p.Press(0);
        // Position 0 on this page is the empty choice: it clears the picture, and the picker still
        // takes up the camera's colour.
        Assert.Null(p.Face.bg.Sprite);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), p.Camera.BackgroundColor);
        Assert.Equal(p.Camera.BackgroundColor, p.Menu.Dm.cpa.Color);
    }

    [Fact]
    public void ABackgroundNamedShorterThanThreeLettersIsPlain()
    {
        using var p = new Pages();
        p.Show(9);
        var item = p.Menu.Dm.items[1];
        // The button is refilled once its page is on show, so the press passes on this two-letter
        // name. It must be handled without reading a third letter, and end up like "bgsea": black
        // camera, panel open.
        item.SetItem(new Sprite("bg", new Texture(4, 4)), itemType.bg, p.Menu.Dm, false);
        p.Press(1);
        Assert.Equal("bg", p.Face.bg.Sprite!.Name);
        Assert.Equal(Color.Black, p.Camera.BackgroundColor);
        Assert.True(p.PanelOpen);
    }
}
