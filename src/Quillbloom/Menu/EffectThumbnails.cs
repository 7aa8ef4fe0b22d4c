using System.Numerics;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>
/// The screen effects' buttons draw their effect: water and waterfall show their own pictures,
/// the gradient wears the portrait's gradient, glitch and bloom are sliced and the dither tiled.
/// Whatever is changed here is undone at the next page change, so a reused button starts plain.
/// </summary>
public sealed class EffectThumbnails(ShopItem item, DressManager dm)
{
    /// <summary>The resource picture the water effect's button shows.</summary>
    public const string WaterPicture = "ui/Water";

    /// <summary>The resource texture the waterfall effect's button shows, whole.</summary>
    public const string WaterfallPicture = "ui/WaterfallTexture";

    /// <summary>The portrait whose gradient the gradient's button wears.</summary>
    private FaceManager? Portrait => dm.fm;

    /// <summary>Gives <paramref name="im"/>, the button's image, the look of effect <paramref name="i"/>; any other kind is left as it is.</summary>
    public void Show(Image im, itemType i)
    {
        var resources = item.Engine.Resources;
        switch (i)
        {
            case itemType.wdEluxeScript:
                im.Sprite = resources.LoadSprite(WaterPicture);
                break;
            case itemType.wfFallScript:
                // A picture of its own on every fill: the thumbnail is the whole texture, centred.
                if (resources.LoadTexture(WaterfallPicture) is { } fall)
                {
                    // The waterfall itself makes the streaks repeat; sampled so from the start, the
                    // thumbnail's edges look the same before and after the water is first worn.
                    WaterfallScript.RepeatOutsideEdges(fall);
                    im.Sprite = new Sprite("WaterfallTexture", fall, new Rect(0f, 0f, fall.Width, fall.Height), new Vector2(0.5f, 0.5f));
                }
                break;
            case itemType.GXlitch or itemType.BMlm:
                im.Type = ImageType.Sliced;
                dm.Switch.Add(() => im.Type = ImageType.Simple);
                break;
            case itemType.BNry:
                im.Type = ImageType.Tiled;
                dm.Switch.Add(() => im.Type = ImageType.Simple);
                break;
            case itemType.FRGradient:
                WearGradient();
                break;
        }
    }

    private void WearGradient()
    {
        var node = item.Node;
        var gradient = node.AddComponent<FourGradient>();
        gradient.opacity = 1f;
        // The gradient may be registered before the bangs wear one (a press not finished yet): then the defaults show.
        if (Portrait is { } portrait && portrait.XtraStuff.ContainsKey("FR") && portrait.bangs?.GetComponent<FourGradient>() is { } worn)
        {
            gradient._Color1 = worn._Color1;
            gradient._Color2 = worn._Color2;
            gradient._Color3 = worn._Color3;
            gradient._Color4 = worn._Color4;
        }
        gradient.updateParams();
        dm.Switch.Add(() =>
        {
            item.Engine.Log.Info("destroy prev!");
            node.DestroyComponent(gradient);
        });
    }
}
