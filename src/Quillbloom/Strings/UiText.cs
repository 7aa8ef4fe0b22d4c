namespace Quillbloom.Strings;

/// <summary>One text of the UI in each of the seven languages, looked up by language index.</summary>
public sealed class UiText
{
    private readonly string[] _texts;

    /// <summary>The text in each language, in index order.</summary>
    public UiText(string english, string chinese, string japanese, string russian, string spanish, string thai, string french)
    {
        _texts = [english, chinese, japanese, russian, spanish, thai, french];
        for (var i = 0; i < _texts.Length; i++)
        {
            if (string.IsNullOrEmpty(_texts[i])) throw new ArgumentException($"the {Languages.EnglishName(i)} text is empty");
        }
    }

    /// <summary>The text in language <paramref name="language"/>; any index outside 1 to 6 gives the English text.</summary>
    public string this[int language] => _texts[Languages.OrEnglish(language)];

    /// <summary>The seven texts in index order.</summary>
    public IReadOnlyList<string> Texts => _texts;

    public override string ToString() => _texts[Languages.English];
}
