namespace Quillbloom.Platform.Ui.Text;

/// <summary>
/// Chooses fonts for text and positions its glyphs; everything after that (line breaking,
/// fitting, automatic sizing, alignment, caret geometry) is the <see cref="Typesetter"/>'s.
/// </summary>
/// <remarks>
/// All lengths are in em of the label's base font size, so one shaping serves every size the
/// typesetter tries. The window shapes with the shipped fonts; a headless run can shape from
/// font metrics alone.
/// </remarks>
public interface ITextShaper
{
    /// <summary>
    /// Shapes one paragraph, <c>text.Text[start..end)</c> (no line breaks inside), into stretches
    /// of one face and one markup run, in text order, and adds them to <paramref name="into"/>.
    /// </summary>
    void Shape(TextToShape text, int start, int end, List<GlyphRun> into);

    /// <summary>Ascent and descent (line gap included) of the main face, in em, for lines without characters.</summary>
    (float Ascent, float Descent) EmptyLine { get; }
}

/// <summary>A label's plain text with the markup run of every character.</summary>
/// <param name="Text">The characters, line breaks included.</param>
/// <param name="Runs">The markup runs in order.</param>
/// <param name="RunOf">For every index of <paramref name="Text"/>, the index of its run.</param>
/// <param name="LabelStyles">Styles the label applies to all of its text.</param>
/// <param name="Language">Language hint that chooses among faces for shared characters, or null.</param>
public sealed record TextToShape(string Text, IReadOnlyList<TextRun> Runs, int[] RunOf, FontStyles LabelStyles, string? Language)
{
    /// <summary>The markup run the character at <paramref name="index"/> belongs to.</summary>
    public TextRun RunAt(int index) => Runs[RunOf[index]];

    /// <summary>The styles in effect at <paramref name="index"/>: its run's and the label's.</summary>
    public FontStyles StylesAt(int index) => RunAt(index).Styles | LabelStyles;
}
