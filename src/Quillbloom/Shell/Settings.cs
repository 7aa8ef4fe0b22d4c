using Quillbloom.Menu;

namespace Quillbloom.Shell;

/// <summary>The menu's settings, on the menu root: the motion switch (the about row comes with the help page).</summary>
public sealed class Settings : Platform.Scene.Component
{
    /// <summary>The motion toggle's handler: stores "motion" (1 = still), flushes, and starts or stops the drift at once.</summary>
    public void Motion(bool on)
    {
        Engine.Settings.SetInt("motion", on ? 0 : 1);
        Engine.Settings.Flush();
        GetComponent<DressManager>()?.fm?.doMotion(on);
    }
}
