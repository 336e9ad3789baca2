using System.Numerics;

namespace Fichas.Platform.UI;

/// <summary>A filled rectangle, optionally rounded and outlined; the usual container.</summary>
public class Panel : Widget
{
    public Panel(string name = "") : base(name) { }
    public override string Kind => "Panel";
    /// <summary>Corner radius in canvas pixels.</summary>
    public float CornerRadius { get; set; }
    public Color BorderColor { get; set; } = Color.Transparent;
    public float BorderWidth { get; set; }
    /// <summary>Fill shading from the top colour (<see cref="Widget.Color"/>) to this one at the bottom.</summary>
    public Color? GradientBottom { get; set; }
    /// <summary>A soft drop shadow under the panel.</summary>
    public bool Shadow { get; set; }
    /// <summary>Draw the panel as an ellipse filling its rectangle.</summary>
    public bool Ellipse { get; set; }
    /// <summary>The button that Enter clicks while a field inside this panel has the focus.</summary>
    public Button? DefaultButton { get; set; }

    protected override void AfterClone(IReadOnlyDictionary<Widget, Widget> map) => DefaultButton = Remap(map, DefaultButton);
}

public class Label : Widget
{
    public Label(string name = "", string text = "") : base(name) => Text = text;
    public override string Kind => "Label";
    public string Text { get; set; }
    /// <summary>Height of the text in canvas pixels.</summary>
    public float FontSize { get; set; } = 20;
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Left;
    public VerticalAlign VAlign { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; }
    /// <summary>Shrink the font until the text fits the rectangle's width.</summary>
    public bool ShrinkToFit { get; set; } = true;
    public Color? ShadowColor { get; set; }
}

/// <summary>A picture: one of the pictures of the <see cref="PictureLibrary"/>, tinted, possibly partly filled.</summary>
public class Picture : Widget
{
    public Picture(string name = "", string? pictureId = null) : base(name) => PictureId = pictureId;
    public override string Kind => "Picture";
    public string? PictureId { get; set; }
    /// <summary>0..1: how much of the picture is drawn, from the left (a countdown bar, a timer ring).</summary>
    public float FillAmount { get; set; } = 1f;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>A disabled picture is not drawn.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Keep the picture's own aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

public enum FillMethod { Horizontal, Vertical, Radial }

public class Button : Panel
{
    private readonly List<Action> onClick = [];

    public Button(string name = "", string? caption = null) : base(name)
    {
        RaycastTarget = true;
        CornerRadius = 10;
        if (caption != null)
        {
            Caption = Add(new Label(name + "Text", caption) { Align = TextAlign.Center, Bold = true });
            Caption.Fill();
        }
    }

    public override string Kind => "Button";
    public bool Interactable { get; set; } = true;
    public Label? Caption { get; set; }
    public Color DisabledColor { get; set; } = new(90, 90, 90, 200);
    /// <summary>True while the pointer is over the button (drawn lighter).</summary>
    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    public string Text
    {
        get => Caption?.Text ?? "";
        set { if (Caption != null) Caption.Text = value; }
    }

    public void AddListener(Action action) => onClick.Add(action);
    public void RemoveAllListeners() => onClick.Clear();

    /// <summary>Runs the click handlers, as a tap on an interactable button does.</summary>
    public void Click()
    {
        if (!Interactable || !ActiveInHierarchy) return;
        foreach (var a in onClick.ToArray()) a();
    }

    protected override void OnCloned()
    {
        // the copy answers to the same handlers, but can be given its own
        var copy = new List<Action>(onClick);
        typeof(Button).GetField(nameof(onClick), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(this, copy);
    }

    protected override void AfterClone(IReadOnlyDictionary<Widget, Widget> map)
    {
        base.AfterClone(map);
        Caption = Remap(map, Caption);
    }
}

public class Toggle : Widget
{
    private readonly List<Action<bool>> onValueChanged = [];
    private bool on;

    public Toggle(string name = "", string? caption = null) : base(name)
    {
        RaycastTarget = true;
        if (caption != null) Caption = Add(new Label(name + "Text", caption) { FontSize = 18 });
    }

    public override string Kind => "Toggle";
    public bool Interactable { get; set; } = true;
    public Label? Caption { get; private set; }
    /// <summary>Drawn as a sliding switch instead of a check box.</summary>
    public bool Switch { get; set; }
    public Color OnColor { get; set; } = Color.Hex(0x2EAD5B);
    public Color OffColor { get; set; } = Color.Hex(0x555555);

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            foreach (var a in onValueChanged.ToArray()) a(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => on = value;
    public void AddListener(Action<bool> action) => onValueChanged.Add(action);
    public void RemoveAllListeners() => onValueChanged.Clear();

    protected override void OnCloned()
    {
        typeof(Toggle).GetField(nameof(onValueChanged), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(this, new List<Action<bool>>(onValueChanged));
    }

    protected override void AfterClone(IReadOnlyDictionary<Widget, Widget> map) => Caption = Remap(map, Caption);
}

public class Slider : Widget
{
    private readonly List<Action<float>> onValueChanged = [];
    private float min, max = 1, value;

    public Slider(string name = "") : base(name) => RaycastTarget = true;

    public override string Kind => "Slider";
    public bool Interactable { get; set; } = true;
    public bool WholeNumbers { get; set; }
    public Color FillColor { get; set; } = Color.Hex(0xE0B040);
    public Color TrackColor { get; set; } = Color.Hex(0x2A2A2A);
    public Color HandleColor { get; set; } = Color.White;
    public bool Vertical { get; set; }

    public float minValue
    {
        get => min;
        set { min = value; if (max < min) max = min; SetValueInternal(this.value, true); }
    }

    public float maxValue
    {
        get => max;
        set { max = Math.Max(value, min); SetValueInternal(this.value, true); }
    }

    /// <summary>Clamped into [min, max]; the handlers hear only a real change.</summary>
    public float Value
    {
        get => value;
        set => SetValueInternal(value, true);
    }

    /// <summary>0..1 position of the value between min and max.</summary>
    public float NormalizedValue
    {
        get => max > min ? (value - min) / (max - min) : 0f;
        set => Value = min + Math.Clamp(value, 0f, 1f) * (max - min);
    }

    public void SetValueWithoutNotify(float v) => SetValueInternal(v, false);
    public void AddListener(Action<float> action) => onValueChanged.Add(action);
    public void RemoveAllListeners() => onValueChanged.Clear();

    private void SetValueInternal(float v, bool notify)
    {
        if (float.IsNaN(v)) v = min;
        v = Math.Clamp(v, min, max);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        if (notify) foreach (var a in onValueChanged.ToArray()) a(v);
    }

    protected override void OnCloned()
    {
        typeof(Slider).GetField(nameof(onValueChanged), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(this, new List<Action<float>>(onValueChanged));
    }
}

public enum ContentType { Standard, Decimal, Integer, Email }

public class InputField : Panel
{
    private readonly List<Action<string>> onValueChanged = [];
    private readonly List<Action<string>> onEndEdit = [];
    private string text = "";

    public InputField(string name = "", string placeholder = "") : base(name)
    {
        RaycastTarget = true;
        Placeholder = placeholder;
        CornerRadius = 8;
    }

    public override string Kind => "InputField";
    public bool Interactable { get; set; } = true;
    public string Placeholder { get; set; }
    public bool IsPassword { get; set; }
    public char MaskChar { get; set; } = '•';
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; } = ContentType.Standard;
    public float FontSize { get; set; } = 22;
    public Color TextColor { get; set; } = Color.Hex(0x202020);
    public Color PlaceholderColor { get; set; } = Color.Hex(0x8A8A8A);
    /// <summary>Position of the caret between characters.</summary>
    public int CaretPosition { get; set; }
    /// <summary>Start of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor { get; set; }
    public bool IsFocused { get; internal set; }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (text == value) return;
            text = value;
            CaretPosition = SelectionAnchor = Math.Min(CaretPosition, text.Length);
            foreach (var a in onValueChanged.ToArray()) a(value);
        }
    }

    /// <summary>What is drawn: the text, or its mask.</summary>
    public string DisplayText => IsPassword ? new string(MaskChar, text.Length) : text;

    public bool HasSelection => SelectionAnchor != CaretPosition;

    public void SetTextWithoutNotify(string value)
    {
        text = value ?? "";
        CaretPosition = SelectionAnchor = Math.Min(CaretPosition, text.Length);
    }

    public void AddValueChangedListener(Action<string> a) => onValueChanged.Add(a);
    public void AddEndEditListener(Action<string> a) => onEndEdit.Add(a);
    public void RemoveAllListeners() { onValueChanged.Clear(); onEndEdit.Clear(); }

    internal void RaiseEndEdit()
    {
        foreach (var a in onEndEdit.ToArray()) a(text);
    }

    internal void SelectAll()
    {
        SelectionAnchor = 0;
        CaretPosition = text.Length;
    }

    /// <summary>Types text at the caret (replacing the selection), filtered by the content type.</summary>
    public void Insert(string typed)
    {
        var filtered = new System.Text.StringBuilder();
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            bool ok = ContentType switch
            {
                ContentType.Integer => char.IsAsciiDigit(ch),
                ContentType.Decimal => char.IsAsciiDigit(ch) || ch == '.' || ch == ',',
                ContentType.Email => !char.IsWhiteSpace(ch),
                _ => true,
            };
            if (ok) filtered.Append(ch);
        }
        if (filtered.Length == 0 && !HasSelection) return;
        int s = Math.Min(SelectionAnchor, CaretPosition), e = Math.Max(SelectionAnchor, CaretPosition);
        s = Math.Clamp(s, 0, text.Length); e = Math.Clamp(e, 0, text.Length);
        var add = filtered.ToString();
        if (CharacterLimit > 0) add = add[..Math.Min(add.Length, Math.Max(0, CharacterLimit - (text.Length - (e - s))))];
        var next = text[..s] + add + text[e..];
        CaretPosition = SelectionAnchor = s + add.Length;
        if (next != text)
        {
            text = next;
            foreach (var a in onValueChanged.ToArray()) a(next);
        }
    }

    public void Backspace()
    {
        if (HasSelection) { DeleteSelection(); return; }
        if (CaretPosition <= 0) return;
        var pos = CaretPosition;
        CaretPosition = SelectionAnchor = pos - 1;
        SetAndNotify(text.Remove(pos - 1, 1));
    }

    public void DeleteForward()
    {
        if (HasSelection) { DeleteSelection(); return; }
        if (CaretPosition >= text.Length) return;
        SetAndNotify(text.Remove(CaretPosition, 1));
    }

    private void DeleteSelection()
    {
        int s = Math.Min(SelectionAnchor, CaretPosition), e = Math.Max(SelectionAnchor, CaretPosition);
        CaretPosition = SelectionAnchor = s;
        SetAndNotify(text.Remove(s, e - s));
    }

    private void SetAndNotify(string next)
    {
        text = next;
        foreach (var a in onValueChanged.ToArray()) a(next);
    }

    public void MoveCaret(int position, bool extendSelection)
    {
        CaretPosition = Math.Clamp(position, 0, text.Length);
        if (!extendSelection) SelectionAnchor = CaretPosition;
    }

    protected override void OnCloned()
    {
        var f = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        typeof(InputField).GetField(nameof(onValueChanged), f)!.SetValue(this, new List<Action<string>>(onValueChanged));
        typeof(InputField).GetField(nameof(onEndEdit), f)!.SetValue(this, new List<Action<string>>(onEndEdit));
        IsFocused = false;
    }
}

public class Dropdown : Panel
{
    private readonly List<Action<int>> onValueChanged = [];
    private int value;

    public Dropdown(string name = "") : base(name)
    {
        RaycastTarget = true;
        CornerRadius = 8;
    }

    public override string Kind => "Dropdown";
    public bool Interactable { get; set; } = true;
    public List<string> options { get; } = [];
    public float FontSize { get; set; } = 20;
    public Color TextColor { get; set; } = Color.Hex(0x202020);
    public Color ListColor { get; set; } = Color.Hex(0xF4F4F4);
    public Color HighlightColor { get; set; } = Color.Hex(0xFFD666);
    /// <summary>True while the list of entries is open.</summary>
    public bool Expanded { get; set; }
    /// <summary>Index of the entry under the pointer while the list is open.</summary>
    public int HoverIndex { get; internal set; } = -1;

    /// <summary>Index of the chosen entry; handlers hear only a real change.</summary>
    public int Value
    {
        get => value;
        set
        {
            var v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == this.value) return;
            this.value = v;
            foreach (var a in onValueChanged.ToArray()) a(v);
        }
    }

    /// <summary>The caption: the text of the chosen entry.</summary>
    public string CaptionText => value >= 0 && value < options.Count ? options[value] : "";

    public void SetValueWithoutNotify(int v) => value = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
    public void AddOptions(IEnumerable<string> entries) => options.AddRange(entries);
    public void ClearOptions() { options.Clear(); value = 0; }
    public void AddListener(Action<int> a) => onValueChanged.Add(a);
    public void RemoveAllListeners() => onValueChanged.Clear();

    /// <summary>Screen rectangles of the open list's rows, given the dropdown's own screen rectangle.</summary>
    public Rect[] ItemRects(Rect own, float screenHeight)
    {
        var rects = new Rect[options.Count];
        float h = own.Height;
        bool up = own.Bottom + h * options.Count > screenHeight && own.Y - h * options.Count >= 0;
        for (int i = 0; i < options.Count; i++)
            rects[i] = up
                ? new Rect(own.X, own.Y - h * (options.Count - i), own.Width, h)
                : new Rect(own.X, own.Bottom + h * i, own.Width, h);
        return rects;
    }

    protected override void OnCloned()
    {
        typeof(Dropdown).GetField(nameof(onValueChanged), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(this, new List<Action<int>>(onValueChanged));
        Expanded = false;
    }
}

/// <summary>A clipped viewport over a content widget that is taller than it; the wheel scrolls.</summary>
public class ScrollList : Panel
{
    public ScrollList(string name = "") : base(name)
    {
        RaycastTarget = true;
        Content = Add(new Widget(name + "Content"));
        Content.AnchorMin = Vector2.Zero;
        Content.AnchorMax = new Vector2(1, 0);
        ContentHeight = 0;
    }

    public override string Kind => "ScrollList";
    public Widget Content { get; private set; }
    public float ScrollStep { get; set; } = 40;
    public float ScrollOffset { get; private set; }

    /// <summary>Height of the content in canvas pixels (the rows' total).</summary>
    public float ContentHeight
    {
        get => Content.OffsetMax.Y - Content.OffsetMin.Y;
        set { Content.OffsetMin = Vector2.Zero; Content.OffsetMax = new Vector2(0, Math.Max(0, value)); }
    }

    /// <summary>Scrolls by a number of wheel steps (positive shows later rows), inside the content.</summary>
    public void ScrollBy(float steps, float viewHeight) => ScrollTo(ScrollOffset + steps * ScrollStep, viewHeight);

    public void ScrollTo(float offset, float viewHeight) =>
        ScrollOffset = Math.Clamp(offset, 0, Math.Max(0, ContentHeight - viewHeight));

    /// <summary>Shows the end of the content (the newest chat line).</summary>
    public void ScrollToEnd(float viewHeight) => ScrollTo(float.MaxValue, viewHeight);

    protected internal override Rect PlaceChild(Widget child, Rect resolved) =>
        child == Content ? resolved with { Y = resolved.Y - ScrollOffset } : resolved;

    protected override void AfterClone(IReadOnlyDictionary<Widget, Widget> map)
    {
        base.AfterClone(map);
        Content = Remap(map, Content)!;
    }
}
