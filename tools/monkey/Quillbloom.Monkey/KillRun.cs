using System.Diagnostics;
using System.Globalization;

namespace Quillbloom.Monkey;

/// <summary>
/// The kill mode: the app on one data folder, killed with SIGKILL at a random moment of each
/// round (mostly while it saves a portrait, flushes the store or records and encodes a GIF) and
/// started again; every start checks that the store reads whole, that every slot on disk before
/// the kill is back as it was and loads, and that nothing the killed run left is still there.
/// </summary>
public sealed class KillRun(RunOptions options, int rounds)
{
    private readonly Random _random = new(options.Seed);
    private readonly List<string> _lost = [];
    private readonly List<string> _leftovers = [];
    private readonly HashSet<string> _seenLeftovers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _moments = new(StringComparer.Ordinal);
    private int _loaded;
    private int _slotChecks;
    private int _secondStarts;

    /// <summary>The app's resident memory just before each kill, in bytes.</summary>
    private readonly List<long> _rss = [];

    /// <summary>The slot an update or a delete was killed over, and which it was: it may come back as before or as after.</summary>
    private (int Slot, string Kind)? _touched;

    public int Run()
    {
        var data = Path.Combine(options.Folder, "data");
        var gallery = Path.Combine(options.Folder, "gallery");
        Setup.ReturningUser(data);
        var confirmed = new Dictionary<int, (string Name, SortedDictionary<string, string> Record)>();
        var clock = Stopwatch.StartNew();
        var round = 0;
        var moment = "";
        try
        {
            for (round = 1; round <= rounds; round++)
            {
                using var app = new AppProcess(options.AppDll, Path.Combine(options.Folder, "work"), data, gallery,
                    Path.Combine(options.Folder, $"log-{round}.txt"), options.Seed + round, (540, 960), options.Locale);
                var checks = new Invariants(app);
                app.Send("frames 3");
                var screen = app.Dump();
                if (round > 1) AfterRestart(app, checks, data, confirmed, round, moment, ref screen);

                // A second start on the folder, as a double click gives, hands over to this one and saves nothing.
                if (_random.NextDouble() < 0.25)
                {
                    SecondStart.Check(options.AppDll, data, Path.Combine(options.Folder, "work"), round);
                    app.Send("frames 2");
                    if (!checks.ReadLog().Any(l => l.Contains("window is brought forward", StringComparison.Ordinal)))
                        throw new FaultException("a second start ended, but the running window was not brought forward");
                    _secondStarts++;
                }

                moment = Pick(["save", "save", "save", "update", "delete", "gif", "gif", "handover", "photo", "flush", "paste", "actions"]);
                _touched = null;
                confirmed = Confirmed(data);
                var delay = moment switch
                {
                    // From within the press to well after the flush, so slots also pile up.
                    "save" => _random.Next(0, 1000),
                    "flush" or "update" or "delete" => _random.Next(0, 150),
                    "photo" => _random.Next(0, 600),
                    // Encoding and handing over take a fraction of a second here.
                    "gif" => _random.Next(0, 400),
                    _ => _random.Next(0, 200),
                };
                // Lines of each kind before the strike (an update or a delete with no slot to take becomes a save).
                var logged = new[] { "save", "update", "delete" }.ToDictionary(m => m, m => CountLines(app.LogPath, LogLineOf(m)));
                Strike(app, checks, ref moment, round, ref screen);
                _moments[moment] = _moments.GetValueOrDefault(moment) + 1;
                // The store as it is on disk now, just before the kill: what the last completed flush holds.
                confirmed = Confirmed(data);
                if (moment == "handover") WaitForFinishedGif(data);
                // Half the saves, updates and deletes are struck the moment the log says they began: in the store's flush.
                else if (moment is "save" or "update" or "delete" && _random.NextDouble() < 0.5)
                    WaitForLogLine(app.LogPath, LogLineOf(moment), logged[moment]);
                else Thread.Sleep(delay);
                _rss.Add(app.ResidentBytes());
                app.Kill();
                if (round % 10 == 0)
                    Console.WriteLine($"round {round}, {clock.Elapsed.TotalMinutes:0.0} min, {confirmed.Count} slots, {_lost.Count} lost, {_leftovers.Count} leftovers");
            }
            // One last start checks the last kill.
            using (var last = new AppProcess(options.AppDll, Path.Combine(options.Folder, "work"), data, gallery,
                       Path.Combine(options.Folder, "log-last.txt"), options.Seed, (540, 960), options.Locale))
            {
                var checks = new Invariants(last);
                last.Send("frames 3");
                var screen = last.Dump();
                AfterRestart(last, checks, data, confirmed, round, moment, ref screen);
                if (last.Quit(TimeSpan.FromSeconds(120)) != 0) throw new FaultException("the last start did not end cleanly");
            }
        }
        catch (FaultException e)
        {
            Console.WriteLine($"FAULT (seed {options.Seed}, round {round}, after a kill during '{moment}'): {e.Message}");
            Console.WriteLine($"the logs of every round are in {options.Folder}");
            return 1;
        }
        Console.WriteLine($"seed {options.Seed}: {rounds} kills in {clock.Elapsed.TotalMinutes:0.0} min ({string.Join(", ", _moments.OrderBy(m => m.Key, StringComparer.Ordinal).Select(m => $"{m.Value} {m.Key}"))})");
        Console.WriteLine($"slots on disk at the end: {confirmed.Count}; slots looked for after a restart: {_slotChecks}; restarts that loaded a slot: {_loaded}; " +
                          $"second starts handed over: {_secondStarts}");
        if (_rss.Count > 0)
            Console.WriteLine($"RSS just before a kill: first round {_rss[0] / 1048576.0:0} MiB, peak {_rss.Max() / 1048576.0:0} MiB, last round {_rss[^1] / 1048576.0:0} MiB");
        Console.WriteLine($"portraits lost: {_lost.Count}");
        foreach (var l in _lost) Console.WriteLine("  " + l);
        Console.WriteLine($"leftovers after restart: {_leftovers.Count}");
        foreach (var l in _leftovers) Console.WriteLine("  " + l);
        return _lost.Count == 0 && _leftovers.Count == 0 ? 0 : 1;
    }

    /// <summary>The slot number a record entry belongs to ("12bh" to 12); null for a key of no slot.</summary>
    private static int? SlotOf(string key)
    {
        var digits = 0;
        while (digits < key.Length && char.IsAsciiDigit(key[digits])) digits++;
        if (digits == 0 || digits == key.Length || key.EndsWith("NOTES", StringComparison.Ordinal)) return null;
        return int.TryParse(key.AsSpan(0, digits), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    /// <summary>Counts a leftover once, at the first restart that finds it (a file the start does not clear stays for every later one).</summary>
    private void Leftover(string where, string what)
    {
        if (_seenLeftovers.Add(what)) _leftovers.Add($"{where}: {what}");
    }

    private static Dictionary<int, (string, SortedDictionary<string, string>)> Confirmed(string data)
    {
        var slots = Invariants.ReadSlots(data, out var entries);
        return slots.ToDictionary(kv => kv.Key, kv => (kv.Value, Invariants.Record(entries, kv.Key)));
    }

    /// <summary>The checks of a start after a kill.</summary>
    private void AfterRestart(AppProcess app, Invariants checks, string data,
        Dictionary<int, (string Name, SortedDictionary<string, string> Record)> before, int round, string moment, ref Screen screen)
    {
        // A damaged store, a portrait that cannot be read: the start says so in a warning.
        checks.ReadLog();
        var where = $"round {round}, killed during '{moment}'";
        try { Invariants.CheckDataFolder(data, app.Pid, exporting: false); }
        catch (FaultException e) { Leftover(where, e.Message); }
        try { checks.CheckGallery(appRunning: false, null); }
        catch (FaultException e) { Leftover(where, e.Message); }

        var now = Invariants.ReadSlots(data, out var entries);
        foreach (var (n, (name, record)) in before)
        {
            _slotChecks++;
            var back = now.TryGetValue(n, out var stored) && stored == name;
            var same = back && Invariants.Record(entries, n).SequenceEqual(record);
            if (_touched is { } t && t.Slot == n)
            {
                // Killed while deleting: gone or as it was. Killed while updating: there, whole, old or new.
                if (t.Kind == "delete" && !back && Invariants.Record(entries, n).Count > 0) _lost.Add($"{where}: slot {n} '{name}' is half deleted: its record stayed without its name");
                else if (t.Kind == "delete" && back && !same) _lost.Add($"{where}: slot {n} '{name}' came back with another record");
                else if (t.Kind == "update" && !back) _lost.Add($"{where}: slot {n} '{name}' is not in the store");
                else if (t.Kind == "update" && !Invariants.Record(entries, n).ContainsKey($"{n}HD")) _lost.Add($"{where}: slot {n} '{name}' came back with half a record");
                continue;
            }
            if (!back) _lost.Add($"{where}: slot {n} '{name}' is not in the store");
            else if (!same) _lost.Add($"{where}: slot {n} '{name}' came back with another record");
        }
        // No record without its name: a slot goes whole or stays whole.
        foreach (var orphan in entries.Keys.Select(SlotOf).Where(k => k is { } n && !now.ContainsKey(n)).Distinct())
            _lost.Add($"{where}: the store holds record entries of slot {orphan} without its name");
        _touched = null;
        if (before.Count == 0) return;
        before = before.Where(kv => now.ContainsKey(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value);
        if (before.Count == 0) return;

        // Every slot has its button on the save tab, and one of them loads.
        screen = Go(app, screen, "open the menu", s => s.MenuOpen, s => $"doubletap {F(s.Width / 2.0)} {F(s.Height * 0.3)}");
        screen = Tap(app, screen, "menu/panel/save", 0.6);
        var labels = screen.Nodes.Where(n => n.Active && n.Path.Contains("/slotList/slot", StringComparison.Ordinal) && n.Name == "Label")
            .Select(n => n.Text ?? "").ToList();
        foreach (var (n, (name, _)) in before)
            if (!labels.Contains(name)) _lost.Add($"{where}: slot {n} '{name}' has no button on the save tab (buttons: {string.Join(", ", labels)})");
        // One of the slots whose button is in view (a long list scrolls), drawn at random, loads.
        var tab = screen;
        var inView = tab.Pressable().Where(n => n.Path.Contains("/slotList/slot", StringComparison.Ordinal)).ToList();
        var candidates = new List<(int Slot, string Name, UiNode Button)>();
        foreach (var (n, (name, _)) in before)
        {
            var b = inView.FirstOrDefault(b => tab.Nodes.Any(l => l.Name == "Label" && l.Text == name && l.Path == b.Path + "/Label"));
            if (b != null) candidates.Add((n, name, b));
        }
        if (candidates.Count == 0) throw new FaultException($"no slot button is in view on the save tab to load (buttons: {string.Join(", ", labels)})");
        var (slot, pick, button) = candidates[_random.Next(candidates.Count)];
        app.Send($"tap {F(button.CentreX)} {F(button.CentreY)}");
        app.Send("wait 0.6");
        screen = app.Dump();
        screen = Tap(app, screen, "savedPortraitPanel(Clone)/load", 1.5);
        var lines = checks.ReadLog();
        if (!lines.Any(l => l.StartsWith("set face with", StringComparison.Ordinal))) _lost.Add($"{where}: slot {slot} '{pick}' did not load (no part was put on)");
        else _loaded++;
        // Back to the portrait, as the next part of the round starts from it.
        screen = Go(app, screen, "close the menu", s => !s.MenuOpen, _ => "key Escape");
    }

    /// <summary>Leads the app to the moment of the kill and sets it going, without waiting for it to finish.</summary>
    private void Strike(AppProcess app, Invariants checks, ref string moment, int round, ref Screen screen)
    {
        screen = Go(app, screen, "open the menu", s => s.MenuOpen, s => $"doubletap {F(s.Width / 2.0)} {F(s.Height * 0.3)}");
        if (moment is "update" or "delete")
        {
            screen = Tap(app, screen, "menu/panel/save", 0.6);
            var slots = Invariants.ReadSlots(Path.Combine(options.Folder, "data"), out _);
            var tab = screen;
            var inView = tab.Pressable().Where(n => n.Path.Contains("/slotList/slot", StringComparison.Ordinal))
                .Select(b => (Button: b, Label: tab.Nodes.FirstOrDefault(l => l.Path == b.Path + "/Label")?.Text))
                .Where(b => b.Label != null && slots.ContainsValue(b.Label)).ToList();
            if (inView.Count == 0) moment = "save";
            else
            {
                var (button, label) = inView[_random.Next(inView.Count)];
                _touched = (slots.First(kv => kv.Value == label).Key, moment);
                app.Send($"tap {F(button.CentreX)} {F(button.CentreY)}");
                app.Send("wait 0.6");
                var panel = app.Dump();
                var target = Need(panel, $"savedPortraitPanel(Clone)/{moment}");
                // A delete asks first: the second press does it.
                if (moment == "delete") app.Send($"tap {F(target.CentreX)} {F(target.CentreY)}");
                app.SendOnly($"tap {F(target.CentreX)} {F(target.CentreY)}");
                checks.ReadLog();
                return;
            }
        }
        switch (moment)
        {
            case "save":
                if (screen.Find("slotList/newPortrait") is not { Interactable: true }) screen = Tap(app, screen, "menu/panel/save", 0.6);
                screen = Tap(app, screen, "slotList/newPortrait", 0.6);
                var field = Need(screen, "newPortraitPanel(Clone)/name");
                app.Send($"tap {F(field.CentreX)} {F(field.CentreY)}");
                app.Send($"type k{round.ToString(CultureInfo.InvariantCulture)}");
                var ok = Need(app.Dump(), "newPortraitPanel(Clone)/ok");
                app.SendOnly($"tap {F(ok.CentreX)} {F(ok.CentreY)}");
                break;
            case "gif" or "photo" or "handover":
                screen = Tap(app, screen, "menu/panel/camera", 0.6);
                screen = Tap(app, screen, "camera/openCamera", 0.8);
                var gif = moment != "photo";
                screen = Tap(app, screen, gif ? "master/panel/options/iris/right" : "master/panel/options/iris/left", 0.3);
                if (_random.NextDouble() < 0.5)
                {
                    app.Send($"drag {F(screen.Width * 0.2)} {F(screen.Height * 0.15)} {F(screen.Width * 0.8)} {F(screen.Height * 0.55)} 0.3");
                    // A drag on the viewfinder drags out a crop: the bar fades back in once it ends.
                    app.Send("wait 0.5");
                    screen = app.Dump();
                }
                var shutter = Need(screen, "master/panel/check");
                if (gif)
                {
                    app.Send($"tap {F(shutter.CentreX)} {F(shutter.CentreY)}");
                    if (moment == "gif" && _random.NextDouble() < 0.4)
                    {
                        // Killed while it records: frame files in the recording folder.
                        app.SendOnly("wait 30");
                        break;
                    }
                    app.Send($"wait {F(0.3 + _random.NextDouble() * 1.5)}");
                    shutter = Need(app.Dump(), "master/panel/check");
                }
                app.SendOnly($"tap {F(shutter.CentreX)} {F(shutter.CentreY)}");
                app.SendOnly("wait 30");
                break;
            case "paste":
                // A made-up portrait from the clipboard: absurd sizes, long texts. Pasting saves nothing.
                if (screen.Find("slotList/pastePortrait") is not { Interactable: true }) screen = Tap(app, screen, "menu/panel/save", 0.6);
                app.Send(RecordMaker.ClipboardLine(_random, Path.Combine(options.Folder, "work")));
                checks.PastedRecordSteps = 1;
                var paste = Need(screen, "slotList/pastePortrait");
                app.Send($"tap {F(paste.CentreX)} {F(paste.CentreY)}");
                app.SendOnly($"wait {F(_random.NextDouble() * 1.5)}");
                break;
            case "flush":
                screen = Tap(app, screen, "menu/panel/help", 0.6);
                screen = Tap(app, screen, "menu/panel/optionsButton", 0.6);
                var motion = Need(screen, "optMotion/toggle");
                app.SendOnly($"tap {F(motion.CentreX)} {F(motion.CentreY)}");
                break;
            default:
                var actions = new Actions(_random);
                foreach (var f in new[] { "delete slot", "rename slot", "update slot" }) actions.Excluded.Add(f);
                var steps = _random.Next(3, 30);
                for (var i = 0; i < steps; i++)
                {
                    var a = actions.Next(screen);
                    if (Monkey.PressesDelete(screen, a)) continue;
                    var last = i == steps - 1;
                    for (var k = 0; k < a.Lines.Length; k++)
                    {
                        if (last && k == a.Lines.Length - 1) app.SendOnly(a.Lines[k]);
                        else app.Send(a.Lines[k]);
                    }
                    actions.Done(a);
                    if (!last) screen = app.Dump();
                }
                break;
        }
        // Whatever was done so far wrote nothing a check would miss.
        checks.ReadLog();
    }

    /// <summary>
    /// Waits for the encoder's finished GIF to appear in the data folder, the moment before it is
    /// handed to the gallery, so the kill falls in the hand-over itself (five seconds at most).
    /// </summary>
    private static void WaitForFinishedGif(string data)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            if (Directory.EnumerateFiles(data, "QBW*.gif").Any()) return;
            Thread.SpinWait(2000);
        }
    }

    private static string LogLineOf(string moment) => moment switch { "save" => "saving at ", "update" => "update ", _ => "deleting at " };

    /// <summary>How many lines of the log start with <paramref name="prefix"/>.</summary>
    private static int CountLines(string log, string prefix)
    {
        try
        {
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd().Split('\n').Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Waits until the log holds more lines starting with <paramref name="prefix"/> than <paramref name="seen"/> (three seconds at most).</summary>
    private static void WaitForLogLine(string log, string prefix, int seen)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(3) && CountLines(log, prefix) <= seen) Thread.SpinWait(1000);
    }

    /// <summary>Runs <paramref name="command"/> until <paramref name="done"/> holds (a few tries: a fade may eat the first).</summary>
    private static Screen Go(AppProcess app, Screen screen, string what, Func<Screen, bool> done, Func<Screen, string> command)
    {
        for (var i = 0; i < 6 && !done(screen); i++)
        {
            if (i is > 0 and < 4 && what == "open the menu") app.Send("key Escape");
            app.Send(command(screen));
            app.Send("wait 0.7");
            screen = app.Dump();
        }
        return done(screen) ? screen : throw new FaultException($"could not {what}");
    }

    private static Screen Tap(AppProcess app, Screen screen, string path, double wait)
    {
        var n = Need(screen, path);
        app.Send($"tap {F(n.CentreX)} {F(n.CentreY)}");
        app.Send($"wait {F(wait)}");
        return app.Dump();
    }

    private static UiNode Need(Screen screen, string path) =>
        screen.Nodes.FirstOrDefault(n => n.Active && n.Interactable != false && (n.Path == path || n.Path.EndsWith("/" + path, StringComparison.Ordinal)))
        ?? throw new FaultException($"'{path}' is not on screen to be pressed");

    private string Pick(string[] items) => items[_random.Next(items.Length)];

    private static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
