using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// Fades, enables and disables a whole panel: its alpha multiplies every graphic below it (nested
/// faders multiply), and a fader that is not interactable or does not block input makes its
/// whole subtree so, whatever the faders below it say.
/// </summary>
public sealed class PanelFader : Component
{
    private float _alpha = 1f;
    private bool _blocksInput = true;

    /// <summary>Opacity of the panel, 0..1.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>Whether the widgets below react to the pointer and keys.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the graphics below catch the pointer; when false hits pass through to what lies beneath.</summary>
    public bool BlocksInput
    {
        get => _blocksInput;
        set { if (_blocksInput == value) return; _blocksInput = value; Rendering.SceneChanges.Note(); }
    }

    /// <summary>The alpha the faders on the node and its ancestors give its graphics (the product of theirs).</summary>
    public static float EffectiveAlpha(Node node)
    {
        var alpha = 1f;
        for (Node? n = node; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is PanelFader { Enabled: true } f) alpha *= f._alpha;
            }
        }
        return alpha;
    }

    /// <summary>True unless a fader on the node or above it is not interactable.</summary>
    public static bool IsInteractable(Node node)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is PanelFader { Enabled: true, Interactable: false }) return false;
            }
        }
        return true;
    }

    /// <summary>True unless a fader on the node or above it lets input through.</summary>
    public static bool BlocksInputAt(Node node)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is PanelFader { Enabled: true, BlocksInput: false }) return false;
            }
        }
        return true;
    }
}
