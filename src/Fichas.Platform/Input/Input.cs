using System.Numerics;

namespace Fichas.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>Keys the client cares about. Letters and digits are typed as characters.</summary>
public enum Key
{
    None, Enter, Tab, Escape, Backspace, Delete, Home, End, Left, Right, Up, Down, PageUp, PageDown,
    A, C, V, X,
}

[Flags]
public enum Modifiers { None = 0, Shift = 1, Control = 2, Alt = 4 }

/// <summary>One raw input happening, in the order it happened. Hosts (the window, automation, tests) enqueue them.</summary>
public abstract record InputEvent;
public sealed record PointerDown(Vector2 Position) : InputEvent;
public sealed record PointerMove(Vector2 Position) : InputEvent;
public sealed record PointerUp(Vector2 Position) : InputEvent;
public sealed record Wheel(Vector2 Position, float Delta) : InputEvent;
public sealed record KeyPress(Key Key, Modifiers Modifiers = Modifiers.None) : InputEvent;
public sealed record TextTyped(string Text) : InputEvent;

public struct Touch
{
    public TouchPhase phase;
    public Vector2 position;
    /// <summary>Position where this touch began.</summary>
    public Vector2 startPosition;
}

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
    public string GetText() => Text;
    public void SetText(string text) => Text = text;
}

/// <summary>
/// The input model a frame sees: the first touch (the mouse on the desktop), the screen and its safe area, and
/// the queue of raw events since the last frame. Events are queued from any thread and drained on the main loop,
/// so a press and a release that happen between two frames are both seen, in order.
/// </summary>
public sealed class InputModel
{
    private readonly object gate = new();
    private readonly List<InputEvent> pending = [];
    private bool pointerDown;
    private bool pointerWasDown;
    private bool pointerEndedThisFrame;
    private bool pointerBeganThisFrame;
    private Vector2 lastPosition;
    private Vector2 startPosition;
    private Vector2 framePreviousPosition;
    private Rect? safeAreaOverride;

    public Vector2 ScreenSize { get; private set; } = new(1280, 720);
    public float screenWidth => ScreenSize.X;
    public float screenHeight => ScreenSize.Y;

    /// <summary>Insets that shrink the safe area (left, top, right, bottom) in screen pixels, to try a phone's notch.</summary>
    public (float Left, float Top, float Right, float Bottom) SafeAreaInsets { get; set; }

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Where the pointer is now, in screen pixels (y down).</summary>
    public Vector2 PointerPosition => lastPosition;
    public bool PointerHeld => pointerDown;

    public void SetScreenSize(float width, float height) => ScreenSize = new Vector2(width, height);

    /// <summary>Replace the reported safe area outright (a host that knows it).</summary>
    public void SetSafeArea(Rect? area) => safeAreaOverride = area;

    /// <summary>The fully visible part of the screen in screen pixels, y measured from the top.</summary>
    public Rect safeArea
    {
        get
        {
            if (safeAreaOverride is { } r) return r;
            var (l, t, rr, b) = SafeAreaInsets;
            return new Rect(l, t, Math.Max(0, ScreenSize.X - l - rr), Math.Max(0, ScreenSize.Y - t - b));
        }
    }

    public void Enqueue(InputEvent e)
    {
        lock (gate) pending.Add(e);
    }

    /// <summary>Takes every event queued since the last frame. Called once a frame by the application.</summary>
    public IReadOnlyList<InputEvent> BeginFrame()
    {
        InputEvent[] events;
        lock (gate)
        {
            events = pending.ToArray();
            pending.Clear();
        }
        pointerWasDown = pointerDown;
        pointerBeganThisFrame = false;
        pointerEndedThisFrame = false;
        framePreviousPosition = lastPosition;
        foreach (var e in events)
        {
            switch (e)
            {
                case PointerDown d:
                    pointerDown = true; pointerBeganThisFrame = true; lastPosition = d.Position; startPosition = d.Position;
                    break;
                case PointerMove m:
                    lastPosition = m.Position;
                    break;
                case PointerUp u:
                    pointerDown = false; pointerEndedThisFrame = true; lastPosition = u.Position;
                    break;
            }
        }
        return events;
    }

    /// <summary>Number of touches this frame: the held pointer, or one that ended during this frame.</summary>
    public int touchCount => pointerDown || pointerEndedThisFrame ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        TouchPhase phase;
        if (pointerEndedThisFrame && !pointerDown) phase = TouchPhase.Ended;
        else if (pointerBeganThisFrame && !pointerWasDown) phase = TouchPhase.Began;
        else if (lastPosition != framePreviousPosition) phase = TouchPhase.Moved;
        else phase = TouchPhase.Stationary;
        return new Touch { phase = phase, position = lastPosition, startPosition = startPosition };
    }
}
