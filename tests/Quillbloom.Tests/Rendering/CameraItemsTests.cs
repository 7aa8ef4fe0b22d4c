/*
 * Checks that a draw list's CameraItemCount marks where the camera's items end and the overlay's
 * begin. One test runs the app, taps the portrait to open the menu scene over it and compares each
 * item's scene with the portrait's. The other draws buttons in a UI fixture without a camera,
 * where the count must equal the number of items.
 */
using Quillbloom.Platform.Testing;
using Quillbloom.Scenes;
using Quillbloom.Tests.Shell;
using Quillbloom.Tests.Ui;

namespace Quillbloom.Tests.Rendering;

/// <summary>The draw list says which of its items the camera sees (and its post effects change) and which lie over them.</summary>
public class CameraItemsTests
{
    [Fact]
    public void TheMenuLoadedOverThePortraitDrawsAfterTheCamerasItems()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register })
            .PastTutorial();
        host.Load(0);
        host.Step(3);
        var list = host.Engine.DrawList;
        // The portrait alone: the camera sees everything.
        Assert.Equal(list.Items.Length, list.CameraItemCount);
        var portrait = host.FindWithTag("Player")!.Scene;

        host.Tap(270, 300);
        host.Tap(270, 300, tapCount: 2);
        host.StepSeconds(0.8f);
        list = host.Engine.DrawList;
        // The bounds rule out both zero and the full length, so the loop below meets at least one
        // item on either side of the boundary.
        Assert.InRange(list.CameraItemCount, 1, list.Items.Length - 1);
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            var scene = items[i].Source.Node.Scene;
            if (i < list.CameraItemCount) Assert.Same(portrait, scene);
            else Assert.NotSame(portrait, scene);
        }
    }

    [Fact]
    public void WithoutACameraEveryItemCounts()
    {
        using var f = new UiFixture();
        UiFixture.AddButton(f.Root, "a", 0, 0, 100, 100);
        UiFixture.AddButton(f.Root, "b", 0, 0, 100, 100);
        f.Host.Step();
        var list = f.Engine.DrawList;
        Assert.NotEqual(0, list.Items.Length);
        Assert.Equal(list.Items.Length, list.CameraItemCount);
    }
}
