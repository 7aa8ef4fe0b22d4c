namespace Quillbloom.Platform.Ui.Text;

/// <summary>One laid-out line: its characters, its width without trailing spaces, and its metrics in em.</summary>
/// <param name="Start">Index of the first character.</param>
/// <param name="VisibleEnd">Index after the last character that is not a trailing space.</param>
/// <param name="End">Index where the next line starts (or the paragraph ends).</param>
/// <param name="Width">Width of [Start, VisibleEnd) in em.</param>
/// <param name="Ascent">Tallest ascent on the line, in em.</param>
/// <param name="Descent">Deepest descent on the line (line gap included), in em.</param>
/// <param name="Baseline">Distance of the baseline from the top of the text block, in em.</param>
internal readonly record struct TextLine(int Start, int VisibleEnd, int End, float Width, float Ascent, float Descent, float Baseline);
