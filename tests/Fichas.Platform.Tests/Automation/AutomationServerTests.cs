/*
 * Checks the automation server's text protocol: the widget tree it reports, the input it passes
 * on, the errors it answers and the key names it understands. Except for the key names, which call
 * ParseKey directly, each test talks to a fresh AutomationRig over its connection. The usual path
 * is a command, its answer, then a new tree in which the effect must already show. The tests do
 * not sleep between the two, so they rely on the server answering after the application has
 * handled the command.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Fichas.Platform.Automation;
using Fichas.Platform.Input;

namespace Fichas.Platform.Tests.Automation;

public sealed class AutomationTreeTests : IDisposable
{
    private readonly AutomationRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Tree_lists_every_widget_of_the_scene_and_of_the_surviving_canvas()
    {
        var tree = rig.Tree();
        Assert.Equal("Test", tree.GetProperty("scene").GetString());
        var login = AutomationRig.Widget(tree, "loginField");
        Assert.Equal("InputField", login.GetProperty("kind").GetString());
        Assert.Equal("form", login.GetProperty("parent").GetString());
        Assert.True(login.GetProperty("active").GetBoolean());
        // Screen coordinates: the form's corner at 20,20 plus the field's offset of 10,10, then
        // its width and height.
        Assert.Equal([30f, 30f, 300f, 40f], login.GetProperty("rect").EnumerateArray().Select(x => x.GetSingle()).ToArray());

        var overlay = AutomationRig.Widget(tree, "overlayButton");
        Assert.Equal("Survivors", overlay.GetProperty("canvas").GetString());
        Assert.Equal("Menu", overlay.GetProperty("text").GetString());

        // Hidden and disabled widgets are listed with a flag. If the tree left them out, Widget
        // would throw here.
        Assert.False(AutomationRig.Widget(tree, "hiddenButton").GetProperty("active").GetBoolean());
        Assert.False(AutomationRig.Widget(tree, "disabledButton").GetProperty("interactable").GetBoolean());
        var slider = AutomationRig.Widget(tree, "betSlider");
        Assert.Equal(10, slider.GetProperty("min").GetSingle());
        Assert.Equal(110, slider.GetProperty("max").GetSingle());
        var dropdown = AutomationRig.Widget(tree, "modeDropdown");
        Assert.Equal(["Texas", "Omaha", "Seis"], dropdown.GetProperty("options").EnumerateArray().Select(x => x.GetString()!).ToArray());
        // Nothing has been chosen yet, so the first option counts as the choice and gives the
        // caption.
        Assert.Equal(0, dropdown.GetProperty("choice").GetInt32());
        Assert.Equal("Texas", dropdown.GetProperty("text").GetString());
        Assert.False(AutomationRig.Widget(tree, "soundToggle").GetProperty("isOn").GetBoolean());
    }

    [Fact]
    public void A_password_field_shows_only_its_mask()
    {
        rig.Ok("focus passwordField");
        rig.Ok("type segredo1");
        var field = AutomationRig.Widget(rig.Tree(), "passwordField");
        // "segredo1" has eight characters, so the mask shows eight dots and the length agrees.
        Assert.Equal(new string('•', 8), field.GetProperty("text").GetString());
        Assert.Equal(8, field.GetProperty("length").GetInt32());
        // Searches the raw answer, so the typed text would be found under any property of any
        // widget.
        Assert.DoesNotContain("segredo", rig.Send("tree"));
    }

    [Fact]
    public void Frames_answers_after_that_many_frames()
    {
        // The frame thread keeps running between commands, so the checks below use "at least":
        // from frame 100, "frames 5" must answer 105 or more.
        long before = rig.Tree().GetProperty("frame").GetInt64();
        var answer = rig.Send("frames 5");
        Assert.StartsWith("ok ", answer);
        Assert.True(long.Parse(answer[3..]) >= before + 5);
        Assert.True(rig.Tree().GetProperty("frame").GetInt64() >= before + 5);
    }
}

public sealed class AutomationInputTests : IDisposable
{
    private readonly AutomationRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Typing_into_a_focused_field_and_clicking_a_button_shows_in_the_next_tree()
    {
        rig.Ok("focus loginField");
        Assert.True(AutomationRig.Widget(rig.Tree(), "loginField").GetProperty("focused").GetBoolean());
        // The ã needs two bytes in UTF-8, so this also checks the encoding on the way to the
        // server and back.
        rig.Ok("type joão");
        Assert.Equal("joão", AutomationRig.Widget(rig.Tree(), "loginField").GetProperty("text").GetString());
        rig.Ok("click sendButton");
        // The text is written by the button's listener, so finding it here shows that the click
        // was handled before its answer was sent.
        Assert.Equal("Olá, joão", AutomationRig.Widget(rig.Tree(), "resultText").GetProperty("text").GetString());
    }

    [Fact]
    public void Keys_edit_move_the_focus_and_submit()
    {
        rig.Ok("focus loginField");
        rig.Ok("type abc");
        rig.Ok("key Backspace");
        // A plain letter given to "key" is typed as text: "abc" becomes "ab" with Backspace and
        // "abd" here.
        rig.Ok("key d");
        rig.Ok("key Tab");
        var tree = rig.Tree();
        Assert.Equal("abd", AutomationRig.Widget(tree, "loginField").GetProperty("text").GetString());
        Assert.True(AutomationRig.Widget(tree, "passwordField").GetProperty("focused").GetBoolean());
        rig.Ok("key Shift+Tab");
        Assert.True(AutomationRig.Widget(rig.Tree(), "loginField").GetProperty("focused").GetBoolean());
        // No button is clicked: Enter in the field presses the form's default button, sendButton,
        // whose listener writes the greeting.
        rig.Ok("key Enter");
        Assert.Equal("Olá, abd", AutomationRig.Widget(rig.Tree(), "resultText").GetProperty("text").GetString());
    }

    [Fact]
    public void Toggle_slider_dropdown_and_wheel_change_through_the_pointer()
    {
        rig.Ok("click soundToggle");
        Assert.True(AutomationRig.Widget(rig.Tree(), "soundToggle").GetProperty("isOn").GetBoolean());

        Assert.Equal("ok 60", rig.Send("slide betSlider 60"));
        // The answer carries the value that the slider reached, not the one asked for: 500 is held
        // at the maximum of 110.
        Assert.Equal("ok 110", rig.Send("slide betSlider 500"));
        Assert.Equal(110, AutomationRig.Widget(rig.Tree(), "betSlider").GetProperty("value").GetSingle());

        rig.Ok("select modeDropdown 2");
        var dropdown = AutomationRig.Widget(rig.Tree(), "modeDropdown");
        // Choices count from zero, so 2 is the third option. The list must also be closed again
        // when the answer comes.
        Assert.Equal(2, dropdown.GetProperty("choice").GetInt32());
        Assert.Equal("Seis", dropdown.GetProperty("text").GetString());
        Assert.False(dropdown.GetProperty("expanded").GetBoolean());

        rig.Ok("wheel historyList -2");
        // Two notches move the list by 80, which is 40 each, and a negative count scrolls towards
        // the end. The limit of 300 is not reached.
        Assert.Equal(80, AutomationRig.Widget(rig.Tree(), "historyList").GetProperty("scroll").GetSingle());
    }

    [Fact]
    public void Drag_moves_the_first_touch_across_frames()
    {
        // from the slider's left end to its right end: the handle follows, and the touch begins, moves and ends
        rig.Ok("drag 31 275 429 275 100");
        // The slider starts at x 30 and is 400 wide, so x 429 is 399/400 of the way: 10 + 0.9975 *
        // 100 = 109.75.
        Assert.Equal(109.75f, AutomationRig.Widget(rig.Tree(), "betSlider").GetProperty("value").GetSingle(), 0.5f);
        // The frame thread may still be running TouchRecorder, which appends under this same lock.
        lock (rig.Phases)
        {
            Assert.Equal(TouchPhase.Began, rig.Phases.First());
            Assert.Contains(TouchPhase.Moved, rig.Phases);
            // Ended must already be recorded, so the drag is answered after the frame that saw the
            // release.
            Assert.Equal(TouchPhase.Ended, rig.Phases.Last());
            // Began and Ended plus at least two frames between them, which shows that the drag was
            // spread over frames and not delivered at once.
            Assert.True(rig.Phases.Count >= 4, string.Join(",", rig.Phases));
        }
    }

    [Fact]
    public void A_click_that_loads_another_scene_shows_that_scene_in_the_next_tree()
    {
        // The listener calls LoadScene, and the answer must wait until the new scene is the
        // current one, or the tree below would still say "Test".
        rig.Ok("click goOther");
        var tree = rig.Tree();
        Assert.Equal("Other", tree.GetProperty("scene").GetString());
        Assert.Equal("outra cena", AutomationRig.Widget(tree, "otherText").GetProperty("text").GetString());
    }

    [Fact]
    public void Array_names_reach_the_entry_by_position_or_by_its_own_name()
    {
        var tree = rig.Tree();
        Assert.Equal("Ana", AutomationRig.Widget(tree, "playersNameTexts[3]").GetProperty("text").GetString());
        // "seatText[2]" is the third widget called seatText: a click there lands on it (nothing else is on top)
        Assert.Equal("ok", rig.Send("click seatText[2]"));
        // Positions count from zero and there are three such labels, so 3 is one past the last.
        Assert.StartsWith("error", rig.Send("click seatText[3]"));
    }

    [Fact]
    public void A_click_on_a_disabled_button_is_delivered_but_does_nothing()
    {
        rig.Ok("click disabledButton");
        Assert.Empty(rig.Submitted);
    }
}

public sealed class AutomationErrorTests : IDisposable
{
    /// <summary>
    /// The server needs a Screenshot callback here, so that the bad path fails in the host's answer
    /// and not because no host is there.
    /// </summary>
    private readonly AutomationRig rig = new(withScreenshots: true);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The rows cover a missing or hidden target, a widget of the wrong kind, an index past the
    /// last option (3 of 0 to 2), text where a number belongs, too few numbers, a negative count,
    /// unknown keys, modifiers and commands, and a failure reported by the host.
    /// </summary>
    [Theory]
    [InlineData("click nobody")]
    [InlineData("click hiddenButton")]
    [InlineData("focus sendButton")]
    [InlineData("select modeDropdown 3")]
    [InlineData("select modeDropdown x")]
    [InlineData("select sendButton 0")]
    [InlineData("slide loginField 3")]
    [InlineData("slide betSlider lots")]
    [InlineData("drag 1 2 3")]
    [InlineData("frames -1")]
    [InlineData("key Hyper+Q")]
    [InlineData("key NoSuchKey")]
    [InlineData("dance")]
    [InlineData("screenshot /tmp/bad.png")]
    public void Bad_commands_are_answered_with_an_error_and_the_connection_goes_on(string command)
    {
        Assert.StartsWith("error ", rig.Send(command));
        // Also shows that the error took exactly one line; a second line would be read here in
        // place of "ok pong".
        Assert.Equal("ok pong", rig.Send("ping"));
    }

    [Fact]
    public void Screenshot_goes_through_the_host()
    {
        Assert.Equal("ok /tmp/shot.png", rig.Send("screenshot /tmp/shot.png"));
        // The rig stores the path before it calls done, so it is set by the time the answer
        // arrives.
        Assert.Equal("/tmp/shot.png", rig.ScreenshotAskedFor);
    }

    [Fact]
    public void Listens_on_loopback_only_and_serves_one_client_at_a_time()
    {
        Assert.Equal(IPAddress.Loopback, rig.Server.Endpoint.Address);
        using var second = new TcpClient();
        second.Connect("127.0.0.1", rig.Server.Port);
        second.ReceiveTimeout = 5000;
        using var reader = new StreamReader(second.GetStream(), Encoding.UTF8);
        // The second client sends nothing: the server speaks first and turns it away. The ping
        // afterwards shows that the first client kept its connection.
        Assert.StartsWith("error busy", reader.ReadLine());
        Assert.Equal("ok pong", rig.Send("ping"));
    }
}

public class KeyNameTests
{
    /// <summary>
    /// Names match in either case, as "tab" shows, and prefixes joined by "+" combine into one set
    /// of flags. With Ctrl a letter stays a key press, so it can act as a shortcut.
    /// </summary>
    [Theory]
    [InlineData("Enter", Key.Enter, Modifiers.None)]
    [InlineData("tab", Key.Tab, Modifiers.None)]
    [InlineData("Shift+Tab", Key.Tab, Modifiers.Shift)]
    [InlineData("Escape", Key.Escape, Modifiers.None)]
    [InlineData("Backspace", Key.Backspace, Modifiers.None)]
    [InlineData("Ctrl+A", Key.A, Modifiers.Control)]
    [InlineData("Ctrl+Shift+V", Key.V, Modifiers.Control | Modifiers.Shift)]
    public void Key_names_become_key_presses(string name, Key key, Modifiers mods) =>
        Assert.Equal(new KeyPress(key, mods), AutomationServer.ParseKey(name));

    /// <summary>
    /// Without Ctrl, a single character becomes typed text and Shift turns it into its capital.
    /// This is what lets "key d" write into a field.
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("Shift+a", "A")]
    [InlineData("ç", "ç")]
    [InlineData("space", " ")]
    public void Letters_are_typed_as_text(string name, string text) =>
        Assert.Equal(new TextTyped(text), AutomationServer.ParseKey(name));
}
