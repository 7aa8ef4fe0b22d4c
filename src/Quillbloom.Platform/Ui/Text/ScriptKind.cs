namespace Quillbloom.Platform.Ui.Text;

/// <summary>The writing systems the text code tells apart, by Unicode block.</summary>
internal enum ScriptKind
{
    Other,
    Latin,
    Greek,
    Cyrillic,
    Thai,
    Han,
    Kana,
    Hangul,
    CjkSymbols,
}
