/*
 * Guards the direction of the project dependencies in three ways. One test reads the references in
 * the built assemblies, one reads the package graph that restore wrote for the app, and one builds
 * the app with an extra source file that names the backend and expects that build to fail. The
 * last two work on the repository itself, located by walking up from the test's folder, and need
 * the app to have been restored beforehand.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;

namespace Quillbloom.Tests.Layers;

/// <summary>
/// The arrows between the projects point one way: the app and the window backend see the
/// engine, only the executable sees both, and the engine sees nothing of ours.
/// </summary>
public class LayerTests
{
    /// <summary>
    /// Serves both as assembly names and as package names, and holds our own window backend beside
    /// the libraries.
    /// </summary>
    private static readonly string[] BackendAssemblies = ["Raylib-cs", "SkiaSharp", "SkiaSharp.HarfBuzz", "HarfBuzzSharp", "Quillbloom.Platform.Raylib"];

    /// <summary>
    /// Each row is an assembly and what it must not reference. The window backend may use the
    /// libraries and the engine, so only the app and the executable are barred to it.
    /// </summary>
    public static TheoryData<string, string[]> Forbidden => new()
    {
        { "Quillbloom", [.. BackendAssemblies, "Quillbloom.Desktop"] },
        { "Quillbloom.Platform", [.. BackendAssemblies, "Quillbloom", "Quillbloom.Desktop"] },
        { "Quillbloom.Platform.Raylib", ["Quillbloom", "Quillbloom.Desktop"] },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void AnAssemblyReferencesNothingAcrossItsLayer(string assembly, string[] forbidden)
    {
        // Lists direct references only, and the compiler records just those the code uses. A
        // package that is available but unused does not show here, which is why the package graph
        // is checked separately.
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.Empty(references.Intersect(forbidden));
    }

    [Fact]
    public void NoBackendPackageFlowsIntoTheApp()
    {
        using var assets = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(RepositoryRoot(), "src", "Quillbloom", "obj", "project.assets.json")));
        // Below each target framework the keys have the form Name/Version, transitive packages
        // included; the part before the slash is the name. Package names ignore case, hence the
        // comparer.
        var reachable = assets.RootElement.GetProperty("targets").EnumerateObject()
            .SelectMany(target => target.Value.EnumerateObject().Select(entry => entry.Name.Split('/')[0]))
            .ToHashSet(StringComparer.OrdinalIgnoreCase);
        // Proves that the graph was really read: an empty set would pass the next check as well.
        Assert.Contains("Quillbloom.Platform", reachable);
        Assert.Empty(reachable.Intersect(BackendAssemblies, StringComparer.OrdinalIgnoreCase));
    }

    [Fact]
    public void AppCodeThatNamesTheBackendDoesNotCompile()
    {
        var root = RepositoryRoot();
        // The probe lives outside the repository, so an interrupted run leaves no stray source
        // file in the tree.
        var scratch = Directory.CreateTempSubdirectory("qb-layers-");
        try
        {
            var probe = Path.Combine(scratch.FullName, "Probe.cs");
            File.WriteAllText(probe, """
                namespace Quillbloom.Probe;

                internal static class Probe
                {
                    public static void Open() => Raylib_cs.Raylib.InitWindow(10, 10, "probe");
                    public static object Paint() => new SkiaSharp.SKPaint();
                }
                """);
            // The build skips restore and dependencies and so relies on output that already
            // exists; it must use the configuration this test run was built in.
            var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
            var (exit, output) = Run(root, "build", Path.Combine("src", "Quillbloom", "Quillbloom.csproj"),
                "-c", configuration, "--no-restore", "--no-dependencies", "-nologo", "-nodeReuse:false",
                "-p:LayerProbe=" + probe);

            Assert.NotEqual(0, exit);
            // The build prints its errors again in the closing summary, so repeated lines are
            // dropped.
            var errors = output.Split('\n').Where(l => l.Contains(": error ", StringComparison.Ordinal)).Distinct().ToList();
            // CS0103 and CS0246: the name is unknown, not merely inaccessible.
            Assert.Contains(errors, e => e.Contains("error CS0103", StringComparison.Ordinal) && e.Contains("'Raylib_cs'", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains("error CS0246", StringComparison.Ordinal) && e.Contains("'SkiaSharp'", StringComparison.Ordinal));
            // Nothing else failed: the probe was compiled with the app's own references.
            Assert.All(errors, e => Assert.Contains("Probe.cs", e));
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Runs the dotnet host that started the tests if its path is set, otherwise the one on the
    /// PATH, and returns the exit code with standard output followed by standard error.
    /// </summary>
    private static (int Exit, string Output) Run(string folder, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", args)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        info.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(info)!;
        // Both pipes are drained at the same time. Reading one to its end first could block for
        // good once the child fills the other.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // The build starts child processes, so the whole tree is ended and not just the
            // command.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the probe build did not finish within three minutes");
        }
        return (process.ExitCode, stdout + stderr.Result);
    }

    /// <summary>The folder holding Quillbloom.sln, found upwards from the test's own folder.</summary>
    private static string RepositoryRoot()
    {
        // The parent of a drive's root is null, which ends the search and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillbloom.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("no Quillbloom.sln above " + AppContext.BaseDirectory);
    }
}
