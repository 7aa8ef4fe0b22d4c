using Quillbloom.Portrait;

namespace Quillbloom.Storage;

/// <summary>
/// The whole portrait as one text, for the history: the same record a slot keeps, so a step
/// costs a few kilobytes of text and never a picture.
/// </summary>
public static class PortraitSnapshot
{
    /// <summary>The portrait <paramref name="fm"/> shows, as record text.</summary>
    public static string Capture(FaceManager fm) => PortraitWriter.Capture(fm).ToText();
}
