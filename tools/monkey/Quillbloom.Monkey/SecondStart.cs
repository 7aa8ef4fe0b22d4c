using System.Diagnostics;

namespace Quillbloom.Monkey;

/// <summary>
/// A second start of the app on the data folder of a running one, as a double click on a
/// launcher gives: it must bring the running window forward and end by itself, saving nothing.
/// Its script would save a portrait if it opened a window of its own.
/// </summary>
public static class SecondStart
{
    public static void Check(string appDll, string dataDir, string workDir, int round)
    {
        Directory.CreateDirectory(workDir);
        var script = Path.Combine(workDir, "second-start.txt");
        File.WriteAllLines(script,
        [
            "frames 3", "doubletap 270 300", "wait 0.6", "tap 270 898", "wait 0.5", "tap 138 556", "wait 0.4",
            "tap 270 625", $"type twin{round}", "tap 417 722", "wait 0.6", "quit",
        ]);
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            [appDll, "--script", script, "--fixed-dt", "0.0416667", "--data-dir", dataDir, "--log", Path.Combine(workDir, "second-start-log.txt")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir,
        };
        using var p = Process.Start(info) ?? throw new FaultException("a second start could not be started");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new FaultException("a second start on the data folder did not end within 60 s: it opened a window of its own?");
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || !output.Result.Contains("already open", StringComparison.Ordinal))
            throw new FaultException($"a second start on the data folder exited {p.ExitCode} without handing over to the running window:\n{output.Result}\n{error.Result}");
    }
}
