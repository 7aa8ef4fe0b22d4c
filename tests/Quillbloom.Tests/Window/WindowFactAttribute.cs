namespace Quillbloom.Tests.Window;

/// <summary>A test that opens the real window; skipped where there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!AppRun.HasDisplay) Skip = "no display (run ./test.sh, which starts Xvfb)";
    }
}

/// <summary>A theory that opens the real window; skipped where there is no display to open it on.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!AppRun.HasDisplay) Skip = "no display (run ./test.sh, which starts Xvfb)";
    }
}
