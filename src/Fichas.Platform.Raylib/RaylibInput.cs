/*
 * Reads the system clipboard and gathers each frame's mouse, wheel, key and text input through
 * Raylib. Collect takes one of two paths, the events GlfwHooks recorded when the hooks are
 * installed, or Raylib's polled state, and queues the results in an InputModel. Both paths share
 * buttonDown, which makes downs and ups alternate, and lastSent, which drops repeated positions.
 * The current mouse position and the wheel come after either path. Positions are multiplied by
 * Scale as they are read, so Scale has to be right before Collect runs.
 */
using System.Numerics;
using Fichas.Platform.Input;
using Raylib_cs;
using Key = Fichas.Platform.Input.Key;

namespace Fichas.Platform.Raylib;

/// <summary>The system clipboard through Raylib (main thread only).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        // A null result and the two caught exception types all come out as an empty string, so a
        // caller never sees null.
        try { return Raylib_cs.Raylib.GetClipboardText_() ?? ""; }
        catch (Exception e) when (e is NullReferenceException or ArgumentException) { return ""; }
    }

    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? "");
}

/// <summary>
/// Turns what the window heard since the last frame into input events, in the order it happened: the mouse is
/// the first touch; keys the client uses become key presses, typed characters become text.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// NaN equals nothing, so the first position is queued even when it is (0, 0).
    /// </summary>
    private Vector2 lastSent = new(float.NaN, float.NaN);
    /// <summary>
    /// The button state last queued. A press while it is set, or a release while it is clear, is
    /// dropped.
    /// </summary>
    private bool buttonDown;

    /// <summary>Window pixels per Raylib screen unit (high-DPI screens).</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>
    /// Letters map only while Control is held: 67 with Control gives Key.C, while 67 alone gives
    /// Key.None and reaches the client as typed text. Both collecting paths use this table, since
    /// Raylib's key numbers are GLFW's.
    /// </summary>
    public static Key MapKey(int glfwKey, Modifiers mods) => glfwKey switch
    {
        257 or 335 => Key.Enter,
        258 => Key.Tab,
        256 => Key.Escape,
        259 => Key.Backspace,
        261 => Key.Delete,
        268 => Key.Home,
        269 => Key.End,
        263 => Key.Left,
        262 => Key.Right,
        265 => Key.Up,
        264 => Key.Down,
        266 => Key.PageUp,
        267 => Key.PageDown,
        65 when mods.HasFlag(Modifiers.Control) => Key.A,
        67 when mods.HasFlag(Modifiers.Control) => Key.C,
        86 when mods.HasFlag(Modifiers.Control) => Key.V,
        88 when mods.HasFlag(Modifiers.Control) => Key.X,
        _ => Key.None,
    };

    /// <summary>GLFW's modifier bits; the Command key of a Mac counts as Control.</summary>
    public static Modifiers MapMods(int mods)
    {
        // For example, 9 is 1 + 8 and gives Shift and Control.
        var m = Modifiers.None;
        if ((mods & 1) != 0) m |= Modifiers.Shift;
        if ((mods & 2) != 0 || (mods & 8) != 0) m |= Modifiers.Control;
        if ((mods & 4) != 0) m |= Modifiers.Alt;
        return m;
    }

    private Vector2 ToWindow(Vector2 p) => p * Scale;

    public void Collect(InputModel input)
    {
        if (GlfwHooks.Installed) CollectHooked(input);
        else CollectPolled(input);
        // When the events already ended at this position, Move queues nothing more.
        var mouse = ToWindow(Raylib_cs.Raylib.GetMousePosition());
        Move(input, mouse);
        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Enqueue(new Wheel(mouse, wheel));
    }

    private void Move(InputModel input, Vector2 p)
    {
        if (p == lastSent) return;
        lastSent = p;
        input.Enqueue(new PointerMove(p));
    }

    private void CollectHooked(InputModel input)
    {
        foreach (var e in GlfwHooks.Drain())
        {
            switch (e.Kind)
            {
                case RawInputKind.MouseButton when e.Code == 0:
                {
                    var p = ToWindow(e.Position);
                    // The move goes first, so the pointer is already at the click's own position
                    // when the button event is handled.
                    Move(input, p);
                    if (e.Action == GlfwHooks.Press && !buttonDown) { buttonDown = true; input.Enqueue(new PointerDown(p)); }
                    else if (e.Action == GlfwHooks.Release && buttonDown) { buttonDown = false; input.Enqueue(new PointerUp(p)); }
                    break;
                }
                case RawInputKind.Key when e.Action is GlfwHooks.Press or GlfwHooks.Repeat:
                {
                    var mods = MapMods(e.Mods);
                    var key = MapKey(e.Code, mods);
                    if (key != Key.None) input.Enqueue(new KeyPress(key, mods));
                    break;
                }
                case RawInputKind.Char:
                    // Skips control characters; a codepoint above 0xFFFF becomes a two-char
                    // string.
                    if (e.Code >= 32 && e.Code != 127) input.Enqueue(new TextTyped(char.ConvertFromUtf32(e.Code)));
                    break;
            }
        }
        // Raylib queued the same presses; empty its queues so they never pile up
        while (Raylib_cs.Raylib.GetKeyPressed() != 0) { }
        while (Raylib_cs.Raylib.GetCharPressed() != 0) { }
    }

    private void CollectPolled(InputModel input)
    {
        // text first: a frame that holds "ab" and then Enter submits "ab"
        int c;
        while ((c = Raylib_cs.Raylib.GetCharPressed()) != 0)
            if (c >= 32 && c != 127) input.Enqueue(new TextTyped(char.ConvertFromUtf32(c)));
        // Read once, so every key press of this frame carries the modifiers held now.
        var mods = Modifiers.None;
        if (Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift)) mods |= Modifiers.Shift;
        if (Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightSuper)) mods |= Modifiers.Control;
        if (Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt)) mods |= Modifiers.Alt;
        int k;
        while ((k = Raylib_cs.Raylib.GetKeyPressed()) != 0)
        {
            var key = MapKey(k, mods);
            if (key != Key.None) input.Enqueue(new KeyPress(key, mods));
        }
        // GetKeyPressed reports first presses only, so held keys are asked for separately, and
        // just these four repeat on this path.
        foreach (var repeat in new[] { KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right })
            if (Raylib_cs.Raylib.IsKeyPressedRepeat(repeat)) input.Enqueue(new KeyPress(MapKey((int)repeat, mods), mods));
        var p = ToWindow(Raylib_cs.Raylib.GetMousePosition());
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left) && !buttonDown)
        {
            Move(input, p);
            buttonDown = true;
            input.Enqueue(new PointerDown(p));
        }
        if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left) && buttonDown)
        {
            Move(input, p);
            buttonDown = false;
            input.Enqueue(new PointerUp(p));
        }
    }
}
