/*
 * Checks that callback lists run a fixed set of handlers per call, in the order of adding, even
 * when handlers edit the list.
 */
using Quillbloom.Platform.Loop;

namespace Quillbloom.Tests.Engine;

public class CallbackListTests
{
    [Fact]
    public void ARunCallsExactlyTheHandlersHeldWhenItStarted()
    {
        var list = new CallbackList();
        var calls = new List<string>();
        Action? second = null;
        // Removing second and adding a late handler mid-run affects only later runs, so second is
        // still called and "late" is not.
        Action first = () =>
        {
            calls.Add("first");
            list.Remove(second!);
            list.Add(() => calls.Add("late"));
        };
        second = () => calls.Add("second");
        list.Add(first);
        list.Add(second);
        list.Add(() => { calls.Add("third"); list.Clear(); });

        list.Invoke();
        Assert.Equal(["first", "second", "third"], calls);
        Assert.Equal(0, list.Count);

        calls.Clear();
        list.Invoke();
        Assert.Empty(calls);
    }

    [Fact]
    public void HandlersRunInOrderOfAddingAndRemoveTakesOneOccurrence()
    {
        var list = new CallbackList1<int>();
        var seen = new List<string>();
        Action<int> h = v => seen.Add("h" + v);
        list.Add(h);
        list.Add(v => seen.Add("x" + v));
        list.Add(h);
        // From h, x, h the last h is removed, leaving h7 before x7; taking the first would give
        // x7, h7.
        Assert.True(list.Remove(h));
        list.Invoke(7);
        Assert.Equal(["h7", "x7"], seen);
        Assert.False(new CallbackList().Remove(() => { }));
    }
}
