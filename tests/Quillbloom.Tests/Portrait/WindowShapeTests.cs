using Quillbloom.Tests.Shell;
using System.Numerics;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Scenes;

namespace Quillbloom.Tests.Portrait;

/// <summary>The portrait in windows of other shapes than its 9:16 canvas.</summary>
public sealed class WindowShapeTests
{
    /// <summary>Window sizes from three times as tall as wide to 16:9 landscape, and a huge one.</summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 }, { 300, 900 }, { 411, 960 }, { 900, 600 }, { 1280, 720 }, { 1920, 1080 }, { 3840, 2160 },
    };

    /// <summary>The part of the world a window shows (canvas units, origin at the canvas centre, y up).</summary>
    private static (Vector2 Min, Vector2 Max) Visible(int width, int height)
    {
        var (scale, _) = QuillbloomApp.Canvas.Fit(width, height);
        var half = new Vector2(width, height) / scale / 2f;
        return (-half, half);
    }

    /// <summary>A node's rectangle in world units (origin at the canvas centre).</summary>
    private static (Vector2 Min, Vector2 Max) World(Node node)
    {
        var corners = node.Rect.GetWorldCorners();
        var centre = new Vector2(QuillbloomApp.Canvas.Width, QuillbloomApp.Canvas.Height) / 2f;
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3])) - centre;
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3])) - centre;
        return (min, max);
    }

    private static HeadlessHost Portrait(int width, int height)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, Width = width, Height = height, RegisterScenes = QuillbloomScenes.Register }).PastTutorial();
        host.Load(0);
        host.Step();
        return host;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_background_picture_covers_the_whole_window_at_its_own_aspect(int width, int height)
    {
        using var host = Portrait(width, height);
        var face = host.FindWithTag("Player")!.GetComponent<FaceManager>()!;
        var picture = host.Engine.Resources.LoadAll("bg")[0];
        face.faceSet(picture, itemType.bg);
        host.Step();

        var (min, max) = World(face.bg.Node);
        var (seenMin, seenMax) = Visible(width, height);
        Assert.True(min.X <= seenMin.X + 0.5f && min.Y <= seenMin.Y + 0.5f && max.X >= seenMax.X - 0.5f && max.Y >= seenMax.Y - 0.5f,
            $"background {min}..{max} does not cover the window's {seenMin}..{seenMax}");
        // Cropped, never stretched: the rectangle has the picture's shape and is centred.
        var size = max - min;
        Assert.Equal(picture.NaturalSize.X / picture.NaturalSize.Y, size.X / size.Y, 3);
        Assert.Equal(0f, (min.X + max.X) / 2f, 1);
        Assert.Equal(0f, (min.Y + max.Y) / 2f, 1);
        // It covers no more than it must: one side fits the window exactly.
        Assert.True(Math.Abs(size.X - (seenMax.X - seenMin.X)) < 1f || Math.Abs(size.Y - (seenMax.Y - seenMin.Y)) < 1f);
    }

    [Theory]
    [InlineData(0, 0, 0.5625f)]
    [InlineData(1, 100000, 0.5625f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(1920, 1080, float.NaN)]
    public void A_minimised_or_odd_window_or_a_missing_picture_still_gives_a_finite_cover(int width, int height, float aspect)
    {
        var size = WindowCover.CoverSize(QuillbloomApp.Canvas, width, height, aspect);
        Assert.True(float.IsFinite(size.X) && float.IsFinite(size.Y) && size.X > 0 && size.Y > 0, $"cover {size}");
        // Whatever the window, the cover holds the whole canvas.
        Assert.True(size.X >= 1080f - 0.5f && size.Y >= 1920f - 0.5f, $"cover {size}");
    }

    [Fact]
    public void A_resized_window_is_covered_again_and_the_ui_canvas_keeps_its_size()
    {
        using var host = Portrait(540, 960);
        var face = host.FindWithTag("Player")!.GetComponent<FaceManager>()!;
        face.faceSet(host.Engine.Resources.LoadAll("bg")[0], itemType.bg);
        host.Step();
        Assert.Equal(new Vector2(1080, 1920), World(face.bg.Node).Max - World(face.bg.Node).Min);

        host.Backend.Resize(1920, 1080);
        host.Step();
        var (min, max) = World(face.bg.Node);
        Assert.True(max.X - min.X >= 1920f * 16f / 9f - 1f, $"width {max.X - min.X} after the resize");
        // The portrait and the tags the menu hangs its UI on stay on the reference canvas.
        var player = World(host.FindWithTag("Player")!);
        Assert.Equal(new Vector2(1080, 1920), player.Max - player.Min);
        var top = World(host.FindWithTag("Top")!);
        Assert.Equal(new Vector2(1080, 1920), top.Max - top.Min);
    }

    [Fact]
    public void The_torso_goes_on_below_the_body_in_the_body_colour_down_past_the_foot_of_a_tall_window()
    {
        using var host = Portrait(300, 900);
        var face = host.FindWithTag("Player")!.GetComponent<FaceManager>()!;
        var body = face.skin[4];
        var low = body.Node.Find("bodyLow")!.GetComponent<Image>()!;
        var (seenMin, _) = Visible(300, 900);
        var (lowMin, lowMax) = World(low.Node);
        var (bodyMin, bodyMax) = World(body.Node);
        Assert.True(lowMin.Y <= seenMin.Y, $"the torso ends at {lowMin.Y}, above the window's foot {seenMin.Y}");
        Assert.True(lowMax.Y > bodyMin.Y, "the torso overlaps the body's foot, leaving no seam");
        Assert.Equal(bodyMax.X - bodyMin.X, lowMax.X - lowMin.X, 2);
        // Whatever recolours the body recolours its continuation.
        body.Color = new Platform.Colour.Color(0.4f, 0.3f, 0.2f, 1f);
        host.Step();
        Assert.Equal(body.Color, low.Color);
        // The body's width slider widens both.
        body.Node.Rect.SizeDelta = new Vector2(1400, 878);
        host.Step();
        Assert.Equal(1400f, World(low.Node).Max.X - World(low.Node).Min.X, 2);
        // The clothes reach as far down.
        var (clothesMin, _) = World(face.clothes.Node);
        Assert.True(clothesMin.Y <= seenMin.Y, $"the clothes end at {clothesMin.Y}");
    }
}
