using Quillbloom.SlotWriter;
using Quillbloom.Tests.Processes;

namespace Quillbloom.Tests.Storage;

/// <summary>An update killed at any moment leaves the slot with the old portrait or the new one, whole.</summary>
public sealed class SlotUpdateKillTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qb-slot-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void AnUpdateKilledHalfWayNeverLeavesAMixedRecord()
    {
        Directory.CreateDirectory(_folder);
        var result = KillTest.Run(ChildProcess.Beside("Quillbloom.SlotWriter.dll"), _folder, rounds: 6, seed: 17);
        Assert.True(result.Failures.Count == 0, result.ToString());
        Assert.True(result.Kills >= 4, result.ToString());
    }
}
