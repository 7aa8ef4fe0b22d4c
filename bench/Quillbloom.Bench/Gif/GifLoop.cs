namespace Quillbloom.Bench.Gif;

/// <summary>
/// The "gif-loop INPUT RUNS [threads]" mode: encodes one input over and over with our encoder, on
/// the calling thread (or through the worker's threads), and prints each encode's CPU time; a
/// steady load to attach a profiler to.
/// </summary>
public static class GifLoop
{
    public static void Run(string[] args)
    {
        var frames = GifInputs.Load(args[0]);
        var runs = args.Length > 1 ? int.Parse(args[1]) : 10;
        var threaded = args.Length > 2 && args[2] == "threads";
        var path = Path.Combine(Path.GetTempPath(), $"quillbloom-gif-loop-{Environment.ProcessId}.gif");
        try
        {
            for (var i = 0; i < runs; i++)
            {
                var cpu = CpuClock.Process();
                var clock = System.Diagnostics.Stopwatch.StartNew();
                if (threaded) GifContenders.Quillbloom(frames, path);
                else GifContenders.QuillbloomOneThread(frames, path);
                Console.WriteLine($"{clock.Elapsed.TotalMilliseconds:F0} ms wall, {(CpuClock.Process() - cpu).TotalMilliseconds:F0} ms CPU, {new FileInfo(path).Length / 1024.0:F0} KiB, SHA-256 {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)))[..16]}");
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
