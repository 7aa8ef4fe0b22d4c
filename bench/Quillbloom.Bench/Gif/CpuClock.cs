using System.Runtime.InteropServices;

namespace Quillbloom.Bench.Gif;

/// <summary>CPU time used by this process (all its threads) and by the child processes it has waited for.</summary>
public static partial class CpuClock
{
    private const int Self = 0;
    private const int Children = -1;
    private const int Thread = 1;

    /// <summary>User plus system time of every thread of this process so far.</summary>
    public static TimeSpan Process() => Read(Self);

    /// <summary>User plus system time of the calling thread so far (on Linux; elsewhere the whole process's).</summary>
    public static TimeSpan CallingThread() => Read(Thread);

    /// <summary>User plus system time of every child process this process has waited for so far.</summary>
    public static TimeSpan WaitedChildren() => Read(Children);

    private static TimeSpan Read(int who)
    {
        if (!OperatingSystem.IsLinux()) return System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        if (GetResourceUsage(who, out var usage) != 0) throw new InvalidOperationException("getrusage failed");
        var micros = (usage.UserSeconds + usage.SystemSeconds) * 1_000_000 + usage.UserMicros + usage.SystemMicros;
        return TimeSpan.FromTicks(micros * 10);
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetResourceUsage(int who, out Usage usage);

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRss, SharedRss, DataRss, StackRss, MinorFaults, MajorFaults, Swaps, BlockIn, BlockOut, MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }
}
