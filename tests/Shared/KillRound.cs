using System.Diagnostics;

namespace Quillbloom.Testing;

/// <summary>One round of a kill test: start a writer, wait for its "ready", let it write a random while, kill it.</summary>
internal static class KillRound
{
    /// <summary>
    /// Starts <c>dotnet</c> with <paramref name="arguments"/>, waits for the line "ready", sleeps
    /// <paramref name="minMs"/> to <paramref name="maxMs"/> (exclusive) milliseconds and kills the
    /// writer with its children. True when the kill caught the writer still running; a writer
    /// that said anything but "ready" is killed at once and reported in <paramref name="fault"/>.
    /// </summary>
    public static bool StartAndKill(string[] arguments, Random random, int minMs, int maxMs, bool drainErrors, out string? fault)
    {
        fault = null;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        using var child = Process.Start(new ProcessStartInfo(dotnet, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = drainErrors,
            UseShellExecute = false,
        })!;
        if (drainErrors) _ = child.StandardError.ReadToEndAsync();
        var ready = child.StandardOutput.ReadLine();
        if (ready != "ready")
        {
            fault = $"the writer said '{ready}' instead of ready";
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return false;
        }
        Thread.Sleep(random.Next(minMs, maxMs));
        var killed = false;
        if (!child.HasExited)
        {
            child.Kill(entireProcessTree: true);
            killed = true;
        }
        child.WaitForExit();
        return killed;
    }
}
