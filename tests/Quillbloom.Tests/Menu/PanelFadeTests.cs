/*
 * Drives the menu's panel fades through a MenuFixture: a test starts a fade or a load on m.Dm,
 * then steps the host, since alpha and scene unloading change as frames pass. Input flags that
 * must change at once are read before any step. The scene tests use callSwitch to start loading
 * the option panel, which a few steps later is bound as cpa, and then close the menu at different
 * stages of that load. Each test builds and disposes its own fixture, so no fade or scene carries
 * over.
 */
using Quillbloom.Scenes;

namespace Quillbloom.Tests.Menu;

/// <summary>Panel fades: their timing, their ends, and a later fade replacing an earlier one.</summary>
public class PanelFadeTests
{
    [Fact]
    public void TurnOffStopsInputAtOnceAndFadesOutInAThirdOfASecond()
    {
        using var m = new MenuFixture();
        var du = m.Dm.du;
        m.Dm.TurnOff(du, false);
        Assert.False(du.Interactable || du.BlocksInput || m.Dm.check);
        m.Host.StepSeconds(0.15f);
        // A straight fade from 1 over a third of a second would still be near 0.55 here, so the
        // upper bound of 0.4 also asks for a curve that drops faster at the start.
        Assert.InRange(du.Alpha, 0.01f, 0.4f);
        m.Host.StepSeconds(0.2f);
        Assert.Equal(0f, du.Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALaterFadeReplacesTheRunningOneWhicheverWouldEndFirst(bool offThenOn)
    {
        using var m = new MenuFixture();
        var du = m.Dm.du;
        if (offThenOn)
        {
            // The fade-in is the shorter: left running, the fade-out would finish last and hide a live panel.
            m.Dm.TurnOff(du, false);
            // One frame puts the fade-out under way, so that TurnOn has a running fade to replace.
            m.Host.Step();
            m.Dm.TurnOn(du, true);
        }
        else
        {
            m.Dm.TurnOff(du, false);
            // The first fade-out is over by 0.35 s; the fade-in is then cut short after 0.05 s by
            // the second TurnOff.
            m.Host.StepSeconds(0.35f);
            m.Dm.TurnOn(du, true);
            m.Host.StepSeconds(0.05f);
            m.Dm.TurnOff(du, false);
        }
        // Long enough for a fade that was wrongly left running to finish too, so its effect would
        // show in the checks below.
        m.Host.StepSeconds(0.6f);
        // Whatever ran before, the panel ends as the last fade left it: seen and usable, or gone and inert.
        Assert.Equal(offThenOn ? 1f : 0f, du.Alpha);
        Assert.Equal(offThenOn, du.Interactable);
        Assert.Equal(offThenOn, du.BlocksInput);
        Assert.Equal(offThenOn, m.Dm.check);
    }

    [Fact]
    public void ClosingTheMenuWhileTheOptionPanelIsStillLoadingUnloadsItToo()
    {
        using var m = new MenuFixture();
        m.Dm.callSwitch();
        Assert.True(m.Dm.IsMasterLoading);
        // No frame has passed since callSwitch, so the close meets a load still in flight.
        m.Dm.TurnOffEnd(m.Dm.du);
        m.Host.StepSeconds(0.6f);
        Assert.Null(m.Host.FindWithTag("Respawn"));
        Assert.DoesNotContain(m.Host.Engine.Scenes.Loaded, s => s.Name == MasterScene.Name);

        // Opening again shows that the interrupted load left nothing behind: a second load must
        // start, give one scene and bind the panel.
        m.Open();
        m.Dm.callSwitch();
        m.Host.Step(3);
        Assert.Single(m.Host.Engine.Scenes.Loaded, s => s.Name == MasterScene.Name);
        Assert.NotNull(m.Dm.cpa);
    }

    [Fact]
    public void ClosingTheMenuAfterTheOptionPanelWasBoundUnloadsBothScenes()
    {
        using var m = new MenuFixture();
        m.Dm.callSwitch();
        m.Host.Step(3);
        Assert.NotNull(m.Dm.cpa);
        Assert.Contains("grabbing cpa", m.Host.LogLines);
        m.Dm.TurnOffEnd(m.Dm.du);
        // Turning the panel back on must not call off a close already begun; the scenes still have
        // to go.
        m.Dm.TurnOn(m.Dm.du, true);
        m.Host.StepSeconds(0.6f);
        Assert.DoesNotContain(m.Host.Engine.Scenes.Loaded, s => s.Name is MasterScene.Name or "dress-up");
    }

    [Fact]
    public void TheOptionPanelIsLoadedOnceAtTheFirstPageChangeAndItsCheckButtonClosesTheMenu()
    {
        using var m = new MenuFixture();
        Assert.Null(m.Dm.cpa);
        m.Dm.callSwitch();
        // The repeats come once in the same frame and once a frame later, and none may add a
        // second copy of the scene.
        m.Dm.callSwitch();
        m.Host.Step();
        m.Dm.callSwitch();
        m.Host.Step(3);
        Assert.Single(m.Host.Engine.Scenes.Loaded, s => s.Name == MasterScene.Name);
        Assert.NotNull(m.Dm.x);
        m.Dm.CheckButton!.OnClick.Invoke();
        m.Host.StepSeconds(0.6f);
        Assert.Null(m.Host.FindWithTag("Respawn"));
        Assert.DoesNotContain(m.Host.Engine.Scenes.Loaded, s => s.Name == MasterScene.Name);
    }
}
