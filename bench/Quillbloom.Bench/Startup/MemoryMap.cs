/*
 * Compares two programs by launching them alternately and sorting each one's resident pages by
 * what backs them. Run gets start information from the caller's factories, Sample launches the
 * process and waits, and Read turns its smaps into a dictionary of MiB per kind. Named mappings
 * are sorted by file name through the Kinds table; unnamed ones are first joined into contiguous
 * runs and then judged by size. Run finally takes a median per kind and prints a Markdown table.
 * It depends on Linux's /proc and on children that stay alive past the five-second sample.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillbloom.Bench.Startup;

/// <summary>
/// Where the idle process's resident memory goes: "startup-memory [runs]" starts the bare
/// Raylib-cs window and the app in turn, reads each one's /proc/PID/smaps after five idle seconds,
/// and prints the resident memory of each kind of mapping side by side (medians of the runs).
/// </summary>
/// <remarks>
/// The collector reserves one large range of address space and commits its regions inside it, so
/// the managed heap is the resident part of the anonymous run of at least 16 GiB. Under a software
/// renderer the GPU copies of pictures are the driver's own blocks: the large anonymous mappings,
/// or the C heap when smaller.
/// </remarks>
public static partial class MemoryMap
{
    /// <summary>
    /// Order matters, as the first predicate that holds wins: System.Private.CoreLib.dll also ends
    /// in ".dll", so its entry must precede the one for other managed assemblies. Predicates see
    /// only the last path segment, for example "libicuuc.so.74", not the directory.
    /// </summary>
    private static readonly (string Kind, Func<string, bool> Holds)[] Kinds =
    [
        ("LLVM (the software renderer's shader compiler)", n => n.StartsWith("libLLVM", StringComparison.Ordinal)),
        ("GL driver and window system", n => n.Contains("_dri", StringComparison.Ordinal) || n.StartsWith("libgallium", StringComparison.Ordinal) || n.StartsWith("libGL", StringComparison.Ordinal)
            || n.StartsWith("libglapi", StringComparison.Ordinal) || n.StartsWith("libX", StringComparison.Ordinal) || n.StartsWith("libxcb", StringComparison.Ordinal) || n.StartsWith("libdrm", StringComparison.Ordinal)
            || n.StartsWith("libz3", StringComparison.Ordinal) || n.StartsWith("libraylib", StringComparison.Ordinal) || n.StartsWith("SYSV", StringComparison.Ordinal)),
        ("Skia and HarfBuzz", n => n.StartsWith("libSkiaSharp", StringComparison.Ordinal) || n.StartsWith("libHarfBuzzSharp", StringComparison.Ordinal)),
        ("ICU", n => n.StartsWith("libicu", StringComparison.Ordinal)),
        ("OpenSSL", n => n.StartsWith("libcrypto", StringComparison.Ordinal) || n.StartsWith("libssl", StringComparison.Ordinal)),
        ("fonts", n => n.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || n.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)),
        ("System.Private.CoreLib", n => n == "System.Private.CoreLib.dll"),
        ("other managed assemblies", n => n.EndsWith(".dll", StringComparison.Ordinal)),
        ("code compiled at run time (doublemapper)", n => n.StartsWith("memfd:doublemapper", StringComparison.Ordinal)),
        (".NET runtime's native libraries", n => n.StartsWith("libcoreclr", StringComparison.Ordinal) || n.StartsWith("libclrjit", StringComparison.Ordinal)
            || n.StartsWith("libSystem.", StringComparison.Ordinal) || n.StartsWith("libhost", StringComparison.Ordinal)),
        ("C heap", n => n == "[heap]"),
    ];

    private const string ManagedHeap = "managed heap (the collector's regions)";
    private const string OtherAnonymous = "other anonymous memory (GPU copies, driver blocks, stacks)";
    private const string Executable = "the program's own executable";
    private const string Other = "other (libc, libstdc++, the rest)";

    /// <summary>
    /// The factories are called afresh for each run because Sample alters the start information it
    /// receives, and a caller may prepare new files per launch. Alternating the two programs
    /// spreads any drift in the machine's state over both.
    /// </summary>
    public static void Run(int runs, Func<ProcessStartInfo> bare, Func<ProcessStartInfo> app, string appName)
    {
        var bareRuns = new List<Dictionary<string, double>>();
        var appRuns = new List<Dictionary<string, double>>();
        for (var i = 0; i < runs; i++)
        {
            bareRuns.Add(Sample(bare()));
            appRuns.Add(Sample(app()));
        }
        Console.WriteLine($"resident memory after five idle seconds by mapping, MiB; median of {runs} runs taken in turn; app {appName}");
        Console.WriteLine();
        Console.WriteLine("| mapping | bare window | app | app - bare |");
        Console.WriteLine("|---|---:|---:|---:|");
        // These strings double as dictionary keys, so each must equal the one Read adds under,
        // "total" included. Each row's median is taken separately, so the rows need not add up to
        // the total.
        var kinds = new[] { ManagedHeap, OtherAnonymous }.Concat(Kinds.Select(k => k.Kind)).Concat([Executable, Other, "total"]);
        foreach (var kind in kinds)
        {
            var b = Median(bareRuns, kind);
            var a = Median(appRuns, kind);
            // The three-part format gives growth an explicit plus sign: 12.34 prints as +12.3,
            // -12.34 as -12.3.
            Console.WriteLine($"| {kind} | {b:F1} | {a:F1} | {a - b:+0.0;-0.0;0.0} |");
        }
    }

    /// <summary>
    /// The child has to end by itself, but only after the sample: nothing here stops it, and its
    /// smaps must still be readable after the sleep.
    /// </summary>
    private static Dictionary<string, double> Sample(ProcessStartInfo start)
    {
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        using var process = Process.Start(start)!;
        // The empty handlers keep both pipes drained; a child that filled an unread pipe would
        // block on its next write and no longer be idle.
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        // Counted from the launch, so the child's own start-up time falls within these five
        // seconds.
        Thread.Sleep(5000);
        var sample = Read(process.Id, Path.GetFileName(start.FileName));
        process.WaitForExit();
        return sample;
    }

    private static Dictionary<string, double> Read(int pid, string executable)
    {
        var totals = new Dictionary<string, double>();
        // Smaps gives kB, so dividing by 1024 here makes every total MiB. A kind seen for the
        // first time starts from zero.
        void Add(string kind, double kib) => totals[kind] = totals.GetValueOrDefault(kind) + kib / 1024;
        // Anonymous mappings in address order, grouped into runs that touch each other.
        var anonymous = new List<(ulong Start, ulong End, double Rss)>();
        (ulong Start, ulong End, string Name)? mapping = null;
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            // A header line opens a mapping and the detail lines below it belong to that mapping
            // until the next header, hence the variable kept across iterations.
            var head = Header().Match(line);
            if (head.Success)
            {
                var name = head.Groups[4].Value.Trim();
                mapping = (ulong.Parse(head.Groups[1].Value, NumberStyles.HexNumber), ulong.Parse(head.Groups[2].Value, NumberStyles.HexNumber), name);
                continue;
            }
            if (mapping is not { } m || !line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            // A line such as "Rss:      2048 kB" splits into "Rss:", "2048" and "kB"; element 1 is
            // the figure, which Add turns into 2 MiB.
            var kib = double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            Add("total", kib);
            if (m.Name.Length == 0)
            {
                // Held back because the kind depends on the length of the whole run, known only
                // once its neighbours have been read.
                anonymous.Add((m.Start, m.End, kib));
                continue;
            }
            var file = Path.GetFileName(m.Name);
            // With no match, FirstOrDefault yields a default tuple whose Kind is null, which leads
            // to the executable check and then to Other.
            var kind = Kinds.FirstOrDefault(k => k.Holds(file)).Kind;
            if (kind is null && file == executable) kind = Executable;
            Add(kind ?? Other, kib);
        }
        // Merges neighbours before measuring, since one reserved range shows up as several
        // mappings where its protection differs. Mappings 1000-3000 and 3000-4000 (hex) become one
        // run spanning 3000; a gap or a named mapping between them would end the run.
        for (var i = 0; i < anonymous.Count;)
        {
            var j = i;
            double rss = anonymous[i].Rss;
            while (j + 1 < anonymous.Count && anonymous[j + 1].Start == anonymous[j].End) rss += anonymous[++j].Rss;
            var span = anonymous[j].End - anonymous[i].Start;
            // The test uses address span, not resident size: 16UL << 30 is 17,179,869,184 bytes,
            // so a huge reservation with only 40 MiB resident still counts as managed heap, and
            // adds just those 40.
            Add(span >= 16UL << 30 ? ManagedHeap : OtherAnonymous, rss);
            i = j + 1;
        }
        return totals;
    }

    /// <summary>
    /// A kind absent from a run counts as 0 there. For an even number of runs this takes the upper
    /// middle value (the third smallest of four), and it needs at least one run.
    /// </summary>
    private static double Median(List<Dictionary<string, double>> runs, string kind)
    {
        var values = runs.Select(r => r.GetValueOrDefault(kind)).Order().ToArray();
        return values[values.Length / 2];
    }

    /// <summary>
    /// Matches "start-end perms offset dev inode path" with lower-case hex addresses. Group 4 is
    /// the path, empty for an anonymous mapping; detail lines such as "Rss:" fail at the first
    /// character.
    /// </summary>
    [GeneratedRegex(@"^([0-9a-f]+)-([0-9a-f]+) (\S+) \S+ \S+ \S+\s*(.*)$")]
    private static partial Regex Header();
}
