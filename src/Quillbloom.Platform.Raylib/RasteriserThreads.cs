using System.Runtime.InteropServices;

namespace Quillbloom.Platform.Raylib;

/// <summary>
/// How many threads Mesa's software rasteriser may use, chosen from the window's size before the
/// GL context exists (the driver reads it once, when the context is made). By default it takes one
/// thread per processor, and on a portrait-sized window most of them only wait for work: with four,
/// the idle portrait costs about a fifth less processor time at 540 x 960 and still draws a
/// 1080 x 1920 frame in under half a frame's time. Larger windows get a thread for each further
/// 540 x 960 of pixels. A value the user set is left alone, and a hardware driver ignores it.
/// </summary>
internal static partial class RasteriserThreads
{
    /// <summary>The variable Mesa's software rasteriser reads.</summary>
    public const string Variable = "LP_NUM_THREADS";

    private const int Fewest = 4;
    private const double PixelsPerThread = 540 * 960;

    /// <summary>The thread count for a window of <paramref name="width"/> x <paramref name="height"/> on <paramref name="processors"/> processors.</summary>
    public static int For(int width, int height, int processors)
    {
        var wanted = (int)Math.Ceiling(Math.Max(1L, (long)width * height) / PixelsPerThread);
        return Math.Clamp(wanted, Math.Min(Fewest, processors), Math.Max(1, processors));
    }

    /// <summary>
    /// The value to give <see cref="Variable"/> before a window of this size opens, or none when the
    /// user already chose one (an empty value counts as not chosen).
    /// </summary>
    public static string? ValueFor(int width, int height, int processors, Func<string, string?> environment) =>
        string.IsNullOrEmpty(environment(Variable))
            ? For(width, height, processors).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : null;

    /// <summary>Sets the variable in the process's own C environment, which the driver reads (the runtime's copy is not what C code sees).</summary>
    public static void Apply(int width, int height)
    {
        if (ValueFor(width, height, Environment.ProcessorCount, Environment.GetEnvironmentVariable) is not { } value) return;
        try
        {
            SetEnv(Variable, value, 0);
            Environment.SetEnvironmentVariable(Variable, value);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // No C library to set it in: the driver keeps its own default.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
