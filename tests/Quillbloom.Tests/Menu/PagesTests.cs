using Quillbloom.Items;
using Quillbloom.Menu;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Tests.Menu;

/// <summary>The twelve category pages against the catalogue folders, and the pool of item buttons across page changes.</summary>
[Collection(MenuPagesCollection.Name)]
public class PagesTests
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");

    /// <summary>The picture names of a catalogue folder in the order the pages count positions.</summary>
    private static string[] Folder(string name) =>
        Directory.EnumerateFiles(Path.Combine(Resources, name), "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>()
            .Order(StringComparer.OrdinalIgnoreCase).ToArray();

    private static string[] At(string folder, params int[] positions) => positions.Select(p => Folder(folder)[p]).ToArray();

    /// <summary>What each page shows, in on-screen order: picture names ("-" for none), from the folders themselves.</summary>
    public static TheoryData<int, string[]> PageContents()
    {
        var eye = new[] { "iris", "w_hites", "eyelid", "Se", "se1", "se4", "se5", "se6", "xe", "xe2" };
        return new TheoryData<int, string[]>
        {
            { 0, eye },
            { 1, Folder("ey") },
            { 2, Folder("ebrows") },
            { 3, [.. Folder("l_ps"), .. At("xtra", 30)] },
            { 4, Folder("n_se") },
            // The skin tone swatch, then the body, head and chin as the portrait wears them.
            { 5, ["-", "body", "head", "chin", .. At("xtra", 2, 4, 13, 29, 33)] },
            { 6, Folder("b_") },
            { 7, [.. Folder("bh"), .. At("guy", 8, 9, 0)] },
            { 8, [.. At("clothes", 10, 13, 14, 11, 12, 15, 16), .. At("guy", 2, 3, 4), .. At("clothes", 1, 2, 0, 3, 4, 5), .. At("guy", 1),
                .. At("clothes", 6, 7, 8), .. At("xtra", 11, 24), .. At("clothes", 9)] },
            { 9, ["-", .. At("bg", 11, 5, 6, 8, 3, 9, 7, 4, 10, 0, 2, 1, 12)] },
            { 10, [.. At("xtra", 31, 5, 17, 6, 7, 8, 9, 10, 18, 19, 20, 15, 12, 23, 25), .. At("guy", 5, 6, 7), .. At("xtra", 0, 3, 22, 1, 21, 32)] },
            { 11, [.. At("xtra", 26, 27, 28), "wig", "-", "BN", "RP", "Water", "WaterfallTexture", .. At("xtra", 14, 27)] },
        };
    }

    /// <summary>The shown buttons, in content order, as picture names.</summary>
    private static string[] Shown(DressManager dm) =>
        dm.actualContent.Node.Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<Image>()!.Sprite?.Name ?? "-").ToArray();

    [Theory]
    [MemberData(nameof(PageContents))]
    public void EachPageShowsItsItemsInOrder(int page, string[] expected)
    {
        using var menu = new MenuFixture();
        // Come from the longest page, so every page must hide what it does not use.
        menu.TapOn(menu.Dm.CategoryStrip.GetChild(8));
        menu.Host.Step();
        menu.TapOn(menu.Dm.CategoryStrip.GetChild(page));
        menu.Host.Step();
        Assert.Equal(page, menu.Dm.lastTab);
        Assert.Equal(expected, Shown(menu.Dm));
        // The shown buttons come first, each one a pool button in its place.
        var children = menu.Dm.actualContent.Node.Children;
        Assert.Equal(menu.Dm.items.Select(i => i.Node), children);
        Assert.All(children.Take(expected.Length), n => Assert.True(n.ActiveSelf));
        Assert.All(children.Skip(expected.Length), n => Assert.False(n.ActiveSelf));
    }

    /// <summary>What a user could see of one pool button, and how many press handlers it has.</summary>
    private static string Look(ShopItem item)
    {
        var im = item.GetComponent<Image>()!;
        var button = item.GetComponent<Button>()!;
        return $"{im.Sprite?.Name} {im.Color} {im.Type} {im.Material?.ShaderName} {item.isEquipped()} " +
               $"gradients {item.Node.GetComponents<FourGradient>().Count()} presses {button.OnClick.Count}";
    }

    private static string[] Looks(DressManager dm) => dm.items.Where(i => i.Node.ActiveSelf).Select(Look).ToArray();

    [Fact]
    public void APageLooksTheSameWhicheverPagesCameBefore()
    {
        int[][] orders = [[11, 8, 4, 11, 0, 8], [4, 8, 0, 11, 11, 4], [8, 11, 8, 0]];
        var looks = new Dictionary<int, string[]>();
        foreach (var order in orders)
        {
            using var menu = new MenuFixture();
            var largest = 0;
            foreach (var page in order)
            {
                menu.TapOn(menu.Dm.CategoryStrip.GetChild(page));
                // The frame's end runs the destroys the page change asked for (the previous gradient).
                menu.Host.Step(2);
                var now = Looks(menu.Dm);
                if (looks.TryGetValue(page, out var first)) Assert.Equal(first, now);
                else looks[page] = now;
                // The pool never shrinks, and hidden buttons keep no effect of a page they showed.
                largest = Math.Max(largest, now.Length);
                Assert.True(menu.Dm.items.Count >= largest);
                foreach (var hidden in menu.Dm.items.Where(i => !i.Node.ActiveSelf))
                    Assert.Empty(hidden.Node.GetComponents<FourGradient>());
            }
        }
        // Only the effects page's own effect thumbnails draw differently from a plain picture.
        var effects = looks[11];
        Assert.Contains("Sliced", effects[9]);
        Assert.Contains("Tiled", effects[5]);
        Assert.Contains("gradients 1", effects[3]);
        Assert.All(looks.Where(kv => kv.Key != 11).SelectMany(kv => kv.Value), l =>
        {
            Assert.Contains("Simple", l);
            Assert.Contains("gradients 0 presses 1", l);
        });
    }

    [Fact]
    public void CopiesMadeOnTheEffectsPageStartPlain()
    {
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        // With only the template in the pool, the effects page makes every other button by copying
        // the one before it: the gradient's and the dither's effects must not be copied along.
        Assert.Single(dm.items);
        dm.effects();
        menu.Host.Step();
        Assert.Equal(11, dm.items.Count);
        for (var i = 4; i < 11; i++)
        {
            if (i is 5 or 9 or 10) continue;
            var im = dm.items[i].GetComponent<Image>()!;
            Assert.Equal(ImageType.Simple, im.Type);
            Assert.Null(im.Material);
            Assert.Empty(dm.items[i].Node.GetComponents<FourGradient>());
        }
        dm.clothes_();
        menu.Host.Step();
        Assert.All(dm.items, item =>
        {
            Assert.Equal(ImageType.Simple, item.GetComponent<Image>()!.Type);
            Assert.Null(item.GetComponent<Image>()!.Material);
            Assert.Equal(1, item.GetComponent<Button>()!.OnClick.Count);
        });
    }

    [Fact]
    public void APageChangeScrollsToTheTopAndMovesTheHighlight()
    {
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        menu.TapOn(dm.CategoryStrip.GetChild(10));
        menu.Host.Step();
        var misc = dm.CategoryStrip.GetChild(10).GetComponent<Button>()!;
        var rest = dm.CategoryStrip.GetChild(0).GetComponent<Button>()!.Colors.Normal;
        Assert.NotEqual(rest, misc.Colors.Normal);
        dm.actualContent.AnchoredPosition = dm.actualContent.AnchoredPosition with { Y = 300f };

        menu.TapOn(dm.CategoryStrip.GetChild(7));
        menu.Host.Step();
        Assert.Equal(0f, dm.actualContent.AnchoredPosition.Y);
        Assert.Equal(rest, misc.Colors.Normal);
        Assert.NotEqual(rest, dm.CategoryStrip.GetChild(7).GetComponent<Button>()!.Colors.Normal);
        // The same page again stays lit.
        menu.TapOn(dm.CategoryStrip.GetChild(7));
        menu.Host.Step();
        Assert.NotEqual(rest, dm.CategoryStrip.GetChild(7).GetComponent<Button>()!.Colors.Normal);
    }

    [Fact]
    public void ThePageScrollsWithTheWheelAndByDraggingAndADragPressesNothing()
    {
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        menu.TapOn(dm.CategoryStrip.GetChild(10));
        menu.StepUntil(() => dm.cpa != null);
        menu.Host.StepSeconds(0.3f);
        var over = menu.ScreenCentre(dm.items[5].Node);

        menu.Host.Backend.Pending.PointerPosition = over;
        menu.Host.Backend.Pending.Wheel = -2f;
        menu.Host.Step(2);
        var wheeled = dm.actualContent.AnchoredPosition.Y;
        Assert.True(wheeled > 100f, $"the wheel scrolled to {wheeled}");

        // Dragging up on an item shows the rows below it; the item is not pressed.
        menu.Host.Touch(Platform.Input.TouchPhase.Began, over.X, over.Y);
        menu.Host.Step();
        for (var k = 1; k <= 5; k++)
        {
            menu.Host.Touch(Platform.Input.TouchPhase.Moved, over.X, over.Y + 20f * k);
            menu.Host.Step();
        }
        menu.Host.Touch(Platform.Input.TouchPhase.Ended, over.X, over.Y + 100f);
        menu.Host.Step(2);
        Assert.True(dm.actualContent.AnchoredPosition.Y > wheeled + 150f, $"the drag scrolled to {dm.actualContent.AnchoredPosition.Y}");
        Assert.DoesNotContain(menu.Host.LogLines, l => l.StartsWith("set face with "));
        Assert.True(dm.du.Interactable);
    }

    [Fact]
    public void TheEffectsPageLetsGoOfTheRampItMadeWhenItMakesAnotherAndWhenTheMenuCloses()
    {
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        dm.effects();
        var first = dm.items[6].GetComponent<Image>()!.Sprite!;
        dm.effects();
        var second = dm.items[6].GetComponent<Image>()!.Sprite!;
        Assert.NotSame(first, second);
        Assert.True(first.Texture.IsDestroyed);
        Assert.False(second.Texture.IsDestroyed);

        dm.TurnOffEnd(dm.du);
        menu.Host.StepSeconds(1f);
        Assert.Null(menu.Host.FindWithTag("Respawn"));
        Assert.True(second.Texture.IsDestroyed);
    }

    [Fact]
    public void AGradientRegisteredWithoutItsComponentShowsTheDefaults()
    {
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        // "FR" on the registry while the bangs wear no gradient (as right after faceSet).
        menu.Face.faceSet(null, itemType.FRGradient);
        Assert.Null(menu.Face.bangs.GetComponent<FourGradient>());
        dm.effects();
        var thumb = dm.items[3].GetComponent<FourGradient>()!;
        var defaults = new FourGradient();
        Assert.Equal(defaults._Color1, thumb._Color1);
        Assert.Equal(defaults._Color4, thumb._Color4);
        Assert.Equal(1f, thumb.opacity);
        Assert.True(dm.items[3].isEquipped());
    }
}
