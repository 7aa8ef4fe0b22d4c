/*
 * Runs the settings store against damaged, odd or unreachable files and checks what it keeps, what
 * it reports and what it leaves on disk. xUnit builds a new instance for each test case, so each
 * one gets its own temporary folder, log and list of warnings. A typical case writes
 * `settings.json` by hand, opens a `SettingsStore` over the folder, then checks the values read,
 * the warnings collected and the files now present. The file has to be written before the store is
 * opened, because the constructor does the reading and raises the warnings. Cases that need system
 * call traces or withdrawn rights run the store in a child process instead.
 */
using System.Runtime.Versioning;
using System.Text;
using System.Text.RegularExpressions;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Storage;
using Quillbloom.Tests.Processes;

namespace Quillbloom.Tests.Storage;

/// <summary>The settings store against files it did not write, files it cannot read, and failing disks.</summary>
[SupportedOSPlatform("linux")]
public sealed class SettingsStoreFaultTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qb-store-faults-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by the handler the constructor attaches to `_log`. Tests assert its exact count, so
    /// one extra warning from the store fails them.
    /// </summary>
    private readonly List<string> _warnings = [];
    private readonly Log _log;

    public SettingsStoreFaultTests()
    {
        Directory.CreateDirectory(_folder);
        _log = new Log { ToStandardError = false };
        // Attached before a test opens a store, since the warnings under test are raised while the
        // store is being constructed. Ordinary log lines are ignored.
        _log.LineWritten += (line, warning) => { if (warning) _warnings.Add(line); };
    }

    private string StorePath => Path.Combine(_folder, SettingsStore.FileName);

    public void Dispose()
    {
        if (!Directory.Exists(_folder)) return;
        // Removing entries needs write and execute rights on the folder, so they are granted
        // before the recursive delete. Only the top folder is covered: a test that locks something
        // below it must unlock it itself.
        File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Both arguments go into the JSON unescaped. That lets a caller pass broken entries, or a
    /// version that is not a number, such as `"two"` with its quotes.
    /// </summary>
    private static string Store(string entries, string version = "1") =>
        "{\"format\": \"quillbloom-settings\", \"version\": " + version + ", \"entries\": {" + entries + "}}";

    /// <summary>
    /// One readable entry of each type, placed before the damage so that tests can show the
    /// neighbours survive. 0.25 is exact in binary, so comparing it for equality is sound.
    /// </summary>
    private const string Good = "\"Lang\": {\"type\": \"int\", \"value\": 5}, \"0HE\": {\"type\": \"float\", \"value\": 0.25}, \"SAVE1\": {\"type\": \"string\", \"value\": \"Ada\"}";

    private void AssertGoodEntriesKept(SettingsStore store)
    {
        Assert.Equal(5, store.GetInt("Lang"));
        Assert.Equal(0.25f, store.GetFloat("0HE"));
        Assert.Equal("Ada", store.GetString("SAVE1"));
    }

    /// <summary>
    /// Columns: the case's label, the entry text, and a fragment the warning must contain. The
    /// entries share the key `bad`, which the test looks up. The range cases sit outside their
    /// type: -2147483649 is one below the smallest int, and 1e39 is above the largest float, about
    /// 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string> BadEntries => new()
    {
        { "unknown type", "\"bad\": {\"type\": \"colour\", \"value\": 1}", "type 'colour' is unknown" },
        { "int as text", "\"bad\": {\"type\": \"int\", \"value\": \"one\"}", "not a number" },
        { "int beyond 32 bits", "\"bad\": {\"type\": \"int\", \"value\": 3000000000}", "3000000000 is outside the 32-bit range" },
        { "int below 32 bits", "\"bad\": {\"type\": \"int\", \"value\": -2147483649}", "outside the 32-bit range" },
        { "int with a fraction", "\"bad\": {\"type\": \"int\", \"value\": 1.5}", "1.5 is not a whole number" },
        { "float overflow", "\"bad\": {\"type\": \"float\", \"value\": 1e39}", "1e39 overflows a float" },
        { "float overflow as text", "\"bad\": {\"type\": \"float\", \"value\": \"-1e300\"}", "overflows a float" },
        { "float that is text", "\"bad\": {\"type\": \"float\", \"value\": \"soft\"}", "'soft' is not a number" },
        { "entry not an object", "\"bad\": 7", "not an object" },
        { "no value", "\"bad\": {\"type\": \"int\"}", "no value" },
        { "no type", "\"bad\": {\"value\": 3}", "no type" },
        { "string that is a number", "\"bad\": {\"type\": \"string\", \"value\": 3}", "not a string" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void AnEntryThatDoesNotReadIsDroppedAloneAndTheOriginalIsKeptAside(string because, string bad, string reason)
    {
        var original = Store(Good + ", " + bad);
        File.WriteAllText(StorePath, original);

        var store = new SettingsStore(_folder, _log);

        AssertGoodEntriesKept(store);
        Assert.False(store.HasKey("bad"), because);
        var warning = Assert.Single(_warnings);
        Assert.Contains("'bad'", warning);
        Assert.Contains(reason, warning);
        // `Assert.Single` returns the one match, so this proves there is exactly one copy and also
        // gives its path, which the warning must quote.
        var aside = Assert.Single(Directory.GetFiles(_folder, "settings.json.corrupt-*"));
        Assert.Equal(original, File.ReadAllText(aside));
        Assert.Contains(aside, warning);

        // The next flush writes the entries that read; the store then opens clean.
        Assert.True(store.Flush());
        // Emptied so that the last assertion counts only what the second opening reports.
        _warnings.Clear();
        AssertGoodEntriesKept(new SettingsStore(_folder, _log));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void ManyBadEntriesMakeOneWarningThatNamesThem()
    {
        // The values run from 1e10 to 1e39, so even the smallest is beyond an int's 2147483647 and
        // all 30 entries are dropped. "and 18 more" therefore means that 12 are named.
        var bad = string.Join(", ", Enumerable.Range(0, 30).Select(i => $"\"bad{i}\": {{\"type\": \"int\", \"value\": 1e{i + 10}}}"));
        File.WriteAllText(StorePath, Store(Good + ", " + bad));

        var store = new SettingsStore(_folder, _log);

        AssertGoodEntriesKept(store);
        var warning = Assert.Single(_warnings);
        Assert.Contains("'bad0'", warning);
        Assert.Contains("and 18 more", warning);
    }

    /// <summary>
    /// In the second row `[..^1]` cuts the root's closing brace so that another `entries` object
    /// can follow; the last brace of the added text closes the root again.
    /// </summary>
    public static TheoryData<string, string, string> Duplicates => new()
    {
        { "a key given twice", Store(Good + ", \"Lang\": {\"type\": \"int\", \"value\": 6}"), "'Lang' (given twice" },
        { "two entries objects", Store(Good) [..^1] + ", \"entries\": {\"Lang\": {\"type\": \"int\", \"value\": 6}}}", "2 entries objects" },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void ADuplicateKeepsTheLastValueWithAWarningAndTheOriginalAside(string because, string content, string named)
    {
        File.WriteAllText(StorePath, content);

        var store = new SettingsStore(_folder, _log);

        Assert.Equal(6, store.GetInt("Lang"));
        // In the case with two `entries` objects this name stands only in the first one, so the
        // objects are merged key by key and the later one does not replace the earlier.
        Assert.Equal("Ada", store.GetString("SAVE1"));
        Assert.Contains(named, Assert.Single(_warnings));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder, "settings.json.corrupt-*"))));
        Assert.False(store.IsReadOnly, because);
    }

    [Fact]
    public void AByteOrderMarkIsNotCorruption()
    {
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Store(Good))]);

        var store = new SettingsStore(_folder, _log);

        AssertGoodEntriesKept(store);
        Assert.Empty(_warnings);
        Assert.Empty(Directory.GetFiles(_folder, "settings.json.corrupt-*"));
    }

    /// <summary>
    /// JSON has no number form for NaN or the infinities, so they are held as text and must be told
    /// apart from text that overflows, such as "-1e300". The largest finite float must not count as
    /// an overflow either.
    /// </summary>
    [Fact]
    public void NonFiniteFloatsTheAppStoredReadBackAsTheyWere()
    {
        File.WriteAllText(StorePath, Store("\"n\": {\"type\": \"float\", \"value\": \"NaN\"}, \"p\": {\"type\": \"float\", \"value\": \"Infinity\"}, " +
                                           "\"m\": {\"type\": \"float\", \"value\": \"-Infinity\"}, \"max\": {\"type\": \"float\", \"value\": 3.4028235E+38}"));

        var store = new SettingsStore(_folder, _log);

        Assert.True(float.IsNaN(store.GetFloat("n")));
        Assert.Equal(float.PositiveInfinity, store.GetFloat("p"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("m"));
        Assert.Equal(float.MaxValue, store.GetFloat("max"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void AFileThatBreaksOffKeepsTheEntriesBeforeTheBreak()
    {
        var whole = Store(Good + ", \"later\": {\"type\": \"int\", \"value\": 1}");
        File.WriteAllText(StorePath, whole[..(whole.IndexOf("\"later\"", StringComparison.Ordinal) + 20)]);

        var store = new SettingsStore(_folder, _log);

        AssertGoodEntriesKept(store);
        Assert.False(store.HasKey("later"));
        Assert.Contains("breaks off at line 1", Assert.Single(_warnings));
        Assert.Single(Directory.GetFiles(_folder, "settings.json.corrupt-*"));
    }

    [Theory]
    [InlineData("2")]
    [InlineData("17")]
    [InlineData("\"two\"")]
    public void AFileOfANewerVersionIsOpenedReadOnly(string version)
    {
        var content = Store(Good + ", \"future\": {\"type\": \"colour\", \"value\": [1, 2]}", version);
        File.WriteAllText(StorePath, content);

        var store = new SettingsStore(_folder, _log);

        AssertGoodEntriesKept(store);
        Assert.True(store.IsReadOnly);
        // One warning in total: the entry of unknown type in a newer file is not reported
        // separately.
        Assert.Contains("newer", Assert.Single(_warnings));
        store.SetInt("Lang", 2);
        Assert.False(store.Flush());
        Assert.False(store.Flush());
        // One warning came from opening, so the two refused flushes add only one between them.
        Assert.Equal(2, _warnings.Count);
        Assert.Equal(content, File.ReadAllText(StorePath));
        // The store is the only file left, so neither a copy set aside nor a temporary was made.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void AHugeFileIsMovedAsideWholeInsteadOfBeingReplaced()
    {
        // 3 GiB, or 3221225472 bytes, is more than an int can count, hence the `L`. Setting the
        // length writes no data, so a file system with sparse files needs hardly any space for it.
        const long size = 3L << 30;
        using (var f = new FileStream(StorePath, FileMode.CreateNew)) f.SetLength(size);

        var store = new SettingsStore(_folder, _log);
        store.SetInt("Lang", 2);

        Assert.True(store.Flush());
        Assert.Equal(size, new FileInfo(Assert.Single(Directory.GetFiles(_folder, "settings.json.corrupt-*"))).Length);
        Assert.Equal(2, new SettingsStore(_folder).GetInt("Lang"));
        Assert.Contains("moved to", Assert.Single(_warnings));
    }

    [Fact]
    public void AFifoInPlaceOfTheStoreIsLeftAloneWithoutWaitingForIt()
    {
        Assert.Equal(0, ChildProcess.Run("mkfifo", [StorePath]).ExitCode);

        SettingsStore? store = null;
        // Opening a FIFO for reading blocks until a writer appears, so the store is opened on
        // another thread and waited for with a limit. As a background thread it cannot keep the
        // test process alive if it hangs.
        var opening = new Thread(() => store = new SettingsStore(_folder, _log)) { IsBackground = true };
        opening.Start();
        var finished = opening.Join(TimeSpan.FromSeconds(20));
        if (!finished) using (File.OpenWrite(StorePath)) { } // let the stuck reader go before failing

        Assert.True(finished, "opening the store waited on the FIFO");
        Assert.NotNull(store);
        Assert.True(store.IsReadOnly);
        Assert.Contains("not a regular file", Assert.Single(_warnings));
        store.SetInt("Lang", 1);
        Assert.False(store.Flush());
        // `test -p` exits with 0 only if the path is still a FIFO, so a store that had replaced it
        // with a regular file would fail here.
        Assert.Equal(0, ChildProcess.Run("test", ["-p", StorePath]).ExitCode);
    }

    [Fact]
    public void AFolderInPlaceOfTheStoreIsLeftAlone()
    {
        Directory.CreateDirectory(StorePath);

        var store = new SettingsStore(_folder, _log);

        Assert.True(store.IsReadOnly);
        Assert.Contains("folder", Assert.Single(_warnings));
    }

    /// <summary>
    /// The store is opened while the folder is still empty, so it is writable and the failure comes
    /// from the flush itself. Five rounds give five warnings: these failures are reported each
    /// time, unlike refused flushes of a read-only store.
    /// </summary>
    [Fact]
    public void AFailedFlushRemovesItsTemporaryFile()
    {
        var store = new SettingsStore(_folder, _log);
        // A folder where the store should be makes the final rename fail after the temporary is written.
        Directory.CreateDirectory(Path.Combine(StorePath, "in the way"));

        for (var i = 0; i < 5; i++)
        {
            store.SetInt("round", i);
            Assert.False(store.Flush());
        }

        Assert.Equal(5, _warnings.Count);
        // `GetFiles` does not list folders, so the blocking folder is not counted but a leftover
        // temporary would be.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    /// <summary>
    /// A rename is sure to survive a power cut only once the folder holding it is synced, which
    /// cannot be seen from the files. The test therefore reads the writer's system calls from
    /// `strace`; `-f` includes the runtime's other threads.
    /// </summary>
    [Fact]
    public void AFlushSyncsTheFolderAfterTheRename()
    {
        var trace = Path.Combine(_folder, "trace.txt");
        var data = Path.Combine(_folder, "data");
        var run = ChildProcess.Run("strace", ["-f", "-qq", "-e", "trace=openat,rename,renameat,renameat2,fsync,fdatasync", "-o", trace,
            ChildProcess.Dotnet, ChildProcess.Beside("Quillbloom.StoreWriter.dll"), "--once", data]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("flushed True", run.Output);

        var lines = File.ReadAllLines(trace);
        // "= 0" picks a rename that succeeded. Its index is the starting point for the later
        // searches, because a sync made before it would not cover the new name.
        var rename = Array.FindIndex(lines, l => l.Contains("rename") && l.Contains("settings.json.tmp-") && l.Contains("= 0"));
        Assert.True(rename >= 0, "no rename of the temporary file in the trace");
        // The folder is opened after the rename and that descriptor is synced.
        var opened = lines.Skip(rename + 1).Select(l => Regex.Match(l, "openat\\(AT_FDCWD, \"" + data + "\", O_RDONLY[^)]*\\) = (\\d+)"))
            .FirstOrDefault(m => m.Success);
        Assert.True(opened != null, "the folder was not opened after the rename");
        // Ties the sync to the folder by descriptor: if the open returned 57, a later `fsync(57)`
        // must have returned 0.
        Assert.Contains(lines.Skip(rename + 1), l => Regex.IsMatch(l, $"fsync\\({opened.Groups[1].Value}\\)\\s+= 0"));
    }

    public static TheoryData<string, string, bool, string> PermissionCases => new()
    {
        // what, the file's content, whether the file (else its folder) loses its rights, what the warning says
        { "an unreadable store", Store(Good), true, "could not be read" },
        { "a corrupt store in a folder that cannot be written", "{ not json", false, "nor moved aside" },
        { "a store with a bad entry in a folder that cannot be written", Store(Good + ", \"bad\": 7"), false, "could not be copied aside" },
    };

    /// <summary>
    /// The store runs in an unprivileged child because root is not held back by permission bits,
    /// and a test run as root would see no error.
    /// </summary>
    [Theory]
    [MemberData(nameof(PermissionCases))]
    public void PermissionErrorsLeaveTheStoreAloneAndTheProcessRunning(string what, string content, bool lockFile, string warning)
    {
        var folder = Path.Combine(_folder, "data");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, SettingsStore.FileName);
        File.WriteAllText(file, content);
        // With read and execute but no write, the folder can be listed and its file opened, but
        // nothing in it can be created, renamed or removed.
        if (lockFile) File.SetUnixFileMode(file, UnixFileMode.None);
        else File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var run = ChildProcess.RunDllUnprivileged("Quillbloom.StoreWriter.dll", ["--once", folder]);

        // Rights are given back before the first assertion, so the content can be read below and
        // `Dispose` can delete the folder even when the test fails.
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.True(run.ExitCode == 0, $"{what}: {run}");
        Assert.Contains("flushed False, read-only True", run.Output);
        Assert.Contains(warning, run.Error);
        Assert.Equal(content, File.ReadAllText(file));
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }
}
