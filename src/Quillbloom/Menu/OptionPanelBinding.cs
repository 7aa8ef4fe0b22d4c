using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Scene;
using Quillbloom.Scenes.Build;

namespace Quillbloom.Menu;

/// <summary>
/// The option panel's binding: its "master" scene is loaded at the first page change, and once it
/// is in, the menu takes its picker, <c>x</c> and check button; it is unloaded with the menu.
/// </summary>
public sealed class OptionPanelBinding(DressManager dm)
{
    private Scene? _masterScene;
    private Sequence? _masterWait;
    private Action? _checkHandler;

    /// <summary>Loads the option panel's scene and starts waiting for it.</summary>
    public void Load()
    {
        _masterScene = dm.Engine.Scenes.LoadAdditive(DressManager.MasterSceneName);
        if (_masterScene != null) _masterWait = dm.StartSequence(dm.waitForMaster());
    }

    /// <summary>Waits for the "master" scene, then binds the picker, <c>x</c> and the check button.</summary>
    public IEnumerator<object?> Bind()
    {
        yield return Wait.Frame;
        while (_masterScene is not { IsLoaded: true, IsUnloading: false }) yield return Wait.Frame;
        if (_masterScene.Roots.Count == 0 || _masterScene.Roots[0].HandlesOf<OptionPanelNodes>() is not { } panel) yield break;
        dm.OptionPanel = panel;
        dm.cp = panel.Fader;
        dm.MasterNode = panel.Master;
        dm.cpa = panel.Picker;
        dm.Engine.Log.Info("grabbing cpa");
        dm.x = panel.X;
        _checkHandler = () =>
        {
            dm.Edit?.Keep();
            if (dm.cp != null) dm.TurnOffEnd(dm.cp);
        };
        dm.CheckButton?.OnClick.Add(_checkHandler);
        var lang = dm.Engine.Settings.GetInt("Lang");
        if (lang is >= 1 and < Strings.Languages.Count && dm.cpa != null) dm.GetComponent<LanguageSupport>()?.setMaster(lang, dm.cpa);
    }

    /// <summary>True while the "master" scene has been asked for and not yet bound.</summary>
    public bool IsLoading => _masterScene != null && dm.cpa == null && !_masterScene.IsUnloading;

    /// <summary>Gives the check button back exactly its usual handler: keep the changes and leave the menu.</summary>
    public void RestoreCheckButton()
    {
        if (dm.CheckButton is not { } b) return;
        b.OnClick.Clear();
        if (_checkHandler != null) b.OnClick.Add(_checkHandler);
    }

    /// <summary>Stops waiting for the option panel's scene and unloads it, loaded or still loading.</summary>
    public void Unload()
    {
        _masterWait?.Stop();
        if (_masterScene != null) dm.Engine.Scenes.UnloadAsync(_masterScene);
        _masterScene = null;
    }
}
