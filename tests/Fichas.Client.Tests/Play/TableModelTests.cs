/*
 * Checks the table model alone, with no client, server or screen: seat rotation, the amount to
 * match, card names, turn ownership and the two cleaning methods. Tables are built directly with
 * their fields set, then a single result or the changed fields are compared. Two rules recur: -1
 * stands for no seat, slot or card, and seats beyond the table's size take no part in bets or
 * cleaning although the player array has room for them.
 */
using Fichas.Client.Play;

namespace Fichas.Client.Tests.Play;

public class TableModelTests
{
    // seats 0..8 in order -> slots
    [Theory]
    [InlineData(9, -1, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(9, 7, new[] { 7, 8, 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(9, 0, new[] { 5, 6, 7, 8, 0, 1, 2, 3, 4 })]
    [InlineData(6, 4, new[] { 8, 1, 2, 3, 5, 7, 0, 4, 6 })]
    [InlineData(6, 0, new[] { 5, 7, 8, 1, 2, 3, 0, 4, 6 })]
    [InlineData(2, 1, new[] { 1, 5, 0, 2, 3, 4, 6, 7, 8 })]
    [InlineData(2, 0, new[] { 5, 1, 0, 2, 3, 4, 6, 7, 8 })]
    [InlineData(2, -1, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Seat_rotation_keeps_the_player_at_slot_five(int seats, int myPos, int[] slots)
    {
        // With nine seats and own seat 7, seat 0 goes to (0 - 7 + 5) mod 9 = 7. On smaller tables
        // the surplus seat numbers take the leftover slots, as seats 6 to 8 take 0, 4 and 6 at a
        // six-seat table. Without an own seat the numbers are not rotated.
        var t = new Table(seats) { MyPos = myPos };
        Assert.Equal(slots, Enumerable.Range(0, 9).Select(t.GetOffSet).ToArray());
        if (myPos >= 0) Assert.Equal(9, slots.Distinct().Count()); // every slot once
    }

    [Theory]
    [InlineData(9, 3, -1)]
    [InlineData(9, 3, 9)]
    [InlineData(4, 0, 1)]   // a size the screen has no layout for
    public void Seats_without_a_slot_give_minus_one(int seats, int myPos, int pos)
    {
        Assert.Equal(-1, new Table(seats) { MyPos = myPos }.GetOffSet(pos));
    }

    [Theory]
    // largest bet, maxDinheiro, expected with zeroMinBet false, expected with it true
    [InlineData(0, 100, 2, 0)]
    [InlineData(1, 100, 2, 2)]
    [InlineData(25, 100, 25, 25)]
    [InlineData(150, 100, 100, 100)]
    [InlineData(0, 0, 2, 0)]
    public void Amount_to_match(double largestBet, double maxDinheiro, double plain, double zeroMin)
    {
        var t = new Table(6) { Bbld = 2, MaxDinheiro = maxDinheiro };
        // A second, smaller bet tells the largest bet from a sum: 12.5 and 25 must give 25, not
        // 37.5.
        t.Players[1] = new Player { bet = largestBet / 2 };
        t.Players[3] = new Player { bet = largestBet };
        t.Players[7] = new Player { bet = 999 }; // beyond the table's seats: never counted
        // The result is at least Bbld and otherwise capped by MaxDinheiro: a bet of 1 rises to 2
        // and 150 falls to 100. With no bet the flag decides between 2 and 0, and the minimum of 2
        // holds even when MaxDinheiro is 0.
        Assert.Equal(plain, t.GetMaxBet(false));
        Assert.Equal(zeroMin, t.GetMaxBet(true));
    }

    [Theory]
    [InlineData("", new[] { -1, -1, -1, -1 })]
    [InlineData("2c", new[] { 0, -1, -1, -1 })]
    [InlineData("AhKdT", new[] { 38, 24, -1, -1 })]      // the trailing "T" is ignored
    [InlineData("Zz3s", new[] { -1, 40, -1, -1 })]       // an unknown name gives -1 in place
    [InlineData("2c3c4c5c6c", new[] { 0, 1, 2, 3 })]     // names beyond the fourth are ignored
    [InlineData("ah", new[] { -1, -1, -1, -1 })]         // names match case-sensitively
    public void Reading_cards_written_back_to_back(string names, int[] expected)
    {
        // Names are read two characters at a time into four places. An index is 13 per suit, in
        // the order c, d, h, s, plus the rank counted from 2, so "Ah" is 26 + 12 = 38 and "3s" is
        // 39 + 1 = 40.
        Assert.Equal(expected, new Cards().GetCardsArrayByName(names));
    }

    [Fact]
    public void The_catalogue_has_the_52_wire_names_once_each()
    {
        var c = new Cards();
        Assert.Equal(52, c.nomes.Distinct().Count());
        Assert.All(c.nomes, n => Assert.Matches("^[23456789TJQKA][cdhs]$", n));
        Assert.Equal("card:Ah", c.getCard(c.IndexOfCard("Ah")));
        // The -1 that an unknown name yields is a valid argument here and gives the card's back.
        Assert.Equal("card:back", c.getCard(-1));
    }

    [Fact]
    public void My_turn_needs_a_seat()
    {
        Assert.False(new Table(9).MyTurn);
        Assert.True(new Table(9) { MyPos = 2, PlayerTurn = 2 }.MyTurn);
        Assert.False(new Table(9) { MyPos = 2, PlayerTurn = 3 }.MyTurn);
    }

    [Fact]
    public void Cleaning_resets_hand_fields_only_inside_the_table()
    {
        var t = new Table(6) { Pot = 50, PlayerTurn = 2 };
        t.BoardCards[0] = 5;
        var seated = new Player { playerName = "ana", money = 40, bet = 4, moneyWon = 9, hasCards = true, isSitOut = true, justSitted = true, spentTime = 3 };
        seated.myCards[0] = 7;
        // Index 8 lies beyond the six seats, so this player must keep its bet and cards through
        // the cleaning.
        var outside = new Player { bet = 4, hasCards = true };
        t.Players[2] = seated;
        t.Players[8] = outside;
        t.CleanTable();
        Assert.Equal(0, t.Pot);
        Assert.Equal(-1, t.PlayerTurn);
        Assert.All(t.BoardCards, c => Assert.Equal(-1, c));
        Assert.Equal((-1, 0d, 0d, false, 30f), (seated.myCards[0], seated.bet, seated.moneyWon, seated.hasCards, seated.spentTime));
        Assert.Equal(("ana", 40d, true, true), (seated.playerName, seated.money, seated.isSitOut, seated.justSitted));
        Assert.Equal((4d, true), (outside.bet, outside.hasCards));

        // CleanCards is narrower than CleanTable: it drops the cards and the hasCards flag but
        // leaves the bet of 2 standing.
        seated.hasCards = true;
        seated.myCards[1] = 3;
        seated.bet = 2;
        t.CleanCards();
        Assert.Equal((-1, false, 2d), (seated.myCards[1], seated.hasCards, seated.bet));
    }
}
