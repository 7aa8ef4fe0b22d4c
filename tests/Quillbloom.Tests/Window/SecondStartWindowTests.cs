using System.Diagnostics;
using System.Text.Json;
using Quillbloom.Tests.Processes;

namespace Quillbloom.Tests.Window;

/// <summary>
/// Two starts on one data folder, as a double click on a launcher gives: the second brings the
/// first window forward and ends, so no window writes over the saves of another.
/// </summary>
public sealed class SecondStartWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qb-second-start-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The taps that open the menu on its save tab.</summary>
    private static readonly string[] OpenSaveTab = ["doubletap 270 300", "wait 0.6", "tap 270 898", "wait 0.5"];

    /// <summary>The taps that save the portrait on screen as a new portrait named <paramref name="name"/>, on the open save tab.</summary>
    private static string[] SaveAs(string name) =>
        ["tap 138 556", "wait 0.4", "tap 270 625", $"type {name}", "tap 417 722", "wait 0.6"];

    private Process StartLive(string log)
    {
        var p = Process.Start(new ProcessStartInfo(ChildProcess.Dotnet,
            [ChildProcess.Beside("Quillbloom.Desktop.dll"), "--script", "-", "--fixed-dt", "0.0416667", "--seed", "3",
             "--data-dir", Data, "--gallery-dir", Path.Combine(_folder, "gallery"), "--log", Path.Combine(_folder, log)])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        return p;
    }

    private static void Send(Process app, string line)
    {
        app.StandardInput.WriteLine(line);
        app.StandardInput.Flush();
        var answer = app.StandardOutput.ReadLineAsync();
        Assert.True(answer.Wait(TimeSpan.FromSeconds(120)), $"no answer to '{line}'");
        Assert.NotNull(answer.Result);
    }

    private Dictionary<string, string> Names()
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "settings.json")));
        return settings.RootElement.GetProperty("entries").EnumerateObject()
            .Where(p => p.Name.StartsWith("SAVE", StringComparison.Ordinal) && p.Name != "SAVEn")
            .ToDictionary(p => p.Name, p => p.Value.GetProperty("value").ToString());
    }

    [WindowFact]
    public void ASecondStartBringsTheFirstWindowForwardAndEveryPortraitSavedIsKept()
    {
        // As someone past the first run.
        var store = new Platform.Storage.SettingsStore(Data);
        store.SetInt("intro", 1);
        store.Flush();

        using var first = StartLive("first.txt");
        var firstErrors = first.StandardError.ReadToEndAsync();
        Send(first, "frames 3");
        foreach (var line in OpenSaveTab.Concat(SaveAs("fromA"))) Send(first, line);

        // The second start, on the same folder, with a script that would save a portrait of its own.
        var script = Path.Combine(_folder, "second.txt");
        File.WriteAllLines(script, ["frames 3", .. OpenSaveTab, .. SaveAs("fromB"), "quit"]);
        var second = ChildProcess.RunDll("Quillbloom.Desktop.dll",
            ["--script", script, "--fixed-dt", "0.0416667", "--data-dir", Data, "--log", Path.Combine(_folder, "second-log.txt")],
            timeout: TimeSpan.FromSeconds(120));
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("already open", second.Output);
        Send(first, "frames 2");
        Assert.Contains(File.ReadAllLines(Path.Combine(_folder, "first.txt")), l => l.Contains("window is brought forward"));

        foreach (var line in SaveAs("fromA2")) Send(first, line);
        first.StandardInput.Close();
        Assert.True(first.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.True(first.ExitCode == 0, firstErrors.Result);

        // Every portrait a window saved is in the store, each once.
        var names = Names();
        Assert.Equal(["fromA", "fromA2"], names.Values.Order(StringComparer.Ordinal));
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(_folder, "first.txt")), l => l.StartsWith("warning:"));

        // With the first copy gone, a start on the folder opens as usual and lists both.
        var third = ChildProcess.RunDll("Quillbloom.Desktop.dll",
            ["--script", script, "--fixed-dt", "0.0416667", "--data-dir", Data, "--log", Path.Combine(_folder, "third-log.txt")],
            timeout: TimeSpan.FromSeconds(180));
        Assert.True(third.ExitCode == 0, third.ToString());
        Assert.Equal(["fromA", "fromA2", "fromB"], Names().Values.Order(StringComparer.Ordinal));
    }
}
