using Quillbloom.Platform.Media;
using Quillbloom.Platform.Ui;
using Quillbloom.Strings;

namespace Quillbloom.Export;

/// <summary>
/// A short note over the camera tab after a save: where the file went, with a button that shows
/// its folder in the desktop's file manager, or why the save failed. It fades away on its own.
/// </summary>
public sealed class SaveNote : Platform.Scene.Component
{
    /// <summary>Seconds a note stays before it fades.</summary>
    public const float ShowSeconds = 6f;

    /// <summary>The note's text.</summary>
    public Label label = null!;

    /// <summary>The button that opens the folder; shown only when there is a folder to open.</summary>
    public Button openFolder = null!;

    /// <summary>The note's fader.</summary>
    public PanelFader fader = null!;

    private string? _folder;
    private float _left;

    /// <summary>The folder the button opens, or none.</summary>
    public string? Folder => _folder;

    /// <summary>The text shown now ("" while hidden).</summary>
    public string Text => Node.ActiveSelf ? label.Text : "";

    protected override void Start() => openFolder.OnClick.Add(OpenFolder);

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        // The last half second fades it out.
        fader.Alpha = Math.Clamp(_left / 0.5f, 0f, 1f);
        if (_left <= 0f) Hide();
    }

    /// <summary>Shows <paramref name="text"/>; with a <paramref name="folder"/>, the button opens it.</summary>
    public void Show(string text, string? folder)
    {
        label.Text = text;
        _folder = folder;
        openFolder.Node.SetActive(folder != null);
        fader.Alpha = 1f;
        _left = ShowSeconds;
        Node.SetActive(true);
    }

    /// <summary>Takes the note away.</summary>
    public void Hide()
    {
        _left = 0f;
        Node.SetActive(false);
    }

    /// <summary>Shows the folder with the desktop's opener; a missing opener is said in the note.</summary>
    public void OpenFolder()
    {
        if (_folder is not { } folder) return;
        var problem = GalleryOpener.Open(folder);
        Log.Info(problem == null ? "opened " + folder : "could not open " + folder + ": " + problem);
        if (problem != null) Show(string.Format(ExportTexts.NoOpener[Engine.Settings.GetInt("Lang")], problem), null);
    }
}
