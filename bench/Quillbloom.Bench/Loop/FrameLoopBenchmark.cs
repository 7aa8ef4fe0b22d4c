/*
 * Builds one scene through the headless host, then times a single step of it per benchmark call.
 * Setup registers Build as scene 0 and loads it; Build lays out the nodes and attaches the
 * spinners, tweens and tickers. The scene is kept between calls, so each measured step continues
 * from the state the previous one left.
 */
using BenchmarkDotNet.Attributes;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Bench.Loop;

/// <summary>One frame of the engine loop with 2,000 nodes, 200 running tweens and 100 timed sequences.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        protected internal override void Update() => Node.Rect.LocalEulerAngles += new System.Numerics.Vector3(0, 0, 1);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;

        protected internal override void Start() => StartSequence(Run());

        private IEnumerator<object?> Run()
        {
            while (true)
            {
                Ticks++;
                yield return null;
                // Ticks is unchanged across the yield, so at 10, 20, 30 the sequence takes one
                // plain yield and then a timed wait.
                if (Ticks % 10 == 0) yield return Platform.Loop.Wait.Seconds(0.05f);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            Canvas = QuillbloomApp.Canvas,
            RegisterScenes = s => s.Register(0, "bench", Build),
        });
        _host.Load(0);
        // Runs one frame outside the measurement, so its one-off work is not charged to Frame.
        _host.Step();
    }

    private void Build(Scene scene)
    {
        var root = scene.CreateRoot("root");
        root.Rect.Stretch();
        var count = 1;
        var groups = new List<Node>();
        for (var g = 0; g < 40; g++)
        {
            var group = root.CreateChild("group" + g);
            groups.Add(group);
            count++;
            // Root plus 39 full groups of 50 make 1951 nodes; the last group brings 1952, so the
            // count check stops it at 48 children.
            for (var i = 0; i < 49 && count < 2000; i++, count++)
            {
                var n = group.CreateChild("n" + i);
                n.AddComponent<Image>();
                if (i % 10 == 0) n.AddComponent<Spinner>();
            }
        }
        var e = scene.Engine;
        for (var t = 0; t < 200; t++)
        {
            // Both indices are t % 40, so 40 nodes carry five tweens each.
            var target = groups[t % groups.Count].GetChild(t % 40);
            e.Tweens.Value(target, 0f, 1f, 0.5f + t * 0.01f).SetPingPong().OnUpdate(v => target.Rect.AnchoredPosition = new(v, v));
        }
        // Child indices run from 1 to 45, within even the 48-child last group.
        for (var s = 0; s < 100; s++) groups[s % groups.Count].GetChild(s % 45 + 1).AddComponent<Ticker>();
    }

    [Benchmark(Description = "one frame: 2,000 nodes, 200 tweens, 100 sequences")]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
