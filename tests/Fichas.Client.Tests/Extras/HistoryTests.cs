/*
 * Exercises the last-hand panel: the button sends glhd with a hand id, and the scripted server
 * answers with short messages that each fill one part, such as hbrd for the board, husr for a name
 * or rlhd for the text. Tests start from Seated, which gives the table a finished hand, and use
 * OpenWith to open the panel, check the request and play the answer. Widgets are indexed by screen
 * slot while messages name server seats, so expected indexes come from the seat-to-slot rule noted
 * on Seated. The request must be read before the next one is checked, since reading consumes it.
 */
using Fichas.Client.Play;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Extras;

/// <summary>The last-hand history: opening the panel, the request, and each answer filling its part.</summary>
[Collection(ClientStatics.Name)]
public class HistoryTests
{
    private const char T = '\u0001';

    /// <summary>Seated at seat 0 of a nine-seat table whose last finished hand is 41: server seat p is on slot (p + 5) mod 9.</summary>
    private static (SignedInClient S, ScriptedServer.Peer Table, Table Record) Seated(string cultureName = "")
    {
        var s = new SignedInClient(cultureName: cultureName);
        var (peer, _) = s.SitAtNewTable(12, seat: 0);
        var record = s.Game.myTables[0];
        // Set by hand because no hand is played here. The history button asks for this id, and
        // without a finished hand it sends nothing.
        record.LastHandId = 41;
        SignedInClient.Drain(peer);
        return (s, peer, record);
    }

    /// <summary>Opens the panel with the button, reads the request, and hands the answer to the client.</summary>
    private static void OpenWith(SignedInClient s, ScriptedServer.Peer table, string answer, Func<bool> handled)
    {
        s.C.Tap("historyButton");
        // Reading also takes the request off the connection, so a later glhd check sees only a
        // newer one. The handled condition passed in should be false before the answer and become
        // true with its last message, or the checks may run too early.
        Assert.Equal($"glhd41{T}", table.ReadMessages());
        s.FromTable(table, answer, handled, "the history's answer");
    }

    private static string? Picture(SignedInClient s, string name) => s.W<Picture>(name).PictureId;

    [Fact]
    public void Without_a_finished_hand_the_history_button_does_nothing()
    {
        using var s = new SignedInClient();
        // Seated isn't used here because it would give the table a last hand.
        var (table, _) = s.SitAtNewTable(12, seat: 0);
        using var _t = table;
        SignedInClient.Drain(table);

        s.C.Tap("historyButton");

        Assert.False(s.Shown("lastHandPanel"));
        Assert.True(table.IsSilentFor(TimeSpan.FromMilliseconds(150)));
    }

    [Fact]
    public void Opening_asks_for_the_table_s_last_hand_and_shows_an_empty_picture_view()
    {
        var (s, table, _) = Seated();
        using var _s = s;
        using var _t = table;

        s.C.Tap("historyButton");

        Assert.Equal($"glhd41{T}", table.ReadMessages());
        Assert.True(s.Shown("lastHandPanel"));
        Assert.True(s.Shown("histPlayerPanel"));
        Assert.False(s.Shown("lastHandText"));
        // The switch shows the view it leads to, not the current one: the text icon while the
        // pictures are up, and the other way round.
        Assert.Equal(ExtrasArt.TextView, Picture(s, "histSwitchImage"));
        Assert.False(s.Shown("histPreviousHandButton"));
        Assert.False(s.Shown("histNextHandButton"));
        for (int k = 0; k < 5; k++) Assert.False(s.Shown($"histCardsInGameGO[{k}]"));
        for (int slot = 0; slot < 9; slot++) Assert.False(s.Shown($"histPlayersPanel[{slot}]"));
    }

    /// <summary>
    /// A card takes two characters, and a board of fewer than three cards isn't drawn. "AhKdQc7"
    /// has seven characters, so the odd one is ignored and three cards remain.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("AhKd", 0)]
    [InlineData("AhKdQc", 3)]
    [InlineData("AhKdQc7", 3)]
    [InlineData("AhKdQcJs", 4)]
    [InlineData("AhKdQcJsTh", 5)]
    public void The_board_fills_as_many_places_as_it_has_cards(string board, int shown)
    {
        var (s, table, _) = Seated();
        using var _s = s;
        using var _t = table;

        // An empty board shows nothing that could be waited for, so a one-character text follows
        // it, and its arrival tells that the board was handled.
        OpenWith(s, table, $"hbrd{board}{T}rlhd.{T}", () => s.Game.lastHandText!.Text == ".");

        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(k < shown, s.Shown($"histCardsInGameGO[{k}]"));
            if (k < shown) Assert.Equal(CardArt.Id(board.Substring(k * 2, 2)), Picture(s, $"histCardsInGame[{k}]"));
        }
    }

    /// <summary>
    /// The expected array covers the four images of a seat from left to right, with null for an
    /// image that must stay transparent.
    /// </summary>
    [Theory]
    [InlineData(2, "Ah7c", new[] { null, "Ah", "7c", null })]
    [InlineData(4, "Ah7cTdTs", new[] { "Ah", "7c", "Td", "Ts" })]
    public void Shown_cards_take_the_middle_images_on_a_two_card_table_and_all_four_otherwise(int cardByPlayer, string cards, string?[] expected)
    {
        var (s, table, record) = Seated();
        using var _s = s;
        using var _t = table;
        record.CardByPlayer = cardByPlayer;

        // seat 3 is slot 8; the own cards go to slot 5 (a seat's panel shows with its name)
        OpenWith(s, table, $"husr3Rui{T}husr0jogador1{T}hsdw3{cards}{T}hcrd{cards}{T}", () => s.Shown("histPlayersCardPanel[5]"));

        foreach (int slot in new[] { 8, 5 })
        {
            Assert.True(s.Shown($"histPlayersCardPanel[{slot}]"));
            for (int k = 0; k < 4; k++)
            {
                // Each slot owns four consecutive images: slot 8 has 32 to 35 and slot 5 has 20 to
                // 23. Two cards on slot 8 therefore land on 33 and 34.
                var image = s.W<Picture>($"histPlayersCardsImages[{slot * 4 + k}]");
                if (expected[k] is { } name)
                {
                    Assert.Equal(CardArt.Id(name), image.PictureId);
                    Assert.Equal(Color.White, image.Color);
                }
                else Assert.Equal(0, image.Color.A);
            }
        }
    }

    /// <summary>
    /// The amount arrives with a dot whatever the culture and is drawn in the client's own format,
    /// with two decimals and no thousands separator: 12.5 becomes 12,50 under pt-BR.
    /// </summary>
    [Theory]
    [InlineData("", "12.5", "$ 12.50")]
    [InlineData("pt-BR", "12.5", "$ 12,50")]
    [InlineData("", "1300", "$ 1300.00")]
    public void Names_dealer_and_winnings_go_to_the_seat_s_slot(string culture, string won, string shown)
    {
        var (s, table, _) = Seated(culture);
        using var _s = s;
        using var _t = table;

        // seat 7 is slot 3, seat 0 (the own) slot 5
        OpenWith(s, table, $"hdlr7xx{T}husr7Bot Ana{T}husr0jogador1{T}hwin7{won}{T}", () => s.Shown("histPlayersMoneyWonLabel[3]"));

        Assert.True(s.Shown("histPlayersDealerImages[3]"));
        Assert.Equal("Bot Ana", s.W<Label>("histPlayersNameTexts[3]").Text);
        Assert.Equal("jogador1", s.W<Label>("histPlayersNameTexts[5]").Text);
        Assert.Equal(shown, s.W<Label>("histPlayersMoneyWonText[3]").Text);
        Assert.False(s.Shown("histPlayersMoneyWonLabel[5]"));
        Assert.False(s.Shown("histPlayersDealerImages[5]"));
    }

    [Fact]
    public void A_step_button_shows_only_when_named_and_pressing_it_clears_the_panel_and_asks_for_that_hand()
    {
        var (s, table, _) = Seated();
        using var _s = s;
        using var _t = table;
        // The answer names only a previous hand (rlhp), so only that button appears. Seat 2 sits
        // on slot 7, which is checked again after the step.
        OpenWith(s, table, $"husr2Rui{T}hbrdAhKdQc{T}rlhp40{T}", () => s.Shown("histPreviousHandButton"));
        Assert.False(s.Shown("histNextHandButton"));
        Assert.Equal(40, s.Game.histPreviousId);

        s.C.Tap("histPreviousHandButton");

        Assert.Equal($"glhd40{T}", table.ReadMessages());
        // No answer to the second request has been sent yet, so the empty panel shows that the
        // press itself clears the old hand, the remembered id included. Otherwise parts the new
        // answer doesn't mention would linger.
        Assert.False(s.Shown("histPlayersPanel[7]"));
        Assert.Equal("", s.W<Label>("histPlayersNameTexts[7]").Text);
        Assert.False(s.Shown("histCardsInGameGO[0]"));
        Assert.False(s.Shown("histPreviousHandButton"));
        Assert.Equal(0, s.Game.histPreviousId);

        s.FromTable(table, $"rlhn41{T}", () => s.Shown("histNextHandButton"), "the next hand");
        s.C.Tap("histNextHandButton");
        Assert.Equal($"glhd41{T}", table.ReadMessages());
    }

    [Fact]
    public void The_text_view_holds_the_server_s_words_and_the_switch_goes_back_and_forth()
    {
        var (s, table, _) = Seated();
        using var _s = s;
        using var _t = table;
        var story = "Mao 41 - Texas Hold'em\nDealer: Rui\nRui ganha 4.00";
        // The text is stored while its view is hidden, so switching views later needs no new
        // request.
        OpenWith(s, table, $"rlhd{story}{T}", () => s.Game.lastHandText!.Text.Length > 0);
        Assert.Equal(story, s.Game.lastHandText!.Text);
        Assert.False(s.Shown("lastHandText"));

        s.C.Tap("histSwitchButton");
        Assert.True(s.Shown("lastHandText"));
        Assert.False(s.Shown("histPlayerPanel"));
        Assert.Equal(ExtrasArt.PictureView, Picture(s, "histSwitchImage"));

        s.C.Tap("histSwitchButton");
        Assert.False(s.Shown("lastHandText"));
        Assert.True(s.Shown("histPlayerPanel"));
        Assert.Equal(ExtrasArt.TextView, Picture(s, "histSwitchImage"));

        // closing only hides; opening again starts over in the picture view
        s.C.Tap("histSwitchButton");
        s.C.Tap("closeLastHandButton");
        Assert.False(s.Shown("lastHandPanel"));
        Assert.Equal(story, s.Game.lastHandText.Text);
        // Opening again asks for hand 41 anew and empties the text before any answer comes, which
        // is why the story is gone at once.
        s.C.Tap("historyButton");
        Assert.Equal($"glhd41{T}", table.ReadMessages());
        Assert.Equal("", s.Game.lastHandText.Text);
        Assert.False(s.Game.LastHandTextView);
    }

    [Fact]
    public void Answers_behind_one_another_in_one_text_are_all_handled_and_a_bad_one_stops_only_itself()
    {
        var (s, table, _) = Seated();
        using var _s = s;
        using var _t = table;
        // Passing 0 leads to a request for the table's last hand, 41, just as the button does.
        s.Game.ShowLastHandPanel(0);
        Assert.Equal($"glhd41{T}", table.ReadMessages());

        // AnalyzeResponse is called directly with the table index, so the messages are handled
        // before it returns and no waiting is needed. "hwinxx" has no seat digit and "hwin1abc"
        // has a seat but no readable amount. Both are dropped without an exception, and the names
        // read before them stay.
        s.Game.AnalyzeResponse($"husr1Ana{T}husr2Bia{T}hwinxx{T}", 0);
        s.Game.AnalyzeResponse($"hwin1abc{T}", 0);

        Assert.Equal("Ana", s.W<Label>("histPlayersNameTexts[6]").Text);
        Assert.Equal("Bia", s.W<Label>("histPlayersNameTexts[7]").Text);
        Assert.Equal("", s.W<Label>("histPlayersMoneyWonText[6]").Text);
    }
}
