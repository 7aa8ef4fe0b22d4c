using System.Numerics;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Tests.Ui;

namespace Quillbloom.Tests.Rendering;

/// <summary>Builds small scenes and reads what the frame's draw list holds for one graphic.</summary>
internal static class DrawListFixture
{
    /// <summary>A texture of <paramref name="w"/> x <paramref name="h"/> pixels.</summary>
    public static Texture Texture(int w, int h) => new(w, h) { Name = "t" };

    /// <summary>A sprite over the whole of a new texture, with nine-slice borders when given.</summary>
    public static Sprite Sprite(int w, int h, Vector4 border = default) => new("s", Texture(w, h), border: border);

    /// <summary>An image on a new box at (x, y) of the parent's lower-left corner, in canvas units.</summary>
    public static Image AddImage(Node parent, string name, float x, float y, float w, float h, Sprite? sprite = null)
    {
        var image = UiFixture.Box(parent, name, x, y, w, h).AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    /// <summary>The item a graphic drew in the last frame; fails when it drew nothing.</summary>
    public static DrawItem ItemOf(DrawList list, Graphic graphic)
    {
        var i = list.IndexOf(graphic);
        Assert.True(i >= 0, $"{graphic.Node.Name} drew nothing");
        return list.Items[i];
    }

    /// <summary>The quads a graphic drew in the last frame.</summary>
    public static DrawQuad[] QuadsOf(DrawList list, Graphic graphic) => list.QuadsOf(ItemOf(list, graphic)).ToArray();

    /// <summary>The quad's corners, rounded to 1/1000 of a unit so that float noise does not matter.</summary>
    public static Vector2[] Corners(in DrawQuad q) => [Round(q.A), Round(q.B), Round(q.C), Round(q.D)];

    /// <summary>The quad's texture coordinates, rounded.</summary>
    public static Vector2[] Uvs(in DrawQuad q) => [Round(q.UvA), Round(q.UvB), Round(q.UvC), Round(q.UvD)];

    public static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>The rectangle an axis-aligned quad covers, rounded.</summary>
    public static Rect Bounds(in DrawQuad q)
    {
        var r = Rect.Bounding([q.A, q.B, q.C, q.D]);
        return new Rect(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
    }

    /// <summary>The area a quad covers (a triangle when its last two corners are the same).</summary>
    public static float Area(in DrawQuad q)
    {
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        return MathF.Abs(Cross(q.A, q.B) + Cross(q.B, q.C) + Cross(q.C, q.D) + Cross(q.D, q.A)) / 2f;
    }
}
