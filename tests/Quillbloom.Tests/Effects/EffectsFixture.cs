using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Effects;

/// <summary>A headless host with one scene holding a stretched root and a camera, for the effect components.</summary>
public sealed class EffectsFixture : IDisposable
{
    public EffectsFixture(string? resourcesRoot = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            Canvas = QuillbloomApp.Canvas,
            ResourcesRoot = resourcesRoot,
            RegisterScenes = s => s.Register(0, "effects", scene =>
            {
                var root = scene.CreateRoot("root");
                root.Rect.Stretch();
                var camera = scene.CreateRoot("Main Camera");
                camera.Tag = Camera.MainCameraTag;
                camera.AddComponent<Camera>();
            }),
        });
        var loaded = Host.Load(0);
        Root = loaded.Roots[0];
        CameraNode = loaded.Roots[1];
    }

    public HeadlessHost Host { get; }
    public Node Root { get; }
    public Node CameraNode { get; }
    public Graphics Graphics => Host.Engine.Graphics;

    /// <summary>A new node under the root with a plain image on it.</summary>
    public Image AddImage(string name = "image")
    {
        var node = Root.CreateChild(name);
        node.Rect.Stretch();
        return node.AddComponent<Image>();
    }

    public void Dispose() => Host.Dispose();
}
