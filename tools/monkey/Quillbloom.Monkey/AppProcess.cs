using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Quillbloom.Monkey;

/// <summary>Why a run stopped: what must hold and did not.</summary>
public sealed class FaultException(string message) : Exception(message);

/// <summary>
/// The real app in its window, driven a command at a time through its standard input
/// ("--script -"): every command is answered "ok LINE" once carried out, so a dump can be read
/// before the next action is chosen.
/// </summary>
public sealed class AppProcess : IDisposable
{
    /// <summary>How long one command may take before the app counts as hung (a GIF encode on a busy machine is the slowest).</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(180);

    private readonly Process _process;
    private readonly BlockingCollection<string?> _answers = new();
    private readonly Queue<string> _stderr = new();
    private int _line;
    private int _dumps;

    public string DataDir { get; }
    public string GalleryDir { get; }
    public string LogPath { get; }
    public string WorkDir { get; }
    public int Pid => _process.Id;

    /// <summary>Every line sent so far, in order: a script that plays the same run from a file.</summary>
    public List<string> Sent { get; } = [];

    public AppProcess(string appDll, string workDir, string dataDir, string galleryDir, string logPath, int seed, (int W, int H) size, string? locale)
    {
        WorkDir = workDir;
        DataDir = dataDir;
        GalleryDir = galleryDir;
        LogPath = logPath;
        Directory.CreateDirectory(workDir);
        var args = new List<string>
        {
            appDll, "--script", "-", "--fixed-dt", "0.0416667", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", dataDir, "--gallery-dir", galleryDir, "--log", logPath, "--size", $"{size.W}x{size.H}",
        };
        if (locale != null) args.AddRange(["--locale", locale]);
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", args)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir,
        };
        _process = Process.Start(info) ?? throw new FaultException("the app could not be started");
        _process.OutputDataReceived += (_, e) => _answers.Add(e.Data);
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_stderr)
            {
                _stderr.Enqueue(e.Data);
                while (_stderr.Count > 40) _stderr.Dequeue();
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public bool HasExited => _process.HasExited;

    /// <summary>The last lines the app wrote to standard error.</summary>
    public string StandardErrorTail
    {
        get { lock (_stderr) return string.Join("\n", _stderr); }
    }

    /// <summary>The app's resident memory in bytes, from /proc; 0 when it cannot be read.</summary>
    public long ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var kb = line[6..].Trim().Split(' ')[0];
                return long.Parse(kb, System.Globalization.CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    /// <summary>Sends one command and waits until the app has carried it out.</summary>
    public void Send(string command)
    {
        SendOnly(command);
        WaitForAnswer(command);
    }

    /// <summary>Sends one command without waiting for it (the kill mode strikes while it runs).</summary>
    public void SendOnly(string command)
    {
        if (command.Contains('\n')) throw new ArgumentException("one command a line", nameof(command));
        if (_process.HasExited) throw Died($"before '{command}'");
        _line++;
        Sent.Add(command);
        try
        {
            _process.StandardInput.WriteLine(command);
            _process.StandardInput.Flush();
        }
        catch (IOException)
        {
            throw Died($"on '{command}'");
        }
    }

    /// <summary>Waits for the answer to the last command sent.</summary>
    public void WaitForAnswer(string command)
    {
        var expected = $"ok {_line}";
        var deadline = DateTime.UtcNow + AnswerTimeout;
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_answers.TryTake(out var answer, left))
                throw new FaultException($"the app did not carry out '{command}' within {AnswerTimeout.TotalSeconds:0} s (hung?)");
            if (answer is null)
            {
                _process.WaitForExit(5000);
                throw Died($"on '{command}'");
            }
            if (answer == expected) return;
            // Anything else on standard output is the app's own business; only answers are read.
        }
    }

    /// <summary>Dumps the node tree and reads it.</summary>
    public Screen Dump()
    {
        var path = Path.Combine(WorkDir, $"dump{_dumps++ % 2}.json");
        Send($"dump {path}");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return Screen.From(doc);
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            throw new FaultException($"the dump {path} could not be read: {e.Message}");
        }
    }

    /// <summary>Ends the run as the end of a script does and waits for the app to exit; the exit code.</summary>
    public int Quit(TimeSpan timeout)
    {
        if (!_process.HasExited)
        {
            try
            {
                _process.StandardInput.WriteLine("quit");
                _process.StandardInput.Close();
            }
            catch (IOException) { }
        }
        if (!_process.WaitForExit(timeout)) throw new FaultException($"the app did not end within {timeout.TotalSeconds:0} s of 'quit'");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>SIGKILL, at once: no handler runs, nothing is flushed.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: false); }
        catch (InvalidOperationException) { }
        _process.WaitForExit();
    }

    private FaultException Died(string when)
    {
        var code = _process.HasExited ? _process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
        return new FaultException($"the app is gone {when} (exit code {code}); its last words:\n{StandardErrorTail}");
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
        _answers.Dispose();
    }
}
