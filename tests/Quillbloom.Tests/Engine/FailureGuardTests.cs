/*
 * Checks how the engine contains exceptions thrown by components. Faulty throws in one chosen
 * lifecycle call while a Recorder on a sibling node notes what it still receives. Within a running
 * host the failure becomes a logged warning, but on a node that belongs to no scene it reaches the
 * caller of Destroy.
 */
using Quillbloom.Platform.Scene;

namespace Quillbloom.Tests.Engine;

/// <summary>A component that throws from one lifecycle call cannot stop the frame, the other components or the other calls.</summary>
public class FailureGuardTests
{
    private sealed class Faulty : Component
    {
        /// <summary>
        /// Must equal the name of an overridden method; the empty default matches none, so nothing
        /// is thrown.
        /// </summary>
        public string FailIn = "";

        private void Fail(string call)
        {
            if (call == FailIn) throw new InvalidOperationException("boom in " + call);
        }

        protected internal override void Start() => Fail(nameof(Start));
        protected internal override void Update() => Fail(nameof(Update));
        protected internal override void OnDestroy() => Fail(nameof(OnDestroy));
        protected internal override void OnApplicationPause(bool paused) => Fail(nameof(OnApplicationPause));
        protected internal override void OnApplicationQuit() => Fail(nameof(OnApplicationQuit));
    }

    [Theory]
    [InlineData("Start", "failed")]
    [InlineData("Update", "failed")]
    [InlineData("OnDestroy", "failed while being destroyed")]
    [InlineData("OnApplicationPause", "failed")]
    [InlineData("OnApplicationQuit", "failed")]
    public void AFailingCallIsLoggedWithItsComponentAndEveryOtherComponentCarriesOn(string call, string said)
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        f.Root.CreateChild("bad").AddComponent(new Faulty { FailIn = call });
        var good = f.Root.CreateChild("good");
        good.AddComponent(new Recorder { Journal = journal, Label = "good" });

        f.Host.Step(2);
        f.Engine.NotifyPause(true);
        f.Engine.NotifyQuit();
        // Destruction waits for the next Step, in which Update still runs once before OnDisable
        // and OnDestroy. That makes three updates in the journal.
        f.Root.Destroy();
        f.Host.Step();

        // Update fails again in each of the three frames; every other call runs once.
        var warnings = f.Host.LogLines.Where(l => l.StartsWith("warning: ")).ToList();
        Assert.Equal(call == "Update" ? 3 : 1, warnings.Count);
        // The warning names the component type and the node's path, then the exception, so the
        // source can be found from the log alone.
        Assert.All(warnings, w => Assert.StartsWith($"warning: Faulty on 'root/bad' {said}: System.InvalidOperationException: boom in {call}", w));
        // Pause and quit leave no entries because Recorder does not override those calls.
        Assert.Equal(["good:Awake", "good:OnEnable", "good:Start", "good:Update", "good:Update", "good:Update", "good:OnDisable", "good:OnDestroy"], journal);
        Assert.True(good.IsDestroyed);
    }

    [Fact]
    public void DestroyingADetachedNodeHandsTheFailureToTheCallerAndStillRemovesTheComponent()
    {
        var node = new Node("detached");
        node.AddComponent(new Faulty { FailIn = "OnDestroy" });

        // Without a host to log it, the exception surfaces here directly, yet the component must
        // be gone afterwards.
        var thrown = Assert.Throws<InvalidOperationException>(node.Destroy);

        Assert.Equal("boom in OnDestroy", thrown.Message);
        Assert.Empty(node.Components);
    }
}
