using Quillbloom.Platform;
using Quillbloom.Platform.Loop;

namespace Quillbloom.Portrait;

/// <summary>
/// The portrait's start, the first run, and handing the screen to the dress-up menu and back:
/// who owns the gestures when, and when the settings reach storage. It works on its portrait's
/// handler lists and input routine.
/// </summary>
public sealed class PortraitFlow(FaceManager face)
{
    private Engine Engine => face.Engine;

    /// <summary>The device languages the UI speaks, as language indices; any other is English (0).</summary>
    private static readonly Dictionary<DeviceLanguage, int> LanguageIndex = new()
    {
        [DeviceLanguage.Chinese] = 1, [DeviceLanguage.ChineseSimplified] = 1, [DeviceLanguage.ChineseTraditional] = 1,
        [DeviceLanguage.Japanese] = 2, [DeviceLanguage.Russian] = 3, [DeviceLanguage.Spanish] = 4,
        [DeviceLanguage.Thai] = 5, [DeviceLanguage.French] = 6,
    };

    /// <summary>The portrait's start: input, registry, frame rate, a random start pose, motion, then the first run or the gestures.</summary>
    public void Start()
    {
        face.setUpDelegates();
        face.BuildRegistry();
        Engine.Time.TargetFrameRate = 24;
        // The clock seeds the face's randomness, unless a seed was fixed for a repeatable run.
        Engine.Random.InitState(Engine.FixedSeed ?? Time.TickCount);
        face.from = new(Engine.Random.Range(0, Engine.ScreenWidth), Engine.Random.Range(0, Engine.ScreenHeight));
        face.towards = new(Engine.Random.Range(0, Engine.ScreenWidth), Engine.Random.Range(0, Engine.ScreenHeight));
        face.doMotion(Engine.Settings.GetInt("motion") != 1);
        if (Engine.Settings.GetInt("intro") != 1)
        {
            face.Intro();
            return;
        }
        if (face.Nodes?.Intro is { IsDestroyed: false } intro) intro.Destroy();
        face.setUpListeners();
    }

    /// <summary>First run: the UI language from the device, the first-run keys, then the tutorial.</summary>
    public void Intro()
    {
        var settings = Engine.Settings;
        settings.SetInt("Lang", LanguageIndex.GetValueOrDefault(Engine.Language, 0));
        settings.SetInt("intro", 1);
        settings.SetInt("themeR", 35);
        settings.SetInt("themeG", 35);
        settings.SetInt("themeB", 35);
        settings.Flush();
        // The tutorial owns the gestures until it ends; a portrait without one hands them over at once.
        if (face.Nodes?.Intro is { IsDestroyed: false } node && node.GetComponent<ITutorial>() is { } intro) intro.Init(face);
        else face.setUpListeners();
    }

    /// <summary>A double tap opens the menu (exactly one handler) and a single tap looks.</summary>
    public void SetUpListeners()
    {
        face.OnDoubleTap.Set(face.DressUp);
        face.ChangeLook();
        ShowMenuButton(face.offersMenuButton);
    }

    /// <summary>Fades the menu button in or out at once; it takes presses only while shown.</summary>
    public void ShowMenuButton(bool on)
    {
        if (face.menuButton?.Node.Parent?.GetComponent<Platform.Ui.PanelFader>() is not { } fader) return;
        fader.Alpha = on ? 1f : 0f;
        fader.Interactable = on;
        fader.BlocksInput = on;
    }

    /// <summary>The menu button's press: opens the menu as a double tap does, while the gestures are the portrait's.</summary>
    public void OpenFromButton()
    {
        if (face.updateDelegate == null || face.OnDoubleTap.Count == 0) return;
        face.DressUp();
    }

    /// <summary>Opens the dress-up menu over the portrait; no taps are handled while it is open.</summary>
    public void DressUp()
    {
        Engine.Scenes.LoadAdditive(FaceManager.MenuScene);
        face.removeAll();
    }

    /// <summary>Clears the per-frame input routine and both gesture lists.</summary>
    public void RemoveAll()
    {
        face.updateDelegate = null;
        face.OnDoubleTap.Clear();
        face.OnSingleTap.Clear();
        ShowMenuButton(false);
    }

    /// <summary>The menu has closed: the gestures come back 0.1 s later.</summary>
    public void MenuClosed() => face.StartSequence(GiveGesturesBack());

    private IEnumerator<object?> GiveGesturesBack()
    {
        yield return Wait.Seconds(0.1f);
        face.setUpDelegates();
        face.setUpListeners();
    }

    /// <summary>Settings reach storage when the app is paused (not on resume) and when it quits.</summary>
    public void Paused(bool paused)
    {
        if (paused) Engine.Settings.Flush();
    }

    /// <inheritdoc cref="Paused"/>
    public void Quitting() => Engine.Settings.Flush();

    /// <summary>A portrait on its way out drops every gesture handler.</summary>
    public void Destroyed()
    {
        face.OnSingleTap.Clear();
        face.OnDoubleTap.Clear();
    }
}
