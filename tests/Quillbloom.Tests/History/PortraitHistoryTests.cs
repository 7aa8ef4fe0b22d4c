/*
 * Drives PortraitHistory with short strings in place of saved portraits. Record takes the text
 * before and after a change, Undo hands back the before of the latest step and Redo the after of
 * the step last undone, and both give null when there is none.
 */
using Quillbloom.Portrait;

namespace Quillbloom.Tests.History;

/// <summary>The history's bookkeeping: what an undo and a redo give, what a new change drops, how far back it goes.</summary>
public class PortraitHistoryTests
{
    [Fact]
    public void UndoGivesTheBeforeAndRedoTheAfterOfEachStepInTurn()
    {
        var h = new PortraitHistory();
        h.Record("a", "b", "one");
        h.Record("b", "c", "two");

        Assert.Equal("b", h.Undo());
        Assert.Equal("a", h.Undo());
        Assert.Null(h.Undo());
        Assert.False(h.CanUndo);
        Assert.Equal("b", h.Redo());
        Assert.Equal("c", h.Redo());
        Assert.Null(h.Redo());
        Assert.False(h.CanRedo);
    }

    [Fact]
    public void ANewChangeAfterUndosDropsTheStepsThatCouldBeRedone()
    {
        var h = new PortraitHistory();
        h.Record("a", "b", "one");
        h.Record("b", "c", "two");
        h.Undo();
        h.Undo();

        h.Record("a", "x", "three");

        Assert.False(h.CanRedo);
        Assert.Equal(1, h.UndoCount);
        Assert.Equal("a", h.Undo());
        Assert.Equal("x", h.Redo());
    }

    [Fact]
    public void AKeptChangeThatLeavesThePortraitAsItWasIsNoStep()
    {
        var h = new PortraitHistory();
        var changes = 0;
        // Attached before Record, so that a notice sent for the rejected step would be counted.
        h.Changed += () => changes++;

        Assert.False(h.Record("a", "a", "nothing"));

        Assert.False(h.CanUndo);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void TheLastTwoHundredStepsAreKeptAndTheOldestGoFirst()
    {
        var h = new PortraitHistory();
        for (var i = 0; i < 250; i++) h.Record(i.ToString(), (i + 1).ToString(), "step");

        Assert.Equal(PortraitHistory.Capacity, h.UndoCount);
        string? last = null;
        while (h.CanUndo) last = h.Undo();
        // Step i goes from i to i + 1. Of 250 steps the first 50, 0 to 49, are dropped, so the
        // oldest one left begins at "50".
        Assert.Equal("50", last);
    }

    [Fact]
    public void BackToBackStepsShareThePortraitBetweenThem()
    {
        var h = new PortraitHistory();
        var middle = new string('m', 1000);
        h.Record("a", middle, "one");
        // The same text, made again: the history keeps one copy.
        h.Record(new string('m', 1000), "c", "two");

        // The two long strings are equal but separate objects, so only a history that reuses the
        // first passes a check by reference.
        Assert.Same(middle, h.Undo());
    }
}
