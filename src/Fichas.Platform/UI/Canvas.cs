/*
 * Resolves which widget lies under a screen point and drives presses, drags, focus and keys from
 * that. ProcessEvents is the per-frame entry: it drops stale focus and dropdown state, then hands
 * events one by one to OnDown, OnMove, OnUp, OnWheel, OnKey or the focused field. A press records
 * its target in shared fields, moves act on them, and the release clears them before running the
 * tap. Pointer positions arrive in screen pixels while layout and scroll offsets use canvas units,
 * so code converts through ScaleFactor. TickAnimators is a separate walk that takes the frame's
 * elapsed time.
 */
using System.Numerics;
using Fichas.Platform.Input;

namespace Fichas.Platform.UI;

/// <summary>
/// The root of a widget tree on the 1280x720 reference canvas, scaled uniformly into the window (the canvas grows
/// along the longer side, so stretched panels use the whole window). Turns the frame's raw input into widget
/// events: taps on buttons, toggles and dropdowns, slider drags, wheel scrolling, focus and typing.
/// </summary>
public sealed class UiCanvas
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    /// <summary>
    /// Hit widget of the current press, or null. A tap counts when the release still falls on it,
    /// so clearing this field cancels the tap.
    /// </summary>
    private Widget? pressed;
    private Button? hovered;
    private Button? pressedButton;
    private Slider? dragging;
    private ScrollList? dragScroll;
    /// <summary>
    /// Scroll offset at the moment of the press; moves are measured from here rather than
    /// accumulated.
    /// </summary>
    private float dragScrollStartOffset;
    private Vector2 dragScrollStart;
    private readonly List<KeyPress> unhandledKeys = [];

    public UiCanvas(string name = "Canvas")
    {
        Root = new Widget(name);
        Root.Fill();
    }

    public Widget Root { get; }
    public InputField? Focused { get; private set; }
    public Dropdown? OpenDropdown { get; private set; }
    public Vector2 ScreenSize { get; private set; } = ReferenceSize;

    /// <summary>Keys no widget used this frame (Escape to close a panel, say).</summary>
    public IReadOnlyList<KeyPress> UnhandledKeys => unhandledKeys;

    /// <summary>
    /// The smaller ratio wins so the whole reference area fits: a 2560x1080 window gives min(2,
    /// 1.5) = 1.5 and a canvas of about 1707x720. The fallback of 1 keeps the divisions by this
    /// value valid.
    /// </summary>
    public float ScaleFactor => Math.Min(ScreenSize.X / ReferenceSize.X, ScreenSize.Y / ReferenceSize.Y) is var s && s > 0 ? s : 1f;
    public Vector2 CanvasSize => ScreenSize / ScaleFactor;

    /// <summary>
    /// A size with a zero or negative side, as a minimised window may report, falls back to the
    /// reference size.
    /// </summary>
    public void SetScreenSize(Vector2 size) => ScreenSize = size.X > 0 && size.Y > 0 ? size : ReferenceSize;

    public T Add<T>(T w) where T : Widget => Root.Add(w);

    /// <summary>The widget's rectangle in screen pixels.</summary>
    public Rect ScreenRect(Widget w) => w.CanvasRect(CanvasSize).Scaled(ScaleFactor);

    // ---- hit testing ----

    /// <summary>Every pointer target under the point, topmost first (what a tap would reach first).</summary>
    public List<Widget> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<Widget>();
        var p = screenPoint / ScaleFactor;
        Collect(Root, new Rect(0, 0, CanvasSize.X, CanvasSize.Y), new Rect(0, 0, CanvasSize.X, CanvasSize.Y), p, hits, isRoot: true);
        // Collect adds parents before children and earlier siblings before later ones, which is
        // drawing order, so reversing puts the topmost first.
        hits.Reverse();
        return hits;
    }

    /// <summary>The tagged widgets under the point, topmost first.</summary>
    public List<Widget> CastTagged(Vector2 screenPoint) => RaycastAll(screenPoint).Where(w => w.Tag != null).ToList();

    public Widget? Raycast(Vector2 screenPoint) => RaycastAll(screenPoint).FirstOrDefault();

    /// <summary>
    /// Here parentRect is the widget's own resolved rectangle, since the caller places each child
    /// before recursing. An inactive widget hides its whole subtree from hits. Children are visited
    /// even when the point is outside their parent, so overflowing content stays reachable.
    /// </summary>
    private static void Collect(Widget w, Rect parentRect, Rect clip, Vector2 p, List<Widget> hits, bool isRoot)
    {
        if (!w.Active) return;
        var r = isRoot ? parentRect : parentRect;
        if (w.RaycastTarget && r.Contains(p) && clip.Contains(p)) hits.Add(w);
        // A list narrows the clip for its descendants but not for itself, so rows scrolled out of
        // view can't be hit.
        var childClip = w is ScrollList ? clip.Intersect(r) : clip;
        foreach (var c in w.Children)
        {
            var cr = w.PlaceChild(c, c.Resolve(r));
            Collect(c, cr, childClip, p, hits, false);
        }
    }

    // ---- events ----

    /// <summary>Applies this frame's raw input events, in order.</summary>
    public void ProcessEvents(IReadOnlyList<InputEvent> events, InputModel input)
    {
        // UnhandledKeys therefore holds the keys of the latest call and must be read before the
        // next one.
        unhandledKeys.Clear();
        SetScreenSize(input.ScreenSize);
        // A field hidden since the last frame must not receive this frame's typing; Unfocus also
        // raises its end-edit.
        if (Focused != null && !Focused.ActiveInHierarchy) Unfocus();
        if (OpenDropdown != null && !OpenDropdown.ActiveInHierarchy) OpenDropdown.Expanded = false;
        // Also catches a dropdown that other code collapsed by setting Expanded, which would
        // otherwise keep intercepting presses.
        if (OpenDropdown is { Expanded: false }) OpenDropdown = null;
        foreach (var e in events)
        {
            switch (e)
            {
                case PointerDown d: OnDown(d.Position); break;
                case PointerMove m: OnMove(m.Position); break;
                case PointerUp u: OnUp(u.Position); break;
                case Wheel wh: OnWheel(wh.Position, wh.Delta); break;
                case KeyPress k: OnKey(k, input); break;
                case TextTyped t: Focused?.Insert(t.Text); break;
            }
        }
    }

    private void OnDown(Vector2 pos)
    {
        // The open dropdown's entries are tested before the tree, so a widget beneath an entry
        // doesn't get the press. A press elsewhere closes the dropdown and then carries on as a
        // normal press.
        if (OpenDropdown is { } dd)
        {
            var rects = dd.ItemRects(ScreenRect(dd), ScreenSize.Y);
            for (int i = 0; i < rects.Length; i++)
                if (rects[i].Contains(pos))
                {
                    pressed = dd; // the release chooses the entry
                    dd.HoverIndex = i;
                    return;
                }
            CloseDropdown();
            // A press on the box of the open dropdown just closes it; with pressed null, the
            // release can't open it again.
            if (ScreenRect(dd).Contains(pos)) { pressed = null; return; }
        }
        var hit = Raycast(pos);
        pressed = hit;
        if (hit is Button b) { b.Pressed = true; pressedButton = b; }
        // Focus changes on the press, so pressing a button raises the old field's end-edit before
        // the release clicks it.
        if (hit is InputField f && f.Interactable) Focus(f);
        else if (Focused != null) Unfocus();
        if (hit is Slider s && s.Interactable)
        {
            dragging = s;
            SlideTo(s, pos);
        }
        var scroll = hit as ScrollList ?? Ancestors(hit).OfType<ScrollList>().FirstOrDefault();
        if (scroll != null)
        {
            dragScroll = scroll;
            dragScrollStart = pos;
            dragScrollStartOffset = scroll.ScrollOffset;
        }
    }

    private void OnMove(Vector2 pos)
    {
        // A slider drag takes precedence. A list scrolls when it was itself the hit widget, not
        // when the press landed on a target inside it. Moving the pointer up 30 screen pixels at
        // scale 1.5 adds 20 to the starting offset.
        if (dragging != null) SlideTo(dragging, pos);
        else if (dragScroll != null && pressed == dragScroll)
        {
            var view = ScreenRect(dragScroll).Height / ScaleFactor;
            dragScroll.ScrollTo(dragScrollStartOffset - (pos.Y - dragScrollStart.Y) / ScaleFactor, view);
        }
        if (OpenDropdown is { } dd)
        {
            var rects = dd.ItemRects(ScreenRect(dd), ScreenSize.Y);
            dd.HoverIndex = Array.FindIndex(rects, r => r.Contains(pos));
        }
        var over = Raycast(pos) as Button;
        if (over != hovered)
        {
            if (hovered != null) hovered.Hovered = false;
            hovered = over;
            if (over != null) over.Hovered = true;
        }
    }

    private void OnUp(Vector2 pos)
    {
        // Press state is taken and cleared first, so handlers run by the tap see no press in
        // progress.
        var target = pressed;
        pressed = null;
        if (dragging != null) { SlideTo(dragging, pos); dragging = null; }
        dragScroll = null;
        if (pressedButton != null) pressedButton.Pressed = false;
        pressedButton = null;
        if (target == null) return;
        if (target is Dropdown dd && dd == OpenDropdown)
        {
            var rects = dd.ItemRects(ScreenRect(dd), ScreenSize.Y);
            // FindIndex gives -1 when the release is off the entries; the dropdown then closes
            // with its value unchanged.
            int i = Array.FindIndex(rects, r => r.Contains(pos));
            CloseDropdown();
            if (i >= 0) dd.Value = i;
            return;
        }
        // Sliding off the widget before releasing cancels the tap, as does hiding it in the
        // meantime.
        if (!ScreenRect(target).Contains(pos) || !target.ActiveInHierarchy) return;
        switch (target)
        {
            case Button b: b.Click(); break;
            case Toggle t when t.Interactable: t.isOn = !t.isOn; break;
            case Dropdown d when d.Interactable && d.options.Count > 0:
                d.Expanded = true; d.HoverIndex = d.Value; OpenDropdown = d; break;
        }
    }

    private void OnWheel(Vector2 pos, float delta)
    {
        var hit = Raycast(pos);
        var scroll = hit as ScrollList ?? Ancestors(hit).OfType<ScrollList>().FirstOrDefault();
        if (scroll != null)
        {
            // A positive delta lowers the offset, moving towards the start of the list.
            scroll.ScrollBy(-delta, ScreenRect(scroll).Height / ScaleFactor);
            return;
        }
        // Reached when no list encloses the hit, so a slider inside a list scrolls the list
        // instead. A range of 0..100 moves by 5 per unit of delta, a whole-number slider by 1.
        if (hit is Slider s && s.Interactable) s.Value += delta * (s.WholeNumbers ? 1 : (s.maxValue - s.minValue) / 20f);
    }

    private static IEnumerable<Widget> Ancestors(Widget? w)
    {
        for (var p = w?.Parent; p != null; p = p.Parent) yield return p;
    }

    private void SlideTo(Slider s, Vector2 pos)
    {
        var r = ScreenRect(s);
        // Vertical sliders have 1 at the top, hence the inversion. A slider at x 200 with width
        // 400 and the pointer at 300 gives 0.25; a zero-sized one gives 0. Clamping lets a drag
        // run past the ends.
        float t = s.Vertical
            ? (r.Height > 0 ? 1 - (pos.Y - r.Y) / r.Height : 0)
            : (r.Width > 0 ? (pos.X - r.X) / r.Width : 0);
        s.NormalizedValue = Math.Clamp(t, 0, 1);
    }

    private void CloseDropdown()
    {
        if (OpenDropdown != null) OpenDropdown.Expanded = false;
        OpenDropdown = null;
    }

    // ---- focus and keys ----

    public void Focus(InputField? field)
    {
        // Refocusing the same field returns early, keeping its selection and raising no end-edit.
        // Null or a non-interactable field still takes the focus away from the current one.
        if (field == Focused) return;
        Unfocus();
        if (field == null || !field.Interactable) return;
        Focused = field;
        field.IsFocused = true;
        field.SelectAll();
    }

    public void Unfocus()
    {
        var f = Focused;
        if (f == null) return;
        // Cleared before RaiseEndEdit, so a handler that calls Unfocus again finds nothing to do
        // instead of recursing.
        Focused = null;
        f.IsFocused = false;
        f.SelectionAnchor = f.CaretPosition;
        f.RaiseEndEdit();
    }

    /// <summary>Input fields that can take the focus, in tree order (the Tab order).</summary>
    public List<InputField> FocusOrder() =>
        Root.Descendants().OfType<InputField>().Where(f => f.ActiveInHierarchy && f.Interactable).ToList();

    /// <summary>
    /// Order matters: Escape closes an open dropdown before it can drop the focus, and Tab and
    /// Enter are handled before the check for a focused field because they work without one.
    /// </summary>
    private void OnKey(KeyPress k, InputModel input)
    {
        bool shift = k.Modifiers.HasFlag(Modifiers.Shift), ctrl = k.Modifiers.HasFlag(Modifiers.Control);
        if (k.Key == Key.Escape && OpenDropdown != null) { CloseDropdown(); return; }
        if (k.Key == Key.Tab)
        {
            var order = FocusOrder();
            if (order.Count == 0) { unhandledKeys.Add(k); return; }
            int i = Focused == null ? -1 : order.IndexOf(Focused);
            // The remainder keeps the sign in C#, so the count is added back: with 3 fields,
            // Shift+Tab from index 0 gives (-1 + 3) % 3 = 2. Without a current field, Tab starts
            // at the first and Shift+Tab at the last.
            int next = i < 0 ? (shift ? order.Count - 1 : 0) : ((i + (shift ? -1 : 1)) % order.Count + order.Count) % order.Count;
            Focus(order[next]);
            return;
        }
        if (k.Key == Key.Enter)
        {
            // The form is looked up before Unfocus, which clears Focused. End-edit handlers then
            // run before the click, and the button's visibility is checked after them.
            var form = Focused != null ? Ancestors(Focused).OfType<Panel>().FirstOrDefault(p => p.DefaultButton != null) : TopForm();
            var button = form?.DefaultButton;
            if (Focused != null) Unfocus();
            if (button != null && button.ActiveInHierarchy) button.Click();
            else unhandledKeys.Add(k);
            return;
        }
        var f = Focused;
        if (f == null) { unhandledKeys.Add(k); return; }
        switch (k.Key)
        {
            case Key.Backspace: f.Backspace(); break;
            case Key.Delete: f.DeleteForward(); break;
            case Key.Home: f.MoveCaret(0, shift); break;
            case Key.End: f.MoveCaret(f.Text.Length, shift); break;
            // Without Shift, an arrow collapses a selection to its edge: for 2..5, Left goes to 2
            // and Right to 5.
            case Key.Left: f.MoveCaret(f.HasSelection && !shift ? Math.Min(f.CaretPosition, f.SelectionAnchor) : f.CaretPosition - 1, shift); break;
            case Key.Right: f.MoveCaret(f.HasSelection && !shift ? Math.Max(f.CaretPosition, f.SelectionAnchor) : f.CaretPosition + 1, shift); break;
            case Key.A when ctrl: f.SelectAll(); break;
            case Key.V when ctrl: f.Insert(SingleLine(input.Clipboard.GetText())); break;
            // When the guard fails, as in a password field or with no selection, the key falls to
            // the default case and is reported as unhandled.
            case Key.C when ctrl && !f.IsPassword && f.HasSelection: input.Clipboard.SetText(Selected(f)); break;
            case Key.X when ctrl && !f.IsPassword && f.HasSelection: input.Clipboard.SetText(Selected(f)); f.Backspace(); break;
            case Key.Escape: Unfocus(); break;
            default: unhandledKeys.Add(k); break;
        }
    }

    /// <summary>
    /// Dropping \r first turns a Windows line break into one space: "a\r\nb" becomes "a b".
    /// </summary>
    private static string SingleLine(string s) => s.Replace("\r", "").Replace("\n", " ");

    private static string Selected(InputField f)
    {
        // The anchor may lie on either side of the caret, and a range needs its start first:
        // anchor 5 and caret 2 give 2..5.
        int s = Math.Min(f.SelectionAnchor, f.CaretPosition), e = Math.Max(f.SelectionAnchor, f.CaretPosition);
        return f.Text[s..e];
    }

    /// <summary>The last shown panel that has a default button: Enter's target when no field has the focus.</summary>
    private Panel? TopForm() =>
        Root.Descendants().OfType<Panel>().LastOrDefault(p => p.DefaultButton != null && p.ActiveInHierarchy);

    /// <summary>Runs the animators of the shown widgets.</summary>
    public void TickAnimators(float dt) => TickAnimators(Root, dt);

    // a walk of the shown part of the tree only, without allocating: this runs every frame
    private static void TickAnimators(Widget w, float dt)
    {
        // Animators under a hidden widget are not ticked, so they pause and resume where they were
        // when it is shown again.
        if (!w.Active) return;
        var children = w.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c is Animator a) a.Tick(dt);
            else TickAnimators(c, dt);
            if (children.Count <= i || children[i] != c) break; // a callback changed the tree: go on next frame
        }
    }
}
