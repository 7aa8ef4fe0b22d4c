using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Storage;
using Quillbloom.StoreWriter;

// The settings store's crash harness.
//   FOLDER                      flush the store in FOLDER again and again until killed
//   --once FOLDER               open the store, set one key, flush once, say what happened
//   --kill-test ROUNDS FOLDER   start a writer ROUNDS times, kill it mid-flush, check the store
switch (args)
{
    case ["--once", var folder]:
    {
        using var log = new Log();
        var store = new SettingsStore(folder, log);
        store.SetInt("probe", 1);
        var flushed = store.Flush();
        Console.WriteLine($"flushed {flushed}, read-only {store.IsReadOnly}");
        return 0;
    }
    case ["--kill-test", var roundsText, var folder] when int.TryParse(roundsText, out var rounds) && rounds > 0:
    {
        var writer = typeof(KillTest).Assembly.Location;
        var result = KillTest.Run(writer, folder, rounds, seed: Environment.TickCount, progress: Console.Error);
        Console.WriteLine(result);
        return result.Failures.Count == 0 ? 0 : 1;
    }
    case [var folder] when !folder.StartsWith("--", StringComparison.Ordinal):
        KillTest.WriteForever(folder);
        return 0;
    default:
        Console.Error.WriteLine("usage: Quillbloom.StoreWriter FOLDER | --once FOLDER | --kill-test ROUNDS FOLDER");
        return 2;
}
