namespace Quillbloom.Platform.Ui.Text;

/// <summary>Text broken into lines at one wrap width, all lengths in em of the base size.</summary>
/// <param name="Lines">The lines, top first.</param>
/// <param name="Width">Width of the widest line.</param>
/// <param name="Height">From the top of the first line to the bottom of the last.</param>
/// <param name="Overflowed">True when a word had to be cut, or a no-break span ran past the width.</param>
internal sealed record TextArrangement(IReadOnlyList<TextLine> Lines, float Width, float Height, bool Overflowed);
