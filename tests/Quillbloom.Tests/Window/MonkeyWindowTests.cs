/*
 * Runs the monkey program as a child process with a fixed seed and judges it by its exit code and
 * the summary it prints. One test asks for random steps and checks how many features they reached,
 * the other asks for kills and checks what was lost or left over. Each uses a fresh folder and
 * removes it afterwards.
 */
using Quillbloom.Tests.Processes;

namespace Quillbloom.Tests.Window;

/// <summary>
/// The monkey tester on a fixed seed: a short run of random actions over every feature with its
/// checks after each step, and a few kills at random moments with the checks of each restart.
/// </summary>
public sealed class MonkeyWindowTests
{
    [WindowFact]
    public void AShortRandomRunOverEveryFeatureFindsNoFault()
    {
        // The folder is only named here, not created, so the cleanup has to check that it exists.
        var folder = Path.Combine(Path.GetTempPath(), "qb-monkey-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = ChildProcess.RunDll("Quillbloom.Monkey.dll", ["--seed", "22", "--steps", "2500", "--minutes", "3", "--folder", folder],
                timeout: TimeSpan.FromMinutes(8));
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains("no fault", run.Output);
            // Takes the number after the prefix, so "features reached: 64" gives 64. A missing
            // line or a malformed number throws and fails the test.
            var reached = int.Parse(run.Output.Split('\n').First(l => l.StartsWith("features reached: ", StringComparison.Ordinal))["features reached: ".Length..]);
            Assert.True(reached >= 60, $"only {reached} features reached\n{run.Output}");
            // The closing line break makes the name match to its end, so a longer feature name
            // that starts the same way doesn't pass for it.
            foreach (var feature in new[] { "open the menu", "tab save", "tab camera", "tab random", "colour picker", "mistake: Escape", "mistake: resize" })
                Assert.Contains("  " + feature + "\n", run.Output);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void KilledAtRandomMomentsTheAppLosesNoSavedPortraitAndLeavesNothingBehind()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qb-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = ChildProcess.RunDll("Quillbloom.Monkey.dll", ["--kill", "12", "--seed", "22", "--folder", folder], timeout: TimeSpan.FromMinutes(8));
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains("portraits lost: 0", run.Output);
            Assert.Contains("leftovers after restart: 0", run.Output);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
