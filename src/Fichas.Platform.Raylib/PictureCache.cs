/*
 * Keeps rendered vector art in GPU textures, keyed by the art and its size in whole pixels. A
 * lookup through Find either stamps and returns a ready texture or records the key in the wanted
 * set, and the host calls Bake before its next frame when HasWanted is true. Bake renders those
 * keys through an offscreen target, then drops the least recently used textures beyond the
 * capacity. DrawShapes does the actual drawing and scales the art's fractional coordinates to
 * whatever box it gets.
 */
using System.Numerics;
using Fichas.Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Fichas.Platform.Raylib;

/// <summary>
/// Vector pictures drawn once per pixel size into a texture, then drawn as one quad every frame (tinted, partly
/// filled). Textures hold straight (not premultiplied) alpha, like everything else the renderer draws.
/// Pictures must be baked between frames (<see cref="Bake"/>), never while the frame is being drawn.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    private const int Capacity = 600;
    private readonly FontBank fonts;
    private readonly Dictionary<(PictureArt Art, int W, int H), Entry> textures = [];
    private readonly HashSet<(PictureArt, int, int)> wanted = [];
    /// <summary>
    /// Counts calls to Bake, not time: entries found between two bakes share one stamp, so eviction
    /// order is only as fine as that.
    /// </summary>
    private long clock;

    private sealed class Entry(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
        public long LastUsed { get; set; }
    }

    public PictureCache(FontBank fonts) => this.fonts = fonts;

    /// <summary>
    /// Rounds up and clamps to 1..2048, so 40.2 by 0 gives 41 by 1 and an empty box still has a
    /// valid texture size. Boxes that differ by less than a pixel often share a key.
    /// </summary>
    public static (int W, int H) PixelSize(Rect box) =>
        (Math.Clamp((int)MathF.Ceiling(box.Width), 1, 2048), Math.Clamp((int)MathF.Ceiling(box.Height), 1, 2048));

    /// <summary>The texture for the art at that size, or null (and asks for it for the next frame).</summary>
    public Texture2D? Find(PictureArt art, Rect box)
    {
        var (w, h) = PixelSize(box);
        if (textures.TryGetValue((art, w, h), out var e))
        {
            e.LastUsed = clock;
            return e.Texture;
        }
        // As a set, this bakes art met several times in one frame at the same size only once.
        wanted.Add((art, w, h));
        return null;
    }

    public bool HasWanted => wanted.Count > 0;

    /// <summary>Draws the pictures asked for; call outside any drawing.</summary>
    public void Bake()
    {
        clock++;
        foreach (var (art, w, h) in wanted.ToArray())
        {
            // Replacing an existing entry would lose its texture handle without unloading it,
            // hence the check.
            if (!textures.ContainsKey((art, w, h))) textures[(art, w, h)] = new Entry(Render(art, w, h)) { LastUsed = clock };
        }
        wanted.Clear();
        // With 603 textures the three with the oldest stamps go. Those just baked carry the newest
        // stamp, so older ones are dropped first.
        if (textures.Count > Capacity)
        {
            foreach (var (key, e) in textures.OrderBy(kv => kv.Value.LastUsed).Take(textures.Count - Capacity).ToArray())
            {
                Raylib_cs.Raylib.UnloadTexture(e.Texture);
                textures.Remove(key);
            }
        }
    }

    /// <summary>
    /// Blending over a transparent target leaves colours multiplied by alpha, and its rows read
    /// back bottom-up, so the image is flipped and unpremultiplied before upload. The target can go
    /// once its pixels are read back, the image once the texture is made; the caller owns the
    /// returned texture.
    /// </summary>
    private Texture2D Render(PictureArt art, int w, int h)
    {
        var target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Shapes2D.BeginOverBlending();
        DrawShapes(art, new Rect(0, 0, w, h), fonts);
        Shapes2D.EndBlending();
        Raylib_cs.Raylib.EndTextureMode();
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        Unpremultiply(ref image);
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static unsafe void Unpremultiply(ref Image image)
    {
        // The loop below steps four bytes per pixel, so the format must be settled before the
        // pointer is taken.
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var px = (byte*)image.Data;
        int n = image.Width * image.Height;
        for (int i = 0; i < n; i++, px += 4)
        {
            int a = px[3];
            // Zero alpha would divide by zero, and full alpha leaves the colour as it is.
            if (a == 0 || a == 255) continue;
            // A channel of 64 at alpha 128 becomes 64 * 255 / 128 = 127. The cap stops a channel
            // larger than its alpha from wrapping in the byte cast.
            px[0] = (byte)Math.Min(255, px[0] * 255 / a);
            px[1] = (byte)Math.Min(255, px[1] * 255 / a);
            px[2] = (byte)Math.Min(255, px[2] * 255 / a);
        }
    }

    /// <summary>Draws the shapes of the art into the box (also used directly when no texture is wanted).</summary>
    public static void DrawShapes(PictureArt art, Rect box, FontBank fonts)
    {
        // Outlines and line thickness scale by this side, so they are equally thick both ways:
        // 0.02 in a 200 by 100 box is 2 pixels.
        float shortSide = Math.Min(box.Width, box.Height);
        Vector2 P(float x, float y) => new(box.X + x * box.Width, box.Y + y * box.Height);
        // Shapes are drawn in list order, so later ones cover earlier ones; a shape type without a
        // case is skipped.
        foreach (var shape in art.Shapes)
        {
            switch (shape)
            {
                case RectShape s:
                {
                    var r = new Rect(box.X + s.X * box.Width, box.Y + s.Y * box.Height, s.W * box.Width, s.H * box.Height);
                    // The radius is a fraction of the rectangle's own shorter side, not of the
                    // whole box.
                    float radius = s.Radius * Math.Min(r.Width, r.Height);
                    if (s.Outline > 0) Shapes2D.Stroke(r, radius, Math.Max(1, s.Outline * shortSide), Shapes2D.Rl(s.Color));
                    else Shapes2D.Fill(r, radius, Shapes2D.Rl(s.Color), Shapes2D.Rl(s.Color));
                    break;
                }
                case EllipseShape s:
                {
                    // Turns centre and radii into a bounding rectangle: Cx 0.5 and Rx 0.25 in a
                    // box 200 wide start 50 from its left and span 100.
                    var r = new Rect(box.X + (s.Cx - s.Rx) * box.Width, box.Y + (s.Cy - s.Ry) * box.Height,
                        2 * s.Rx * box.Width, 2 * s.Ry * box.Height);
                    if (s.Outline > 0) Shapes2D.Stroke(r, 0, Math.Max(1, s.Outline * shortSide), Shapes2D.Rl(s.Color), ellipse: true);
                    else Shapes2D.Fill(r, 0, Shapes2D.Rl(s.Color), Shapes2D.Rl(s.Color), ellipse: true);
                    break;
                }
                case LineShape s:
                    Shapes2D.Line(P(s.X1, s.Y1), P(s.X2, s.Y2), Math.Max(1, s.Thickness * shortSide), Shapes2D.Rl(s.Color));
                    break;
                case TriangleShape s:
                    Shapes2D.Triangle(P(s.X1, s.Y1), P(s.X2, s.Y2), P(s.X3, s.Y3), Shapes2D.Rl(s.Color));
                    break;
                case TextShape s:
                {
                    float size = Math.Max(4, s.Size * box.Height);
                    var r = new Rect(box.X + s.X * box.Width, box.Y + s.Y * box.Height, s.W * box.Width, s.H * box.Height);
                    float width = fonts.Measure(s.Text, s.Bold, size);
                    // Text that is too wide shrinks in proportion: 120 wide in a space of 90 takes
                    // size 20 down to 15. This may go below the minimum of 4 set above.
                    if (width > r.Width && width > 0) { size *= r.Width / width; width = r.Width; }
                    float x = s.Align switch
                    {
                        TextAlign.Center => r.X + (r.Width - width) / 2,
                        TextAlign.Right => r.Right - width,
                        _ => r.X,
                    };
                    fonts.Draw(s.Text, new Vector2(x, r.Y + (r.Height - size) / 2), s.Bold, size, Shapes2D.Rl(s.Color));
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Must run while the window is still open, since the textures belong to its graphics context;
    /// the host disposes this before closing the window.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in textures.Values) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        textures.Clear();
    }
}
