namespace Quillbloom.Portrait;

/// <summary>The portrait's start, the first run, and handing the screen to the dress-up menu and back, which <see cref="PortraitFlow"/> does.</summary>
public sealed partial class FaceManager
{
    /// <summary>Index of the dress-up menu scene.</summary>
    public const int MenuScene = 1;

    /// <summary>Position of the first-run tutorial among the portrait's children.</summary>
    public const int IntroChild = 2;

    /// <summary>Who owns the gestures when; the members below forward to it.</summary>
    public PortraitFlow Flow => field ??= new PortraitFlow(this);

    protected override void Start() => Flow.Start();

    /// <summary>First run: the UI language from the device, the first-run keys, then the tutorial.</summary>
    public void Intro() => Flow.Intro();

    /// <summary>A double tap opens the menu (exactly one handler) and a single tap looks.</summary>
    public void setUpListeners() => Flow.SetUpListeners();

    /// <summary>Fades the menu button in or out at once; it takes presses only while shown.</summary>
    public void ShowMenuButton(bool on) => Flow.ShowMenuButton(on);

    /// <summary>The menu button's press: opens the menu as a double tap does, while the gestures are the portrait's.</summary>
    public void OpenFromButton() => Flow.OpenFromButton();

    /// <summary>Adds the menu opener to the double-tap handlers (the tutorial's double-tap step).</summary>
    public void setUpDressListener() => OnDoubleTap.Add(DressUp);

    /// <summary>Opens the dress-up menu over the portrait; no taps are handled while it is open.</summary>
    public void DressUp() => Flow.DressUp();

    /// <summary>Clears the per-frame input routine and both gesture lists.</summary>
    public void removeAll() => Flow.RemoveAll();

    /// <summary>Called by the menu once it has closed: the gestures come back 0.1 s later.</summary>
    public void UnloadDressUp() => Flow.MenuClosed();

    protected override void OnApplicationPause(bool paused) => Flow.Paused(paused);

    protected override void OnApplicationQuit() => Flow.Quitting();

    protected override void OnDestroy() => Flow.Destroyed();
}
