using System.Diagnostics;

namespace Quillbloom.Tests.Processes;

/// <summary>How a child process ended and what it wrote.</summary>
public sealed record ChildResult(int ExitCode, string Output, string Error)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
}

/// <summary>Starts helper programs and the app itself as real processes, for the faults only a process shows.</summary>
public static class ChildProcess
{
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>A file built beside the tests (the app's and the helpers' dlls).</summary>
    public static string Beside(string name) => Path.Combine(AppContext.BaseDirectory, name);

    /// <summary>Runs <paramref name="file"/> to the end; a run that outlives <paramref name="timeout"/> is killed and fails the test.</summary>
    public static ChildResult Run(string file, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null,
        TimeSpan? timeout = null, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(file, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory != null) info.WorkingDirectory = workingDirectory;
        environment?.Invoke(info.Environment);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"{Path.GetFileName(file)} {string.Join(' ', args)} did not finish in time\n{output.Result}\n{error.Result}");
        }
        p.WaitForExit();
        return new ChildResult(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Runs a dotnet program (a dll built beside the tests).</summary>
    public static ChildResult RunDll(string dll, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, TimeSpan? timeout = null) =>
        Run(Dotnet, [Beside(dll), .. args], environment, timeout);

    /// <summary>
    /// Runs a dotnet program bound by file modes as an ordinary user is: as root, without the
    /// capabilities that let root read and write past them.
    /// </summary>
    public static ChildResult RunDllUnprivileged(string dll, IEnumerable<string> args)
    {
        if (!Environment.IsPrivilegedProcess) return RunDll(dll, args);
        return Run("setpriv", ["--bounding-set", "-dac_override,-dac_read_search,-fowner", "--", Dotnet, Beside(dll), .. args]);
    }
}
