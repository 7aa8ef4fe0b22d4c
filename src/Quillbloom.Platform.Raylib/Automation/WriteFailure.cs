namespace Quillbloom.Platform.Raylib.Automation;

/// <summary>Short reasons for failed file operations, for one-line errors that already name the path.</summary>
public static class WriteFailure
{
    /// <summary>Why <paramref name="e"/> happened at <paramref name="path"/>, without repeating the path.</summary>
    public static string Reason(Exception e, string path)
    {
        if (Directory.Exists(path)) return "it is a folder";
        return e switch
        {
            DirectoryNotFoundException => "its folder does not exist",
            UnauthorizedAccessException => "permission denied",
            PathTooLongException => "the name is too long",
            _ => Trim(e.Message),
        };
    }

    // .NET's messages end with the path in quotes (": '/dev/full'"); the caller has named it already.
    private static string Trim(string message)
    {
        var quote = message.IndexOf(" : '", StringComparison.Ordinal);
        if (quote < 0) quote = message.IndexOf(" '", StringComparison.Ordinal);
        var reason = quote > 0 ? message[..quote] : message;
        return reason.TrimEnd('.', ' ');
    }
}
