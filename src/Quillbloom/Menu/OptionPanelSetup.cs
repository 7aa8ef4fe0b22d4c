using Quillbloom.Platform;
using Quillbloom.Platform.Scene;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>
/// What every set-up of the option panel reads of the press it serves: the item button's state
/// (worn, its marker, the UI language) and the portrait the press dresses. One set-up is made per
/// press, so the portrait it is handed is the one the press works on throughout.
/// </summary>
public abstract class OptionPanelSetup(ShopItem item, FaceManager? portrait)
{
    protected Engine Engine => item.Engine;

    /// <summary>The item was on the portrait when its page was built.</summary>
    protected bool Worn => item.Worn;

    /// <summary>The UI language the labels are taken in.</summary>
    protected int Lang => item.Lang;

    /// <summary>The item button's equipped marker.</summary>
    protected Node? Marker => item.Marker;

    /// <summary>The portrait the press dresses; none for the set-ups that only touch the option panel.</summary>
    protected FaceManager? Portrait => portrait;

    /// <summary>The post effect <typeparamref name="T"/> on the main camera.</summary>
    protected T? CameraEffect<T>() where T : Component => item.CameraEffect<T>();
}
