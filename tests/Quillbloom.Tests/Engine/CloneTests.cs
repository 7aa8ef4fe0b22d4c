/*
 * Clones node trees and checks where each field of the copied components ends up: a reference to
 * something inside the cloned tree must lead into the copy, a reference out of it must stay, and
 * collections must be separate objects. MakeTemplate builds the panel that the tests of Card
 * share, and each of them compares a clone's Card with the template's or with the nodes found
 * under the copy. Parts does the same for plain objects hung on a node through Attached. Unnamed
 * and the ClonePlan tests cover collections of value types, which a component has to name through
 * ClonedCollections.
 */
using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Engine;

public class CloneTests
{
    /// <summary>A card of a panel: what a scene builder wires between a template's nodes.</summary>
    private sealed class Card : Component
    {
        public Label? Title;
        public List<Node> Slots = new();
        public Image[] Icons = [];
        public Node? Outside;
        public Card? Nested;
        public RectTransform? Frame;
        public Node? Self;
        public List<int> Scores = new();
        public string[] Tags = [];
        public Dictionary<string, Image> ByName = new();
        public List<(Node Node, float Weight)> Weighted = new();
        public CallbackList OnPick = new();
        public Action? Step;
        /// <summary>
        /// The lambda captures nothing, so there is no card behind it to redirect and a clone is
        /// expected to hold the same delegate. Step, bound to one card, is the opposite case.
        /// </summary>
        public Func<int, int> Double = n => n * 2;
        public Sprite? Picture;
        public Sequence? Running;
        public int Counter;

        public event Action? Picked;

        // Copied by name, as every component's collections of value types are (the check below).
        static Card()
        {
            // Scores and Weighted need naming because their elements are value types, a tuple
            // included. Slots and ByName hold only reference types and are left out.
            ClonedCollections.List<int>();
            ClonedCollections.List<(Node Node, float Weight)>();
        }

        public void Count() => Counter++;

        /// <summary>
        /// Code outside Card can only add or remove handlers of an event, so the count has to be
        /// taken in here. An event without handlers is null and counts as 0.
        /// </summary>
        public int PickedHandlers => Picked?.GetInvocationList().Length ?? 0;
    }

    /// <summary>
    /// A panel template: a card whose title, slots, icons, frame and dictionary point at its own
    /// children, one field at a node outside it, and a nested row template with a card of its own.
    /// </summary>
    private static (Node Template, Card Card, Node Outside) MakeTemplate(EngineFixture f)
    {
        // A sibling of the panel, not a child, so a clone of the panel must keep pointing at this
        // very node.
        var outside = f.Root.CreateChild("elsewhere");
        var template = f.Root.CreateChild("panel");
        template.AddComponent<Image>();
        var title = template.CreateChild("title").AddComponent<Label>();
        title.Text = "title";
        var slots = new List<Node>();
        var icons = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            var slot = template.CreateChild("slot" + i);
            slots.Add(slot);
            // The icons sit two levels below the panel, so redirecting only references to direct
            // children would not be enough.
            icons.Add(slot.CreateChild("icon").AddComponent<Image>());
        }
        var row = template.CreateChild("row");
        var rowTitle = row.CreateChild("caption").AddComponent<Label>();
        rowTitle.Text = "row";
        var rowCard = row.AddComponent<Card>();
        rowCard.Title = rowTitle;
        rowCard.Slots = [rowTitle.Node];
        // Outside the row but inside the panel: cloning the panel redirects this reference, while
        // cloning the row alone leaves it.
        rowCard.Outside = template;

        var card = template.AddComponent<Card>();
        card.Title = title;
        card.Slots = slots;
        card.Icons = [.. icons];
        card.Outside = outside;
        card.Nested = rowCard;
        card.Frame = slots[1].Rect;
        card.Self = template;
        card.Scores = [1, 2, 3];
        card.Tags = ["a", "b"];
        // The comparer is part of what must be copied: a clone finds "FIRST" under the key "first"
        // only if it still ignores case.
        card.ByName = new Dictionary<string, Image>(StringComparer.OrdinalIgnoreCase) { ["first"] = icons[0] };
        // One node inside the panel and one outside it, both held in structs, so the copier has to
        // look into each element and decide for each node separately.
        card.Weighted = [(slots[2], 0.5f), (outside, 1f)];
        card.OnPick.Add(() => { });
        card.Picked += () => { };
        card.Step = card.Count;
        card.Picture = new Sprite("dot", new Texture(2, 2));
        // The sequence has no end, so it is still running when a test asks whether cloning
        // disturbed it.
        card.Running = card.StartSequence(Forever());
        return (template, card, outside);
    }

    private static IEnumerator<object?> Forever()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Climbs the parents from the node until it meets the root or runs out. The root counts as
    /// within itself, and null is within nothing.
    /// </summary>
    private static bool IsWithin(Node? node, Node root)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n == root) return true;
        }
        return false;
    }

    [Fact]
    public void EveryReferenceIntoTheTemplatePointsIntoTheCopyAndReferencesOutsideStay()
    {
        using var f = new EngineFixture();
        var (template, card, outside) = MakeTemplate(f);

        var copy = template.Clone();
        var c = copy.GetComponent<Card>()!;

        Assert.Same(copy.Find("title")!.GetComponent<Label>(), c.Title);
        // The template's slots have the same names, so this shows only the number and order. The
        // parent check after it shows that they are the copy's slots.
        Assert.Equal(["slot0", "slot1", "slot2"], c.Slots.Select(s => s.Name));
        Assert.All(c.Slots, s => Assert.Same(copy, s.Parent));
        Assert.NotSame(card.Slots, c.Slots);
        Assert.All(c.Icons, i => Assert.True(IsWithin(i.Node, copy)));
        Assert.NotSame(card.Icons, c.Icons);
        Assert.Same(copy.Find("slot1")!.Rect, c.Frame);
        Assert.Same(copy, c.Self);
        Assert.Same(outside, c.Outside);
        Assert.Same(copy.Find("slot0/icon")!.GetComponent<Image>(), c.ByName["FIRST"]);
        Assert.Same(copy.Find("slot2"), c.Weighted[0].Node);
        Assert.Same(outside, c.Weighted[1].Node);

        // The nested template's own references point into its own copy, including back up to the panel's copy.
        var row = copy.Find("row")!;
        Assert.Same(row.GetComponent<Card>(), c.Nested);
        Assert.Same(row.Find("caption")!.GetComponent<Label>(), c.Nested!.Title);
        Assert.Same(row.Find("caption"), Assert.Single(c.Nested.Slots));
        Assert.Same(copy, c.Nested.Outside);

        // The template still points at its own nodes.
        Assert.Same(template.Find("title")!.GetComponent<Label>(), card.Title);
        Assert.Same(template, card.Nested!.Outside);
    }

    /// <summary>
    /// Both clones get the same edits, one after the other, through every kind of field. Anything
    /// still shared would then show in the template or in the other clone.
    /// </summary>
    [Fact]
    public void WritingThroughEitherOfTwoClonesChangesNeitherTheTemplateNorTheOtherClone()
    {
        using var f = new EngineFixture();
        var (template, card, _) = MakeTemplate(f);
        var first = template.Clone().GetComponent<Card>()!;
        var second = template.Clone().GetComponent<Card>()!;

        foreach (var (c, name) in new[] { (first, "first"), (second, "second") })
        {
            c.Title!.Text = name;
            c.Slots[0].Name = name;
            c.Slots.Add(c.Node.CreateChild(name + " extra"));
            c.Icons[1].Color = Color.Red;
            // Writes to the array itself, where the line before writes to an icon in it. With a
            // shared array, the template's first and last icons would become the same object.
            c.Icons[2] = c.Icons[0];
            c.Frame!.SizeDelta = new(7, 7);
            c.Scores.Add(4);
            c.Tags[0] = name;
            c.ByName["second"] = c.Icons[1];
            c.Weighted.RemoveAt(0);
            c.Nested!.Title!.Text = name + " row";
            c.Nested.Slots.Clear();
        }

        foreach (var (c, name) in new[] { (card, "title"), (second, "second") })
        {
            Assert.Equal(name, c.Title!.Text);
            Assert.Equal(name == "title" ? "row" : "second row", c.Nested!.Title!.Text);
        }
        // The second clone was edited later, so a label shared by the two would read "second"
        // here.
        Assert.Equal("first", first.Title!.Text);
        // A template slot renamed through a clone would no longer start with "slot" and would be
        // missing from this list.
        Assert.Equal(["slot0", "slot1", "slot2"], template.Children.Where(n => n.Name.StartsWith("slot")).Select(n => n.Name));
        Assert.Equal(["slot0", "slot1", "slot2"], card.Slots.Select(s => s.Name));
        // The first slot was renamed and one extra was added. A list shared with the first clone
        // would also hold "first extra".
        Assert.Equal(["second", "slot1", "slot2", "second extra"], second.Slots.Select(s => s.Name));
        Assert.Equal(Color.White, card.Icons[1].Color);
        Assert.NotSame(card.Icons[0], card.Icons[2]);
        Assert.NotEqual(new System.Numerics.Vector2(7, 7), card.Frame!.SizeDelta);
        Assert.Equal([1, 2, 3], card.Scores);
        // One 4 for the one pass over this clone; a list shared with the first clone would end in
        // 4, 4.
        Assert.Equal([1, 2, 3, 4], second.Scores);
        Assert.Equal(["a", "b"], card.Tags);
        Assert.Equal(["first"], card.ByName.Keys);
        Assert.Equal(2, card.Weighted.Count);
        Assert.Single(card.Nested!.Slots);
        Assert.Equal(2, second.ByName.Count);
        Assert.True(IsWithin(second.ByName["second"].Node, second.Node));
    }

    /// <summary>
    /// Handlers and running work belong to the card they were given to, so the clone starts without
    /// them while the original keeps its own. The picture is an asset and stays one object.
    /// </summary>
    [Fact]
    public void HandlersStartEmptyRunningWorkStaysWithTheOriginalAndAssetsAreShared()
    {
        using var f = new EngineFixture();
        var (template, card, _) = MakeTemplate(f);

        var c = template.Clone().GetComponent<Card>()!;

        Assert.NotSame(card.OnPick, c.OnPick);
        Assert.Equal(0, c.OnPick.Count);
        Assert.Equal(1, card.OnPick.Count);
        Assert.Equal(0, c.PickedHandlers);
        Assert.Equal(1, card.PickedHandlers);
        Assert.Null(c.Running);
        Assert.False(card.Running!.IsDone);
        Assert.Same(card.Picture, c.Picture);
        Assert.NotNull(c.Picture);
        Assert.Same(card.Double, c.Double);

        // A method bound to the original runs on the copy instead.
        c.Step!();
        // Step was made from the template card's Count. The call raises the clone's counter from 0
        // to 1 and leaves the template's at 0, so the delegate's target was redirected.
        Assert.Equal(1, c.Counter);
        Assert.Equal(0, card.Counter);
    }

    [Fact]
    public void ANestedTemplateClonedFromACloneIsWiredToItsNewCopy()
    {
        using var f = new EngineFixture();
        var (template, _, _) = MakeTemplate(f);
        var panel = template.Clone();
        var row = panel.Find("row")!;

        var rowCopy = row.Clone();
        var c = rowCopy.GetComponent<Card>()!;

        // Clone is given no parent here; the copy is expected beside its source.
        Assert.Same(panel, rowCopy.Parent);
        Assert.Same(rowCopy.Find("caption")!.GetComponent<Label>(), c.Title);
        // Outside the row: the panel it was cloned from, not the template.
        Assert.Same(panel, c.Outside);
        c.Title!.Text = "changed";
        Assert.Equal("row", row.GetComponent<Card>()!.Title!.Text);
    }

    [Fact]
    public void ACloneThatOutlivesItsTemplateHoldsNothingOfIt()
    {
        using var f = new EngineFixture();
        var (template, _, outside) = MakeTemplate(f);
        var c = template.Clone().GetComponent<Card>()!;
        template.Destroy();
        // A frame is run so that the destroy has taken effect before the clone's parts are looked
        // at.
        f.Host.Step();

        Assert.False(c.Title!.Node.IsDestroyed);
        Assert.All(c.Slots.Concat(c.Icons.Select(i => i.Node)), n => Assert.False(n.IsDestroyed));
        Assert.False(c.Nested!.Node.IsDestroyed);
        Assert.Same(outside, c.Outside);
    }

    /// <summary>What a builder hangs on a node it made: the parts it names, and a note that is no part.</summary>
    private sealed class Parts
    {
        public required Label Title { get; init; }
        public required Node[] Slots { get; init; }
        public required Node Outside { get; init; }
        public string Note = "";
    }

    /// <summary>
    /// Attached may hold an object of parts or a component directly. The first must become a new
    /// object with redirected members, the second simply the matching component of the copy.
    /// </summary>
    [Fact]
    public void HandlesHungOnANodeFollowItsCloneAndPointAtTheCopysOwnParts()
    {
        using var f = new EngineFixture();
        var (template, _, outside) = MakeTemplate(f);
        var title = template.Find("title")!.GetComponent<Label>()!;
        var parts = new Parts { Title = title, Slots = [template.Find("slot0")!, template.Find("slot2")!], Outside = outside, Note = "kept" };
        template.Attached = parts;
        // A handle on a node inside the tree, and one that is a component of the tree itself.
        var row = template.Find("row")!;
        row.Attached = title;

        var first = template.Clone();
        var second = template.Clone();

        foreach (var copy in new[] { first, second })
        {
            var p = Assert.IsType<Parts>(copy.Attached);
            Assert.NotSame(parts, p);
            Assert.Same(copy.Find("title")!.GetComponent<Label>(), p.Title);
            Assert.Equal([copy.Find("slot0")!, copy.Find("slot2")!], p.Slots);
            Assert.Same(outside, p.Outside);
            Assert.Equal("kept", p.Note);
            Assert.Same(p.Title, copy.Find("row")!.Attached);
        }
        Assert.NotSame(first.Attached, second.Attached);
        // The template keeps its own, and a node without handles gets none in its copy.
        Assert.Same(parts, template.Attached);
        Assert.Same(title, row.Attached);
        Assert.Null(first.Find("title")!.Attached);
    }

    /// <summary>A component whose collections of value types nobody named.</summary>
    private sealed class Unnamed : Component
    {
        public Dictionary<string, float> Weights = new();
        /// <summary>
        /// The list of vectors can be reached only through the array and then the tuple, so the
        /// search has to go through both.
        /// </summary>
        public (Node Node, List<Vector2> Path)[] Routes = [];
        public List<string> Names = new();
        /// <summary>
        /// Not among the types expected to be reported, although its argument is a value type: a
        /// clone gets an empty handler list, so there are no elements to copy.
        /// </summary>
        public CallbackList1<float> Moved = new();
    }

    [Fact]
    public void ACollectionOfValueTypesThatNoOneNamedIsFoundInsideStructsAndArraysToo()
    {
        // Both sides are sorted, so the order of discovery does not matter. Reporting Names as
        // well would add a second list and fail.
        Assert.Equal(
            new[] { typeof(Dictionary<string, float>), typeof(List<Vector2>) }.Select(t => t.Name).Order(),
            ClonePlan.UnnamedCollections(typeof(Unnamed)).Select(t => t.Name).Order());
        Assert.Empty(ClonePlan.UnnamedCollections(typeof(Card)));
    }

    [Fact]
    public void EveryComponentOfTheAppNamesTheCollectionsOfValueTypesItsClonesCopy()
    {
        // A published build is compiled ahead of time and cannot make a copier for an unnamed one.
        var assemblies = new[] { typeof(Component).Assembly, typeof(Platform.Raylib.AppHost).Assembly, typeof(Quillbloom.Portrait.FaceManager).Assembly };
        // Types with open type parameters are left out, as their static constructors cannot be
        // run.
        var components = assemblies.SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters)
            .ToList();
        // Without this floor, a search that found no components would leave nothing missing and
        // the test would pass.
        Assert.True(components.Count > 20, "the app's component types were found");
        var missing = new List<string>();
        foreach (var type in components)
        {
            // Components name their collections in static constructors, as Card does, and finding
            // a type by reflection does not run them. This must come before the question below, or
            // named collections would be reported as missing.
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            foreach (var collection in ClonePlan.UnnamedCollections(type)) missing.Add($"{type.FullName}: {collection}");
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void AHandlerListOfAValueTypeStartsEmptyInTheCloneAndArraysOfStructsAreCopied()
    {
        using var f = new EngineFixture();
        var template = f.Root.CreateChild("unnamed");
        var inside = template.CreateChild("inside");
        var u = template.AddComponent<Unnamed>();
        u.Moved.Add(_ => { });
        u.Routes = [(inside, [])];

        var c = template.Clone().GetComponent<Unnamed>()!;

        Assert.NotSame(u.Moved, c.Moved);
        Assert.IsType<CallbackList1<float>>(c.Moved);
        Assert.Equal(0, c.Moved.Count);
        Assert.Equal(1, u.Moved.Count);
        Assert.NotSame(u.Routes, c.Routes);
        // A new array is not enough: the node inside its struct must also be the copy's, while the
        // template's array keeps the original node.
        Assert.Same(c.Node.Find("inside"), c.Routes[0].Node);
        Assert.Same(inside, u.Routes[0].Node);
    }
}
