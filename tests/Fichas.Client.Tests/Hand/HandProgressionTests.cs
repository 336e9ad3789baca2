/*
 * Feeds the server's hand messages to a table and checks two things each time: the record, which
 * is updated for a table on or off screen, and the widgets, which follow only for the table on
 * screen. HandTable supplies the seated client, and Apply hands messages to its first table, which
 * moves to the background once OpenSecondTable is called. The own seat is 0, so seat 3 is drawn on
 * slot 8, seat 5 on slot 1 and seat 7 on slot 3. Messages begin with a four-letter code, often
 * followed by a one-digit seat directly against its value, so "bets34.00" is 4.00 at seat 3.
 * MidHand and AssertHandCleared form a pair used by the clearing tests.
 */
using Fichas.Client.Play;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Hand;

/// <summary>The hand at a table as the server announces it: new hand, money, blinds and bets, cards, board, pot,
/// the clearing after the hand; each over the record and, for the table on screen, the widgets.</summary>
[Collection(ClientStatics.Name)]
public class HandProgressionTests
{
    /// <summary>
    /// Ends each message on the wire. It is needed where a test builds the raw text itself instead
    /// of going through Apply.
    /// </summary>
    private const char T = HandTable.T;

    /// <summary>A table in the middle of a hand, on screen: bets, cards, board, pot, a winner shown.</summary>
    private static void MidHand(HandTable h)
    {
        // Record and widgets are set directly rather than through messages, so the clearing tests
        // don't depend on other handlers. Each value differs from its cleared state, so a field
        // that is left alone shows up in AssertHandCleared.
        var r = h.Record;
        r.Pot = 30;
        r.PlayerTurn = 3;
        r.CurrentDealer = 5;
        r.BoardCards[0] = h.Card("Ah");
        var bot = r.Players[3]!;
        (bot.bet, bot.moneyWon, bot.hasCards, bot.spentTime) = (5, 12, true, 3);
        bot.myCards[0] = h.Card("Qs");
        h.Own.hasCards = true;
        h.Own.myCards[0] = h.Card("2c");
        h.W<Label>("playersBetText[8]").Text = "$ 5.00";
        // The light on slot 8 is switched on here but is missing from the list in
        // AssertHandCleared, because the turn highlight has to survive the clearing.
        foreach (var name in new[] { "playersMoneyWonLabel[8]", "playersCardPanel[8]", "playersCardTurnImages[1]", "playersRedBorder[8]",
                     "cardsInGameGO[0]", "myCardsPanel", "tableCardsPanel[0]", "playersDealerImages[1]", "playersLight[8]" })
            h.W<Widget>(name).Active = true;
        h.W<Label>("potText").Text = "POTE: $ 30.00";
        h.W<Picture>("tableTimeImage[0]").FillAmount = 0.5f;
    }

    /// <summary>
    /// Expects what a new hand and the clearing after a hand have in common. A cleared card or turn
    /// is -1, not 0, since 0 is a valid seat. The time spent goes back to 30, and the pot label
    /// keeps its caption without an amount. The dealer in the record isn't checked here, because
    /// the two messages treat it differently.
    /// </summary>
    private static void AssertHandCleared(HandTable h)
    {
        var r = h.Record;
        Assert.Equal((0.0, -1), (r.Pot, r.PlayerTurn));
        Assert.All(r.BoardCards, c => Assert.Equal(-1, c));
        var bot = r.Players[3]!;
        Assert.Equal((0.0, 0.0, false, 30f, -1), (bot.bet, bot.moneyWon, bot.hasCards, bot.spentTime, bot.myCards[0]));
        Assert.Equal((false, -1), (h.Own.hasCards, h.Own.myCards[0]));
        Assert.Equal("", h.Text("playersBetText[8]"));
        Assert.Equal("POTE: ", h.Text("potText"));
        foreach (var name in new[] { "playersMoneyWonLabel[8]", "playersCardPanel[8]", "playersCardTurnImages[1]", "playersRedBorder[8]",
                     "cardsInGameGO[0]", "myCardsPanel", "tableCardsPanel[0]", "playersDealerImages[1]" })
            Assert.False(h.Shown(name), name + " still shown");
        Assert.Equal(0f, h.W<Picture>("tableTimeImage[0]").FillAmount);
    }

    // ---- a new hand ----

    [Fact]
    public void A_new_hand_clears_the_last_one_and_puts_the_dealer_button_on_its_seat()
    {
        using var h = new HandTable();
        MidHand(h);

        // The first digit is the dealer's seat and the rest is the hand id: seat 3, hand 7.
        // MidHand left the button on slot 1, so it has to move to slot 8.
        h.Apply("deal37");

        AssertHandCleared(h);
        Assert.Equal((3, 7), (h.Record.CurrentDealer, h.Record.HandId));
        // Collects the slots whose dealer image is showing, which proves that the button is on
        // slot 8 and nowhere else.
        Assert.Equal([8], Enumerable.Range(0, 9).Where(s => h.Shown($"playersDealerImages[{s}]")));
        // names, money and the turn highlight stay
        Assert.Equal("Bot Ana", h.Text("playersNameTexts[8]"));
        Assert.True(h.Shown("playersLight[8]"));
    }

    /// <summary>
    /// The last hand is what the history button asks for. If a repeated deal for hand 7 also copied
    /// the id, the last hand would go from 3 to 7 and the history would ask for the hand still
    /// running.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 7, 7, 3)]    // the same hand again (a refresh): the last hand stays
    [InlineData(7, 3, 8, 8, 7)]    // the next hand
    [InlineData(-1, -1, 1, 1, -1)] // the first hand seen
    public void The_hand_id_moves_to_the_last_hand_only_when_it_changes(int hand, int last, int dealt, int expectedHand, int expectedLast)
    {
        using var h = new HandTable();
        (h.Record.HandId, h.Record.LastHandId) = (hand, last);

        h.Apply($"deal0{dealt}");

        Assert.Equal((expectedHand, expectedLast), (h.Record.HandId, h.Record.LastHandId));
    }

    [Fact]
    public void A_new_hand_at_a_table_in_the_background_resets_its_record_but_draws_nothing_and_leaves_the_strip()
    {
        using var h = new HandTable(balance: "5000.00");
        // The second table takes over the screen and its record is returned, so h.Record now
        // belongs to a table in the background.
        var shown = h.OpenSecondTable();
        var back = h.Record;
        back.Pot = 30;
        back.Players[3]!.bet = 5;
        back.BoardCards[2] = h.Card("Td");
        // Puts marks on the strip and on the visible table, so that any drawing by the background
        // table would be noticed.
        h.W<Widget>("tableCardsPanel[0]").Active = true;
        h.W<Label>("playersBetText[8]").Text = "$ 9.00";

        // Seat 5, hand 42: only one digit is read as the seat, and all that follows is the id.
        h.Apply("deal542");

        Assert.Equal((0.0, 0.0, -1), (back.Pot, back.Players[3]!.bet, back.BoardCards[2]));
        Assert.Equal((5, 42), (back.CurrentDealer, back.HandId));
        Assert.Equal(1, h.Game.currentIndexTable);
        Assert.All(Enumerable.Range(0, 9), s => Assert.False(h.Shown($"playersDealerImages[{s}]")));
        Assert.Equal("$ 9.00", h.Text("playersBetText[8]"));
        Assert.True(h.Shown("tableCardsPanel[0]"));
        Assert.Equal(-1, shown.CurrentDealer);
    }

    // ---- money, blinds, bets ----

    [Theory]
    [InlineData("80.50", 80.5, "$ 80.50")]
    [InlineData("0.00", 0.0, "$ 0.00")]
    [InlineData("1234.5", 1234.5, "$ 1234.50")]
    public void A_player_s_money_shows_with_two_decimals_also_when_zero(string wire, double money, string label)
    {
        using var h = new HandTable();

        h.Apply($"blnc3{wire}");

        Assert.Equal(money, h.Record.Players[3]!.money);
        Assert.Equal(label, h.Text("playersMoneyTexts[8]"));
    }

    [Fact]
    public void Money_is_drawn_in_the_machine_s_number_format()
    {
        using var h = new HandTable(cultureName: "pt-BR");

        // The wire keeps the dot under any culture: "bets31.25" is seat 3 with 1.25 and is drawn
        // as 1,25. Parsing with the machine's culture would misread it.
        h.Apply("blnc312.5", "bets31.25", "pots7");

        Assert.Equal("$ 12,50", h.Text("playersMoneyTexts[8]"));
        Assert.Equal("$ 1,25", h.Text("playersBetText[8]"));
        Assert.Equal("POTE: $ 7,00", h.Text("potText"));
    }

    [Fact]
    public void The_own_stack_at_nothing_on_screen_asks_for_the_balance_and_the_table_s_limits()
    {
        using var h = new HandTable();

        // Seat 0 with 0.00. The lobby connection receives gsld twice and the table connection gval
        // once. The last check confirms that nothing more went to the table.
        h.Apply("blnc00.00");

        Assert.Equal($"gsld{T}gsld{T}", h.S.Read(h.S.Lobby, 2));
        Assert.Equal($"gval{T}", h.S.Read(h.Peer));
        Assert.Equal("", h.Sent(h.Peer));
    }

    [Fact]
    public void Another_player_at_nothing_or_the_own_stack_at_a_table_in_the_background_asks_for_nothing()
    {
        using var h = new HandTable(balance: "5000.00");
        h.OpenSecondTable();

        // Both messages go to the first table, now in the background: the own stack at zero, then
        // seat 3 at zero. The money is recorded, but neither connection sends a request.
        h.Apply("blnc00.00", "blnc30.00");

        Assert.Equal(0.0, h.Own.money);
        Assert.Equal("", h.Sent(h.S.Lobby));
        Assert.Equal("", h.Sent(h.Peer));
    }

    /// <summary>
    /// The bet starts at 40, so a result of 1 or 12.5 shows that the amount replaces it and isn't
    /// added. A bet of zero empties the label, whereas a stack of zero is shown as "$ 0.00".
    /// </summary>
    [Theory]
    [InlineData("sbld", "1.00", "$ 1.00")]
    [InlineData("bets", "12.5", "$ 12.50")]
    [InlineData("bets", "0.00", "")]
    public void A_blind_or_a_bet_replaces_the_seat_s_bet_and_its_label(string code, string wire, string label)
    {
        using var h = new HandTable();
        h.Record.Players[3]!.bet = 40;

        h.Apply($"{code}3{wire}");

        Assert.Equal(double.Parse(wire, System.Globalization.CultureInfo.InvariantCulture), h.Record.Players[3]!.bet);
        Assert.Equal(label, h.Text("playersBetText[8]"));
    }

    [Fact]
    public void The_big_blind_is_the_smallest_bet_and_the_remembered_bet_but_not_the_table_s_big_blind()
    {
        using var h = new HandTable();

        // Seat 5 posts 2.50. The record's smallest bet and remembered bet follow it, while its
        // Bbld stays at the table's own 2.0.
        h.Apply("bbld52.50");

        Assert.Equal((2.5, 2.5, 2.5, 2.0), (h.Record.Players[5]!.bet, h.Record.MinBet, h.Record.BetValue, h.Record.Bbld));
        Assert.Equal("$ 2.50", h.Text("playersBetText[1]"));
        Assert.Equal(2.5f, h.S.UI.bbld); // the bet panel steps by it
    }

    [Fact]
    public void The_big_blind_at_a_table_in_the_background_sets_its_limits_and_draws_nothing()
    {
        using var h = new HandTable(balance: "5000.00");
        h.OpenSecondTable();
        // The bet panel belongs to the table on screen, so a blind from the background must leave
        // this 7 alone even though it sets its own record's limits.
        h.S.UI.bbld = 7;

        h.Apply("bbld32.00");

        Assert.Equal((2.0, 2.0), (h.Record.MinBet, h.Record.BetValue));
        Assert.Equal("", h.Text("playersBetText[8]"));
        Assert.Equal(7f, h.S.UI.bbld);
    }

    [Fact]
    public void A_growing_bet_slides_its_chips_in_and_they_end_in_their_place()
    {
        using var h = new HandTable();
        var chips = h.W<Picture>("playersBetChips[8]");
        // Taken before the bet, because the chips are moved away from here as soon as the message
        // is handled and come back only as time advances.
        var rest = chips.AnchoredPosition;

        h.Apply("bets34.00");
        Assert.NotEqual(rest, chips.AnchoredPosition);
        h.S.C.Advance(1f);

        Assert.Equal(rest, chips.AnchoredPosition);
        Assert.True(h.Shown("playersBetChips[8]"));
    }

    // ---- cards ----

    [Fact]
    public void Face_down_cards_dealt_bring_a_seat_back_into_the_hand_with_its_backs_shown()
    {
        using var h = new HandTable();
        var bot = h.Record.Players[3]!;
        (bot.isSitOut, bot.justSitted) = (true, true);

        // With no cards after the seat the message means face-down cards. Being dealt in proves
        // that the seat is playing, so both the sitting-out and the just-seated flags are dropped.
        h.Apply("card3");

        Assert.Equal((true, false, false), (bot.hasCards, bot.justSitted, bot.isSitOut));
        Assert.True(h.Shown("playersCardTurnImages[8]"));
        Assert.False(h.Shown("playersCardPanel[8]"));
    }

    [Fact]
    public void Face_down_cards_at_a_table_in_the_background_change_only_the_seat_s_flags()
    {
        using var h = new HandTable(balance: "5000.00");
        h.OpenSecondTable();
        var bot = h.Record.Players[3]!;
        bot.isSitOut = true;

        // The faces aren't known, so the card places stay at -1 and only the flag tells that the
        // seat holds cards.
        h.Apply("card3");

        Assert.Equal((true, false), (bot.hasCards, bot.isSitOut));
        Assert.All(bot.myCards, c => Assert.Equal(-1, c));
        Assert.False(h.Shown("playersCardTurnImages[8]"));
    }

    [Fact]
    public void The_own_cards_show_at_the_own_place_and_on_the_strip()
    {
        using var h = new HandTable();

        // Cards for the own seat. The record keeps four places and fills the unused ones with -1.
        // The own panel draws two cards on its first two images, unlike the strip.
        h.Apply("card0AhKd");

        Assert.Equal([h.Card("Ah"), h.Card("Kd"), -1, -1], h.Own.myCards);
        Assert.True(h.Shown("myCardsPanel"));
        Assert.Equal(("card:Ah", "card:Kd"), (h.Picture("cardImage"), h.Picture("cardImage1")));
        Assert.True(h.Shown("cardImage") && h.Shown("cardImage1"));
        Assert.False(h.Shown("cardImage2") || h.Shown("cardImage3"));
        // two cards on the strip use its middle pictures
        Assert.True(h.Shown("tableCardsPanel[0]"));
        Assert.Equal(("card:Ah", "card:Kd"), (h.Picture("tableCardsImages[1]"), h.Picture("tableCardsImages[2]")));
        Assert.False(h.Shown("tableCardsImages[0]") || h.Shown("tableCardsImages[3]"));
        Assert.Equal(h.Game.activated, h.W<Picture>("cardImage").Color);
    }

    [Fact]
    public void Cards_shown_by_another_player_end_the_turn_running_and_show_over_the_seat()
    {
        using var h = new HandTable();
        var acting = h.Record.Players[5]!;
        // Seat 5, drawn on slot 1, is given a running turn, so that the cards of seat 3 can be
        // seen to end it.
        acting.spentTime = 12;
        h.Record.PlayerTurn = 5;
        h.W<Widget>("playersRedBorder[1]").Active = true;
        h.Apply("card3");
        Assert.True(h.Shown("playersCardTurnImages[8]"));

        // The same code as before, now with faces: the backs give way to the open cards. Two cards
        // take the middle images of slot 8, which are 8 * 4 + 1 = 33 and 34.
        h.Apply("card3QsJc");

        Assert.Equal(0f, acting.spentTime);
        Assert.False(h.Shown("playersRedBorder[1]"));
        Assert.True(h.Shown("playersCardPanel[8]"));
        Assert.False(h.Shown("playersCardTurnImages[8]"));
        Assert.Equal(("card:Qs", "card:Jc"), (h.Picture("playersCardsImages[33]"), h.Picture("playersCardsImages[34]")));
        Assert.False(h.Shown("playersCardsImages[32]") || h.Shown("playersCardsImages[35]"));
    }

    [Fact]
    public void A_card_the_catalogue_does_not_know_is_recorded_as_not_dealt_and_not_drawn()
    {
        using var h = new HandTable();
        var before = h.Picture("playersCardsImages[33]");

        // Cards keep their position: the unknown first one leaves -1 in its place and the jack
        // still goes second instead of moving up. On the board, only the middle place stays
        // hidden.
        h.Apply("card3XxJc", "flopAhZzQc");

        Assert.Equal([-1, h.Card("Jc"), -1, -1], h.Record.Players[3]!.myCards);
        Assert.Equal(before, h.Picture("playersCardsImages[33]"));
        Assert.Equal("card:Jc", h.Picture("playersCardsImages[34]"));
        Assert.Equal([h.Card("Ah"), -1, h.Card("Qc")], h.Record.BoardCards[..3]);
        Assert.Equal([true, false, true], Enumerable.Range(0, 3).Select(k => h.Shown($"cardsInGameGO[{k}]")));
    }

    // ---- the board and the pot ----

    [Fact]
    public void The_board_fills_place_by_place()
    {
        using var h = new HandTable();

        // The flop reads three cards, and the characters behind them are ignored, so the place of
        // the turn stays empty until its own message comes.
        h.Apply("flopAhKdQcXX");
        Assert.Equal([h.Card("Ah"), h.Card("Kd"), h.Card("Qc"), -1, -1], h.Record.BoardCards);
        Assert.Equal(["card:Ah", "card:Kd", "card:Qc"], Enumerable.Range(0, 3).Select(k => h.Picture($"cardsInGame[{k}]")));
        h.Apply("turnJs", "rive2h");

        Assert.Equal([h.Card("Ah"), h.Card("Kd"), h.Card("Qc"), h.Card("Js"), h.Card("2h")], h.Record.BoardCards);
        Assert.All(Enumerable.Range(0, 5), k => Assert.True(h.Shown($"cardsInGameGO[{k}]")));
        Assert.Equal(("card:Js", "card:2h"), (h.Picture("cardsInGame[3]"), h.Picture("cardsInGame[4]")));
    }

    [Fact]
    public void A_turn_card_before_the_flop_fills_only_its_own_place()
    {
        using var h = new HandTable();

        // The message code fixes the place, index 3 for the turn, no matter how many cards are
        // already on the board.
        h.Apply("turn9d");

        Assert.Equal([-1, -1, -1, h.Card("9d"), -1], h.Record.BoardCards);
        Assert.Equal([false, false, false, true, false], Enumerable.Range(0, 5).Select(k => h.Shown($"cardsInGameGO[{k}]")));
    }

    [Fact]
    public void The_board_at_a_table_in_the_background_is_recorded_and_drawn_when_the_player_switches_to_it()
    {
        using var h = new HandTable(balance: "5000.00");
        h.OpenSecondTable();

        h.Apply("flopAhKdQc", "pots12.00");

        Assert.Equal(h.Card("Kd"), h.Record.BoardCards[1]);
        Assert.Equal(12.0, h.Record.Pot);
        Assert.False(h.Shown("cardsInGameGO[0]"));
        Assert.Equal("POTE: ", h.Text("potText"));

        // Switching draws the table from its record, so whatever was recorded in the background
        // appears now without a new message.
        h.Game.SwitchTable(0);
        Assert.True(h.Shown("cardsInGameGO[2]"));
        Assert.Equal("POTE: $ 12.00", h.Text("potText"));
    }

    /// <summary>
    /// Only an amount of exactly zero is left out of the label. A negative pot is still shown as it
    /// came.
    /// </summary>
    [Theory]
    [InlineData("0.00", 0.0, "POTE: ")]
    [InlineData("12.5", 12.5, "POTE: $ 12.50")]
    [InlineData("-3.00", -3.0, "POTE: $ -3.00")]
    public void The_pot_shows_its_amount_unless_it_is_zero_and_lowers_the_overlay(string wire, double pot, string label)
    {
        using var h = new HandTable();
        // The overlay is raised first, so that the pot message can be seen taking it down.
        h.S.UI.ShowLoading(true);

        h.Apply($"pots{wire}");

        Assert.Equal(pot, h.Record.Pot);
        Assert.Equal(label, h.Text("potText"));
        Assert.False(h.Shown("lobbyLoadingPanel"));
    }

    // ---- the end of the hand ----

    [Fact]
    public void Clearing_after_the_hand_keeps_names_money_and_the_turn_display()
    {
        using var h = new HandTable();
        MidHand(h);
        // A turn can still be on display when the hand is cleared, so the slider is switched on to
        // check that it stays along with the light.
        h.W<Widget>("playersSlidersGO[8]").Active = true;

        h.Apply("clnt");

        AssertHandCleared(h);
        Assert.Equal(5, h.Record.CurrentDealer); // the dealer stays in the record until the next hand
        Assert.Equal(("Bot Ana", "$ 80.00"), (h.Text("playersNameTexts[8]"), h.Text("playersMoneyTexts[8]")));
        Assert.True(h.Shown("playersLight[8]") && h.Shown("playersSlidersGO[8]"));
    }

    [Fact]
    public void Clearing_a_table_in_the_background_resets_its_record_and_its_strip_position_only()
    {
        using var h = new HandTable(balance: "5000.00");
        h.OpenSecondTable();
        h.Apply("card0AhKd");
        Assert.True(h.Shown("tableCardsPanel[0]"));
        // Stands for a board card at the table on screen, which the clearing of the other table
        // must not hide.
        h.W<Widget>("cardsInGameGO[0]").Active = true;
        h.W<Picture>("tableTimeImage[0]").FillAmount = 0.7f;

        // Here the clearing does reach the strip: the cards and the time of the background table
        // go, whereas a new hand at such a table leaves its strip cards showing.
        h.Apply("clnt");

        Assert.False(h.Own.hasCards);
        Assert.False(h.Shown("tableCardsPanel[0]"));
        Assert.Equal(0f, h.W<Picture>("tableTimeImage[0]").FillAmount);
        Assert.True(h.Shown("cardsInGameGO[0]")); // the table on screen keeps its board
    }

    // ---- bad or stray messages ----

    [Theory]
    [InlineData("bets7")]
    [InlineData("blnc7")]
    [InlineData("card7")]
    [InlineData("bbld7")]
    [InlineData("sbld7")]
    public void A_message_for_an_empty_seat_changes_nothing(string code)
    {
        using var h = new HandTable();
        // Gives the smallest bet a known value, since a big blind accepted for the empty seat
        // would replace it.
        h.Record.MinBet = 1;

        // Each code is sent with cards and with an amount, so both kinds of message get a body
        // they can read: "bets75.00" is 5.00 at seat 7, where nobody sits. Slot 3 must stay blank.
        h.Apply(code + "AhKd");
        h.Apply(code + "5.00");

        Assert.Null(h.Record.Players[7]);
        Assert.Equal(1.0, h.Record.MinBet);
        Assert.Equal("", h.Text("playersBetText[3]"));
        Assert.False(h.Shown("playersCardTurnImages[3]"));
    }

    /// <summary>
    /// The bodies fail in different ways: an amount that isn't a number, a seat that isn't a digit,
    /// nothing after the code, a flop with one card, or limits without their second value.
    /// </summary>
    [Theory]
    [InlineData("bets3abc")]
    [InlineData("blncx5.00")]
    [InlineData("deal0;17")]
    [InlineData("dealZ1")]
    [InlineData("pots")]
    [InlineData("flopAh")]
    [InlineData("rval20.00")]
    [InlineData("swin3lots")]
    public void A_message_that_does_not_read_is_dropped_and_the_next_one_is_still_handled(string bad)
    {
        using var h = new HandTable();
        // A known hand id, so that a deal message accepted in part would show as a change.
        h.Record.HandId = 4;

        // Both messages arrive in one text, so the good bet at seat 3 is reached only if dropping
        // the bad one doesn't end the loop over the rest.
        h.Game.AnalyzeResponse($"{bad}{T}bets37.00{T}", 0);

        Assert.Equal(7.0, h.Record.Players[3]!.bet);
        Assert.Equal(4, h.Record.HandId);
        Assert.Equal(0.0, h.Record.Pot);
        Assert.Equal(0.0, h.Record.Players[3]!.moneyWon);
        Assert.Contains(h.S.C.Log.Lines, l => l.Contains("ilegível descartada"));
    }

    [Fact]
    public void Messages_for_a_table_index_without_a_table_are_ignored()
    {
        using var h = new HandTable();

        // Only index 0 has a table here. Each message must be ignored without an exception, and
        // the dealer, pot and money of the existing table must keep their starting values.
        h.ApplyTo(3, "deal01", "blnc30.00", "card0AhKd", "flopAhKdQc", "pots9.00", "clnt", "swin35.00", "rval1.00;2.00");

        Assert.Equal((-1, 0.0), (h.Record.CurrentDealer, h.Record.Pot));
        Assert.Equal(80.0, h.Record.Players[3]!.money);
        Assert.Equal((1.0, 2.0), (h.Game.currentMinMoney, h.Game.currentMaxMoney));
    }
}
