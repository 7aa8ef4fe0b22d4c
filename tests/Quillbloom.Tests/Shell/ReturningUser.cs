using Quillbloom.Platform.Testing;

namespace Quillbloom.Tests.Shell;

/// <summary>
/// Most tests start the app as someone who has been through the first-run tutorial, so that taps
/// go straight to the portrait; the tutorial's own tests start without it.
/// </summary>
public static class ReturningUser
{
    /// <summary>Stores "intro" = 1 before the portrait starts, as after the first run.</summary>
    public static HeadlessHost PastTutorial(this HeadlessHost host)
    {
        host.Engine.Settings.SetInt("intro", 1);
        return host;
    }
}
