using Quillbloom.Platform.Ui;

namespace Quillbloom.Menu;

/// <summary>
/// The welcome note on the menu's first visit: the first press of any category or tab button takes
/// it away, and takes its own handler off every one of those buttons again.
/// </summary>
public sealed class WelcomeNote(DressManager dm)
{
    /// <summary>Puts the note's remover on every category and tab button.</summary>
    public void Arm()
    {
        var butts = dm.Menu.CategoryButtons.Concat(dm.Tabs.buttons).ToArray();
        dm.welcome = () => Remove(butts);
        foreach (var b in butts) b.OnClick.Add(dm.welcome);
    }

    /// <summary>Takes the remover off <paramref name="butts"/> and destroys the note.</summary>
    public void Remove(Button[] butts)
    {
        if (dm.welcome != null)
        {
            foreach (var b in butts) b.OnClick.Remove(dm.welcome);
        }
        dm.Menu.Welcome.Destroy();
    }
}
