using System.Text.Json;

namespace Quillbloom.Monkey;

/// <summary>One node of a dump: where it is in window pixels from the top left, and what it is.</summary>
public sealed record UiNode(string Scene, string Path, string Name, bool Active, float X, float Y, float W, float H,
    string? Text, string[] Components, bool? Interactable)
{
    public float CentreX => X + W / 2;
    public float CentreY => Y + H / 2;
    public bool Has(string component) => Components.Contains(component, StringComparer.Ordinal);
    public bool Contains(float x, float y) => x >= X && x <= X + W && y >= Y && y <= Y + H;
}

/// <summary>A node dump, read: the window size and every node, with what a user could press now.</summary>
public sealed class Screen
{
    private Screen(int width, int height, List<UiNode> nodes)
    {
        Width = width;
        Height = height;
        Nodes = nodes;
    }

    /// <summary>
    /// Buttons the monkey leaves alone: "openFolder" starts the desktop's file manager, which
    /// would open windows on the developer's own desktop through its session bus.
    /// </summary>
    public static readonly string[] NotPressed = ["openFolder"];

    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<UiNode> Nodes { get; }

    public static Screen From(JsonDocument doc)
    {
        var root = doc.RootElement;
        var screen = root.GetProperty("screen");
        var nodes = new List<UiNode>();
        foreach (var n in root.GetProperty("nodes").EnumerateArray())
        {
            var r = n.GetProperty("rect");
            nodes.Add(new UiNode(
                n.GetProperty("scene").GetString() ?? "",
                n.GetProperty("path").GetString() ?? "",
                n.GetProperty("name").GetString() ?? "",
                n.GetProperty("active").GetBoolean(),
                r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle(),
                n.TryGetProperty("text", out var t) ? t.GetString() : null,
                n.GetProperty("components").EnumerateArray().Select(c => c.GetString() ?? "").ToArray(),
                n.TryGetProperty("interactable", out var i) ? i.GetBoolean() : null));
        }
        return new Screen(screen[0].GetInt32(), screen[1].GetInt32(), nodes);
    }

    /// <summary>True while the dress-up menu is loaded.</summary>
    public bool MenuOpen => Nodes.Any(n => n.Scene != "portrait" && n.Path == "menu" && n.Active);

    /// <summary>
    /// True while the save page's note says the portrait was copied, in any language. The same note
    /// also says "portrait saved", so only the copy's own words mean the clipboard is the app's again.
    /// </summary>
    public bool SaysCopied => Nodes.Any(n => n.Active && n.Path.EndsWith("slotNote", StringComparison.Ordinal)
        && n.Text is { } note && Quillbloom.Strings.SlotTexts.Copied.Texts.Any(t => note.Contains(t, StringComparison.Ordinal)));

    /// <summary>The first active node whose path ends with <paramref name="end"/>.</summary>
    public UiNode? Find(string end) => Nodes.FirstOrDefault(n => n.Active && (n.Path == end || n.Path.EndsWith("/" + end, StringComparison.Ordinal)));

    /// <summary>
    /// What a user could press now: active widgets that take presses, whose centre is on screen
    /// and not clipped away by a mask around them (an item scrolled out of its page).
    /// </summary>
    public List<UiNode> Pressable()
    {
        var masks = Nodes.Where(n => n.Active && n.Has("RectMask")).ToList();
        var result = new List<UiNode>();
        var hueLive = Nodes.Any(h => h.Active && h.Interactable == true && h.Path.EndsWith("/picker/hue", StringComparison.Ordinal));
        foreach (var n in Nodes)
        {
            if (!n.Active || n.W < 2 || n.H < 2) continue;
            // The picker's square is no widget of its own: it takes presses while the picker's sliders do.
            var widget = n.Interactable == true || (n.Has("SaturationSquare") && hueLive);
            if (!widget || NotPressed.Contains(n.Name)) continue;
            var (x, y) = (n.CentreX, n.CentreY);
            if (x < 1 || y < 1 || x > Width - 1 || y > Height - 1) continue;
            if (masks.Any(m => n.Path.StartsWith(m.Path + "/", StringComparison.Ordinal) && m.Scene == n.Scene && !m.Contains(x, y))) continue;
            result.Add(n);
        }
        return result;
    }
}
