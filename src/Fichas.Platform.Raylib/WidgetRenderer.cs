/*
 * Draws widget trees through Shapes2D, FontBank and PictureCache, and computes a fingerprint that
 * tells whether a new frame would differ. Draw walks each canvas depth first, so children lie over
 * their parent and later siblings over earlier ones; opacity multiplies and clips intersect on the
 * way down. An expanded dropdown is noted in openList during the walk and its list is drawn after
 * the last canvas. Fingerprint runs apart from drawing and hashes widget state, so a property that
 * a draw method starts to read has to be added there too.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Fichas.Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Fichas.Platform.Raylib;

/// <summary>
/// Draws the widget trees of the canvases, bottom canvas first, with an open dropdown list on top of everything.
/// Works in screen pixels of the frame being drawn; all calls on the main thread between Begin/End of a target.
/// </summary>
internal sealed class WidgetRenderer
{
    private readonly FontBank fonts;
    private readonly PictureCache pictures;
    private readonly Stack<Rect> clips = new();
    /// <summary>
    /// Line breaks and fitted sizes, kept from frame to frame because measuring text again for each
    /// frame is costly.
    /// </summary>
    private readonly Dictionary<LayoutKey, TextLayout> layouts = [];
    /// <summary>
    /// Picture ids already logged, so an unknown one is reported once and not on every frame.
    /// </summary>
    private readonly HashSet<string> unknownPictures = [];
    /// <summary>
    /// The alpha is kept because the list is drawn outside the walk, where the parents' opacity is
    /// no longer at hand. If several dropdowns are expanded, the last one visited wins.
    /// </summary>
    private (UiCanvas Canvas, Dropdown Dropdown, float Alpha)? openList;

    public WidgetRenderer(FontBank fonts, PictureCache pictures)
    {
        this.fonts = fonts;
        this.pictures = pictures;
    }

    /// <summary>Seconds of real time, for the caret's blink.</summary>
    public double Clock { get; set; }

    /// <summary>
    /// The caret shows for 0.53 s and hides for 0.53 s: clock 0.5 gives step 0, shown; 0.6 gives
    /// step 1, hidden; 1.1 gives step 2, shown.
    /// </summary>
    public static bool CaretVisible(double clock) => (long)Math.Floor(clock / 0.53) % 2 == 0;

    /// <summary>
    /// Holds widget names, so widgets that share a name also share one log line.
    /// </summary>
    private readonly HashSet<string> failedWidgets = [];

    public void Draw(IEnumerable<UiCanvas> canvases, Vector2 screen)
    {
        // Starts clean even if an exception cut the last frame short.
        clips.Clear();
        openList = null;
        foreach (var canvas in canvases)
        {
            // The canvas gets its size before the walk asks it for ScreenRect and ScaleFactor.
            canvas.SetScreenSize(screen);
            DrawWidget(canvas, canvas.Root, 1f, false);
        }
        if (openList is { } o) DrawOpenList(o.Canvas, o.Dropdown, o.Alpha);
        // Drops the whole cache once the frame is done; the next frame lays out again whatever it
        // still shows. Text that changes often would otherwise make it grow without end.
        if (layouts.Count > 4000) layouts.Clear();
    }

    // ---- tree ----

    private void DrawWidget(UiCanvas canvas, Widget w, float parentAlpha, bool dimmed)
    {
        // The return comes before the children, so the whole subtree is left out.
        if (!w.Active || w is Animator) return;
        float alpha = parentAlpha * Math.Clamp(w.Opacity, 0, 1);
        // 0.004 is about 1/255, one step of an 8-bit alpha, so nothing visible is lost. Children
        // can only be fainter, as each opacity is clamped to at most 1.
        if (alpha <= 0.004f) return;
        var r = canvas.ScreenRect(w);
        float k = canvas.ScaleFactor;
        bool scaled = MathF.Abs(w.Scale - 1) > 1e-4f;
        if (scaled)
        {
            var c = r.Center;
            float s = Math.Max(0, w.Scale);
            // Scales about the widget's centre: the last call applies first, moving the centre to
            // the origin, then scaling, then moving back. With the centre at x = 100 and s = 0.5,
            // a point at 120 lands at 110. The matrix stays on until the children are drawn, so
            // they scale along.
            Rlgl.PushMatrix();
            Rlgl.Translatef(c.X, c.Y, 0);
            Rlgl.Scalef(s, s, 1);
            Rlgl.Translatef(-c.X, -c.Y, 0);
        }
        // Dimming touches only this widget's own drawing. Children get the undimmed alpha and a
        // flag, so a label inside two nested disabled buttons is dimmed by 0.55 once, not twice.
        float a = dimmed ? alpha * 0.55f : alpha;
        bool clipChildren = false;
        bool dimChildren = dimmed;
        // a widget that cannot be drawn (odd sizes, bad text) is skipped and said once, never the end of the program
        try
        {
            // The first matching case wins. Button, InputField, Dropdown and ScrollList are panels
            // too, so they have to stand before Panel.
            switch (w)
            {
                case Button b:
                    DrawPanel(b, r, k, a, ButtonFill(b));
                    dimChildren |= !b.Interactable;
                    break;
                case InputField f:
                    DrawInputField(f, r, k, a);
                    break;
                case Dropdown d:
                    DrawDropdown(d, r, k, a);
                    // Passes alpha and not a, so the open list does not take on the dimming of a
                    // disabled parent.
                    if (d.Expanded) openList = (canvas, d, alpha);
                    break;
                case ScrollList s:
                    DrawPanel(s, r, k, a, null);
                    clipChildren = true;
                    break;
                case Panel p:
                    DrawPanel(p, r, k, a, null);
                    break;
                case Label l:
                    DrawLabel(l, r, k, a);
                    break;
                case Picture p:
                    DrawPicture(p, r, a);
                    break;
                case Toggle t:
                    DrawToggle(t, r, k, a);
                    dimChildren |= !t.Interactable;
                    break;
                case Slider s:
                    DrawSlider(s, r, k, a);
                    break;
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            // The walk goes on after a failure, so the children are still drawn.
            if (failedWidgets.Add(w.Name)) Fichas.Platform.Log.Line($"Falha ao desenhar {w.Kind} {w.Name}: {e.Message}");
        }
        // Pushed after the list's own panel is drawn, so its shadow and outer edge are not cut
        // off.
        if (clipChildren) PushClip(r);
        foreach (var child in w.Children) DrawWidget(canvas, child, alpha, dimChildren);
        if (clipChildren)
        {
            // Drawn after the children to lie on top of them, and before PopClip to stay within
            // the list.
            if (w is ScrollList sl) DrawScrollBar(sl, r, k, a);
            PopClip();
        }
        if (scaled) Rlgl.PopMatrix();
    }

    private void PushClip(Rect r)
    {
        // Intersecting with the clip in force keeps a nested list from drawing outside the one
        // around it.
        var clip = clips.Count > 0 ? clips.Peek().Intersect(r) : r;
        clips.Push(clip);
        ApplyClip(clip);
    }

    private void PopClip()
    {
        clips.Pop();
        // Raylib holds a single scissor rectangle, so leaving an inner clip means setting the
        // outer one again; scissoring ends only when the stack is empty.
        if (clips.Count > 0) ApplyClip(clips.Peek());
        else Raylib_cs.Raylib.EndScissorMode();
    }

    private static void ApplyClip(Rect clip)
    {
        // Rounds outward so that partly covered pixels are kept: 10.4 to 20.2 becomes x = 10 and
        // width 21 - 10 = 11. A clip with nothing left in it gets size 0, never a negative one.
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(clip.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(clip.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(clip.Bottom) - y);
        Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
    }

    // ---- panels and buttons ----

    private static (Color Top, Color Bottom) ButtonFill(Button b)
    {
        var top = b.Color;
        var bottom = b.GradientBottom ?? b.Color;
        if (!b.Interactable) return (b.DisabledColor, b.DisabledColor);
        // Brightening a fully transparent colour would show nothing, so such a button gets a faint
        // white glow when hovered or pressed, and its gradient is not used.
        if (b.Color.A == 0)
        {
            var glow = b.Pressed ? Color.White.WithAlpha(40) : b.Hovered ? Color.White.WithAlpha(22) : b.Color;
            return (glow, glow);
        }
        // Pressed is tested before hovered, because a pressed button is usually hovered as well.
        float f = b.Pressed ? 1.28f : b.Hovered ? 1.14f : 1f;
        return (top.Brighter(f), bottom.Brighter(f));
    }

    private static void DrawPanel(Panel p, Rect r, float k, float a, (Color Top, Color Bottom)? fillOverride)
    {
        // Only buttons pass an override, which carries their state colours; the other panels use
        // their own, with a missing GradientBottom giving a flat fill.
        var (fill, bottom) = fillOverride ?? (p.Color, p.GradientBottom ?? p.Color);
        float radius = p.CornerRadius * k;
        // A panel with neither fill nor border casts no shadow. For a transparent button, fill is
        // the glow, so the shadow comes and goes with it.
        if (p.Shadow && (fill.A > 0 || p.BorderWidth > 0))
        {
            float blur = 14 * k;
            Shapes2D.Shadow(r, radius, blur, new Vector2(0, 5 * k), new RlColor(0, 0, 0, (int)(110 * a)), p.Ellipse);
        }
        Shapes2D.Fill(r, radius, Shapes2D.Rl(fill, a), Shapes2D.Rl(bottom, a), p.Ellipse);
        if (p.BorderWidth > 0) Shapes2D.Stroke(r, radius, p.BorderWidth * k, Shapes2D.Rl(p.BorderColor, a), p.Ellipse);
    }

    // ---- text ----

    private readonly record struct LayoutKey(string Text, bool Bold, int Size, int Width, int Height, bool Wrap, bool Shrink);

    private sealed record TextLayout(float Size, string[] Lines, float[] Widths);

    private TextLayout Layout(string text, bool bold, float size, float width, float height, bool wrap, bool shrink)
    {
        // Size is keyed in eighths of a pixel and the box in whole pixels, so tiny differences
        // share an entry: 20.0 and 20.03 both give 160. The first one laid out decides the stored
        // result for both.
        var key = new LayoutKey(text, bold, (int)MathF.Round(size * 8), (int)MathF.Round(width), (int)MathF.Round(height), wrap, shrink);
        if (layouts.TryGetValue(key, out var cached)) return cached;
        float s = size;
        string[] lines;
        // Tries smaller sizes in steps of 7 percent, 20, 18.6, 17.3 and so on, and wraps again
        // each time since the breaks move with the size. It ends when the text fits or the size is
        // down to 6, so text may still overflow at 6.
        while (true)
        {
            lines = wrap ? WrapLines(text, bold, s, width) : text.Split('\n');
            float widest = lines.Max(l => fonts.Measure(l, bold, s));
            float tall = lines.Length * s * LineHeight;
            // Height counts only for wrapped text of more than one line; a single line is judged
            // by its width alone. Half a pixel of slack absorbs rounding in the measurements.
            bool fits = widest <= width + 0.5f && (!wrap || tall <= height + 0.5f || lines.Length == 1);
            if (!shrink || fits || s <= 6) break;
            s = Math.Max(6, s * 0.93f);
        }
        // Widths are measured at the final size, for DrawLabel to align each line without
        // measuring again.
        var layout = new TextLayout(s, lines, lines.Select(l => fonts.Measure(l, bold, s)).ToArray());
        layouts[key] = layout;
        return layout;
    }

    /// <summary>
    /// Distance from one line to the next, as a multiple of the font size.
    /// </summary>
    private const float LineHeight = 1.18f;

    /// <summary>
    /// Fills each line greedily, breaking at spaces and at the text's own line breaks. An empty
    /// paragraph still adds an empty line, so "a\n\nb" gives three lines and the result is never
    /// empty, which the Max in Layout relies on.
    /// </summary>
    private string[] WrapLines(string text, bool bold, float size, float width)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var attempt = line.Length == 0 ? word : line + " " + word;
                // A word wider than the line is not split: with the line still empty it is
                // accepted whole, and only shrinking in Layout can make it fit.
                if (line.Length > 0 && fonts.Measure(attempt, bold, size) > width)
                {
                    result.Add(line);
                    line = word;
                }
                else line = attempt;
            }
            result.Add(line);
        }
        return result.ToArray();
    }

    private void DrawLabel(Label l, Rect r, float k, float a)
    {
        if (string.IsNullOrEmpty(l.Text)) return;
        var layout = Layout(l.Text, l.Bold, l.FontSize * k, r.Width, r.Height, l.Wrap, l.ShrinkToFit);
        float lh = layout.Size * LineHeight;
        // The last line needs no gap below it: two lines at size 10 take 2 * 11.8 - 1.8 = 21.8.
        float block = layout.Lines.Length == 1 ? layout.Size : layout.Lines.Length * lh - (lh - layout.Size);
        float y = l.VAlign switch
        {
            VerticalAlign.Top => r.Y,
            VerticalAlign.Bottom => r.Bottom - block,
            _ => r.Y + (r.Height - block) / 2,
        };
        var colour = Shapes2D.Rl(l.Color, a);
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            // Each line is aligned by its own width, so centred text is centred line by line.
            float x = l.Align switch
            {
                TextAlign.Center => r.X + (r.Width - layout.Widths[i]) / 2,
                TextAlign.Right => r.Right - layout.Widths[i],
                _ => r.X,
            };
            var at = new Vector2(x, y + i * lh);
            // The shadow goes first so the text covers it. Its offset grows with the canvas scale
            // but never falls below 1.5 by 2 pixels.
            if (l.ShadowColor is { } sc)
                fonts.Draw(layout.Lines[i], at + new Vector2(1.5f, 2f) * Math.Max(1, k), l.Bold, layout.Size, Shapes2D.Rl(sc, a));
            fonts.Draw(layout.Lines[i], at, l.Bold, layout.Size, colour);
        }
    }

    // ---- pictures ----

    public static Rect PictureBox(Picture p, Rect r)
    {
        // Without a known picture or a usable aspect there is nothing to preserve, so the whole
        // rectangle is used.
        if (!p.PreserveAspect || PictureLibrary.Get(p.PictureId) is not { } art || art.Aspect <= 0 || r.Height <= 0) return r;
        float aspect = art.Aspect;
        // Too wide a box keeps its height and is centred across: 200 by 100 with aspect 1 gives
        // 100 by 100, moved 50 to the right. Otherwise the width is kept and the spare height is
        // split above and below.
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private void DrawPicture(Picture p, Rect r, float a)
    {
        if (!p.Enabled || p.FillAmount <= 0) return;
        var art = PictureLibrary.Get(p.PictureId);
        // A null id is no error and is not logged, but it is drawn as a plain rectangle all the
        // same.
        if (art == null && p.PictureId != null && unknownPictures.Add(p.PictureId))
            Log.Line($"Figura desconhecida: {p.PictureId} (desenhada como um retângulo)");
        var box = PictureBox(p, r);
        var tint = Shapes2D.Rl(p.Color, a);
        float fill = Math.Clamp(p.FillAmount, 0, 1);
        if (art == null)
        {
            // Vertical fills grow up from the bottom edge, the default ones from the left.
            switch (p.FillMethod)
            {
                case FillMethod.Radial: Shapes2D.RadialFill(box, fill, tint); break;
                case FillMethod.Vertical: Shapes2D.Rectangle(box with { Y = box.Bottom - box.Height * fill, Height = box.Height * fill }, tint); break;
                default: Shapes2D.Rectangle(box with { Width = box.Width * fill }, tint); break;
            }
            return;
        }
        var texture = pictures.Find(art, box);
        // DrawShapes gets neither tint nor fill, so a tinted or partly filled picture stays blank
        // until its texture is there.
        if (texture is not { } tex)
        {
            // first frame at this size: draw the shapes directly (tint and fill apply from the next frame on)
            if (fill >= 1 && p.Color == Color.White) PictureCache.DrawShapes(art, box, fonts);
            return;
        }
        switch (p.FillMethod)
        {
            // A full radial fill falls through to default, where fill is 1 and the whole texture
            // is drawn.
            case FillMethod.Radial when fill < 1:
                Shapes2D.RadialFill(box, fill, tint, tex);
                break;
            case FillMethod.Vertical:
            {
                // Source and target are cut by the same share, so the picture is uncovered and not
                // squeezed: at fill 0.25 the lowest quarter of the texture lands in the lowest
                // quarter of the box.
                var src = new Rectangle(0, tex.Height * (1 - fill), tex.Width, tex.Height * fill);
                var dst = new Rectangle(box.X, box.Bottom - box.Height * fill, box.Width, box.Height * fill);
                Raylib_cs.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
                break;
            }
            default:
            {
                // The same cut from the left edge.
                var src = new Rectangle(0, 0, tex.Width * fill, tex.Height);
                var dst = new Rectangle(box.X, box.Y, box.Width * fill, box.Height);
                Raylib_cs.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
                break;
            }
        }
    }

    // ---- toggles and sliders ----

    private void DrawToggle(Toggle t, Rect r, float k, float a)
    {
        // The dimming for the toggle's own marks; its children are dimmed through dimChildren in
        // DrawWidget.
        if (!t.Interactable) a *= 0.55f;
        if (t.Switch)
        {
            float h = Math.Min(r.Height, 30 * k), w = h * 1.85f;
            var track = new Rect(r.X, r.Y + (r.Height - h) / 2, w, h);
            Shapes2D.Fill(track, h / 2, Shapes2D.Rl(t.isOn ? t.OnColor : t.OffColor, a), Shapes2D.Rl(t.isOn ? t.OnColor : t.OffColor, a));
            // Leaves a margin of 3 * k around the knob. With k = 1 and h = 30 the track is 55.5
            // wide and the knob 24, so its left edge sits at 3 when off and at 28.5 when on.
            float knob = h - 6 * k;
            float kx = t.isOn ? track.Right - 3 * k - knob : track.X + 3 * k;
            var knobRect = new Rect(kx, track.Y + 3 * k, knob, knob);
            Shapes2D.Shadow(knobRect, knob / 2, 4 * k, new Vector2(0, 1.5f * k), new RlColor(0, 0, 0, (int)(70 * a)), ellipse: true);
            Shapes2D.Fill(knobRect, 0, Shapes2D.Rl(Color.White, a), Shapes2D.Rl(Color.Hex(0xE6E6E6), a), ellipse: true);
        }
        else
        {
            float b = Math.Min(r.Height, 26 * k);
            var box = new Rect(r.X, r.Y + (r.Height - b) / 2, b, b);
            var fill = t.isOn ? t.OnColor : t.Color;
            Shapes2D.Fill(box, 5 * k, Shapes2D.Rl(fill, a), Shapes2D.Rl(fill, a));
            Shapes2D.Stroke(box, 5 * k, 1.5f * k, Shapes2D.Rl(t.isOn ? t.OnColor.Brighter(0.8f) : t.OffColor, a));
            if (t.isOn)
            {
                var white = Shapes2D.Rl(Color.White, a);
                var p1 = new Vector2(box.X + b * 0.22f, box.Y + b * 0.52f);
                var p2 = new Vector2(box.X + b * 0.42f, box.Y + b * 0.72f);
                var p3 = new Vector2(box.X + b * 0.78f, box.Y + b * 0.3f);
                Shapes2D.Line(p1, p2, Math.Max(2, 3 * k), white);
                // Starts a little before p2, back along the stroke, so the two strokes of the tick
                // overlap and leave no notch at the corner.
                Shapes2D.Line(p2 - Vector2.Normalize(p3 - p2) * k, p3, Math.Max(2, 3 * k), white);
            }
        }
    }

    private static void DrawSlider(Slider s, Rect r, float k, float a)
    {
        if (!s.Interactable) a *= 0.55f;
        float t = Math.Clamp(s.NormalizedValue, 0, 1);
        if (s.Vertical)
        {
            float th = Math.Max(4 * k, r.Width * 0.28f);
            var track = new Rect(r.X + (r.Width - th) / 2, r.Y, th, r.Height);
            Shapes2D.Fill(track, th / 2, Shapes2D.Rl(s.TrackColor, a), Shapes2D.Rl(s.TrackColor, a));
            // Screen y grows downward, so 0 sits at the bottom edge and 1 at the top. At 0 the
            // filled part has no height and Fill skips it.
            float hy = r.Bottom - t * r.Height;
            Shapes2D.Fill(track with { Y = hy, Height = r.Bottom - hy }, th / 2, Shapes2D.Rl(s.FillColor, a), Shapes2D.Rl(s.FillColor, a));
            // The handle is never wider than the slider, but at either end half of it reaches past
            // the rectangle.
            float hr = Math.Min(r.Width * 0.5f, 14 * k);
            var handle = new Rect(r.Center.X - hr, hy - hr, 2 * hr, 2 * hr);
            Shapes2D.Shadow(handle, hr, 5 * k, new Vector2(0, 2 * k), new RlColor(0, 0, 0, (int)(80 * a)), ellipse: true);
            Shapes2D.Fill(handle, 0, Shapes2D.Rl(s.HandleColor, a), Shapes2D.Rl(s.HandleColor.Brighter(0.9f), a), ellipse: true);
        }
        else
        {
            float th = Math.Max(4 * k, r.Height * 0.28f);
            var track = new Rect(r.X, r.Y + (r.Height - th) / 2, r.Width, th);
            Shapes2D.Fill(track, th / 2, Shapes2D.Rl(s.TrackColor, a), Shapes2D.Rl(s.TrackColor, a));
            // The filled part runs from the left edge to the handle's centre, so the handle covers
            // its rounded end.
            float hx = r.X + t * r.Width;
            Shapes2D.Fill(track with { Width = hx - r.X }, th / 2, Shapes2D.Rl(s.FillColor, a), Shapes2D.Rl(s.FillColor, a));
            float hr = Math.Min(r.Height * 0.5f, 14 * k);
            var handle = new Rect(hx - hr, r.Center.Y - hr, 2 * hr, 2 * hr);
            Shapes2D.Shadow(handle, hr, 5 * k, new Vector2(0, 2 * k), new RlColor(0, 0, 0, (int)(80 * a)), ellipse: true);
            Shapes2D.Fill(handle, 0, Shapes2D.Rl(s.HandleColor, a), Shapes2D.Rl(s.HandleColor.Brighter(0.9f), a), ellipse: true);
        }
    }

    // ---- input fields ----

    private void DrawInputField(InputField f, Rect r, float k, float a)
    {
        if (!f.Interactable) a *= 0.6f;
        DrawPanel(f, r, k, a, null);
        if (f.IsFocused)
        {
            // The focus ring is the border's own colour, made opaque and brighter; a field with an
            // invisible border gets a fixed colour instead. It is at least 2 pixels wide and
            // covers the normal border.
            var ring = f.BorderColor.A > 0 ? f.BorderColor.WithAlpha(255).Brighter(1.35f) : Color.Hex(0xE8C15A);
            Shapes2D.Stroke(r, f.CornerRadius * k, Math.Max(2, (f.BorderWidth + 1) * k), Shapes2D.Rl(ring, a));
        }
        float pad = 12 * k;
        var inner = new Rect(r.X + pad, r.Y, Math.Max(0, r.Width - 2 * pad), r.Height);
        float size = f.FontSize * k;
        string shown = f.DisplayText;
        bool placeholder = shown.Length == 0;
        // An empty field without a placeholder has no text to draw, but a focused one goes on for
        // its caret.
        if (placeholder && string.IsNullOrEmpty(f.Placeholder) && !f.IsFocused) return;
        float ty = r.Y + (r.Height - size) / 2;
        // Keeps both positions within the shown text, or the slices below would throw.
        int caret = Math.Clamp(f.CaretPosition, 0, shown.Length);
        int anchor = Math.Clamp(f.SelectionAnchor, 0, shown.Length);
        float caretX = placeholder ? 0 : fonts.Measure(shown[..caret], false, size);
        // Worked out anew each frame from the caret alone: the text shifts left just enough to
        // hold the caret 2 pixels inside the right edge. With a width of 100 and the caret at 150,
        // scroll is 52 and the caret shows at 98; up to 98 nothing shifts.
        float scroll = Math.Max(0, caretX - inner.Width + 2);
        // Two pixels wider on each side, so a caret at the very edge is not cut.
        PushClip(inner with { X = inner.X - 2, Width = inner.Width + 4 });
        if (placeholder)
        {
            if (!string.IsNullOrEmpty(f.Placeholder))
                fonts.Draw(f.Placeholder, new Vector2(inner.X, ty), false, size, Shapes2D.Rl(f.PlaceholderColor, a));
        }
        else
        {
            if (f.IsFocused && anchor != caret)
            {
                // The anchor may lie on either side of the caret, depending on which way the
                // selection was made. The highlight is drawn before the text and so stays behind
                // it.
                int s = Math.Min(anchor, caret), e = Math.Max(anchor, caret);
                float x0 = fonts.Measure(shown[..s], false, size), x1 = fonts.Measure(shown[..e], false, size);
                Shapes2D.Rectangle(new Rect(inner.X + x0 - scroll, ty - 2 * k, x1 - x0, size + 4 * k), new RlColor(70, 130, 230, (int)(120 * a)));
            }
            fonts.Draw(shown, new Vector2(inner.X - scroll, ty), false, size, Shapes2D.Rl(f.TextColor, a));
        }
        if (f.IsFocused && CaretVisible(Clock))
        {
            // Whole pixels keep the thin caret from blurring or changing width as it moves.
            float cx = MathF.Round(inner.X + caretX - scroll);
            Shapes2D.Rectangle(new Rect(cx, ty - 2 * k, Math.Max(1.5f, 2 * k), size + 4 * k), Shapes2D.Rl(f.TextColor, a));
        }
        PopClip();
    }

    // ---- dropdowns ----

    private void DrawDropdown(Dropdown d, Rect r, float k, float a)
    {
        if (!d.Interactable) a *= 0.6f;
        DrawPanel(d, r, k, a, null);
        float pad = 12 * k, arrow = Math.Min(r.Height * 0.28f, 12 * k);
        float size = d.FontSize * k;
        // arrow is half the triangle's width, so the caption gives up the whole triangle and three
        // pads: one at each edge and one between text and triangle.
        var text = new Rect(r.X + pad, r.Y, Math.Max(0, r.Width - 3 * pad - arrow * 2), r.Height);
        // The caption is not wrapped; it shrinks to the width, and only its first line is drawn.
        var layout = Layout(d.CaptionText, false, size, text.Width, text.Height, false, true);
        if (layout.Lines.Length > 0)
            fonts.Draw(layout.Lines[0], new Vector2(text.X, r.Y + (r.Height - layout.Size) / 2), false, layout.Size, Shapes2D.Rl(d.TextColor, a));
        var c = new Vector2(r.Right - pad - arrow, r.Center.Y);
        var colour = Shapes2D.Rl(d.TextColor, a);
        // Both triangles list their corners counter-clockwise on screen, as Shapes2D does
        // elsewhere; the other way round Raylib's default culling would hide them.
        if (d.Expanded) Shapes2D.Triangle(c + new Vector2(-arrow, arrow * 0.5f), c + new Vector2(arrow, arrow * 0.5f), c + new Vector2(0, -arrow * 0.5f), colour);
        else Shapes2D.Triangle(c + new Vector2(-arrow, -arrow * 0.5f), c + new Vector2(0, arrow * 0.5f), c + new Vector2(arrow, -arrow * 0.5f), colour);
    }

    private void DrawOpenList(UiCanvas canvas, Dropdown d, float a)
    {
        var own = canvas.ScreenRect(d);
        var rows = d.ItemRects(own, canvas.ScreenSize.Y);
        if (rows.Length == 0) return;
        float k = canvas.ScaleFactor;
        // Top and bottom come from the minimum and maximum, so the order of the rows does not
        // matter, but the left edge and width are the first row's and have to hold for all.
        var all = new Rect(rows[0].X, rows.Min(x => x.Y), rows[0].Width, rows.Max(x => x.Bottom) - rows.Min(x => x.Y));
        float radius = Math.Min(d.CornerRadius * k, 8 * k);
        Shapes2D.Shadow(all, radius, 12 * k, new Vector2(0, 4 * k), new RlColor(0, 0, 0, (int)(120 * a)));
        Shapes2D.Fill(all, radius, Shapes2D.Rl(d.ListColor, a), Shapes2D.Rl(d.ListColor, a));
        float pad = 12 * k, size = d.FontSize * k;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            // The hovered row wins over the selected one, which is marked at 35 percent strength.
            if (i == d.HoverIndex) Shapes2D.Rectangle(row.Inset(2 * k), Shapes2D.Rl(d.HighlightColor, a));
            else if (i == d.Value) Shapes2D.Rectangle(row.Inset(2 * k), Shapes2D.Rl(d.HighlightColor, a * 0.35f));
            // The row index is also the option index, so ItemRects must not return more rows than
            // there are options. The selected option is bold and has to be measured as bold too.
            var layout = Layout(d.options[i], i == d.Value, size, row.Width - 2 * pad, row.Height, false, true);
            fonts.Draw(layout.Lines[0], new Vector2(row.X + pad, row.Y + (row.Height - layout.Size) / 2), i == d.Value, layout.Size, Shapes2D.Rl(d.TextColor, a));
        }
        // Comes last so that the row highlights do not cover the outline.
        Shapes2D.Stroke(all, radius, Math.Max(1, k), Shapes2D.Rl(d.TextColor, a * 0.25f));
    }

    // ---- scroll lists ----

    private static void DrawScrollBar(ScrollList s, Rect r, float k, float a)
    {
        // ContentHeight and ScrollOffset are in canvas units and r in pixels, so the visible
        // height is converted before they are compared.
        float view = r.Height / k;
        if (s.ContentHeight <= view + 0.5f || r.Height <= 0) return;
        float frac = view / s.ContentHeight;
        // A long list keeps a bar of at least 18 * k. Travel is taken from the bar's real height,
        // so it still ends at the bottom. With k = 1, 200 visible of 800 and offset 300, the bar
        // is 50 high, travel is 150, and it starts 75 down.
        float barH = Math.Max(18 * k, r.Height * frac);
        float travel = r.Height - barH;
        float pos = s.ContentHeight - view > 0 ? s.ScrollOffset / (s.ContentHeight - view) : 0;
        var bar = new Rect(r.Right - 6 * k, r.Y + travel * pos, 4 * k, barH);
        Shapes2D.Fill(bar, 2 * k, new RlColor(255, 255, 255, (int)(90 * a)), new RlColor(255, 255, 255, (int)(90 * a)));
    }

    // ---- what the frame depends on ----

    /// <summary>
    /// A fingerprint of everything the next frame would draw: when it equals the last frame's, the last frame
    /// can be shown again instead of drawn.
    /// </summary>
    public static long Fingerprint(IEnumerable<UiCanvas> canvases, Vector2 screen, double clock)
    {
        // HashCode is seeded anew in each process, so fingerprints can be compared only within one
        // run.
        var h = new HashCode();
        h.Add(screen);
        foreach (var c in canvases)
        {
            h.Add(RuntimeHelpers.GetHashCode(c));
            h.Add(c.OpenDropdown is { } od ? od.HoverIndex + 1 : 0);
            // The blink counts only while something has focus. An idle screen then keeps its
            // fingerprint as time passes, and a focused one changes every 0.53 s.
            if (c.Focused != null) h.Add(CaretVisible(clock));
            Add(ref h, c.Root);
        }
        // The first hash fills the upper 32 bits and the second the lower. Second walks the
        // canvases again, so the sequence has to give the same items twice.
        return ((long)h.ToHashCode() << 32) ^ Second(canvases);
    }

    // a second, differently mixed hash lowers the chance that two different frames look equal
    private static uint Second(IEnumerable<UiCanvas> canvases)
    {
        // Multiplies and xors in the FNV manner, letting the product wrap. It covers just the
        // tree's shape, the active flags and the label texts.
        uint x = 2166136261;
        foreach (var c in canvases)
            foreach (var w in c.Root.SelfAndDescendants())
            {
                x = (x ^ (uint)w.Children.Count) * 16777619;
                x = (x ^ (w.Active ? 1u : 0u)) * 16777619;
                if (w is Label l) x = (x ^ (uint)(l.Text?.GetHashCode() ?? 0)) * 16777619;
            }
        return x;
    }

    private static void Add(ref HashCode h, Widget w)
    {
        // Identity and not content, so a widget replaced by an equal one still counts as a change.
        h.Add(RuntimeHelpers.GetHashCode(w));
        h.Add(w.Active);
        // An inactive subtree is not drawn, so changes inside it should not force a new frame.
        if (!w.Active) return;
        h.Add(w.Color); h.Add(w.Opacity); h.Add(w.Scale);
        h.Add(w.AnchorMin); h.Add(w.AnchorMax); h.Add(w.OffsetMin); h.Add(w.OffsetMax);
        switch (w)
        {
            case Button b: h.Add(b.Interactable); h.Add(b.Hovered); h.Add(b.Pressed); h.Add(b.DisabledColor); break;
            case InputField f:
                h.Add(f.Text); h.Add(f.IsPassword); h.Add(f.Placeholder); h.Add(f.IsFocused); h.Add(f.CaretPosition);
                h.Add(f.SelectionAnchor); h.Add(f.Interactable); h.Add(f.FontSize); h.Add(f.TextColor); h.Add(f.PlaceholderColor);
                h.Add(f.MaskChar);
                break;
            case Dropdown d:
                h.Add(d.Value); h.Add(d.Expanded); h.Add(d.HoverIndex); h.Add(d.Interactable); h.Add(d.options.Count);
                foreach (var o in d.options) h.Add(o);
                h.Add(d.FontSize); h.Add(d.TextColor); h.Add(d.ListColor); h.Add(d.HighlightColor);
                break;
            case ScrollList s: h.Add(s.ScrollOffset); break;
            case Label l:
                h.Add(l.Text); h.Add(l.FontSize); h.Add(l.Bold); h.Add(l.Align); h.Add(l.VAlign); h.Add(l.Wrap);
                h.Add(l.ShrinkToFit); h.Add(l.ShadowColor);
                break;
            case Picture p:
                h.Add(p.PictureId); h.Add(p.FillAmount); h.Add(p.FillMethod); h.Add(p.Enabled); h.Add(p.PreserveAspect);
                // Hashes the picture object as well as its id, so putting another picture under
                // the same id is noticed.
                if (PictureLibrary.Get(p.PictureId) is { } art) h.Add(RuntimeHelpers.GetHashCode(art));
                break;
            case Toggle t: h.Add(t.isOn); h.Add(t.Interactable); h.Add(t.Switch); h.Add(t.OnColor); h.Add(t.OffColor); break;
            case Slider s:
                h.Add(s.Value); h.Add(s.minValue); h.Add(s.maxValue); h.Add(s.Interactable); h.Add(s.Vertical);
                h.Add(s.FillColor); h.Add(s.TrackColor); h.Add(s.HandleColor);
                break;
        }
        // Stands apart from the switch because buttons, fields, dropdowns and lists stop at their
        // own case there, yet all are drawn with these panel properties.
        if (w is Panel pn)
        {
            h.Add(pn.CornerRadius); h.Add(pn.BorderColor); h.Add(pn.BorderWidth); h.Add(pn.GradientBottom);
            h.Add(pn.Shadow); h.Add(pn.Ellipse);
        }
        // The count separates trees whose widgets come in the same order but are nested
        // differently.
        h.Add(w.Children.Count);
        foreach (var c in w.Children) Add(ref h, c);
    }
}
