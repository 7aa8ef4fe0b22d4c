using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Menu;

/// <summary>
/// The option panel ("master" scene) as its builder lays it out: the root's fader, then on the
/// master node 0 <c>x</c>, 1 the check button, 2 the colour picker, 3 the slider group, 4 the
/// option bar with 0 remove, 1 the opacity slider, 2 the side chooser.
/// </summary>
public sealed class OptionPanelNodes
{
    /// <summary>The fader on the scene's root.</summary>
    public required PanelFader Fader { get; init; }

    /// <summary>The master node (root, child 0).</summary>
    public required Node Master { get; init; }

    public required Button X { get; init; }
    public required Button Check { get; init; }
    public required ColorPicker Picker { get; init; }

    /// <summary>The group of sliders "one" and "two", shown instead of the picker.</summary>
    public required Node Sliders { get; init; }

    /// <summary>The group's own two sliders, "one" and "two"; kinds that need more clone them below.</summary>
    public required Slider One { get; init; }
    public required Slider Two { get; init; }

    /// <summary>The option bar at the sheet's foot, with its own fader.</summary>
    public required PanelFader OptionBar { get; init; }

    public required Button Remove { get; init; }
    public required Slider Opacity { get; init; }
    public required Iris Iris { get; init; }
}
