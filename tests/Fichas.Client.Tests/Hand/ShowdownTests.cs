/*
 * Feeds win and card messages to a seated table and checks both the record and the widgets drawn
 * from it. Seat 3 is drawn at slot 8, seat 5 at slot 1 and the player's own seat 0 at slot 5. Each
 * slot owns four consecutive entries of playersCardsImages, starting at slot times four, so slot 1
 * uses 4 to 7. Tests with a second table send to index 0 while table 1 is on screen, then may call
 * SwitchTable(0) to have the record drawn.
 */
using System.Reflection;
using Fichas.Client.App;
using Fichas.Client.Tests.Support;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Hand;

/// <summary>The winners' amounts and the drawing of cards: own cards at the own place and on the strip, other
/// players' shown cards and card backs, by the number of cards per player.</summary>
[Collection(ClientStatics.Name)]
public class ShowdownTests
{
    /// <summary>
    /// The method is not public, so it is found by name at run time: renaming it breaks these tests
    /// when they run, not when they compile.
    /// </summary>
    private static void ChangeCards(GameManager game, int index, int num, bool isFold) =>
        typeof(GameManager).GetMethod("ChangeCards", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(game, [index, num, isFold]);

    [Fact]
    public void Winnings_of_one_seat_add_up_and_show_at_its_seat_with_nobody_s_turn_shown()
    {
        using var h = new HandTable();
        // Light and slider are switched on by hand, so finding them off afterwards shows that the
        // win message did it.
        h.W<Widget>("playersLight[8]").Active = true;
        h.W<Widget>("playersSlidersGO[8]").Active = true;

        // The first digit after the code is the seat and the rest the amount: seat 3 wins 10.00,
        // then 5.5, which adds up to 15.5.
        h.Apply("swin310.00", "swin35.5");

        Assert.Equal(15.5, h.Record.Players[3]!.moneyWon);
        Assert.Equal("$ 15.50", h.Text("playersMoneyWonText[8]"));
        Assert.True(h.Shown("playersMoneyWonLabel[8]"));
        Assert.False(h.Shown("playersLight[8]") || h.Shown("playersSlidersGO[8]"));
    }

    [Fact]
    public void Winnings_show_in_the_machine_s_number_format_and_fade_in_to_full()
    {
        using var h = new HandTable(cultureName: "pt-BR");
        var label = h.W<Widget>("playersMoneyWonLabel[5]");

        // The message has a decimal point whatever the culture; only the shown text takes the
        // comma, so 15.5 becomes "15,50".
        h.Apply("swin015.5");
        // Must be read before time advances, as the label has reached full opacity one second
        // later.
        Assert.True(label.Opacity < 1);
        h.S.C.Advance(1f);

        Assert.Equal("$ 15,50", h.Text("playersMoneyWonText[5]"));
        Assert.Equal((1f, 1f), (label.Opacity, label.Scale));
    }

    /// <summary>
    /// "swin75.00" is seat 7 with 5.00, and only seats 0, 3 and 5 are taken. "swin3x" names a
    /// seated player, so there the amount alone stops it.
    /// </summary>
    [Theory]
    [InlineData("swin75.00")]  // an empty seat
    [InlineData("swin3x")]     // an amount that does not read
    public void A_win_that_names_no_player_or_no_amount_changes_nothing(string message)
    {
        using var h = new HandTable();

        h.Apply(message);

        Assert.All(Enumerable.Range(0, 9), s => Assert.False(h.Shown($"playersMoneyWonLabel[{s}]")));
        Assert.Equal(0.0, h.Record.Players[3]!.moneyWon);
    }

    [Fact]
    public void Winnings_at_a_table_in_the_background_are_only_recorded_and_not_drawn_after_switching()
    {
        using var h = new HandTable(balance: "5000.00");
        h.OpenSecondTable();

        h.Apply("swin312.00");
        Assert.Equal(12.0, h.Record.Players[3]!.moneyWon);
        Assert.False(h.Shown("playersMoneyWonLabel[8]"));

        // The amount stays in the record, but drawing the table again does not bring the label
        // back.
        h.Game.SwitchTable(0);
        Assert.False(h.Shown("playersMoneyWonLabel[8]"));
    }

    [Fact]
    public void Folded_own_cards_stay_visible_greyed_at_the_own_place_and_on_the_strip()
    {
        using var h = new HandTable();
        h.Apply("card0AhKd");
        // Puts the record in the folded state before drawing; the isFold argument then asks for
        // the grey colour.
        h.Own.hasCards = false;

        ChangeCards(h.Game, 0, 2, true);

        Assert.True(h.Shown("myCardsPanel") && h.Shown("tableCardsPanel[0]"));
        Assert.Equal("card:Ah", h.Picture("cardImage"));
        // With two cards the strip uses its middle pictures, 1 and 2 of 0 to 3.
        foreach (var name in new[] { "cardImage", "cardImage1", "tableCardsImages[1]", "tableCardsImages[2]" })
            Assert.Equal(h.Game.disabled, h.W<Picture>(name).Color);
    }

    [Fact]
    public void Own_cards_at_a_table_in_the_background_change_only_its_strip_pictures()
    {
        using var h = new HandTable(balance: "5000.00");
        h.OpenSecondTable();
        // The large pictures belong to the table on screen, so their content is kept to compare
        // after the background table gets its cards.
        var ownBefore = h.Picture("cardImage");

        h.Apply("card07s8s");

        Assert.True(h.Shown("tableCardsPanel[0]"));
        Assert.Equal(("card:7s", "card:8s"), (h.Picture("tableCardsImages[1]"), h.Picture("tableCardsImages[2]")));
        Assert.False(h.Shown("tableCardsPanel[1]"));
        Assert.False(h.Shown("myCardsPanel"));
        Assert.Equal(ownBefore, h.Picture("cardImage"));
    }

    [Fact]
    public void Four_cards_per_player_use_every_picture_of_every_set()
    {
        using var h = new HandTable(cards: 4);

        // "card3" has a seat but no cards, so seat 3 gets face-down backs, while "card5" followed
        // by four cards shows seat 5's hand.
        h.Apply("card0AhKdQcJs", "card3", "card52c3c4c5c");

        Assert.Equal(["card:Ah", "card:Kd", "card:Qc", "card:Js"], new[] { "cardImage", "cardImage1", "cardImage2", "cardImage3" }.Select(h.Picture));
        Assert.All(Enumerable.Range(0, 4), k => Assert.True(h.Shown($"tableCardsImages[{k}]")));
        Assert.Equal(["card:2c", "card:3c", "card:4c", "card:5c"], Enumerable.Range(4, 4).Select(i => h.Picture($"playersCardsImages[{i}]")));
        Assert.All(Enumerable.Range(4, 4), i => Assert.True(h.Shown($"playersCardsImages[{i}]")));
        Assert.True(h.Shown("playersCardTurnImages[8]"));
        // The back picture depends on the number of cards; entry 1 is the one expected for four.
        Assert.Equal(h.Game.turnedCards[1], h.Picture("playersCardsTurnedImages[8]"));
    }

    [Fact]
    public void Two_cards_per_player_leave_the_outer_pictures_of_a_shown_hand_hidden()
    {
        using var h = new HandTable();

        h.Apply("card0AhKd", "card52c3c");

        // Of slot 1's pictures 4 to 7, two cards fill 5 and 6, which keeps the pair centred in the
        // set.
        Assert.Equal([false, true, true, false], Enumerable.Range(4, 4).Select(i => h.Shown($"playersCardsImages[{i}]")));
        Assert.Equal(("card:2c", "card:3c"), (h.Picture("playersCardsImages[5]"), h.Picture("playersCardsImages[6]")));
    }

    [Fact]
    public void Switching_to_a_table_draws_face_down_backs_and_shown_hands_from_its_record()
    {
        using var h = new HandTable(balance: "5000.00");
        h.OpenSecondTable();
        // Seat 5 is dealt face down first and shown later, so the redraw must prefer its known
        // cards to the backs.
        h.Apply("card0AhKd", "card3", "card5", "card5Tc9c");
        Assert.False(h.Shown("playersCardPanel[1]"));

        h.Game.SwitchTable(0);

        Assert.True(h.Shown("myCardsPanel"));
        Assert.True(h.Shown("playersCardTurnImages[8]"));
        Assert.True(h.Shown("playersCardPanel[1]"));
        Assert.False(h.Shown("playersCardTurnImages[1]"));
        Assert.Equal(("card:Tc", "card:9c"), (h.Picture("playersCardsImages[5]"), h.Picture("playersCardsImages[6]")));
    }

    [Fact]
    public void Showing_the_own_seat_as_someone_else_s_cards_does_nothing()
    {
        using var h = new HandTable();
        h.Apply("card0AhKd");
        var game = h.Game;

        typeof(GameManager).GetMethod("MostraCartaDeAlguem", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(game, [0]);

        Assert.False(h.Shown("playersCardPanel[5]"));
        // Pictures 20 to 23 are the set of the own slot 5 (5 times 4) and must still hold the
        // plain back.
        Assert.All(Enumerable.Range(20, 4), i => Assert.Equal("card:back", h.Picture($"playersCardsImages[{i}]")));
    }

    [Fact]
    public void A_player_without_cards_shows_no_backs_when_the_table_is_drawn_again()
    {
        using var h = new HandTable();
        h.Apply("card3", "card5");
        h.Record.Players[3]!.hasCards = false;

        // Table 0 is already on screen; switching to it again redraws it from the changed record.
        h.Game.SwitchTable(0);

        Assert.False(h.Shown("playersCardTurnImages[8]"));
        Assert.True(h.Shown("playersCardTurnImages[1]"));
    }
}
