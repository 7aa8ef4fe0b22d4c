using System.Diagnostics;
using System.Globalization;
using Quillbloom.Platform.Storage;
using Quillbloom.Storage;

namespace Quillbloom.Desktop;

/// <summary>
/// Draws a slot's picture again in a process of its own: this executable with --render, in a
/// hidden window, reading the settings store as it is on disk. The live portrait is not touched
/// and the frame does not wait. The arguments go to the process as a list, never through a shell,
/// so a folder name is only ever a folder name.
/// </summary>
internal sealed class SlotPictureProcess
{
    // A drawing takes a few seconds (start, load the catalogue, settle); this is only a hang guard.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly DataFolders _folders;
    private readonly object _gate = new();
    private Process? _running;
    private string? _drawing;
    private bool _quitting;

    public SlotPictureProcess(DataFolders folders)
    {
        _folders = folders;
        // A drawing still running when the app quits would outlive it for nothing.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    /// <summary>
    /// Draws slot <paramref name="slot"/> into <paramref name="file"/>; returns why it could not, or
    /// none. Throws <see cref="OperationCanceledException"/> once <see cref="Stop"/> has been called.
    /// </summary>
    public string? Draw(int slot, string file)
    {
        var info = StartInfo();
        if (info == null) return "this program's own file is not known";
        info.ArgumentList.Add("--render");
        info.ArgumentList.Add(slot.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add("--slot-picture");
        info.ArgumentList.Add("--out");
        info.ArgumentList.Add(file);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(_folders.DataFolder);
        info.ArgumentList.Add("--gallery-dir");
        info.ArgumentList.Add(_folders.GalleryFolder);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.RedirectStandardInput = true;
        Process process;
        lock (_gate)
        {
            if (_quitting) throw new OperationCanceledException("the app is quitting");
            try
            {
                process = Process.Start(info) ?? throw new InvalidOperationException("no process started");
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                return "it could not be started: " + e.Message;
            }
            _running = process;
            _drawing = file;
        }
        using (process)
        {
            process.StandardInput.Close();
            var errors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            var finished = process.WaitForExit(Limit);
            lock (_gate)
            {
                _running = null;
                _drawing = null;
                // Stopped because the app quits: not a drawing that failed.
                if (_quitting) throw new OperationCanceledException("the app is quitting");
            }
            if (!finished)
            {
                Kill(process);
                return $"it took longer than {Limit.TotalSeconds:0} seconds";
            }
            if (process.ExitCode == 0) return null;
            // The drawing says what went wrong on its last line; "Quillbloom: " starts every such line.
            var said = errors.Wait(TimeSpan.FromSeconds(2)) ? errors.Result : "";
            var last = said.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
            if (last.StartsWith("Quillbloom: ", StringComparison.Ordinal)) last = last["Quillbloom: ".Length..];
            return last.Length > 0 ? last : $"it ended with code {process.ExitCode}";
        }
    }

    /// <summary>Ends the drawing that is running, if any, removes what it had written, and starts no more.</summary>
    public void Stop()
    {
        Process? running;
        string? file;
        lock (_gate)
        {
            _quitting = true;
            running = _running;
            file = _drawing;
        }
        if (running == null || file == null) return;
        Kill(running);
        try
        {
            running.WaitForExit(TimeSpan.FromSeconds(2));
        }
        catch (InvalidOperationException)
        {
        }
        // Whatever is left here the next start's sweep removes; this only spares the wait.
        try
        {
            File.Delete(file);
            var folder = Path.GetDirectoryName(file)!;
            foreach (var temporary in Directory.EnumerateFiles(folder, "." + Path.GetFileName(file) + ".tmp-*")) File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // It has ended already.
        }
    }

    /// <summary>How to start this program again: the executable itself, or the runtime host with this program's file.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("SingleFile", "IL3000",
        Justification = "The program's file is asked for only when the runtime host runs it, and then it is a file of its own.")]
    private static ProcessStartInfo? StartInfo()
    {
        var host = Environment.ProcessPath;
        if (string.IsNullOrEmpty(host)) return null;
        var info = new ProcessStartInfo(host);
        var name = Path.GetFileNameWithoutExtension(host);
        if (string.Equals(name, "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Run as "dotnet Quillbloom.Desktop.dll": the host needs the program's file first.
            var program = typeof(SlotPictureProcess).Assembly.Location;
            if (string.IsNullOrEmpty(program)) return null;
            info.ArgumentList.Add(program);
        }
        return info;
    }
}
