using Quillbloom.Platform.Storage;
using Quillbloom.Testing;
using Quillbloom.Storage;

namespace Quillbloom.SlotWriter;

/// <summary>What a kill test saw: rounds, kills during updates, updates done, and every fault.</summary>
public sealed record KillTestResult(int Rounds, int Kills, IReadOnlyList<string> Failures)
{
    public override string ToString() =>
        $"{Rounds} rounds, {Kills} kills while updating, {Failures.Count} faults" + string.Concat(Failures.Take(20).Select(f => "\n  " + f));
}

/// <summary>
/// Kills a process that updates slot 0 with one of two portraits in turn, at random moments, and
/// checks after every kill that the slot holds the one or the other whole, never a mix.
/// </summary>
public static class KillTest
{
    public const string FirstFile = "first.txt", SecondFile = "second.txt";

    /// <summary>Writes the two records it alternates between beside the store, says "ready", then updates until killed.</summary>
    public static void UpdateForever(string folder)
    {
        using var app = new App(folder);
        var store = app.Host.Engine.Settings;
        if (!store.HasKey(SaveManager.NameKey(0)))
        {
            app.Dress(true);
            app.Sm.Save(NameField(app, "kept"), 0, -1);
        }
        app.Dress(true);
        var first = PortraitWriter.Capture(app.Face).ToText();
        app.Dress(false);
        var second = PortraitWriter.Capture(app.Face).ToText();
        File.WriteAllText(Path.Combine(folder, FirstFile), first);
        File.WriteAllText(Path.Combine(folder, SecondFile), second);
        Console.WriteLine("ready");
        Console.Out.Flush();
        for (var n = 0; ; n++)
        {
            app.Dress(n % 2 == 0);
            app.Sm.UpdateSlot(0);
        }
    }

    private static Platform.Ui.InputField NameField(App app, string text)
    {
        var field = app.Dm.Node.CreateChild("name").AddComponent<Platform.Ui.InputField>();
        field.Text = text;
        return field;
    }

    /// <summary>Runs <paramref name="rounds"/> rounds of start, wait a random 20 to 400 ms, kill, check.</summary>
    public static KillTestResult Run(string writerDll, string folder, int rounds, int seed, TextWriter? progress = null)
    {
        var random = new Random(seed);
        var failures = new List<string>();
        var kills = 0;
        for (var round = 0; round < rounds; round++)
        {
            if (KillRound.StartAndKill([writerDll, "--update-forever", folder], random, 20, 400, drainErrors: true, out var fault)) kills++;
            if (fault != null)
            {
                failures.Add($"round {round}: {fault}");
                continue;
            }
            var store = new SettingsStore(folder);
            var stored = PortraitRecord.FromStore(store, 0).ToText();
            var first = File.ReadAllText(Path.Combine(folder, FirstFile));
            var second = File.ReadAllText(Path.Combine(folder, SecondFile));
            if (store.GetString(SaveManager.NameKey(0)) != "kept") failures.Add($"round {round}: the slot lost its name");
            if (stored != first && stored != second) failures.Add($"round {round}: slot 0 holds neither portrait whole:\n{stored}");
            if (progress != null && (round + 1) % 10 == 0) progress.WriteLine($"{round + 1} rounds, {kills} kills");
        }
        return new KillTestResult(rounds, kills, failures);
    }
}
