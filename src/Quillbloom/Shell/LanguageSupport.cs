namespace Quillbloom.Shell;

/// <summary>The menu's UI language, on the menu root. Its relabelling arrives with the language work; English shows until then.</summary>
public sealed class LanguageSupport : Platform.Scene.Component
{
}
