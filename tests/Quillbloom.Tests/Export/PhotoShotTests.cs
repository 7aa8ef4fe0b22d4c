using Quillbloom.Export;
using Quillbloom.Platform.Scene;
using Quillbloom.Tests.Menu;

namespace Quillbloom.Tests.Export;

/// <summary>Photos on the real menu in a headless host: presses that come while a photo is saved, and a save that fails.</summary>
public sealed class PhotoShotTests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    private Node Page => _menu.Panel.Find("camera")!;
    private CamSaverHelper Helper => Page.GetComponent<CamSaverHelper>()!;

    private CameraSave OpenTab(int lang = 0)
    {
        _menu.Host.Engine.Settings.SetInt("Lang", lang);
        _menu.TapOn(_menu.Panel.GetChild(_menu.Panel.ChildCount - 1));
        _menu.Host.Step(3);
        _menu.TapOn(Page.Find("openCamera")!);
        _menu.StepUntil(() => Helper.Open != null);
        _menu.Host.StepSeconds(0.4f);
        return Helper.Open!.cs;
    }

    private string[] Photos() =>
        Directory.Exists(_menu.Host.Engine.Folders.GalleryFolder) ? Directory.GetFiles(_menu.Host.Engine.Folders.GalleryFolder, "QBP*.png") : [];

    [Fact]
    public void EveryShutterPressWhileAPhotoIsSavedIsOneMorePhoto()
    {
        var cs = OpenTab();
        var shutter = Helper.Open!.check;
        var (x, y) = (_menu.ScreenCentre(shutter.Node).X, _menu.ScreenCentre(shutter.Node).Y);
        // Tapped eight times in a row, two frames a tap: the shutter is hidden while a photo is read back.
        for (var i = 0; i < 8; i++) _menu.Host.Tap(x, y);
        _menu.StepUntil(() => Photos().Length >= 8 && cs.State == CameraState.Ready, 60f);
        _menu.Host.StepSeconds(0.5f);
        Assert.Equal(8, Photos().Length);
        Assert.Equal(CameraState.Ready, cs.State);
    }

    [Theory]
    [InlineData(0, "could not save in {0}: the folder cannot be made")]
    [InlineData(5, "บันทึกลง {0} ไม่ได้: สร้างโฟลเดอร์ไม่ได้")]
    public void AFailedPhotoSaysWhatFailedInTheUsersWordsWithTheFolder(int lang, string expected)
    {
        var gallery = _menu.Host.Engine.Folders.GalleryFolder;
        if (Directory.Exists(gallery)) Directory.Delete(gallery, true);
        // A file where the pictures folder should be: it cannot be made.
        Directory.CreateDirectory(Path.GetDirectoryName(gallery)!);
        File.WriteAllText(gallery, "in the way");
        try
        {
            var cs = OpenTab(lang);
            Helper.Open!.check.OnClick.Invoke();
            _menu.StepUntil(() => cs.State == CameraState.Ready && cs.note!.Text.Length > 0, 60f);
            Assert.Equal(string.Format(expected, gallery), cs.note!.Text);
        }
        finally
        {
            File.Delete(gallery);
        }
    }
}
