namespace Quillbloom.Platform.Ui;

/// <summary>The look of an interactable widget: which colour of its <see cref="ColorBlock"/> it shows.</summary>
public enum SelectionState
{
    /// <summary>At rest.</summary>
    Normal,

    /// <summary>The pointer is over it.</summary>
    Highlighted,

    /// <summary>The pointer went down on it and is still over it.</summary>
    Pressed,

    /// <summary>It was the last widget pressed (it has the keyboard).</summary>
    Selected,

    /// <summary>It or a panel fader above it is not interactable.</summary>
    Disabled,
}
