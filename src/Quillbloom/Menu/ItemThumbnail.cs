using System.Numerics;
using System.Runtime.CompilerServices;
using Quillbloom.Platform;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Resources;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>
/// The item button's picture: a thumbnail of the catalogue picture made at the size the button
/// draws it in window pixels, so that a page of items holds a few hundred kilobytes of pixels
/// instead of every full picture. The full picture is what a press puts on the portrait, and is
/// decoded only then. A thumbnail not made yet (the first opening in a data folder, or a larger
/// window) is made on a helper thread; the button shows its empty tile until it is there.
/// </summary>
public sealed class ItemThumbnail(ShopItem item)
{
    /// <summary>The folder beside the settings store that keeps the thumbnails.</summary>
    public const string Folder = "thumbnails";

    private static readonly ConditionalWeakTable<Engine, ThumbnailCache> Caches = new();
    private static readonly Texture Blank = new(1, 1) { Name = "blank" };

    // The thumbnail asked for and not there yet, and the one shown with the size it was made for.
    private Thumbnail? _pending;
    private Thumbnail? _shown;

    private Engine Engine => item.Engine;

    /// <summary>The thumbnails of <paramref name="engine"/>'s catalogue, kept in its data folder.</summary>
    public static ThumbnailCache Cache(Engine engine) =>
        Caches.GetValue(engine, e => new ThumbnailCache(e.Resources, Path.Combine(e.Settings.Folder, Folder), e.Log));

    /// <summary>The same state for <paramref name="copy"/>, a copy of the button: it shows what this one shows until it is filled.</summary>
    public ItemThumbnail CopyFor(ShopItem copy) => new(copy) { _pending = _pending, _shown = _shown };

    /// <summary>Forgets the thumbnail waited for and the one shown: the button no longer shows one.</summary>
    public void Forget()
    {
        _pending = null;
        _shown = null;
    }

    /// <summary>
    /// Shows <paramref name="smth"/> on <paramref name="im"/>: its thumbnail when it has one,
    /// else the picture itself. Sliced and tiled effect pictures, and the reference drawing that
    /// draws everything whole, use the picture itself.
    /// </summary>
    public void Show(Image im, Sprite? smth, itemType i)
    {
        _pending = null;
        _shown = null;
        im.Sprite = smth;
        if (smth == null || i is itemType.GXlitch or itemType.BMlm or itemType.BNry || Engine.DrawsWholePictures) return;
        if (Cache(Engine).Request(smth, DrawnSide(im), im.CropToDrawn) is not { } thumbnail) return;
        if (!thumbnail.IsDone && Engine.FixedTimeStep) thumbnail.Wait();
        if (thumbnail.IsDone)
        {
            Take(im, thumbnail);
            return;
        }
        // Until it is made the tile shows empty, as a slot without its picture does.
        im.Sprite = new Sprite(smth.Name, Blank);
        _pending = thumbnail;
    }

    private void Take(Image im, Thumbnail thumbnail)
    {
        _pending = null;
        _shown = thumbnail;
        // One that could not be made leaves the full picture.
        im.Sprite = thumbnail.Sprite ?? thumbnail.Source;
    }

    /// <summary>
    /// The side of the square the button draws its picture in, in window pixels. In the item
    /// grid that is the grid's cell: a button the pool has just added is laid out in it only later.
    /// </summary>
    private int DrawnSide(Image im)
    {
        var size = im.Node.Parent?.GetComponent<GridLayout>() is { } grid ? grid.CellSize : im.Node.Rect.Rect.Size;
        var m = im.Node.Rect.WorldMatrix;
        var units = MathF.Max(size.X, size.Y) * MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        return Math.Max(1, (int)MathF.Ceiling(units * Engine.View.Scale - 0.01f));
    }

    /// <summary>Every frame: a thumbnail waited for goes on show once made, and a button drawn larger than its thumbnail asks for a larger one.</summary>
    public void Poll()
    {
        if (_pending is { } pending)
        {
            if (!pending.IsDone || item.GetComponent<Image>() is not { } im) return;
            Take(im, pending);
            ShopItem.ToneTile(im);
            return;
        }
        // A larger window draws the picture larger: it gets a thumbnail made for that size.
        if (_shown is not { } shown || item.GetComponent<Image>() is not { } image || image.Sprite != shown.Sprite || DrawnSide(image) <= shown.Side) return;
        if (Cache(Engine).Request(shown.Source, DrawnSide(image), image.CropToDrawn) is not { } larger || larger == shown) return;
        if (!larger.IsDone && Engine.FixedTimeStep) larger.Wait();
        // The smaller one stays on show until the larger is made.
        if (larger.IsDone)
        {
            Take(image, larger);
            ShopItem.ToneTile(image);
        }
        else
        {
            _pending = larger;
        }
    }
}
