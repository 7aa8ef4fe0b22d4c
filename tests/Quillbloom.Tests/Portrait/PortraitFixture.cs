using Quillbloom.Tests.Shell;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Portrait;
using Quillbloom.Scenes;

namespace Quillbloom.Tests.Portrait;

/// <summary>The real portrait scene in a headless host, started, with its face manager at hand.</summary>
public sealed class PortraitFixture : IDisposable
{
    public PortraitFixture()
    {
        Host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register }).PastTutorial();
        Host.Load(0);
        Host.Step();
        Face = Host.FindWithTag("Player")!.GetComponent<FaceManager>()!;
    }

    public HeadlessHost Host { get; }
    public FaceManager Face { get; }

    /// <summary>A catalogue sprite by folder and name.</summary>
    public Sprite Sprite(string folder, string name) =>
        Host.Engine.Resources.LoadSprite(folder + "/" + name) ?? throw new InvalidOperationException($"no sprite {folder}/{name}");

    /// <summary>A catalogue sprite by folder and position in its case-insensitive order.</summary>
    public Sprite At(string folder, int position) => Host.Engine.Resources.LoadAll(folder)[position];

    /// <summary>Runs the end of a frame, where destroyed nodes go.</summary>
    public void EndFrame() => Host.Step();

    public Node? EffectHolder => Host.FindWithTag("Finish");

    public void Dispose() => Host.Dispose();
}
