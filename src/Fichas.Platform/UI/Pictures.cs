namespace Fichas.Platform.UI;

/// <summary>A shape of a vector picture, in coordinates 0..1 of the picture's box.</summary>
public abstract record Shape(Color Color);
/// <summary>A rectangle; <paramref name="Radius"/> is a fraction of the shorter side of the drawn box.</summary>
public sealed record RectShape(float X, float Y, float W, float H, Color Color, float Radius = 0, float Outline = 0) : Shape(Color);
public sealed record EllipseShape(float Cx, float Cy, float Rx, float Ry, Color Color, float Outline = 0) : Shape(Color);
/// <summary>Text in a box; <paramref name="Size"/> is a fraction of the picture's height.</summary>
public sealed record TextShape(float X, float Y, float W, float H, string Text, float Size, Color Color, TextAlign Align = TextAlign.Center, bool Bold = false) : Shape(Color);
public sealed record LineShape(float X1, float Y1, float X2, float Y2, float Thickness, Color Color) : Shape(Color);
public sealed record TriangleShape(float X1, float Y1, float X2, float Y2, float X3, float Y3, Color Color) : Shape(Color);

/// <summary>A picture drawn from shapes; <paramref name="Aspect"/> is width / height.</summary>
public sealed record PictureArt(float Aspect, IReadOnlyList<Shape> Shapes);

/// <summary>Pictures by id. The application registers its art at start; the renderer draws it.</summary>
public static class PictureLibrary
{
    private static readonly Dictionary<string, PictureArt> Arts = [];
    private static readonly object Gate = new();

    public static void Register(string id, PictureArt art)
    {
        lock (Gate) Arts[id] = art;
    }

    public static PictureArt? Get(string? id)
    {
        if (id == null) return null;
        lock (Gate) return Arts.GetValueOrDefault(id);
    }

    public static bool Contains(string id)
    {
        lock (Gate) return Arts.ContainsKey(id);
    }
}
