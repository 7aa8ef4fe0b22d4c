using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Platform.Raylib.Automation;

/// <summary>
/// Writes the live node tree as JSON: for every node its path, name, tag, whether it is active,
/// its rectangle in window pixels from the top-left corner, sprite name, colour, label text (with the window rectangle of each line it draws),
/// whether a widget takes presses, and component types.
/// </summary>
public static class NodeDump
{
    /// <summary>Writes the dump of every loaded scene to <paramref name="path"/>.</summary>
    public static void Write(Engine engine, (int Width, int Height) screen, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteNumber("frame", engine.Time.FrameCount);
        w.WriteNumber("time", engine.Time.ElapsedPrecise);
        w.WriteStartArray("screen");
        w.WriteNumberValue(screen.Width);
        w.WriteNumberValue(screen.Height);
        w.WriteEndArray();
        w.WriteStartArray("nodes");
        foreach (var scene in engine.Scenes.Loaded)
        {
            foreach (var root in scene.Roots)
            {
                foreach (var node in root.SelfAndDescendants()) WriteNode(w, scene, node, screen);
            }
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteNode(Utf8JsonWriter w, Scene.Scene scene, Node node, (int Width, int Height) screen)
    {
        w.WriteStartObject();
        w.WriteString("scene", scene.Name);
        w.WriteString("path", node.Path);
        w.WriteString("name", node.Name);
        w.WriteString("tag", node.Tag);
        w.WriteBoolean("active", node.ActiveInHierarchy);
        // What the faders above the node leave of it: 0 for a node on show in the tree but faded out.
        w.WriteNumber("alpha", MathF.Round(Ui.PanelFader.EffectiveAlpha(node), 3));
        var r = WindowRect(node, screen);
        w.WriteStartArray("rect");
        w.WriteNumberValue(MathF.Round(r.X, 2));
        w.WriteNumberValue(MathF.Round(r.Y, 2));
        w.WriteNumberValue(MathF.Round(r.Width, 2));
        w.WriteNumberValue(MathF.Round(r.Height, 2));
        w.WriteEndArray();
        if (node.GetComponent<Graphic>() is { } g)
        {
            if (g is Image { Sprite: { } sprite }) w.WriteString("sprite", sprite.Name);
            var (cr, cg, cb, ca) = g.Color.ToBytes();
            w.WriteString("color", $"#{cr:x2}{cg:x2}{cb:x2}{ca:x2}");
            // What is drawn: the colour with a widget's state tint (a button's colour block) laid over it.
            var (dr, dg, db, da) = g.DrawColor.ToBytes();
            w.WriteString("drawColor", $"#{dr:x2}{dg:x2}{db:x2}{da:x2}");
        }
        if (node.GetComponent<Label>() is { } label)
        {
            w.WriteString("text", label.Text);
            if (node.ActiveInHierarchy && label.Text.Length > 0) WriteLines(w, node, label, r);
        }
        // Whether a press would reach the widget (its own flag and every fading panel above it).
        if (node.GetComponent<Selectable>() is { } selectable) w.WriteBoolean("interactable", selectable.IsInteractable());
        w.WriteStartArray("components");
        foreach (var c in node.Components) w.WriteStringValue(c.GetType().Name);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The label's lines as drawn, in window pixels, for checks that text stays in its box and clear of its neighbours.</summary>
    private static void WriteLines(Utf8JsonWriter w, Node node, Label label, Rect window)
    {
        var size = node.Rect.Size;
        if (node.Engine is not { } engine || !(size.X > 0f) || !(size.Y > 0f)) return;
        var boxes = engine.Text.LineBoxes(label.Markup, label.BuildStyle(), size.X, size.Y);
        if (boxes.Count == 0) return;
        var sx = window.Width / size.X;
        var sy = window.Height / size.Y;
        w.WriteStartArray("lines");
        foreach (var b in boxes)
        {
            w.WriteStartArray();
            w.WriteNumberValue(MathF.Round(window.X + b.X * sx, 2));
            w.WriteNumberValue(MathF.Round(window.Y + b.Y * sy, 2));
            w.WriteNumberValue(MathF.Round(b.Width * sx, 2));
            w.WriteNumberValue(MathF.Round(b.Height * sy, 2));
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    /// <summary>The node's bounding rectangle in window pixels, origin at the top left.</summary>
    public static Rect WindowRect(Node node, (int Width, int Height) screen)
    {
        if (node.Engine?.View is not { } view) return default;
        Span<Vector2> c = stackalloc Vector2[4];
        node.Rect.GetWorldCorners(c);
        for (var i = 0; i < 4; i++)
        {
            var p = view.CanvasToScreen(c[i]);
            c[i] = new Vector2(p.X, screen.Height - p.Y);
        }
        return Rect.Bounding(c);
    }
}
