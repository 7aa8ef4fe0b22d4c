namespace Quillbloom.Platform.Rendering;

/// <summary>
/// Decides whether a frame needs drawing: it does unless its draw list, and the version of
/// every texture the list names, equal those of the last frame drawn. Post effects and shaders
/// that read the time change the picture by themselves, so a frame with them is always drawn.
/// </summary>
public sealed class FrameSkip
{
    private readonly DrawList _lastDrawn = new();
    private bool _anyDrawn;

    /// <summary>The list of the last frame drawn.</summary>
    public DrawList LastDrawn => _lastDrawn;

    /// <summary>True once a frame has been drawn.</summary>
    public bool AnyDrawn => _anyDrawn;

    /// <summary>Frames drawn so far.</summary>
    public int DrawnFrames { get; private set; }

    /// <summary>Frames not drawn because they would have looked like the last one drawn.</summary>
    public int SkippedFrames { get; private set; }

    /// <summary>True when <paramref name="list"/> must be drawn; false (and counted as skipped) when it would look as the last drawn frame.</summary>
    /// <param name="changesByItself">True when something in the list changes with time alone (an animated shader).</param>
    public bool MustDraw(DrawList list, bool changesByItself = false)
    {
        if (!_anyDrawn || changesByItself || list.PostEffects.Length > 0 || !list.SameAs(_lastDrawn)) return true;
        SkippedFrames++;
        return false;
    }

    /// <summary>Remembers <paramref name="list"/> as the last frame drawn.</summary>
    public void Drawn(DrawList list)
    {
        _lastDrawn.CopyFrom(list);
        _anyDrawn = true;
        DrawnFrames++;
    }

    /// <summary>Forgets the last frame, so that the next one is drawn whatever it holds.</summary>
    public void Invalidate() => _anyDrawn = false;
}
