using Quillbloom.Platform;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Export;

/// <summary>
/// The photo shutter: a shot read back from the window (or drawn again off-screen), the flash
/// over the crop window, the hand-over to the gallery, and the taps that came in between.
/// </summary>
internal sealed class PhotoShot(CameraSave cs, ExportReport report)
{
    /// <summary>Shutter taps that came while a photo was being taken, each one photo more.</summary>
    private int _shotsWaiting;

    /// <summary>The frame the current shot began in: the tap that began it is not one more.</summary>
    private int _shotFrame = -1;

    /// <summary>
    /// A tap on the shutter while a photo is taken is one more photo: the shutter is hidden while
    /// the screen is read back (so that it is not in the picture) and may come back in the middle
    /// of a tap, so the taps that end where it stands are counted here rather than by the button.
    /// </summary>
    public void CountTaps()
    {
        var engine = cs.Engine;
        if (cs.State == CameraState.Shooting && engine.Time.FrameCount != _shotFrame && cs.check != null && engine.Input.TouchCount > 0)
        {
            var at = CameraSave.RectToScreenSpace(cs.check.Node.Rect, engine, clampToScreen: false);
            foreach (var t in engine.Input.Touches)
            {
                if (t.Phase == TouchPhase.Ended && t.Position.X >= at.X && t.Position.X <= at.X + at.Width
                    && t.Position.Y >= at.Y && t.Position.Y <= at.Y + at.Height) _shotsWaiting++;
            }
        }
    }

    /// <summary>The photo shutter: hide the controls and save what the crop window shows.</summary>
    public void Take()
    {
        // Taps during a shot are counted by CountTaps, each one photo more once this one is in.
        if (cs.State != CameraState.Ready) return;
        cs.State = CameraState.Shooting;
        _shotFrame = cs.Engine.Time.FrameCount;
        cs.OnlySeeCheckButton();
        cs.StartSequence(cs.SaveImage());
    }

    /// <summary>
    /// One shot in two frames: the first is drawn without controls and read back at its end;
    /// at the end of the second the controls come back, the flash plays and the picture is saved.
    /// </summary>
    public IEnumerator<object?> Save()
    {
        cs.flash ??= MakeFlash();
        cs.flash.Node.SetActive(false);
        cs.Border?.SetActive(false);
        cs.check.Node.SetActive(false);
        yield return Wait.EndOfFrame;

        var rect = CameraSave.RectToScreenSpace(cs.view.Node.Rect, cs.Engine);
        Texture? picture = null;
        if (rect.Width > 0 && rect.Height > 0) picture = Capture(rect);
        yield return Wait.EndOfFrame;

        cs.Border?.SetActive(true);
        cs.check.Node.SetActive(true);
        if (picture == null)
        {
            // A tap without a drag leaves a window of no pixels: there is nothing to save.
            cs.SeeEverything();
            report.EmptyCrop();
            cs.Ready();
            yield break;
        }
        PlayFlash();
        var gallery = cs.Gallery;
        var saving = CameraSave.OffThread(() => gallery.SavePng(picture.Width, picture.Height, picture.Pixels,
            picture.Format == TextureFormat.Rgb24 ? PngPixelFormat.Rgb24 : PngPixelFormat.Rgba32, CameraSave.PhotoPattern));
        cs.SeeEverything();
        while (!saving.IsCompleted) yield return Wait.Frame;
        cs.check.Interactable = true;
        report.Report(saving.IsCompletedSuccessfully ? saving.Result : null, saving.Exception?.GetBaseException());
        cs.Ready();
        if (_shotsWaiting > 0 && saving.IsCompletedSuccessfully && cs.State == CameraState.Ready)
        {
            _shotsWaiting--;
            cs.TakeImage();
        }
        else _shotsWaiting = 0;
    }

    /// <summary>
    /// The picture of <paramref name="rect"/> (window pixels) as the photo switches ask for it: read
    /// from the window, or drawn again off-screen at full size, or without the background. A
    /// transparent photo at the window's size is drawn at the window's own scale and pixel grid,
    /// so its edges fall on the pixels the window showed.
    /// </summary>
    private Texture Capture(RectInt rect)
    {
        var engine = cs.Engine;
        var graphics = engine.Graphics;
        var clear = cs.transparent();
        if (cs.fullSize() && graphics.RenderCanvas(cs.CanvasRect(), 1f, clear) is { } full) return full;
        if (clear && graphics.RenderCanvas(WindowArea(rect), engine.DrawList.CanvasScale, true) is { } shown) return shown;
        var picture = new Texture(rect.Width, rect.Height, TextureFormat.Rgb24) { Name = "photo" };
        graphics.ReadPixels(null, rect, picture);
        return picture;
    }

    /// <summary>Window pixels <paramref name="rect"/> as the canvas area they show.</summary>
    private Rect WindowArea(RectInt rect)
    {
        var list = cs.Engine.DrawList;
        var scale = list.CanvasScale;
        var offset = list.CanvasOffset;
        return new Rect((rect.X - offset.X) / scale, (rect.Y - offset.Y) / scale, rect.Width / scale, rect.Height / scale);
    }

    private Image MakeFlash()
    {
        var view = cs.view;
        var copy = view.Node.Clone(view.Node.Parent);
        copy.Name = "flash";
        copy.SetAsLastSibling();
        // Only the window's own picture flashes: its border and the watermark copies go.
        foreach (var child in copy.Children.ToArray()) child.Destroy();
        foreach (var mask in copy.GetComponents<RectMask>().ToArray()) copy.DestroyComponent(mask);
        var image = copy.GetComponent<Image>()!;
        image.Material = null;
        image.Sprite = null;
        image.RaycastTarget = false;
        image.Color = Platform.Colour.Color.Clear;
        return image;
    }

    private void PlayFlash()
    {
        // The fading flash of a shot just before may have ended and taken the image with it.
        if (cs.flash is { Node.IsDestroyed: true } or { Node.IsDestroying: true }) cs.flash = null;
        var image = cs.flash ??= MakeFlash();
        image.Node.SetActive(true);
        cs.Engine.Tweens.Value(cs.Node, 0f, 0.5f, 0.15f).SetEase(Platform.Tweening.Ease.InQuad).SetPingPong(1)
            .OnUpdate(v =>
            {
                if (!image.Node.IsDestroyed) image.Color = new Platform.Colour.Color(0f, 0f, 0f, v);
            })
            .OnComplete(() =>
            {
                if (cs.flash == image) cs.flash = null;
                image.Node.Destroy();
            });
    }
}
