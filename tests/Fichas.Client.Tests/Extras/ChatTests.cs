/*
 * Drives the table chat from both ends, with a signed-in client on one side and a scripted server
 * peer on the other. Outgoing lines are read back from the peer as raw messages. Incoming ones
 * (rgct for a log line, rsct for a bubble, clct to clear) go in through FromTable, which takes a
 * condition telling when the client has handled them. Checks then compare the table's record with
 * the widgets, because a table in the background changes its record but not the screen. The class
 * shares an xUnit collection with the other client tests, so they don't run in parallel.
 */
using Fichas.Client.App;
using Fichas.Client.Play;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Extras;

/// <summary>The table chat: the log of each table, the panel, the typed line on the wire, and the bubbles.</summary>
[Collection(ClientStatics.Name)]
public class ChatTests
{
    /// <summary>
    /// Ends each message on the wire, so several messages can travel in one text.
    /// </summary>
    private const char T = '\u0001';

    /// <summary>
    /// The caller owns both the client and the peer and must dispose them, which is why the tests
    /// rebind them with using. The peer is drained first, so a later ReadMessages returns only what
    /// the test itself caused.
    /// </summary>
    private static (SignedInClient S, ScriptedServer.Peer Table, Table Record) Seated()
    {
        var s = new SignedInClient(balance: "5000.00");
        var (peer, _) = s.SitAtNewTable(12, seat: 0);
        SignedInClient.Drain(peer);
        return (s, peer, s.Game.myTables[0]);
    }

    private static string PanelText(SignedInClient s) => s.W<Label>("chatPanelText").Text;

    private static void TypeLine(SignedInClient s, string text)
    {
        // Typed characters go to the focused field, so the focus has to be set before typing.
        s.C.App.Scenes.Current!.Canvas.Focus(s.W<InputField>("chatSendText"));
        s.C.Type(text);
    }

    [Fact]
    public void A_typed_line_is_sent_as_scht_and_shown_at_once_under_the_player_s_login()
    {
        var (s, table, record) = Seated();
        using var _s = s;
        using var _t = table;
        s.C.Tap("chatButton");
        Assert.True(s.Shown("chatPanel"));

        TypeLine(s, "boa noite; mesa");
        s.C.Tap("chatSendButton");

        // The semicolon survives as plain text, and the whole line is one message with one
        // terminator. No answer from the server is played here, so the log line checked next comes
        // from the client itself.
        Assert.Equal($"schtboa noite; mesa{T}", table.ReadMessages());
        Assert.Equal(["jogador1: boa noite; mesa"], record.ChatMessages);
        Assert.Equal("jogador1: boa noite; mesa", PanelText(s));
        Assert.Equal("", s.W<InputField>("chatSendText").Text);

        // an empty input sends nothing
        s.C.Tap("chatSendButton");
        Assert.True(table.IsSilentFor(TimeSpan.FromMilliseconds(150)));
        Assert.Single(record.ChatMessages);
    }

    /// <summary>
    /// Accents are stripped, control characters and line breaks become spaces, and the ends are
    /// trimmed. What still isn't ASCII turns into a question mark, one per character: the emoji
    /// takes two UTF-16 units yet yields a single mark. Input made only of blanks or terminators
    /// ends up empty.
    /// </summary>
    [Theory]
    [InlineData("oi", "oi")]
    [InlineData("  oi  ", "oi")]
    [InlineData("você está aí?", "voce esta ai?")]
    [InlineData("oi\u0001extp0\u0001", "oi extp0")]
    [InlineData("linha\nnova\tcom tab", "linha nova com tab")]
    [InlineData("€ 5 \U0001F600", "? 5 ?")]
    [InlineData("a;b;c", "a;b;c")]
    [InlineData("   ", "")]
    [InlineData("\u0001", "")]
    [InlineData("", "")]
    public void A_typed_line_travels_as_one_clean_ascii_line(string typed, string sent)
    {
        Assert.Equal(sent, GameManager.ChatTextForWire(typed));
    }

    [Fact]
    public void A_line_longer_than_the_room_takes_is_cut()
    {
        // Plain ASCII input keeps its length through the cleaning, so the cut alone decides the
        // result.
        var sent = GameManager.ChatTextForWire(new string('x', 250));
        Assert.Equal(GameManager.ChatMaxLength, sent.Length);
    }

    [Fact]
    public void A_terminator_typed_into_the_line_cannot_start_a_second_message()
    {
        var (s, table, record) = Seated();
        using var _s = s;
        using var _t = table;
        s.Game.ShowChatPanel();
        // Sets the field directly, so the terminators are in the text without depending on how the
        // keyboard input handles them.
        s.W<InputField>("chatSendText").Text = "oi\u0001exit\u0001";

        s.Game.SendScht();

        // Had the terminators gone through, the server would have read "exit" as a message of its
        // own. Here it stays a word inside the chat line.
        Assert.Equal($"schtoi exit{T}", table.ReadMessages());
        Assert.True(table.IsSilentFor(TimeSpan.FromMilliseconds(150)));
        Assert.Equal("jogador1: oi exit", record.ChatMessages[^1]);
    }

    [Fact]
    public void The_log_keeps_the_last_51_lines()
    {
        var (s, table, record) = Seated();
        using var _s = s;
        using var _t = table;
        var lines = string.Concat(Enumerable.Range(1, 52).Select(i => $"rgctRui: linha {i}{T}"));

        s.FromTable(table, lines, () => record.ChatMessages.LastOrDefault() == "Rui: linha 52", "the lines");

        Assert.Equal(51, record.ChatMessages.Count);
        Assert.Equal("Rui: linha 2", record.ChatMessages[0]);
        s.Game.ShowChatPanel();
        Assert.StartsWith("Rui: linha 2\nRui: linha 3\n", PanelText(s));
        Assert.EndsWith("\nRui: linha 52", PanelText(s));
    }

    [Fact]
    public void Lines_join_the_open_panel_with_one_line_break_between_them()
    {
        var (s, table, _) = Seated();
        using var _s = s;
        using var _t = table;
        s.Game.ShowChatPanel();
        Assert.Equal("", PanelText(s));

        s.FromTable(table, $"rgctRui: oi{T}", () => PanelText(s).Length > 0, "the first line");
        Assert.Equal("Rui: oi", PanelText(s));
        s.FromTable(table, $"rgctAna: ola{T}", () => PanelText(s).Contains("Ana"), "the second line");
        Assert.Equal("Rui: oi\nAna: ola", PanelText(s));

        // a closed panel gets nothing; opening it again shows the whole log
        s.Game.CloseChatPanel();
        s.FromTable(table, $"rgctRui: tchau{T}", () => s.Game.myTables[0].ChatMessages.Count == 3, "the third line");
        // The label still holds its old text because a closed panel isn't written to, while the
        // record already has three lines. Opening the panel rebuilds the text from the record.
        Assert.Equal("Rui: oi\nAna: ola", PanelText(s));
        s.C.Tap("chatButton");
        Assert.Equal("Rui: oi\nAna: ola\nRui: tchau", PanelText(s));
    }

    [Fact]
    public void Lines_and_clearing_of_a_table_in_the_background_touch_only_its_log()
    {
        using var s = new SignedInClient(balance: "5000.00");
        var (first, _) = s.SitAtNewTable(1, seat: 0);
        using var _f = first;
        var (second, _) = s.SitAtNewTable(2, seat: 0);
        using var _g = second;
        // Sitting down at the second table brought it on screen, so index 0 is the one in the
        // background from here on.
        Assert.Equal(1, s.Game.currentIndexTable);
        s.FromTable(second, $"rgctRui: na segunda{T}", () => s.Game.myTables[1].ChatMessages.Count == 1, "a line");
        s.Game.ShowChatPanel();

        s.FromTable(first, $"rgctAna: na primeira{T}", () => s.Game.myTables[0].ChatMessages.Count == 1, "a line elsewhere");
        Assert.Equal("Rui: na segunda", PanelText(s));

        s.FromTable(first, $"clct{T}", () => s.Game.myTables[0].ChatMessages.Count == 0, "clearing elsewhere");
        Assert.Equal("Rui: na segunda", PanelText(s));
        Assert.Single(s.Game.myTables[1].ChatMessages);

        // The count is already 1 before this text arrives, so the condition must also look at the
        // content, or it would hold before the clearing was handled.
        s.FromTable(second, $"clct{T}rgctBia: depois{T}", () => s.Game.myTables[1].ChatMessages.Count == 1 && s.Game.myTables[1].ChatMessages[0] == "Bia: depois", "clearing here");
        Assert.Equal("Bia: depois", PanelText(s));
    }

    [Fact]
    public void A_line_in_a_bubble_shows_over_the_seat_for_two_seconds_at_the_table_on_screen_only()
    {
        using var s = new SignedInClient(balance: "5000.00");
        var (first, _) = s.SitAtNewTable(1, seat: 0);
        using var _f = first;
        var (second, _) = s.SitAtNewTable(2, seat: 0);
        using var _g = second;

        // seat 3 is slot 8 at both tables
        s.FromTable(second, $"busy3Rui;10.00{T}", () => s.Shown("playersPanel[8]"), "the player");
        // A bubble at a background table leaves nothing to wait for, so a log line is sent behind
        // it as a marker: once that line is in the record, the bubble has been handled too.
        s.FromTable(first, $"rsct3la longe{T}rgctX: fim{T}", () => s.Game.myTables[0].ChatMessages.Count == 1, "the bubble elsewhere");
        Assert.False(s.W<Panel>("playersImageMessages[8]").Active);
        Assert.Equal("", s.W<Label>("playersTextMessages[8]").Text);

        s.FromTable(second, $"rsct3oi mesa{T}", () => s.Shown("playersImageMessages[8]"), "the bubble");
        Assert.Equal("oi mesa", s.W<Label>("playersTextMessages[8]").Text);
        // Steps the client's clock just past the two seconds, after which both the bubble and its
        // text must be gone.
        s.C.Advance(2.2f);
        Assert.False(s.Shown("playersImageMessages[8]"));
        Assert.Equal("", s.W<Label>("playersTextMessages[8]").Text);
    }
}
