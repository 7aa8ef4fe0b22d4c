using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Tweening;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>
/// The menu scene's root until the dress-up menu is built: it fades in over the portrait, shows
/// the busy overlay once, and closes (fading out, then handing the gestures back to the portrait)
/// on a click on the bare portrait, on its close button or on Escape.
/// </summary>
public sealed class MinimalMenu : Platform.Scene.Component
{
    public PanelFader fader = null!;
    public Storage.Loading load = null!;
    private bool _closing;

    protected override void Start()
    {
        fader.Alpha = 0f;
        Engine.Tweens.Value(Node, 0f, 1f, 0.25f).SetEase(Ease.OutCubic).OnUpdate(v => fader.Alpha = v);
        load.startLoading(true, 1.5f);
        StartSequence(FinishLoading());
    }

    private IEnumerator<object?> FinishLoading()
    {
        yield return Platform.Loop.Wait.Seconds(0.8f);
        load.StopLoading();
    }

    protected override void Update()
    {
        if (_closing) return;
        var input = Engine.Input;
        var bareClick = input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began
            && !Engine.Pointer.IsPointerOverUi(input.GetTouch(0).Position);
        if (bareClick || input.GetKeyDown(Key.Escape)) Close();
    }

    /// <summary>Fades the menu out over 0.4 s, then gives the portrait its gestures back and unloads the scene.</summary>
    public void Close()
    {
        if (_closing) return;
        _closing = true;
        fader.Interactable = false;
        Engine.Tweens.Cancel(Node);
        Engine.Tweens.Value(Node, fader.Alpha, 0f, 0.4f).SetEase(Ease.OutCubic).OnUpdate(v => fader.Alpha = v).OnComplete(() =>
        {
            Engine.FindWithTag("Player")?.GetComponent<FaceManager>()?.UnloadDressUp();
            Engine.Scenes.UnloadAsync(Node.Scene);
        });
    }
}
