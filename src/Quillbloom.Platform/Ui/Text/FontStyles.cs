namespace Quillbloom.Platform.Ui.Text;

/// <summary>Font style flags of a label or of one run of its text.</summary>
[Flags]
public enum FontStyles
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    Underline = 4,
}
