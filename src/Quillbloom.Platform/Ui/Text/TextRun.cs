using Quillbloom.Platform.Colour;

namespace Quillbloom.Platform.Ui.Text;

/// <summary>A stretch of text that shares one style after markup has been read.</summary>
/// <param name="Text">The characters, line breaks included.</param>
/// <param name="Styles">Styles the markup turns on for this run.</param>
/// <param name="SizeScale">Font size relative to the label's size (1.4 for "140%").</param>
/// <param name="Color">Colour from a colour tag, or null for the label's colour.</param>
/// <param name="NoBreak">True when no line may break inside the run.</param>
public sealed record TextRun(string Text, FontStyles Styles, float SizeScale, Color? Color, bool NoBreak);
