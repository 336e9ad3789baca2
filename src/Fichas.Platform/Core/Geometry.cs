/*
 * Immutable value types for rectangle and colour arithmetic, compared by value. Operations return
 * new values and leave their operands unchanged, so they can be chained in any order. Rectangles
 * store a corner and a size and derive the far edges, while colour blends drop fractions when
 * narrowing back to bytes.
 */
using System.Numerics;

namespace Fichas.Platform;

/// <summary>An axis-aligned rectangle, y growing downwards (screen convention).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    /// <summary>
    /// Right and bottom edges are excluded, so a point on the border shared by two adjacent
    /// rectangles hits only one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public Rect Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);
    public Rect Inset(float d) => new(X + d, Y + d, Width - 2 * d, Height - 2 * d);
    public Rect Intersect(Rect o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        float r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        // Disjoint spans give a negative difference, clamped to zero: 0..10 against 20..30 yields
        // x 20, width 0.
        return new Rect(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
    public override string ToString() => $"{X:0.#},{Y:0.#},{Width:0.#},{Height:0.#}";
}

/// <summary>An RGBA colour, one byte a channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);
    public static readonly Color Red = new(220, 40, 40);
    public static readonly Color Green = new(40, 180, 70);
    public static readonly Color Yellow = new(240, 200, 40);
    public static readonly Color Gray = new(128, 128, 128);

    public static Color Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);
    public Color WithAlpha(byte a) => this with { A = a };
    /// <summary>
    /// Dividing by 255 makes white neutral; 128 times 128 gives 64.
    /// </summary>
    public Color Times(Color t) => new((byte)(R * t.R / 255), (byte)(G * t.G / 255), (byte)(B * t.B / 255), (byte)(A * t.A / 255));
    public Color Lerp(Color o, float t)
    {
        // Keeps the blend between both endpoints, so the byte casts cannot overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new((byte)(R + (o.R - R) * t), (byte)(G + (o.G - G) * t), (byte)(B + (o.B - B) * t), (byte)(A + (o.A - A) * t));
    }
    /// <summary>
    /// Capping precedes the cast: 200 at 1.5 gives 255, not a wrapped 300.
    /// </summary>
    public Color Brighter(float f) => new((byte)Math.Min(255, R * f), (byte)Math.Min(255, G * f), (byte)Math.Min(255, B * f), A);
    /// <summary>
    /// Alpha comes last, and only when not opaque.
    /// </summary>
    public string ToHex() => $"#{R:X2}{G:X2}{B:X2}{(A == 255 ? "" : A.ToString("X2"))}";
}
