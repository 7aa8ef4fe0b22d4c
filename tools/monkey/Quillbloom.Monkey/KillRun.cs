namespace Quillbloom.Monkey;

/// <summary>The kill mode (to come).</summary>
public sealed class KillRun(RunOptions options, int rounds)
{
    public int Run() => throw new NotImplementedException($"{options.Seed} {rounds}");
}
