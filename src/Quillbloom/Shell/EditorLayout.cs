using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Tweening;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes;
using Quillbloom.Portrait;

namespace Quillbloom.Shell;

/// <summary>
/// Where the portrait and the dress-up menu go in the window. On a wide window the menu and the
/// option panel share one canvas docked at the right edge, full height, and the portrait is
/// framed whole in the rest; on a tall one the menu is a sheet over the lower part and the
/// portrait's view moves and scales so that what the open page edits sits above the sheet: the
/// face for the face pages, the bust for clothes, body, hair and accessories, everything for
/// backgrounds and effects. The portrait eases to its framing over the menu's fade in, between
/// pages, and back to rest as the menu closes; a new window size is laid out at once.
/// </summary>
public sealed class EditorLayout : IWindowLayout
{
    /// <summary>The numbers the menu's placement follows.</summary>
    public static readonly PanelRules Rules = new();

    /// <summary>How long the portrait takes to reach a new framing while the menu opens or changes page (the menu's own fade in).</summary>
    public const float OpenSeconds = 0.25f;

    /// <summary>How long it takes back to rest as the menu closes (the menu's fade out).</summary>
    public const float CloseSeconds = 0.4f;

    /// <summary>On a tall window, the height above the window's bottom edge, in menu units, that the sheet covers (with a little air above it).</summary>
    public const float SheetTop = MenuLayout.MenuSheetHeight + 24f;

    /// <summary>The most a page's framing enlarges the portrait beyond its resting size.</summary>
    public const float MaxZoom = 1.5f;

    /// <summary>What the portrait's view frames, in portrait canvas units.</summary>
    public enum Region
    {
        /// <summary>The resting view: the whole canvas fitted to the window.</summary>
        Rest,

        /// <summary>The head, ear to ear and chin to the top of the bangs.</summary>
        Face,

        /// <summary>The head, the hair and the shoulders with the top of the clothes.</summary>
        Bust,

        /// <summary>The whole canvas, background and effects included.</summary>
        Everything,
    }

    /// <summary>The regions in portrait canvas units (y up).</summary>
    public static readonly Rect FaceRegion = new(-10f, 760f, 1100f, 880f);

    /// <inheritdoc cref="FaceRegion"/>
    public static readonly Rect BustRegion = new(-100f, 360f, 1280f, 1320f);

    /// <summary>What each category page edits, in strip order: eyes, lashes, brows, lips, nose, body, bangs, hair, clothes, backgrounds, accessories, effects.</summary>
    public static readonly Region[] PageRegions =
    [
        Region.Face, Region.Face, Region.Face, Region.Face, Region.Face,
        Region.Bust, Region.Bust, Region.Bust, Region.Bust, Region.Everything, Region.Bust, Region.Everything,
    ];

    private Framing _from, _to, _shown;
    private float _elapsed, _duration;
    private (int, int) _window;
    private (bool Open, Region Region) _state;
    private bool _started;

    /// <summary>The arrangement of the window last laid out.</summary>
    public WindowArrangement Arrangement { get; private set; }

    /// <summary>How far the menu's framing has taken over from rest, 0 to 1.</summary>
    public float Openness => _shown.Open;

    /// <summary>The region the framing is on its way to.</summary>
    public Region Target => _state.Open ? _state.Region : Region.Rest;

    public void Arrange(Engine engine, int width, int height)
    {
        var arrangement = WindowArrangement.For(width, height, Rules);
        Arrangement = arrangement;
        var menu = Menu(engine);
        var state = State(menu);
        var target = FramingFor(engine.Canvas, arrangement, state, width, height);
        var window = (width, height);
        if (!_started || window != _window)
        {
            // A new window size is laid out at once: no frame shows a framing made for another size.
            _from = _to = _shown = target;
            _elapsed = _duration = 0f;
        }
        else if (state != _state)
        {
            _from = _shown;
            _to = target;
            _elapsed = 0f;
            _duration = state.Open ? OpenSeconds : CloseSeconds;
        }
        else
        {
            // Same state: keep easing towards the target as it is now.
            _to = target;
        }
        _started = true;
        _window = window;
        _state = state;
        _elapsed += engine.Time.DeltaTime;
        var t = _duration > 0f ? Easing.Evaluate(Ease.OutCubic, _elapsed / _duration) : 1f;
        _shown = Framing.Lerp(_from, _to, t);
        engine.View.Set(width, height, _shown.Scale, _shown.Offset, _shown.Area);
        PlaceMenu(engine, arrangement, menu, _shown.Open);
    }

    private static (bool Open, Region Region) State(DressManager? menu)
    {
        if (menu == null || menu.IsClosing) return (false, Region.Rest);
        var tab = menu.Tabs.nextCaller?.Node.Name;
        var region = tab switch
        {
            // The camera frames what the window shows at rest; its bar is small.
            "camera" => Region.Rest,
            "random" or "save" or "help" => Region.Face,
            _ => (uint)menu.lastTab < (uint)PageRegions.Length ? PageRegions[menu.lastTab] : Region.Face,
        };
        return (true, region);
    }

    /// <summary>Where the portrait is framed for <paramref name="state"/> in a window of this size.</summary>
    private static Framing FramingFor(Canvas canvas, WindowArrangement arrangement, (bool Open, Region Region) state, int width, int height)
    {
        var window = new Rect(0f, 0f, Math.Max(1, width), Math.Max(1, height));
        var (restScale, restOffset) = canvas.Fit(window.Width, window.Height);
        if (!state.Open) return new Framing(restScale, restOffset, window, 0f);
        if (arrangement.Shape == WindowShape.Wide)
        {
            // Beside the dock the portrait is shown whole, whatever the page.
            var (s, o) = CanvasView.Frame(canvas.Bounds, arrangement.PictureArea, restScale);
            return new Framing(s, o, arrangement.PictureArea, 1f);
        }
        var region = RegionRect(canvas, state.Region);
        if (region is not { } r) return new Framing(restScale, restOffset, window, 1f);
        var sheetTop = arrangement.PanelOffset.Y + SheetTop * arrangement.PanelScale;
        var above = new Rect(0f, sheetTop, window.Width, Math.Max(1f, window.Height - sheetTop));
        var (scale, offset) = CanvasView.Frame(r, above, restScale * MaxZoom);
        return new Framing(scale, offset, window, 1f);
    }

    /// <summary>The canvas rectangle a region frames, or none for the resting view.</summary>
    public static Rect? RegionRect(Canvas canvas, Region region) => region switch
    {
        Region.Face => FaceRegion,
        Region.Bust => BustRegion,
        Region.Everything => canvas.Bounds,
        _ => null,
    };

    /// <summary>The menu and the option panel on the panel's canvas; the dock's backdrop shows on wide windows as the menu opens.</summary>
    private static void PlaceMenu(Engine engine, WindowArrangement arrangement, DressManager? menu, float openness)
    {
        var placement = ScenePlacement.InWindow(arrangement.PanelCanvas, arrangement.PanelScale, arrangement.PanelOffset, engine.View);
        var scenes = engine.Scenes.Loaded;
        for (var i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            if (scene.BuildIndex == FaceManager.MenuScene || scene.Name == DressManager.MasterSceneName) scene.Placement = placement;
        }
        if (menu?.Node.Scene is not { } menuScene) return;
        var roots = menuScene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name != MenuLayout.DockName) continue;
            var dock = roots[i];
            var wide = arrangement.Shape == WindowShape.Wide;
            if (dock.ActiveSelf != wide) dock.SetActive(wide);
            if (dock.GetComponent<PanelFader>() is { } fader) fader.Alpha = openness;
        }
    }

    private static DressManager? Menu(Engine engine)
    {
        var scenes = engine.Scenes.Loaded;
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].BuildIndex != FaceManager.MenuScene) continue;
            var roots = scenes[i].Roots;
            for (var r = 0; r < roots.Count; r++)
            {
                if (roots[r].Tag == "Respawn" && roots[r].GetComponent<DressManager>() is { } dm) return dm;
            }
        }
        return null;
    }

    /// <summary>The portrait's view: scale and offset in window pixels, the window area it is framed in, and how open the menu's framing is.</summary>
    private readonly record struct Framing(float Scale, Vector2 Offset, Rect Area, float Open)
    {
        public static Framing Lerp(Framing a, Framing b, float t) => new(
            a.Scale + (b.Scale - a.Scale) * t,
            Vector2.Lerp(a.Offset, b.Offset, t),
            new Rect(a.Area.X + (b.Area.X - a.Area.X) * t, a.Area.Y + (b.Area.Y - a.Area.Y) * t,
                a.Area.Width + (b.Area.Width - a.Area.Width) * t, a.Area.Height + (b.Area.Height - a.Area.Height) * t),
            a.Open + (b.Open - a.Open) * t);
    }
}
