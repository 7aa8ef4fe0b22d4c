using System.ComponentModel;
using System.Diagnostics;

namespace Quillbloom.Platform.Media;

/// <summary>
/// Shows a folder in the desktop's file manager: xdg-open on Linux, open on macOS, explorer on
/// Windows. The folder goes to the program as one argument of a list, never through a shell, so
/// no character of its name can change what runs.
/// </summary>
public static class GalleryOpener
{
    /// <summary>The opener program and its arguments for <paramref name="folder"/> on this system.</summary>
    public static (string Program, string[] Arguments) Command(string folder)
    {
        if (OperatingSystem.IsWindows()) return ("explorer", [folder]);
        if (OperatingSystem.IsMacOS()) return ("open", [folder]);
        return ("xdg-open", [folder]);
    }

    /// <summary>
    /// Starts the opener on <paramref name="folder"/> and returns at once (the opener is not
    /// waited for); the result is null when it started, otherwise why it could not.
    /// </summary>
    public static string? Open(string folder, string? program = null)
    {
        if (!Directory.Exists(folder)) return "the folder does not exist";
        var (defaultProgram, arguments) = Command(folder);
        var info = new ProcessStartInfo(program ?? defaultProgram)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            if (process == null) return $"{info.FileName} did not start";
            // The runtime reaps the child when it ends; nothing here waits for it.
            return null;
        }
        catch (Win32Exception)
        {
            return $"no program to open folders was found ({info.FileName})";
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException)
        {
            return e.Message;
        }
    }
}
