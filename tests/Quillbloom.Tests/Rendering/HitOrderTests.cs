/*
 * Checks which node a press or raycast reaches when buttons overlap, fade, move or sit under a
 * mask. Each test builds a small tree under the fixture's root and steps the host once, so that a
 * frame's draw list exists. It then asks the pointer for a raycast, or taps and reads back which
 * click handlers ran.
 */
using System.Numerics;
using Quillbloom.Platform.Ui;
using Quillbloom.Tests.Ui;

namespace Quillbloom.Tests.Rendering;

/// <summary>The pointer hits what the frame's draw list shows, by the same rules, and never what is out of date.</summary>
public class HitOrderTests
{
    [Fact]
    public void TheHitOrderIsTheDrawListsOwnForGraphicsThatTakeHits()
    {
        using var f = new UiFixture();
        var a = UiFixture.AddButton(f.Root, "a", 0, 0, 100, 100);
        var label = UiFixture.Box(a.Node, "caption", 0, 0, 100, 40).AddComponent<Label>();
        label.Text = "a";
        var b = UiFixture.AddButton(f.Root, "b", 0, 0, 100, 100);
        // This box is added last and covers the same square as the two buttons. Its own button
        // would therefore be the topmost at (50, 50) if the fader did not take it out.
        var through = UiFixture.Box(f.Root, "through", 0, 0, 100, 100);
        through.AddComponent<PanelFader>().BlocksInput = false;
        UiFixture.AddButton(through, "below through", 0, 0, 100, 100);
        f.Host.Step();

        var hits = f.Engine.DrawList.HitTargets.ToArray().Select(h => h.Node.Name);
        // Labels take no hits, and a fader that lets input through takes its subtree out.
        Assert.Equal(["a", "b"], hits);
        Assert.Same(b.Node, f.Engine.Pointer.Raycast(new Vector2(50, 50)));
    }

    [Fact]
    public void APanelFadedOutThatStillBlocksInputCatchesThePress()
    {
        using var f = new UiFixture();
        var pressed = new List<string>();
        var below = UiFixture.AddButton(f.Root, "below", 100, 100, 400, 400);
        below.OnClick.Add(() => pressed.Add("below"));
        var panel = UiFixture.Box(f.Root, "panel", 0, 0, 600, 600);
        panel.AddComponent<Image>();
        // BlocksInput is left as it comes, so only the alpha changes: the panel shows nothing but
        // still stands in the way.
        panel.AddComponent<PanelFader>().Alpha = 0f;
        f.Host.Step();

        // (200, 200) lies inside both the panel (0 to 600) and the button below it (100 to 500).
        f.Tap(200, 200);

        Assert.Equal(-1, f.Engine.DrawList.IndexOf(panel.GetComponent<Image>()!));
        Assert.Empty(pressed);
    }

    [Fact]
    public void AButtonMadeOrMovedAfterTheLastFrameIsHitWhereItIsNow()
    {
        using var f = new UiFixture();
        var pressed = new List<string>();
        var moved = UiFixture.AddButton(f.Root, "moved", 0, 0, 100, 100);
        moved.OnClick.Add(() => pressed.Add("moved"));
        f.Host.Step();

        // Between frames, as a test or an end-of-frame sequence would: the last draw list is out of date.
        moved.Node.Rect.AnchoredPosition = new Vector2(500, 500);
        var made = UiFixture.AddButton(f.Root, "made", 800, 800, 100, 100);
        made.OnClick.Add(() => pressed.Add("made"));

        // No step is made between the changes and these taps. The first two aim at the centres of
        // the buttons' present places; the third aims at where "moved" used to be and must add
        // nothing to the list.
        f.Tap(550, 550);
        f.Tap(850, 850);
        f.Tap(50, 50);

        Assert.Equal(["moved", "made"], pressed);
    }

    [Fact]
    public void PartsOfAMaskedSubtreeOutsideItsMaskTakeNoHits()
    {
        using var f = new UiFixture();
        var mask = UiFixture.Box(f.Root, "mask", 100, 100, 200, 200);
        mask.AddComponent<RectMask>();
        // The button is 600 wide in a mask 200 wide, so it runs on past the mask's right edge at
        // 300. The point at x = 150 is inside both, while x = 500 is on the button but outside the
        // mask.
        var wide = UiFixture.AddButton(mask, "wide", 0, 0, 600, 100);
        f.Host.Step();

        Assert.Same(wide.Node, f.Engine.Pointer.Raycast(new Vector2(150, 150)));
        Assert.Null(f.Engine.Pointer.Raycast(new Vector2(500, 150)));
    }
}
