using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillbloom.Monkey;

/// <summary>What an action may do to the save slots, so the checks know what change is asked for.</summary>
public enum SlotEffect { None, Adds, Removes, Renames }

/// <summary>One step: the script lines that carry it out, the feature it reaches, and what it may change.</summary>
public sealed record MonkeyAction(string Feature, string[] Lines, SlotEffect Slots = SlotEffect.None)
{
    /// <summary>The node the action presses, if it presses one.</summary>
    public UiNode? Target { get; init; }

    /// <summary>True when the action pastes a made-up portrait (its warnings are expected).</summary>
    public bool PastesMadeUp { get; init; }
}

/// <summary>
/// Chooses the next action from what is on screen: mostly a press of something a user could
/// press, with features reached less often drawn more often, and now and then a mistake
/// (Escape, a double click, a click beside everything, a resize, typing into nothing).
/// </summary>
public sealed partial class Actions(Random random)
{
    private static readonly (int W, int H)[] Sizes = [(540, 960), (540, 960), (960, 540), (1280, 800), (360, 640), (720, 1280), (600, 600)];

    private static readonly string[] Texts =
    [
        "Ada", "Bo", "ベル", "Мила", "ลูกแก้ว", "名前", "<b>bold</b>", "a very long name that goes on and on past the end of the field",
        "  padded  ", "x", "🌸 bloom", "quote \" and back\\slash", "Ñandú", "tab\there", "{0} {1}", "émilie", "<color=#ff0000>red", "12345678901234567890",
    ];

    private readonly Dictionary<string, int> _visits = new(StringComparer.Ordinal);
    private bool _clipboardMadeUp;

    /// <summary>Where made-up portraits for the clipboard are written; none to paste only what the app copied.</summary>
    public string? ClipboardFolder { get; set; }
    private bool _camera;

    /// <summary>
    /// Features the kill mode leaves out: they change or remove a slot on purpose, and the kill
    /// mode checks that every slot on disk before a kill comes back exactly as it was.
    /// </summary>
    public HashSet<string> Excluded { get; } = new(StringComparer.Ordinal);
    private string _page = "";
    private bool _randomPending;
    private string? _typedName;

    /// <summary>How often each feature was reached.</summary>
    public IReadOnlyDictionary<string, int> Visits => _visits;

    public void Reached(string feature) => _visits[feature] = _visits.GetValueOrDefault(feature) + 1;

    /// <summary>
    /// Called once the app showed that it copied a portrait of its own: the clipboard no longer
    /// holds a made-up one. Until then every paste may paste the last made-up portrait again
    /// (a press meant for copy can land elsewhere, so a copy is believed only when the app says so).
    /// </summary>
    public void ClipboardCopiedByApp() => _clipboardMadeUp = false;

    public MonkeyAction Next(Screen s)
    {
        var roll = random.NextDouble();
        if (roll < 0.03) return new("mistake: Escape", ["key Escape"]);
        if (roll < 0.05) return Resize(s);
        if (roll < 0.07) return new("mistake: click outside", [$"tap {F(random.Next(s.Width))} {F(random.Next(s.Height))}"]);
        if (roll < 0.08) return new("mistake: typing into nothing", [$"type {Pick(Texts)}"]);
        if (roll < 0.09) return new("wait", [$"wait {F(0.5 + random.NextDouble() * 2)}"]);
        if (!s.MenuOpen) return Portrait(s);

        _camera = s.Find("viewfinder") is { Active: true };
        var pressable = s.Pressable().Where(n => !Excluded.Contains(Feature(n)) && !(n.Name == "delete" && Excluded.Contains("delete slot"))).ToList();
        if (s.Find("crop") is { Active: true } && random.NextDouble() < 0.25) return Crop(s);
        if (pressable.Count == 0) return new("wait for the menu", ["wait 0.3"]);
        if (random.NextDouble() < 0.04)
        {
            var scroll = s.Nodes.Where(n => n.Active && n.Has("ScrollContent") && n.W > 10).ToList();
            if (scroll.Count > 0)
            {
                var v = Pick(scroll);
                var x = v.CentreX;
                var y1 = v.Y + v.H * (0.2 + 0.6 * random.NextDouble());
                var y2 = v.Y + v.H * (0.2 + 0.6 * random.NextDouble());
                return new("scroll", [$"drag {F(x)} {F(y1)} {F(x)} {F(y2)} 0.3"]);
            }
        }
        // Features reached less often weigh more, so a long run goes everywhere.
        // A feature is drawn first, then one of its widgets: the picker's four controls count once.
        var byFeature = pressable.GroupBy(Feature).ToList();
        var weights = byFeature.Select(g => 1.0 + 8.0 / (1 + _visits.GetValueOrDefault(g.Key))).ToArray();
        var group = byFeature[PickIndex(weights)].ToList();
        var target = Pick(group);
        // Someone saving a portrait names it first, most of the time.
        if (Feature(target) == "save portrait" && _typedName == null && random.NextDouble() < 0.8
            && pressable.FirstOrDefault(n => n.Path.EndsWith("newPortraitPanel(Clone)/name", StringComparison.Ordinal)) is { } field)
            target = field;
        var doubleClick = random.NextDouble() < 0.04;
        return Press(s, target, doubleClick);
    }

    private MonkeyAction Portrait(Screen s)
    {
        var x = s.Width * (0.3 + 0.4 * random.NextDouble());
        var y = s.Height * (0.2 + 0.4 * random.NextDouble());
        var roll = random.NextDouble();
        if (roll < 0.6) return new("open the menu", [$"doubletap {F(x)} {F(y)}", "wait 0.6"]);
        if (roll < 0.85) return new("look", [$"tap {F(random.Next(s.Width))} {F(random.Next(s.Height))}"]);
        return new("drag on the portrait", [$"drag {F(x)} {F(y)} {F(random.Next(s.Width))} {F(random.Next(s.Height))} 0.3"]);
    }

    private MonkeyAction Resize(Screen s)
    {
        var (w, h) = Pick(Sizes);
        return new("mistake: resize", [$"resize {w} {h}"]);
    }

    private MonkeyAction Crop(Screen s)
    {
        var x1 = s.Width * (0.05 + 0.4 * random.NextDouble());
        var y1 = s.Height * (0.05 + 0.3 * random.NextDouble());
        var x2 = s.Width * (0.55 + 0.4 * random.NextDouble());
        var y2 = s.Height * (0.4 + 0.3 * random.NextDouble());
        return new("camera crop", [$"drag {F(x1)} {F(y1)} {F(x2)} {F(y2)} 0.4"]);
    }

    private MonkeyAction Press(Screen s, UiNode n, bool doubleClick)
    {
        var kind = Feature(n);
        var feature = doubleClick ? "mistake: double click on " + kind : kind;
        var (x, y) = (n.CentreX, n.CentreY);
        var tap = doubleClick ? $"doubletap {F(x)} {F(y)}" : $"tap {F(x)} {F(y)}";
        var effect = SlotEffect.None;

        if (n.Has("InputField"))
        {
            var text = Pick(Texts);
            var lines = new List<string> { tap, "frames 2" };
            if (random.NextDouble() < 0.3) lines.Add("key ctrl+a");
            if (random.NextDouble() < 0.2) lines.Add("key Backspace");
            lines.Add($"type {text}");
            if (random.NextDouble() < 0.2) lines.Add("key Enter");
            if (n.Path.EndsWith("newPortraitPanel(Clone)/name", StringComparison.Ordinal)) _typedName = text;
            // A saved portrait's name field renames the slot as it is edited.
            var renames = n.Path.EndsWith("savedPortraitPanel(Clone)/name", StringComparison.Ordinal) ? SlotEffect.Renames : SlotEffect.None;
            return new(feature, [.. lines], renames) { Target = n };
        }
        if (n.Has("Slider") || n.Has("SaturationSquare"))
        {
            var horizontal = n.W >= n.H;
            float At(float start, float size) => start + size * (float)random.NextDouble();
            var (x1, y1) = horizontal ? (At(n.X, n.W), y) : (x, At(n.Y, n.H));
            var (x2, y2) = horizontal ? (At(n.X, n.W), y) : (x, At(n.Y, n.H));
            if (n.Has("SaturationSquare")) (x1, y1, x2, y2) = (At(n.X, n.W), At(n.Y, n.H), At(n.X, n.W), At(n.Y, n.H));
            return new(feature, [$"drag {F(x1)} {F(y1)} {F(x2)} {F(y2)} {F(0.1 + random.NextDouble() * 0.4)}"]) { Target = n };
        }

        switch (kind)
        {
            case "save portrait":
                effect = SlotEffect.Adds;
                break;
            case "paste portrait":
                effect = SlotEffect.Adds;
                // Most pastes bring a portrait from elsewhere: absurd sizes, long texts, other line ends.
                if (ClipboardFolder != null && random.NextDouble() < 0.6)
                {
                    _clipboardMadeUp = true;
                    return new(feature, [RecordMaker.ClipboardLine(random, ClipboardFolder), tap, $"wait {F(0.4 + random.NextDouble() * 0.5)}"], effect)
                        { Target = n, PastesMadeUp = true };
                }
                // The clipboard keeps what was put there last, until the app copies a portrait of its own.
                return new(feature, [tap, $"wait {F(0.2 + random.NextDouble() * 0.5)}"], effect) { Target = n, PastesMadeUp = _clipboardMadeUp };

            case "delete slot":
                effect = SlotEffect.Removes;
                break;
            case "rename slot":
                effect = SlotEffect.Renames;
                break;
            case "new portrait":
                _typedName = null;
                break;
        }
        return new(feature, [tap, $"wait {F(0.2 + random.NextDouble() * 0.5)}"], effect) { Target = n };
    }

    /// <summary>Which feature pressing <paramref name="n"/> reaches, by where the node sits.</summary>
    public string Feature(UiNode n)
    {
        var p = n.Path;
        var name = Clean(n.Name);
        if (p.Contains("/categories/strip/cat_", StringComparison.Ordinal)) return "page " + n.Name["cat_".Length..];
        if (p.Contains("/items/item", StringComparison.Ordinal)) return "item on page " + _page;
        if (n.Scene == "master" && _camera)
        {
            return p switch
            {
                "master/panel/check" => "shutter",
                "master/panel/x" => "leave the camera",
                "master/panel/crop" => "crop button",
                "master/panel/fullscreen" => "whole-window crop",
                "master/panel/options/iris/left" => "photo mode",
                "master/panel/options/iris/right" => "GIF mode",
                _ => "camera " + name,
            };
        }
        if (n.Scene == "master")
        {
            if (p == "master/panel/x") return _randomPending ? "randomize then x" : "x";
            if (p == "master/panel/check") return _randomPending ? "randomize then check" : "check";
            if (p.Contains("/picker/", StringComparison.Ordinal)) return "colour picker";
            if (p.Contains("/sliders/", StringComparison.Ordinal)) return "slider";
            if (name.Contains("remove", StringComparison.Ordinal)) return "remove";
            if (p.Contains("/iris/", StringComparison.Ordinal)) return "iris buttons";
            if (name.Contains("opacity", StringComparison.Ordinal)) return "opacity slider";
            return "option panel " + name;
        }
        if (TabPath().Match(p) is { Success: true } tab) return "tab " + tab.Groups[1].Value;
        if (p == "menu/panel/close") return "close menu";
        if (n.Has("Dropdown") || p.Contains("/language", StringComparison.Ordinal)) return "language";
        if (p.Contains("newPortraitPanel", StringComparison.Ordinal))
        {
            if (name == "ok") return "save portrait";
            if (name == "name") return "type a name";
            return "new portrait panel " + name;
        }
        if (p.Contains("savedPortraitPanel", StringComparison.Ordinal))
        {
            return name switch
            {
                "load" => "load slot",
                "update" => "update slot",
                "delete" => "delete slot",
                "name" => "rename slot",
                "copy" => "copy portrait as text",
                "notesPreview" => "slot notes",
                _ => "slot panel " + name,
            };
        }
        if (SlotPath().IsMatch(p)) return "open slot";
        if (p.Contains("notesEditor", StringComparison.Ordinal)) return name == "notes" ? "type notes" : "notes " + name;
        return name switch
        {
            "newPortrait" => "new portrait",
            "pastePortrait" => "paste portrait",
            "randomButton" => "randomize",
            "openCamera" => "camera",
            "themeButton" => "theme editor",
            "aboutButton" => "about page",
            "optionsButton" => "options page",
            _ when p.EndsWith("optMotion/toggle", StringComparison.Ordinal) => "motion",
            _ when p.EndsWith("fullSize/toggle", StringComparison.Ordinal) => "full-size photo switch",
            _ => "other: " + (p.Length > 60 ? p[^60..] : p),
        };
    }

    /// <summary>Notes what an action leads to that later features depend on (the page shown, a random preview open).</summary>
    public void Done(MonkeyAction a)
    {
        var target = a.Target;
        if (target?.Path.Contains("/categories/strip/cat_", StringComparison.Ordinal) == true) _page = target.Name["cat_".Length..];
        if (a.Feature == "randomize") _randomPending = true;
        else if (a.Feature.StartsWith("randomize then", StringComparison.Ordinal) || a.Feature == "close menu" || a.Feature == "open the menu") _randomPending = false;
    }

    private static string Clean(string name) => name.Replace("(Clone)", "", StringComparison.Ordinal);

    [GeneratedRegex(@"/slotList/slot\d+$")]
    private static partial Regex SlotPath();

    [GeneratedRegex(@"^menu/panel/(cust|random|save|help|camera)$")]
    private static partial Regex TabPath();

    private T Pick<T>(IReadOnlyList<T> items) => items[random.Next(items.Count)];

    private int PickIndex(double[] weights)
    {
        var total = weights.Sum();
        var r = random.NextDouble() * total;
        for (var i = 0; i < weights.Length; i++)
        {
            r -= weights[i];
            if (r <= 0) return i;
        }
        return weights.Length - 1;
    }

    private static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
