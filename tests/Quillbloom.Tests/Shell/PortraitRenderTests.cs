using Quillbloom.Platform.Storage;
using Quillbloom.Shell;
using Quillbloom.Storage;
using Quillbloom.Tests.Media.Gif;

namespace Quillbloom.Tests.Shell;

/// <summary>--render on the command line: which slot a name or number picks, and the options it needs.</summary>
public class PortraitRenderTests
{
    [Theory]
    [InlineData("0", 0)]
    [InlineData("Ada", 0)]
    [InlineData("ada", 4)]
    // Two names match once case is ignored: neither is guessed at.
    [InlineData("ADA", null)]
    [InlineData("bo", 3)]
    // A number picks the slot of that number when it holds a portrait, before a slot named so.
    [InlineData("12", 12)]
    [InlineData("Twelve", 2)]
    // A free slot, a number no slot has, a key not written as a slot number.
    [InlineData("1", null)]
    [InlineData("5", null)]
    [InlineData("-1", null)]
    [InlineData("7", null)]
    [InlineData("Zed", null)]
    public void ASlotIsFoundByItsNumberOrItsName(string asked, int? slot)
    {
        using var folder = new TemporaryFolder();
        var store = new SettingsStore(folder.Path);
        store.SetInt("SAVEn", 13);
        foreach (var (key, name) in new[] { ("SAVE0", "Ada"), ("SAVE1", ""), ("SAVE2", "Twelve"), ("SAVE3", " Bo "), ("SAVE4", "ada"), ("SAVE12", "x"), ("SAVE07", "seven") })
            store.SetString(key, name);
        Assert.Equal(slot, PortraitRender.FindSlot(store, asked));
    }

    [Theory]
    [InlineData("--render Ada", "--render needs --out FILE.png")]
    [InlineData("--render Ada --out a.jpg", "--out wants a .png file")]
    [InlineData("--out a.png", "--out goes with --render SLOT")]
    [InlineData("--transparent", "--transparent goes with --render SLOT")]
    [InlineData("--render Ada --out a.png --script s.txt", "--render draws a portrait and exits")]
    [InlineData("--render", "--render needs a value")]
    [InlineData("--slot-picture", "--slot-picture goes with --render SLOT")]
    [InlineData("--render Ada --out a.png --slot-picture --transparent", "--slot-picture draws the picture a slot button shows")]
    public void RenderOptionsThatDoNotGoTogetherAreAClearError(string args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void ARenderIsTheReferenceCanvasSizeUnlessASizeIsGiven()
    {
        var plain = CommandLine.Parse(["--render", "3", "--out", "p.png"]);
        Assert.Equal(("3", "p.png", false, (1080, 1920)), (plain.Render, plain.RenderOut, plain.Transparent, plain.RenderSize));
        var sized = CommandLine.Parse(["--render", "Ada", "--out", "p.PNG", "--size", "540x960", "--transparent"]);
        Assert.Equal((true, (540, 960)), (sized.Transparent, sized.RenderSize));
        // A slot button's picture is drawn in a window of the whole canvas at the picture's scale: its area fits inside.
        var picture = CommandLine.Parse(["--render", "3", "--out", "p.png", "--slot-picture"]);
        Assert.True(picture.SlotPicture);
        var (w, h) = picture.RenderSize;
        var scale = SlotPictures.Side / SlotPictures.Area.Width;
        Assert.True(w >= QuillbloomApp.Canvas.Width * scale && h >= QuillbloomApp.Canvas.Height * scale && w < 300 && h < 400, $"{w}x{h}");
    }
}
