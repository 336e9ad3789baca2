/*
 * Tests the input path without a window or a server: events are queued on the input model, one
 * update handles them, and the widgets show the result. Most tests use the nested Form, whose
 * Frame method queues its events in order and runs exactly one update, so everything passed in one
 * call happens within one frame. The touch test drives an InputModel directly, and the slider and
 * dropdown test builds a scene of its own.
 */
using System.Numerics;
using Fichas.Platform.Input;
using Fichas.Platform.UI;

namespace Fichas.Platform.Tests;

public class InputTests
{
    /// <summary>
    /// A form with two fields and two buttons, and two overlapping tagged panels in the bottom left
    /// corner, in a scene that is already started.
    /// </summary>
    private sealed class Form
    {
        public readonly Application App = new();
        public readonly InputField Login, Password;
        public readonly Button Ok, Cancel;
        public int Submitted;
        public readonly Widget Tagged, TaggedBehind;

        public Form()
        {
            App.Scenes.Register("S", s =>
            {
                var panel = s.Canvas.Add(new Panel("form")).At(0.5f, 0.5f, 400, 300);
                TaggedBehind0 = s.Canvas.Add(new Panel("behind") { Tag = "Table", RaycastTarget = true }).At(0, 1, 300, 200);
                // Added after the larger panel and anchored to the same corner, so it covers part
                // of that panel and lies on top of it.
                Tagged0 = s.Canvas.Add(new Panel("front") { Tag = "Chip", RaycastTarget = true }).At(0, 1, 100, 100);
                Login0 = panel.Add(new InputField("login")).At(0, 0, 300, 40, 10, 10);
                Password0 = panel.Add(new InputField("password") { IsPassword = true }).At(0, 0, 300, 40, 10, 60);
                Ok0 = panel.Add(new Button("ok", "OK")).At(0, 0, 100, 40, 10, 120);
                Cancel0 = panel.Add(new Button("cancel", "Voltar")).At(0, 0, 100, 40, 120, 120);
                panel.DefaultButton = Ok0;
            });
            App.Start("S");
            // The scene must have been built by now: Start runs the builder above, and the copies
            // would be null otherwise.
            Login = Login0!; Password = Password0!; Ok = Ok0!; Cancel = Cancel0!;
            Tagged = Tagged0!; TaggedBehind = TaggedBehind0!;
            Ok.AddListener(() => Submitted++);
        }

        /// <summary>
        /// Readonly fields cannot be assigned inside a lambda, even in the constructor, so the
        /// scene builder fills these and the constructor copies them.
        /// </summary>
        private InputField? Login0, Password0;
        private Button? Ok0, Cancel0;
        private Widget? Tagged0, TaggedBehind0;

        public UiCanvas Canvas => App.Scenes.Current!.Canvas;
        /// <summary>
        /// With no events it still runs one update, a frame in which nothing happened.
        /// </summary>
        public void Frame(params InputEvent[] events)
        {
            foreach (var e in events) App.Input.Enqueue(e);
            App.Update(1 / 60f);
        }
        public Vector2 CentreOf(Widget w) => Canvas.ScreenRect(w).Center;
    }

    [Fact]
    public void Tapping_a_field_focuses_it_and_typing_goes_there()
    {
        var f = new Form();
        // The order matters: the tap has to give the field its focus before the text arrives, all
        // within one frame.
        f.Frame(new PointerDown(f.CentreOf(f.Login)), new PointerUp(f.CentreOf(f.Login)), new TextTyped("jogador"));
        Assert.Equal("jogador", f.Login.Text);
        Assert.Same(f.Login, f.Canvas.Focused);
        // Backspace makes "jogado", Home moves the caret to the front and the "o" goes in there:
        // "ojogado".
        f.Frame(new KeyPress(Key.Backspace), new KeyPress(Key.Home), new TextTyped("o"));
        Assert.Equal("ojogado", f.Login.Text);
        Assert.Equal("", f.Password.Text);
    }

    [Fact]
    public void Tab_and_shift_tab_walk_the_fields_in_order()
    {
        var f = new Form();
        // Nothing has the focus yet, so the first Tab goes to the first field.
        f.Frame(new KeyPress(Key.Tab));
        Assert.Same(f.Login, f.Canvas.Focused);
        // The text in the same frame must go to the newly focused field, so events have to be
        // applied one after another and not sorted by kind.
        f.Frame(new KeyPress(Key.Tab), new TextTyped("abc"));
        Assert.Same(f.Password, f.Canvas.Focused);
        Assert.Equal("abc", f.Password.Text);
        // The panel also holds two buttons, but Tab passes them by and returns to the login field.
        f.Frame(new KeyPress(Key.Tab));
        Assert.Same(f.Login, f.Canvas.Focused); // wraps around
        f.Frame(new KeyPress(Key.Tab, Modifiers.Shift));
        Assert.Same(f.Password, f.Canvas.Focused);
    }

    [Fact]
    public void Enter_submits_the_form_with_its_default_button_and_ends_the_edit()
    {
        var f = new Form();
        var ended = new List<string>();
        f.Login.AddEndEditListener(ended.Add);
        // One Enter does three things, checked below: it presses the default button, reports the
        // finished text once and takes the focus away.
        f.Frame(new KeyPress(Key.Tab), new TextTyped("maria_silva"), new KeyPress(Key.Enter));
        Assert.Equal(1, f.Submitted);
        Assert.Equal(["maria_silva"], ended);
        Assert.Null(f.Canvas.Focused);
        f.Ok.Interactable = false;
        f.Frame(new KeyPress(Key.Enter));
        // The count stays at 1, so Enter does not press a default button that is not interactable.
        Assert.Equal(1, f.Submitted);
    }

    [Fact]
    public void Ctrl_v_pastes_one_line_at_the_caret()
    {
        var f = new Form();
        f.App.Input.Clipboard.SetText("cola\r\nda");
        f.Frame(new KeyPress(Key.Tab), new TextTyped("x"), new KeyPress(Key.V, Modifiers.Control));
        // The field holds one line, so the line break, two characters long, becomes a single
        // space: "x" and "cola da" give "xcola da".
        Assert.Equal("xcola da", f.Login.Text);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_click()
    {
        var f = new Form();
        var p = f.CentreOf(f.Ok);
        // Reading just the pointer's state at the end of the frame would show it released and
        // count no click; each pair has to be seen, which makes two.
        f.Frame(new PointerDown(p), new PointerUp(p), new PointerDown(p), new PointerUp(p));
        Assert.Equal(2, f.Submitted);
    }

    [Fact]
    public void A_release_outside_the_button_is_no_click()
    {
        var f = new Form();
        // A click needs the press and the release on the same button; here the release falls on
        // Cancel.
        f.Frame(new PointerDown(f.CentreOf(f.Ok)), new PointerUp(f.CentreOf(f.Cancel)));
        Assert.Equal(0, f.Submitted);
    }

    [Fact]
    public void Pointer_cast_returns_the_tagged_widget_on_top_first()
    {
        var f = new Form();
        var inFront = f.CentreOf(f.Tagged);
        var hits = f.Canvas.CastTagged(inFront);
        Assert.Equal([f.Tagged, f.TaggedBehind], hits);
        // The larger panel is 300 wide, so its centre is at x 150 and this point at x 210, beyond
        // the front panel, which ends at x 100.
        var onlyBehind = f.Canvas.ScreenRect(f.TaggedBehind).Center + new Vector2(60, 0);
        Assert.Equal([f.TaggedBehind], f.Canvas.CastTagged(onlyBehind));
        // An inactive widget is left out of the cast, so the same point now finds just the panel
        // behind.
        f.Tagged.SetActive(false);
        Assert.Equal([f.TaggedBehind], f.Canvas.CastTagged(inFront));
    }

    [Fact]
    public void Touch_phases_follow_the_pointer()
    {
        // No application here: BeginFrame by itself turns the queued events into the touch seen
        // during that frame.
        var input = new InputModel();
        input.Enqueue(new PointerDown(new Vector2(10, 10)));
        input.BeginFrame();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).phase);
        input.Enqueue(new PointerMove(new Vector2(40, 10)));
        input.BeginFrame();
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).phase);
        // No event was queued, but the pointer is still down, so the touch stays and counts as
        // Stationary.
        input.BeginFrame();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).phase);
        input.Enqueue(new PointerUp(new Vector2(90, 12)));
        // The release is still reported as a touch for this one frame, so code that looks once per
        // frame can see it end; the next BeginFrame drops it.
        input.BeginFrame();
        var t = input.GetTouch(0);
        Assert.Equal(TouchPhase.Ended, t.phase);
        // The start stays where the press was, unchanged by the move to 40 or the release at 90.
        Assert.Equal(new Vector2(10, 10), t.startPosition);
        input.BeginFrame();
        Assert.Equal(0, input.touchCount);
    }

    [Fact]
    public void Slider_follows_a_drag_and_dropdown_opens_and_chooses()
    {
        var app = new Application();
        Slider? s = null; Dropdown? d = null;
        app.Scenes.Register("S", sc =>
        {
            s = sc.Canvas.Add(new Slider("bet") { minValue = 0, maxValue = 100 }).At(0, 0, 200, 20, 100, 100);
            d = sc.Canvas.Add(new Dropdown("kind")).At(0, 0, 200, 30, 400, 100);
            d.AddOptions(["A", "B", "C"]);
        });
        app.Start("S");
        var canvas = app.Scenes.Current!.Canvas;
        // The slider covers x 100 to 300 and y 100 to 120. The press is at its left end, and the
        // drag to 250 covers 150 of 200 pixels, which gives 75 of 100.
        app.Input.Enqueue(new PointerDown(new Vector2(100, 110)));
        app.Input.Enqueue(new PointerMove(new Vector2(250, 110)));
        app.Input.Enqueue(new PointerUp(new Vector2(250, 110)));
        app.Update(0.016f);
        Assert.Equal(75, s!.Value, 1);
        var c = canvas.ScreenRect(d!).Center;
        app.Input.Enqueue(new PointerDown(c));
        app.Input.Enqueue(new PointerUp(c));
        app.Update(0.016f);
        // The list has to be open before an item can be hit, so opening and choosing take separate
        // updates.
        Assert.True(d.Expanded);
        // Index 2 is the third option, "C"; the rectangles are worked out from where the dropdown
        // stands on the screen.
        var item2 = d.ItemRects(canvas.ScreenRect(d), 720)[2].Center;
        app.Input.Enqueue(new PointerDown(item2));
        app.Input.Enqueue(new PointerUp(item2));
        app.Update(0.016f);
        Assert.False(d.Expanded);
        Assert.Equal("C", d.CaptionText);
    }
}
