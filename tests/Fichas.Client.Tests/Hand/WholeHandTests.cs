/*
 * Plays one scripted hand three ways: on screen, in the background, and cut into pieces over the
 * table connection. The shared Hand array ends with the win of 14.00 but without the balance that
 * pays it out, so tests send what follows themselves. Messages must stay in order, since later
 * ones replace the balances, bets and pot set by earlier ones. The expected figures come from the
 * script: changing an amount in Hand means changing the assertions too.
 */
using Fichas.Client.Tests.Support;

namespace Fichas.Client.Tests.Hand;

/// <summary>A whole hand in the order the local room sends it, to the table on screen and to a table in the
/// background: the player at seat 0 (slot 5) with bots at seats 3 (slot 8, the dealer) and 5 (slot 1).</summary>
[Collection(ClientStatics.Name)]
public class WholeHandTests
{
    /// <summary>Everything up to the showdown and the payout; the hand is then paused until "clnt".</summary>
    public static readonly string[] Hand =
    [
        "deal317", "blnc0100.00", "blnc380.00", "blnc5120.00",
        "sbld51.00", "bbld02.00", "clbl", "pdcs",
        "card0AhKd", "card3", "card5",
        "acto3;30.0", "recc3", "bets32.00", "blnc378.00", "pots5.00",
        "acto5;29.5", "recc5", "bets52.00", "blnc5118.00", "pots6.00",
        "actpchck;4.00;100.00;6.00;30.0", "reck0", "bets02.00", "blnc098.00", "pots6.00", "clbl",
        "bets00.00", "bets30.00", "bets50.00", "pots6.00", "clbl",
        "flopAsKcQd",
        "acto5;30.0", "recr5", "bets54.00", "blnc5114.00", "pots10.00",
        "actpcall;8.00;98.00;10.00;30.0", "recc0", "bets04.00", "blnc094.00", "pots14.00", "clbl",
        "acto3;30.0", "recf3", "bets30.00", "blnc378.00", "pots14.00",
        "bets00.00", "bets50.00", "pots14.00", "clbl",
        "turn2c", "rive7h",
        "pots14.00", "card0AhKd", "card59s9h", "swin014.00",
    ];

    [Fact]
    public void A_hand_on_screen_ends_with_the_board_the_shown_hands_and_the_winner_then_clears()
    {
        using var h = new HandTable();

        h.Apply(Hand);

        var r = h.Record;
        // "deal317" splits into dealer seat 3 and hand 17.
        Assert.Equal((3, 17), (r.CurrentDealer, r.HandId));
        // The board holds card indexes, so they are turned back into names for comparison.
        Assert.Equal(["As", "Kc", "Qd", "2c", "7h"], r.BoardCards.Select(c => h.Game.cards.nomes[c]));
        Assert.All(Enumerable.Range(0, 5), k => Assert.True(h.Shown($"cardsInGameGO[{k}]")));
        Assert.Equal("card:7h", h.Picture("cardsInGame[4]"));
        Assert.Equal((14.0, "POTE: $ 14.00"), (r.Pot, h.Text("potText")));
        // Seat 0 pays 2 and 4 from 100, leaving 94; seat 3 pays 2 from 80 and folds, leaving 78;
        // seat 5 pays 2 and 4 from 120, leaving 114. The payments add up to the pot of 14. The win
        // is not yet in the 94, so "swin" records an amount without touching the stack.
        Assert.Equal((94.0, 78.0, 114.0), (h.Own.money, r.Players[3]!.money, r.Players[5]!.money));
        Assert.Equal(["$ 94.00", "$ 78.00", "$ 114.00"], new[] { 5, 8, 1 }.Select(s => h.Text($"playersMoneyTexts[{s}]")));
        // The last bet message for each of these seats is 0.00, which is drawn as an empty text
        // and not as "$ 0.00".
        Assert.All(new[] { 5, 8, 1 }, s => Assert.Equal("", h.Text($"playersBetText[{s}]")));
        Assert.True(h.Shown("playersDealerImages[8]"));

        // the own cards, the shown hand of seat 5, the folded seat 3 without backs
        Assert.True(h.Shown("myCardsPanel"));
        Assert.Equal(("card:Ah", "card:Kd"), (h.Picture("cardImage"), h.Picture("cardImage1")));
        Assert.True(h.Shown("playersCardPanel[1]"));
        Assert.Equal(("card:9s", "card:9h"), (h.Picture("playersCardsImages[5]"), h.Picture("playersCardsImages[6]")));
        // Seat 5 had backs until its cards were shown, and seat 3 had them until it folded.
        Assert.False(h.Shown("playersCardTurnImages[1]"));
        Assert.False(h.Shown("playersCardTurnImages[8]"));
        Assert.False(h.Shown("playersCardPanel[8]"));

        // the winner
        Assert.Equal(14.0, h.Own.moneyWon);
        Assert.True(h.Shown("playersMoneyWonLabel[5]"));
        Assert.Equal("$ 14.00", h.Text("playersMoneyWonText[5]"));
        Assert.All(Enumerable.Range(0, 9), s => Assert.False(h.Shown($"playersLight[{s}]")));

        // The payout arrives as a new balance, 94 + 14 = 108, and not as a sum made by the client.
        // "clnt" then clears the hand but leaves the stacks and names.
        h.Apply("blnc0108.00", "clnt");

        Assert.Equal(0.0, h.Own.moneyWon);
        // An empty board place is -1, because 0 is a possible card index.
        Assert.All(r.BoardCards, c => Assert.Equal(-1, c));
        Assert.All(Enumerable.Range(0, 5), k => Assert.False(h.Shown($"cardsInGameGO[{k}]")));
        Assert.False(h.Shown("myCardsPanel") || h.Shown("tableCardsPanel[0]"));
        Assert.False(h.Shown("playersCardPanel[1]") || h.Shown("playersMoneyWonLabel[5]") || h.Shown("playersDealerImages[8]"));
        Assert.Equal("POTE: ", h.Text("potText"));
        Assert.Equal(["$ 108.00", "$ 78.00", "$ 114.00"], new[] { 5, 8, 1 }.Select(s => h.Text($"playersMoneyTexts[{s}]")));
        Assert.Equal(["Bot Ana", "Bot Rui"], new[] { 8, 1 }.Select(s => h.Text($"playersNameTexts[{s}]")));
    }

    [Fact]
    public void A_hand_in_the_background_is_recorded_and_drawn_from_the_record_on_switching_without_the_winnings()
    {
        using var h = new HandTable(balance: "5000.00");
        var shown = h.OpenSecondTable();

        h.Apply(Hand);

        // the table on screen saw nothing of it
        Assert.All(Enumerable.Range(0, 5), k => Assert.False(h.Shown($"cardsInGameGO[{k}]")));
        Assert.False(h.Shown("playersMoneyWonLabel[5]") || h.Shown("playersCardPanel[1]") || h.Shown("myCardsPanel"));
        Assert.Equal("POTE: ", h.Text("potText"));
        // The second table has been dealt no hand, so its id is still -1; any other value would
        // mean that the messages reached the wrong record.
        Assert.Equal(-1, shown.HandId);
        // only its strip position shows the own cards
        Assert.True(h.Shown("tableCardsPanel[0]"));
        Assert.Equal(("card:Ah", "card:Kd"), (h.Picture("tableCardsImages[1]"), h.Picture("tableCardsImages[2]")));
        Assert.Equal(14.0, h.Own.moneyWon);

        // No message is sent here, so what appears next comes from the record alone.
        h.Game.SwitchTable(0);

        Assert.All(Enumerable.Range(0, 5), k => Assert.True(h.Shown($"cardsInGameGO[{k}]")));
        Assert.Equal("POTE: $ 14.00", h.Text("potText"));
        Assert.True(h.Shown("myCardsPanel"));
        Assert.True(h.Shown("playersCardPanel[1]"));
        Assert.Equal(("card:9s", "card:9h"), (h.Picture("playersCardsImages[5]"), h.Picture("playersCardsImages[6]")));
        Assert.True(h.Shown("playersDealerImages[8]"));
        Assert.Equal("$ 94.00", h.Text("playersMoneyTexts[5]"));
        Assert.False(h.Shown("playersMoneyWonLabel[5]")); // a redraw does not draw winnings

        // Table 0 is on screen now, so clearing its record must also clear the widgets just drawn.
        h.Apply("clnt");
        Assert.False(h.Shown("playersCardPanel[1]") || h.Shown("cardsInGameGO[0]"));
    }

    [Fact]
    public void The_hand_arriving_in_chunks_through_the_table_connection_ends_the_same()
    {
        using var h = new HandTable();
        // Joins the messages with their terminators, since pieces of 97 characters can end inside
        // a message. The client has to hold the unfinished part until the rest arrives.
        var stream = string.Concat(Hand.Select(m => m + HandTable.T));

        // split at odd places, as a socket may deliver it
        for (int at = 0; at < stream.Length; at += 97)
            h.Peer.Send(stream.Substring(at, Math.Min(97, stream.Length - at)));
        // The win is the last message of the stream, so once it is recorded the earlier ones have
        // been handled too.
        h.S.C.RunUntil(() => h.Own.moneyWon > 0, "the winner");

        Assert.Equal(14.0, h.Own.moneyWon);
        Assert.Equal(h.Card("7h"), h.Record.BoardCards[4]);
        Assert.Equal("$ 14.00", h.Text("playersMoneyWonText[5]"));
        Assert.Equal(("card:9s", "card:9h"), (h.Picture("playersCardsImages[5]"), h.Picture("playersCardsImages[6]")));
    }
}
