using Quillbloom.SlotWriter;

// The save slots' crash harness and the record fuzzer.
//   --update-forever FOLDER       update slot 0 with two portraits in turn until killed
//   --kill-test ROUNDS FOLDER     start an updater ROUNDS times, kill it mid-update, check the slot
//   --fuzz COUNT [SEED]           read COUNT mutated records (every 200th also put on the portrait)
//   --read FILE [--apply]         read one record shared as text (as a fuzz fault prints it), timed; put it on a portrait too
switch (args)
{
    case ["--read", var file, .. var more]:
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var ok = Quillbloom.Storage.PortraitRecord.TryParse(File.ReadAllText(file), out var record, out var reason);
        var parsed = Quillbloom.Storage.PortraitReader.Parse(record, "the file");
        Console.WriteLine($"{(ok ? "a portrait" : reason)}: {parsed.Entries.Count} entries, {parsed.Warnings.Count} warnings in {clock.Elapsed.TotalMilliseconds:F2} ms");
        if (more is ["--apply"])
        {
            using var app = new App(null);
            clock.Restart();
            Quillbloom.Storage.PortraitReader.Apply(parsed, app.Dm, "the file");
            app.Host.Step();
            Console.WriteLine($"put on the portrait and drawn in {clock.Elapsed.TotalMilliseconds:F2} ms");
        }
        return 0;
    }
    case ["--update-forever", var folder]:
        KillTest.UpdateForever(folder);
        return 0;
    case ["--kill-test", var roundsText, var folder] when int.TryParse(roundsText, out var rounds) && rounds > 0:
    {
        var result = KillTest.Run(typeof(KillTest).Assembly.Location, folder, rounds, Environment.TickCount, Console.Error);
        Console.WriteLine(result);
        return result.Failures.Count == 0 ? 0 : 1;
    }
    case ["--fuzz", var countText, .. var rest] when long.TryParse(countText, out var count) && count > 0:
    {
        var seed = rest.Length > 0 && int.TryParse(rest[0], out var s) ? s : 1;
        var result = Fuzz.Run(count, seed, applyEvery: 200, Console.Error);
        Console.WriteLine(result);
        return result.Failures.Count == 0 ? 0 : 1;
    }
    default:
        Console.Error.WriteLine("usage: Quillbloom.SlotWriter --update-forever FOLDER | --kill-test ROUNDS FOLDER | --fuzz COUNT [SEED]");
        return 2;
}
