/*
 * Fills single item buttons of the real menu through SetItem and checks what the button then shows
 * and does. Most tests take the first pooled button, fill it directly instead of turning to a
 * page, and compare it with the portrait or the sprite passed in. Thumbnails arrive some frames
 * after a fill, so those checks step the host until the picture has changed. Effect thumbnails
 * alter the button itself, and the menu's switching call has to undo that before the button is
 * used again. The last two tests cover static helpers.
 */
using Quillbloom.Items;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Tests.Menu;
using Quillbloom.Menu;

namespace Quillbloom.Tests.Items;

/// <summary>Filling one item button of the real menu: tint, picture, marker, press handler and the effect thumbnails.</summary>
[Collection(MenuPagesCollection.Name)]
public class ShopItemTests
{
    private static Image Picture(ShopItem item) => item.GetComponent<Image>()!;

    [Fact]
    public void AFillTintsWithThePortraitsColourOnlyWhenEquipped()
    {
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        var item = dm.items[0];
        var bangs = menu.Face.bangs;
        // A colour far from white, so an equipped fill can be told from an unequipped one.
        bangs.Color = new Color(0.3f, 0.6f, 0.2f, 1f);

        item.SetItem(bangs.Sprite, itemType.b_ngs, dm, true);
        Assert.Equal(bangs.Color, Picture(item).Color);
        Assert.True(item.isEquipped());
        Assert.True(item.Node.ActiveSelf);
        // The button shows a thumbnail of the picture, made at the size it draws it: the full
        // picture is what a press wears.
        menu.StepUntil(() => Picture(item).Sprite is { Texture.Width: > 1 } shown && shown != bangs.Sprite);
        // The thumbnail keeps the name of its picture, which lets the tests tell whose it is
        // although it is another, narrower sprite.
        Assert.Equal(bangs.Sprite!.Name, Picture(item).Sprite!.Name);
        Assert.True(Picture(item).Sprite!.Texture.Width < bangs.Sprite.Texture.Width);

        // Not equipped: white, whatever the kind and the tint before.
        item.SetItem(bangs.Sprite, itemType.b_ngs, dm, false);
        Assert.Equal(Color.White, Picture(item).Color);
        Assert.False(item.isEquipped());

        // An effect has no image on the registry: an equipped fill keeps the tint it had.
        menu.Face.faceSet(null, itemType.BNry);
        // Set by hand just before the fill: a fill that reset the tint to white would be caught
        // here.
        Picture(item).Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        item.SetItem(null, itemType.BNry, dm, true);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), Picture(item).Color);
        Assert.Contains("set color!", menu.Host.LogLines);

        // The second form takes the tint it is given.
        item.SetItem(null, itemType.CXolor, dm, false, new Color(0.4f, 0.4f, 0.4f, 1f));
        // Given with equipped false, where the form without a colour would have turned the button
        // white.
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 1f), Picture(item).Color);
        Assert.Null(Picture(item).Sprite);
    }

    [Fact]
    public void EveryFillLeavesExactlyOnePressHandlerForTheNewItem()
    {
        // The option panel must be bound before the handler runs, since pressing an item opens it.
        // Both catalogues are loaded into the menu once, so the Same checks compare the very
        // sprite objects that were passed to SetItem.
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        dm.callSwitch();
        menu.StepUntil(() => dm.cpa != null);
        var item = dm.items[0];
        var button = item.GetComponent<Button>()!;
        dm.brows = menu.Host.Engine.Resources.LoadAll("ebrows");
        dm.nose = menu.Host.Engine.Resources.LoadAll("n_se");
        item.SetItem(dm.brows[2], itemType.ebrow, dm, false);
        // The second fill has to replace the first one's handler. Had both stayed, the count would
        // be 2 and a single Invoke would put on the brow as well as the nose.
        item.SetItem(dm.nose[1], itemType.n_se, dm, false);
        Assert.Equal(1, button.OnClick.Count);
        button.OnClick.Invoke();
        // Only the last item went on.
        Assert.Same(dm.nose[1], menu.Face.skin[0].Sprite);
        Assert.NotSame(dm.brows[2], menu.Face.leftE[2].Sprite);
    }

    [Fact]
    public void ACopiedButtonKeepsItsThumbnailApartFromTheButtonItWasCopiedFrom()
    {
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        var resources = menu.Host.Engine.Resources;
        dm.brows = resources.LoadAll("ebrows");
        var (brow, otherBrow) = (dm.brows[2], dm.brows[3]);
        var original = dm.items[0];
        original.SetItem(brow, itemType.ebrow, dm, false);
        menu.StepUntil(() => Picture(original).Sprite is { Texture.Width: > 1 } shown && shown != brow);
        // Kept as the width to beat once the button is drawn larger.
        var small = Picture(original).Sprite!.Texture.Width;

        // The pool's way of making a button: a copy of the last one, made plain, then filled.
        var copy = dm.Pages.Next(dm.items.Count, original);
        // The copy gets a different brow, so a thumbnail delivered to the wrong button shows up as
        // a wrong name.
        copy.SetItem(otherBrow, itemType.ebrow, dm, false);
        menu.StepUntil(() => Picture(copy).Sprite is { Texture.Width: > 1 } shown && shown != otherBrow, seconds: 60f);
        Assert.Equal(brow.Name, Picture(original).Sprite!.Name);
        Assert.Equal(otherBrow.Name, Picture(copy).Sprite!.Name);
        var otherSmall = Picture(copy).Sprite!.Texture.Width;

        // Each drawn twice as large asks for a larger thumbnail of its own picture.
        foreach (var item in new[] { original, copy }) item.Node.Rect.LocalScale *= 2f;
        // Waits for both to grow, as either could arrive first. The names are then checked again,
        // because a larger thumbnail must still be of the button's own picture.
        menu.StepUntil(() => Picture(original).Sprite!.Texture.Width > small && Picture(copy).Sprite!.Texture.Width > otherSmall, seconds: 60f);
        Assert.Equal(brow.Name, Picture(original).Sprite!.Name);
        Assert.Equal(otherBrow.Name, Picture(copy).Sprite!.Name);
    }

    [Fact]
    public void EffectThumbnailsLastUntilThePageChanges()
    {
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        var item = dm.items[0];
        // An unrelated picture, which makes it visible when a kind puts its own in place of the
        // one passed.
        var passed = menu.Host.Engine.Resources.LoadSprite("ui/wig");

        (itemType Kind, ImageType During)[] sliced = [(itemType.GXlitch, ImageType.Sliced), (itemType.BMlm, ImageType.Sliced), (itemType.BNry, ImageType.Tiled)];
        foreach (var (kind, during) in sliced)
        {
            // Switching after each kind matters to the test too: glitch and bloom both end up
            // Sliced, so without the return to Simple the second check could pass on what the
            // first left behind.
            item.SetItem(passed, kind, dm, false, Color.White);
            Assert.Equal(during, Picture(item).Type);
            dm.switching();
            Assert.Equal(ImageType.Simple, Picture(item).Type);
        }

        // Water and waterfall show their own pictures, whatever is passed.
        item.SetItem(passed, itemType.wdEluxeScript, dm, false, Color.White);
        Assert.Equal("Water", Picture(item).Sprite!.Name);
        item.SetItem(passed, itemType.wfFallScript, dm, false, Color.White);
        var fall = Picture(item).Sprite!;
        Assert.Equal("WaterfallTexture", fall.Name);
        // The waterfall sprite covers its whole texture, one unit to a pixel, and turns about its
        // middle.
        Assert.Equal(new System.Numerics.Vector2(fall.Texture.Width, fall.Texture.Height), fall.NaturalSize);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), fall.Pivot);
    }

    [Fact]
    public void TheGradientThumbnailWearsThePortraitsColoursAtFullStrengthUntilThePageChanges()
    {
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        var face = menu.Face;
        face.faceSet(null, itemType.FRGradient);
        // Stands in for a gradient the user has on, with its first and last colours unlike each
        // other. The opacity of 0.3 is there to differ from the 1 expected on the thumbnail, which
        // copies the colours but not the strength.
        var worn = face.bangs.Node.AddComponent<FourGradient>();
        worn._Color1 = new Color(1f, 0f, 0f, 1f);
        worn._Color4 = new Color(0f, 0f, 1f, 1f);
        worn.opacity = 0.3f;

        var item = dm.items[0];
        item.SetItem(null, itemType.FRGradient, dm, true, Color.White);
        var thumb = item.Node.GetComponent<FourGradient>()!;
        Assert.Equal(worn._Color1, thumb._Color1);
        Assert.Equal(worn._Color4, thumb._Color4);
        Assert.Equal(1f, thumb.opacity);
        Assert.NotNull(Picture(item).Material);

        dm.switching();
        Assert.Contains("destroy prev!", menu.Host.LogLines);
        // Destroying a component takes effect with the frame, so the button is looked at only
        // after a step.
        menu.Host.Step();
        Assert.Null(item.Node.GetComponent<FourGradient>());
        Assert.Null(Picture(item).Material);
    }

    [Fact]
    public void SpecialEffectsAreTheScreenEffectsButTheGlitch()
    {
        var special = Enum.GetValues<itemType>().Where(ShopItem.isSpecialFX).ToArray();
        // GetValues goes through the enum in order of value, so this pins the order of the kinds
        // as well as which ones count.
        Assert.Equal([itemType.wdEluxeScript, itemType.wfFallScript, itemType.FRGradient, itemType.BNry, itemType.BMlm, itemType.RPamp, itemType.CXolor], special);
    }

    [Fact]
    public void TurnThisSetsTheFlagsAndTheAlphaTogether()
    {
        using var menu = new MenuFixture();
        var fader = menu.Dm.du;
        // Off first and then on, so both directions are seen on the same fader, and neither check
        // can pass on the state the other left.
        ShopItem.TurnThis(fader, false);
        Assert.Equal((0f, false, false), (fader.Alpha, fader.Interactable, fader.BlocksInput));
        // TurnCanvas works on the fader of the parent: the menu panel's, from its category node.
        ShopItem.TurnCanvas(menu.Panel.GetChild(0), true);
        Assert.Equal((1f, true, true), (fader.Alpha, fader.Interactable, fader.BlocksInput));
    }
}
