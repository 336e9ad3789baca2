using System.Numerics;

namespace Fichas.Platform.UI;

public enum TextAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// A node of the retained widget tree. Position is given by anchors (fractions 0..1 of the parent's rectangle,
/// y from the top) plus pixel offsets on the reference canvas, as a layout editor would store them.
/// </summary>
public class Widget
{
    private readonly List<Widget> children = [];

    public Widget(string name = "") => Name = name;

    /// <summary>The name automation and tests find the widget by (the field name of the controller that holds it).</summary>
    public string Name { get; set; }
    public string? Tag { get; set; }
    /// <summary>Shown or hidden on its own; <see cref="ActiveInHierarchy"/> also looks at the parents.</summary>
    public bool Active { get; set; } = true;
    public Color Color { get; set; } = Color.White;
    /// <summary>Receives pointer hits (blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; }
    /// <summary>Multiplies the alpha of this widget and its children (fades).</summary>
    public float Opacity { get; set; } = 1f;
    /// <summary>Extra scale around the widget's centre (animations); does not change hit rectangles.</summary>
    public float Scale { get; set; } = 1f;
    /// <summary>Free slot for the controller that owns the widget.</summary>
    public object? UserData { get; set; }

    public Vector2 AnchorMin { get; set; } = Vector2.Zero;
    public Vector2 AnchorMax { get; set; } = Vector2.Zero;
    public Vector2 OffsetMin { get; set; }
    public Vector2 OffsetMax { get; set; } = new(100, 30);

    public Widget? Parent { get; private set; }
    public IReadOnlyList<Widget> Children => children;

    public bool ActiveInHierarchy => Active && (Parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool active) => Active = active;

    public virtual string Kind => "Widget";

    // ---- tree ----

    public T Add<T>(T child) where T : Widget
    {
        child.Parent?.children.Remove(child);
        children.Add(child);
        child.Parent = this;
        return child;
    }

    public void Remove(Widget child)
    {
        if (children.Remove(child)) child.Parent = null;
    }

    public void ClearChildren()
    {
        foreach (var c in children) c.Parent = null;
        children.Clear();
    }

    /// <summary>Takes the widget out of its parent (the end of a copied row, say).</summary>
    public void Destroy() => Parent?.Remove(this);

    /// <summary>Moves the widget to the end of its parent's children, so it draws on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is { } p) { p.children.Remove(this); p.children.Add(this); }
    }

    public IEnumerable<Widget> Descendants()
    {
        foreach (var c in children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    public IEnumerable<Widget> SelfAndDescendants() => Descendants().Prepend(this);

    public Widget? Find(string name) => SelfAndDescendants().FirstOrDefault(w => w.Name == name);
    public T? Find<T>(string name) where T : Widget => SelfAndDescendants().OfType<T>().FirstOrDefault(w => w.Name == name);
    public Widget? FindWithTag(string tag) => SelfAndDescendants().FirstOrDefault(w => w.Tag == tag);

    /// <summary>The first child of the given type, the way a scene reads the text of a button.</summary>
    public T? GetComponentInChildren<T>() where T : Widget => Descendants().OfType<T>().FirstOrDefault();

    /// <summary>A copy of this widget and everything under it (handlers included), added under <paramref name="parent"/>.</summary>
    public T Instantiate<T>(T template, Widget parent) where T : Widget
    {
        var copy = (T)template.CloneTree();
        parent.Add(copy);
        return copy;
    }

    /// <summary>Deep copy of this widget and its children, not attached to any parent.</summary>
    public Widget CloneTree()
    {
        var map = new Dictionary<Widget, Widget>();
        var copy = CloneInto(map);
        foreach (var (_, c) in map) c.AfterClone(map);
        return copy;
    }

    private Widget CloneInto(Dictionary<Widget, Widget> map)
    {
        var copy = (Widget)MemberwiseClone();
        map[this] = copy;
        copy.Parent = null;
        ChildrenField.SetValue(copy, new List<Widget>());
        copy.OnCloned();
        foreach (var c in children) copy.Add(c.CloneInto(map));
        return copy;
    }

    private static readonly System.Reflection.FieldInfo ChildrenField =
        typeof(Widget).GetField(nameof(children), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

    /// <summary>Lets a widget type fix up state that must not be shared with its template.</summary>
    protected virtual void OnCloned() { }

    /// <summary>Points references to widgets of the template at their copies.</summary>
    protected virtual void AfterClone(IReadOnlyDictionary<Widget, Widget> map) { }

    protected static T? Remap<T>(IReadOnlyDictionary<Widget, Widget> map, T? w) where T : Widget =>
        w != null && map.TryGetValue(w, out var c) ? (T)c : w;

    // ---- layout helpers ----

    /// <summary>The size the offsets give when both anchors are the same point.</summary>
    public Vector2 SizeDelta => OffsetMax - OffsetMin;

    /// <summary>Moves a fixed-size widget by changing both offsets.</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin;
        set { var size = OffsetMax - OffsetMin; OffsetMin = value; OffsetMax = value + size; }
    }

    /// <summary>The rectangle on the canvas, given the parent's canvas rectangle.</summary>
    public Rect Resolve(Rect parent)
    {
        float left = parent.X + AnchorMin.X * parent.Width + OffsetMin.X;
        float top = parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y;
        float right = parent.X + AnchorMax.X * parent.Width + OffsetMax.X;
        float bottom = parent.Y + AnchorMax.Y * parent.Height + OffsetMax.Y;
        return new Rect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>Canvas rectangle, computed through the parents up to the root (which covers the canvas).</summary>
    public Rect CanvasRect(Vector2 canvasSize)
    {
        if (Parent == null) return Resolve(new Rect(0, 0, canvasSize.X, canvasSize.Y));
        return Parent.PlaceChild(this, Resolve(Parent.CanvasRect(canvasSize)));
    }

    /// <summary>Lets a container move a child's resolved rectangle (a scrolled list shifts its content).</summary>
    protected internal virtual Rect PlaceChild(Widget child, Rect resolved) => resolved;

    public override string ToString() => $"{Kind} {Name}";
}

/// <summary>Layout helpers that keep the widget's own type, so a builder can chain them.</summary>
public static class WidgetLayout
{
    /// <summary>Stretch over the parent with insets (left, top, right, bottom) in canvas pixels.</summary>
    public static T Fill<T>(this T w, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : Widget
    {
        w.AnchorMin = Vector2.Zero; w.AnchorMax = Vector2.One;
        w.OffsetMin = new Vector2(left, top); w.OffsetMax = new Vector2(-right, -bottom);
        return w;
    }

    /// <summary>
    /// Fixed size, pinned to the anchor point (ax, ay) of the parent with the same point of itself
    /// (0.5, 0.5 centres; 1, 0 pins the top-right corner), then moved by (dx, dy).
    /// </summary>
    public static T At<T>(this T w, float ax, float ay, float width, float height, float dx = 0, float dy = 0) where T : Widget
    {
        w.AnchorMin = w.AnchorMax = new Vector2(ax, ay);
        w.OffsetMin = new Vector2(dx - ax * width, dy - ay * height);
        w.OffsetMax = w.OffsetMin + new Vector2(width, height);
        return w;
    }

    /// <summary>Anchored stretch between two anchor points, with pixel offsets.</summary>
    public static T Anchor<T>(this T w, Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax) where T : Widget
    {
        w.AnchorMin = min; w.AnchorMax = max; w.OffsetMin = offsetMin; w.OffsetMax = offsetMax;
        return w;
    }

}
