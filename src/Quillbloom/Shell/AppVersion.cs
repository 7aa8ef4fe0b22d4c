using System.Reflection;

namespace Quillbloom.Shell;

/// <summary>
/// The app's release version and, for a build from a git checkout, the commit it was built from.
/// Both come from the assembly's informational version, "1.0.0" or "1.0.0+&lt;full commit id&gt;",
/// which the build writes from the project's version and the checkout.
/// </summary>
public sealed record AppVersion(string Version, string? Commit)
{
    /// <summary>How many characters of the commit id are shown: enough to find it, short enough to read.</summary>
    public const int CommitLength = 7;

    /// <summary>The version this build carries.</summary>
    public static AppVersion Current { get; } = Parse(
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "");

    /// <summary>
    /// Reads "VERSION" or "VERSION+METADATA". The metadata counts as a commit only when it is a
    /// hexadecimal id; anything else after the "+" is dropped rather than shown as one.
    /// </summary>
    public static AppVersion Parse(string informational)
    {
        var plus = informational.IndexOf('+');
        var version = (plus < 0 ? informational : informational[..plus]).Trim();
        var metadata = plus < 0 ? "" : informational[(plus + 1)..].Trim();
        if (version.Length == 0) version = "0.0.0";
        var commit = metadata.Length >= CommitLength && metadata.All(Uri.IsHexDigit)
            ? metadata[..CommitLength].ToLowerInvariant() : null;
        return new AppVersion(version, commit);
    }

    /// <summary>What --version prints: "Quillbloom 1.0.0", with " (commit 5ea8834)" after it when the build knows its commit.</summary>
    public string Line => Commit == null ? $"{QuillbloomApp.Name} {Version}" : $"{QuillbloomApp.Name} {Version} (commit {Commit})";

    /// <summary>The about page's credits: the app's name and release version.</summary>
    public string Credits => $"{QuillbloomApp.Name} {Version}";
}
