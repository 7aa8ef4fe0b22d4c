/*
 * Reads the command line and starts the random-action run or, when --kill is given, the kill run.
 * Main checks the arguments, then that the app lies beside the tool, then that the folder is empty
 * or absent, and returns 2 at the first failure, before a run is created. After that the exit code
 * is whatever the chosen run returns.
 */
using System.Globalization;

namespace Quillbloom.Monkey;

public static class Program
{
    private const string Usage = """
        usage: Quillbloom.Monkey [--seed N] [--minutes M] [--steps N] [--folder DIR] [--locale NAME]
               Quillbloom.Monkey --kill ROUNDS [--seed N] [--folder DIR]
          monkey mode (the default): drives the app with random actions for M minutes (default 2)
          or N steps, checking after each; kill mode: kills it ROUNDS times at random moments and
          checks every restart. Needs a display (run under xvfb-run) and ffmpeg. Exit code 0: no
          fault; 1: a fault (the seed, the step and the last actions are printed); 2: bad arguments.
        """;

    public static int Main(string[] args)
    {
        var seed = 1;
        var minutes = 2.0;
        // Without --steps only the time ends a monkey run; with it the minutes still apply, so a
        // large step count needs --minutes raised too.
        var steps = int.MaxValue;
        int? kill = null;
        string? folder = null;
        string? locale = null;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                // Moves i onto the value, so the loop's own increment lands on the next option:
                // for "--seed 7" i goes 0, 1, 2. When the value is missing i stays put and the
                // message names the option.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--minutes": minutes = double.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--steps": steps = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--kill": kill = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--folder": folder = Value(); break;
                    case "--locale": locale = Value(); break;
                    case "--help" or "-h": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine($"Quillbloom.Monkey: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var app = Path.Combine(AppContext.BaseDirectory, "Quillbloom.Desktop.dll");
        if (!File.Exists(app))
        {
            Console.Error.WriteLine($"Quillbloom.Monkey: the app is not built beside the tool ({app})");
            return 2;
        }
        // The cut applies to the folder name, not the whole path: "qb-monkey-1-" takes 12 of the
        // 30 characters and leaves 18 random ones.
        folder ??= Path.Combine(Path.GetTempPath(), $"qb-monkey-{seed}-{Guid.NewGuid():N}"[..30]);
        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
        {
            Console.Error.WriteLine($"Quillbloom.Monkey: {folder} is not empty; a run starts from a fresh folder");
            return 2;
        }
        Console.WriteLine($"{(kill is null ? "monkey" : "kill")} run, seed {seed}, in {folder}");
        var options = new RunOptions(seed, TimeSpan.FromMinutes(minutes), steps, app, folder, locale);
        // Tests for null rather than zero, so "--kill 0" still selects the kill run.
        return kill is { } rounds ? new KillRun(options, rounds).Run() : new Monkey(options).Run();
    }
}
