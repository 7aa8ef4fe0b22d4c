/*
 * Exercises the node tree and its components on a stepped engine: child order and lookup, cloning,
 * deferred destruction, lifecycle callbacks and scene loading. Most tests build nodes under the
 * root of an EngineFixture and call Host.Step to run whole frames, because destroying a node and
 * loading or unloading a scene finish only when a frame runs. Recorder components write the
 * callbacks they receive into a shared journal, and the tests compare that list to prove the
 * order.
 */
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Engine;

public class SceneGraphTests
{
    [Theory]
    [InlineData(0, "c,a,b")]
    [InlineData(1, "a,c,b")]
    [InlineData(2, "a,b,c")]
    [InlineData(99, "a,b,c")]
    public void SettingTheSiblingIndexReordersAndAnIndexPastTheEndPutsItLast(int index, string expected)
    {
        using var f = new EngineFixture();
        var a = f.Root.CreateChild("a");
        f.Root.CreateChild("b");
        var c = f.Root.CreateChild("c");
        a.SiblingIndex = 0;
        // The children stand as a, b, c at this point, so index 1 moves c between a and b, while
        // 99 is past the end and leaves it last.
        c.SiblingIndex = index;
        Assert.Equal(expected, string.Join(",", f.Root.Children.Select(n => n.Name)));
        // The getter has to give the real position, not the number that was set: after 99 it reads
        // 2.
        Assert.Equal(f.Root.Children.ToList().IndexOf(c), c.SiblingIndex);
    }

    [Fact]
    public void ChildrenAreFoundByNamePathAndPosition()
    {
        using var f = new EngineFixture();
        var face = f.Root.CreateChild("face");
        var eye = face.CreateChild("eye");
        eye.CreateChild("iris");
        Assert.Same(face, f.Root.Find("face"));
        Assert.Same(eye, f.Root.GetChild(0).GetChild(0));
        Assert.Equal("iris", f.Root.Find("face/eye/iris")!.Name);
        Assert.Null(f.Root.Find("face/nose"));
        // Path begins with the root's own name, whereas Find takes a path relative to the node it
        // is called on.
        Assert.Equal("root/face/eye/iris", f.Root.Find("face/eye/iris")!.Path);
    }

    [Fact]
    public void TagLookupSkipsInactiveAndDestroyingNodesAndSearchesEveryLoadedScene()
    {
        using var f = new EngineFixture();
        var hidden = f.Root.CreateChild("hidden");
        hidden.Tag = "Player";
        // The hidden node comes first among the children, so a lookup that ignored the active
        // state would return it instead of the other.
        hidden.SetActive(false);
        var shown = f.Root.CreateChild("shown");
        shown.Tag = "Player";
        Assert.Same(shown, f.Engine.FindWithTag("Player"));
        shown.Destroy();
        // No frame has run since Destroy, so the lookup must already pass over a node that is only
        // marked for removal.
        Assert.Null(f.Engine.FindWithTag("Player"));

        Assert.Null(f.Engine.FindWithTag("Respawn"));
        f.Engine.Scenes.LoadAdditive(1);
        // LoadAdditive only queues the scene; it counts as loaded, and its nodes can be found by
        // tag, after the next frame.
        Assert.False(f.Engine.Scenes.IsLoaded("second"));
        f.Host.Step();
        Assert.True(f.Engine.Scenes.IsLoaded("second"));
        Assert.Equal("second-root", f.Engine.FindWithTag("Respawn")!.Name);
    }

    [Fact]
    public void CloneCopiesTheWholeTreeNamesTheCopyAndRemapsInnerReferences()
    {
        using var f = new EngineFixture();
        var template = f.Root.CreateChild("blush");
        template.Tag = "T";
        template.Rect.SizeDelta = new(120, 40);
        template.Rect.AnchoredPosition = new(5, 6);
        var image = template.AddComponent<Image>();
        image.Color = new(1, 0, 0, 1);
        var child = template.CreateChild("shine");
        child.SetActive(false);
        var pointer = template.AddComponent<PointsAtChild>();
        // One reference points into the cloned tree and one out of it: the copy must swap the
        // first for its own child and keep the second as it is.
        pointer.Target = child;
        pointer.Outside = f.Root;

        var copy = template.Clone();

        Assert.Equal("blush(Clone)", copy.Name);
        Assert.Equal("T", copy.Tag);
        Assert.Same(f.Root, copy.Parent);
        Assert.Equal(new System.Numerics.Vector2(120, 40), copy.Rect.SizeDelta);
        Assert.Equal(new System.Numerics.Vector2(5, 6), copy.Rect.AnchoredPosition);
        Assert.NotSame(image, copy.GetComponent<Image>());
        Assert.Equal(new Quillbloom.Platform.Colour.Color(1, 0, 0, 1), copy.GetComponent<Image>()!.Color);
        var copiedChild = copy.Find("shine")!;
        Assert.NotSame(child, copiedChild);
        Assert.False(copiedChild.ActiveSelf);
        var copiedPointer = copy.GetComponent<PointsAtChild>()!;
        Assert.Same(copiedChild, copiedPointer.Target);
        Assert.Same(f.Root, copiedPointer.Outside);
        // No frame is stepped in this test, so Awake must have run by the time Clone returned.
        Assert.True(copiedPointer.AwakeCalled);
        // The original is untouched.
        Assert.Equal("blush", template.Name);
        Assert.Same(child, pointer.Target);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndTakesTheSubtree()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var parent = f.Root.CreateChild("parent");
        var rec = parent.AddComponent<Recorder>();
        rec.Journal = journal;
        var kid = parent.CreateChild("kid");
        // The killer sits on the root and not on its victim, so it is not destroyed along with it
        // and its flag can be read after the frame.
        var killer = f.Root.AddComponent<DestroysOnUpdate>();
        killer.Victim = parent;

        f.Host.Step();

        Assert.True(parent.IsDestroyed);
        Assert.True(kid.IsDestroyed);
        Assert.Empty(f.Root.Children);
        Assert.True(killer.VictimStillThereAfterDestroyCall);
        // What the recorder wrote before OnDisable is skipped, since it is not the point here;
        // nothing may follow OnDestroy.
        Assert.Equal(["r:OnDisable", "r:OnDestroy"], journal.Skip(journal.IndexOf("r:OnDisable")));
    }

    [Fact]
    public void LifecycleRunsInItsDocumentedOrder()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var node = f.Root.CreateChild("n");
        // The recorder is created by hand so that its journal is in place before AddComponent,
        // which calls Awake and OnEnable at once.
        var rec = new Recorder { Journal = journal };
        node.AddComponent(rec);
        Assert.Equal(["r:Awake", "r:OnEnable"], journal);

        f.Host.Step(2);
        // Start runs once, ahead of the first Update, and not again in the second frame.
        Assert.Equal(["r:Awake", "r:OnEnable", "r:Start", "r:Update", "r:Update"], journal);

        journal.Clear();
        rec.Enabled = false;
        f.Host.Step();
        rec.Enabled = true;
        // The component was enabled again just above, and the node is switched off before a frame
        // runs. That gives an OnEnable and an OnDisable with no Update between them; the only
        // Update comes from the last step, and Start is not repeated.
        node.SetActive(false);
        f.Host.Step();
        node.SetActive(true);
        f.Host.Step();
        Assert.Equal(["r:OnDisable", "r:OnEnable", "r:OnDisable", "r:OnEnable", "r:Update"], journal);

        journal.Clear();
        node.Destroy();
        f.Host.Step();
        // A node marked for destruction still gets its Update in the frame that removes it.
        Assert.Equal(["r:Update", "r:OnDisable", "r:OnDestroy"], journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesComponentsBelowIt()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var parent = f.Root.CreateChild("p");
        var child = parent.CreateChild("c");
        child.AddComponent(new Recorder { Journal = journal, Label = "c" });
        f.Host.Step();
        // Dropping the start-up entries leaves room for just the OnDisable; an Update from the
        // child after its parent is switched off would show up as an extra entry.
        journal.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        f.Host.Step();
        Assert.Equal(["c:OnDisable"], journal);
    }

    [Fact]
    public void SceneUnloadHappensAtTheEndOfTheFrame()
    {
        using var f = new EngineFixture();
        var second = f.Engine.Scenes.LoadAdditive("second");
        f.Host.Step();
        var root = second!.Roots[0];
        f.Engine.Scenes.UnloadAsync("second");
        // The scene stops counting as loaded at the request itself, while its nodes live on until
        // the next frame ends.
        Assert.False(f.Engine.Scenes.IsLoaded("second"));
        Assert.False(root.IsDestroyed);
        f.Host.Step();
        Assert.True(root.IsDestroyed);
        Assert.DoesNotContain(second, f.Engine.Scenes.Loaded);
    }

    [Fact]
    public void AFaultySceneBuilderIsLoggedAndKeepsWhatItBuilt()
    {
        using var host = new Quillbloom.Platform.Testing.HeadlessHost(new Quillbloom.Platform.Testing.HeadlessHostOptions
        {
            Canvas = QuillbloomApp.Canvas,
            RegisterScenes = s => s.Register(3, "broken", scene =>
            {
                scene.CreateRoot("made");
                // Thrown after one root exists, so the test can see that the half-built scene
                // stays loaded with that root and that the error reaches the log without stopping
                // the host.
                throw new InvalidOperationException("no sprite");
            }),
        });
        host.Engine.Scenes.LoadAdditive("broken");
        host.Step(2);
        Assert.True(host.Engine.Scenes.IsLoaded("broken"));
        Assert.Equal("made", host.Engine.Scenes.RootNodes("broken")[0].Name);
        Assert.Contains(host.LogLines, l => l.StartsWith("warning: Building scene 3 'broken' failed"));
    }

    private sealed class PointsAtChild : Component
    {
        public Node? Target { get; set; }
        public Node? Outside { get; set; }
        public bool AwakeCalled { get; private set; }
        protected internal override void Awake() => AwakeCalled = true;
    }

    private sealed class DestroysOnUpdate : Component
    {
        public Node? Victim { get; set; }
        public bool VictimStillThereAfterDestroyCall { get; private set; }
        protected internal override void Update()
        {
            // A victim that is already marked is left alone, so the flag keeps the value read
            // right after the Destroy call.
            if (Victim == null || Victim.IsDestroying) return;
            Victim.Destroy();
            // Read within the same Update as the call, when the victim must still have its parent
            // and not yet count as destroyed.
            VictimStillThereAfterDestroyCall = !Victim.IsDestroyed && Victim.Parent != null;
        }
    }
}
