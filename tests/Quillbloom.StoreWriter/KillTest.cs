using Quillbloom.Platform.Storage;
using Quillbloom.Testing;

namespace Quillbloom.StoreWriter;

/// <summary>What a kill test saw: how often it killed a writer, how far the writers got, and every fault.</summary>
public sealed record KillTestResult(int Rounds, int Kills, int LastGeneration, IReadOnlyList<string> Failures)
{
    public override string ToString() =>
        $"{Rounds} rounds, {Kills} kills during flushes, last generation {LastGeneration}, {Failures.Count} faults" +
        string.Concat(Failures.Take(20).Select(f => "\n  " + f));
}

/// <summary>
/// Kills a process that flushes the settings store in a loop, at random moments, and checks after
/// every kill that the store on disk is whole and never older than the last one seen.
/// </summary>
public static class KillTest
{
    /// <summary>Every flush writes the same generation number into every key, so a torn store shows.</summary>
    public static void WriteForever(string folder)
    {
        var store = new SettingsStore(folder);
        var start = store.GetInt("generation");
        Console.WriteLine("ready");
        Console.Out.Flush();
        for (var generation = start + 1; ; generation++)
        {
            store.SetInt("generation", generation);
            for (var k = 0; k < 200; k++)
            {
                store.SetString("name" + k, Name(generation, k));
                store.SetFloat("value" + k, generation + k / 8f);
            }
            store.Flush();
        }
    }

    /// <summary>Runs <paramref name="rounds"/> rounds of start, wait a random 5 to 120 ms, kill, check.</summary>
    public static KillTestResult Run(string writerDll, string folder, int rounds, int seed, TextWriter? progress = null)
    {
        var random = new Random(seed);
        var failures = new List<string>();
        var lastGeneration = 0;
        var kills = 0;
        for (var round = 0; round < rounds; round++)
        {
            if (KillRound.StartAndKill([writerDll, folder], random, 5, 120, drainErrors: false, out var fault)) kills++;
            if (fault != null)
            {
                failures.Add($"round {round}: {fault}");
                continue;
            }

            var store = new SettingsStore(folder);
            var generation = store.GetInt("generation");
            if (Directory.Exists(folder) && Directory.GetFiles(folder, "settings.json.corrupt-*").Length > 0) failures.Add($"round {round}: the store was found unreadable");
            if (generation < lastGeneration) failures.Add($"round {round}: generation went back from {lastGeneration} to {generation}");
            if (generation > 0)
            {
                for (var k = 0; k < 200; k++)
                {
                    if (store.GetString("name" + k) != Name(generation, k) || store.GetFloat("value" + k) != generation + k / 8f)
                    {
                        failures.Add($"round {round}: key {k} is not of generation {generation}: the store is torn");
                        break;
                    }
                }
            }
            lastGeneration = Math.Max(lastGeneration, generation);
            if (progress != null && (round + 1) % 100 == 0) progress.WriteLine($"{round + 1} rounds, {kills} kills, generation {lastGeneration}");
        }
        return new KillTestResult(rounds, kills, lastGeneration, failures);
    }

    private static string Name(int generation, int k) => $"Quillbloom ✿ 名前 {generation} | , \n 🌸 {k}";
}
