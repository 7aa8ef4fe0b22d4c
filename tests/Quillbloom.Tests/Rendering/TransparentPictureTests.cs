using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Testing;
using Quillbloom.Portrait;
using Quillbloom.Scenes;
using Quillbloom.Tests.Shell;

namespace Quillbloom.Tests.Rendering;

/// <summary>A picture without its background: what is left out of it, and how its pixels go back over another background.</summary>
public class TransparentPictureTests
{
    [Fact]
    public void ThePortraitWithoutItsBackdropKeepsEveryOtherLayerInOrderOverNothing()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register })
            .PastTutorial();
        host.Load(0);
        host.Step(3);
        var fm = host.FindWithTag("Player")!.GetComponent<FaceManager>()!;
        // A background picture, so that the background has a layer of its own to leave out.
        fm.bg.Sprite = fm.clothes.Sprite;
        fm.bg.Color = Color.White;
        host.Step();

        var shown = host.Engine.DrawList;
        var clear = new DrawList();
        host.Engine.BuildDrawList(clear, withoutBackdrop: true);

        Assert.True(shown.IndexOf(fm.bg) >= 0, "the background picture is not drawn at all");
        Assert.Equal(PortraitScene.CameraBackground, shown.Background);
        Assert.Equal(-1, clear.IndexOf(fm.bg));
        Assert.Equal(Color.Clear, clear.Background);
        var expected = shown.Items.ToArray().Select(i => i.Source).Where(g => g != fm.bg).ToList();
        Assert.Equal(expected, clear.Items.ToArray().Select(i => i.Source).ToList());
        Assert.Equal(shown.CameraItemCount - 1, clear.CameraItemCount);
    }

    [Theory]
    [InlineData(128)]
    [InlineData(255)]
    [InlineData(0)]
    public void EveryPremultipliedPixelMadeStraightCompositesBackToWhatWasDrawnWithinALevel(int backdrop)
    {
        // What premultiplied blending over an opaque backdrop shows, and what a viewer shows for the
        // straight pixel over the same backdrop, for every colour and coverage a target can hold.
        var worst = 0;
        for (var a = 0; a < 256; a++)
        {
            for (var c = 0; c < 256; c++)
            {
                var premultiplied = (byte)((c * a + 127) / 255);
                Span<byte> pixel = [premultiplied, premultiplied, premultiplied, (byte)a];
                Premultiplied.ToStraight(pixel);
                var drawn = premultiplied + backdrop * (255 - a) / 255.0;
                var viewed = Premultiplied.Over(pixel[0], (byte)a, (byte)backdrop);
                worst = Math.Max(worst, (int)Math.Ceiling(Math.Abs(viewed - drawn) - 1e-9));
                if (a == 0) Assert.Equal(0, pixel[0]);
            }
        }
        Assert.True(worst <= 1, $"a straight pixel composites {worst} levels away from what was drawn");
    }

    [Fact]
    public void LightAddedOverNothingIsClampedNotWrappedAround()
    {
        Span<byte> glow = [200, 40, 10, 100];
        Premultiplied.ToStraight(glow);
        Assert.Equal([255, 102, 26, 100], glow.ToArray());
    }
}
