/*
 * Runs the Loading component against a ring image in a headless host whose clock moves only when a
 * test steps it, 0.05 s a frame. xUnit makes a new instance for each test, so the constructor
 * builds a fresh scene every time and Dispose ends its host. A test starts a run through
 * startLoading or Init, steps the host, and reads what happened to the shared ring: fill, colour,
 * sprite and whether it is active.
 */
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;
using Quillbloom.Storage;
using Quillbloom.Menu;

namespace Quillbloom.Tests.Storage;

public sealed class LoadingTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Loading _load;
    private readonly Image _ring;

    public LoadingTests()
    {
        // Readonly fields cannot be assigned inside the scene callback, so the component and the
        // ring leave it through these locals; they are filled only once Load(0) has run the
        // callback.
        Loading? load = null;
        Image? ring = null;
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            Canvas = QuillbloomApp.Canvas,
            FixedDeltaTime = 0.05f,
            RegisterScenes = s => s.Register(0, "overlay", scene =>
            {
                var root = scene.CreateRoot("root");
                var ringNode = root.CreateChild("ring");
                ring = ringNode.AddComponent<Image>();
                ring.Type = ImageType.Filled;
                ring.Sprite = scene.Engine.Resources.LoadSprite("ui/ring");
                ringNode.SetActive(false);
                load = root.AddComponent<Loading>();
                load.l = ring;
            }),
        });
        _host.Load(0);
        _load = load!;
        _ring = ring!;
    }

    public void Dispose() => _host.Dispose();

    private static float Smootherstep(float a) => a * a * a * (10f + a * (6f * a - 15f));

    [Fact]
    public void ATimedRunFillsOnASmootherstepAndLapsEveryTotalTime()
    {
        _load.startLoading(false, 1.5f);
        Assert.True(_load.loaddd);
        Assert.True(_ring.Node.ActiveSelf);
        Assert.Equal(230, Platform.Colour.Color.ToByte(_ring.Color.A));
        var fills = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            _host.Step();
            fills.Add(_ring.FillAmount);
        }
        // The run starts outside a frame, so frame k shows the fill for time 0.05 (k - 1); after
        // 1.5 s it starts again from the lap's remainder.
        for (var k = 1; k <= 40; k++)
        {
            var t = 0.05f * (k - 1) % 1.5f;
            if (t < 1e-3f || t > 1.5f - 1e-3f) continue; // at a lap's end either full or empty is right
            Assert.Equal(Smootherstep(t / 1.5f), fills[k - 1], 2);
        }
        // Frame 30 shows time 1.45, where the curve stands at about 0.9996; so close to the lap's
        // end an empty ring is accepted too.
        Assert.True(fills[29] < 0.01f || fills[29] > 0.99f);
        // Frame 39 shows 1.9 s, which is 0.4 s into the second lap: 0.4 / 1.5 = 0.267, and the
        // curve makes that about 0.12.
        Assert.True(fills[38] > 0.01f && fills[38] < 0.2f, $"0.4 s into the second lap the ring is {fills[38]}");
    }

    [Fact]
    public void ClearingTheFlagWithoutCheckHidesTheRingOnTheNextFrame()
    {
        _load.startLoading(false, 1.5f);
        _load.loaddd = false;
        Assert.True(_ring.Node.ActiveSelf);
        _host.Step();
        Assert.False(_ring.Node.ActiveSelf);
        Assert.DoesNotContain("check!", _host.LogLines);
    }

    [Fact]
    public void WithCheckTheRunEndsInATickThatFillsAndFades()
    {
        _load.startLoading(true, 1.5f);
        _host.StepSeconds(2f);
        _load.StopLoading();
        _host.Step();
        Assert.Contains("check!", _host.LogLines);
        Assert.Equal("tick", _ring.Sprite!.Name);
        Assert.Equal(Platform.Colour.Color.FromBytes(200, 255, 220), _ring.Color);
        // The tick fills within 0.3 s, is part faded 0.2 s later, and another 0.25 s on is hidden
        // with the ring's own sprite back.
        _host.StepSeconds(0.3f);
        Assert.Equal(1f, _ring.FillAmount, 3);
        _host.StepSeconds(0.2f);
        Assert.InRange(_ring.Color.A, 0.05f, 0.95f);
        _host.StepSeconds(0.25f);
        Assert.False(_ring.Node.ActiveSelf);
        Assert.Equal("ring", _ring.Sprite!.Name);
        Assert.False(_load.Enabled);
    }

    [Fact]
    public void AProgressRunFollowsTheProgressOneFrameLateAndCallsBackExactlyOnce()
    {
        var calls = 0;
        _load.Init(false);
        _load.updateThis(() => calls++);
        var worker = new Thread(() => _load.setProgress(7, 0.5f));
        worker.Start();
        worker.Join();
        // Join has returned, so the progress is already set; the ring still shows 0 because only a
        // host frame applies it.
        Assert.Equal(0f, _ring.FillAmount);
        _host.Step();
        Assert.Equal(0.5f, _ring.FillAmount);
        var stopper = new Thread(_load.stop);
        stopper.Start();
        stopper.Join();
        _host.Step(5);
        Assert.Equal(1, calls);
        Assert.False(_ring.Node.ActiveSelf);
        Assert.Equal(0f, _ring.FillAmount);
    }
}
