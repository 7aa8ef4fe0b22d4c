namespace Quillbloom.Tests.Window;

/// <summary>The particle items drawn over the portrait in a real window.</summary>
public class ParticlesWindowTests
{
    [WindowFact]
    public void ParticlesAreDrawnOverThePortraitAndMove()
    {
        using var run = AppRun.Start("frames 3\nwait 1\nshot {dir}/a.png\nwait 0.5\nshot {dir}/b.png\nquit", "--demo", "particles");
        Assert.Equal(0, run.ExitCode);
        var a = run.Shot("a.png");
        var b = run.Shot("b.png");
        // Above the hair (which drifts with the face) there is only the backdrop and the particles.
        var backdrop = a.At(270, 20);
        var changed = 0;
        var marked = 0;
        for (var y = 0; y < 130; y += 2)
        {
            for (var x = 0; x < 540; x += 2)
            {
                if (!a.Is(x, y, b.At(x, y), 12)) changed++;
                if (!a.Is(x, y, ((byte)219, (byte)224, (byte)237), 10)) marked++;
            }
        }
        Assert.True(changed > 50, $"only {changed} sampled pixels moved in half a second");
        Assert.True(marked > 100, $"only {marked} sampled pixels differ from the backdrop {backdrop}");
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));
    }
}
