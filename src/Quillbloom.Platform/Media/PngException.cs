namespace Quillbloom.Platform.Media;

/// <summary>A PNG file that cannot be read: not a PNG, damaged, truncated or beyond what we accept.</summary>
/// <remarks>An <see cref="IOException"/>, so callers that handle unreadable files handle bad ones too.</remarks>
public sealed class PngException : IOException
{
    /// <summary>An error with the given message.</summary>
    public PngException(string message) : base(message) { }

    /// <summary>An error with the given message, caused by a lower-level failure.</summary>
    public PngException(string message, Exception inner) : base(message, inner) { }
}
