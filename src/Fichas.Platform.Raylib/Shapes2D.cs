using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Fichas.Platform.Raylib;

/// <summary>
/// Filled and stroked rounded rectangles and ellipses with vertical gradients, soft shadows and a one-pixel
/// feathered edge (render textures have no multisampling), drawn as triangles through rlgl.
/// </summary>
internal static class Shapes2D
{
    private const int Triangles = 4, Quads = 7;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    [ThreadStatic] private static List<Vector2>? scratchA;
    [ThreadStatic] private static List<Vector2>? scratchB;

    /// <summary>
    /// Blending that keeps the target's alpha right ("over" for the alpha channel too), so a render texture
    /// drawn on an opaque background stays opaque and a cleared one ends up with premultiplied colours.
    /// </summary>
    public static void BeginOverBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void EndBlending() => Raylib_cs.Raylib.EndBlendMode();

    public static RlColor Rl(Color c, float alpha = 1f) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255));

    private static int CornerSegments(float radius) => radius <= 0.5f ? 1 : Math.Clamp((int)(radius / 2.5f), 3, 14);

    /// <summary>The outline of a rounded rectangle, clockwise on screen, starting at the top-left arc.</summary>
    public static void RoundedOutline(Rect r, float radius, int segments, List<Vector2> into)
    {
        into.Clear();
        radius = Math.Clamp(radius, 0, Math.Max(0, Math.Min(r.Width, r.Height) / 2));
        var centres = new[]
        {
            new Vector2(r.X + radius, r.Y + radius), new Vector2(r.Right - radius, r.Y + radius),
            new Vector2(r.Right - radius, r.Bottom - radius), new Vector2(r.X + radius, r.Bottom - radius),
        };
        for (int c = 0; c < 4; c++)
        {
            float start = MathF.PI + c * MathF.PI / 2;
            for (int i = 0; i <= segments; i++)
            {
                float a = start + i * (MathF.PI / 2) / segments;
                into.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
    }

    public static void EllipseOutline(Rect r, List<Vector2> into, float grow = 0)
    {
        into.Clear();
        float rx = r.Width / 2 + grow, ry = r.Height / 2 + grow;
        // the point count depends on the shape only, so outlines grown by different amounts pair up point by point
        int n = Math.Clamp((int)((r.Width + r.Height) * 0.25f), 24, 160);
        var c = r.Center;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI + i * MathF.Tau / n;
            into.Add(c + new Vector2(MathF.Cos(a) * Math.Max(0, rx), MathF.Sin(a) * Math.Max(0, ry)));
        }
    }

    private static RlColor Shade(RlColor top, RlColor bottom, float y, float y0, float h)
    {
        if (top.Equals(bottom) || h <= 0) return top;
        float t = Math.Clamp((y - y0) / h, 0, 1);
        return new RlColor(
            (byte)(top.R + (bottom.R - top.R) * t), (byte)(top.G + (bottom.G - top.G) * t),
            (byte)(top.B + (bottom.B - top.B) * t), (byte)(top.A + (bottom.A - top.A) * t));
    }

    private static void Vertex(Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void BeginTriangles(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Triangles);
    }

    private static void EndTriangles()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A fan over the polygon, coloured by height between <paramref name="y0"/> and y0 + h.</summary>
    private static void Fan(List<Vector2> poly, RlColor top, RlColor bottom, float y0, float h)
    {
        if (poly.Count < 3) return;
        var centre = Vector2.Zero;
        foreach (var p in poly) centre += p;
        centre /= poly.Count;
        BeginTriangles(poly.Count * 3);
        var cc = Shade(top, bottom, centre.Y, y0, h);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            Vertex(centre, cc);
            Vertex(b, Shade(top, bottom, b.Y, y0, h));
            Vertex(a, Shade(top, bottom, a.Y, y0, h));
        }
        EndTriangles();
    }

    /// <summary>A band between two outlines of the same point count, each with its own colour pair.</summary>
    private static void Band(List<Vector2> inner, List<Vector2> outer, RlColor innerTop, RlColor innerBottom,
        RlColor outerTop, RlColor outerBottom, float y0, float h)
    {
        int n = Math.Min(inner.Count, outer.Count);
        if (n < 2) return;
        BeginTriangles(n * 6);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var ia = Shade(innerTop, innerBottom, inner[i].Y, y0, h);
            var ib = Shade(innerTop, innerBottom, inner[j].Y, y0, h);
            var oa = Shade(outerTop, outerBottom, outer[i].Y, y0, h);
            var ob = Shade(outerTop, outerBottom, outer[j].Y, y0, h);
            Vertex(inner[i], ia); Vertex(outer[j], ob); Vertex(outer[i], oa);
            Vertex(inner[i], ia); Vertex(inner[j], ib); Vertex(outer[j], ob);
        }
        EndTriangles();
    }

    private static RlColor Clear(RlColor c) => new(c.R, c.G, c.B, (byte)0);

    /// <summary>A filled rounded rectangle (or ellipse) with a gradient from top to bottom and a soft edge.</summary>
    public static void Fill(Rect r, float radius, RlColor top, RlColor bottom, bool ellipse = false)
    {
        if (r.Width <= 0 || r.Height <= 0 || (top.A == 0 && bottom.A == 0)) return;
        var inner = scratchA ??= [];
        var outer = scratchB ??= [];
        if (ellipse)
        {
            EllipseOutline(r, inner, -0.5f);
            EllipseOutline(r, outer, 0.5f);
        }
        else
        {
            int seg = CornerSegments(radius);
            RoundedOutline(r.Inset(0.5f), radius - 0.5f, seg, inner);
            RoundedOutline(r.Inset(-0.5f), radius + 0.5f, seg, outer);
        }
        Fan(inner, top, bottom, r.Y, r.Height);
        Band(inner, outer, top, bottom, Clear(top), Clear(bottom), r.Y, r.Height);
    }

    /// <summary>A border of the given width inside the rectangle's edge.</summary>
    public static void Stroke(Rect r, float radius, float width, RlColor color, bool ellipse = false)
    {
        if (width <= 0 || color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        width = Math.Min(width, Math.Min(r.Width, r.Height) / 2);
        var a = scratchA ??= [];
        var b = scratchB ??= [];
        var clear = Clear(color);
        float[] insets = width > 1 ? [-0.5f, 0.5f, width - 0.5f, width + 0.5f] : [-0.5f, width / 2, width / 2, width + 0.5f];
        RlColor[] colours = [clear, color, color, clear];
        int seg = CornerSegments(radius);
        for (int k = 0; k < 3; k++)
        {
            if (insets[k + 1] <= insets[k]) continue;
            Outline(r, radius, seg, insets[k + 1], ellipse, a);
            Outline(r, radius, seg, insets[k], ellipse, b);
            Band(a, b, colours[k + 1], colours[k + 1], colours[k], colours[k], r.Y, r.Height);
        }
    }

    private static void Outline(Rect r, float radius, int seg, float inset, bool ellipse, List<Vector2> into)
    {
        if (ellipse) EllipseOutline(r, into, -inset);
        else RoundedOutline(r.Inset(inset), Math.Max(0, radius - inset), seg, into);
    }

    /// <summary>A soft shadow: the shape moved down, fading out over <paramref name="blur"/> pixels.</summary>
    public static void Shadow(Rect r, float radius, float blur, Vector2 offset, RlColor color, bool ellipse = false)
    {
        if (color.A == 0) return;
        var moved = new Rect(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);
        var inner = scratchA ??= [];
        var outer = scratchB ??= [];
        int seg = CornerSegments(radius + blur);
        Outline(moved, radius, seg, blur / 2, ellipse, inner);
        Outline(moved, radius, seg, -blur / 2, ellipse, outer);
        Fan(inner, color, color, moved.Y, moved.Height);
        Band(inner, outer, color, color, Clear(color), Clear(color), moved.Y, moved.Height);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        BeginTriangles(3);
        Vertex(a, color); Vertex(b, color); Vertex(c, color);
        EndTriangles();
    }

    public static void Line(Vector2 a, Vector2 b, float thickness, RlColor color)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness / 2);
        BeginTriangles(6);
        Vertex(a + n, color); Vertex(b + n, color); Vertex(b - n, color);
        Vertex(a + n, color); Vertex(b - n, color); Vertex(a - n, color);
        EndTriangles();
    }

    /// <summary>A plain axis-aligned rectangle (selection highlights, carets, fills of bars).</summary>
    public static void Rectangle(Rect r, RlColor color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
        BeginTriangles(6);
        Vertex(new(r.X, r.Y), color); Vertex(new(r.X, r.Bottom), color); Vertex(new(r.Right, r.Bottom), color);
        Vertex(new(r.X, r.Y), color); Vertex(new(r.Right, r.Bottom), color); Vertex(new(r.Right, r.Y), color);
        EndTriangles();
    }

    /// <summary>
    /// The part of a rectangle swept clockwise from twelve o'clock through <paramref name="amount"/> of a turn
    /// (a radial fill), as a fan; with a texture, the matching part of it.
    /// </summary>
    public static void RadialFill(Rect r, float amount, RlColor color, Texture2D? texture = null)
    {
        amount = Math.Clamp(amount, 0, 1);
        if (amount <= 0 || r.Width <= 0 || r.Height <= 0) return;
        var c = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        // angles measured clockwise from straight up; the corners are where the boundary turns
        float corner = MathF.Atan2(hw, hh);
        float[] corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        float end = amount * MathF.Tau;
        var angles = new List<float> { 0 };
        angles.AddRange(corners.Where(a => a < end));
        angles.Add(end);
        Vector2 At(float a)
        {
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
            float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
            return c + dir * Math.Min(tx, ty);
        }
        // drawn as quads whose last corner repeats (a triangle each), the way Raylib draws textures
        Rlgl.CheckRenderBatchLimit(angles.Count * 4);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        void V(Vector2 p)
        {
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            var a = At(angles[i]);
            var b = At(angles[i + 1]);
            V(c); V(a); V(b); V(b);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
