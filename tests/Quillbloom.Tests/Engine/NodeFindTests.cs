/*
 * Checks that name and path lookups skip nodes awaiting destruction.
 */
namespace Quillbloom.Tests.Engine;

public class NodeFindTests
{
    [Fact]
    public void ANodeWhoseDestroyIsPendingIsNotFoundByNameOrPathButItsReplacementIs()
    {
        using var f = new EngineFixture();
        var holder = f.Root.CreateChild("holder");
        var old = holder.CreateChild("wd");
        old.CreateChild("inner");
        // Only marks the node: it stays undestroyed until the next Step, yet neither it nor a path
        // through it may be found, leaving the name free for a replacement.
        old.Destroy();
        Assert.False(old.IsDestroyed);
        Assert.Null(holder.Find("wd"));
        Assert.Null(f.Root.Find("holder/wd/inner"));
        Assert.Null(f.Root.FindDeep("wd"));

        var replacement = holder.CreateChild("wd");
        Assert.Same(replacement, holder.Find("wd"));
        Assert.Same(replacement, f.Root.FindDeep("wd"));
        f.Host.Step();
        Assert.True(old.IsDestroyed);
        Assert.Same(replacement, holder.Find("wd"));
    }
}
