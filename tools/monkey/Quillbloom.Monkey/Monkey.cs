/*
 * Drives the real app with seeded random actions and, after each one, compares the screen, log,
 * gallery, data folder and slot store with what that action may change. Run owns the loop: it
 * picks an action from the last screen dump, sends its lines, dumps again, checks, and carries the
 * new slot map into the next step. PressesDelete, which KillRun calls too, widens an action's
 * permission before it is sent, and CheckSlots then judges the store by it. A FaultException ends
 * the loop with a replay message and result 1; Report runs only after a clean quit.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quillbloom.Monkey;

/// <summary>What a run is given: the seed, how long, where.</summary>
public sealed record RunOptions(int Seed, TimeSpan Duration, int MaxSteps, string AppDll, string Folder, string? Locale);

/// <summary>
/// The monkey mode: from a seed, one long run of the real app with random but purposeful actions,
/// every step followed by the checks. The first fault stops it with the seed, the step and the last actions.
/// </summary>
public sealed class Monkey(RunOptions options)
{
    /// <summary>
    /// Samples in time order, added by Sample. Run takes one before the loop, so the progress line
    /// can index the last entry.
    /// </summary>
    private readonly List<(double Seconds, long Rss)> _memory = [];

    public int Run()
    {
        // One generator serves both the choice of actions and the second-start draw, so an added,
        // removed or reordered draw changes what an existing seed plays.
        var random = new Random(options.Seed);
        var actions = new Actions(random);
        var data = Path.Combine(options.Folder, "data");
        var gallery = Path.Combine(options.Folder, "gallery");
        Directory.CreateDirectory(options.Folder);
        // A returning user: the tutorial has been seen (the first start is the tutorial's own test).
        Setup.ReturningUser(data);
        using var app = new AppProcess(options.AppDll, Path.Combine(options.Folder, "work"), data, gallery,
            Path.Combine(options.Folder, "log.txt"), options.Seed, (540, 960), options.Locale);
        var checks = new Invariants(app);
        actions.ClipboardFolder = Path.Combine(options.Folder, "work");
        var secondStarts = 0;
        var clock = Stopwatch.StartNew();
        var recent = new Queue<string>();
        var step = 0;
        // The baseline for the first comparison. Slots already stored here are never entered in
        // saved, which follows only those that appear during the run.
        var slots = Invariants.ReadSlots(data, out _);
        var saved = new Dictionary<int, string>();
        var created = 0;
        // Stays set across steps: a rename typed in step 10 may reach the store in step 12, under
        // an unrelated action.
        var renamePending = false;
        try
        {
            app.Send("frames 3");
            var screen = app.Dump();
            Sample(app, clock);
            while (clock.Elapsed < options.Duration && step < options.MaxSteps)
            {
                step++;
                var action = actions.Next(screen);
                // Queued before anything is sent, so an action that faults while being sent is
                // still in the printed list.
                recent.Enqueue($"{step}: {action.Feature}: {string.Join(" | ", action.Lines)}");
                while (recent.Count > 12) recent.Dequeue();
                // Whatever the action aimed at, a press that lands on a delete button may delete (a panel can lie over the target).
                if (action.Slots == SlotEffect.None && PressesDelete(screen, action)) action = action with { Slots = SlotEffect.Removes };
                // The count drops by one after each step's log read, so four reads see it above
                // zero: this step's and the next three.
                if (action.PastesMadeUp) checks.PastedRecordSteps = 4;
                foreach (var line in action.Lines) app.Send(line);
                actions.Reached(action.Feature);
                actions.Done(action);
                // Now and then the app is started a second time on the same folder, as a double click does.
                var secondStart = random.NextDouble() < 0.004;
                // The draw is made on every step, whether or not a second start follows, and comes
                // after the action so both are judged by the same checks below.
                if (secondStart)
                {
                    SecondStart.Check(options.AppDll, data, Path.Combine(options.Folder, "work"), step);
                    // Gives the running app frames to react to the second start before its log is
                    // read below for the window message.
                    app.Send("frames 2");
                    secondStarts++;
                    actions.Reached("second start on the data folder");
                }
                // Taken after the action, this dump feeds this step's checks and is also what the
                // next action is chosen from.
                screen = app.Dump();

                if (action.Feature.EndsWith("copy portrait as text", StringComparison.Ordinal)
                    && screen.SaysCopied)
                    actions.ClipboardCopiedByApp();
                // The lines are kept because two readers need them: the feature count and the
                // proof that a second start was handed over.
                var read = checks.ReadLog();
                foreach (var line in read) Features(actions, line);
                if (secondStart && !read.Any(l => l.Contains("window is brought forward", StringComparison.Ordinal)))
                    throw new FaultException("a second start ended, but the running window was not brought forward");
                if (checks.PastedRecordSteps > 0) checks.PastedRecordSteps--;
                Invariants.CheckSizes(screen);
                checks.CheckGallery(appRunning: true, app.Pid);
                Invariants.CheckDataFolder(data, app.Pid);
                var now = Invariants.ReadSlots(data, out _);
                // A name typed into a saved portrait's field is stored when the field loses focus, a step or more later.
                if (action.Slots == SlotEffect.Renames) renamePending = true;
                var renamed = CheckSlots(slots, now, action, screen, renamePending);
                // One stored rename uses up the permission; a further name change needs a new
                // rename action.
                if (renamed) renamePending = false;
                foreach (var (n, slotName) in now)
                {
                    if (slots.ContainsKey(n)) continue;
                    saved[n] = slotName;
                    created++;
                }
                // Iterates over a copy, since the body renames and removes entries of saved. New
                // slots were added just above, so they pass through here as present.
                foreach (var (n, _) in saved.ToList())
                {
                    if (now.TryGetValue(n, out var current)) saved[n] = current;
                    else if (action.Slots != SlotEffect.Removes) throw new FaultException($"slot {n} ('{saved[n]}') that this run saved is gone from the store");
                    else saved.Remove(n);
                }
                slots = now;
                // Step 100 is also a multiple of ten, so the progress line below prints a sample
                // taken in the same step.
                if (step % 10 == 0) Sample(app, clock);
                if (step % 100 == 0)
                    Console.WriteLine($"step {step}, {clock.Elapsed.TotalMinutes:0.0} min, {actions.Visits.Count} features, {saved.Count} slots, RSS {_memory[^1].Rss / 1048576.0:0} MiB");
            }
            // The run ends as a user closes the app: it must exit cleanly and leave only its store.
            var exit = app.Quit(TimeSpan.FromSeconds(120));
            if (exit != 0) throw new FaultException($"the app exited with {exit} at the end of the run:\n{app.StandardErrorTail}");
            checks.ReadLog();
            // The app has exited, so no process id is passed, unlike the check inside the loop.
            Invariants.CheckDataFolder(data, null);
            checks.CheckGallery(appRunning: false, null);
            // Read again after the exit, because quitting may itself write. Number and name must
            // both match for each slot the run saved and still keeps.
            var after = Invariants.ReadSlots(data, out _);
            foreach (var (n, name) in saved)
                if (!after.TryGetValue(n, out var stored) || stored != name) throw new FaultException($"slot {n} ('{name}') is not in the store after quitting");
            Report(actions, checks, step, clock, $"{created} saved, {saved.Count} still kept at the end; {secondStarts} second starts handed over; " +
                $"{actions.Visits.GetValueOrDefault("paste portrait")} pastes, {checks.PastedRecordWarnings} warnings about made-up pasted portraits");
            File.WriteAllLines(Path.Combine(options.Folder, "actions.txt"), app.Sent);
            return 0;
        }
        catch (FaultException e)
        {
            // Written on a fault as well as on a clean end, so the sent lines can be played again
            // as a script.
            File.WriteAllLines(Path.Combine(options.Folder, "actions.txt"), app.Sent);
            Console.WriteLine($"FAULT (seed {options.Seed}, step {step}): {e.Message}");
            Console.WriteLine("last actions:");
            foreach (var r in recent) Console.WriteLine("  " + r);
            Console.WriteLine($"replay: the same command with --seed {options.Seed} (the same actions up to the first photo or GIF, whose saves run on their own threads);");
            Console.WriteLine($"every line sent is in {Path.Combine(options.Folder, "actions.txt")} (a script file),");
            Console.WriteLine($"the app's log in {app.LogPath}");
            return 1;
        }
    }

    /// <summary>
    /// Counts features by what the app logged, not by what an action intended. Saved files are told
    /// apart by their ending; a line that fits no case is ignored.
    /// </summary>
    private static void Features(Actions actions, string line)
    {
        if (line.StartsWith("saving at ", StringComparison.Ordinal)) actions.Reached("log: portrait saved");
        else if (line.StartsWith("SAVING GIF", StringComparison.Ordinal)) actions.Reached("log: GIF saved");
        else if (line.StartsWith("saved ", StringComparison.Ordinal) && line.EndsWith(".png", StringComparison.Ordinal)) actions.Reached("log: photo saved");
        else if (line.StartsWith("saved ", StringComparison.Ordinal) && line.EndsWith(".gif", StringComparison.Ordinal)) actions.Reached("log: GIF in the gallery");
    }

    /// <summary>Slots change only as the last action asked: a slot disappears only on a delete, a name changes only on a rename.</summary>
    private static bool CheckSlots(SortedDictionary<int, string> before, SortedDictionary<int, string> after, MonkeyAction action, Screen screen, bool renamePending)
    {
        var removed = before.Keys.Where(k => !after.ContainsKey(k)).ToList();
        var renamed = before.Keys.Where(k => after.TryGetValue(k, out var v) && v != before[k]).ToList();
        // At most one slot may go per step, and only on a removing action: from slots 1, 2, 3 to
        // only 1 is a fault even on a delete.
        if (removed.Count > (action.Slots == SlotEffect.Removes ? 1 : 0))
            throw new FaultException($"slot(s) {string.Join(", ", removed.Select(k => $"{k} ('{before[k]}')"))} vanished on '{action.Feature}'");
        if (renamed.Count > (renamePending ? 1 : 0))
            throw new FaultException($"slot(s) {string.Join(", ", renamed.Select(k => $"{k} '{before[k]}' -> '{after[k]}'"))} changed name on '{action.Feature}'");
        // On the save tab every stored slot has its panel in the list.
        if (screen.Find("slotList") is { } list && screen.Nodes.Any(n => n.Active && n.Path.EndsWith("slotList/newPortrait", StringComparison.Ordinal)))
        {
            // Counts direct children only. With the list at "a/slotList", the search for a further
            // slash starts past "a/slotList/", so "a/slotList/slot3" counts and
            // "a/slotList/slot3/Label" does not. The templates node shares the "slot" prefix and
            // is left out by name.
            var listed = screen.Nodes.Count(n => n.Active && n.Path.StartsWith(list.Path + "/slot", StringComparison.Ordinal) && n.Path.IndexOf('/', list.Path.Length + 1) < 0
                                             && !n.Path.EndsWith("/slotTemplates", StringComparison.Ordinal));
            if (listed < after.Count)
                throw new FaultException($"the save tab lists {listed} slot(s) but the store holds {after.Count}: {string.Join(", ", after.Select(kv => $"{kv.Key} '{kv.Value}'"))}");
        }
        // Tells Run that the pending rename has reached the store.
        return renamed.Count > 0;
    }

    /// <summary>
    /// Tests against the screen as it was before the action. Only the first point of a line is
    /// looked at, so a drag counts by where it starts.
    /// </summary>
    internal static bool PressesDelete(Screen screen, MonkeyAction action)
    {
        var deletes = screen.Nodes.Where(n => n.Active && n.Interactable == true && n.Name == "delete").ToList();
        foreach (var line in action.Lines)
        {
            var parts = line.Split(' ');
            // A line such as "key Escape" has no coordinates and must be skipped before the
            // parsing below.
            if (parts[0] is not ("tap" or "doubletap" or "drag" or "press") || parts.Length < 3) continue;
            var x = float.Parse(parts[1], CultureInfo.InvariantCulture);
            var y = float.Parse(parts[2], CultureInfo.InvariantCulture);
            if (deletes.Any(d => d.Contains(x, y))) return true;
        }
        return false;
    }

    private void Sample(AppProcess app, Stopwatch clock) => _memory.Add((clock.Elapsed.TotalSeconds, app.ResidentBytes()));

    private void Report(Actions actions, Invariants checks, int steps, Stopwatch clock, string slots)
    {
        var sb = new StringBuilder();
        var mib = (long b) => (b / 1048576.0).ToString("0", CultureInfo.InvariantCulture);
        sb.AppendLine($"seed {options.Seed}: {steps} actions in {clock.Elapsed.TotalMinutes:0.0} min, no fault");
        sb.AppendLine($"features reached: {actions.Visits.Count}");
        foreach (var (f, n) in actions.Visits.OrderBy(kv => kv.Key, StringComparer.Ordinal)) sb.AppendLine($"  {n,6}  {f}");
        sb.AppendLine($"warnings in the log: {checks.Log.Count(l => l.StartsWith("warning:", StringComparison.Ordinal))} (allowed: {string.Join(", ", checks.AllowedSeen.Select(kv => $"{kv.Key} x{kv.Value}"))})");
        sb.AppendLine($"slots: {slots}; gallery files checked whole: {checks.GalleryFiles}");
        if (_memory.Count > 0)
        {
            var peak = _memory.Max(m => m.Rss);
            sb.AppendLine($"RSS: start {mib(_memory[0].Rss)} MiB, peak {mib(peak)} MiB, end {mib(_memory[^1].Rss)} MiB");
            var total = _memory[^1].Seconds;
            // The window is the shorter of 1200 seconds and two thirds of the run: 3600 seconds
            // keeps samples from 2400 on, 900 seconds keeps them from 300 on.
            var tail = _memory.Where(m => m.Seconds >= total - Math.Min(20 * 60, total * 2 / 3)).ToList();
            if (tail.Count >= 3)
            {
                // Least squares over the last twenty minutes (or the last two thirds of a shorter run).
                var mx = tail.Average(m => m.Seconds);
                var my = tail.Average(m => (double)m.Rss);
                // Bytes per second. Samples of 100, 101 and 102 MiB at 0, 60 and 120 seconds give
                // 120 / 7200 MiB per second, printed below as 1.00 MiB/min. Three samples at
                // different times keep the divisor above zero.
                var slope = tail.Sum(m => (m.Seconds - mx) * (m.Rss - my)) / tail.Sum(m => (m.Seconds - mx) * (m.Seconds - mx));
                sb.AppendLine($"RSS slope over the last {(tail[^1].Seconds - tail[0].Seconds) / 60:0.0} min: {slope * 60 / 1048576.0:0.00} MiB/min");
            }
        }
        File.WriteAllLines(Path.Combine(options.Folder, "memory.csv"), _memory.Select(m => $"{m.Seconds:0.0},{m.Rss}"));
        Console.Write(sb.ToString());
        File.WriteAllText(Path.Combine(options.Folder, "report.txt"), sb.ToString());
    }
}
