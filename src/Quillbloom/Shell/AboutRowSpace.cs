using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Scenes.Build;

namespace Quillbloom.Shell;

/// <summary>
/// On the about text: keeps its lines clear of the row of captioned icons laid over it. The text
/// leaves blank lines for the row, but a caption that wraps to two lines (in Thai, or "save/load
/// portraits") reaches below them; the lines that would run through the icons or their captions
/// flow under the lowest caption instead, whatever the language, and the text still fits its box.
/// </summary>
public sealed class AboutRowSpace : Component
{
    /// <summary>Canvas units between the lowest caption's text and the line under it.</summary>
    private const float Gap = 14f;

    private Label? _text;
    private int _seen;

    protected override void Update()
    {
        _text ??= GetComponent<Label>();
        if (_text == null) return;
        var stamp = Stamp();
        if (stamp == _seen) return;
        _seen = stamp;
        _text.KeepClear = Band();
    }

    /// <summary>Changes when the about text's box, an icon, a caption box or a caption's text changes.</summary>
    private int Stamp()
    {
        var hash = new HashCode();
        hash.Add(Node.Rect.Version);
        foreach (var icon in Node.Children)
        {
            hash.Add(icon.ActiveSelf);
            if (icon.CaptionOf() is not { } caption) continue;
            hash.Add(caption.Node.Rect.Version);
            // Not the label's version, which a fading tint also moves.
            hash.Add(caption.Text);
            hash.Add(caption.Language);
            hash.Add(caption.FontSize);
        }
        var stamp = hash.ToHashCode();
        return stamp == 0 ? 1 : stamp;
    }

    /// <summary>From the top of the highest icon to below the lowest caption's text, down from the about text's top.</summary>
    private TextBand Band()
    {
        var rect = Node.Rect.Rect;
        // The band is measured from the top of the text, which starts below the label's padding.
        var top = rect.Y + rect.Height - Math.Max(0f, _text!.Padding.Top);
        var highest = float.NegativeInfinity;
        var lowest = float.PositiveInfinity;
        foreach (var icon in Node.Children)
        {
            if (!icon.ActiveSelf || icon.CaptionOf() is not { } caption) continue;
            var iconAt = icon.Rect.LocalPosition.Y;
            var iconRect = icon.Rect.Rect;
            highest = Math.Max(highest, iconAt + iconRect.Y + iconRect.Height);
            var box = caption.Node.Rect.Rect;
            var captionTop = iconAt + caption.Node.Rect.LocalPosition.Y + box.Y + box.Height;
            // The caption hangs from its top; its text is no taller than its box, which clips it.
            var textHeight = Math.Min(caption.PreferredSize.Y, box.Height);
            lowest = Math.Min(lowest, Math.Min(iconAt + iconRect.Y, captionTop - textHeight));
        }
        return float.IsFinite(highest) ? new TextBand(top - highest, top - lowest + Gap) : default;
    }
}
