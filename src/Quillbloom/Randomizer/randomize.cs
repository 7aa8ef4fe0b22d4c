using Quillbloom.Menu;

namespace Quillbloom.Randomizer;

/// <summary>The random portrait, on the node of the randomize button. The portrait itself arrives with the randomizer work.</summary>
public sealed class randomize : Platform.Scene.Component
{
    /// <summary>The menu, found on the root of this node when the button is pressed.</summary>
    public DressManager? dm;
}
