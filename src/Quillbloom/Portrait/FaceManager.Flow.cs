using Quillbloom.Platform.Loop;

namespace Quillbloom.Portrait;

/// <summary>The portrait's start, the first run, and handing the screen to the dress-up menu and back.</summary>
public sealed partial class FaceManager
{
    /// <summary>Index of the dress-up menu scene.</summary>
    public const int MenuScene = 1;

    /// <summary>Position of the first-run tutorial among the portrait's children.</summary>
    public const int IntroChild = 2;

    /// <summary>The device languages the UI speaks, as language indices; any other is English (0).</summary>
    private static readonly Dictionary<DeviceLanguage, int> LanguageIndex = new()
    {
        [DeviceLanguage.Chinese] = 1, [DeviceLanguage.ChineseSimplified] = 1, [DeviceLanguage.ChineseTraditional] = 1,
        [DeviceLanguage.Japanese] = 2, [DeviceLanguage.Russian] = 3, [DeviceLanguage.Spanish] = 4,
        [DeviceLanguage.Thai] = 5, [DeviceLanguage.French] = 6,
    };

    protected override void Start()
    {
        setUpDelegates();
        BuildRegistry();
        Time.TargetFrameRate = 24;
        // The clock seeds the face's randomness, unless a seed was fixed for a repeatable run.
        Engine.Random.InitState(Engine.FixedSeed ?? Platform.Loop.Time.TickCount);
        from = new(Engine.Random.Range(0, Engine.ScreenWidth), Engine.Random.Range(0, Engine.ScreenHeight));
        towards = new(Engine.Random.Range(0, Engine.ScreenWidth), Engine.Random.Range(0, Engine.ScreenHeight));
        doMotion(Engine.Settings.GetInt("motion") != 1);
        if (Engine.Settings.GetInt("intro") != 1)
        {
            Intro();
            return;
        }
        if (Nodes?.Intro is { IsDestroyed: false } intro) intro.Destroy();
        setUpListeners();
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
        if (Nodes?.Intro is { IsDestroyed: false } node && node.GetComponent<ITutorial>() is { } intro) intro.Init(this);
        else setUpListeners();
    }

    /// <summary>A double tap opens the menu (exactly one handler) and a single tap looks.</summary>
    public void setUpListeners()
    {
        OnDoubleTap.Set(DressUp);
        ChangeLook();
        ShowMenuButton(offersMenuButton);
    }

    /// <summary>Fades the menu button in or out at once; it takes presses only while shown.</summary>
    public void ShowMenuButton(bool on)
    {
        if (menuButton?.Node.Parent?.GetComponent<Platform.Ui.PanelFader>() is not { } fader) return;
        fader.Alpha = on ? 1f : 0f;
        fader.Interactable = on;
        fader.BlocksInput = on;
    }

    /// <summary>The menu button's press: opens the menu as a double tap does, while the gestures are the portrait's.</summary>
    public void OpenFromButton()
    {
        if (updateDelegate == null || OnDoubleTap.Count == 0) return;
        DressUp();
    }

    /// <summary>Adds the menu opener to the double-tap handlers (the tutorial's double-tap step).</summary>
    public void setUpDressListener() => OnDoubleTap.Add(DressUp);

    /// <summary>Opens the dress-up menu over the portrait; no taps are handled while it is open.</summary>
    public void DressUp()
    {
        Engine.Scenes.LoadAdditive(MenuScene);
        removeAll();
    }

    /// <summary>Clears the per-frame input routine and both gesture lists.</summary>
    public void removeAll()
    {
        updateDelegate = null;
        OnDoubleTap.Clear();
        OnSingleTap.Clear();
        ShowMenuButton(false);
    }

    /// <summary>Called by the menu once it has closed: the gestures come back 0.1 s later.</summary>
    public void UnloadDressUp() => StartSequence(GiveGesturesBack());

    private IEnumerator<object?> GiveGesturesBack()
    {
        yield return Wait.Seconds(0.1f);
        setUpDelegates();
        setUpListeners();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Engine.Settings.Flush();
    }

    protected override void OnApplicationQuit() => Engine.Settings.Flush();

    protected override void OnDestroy()
    {
        OnSingleTap.Clear();
        OnDoubleTap.Clear();
    }
}
