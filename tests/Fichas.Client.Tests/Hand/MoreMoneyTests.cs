/*
 * Drives the client into the state of a player whose stack is empty and checks which of two panels
 * appears: the one to add money or the one saying play can't go on. Most tests set the table
 * record directly, then hand over one message and read the panels through Shown. Index -1 stands
 * for the lobby connection and 0 for the first table. The last test goes through the scripted
 * connections instead, so there the client's own requests must be read and answered in turn.
 */
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;

namespace Fichas.Client.Tests.Hand;

/// <summary>The answers that decide whether a player out of money is offered to add some: the money free to
/// play ("rsld", when auto-rebuy is off) and the table's limits ("rval", when it is on).</summary>
[Collection(ClientStatics.Name)]
public class MoreMoneyTests
{
    public enum Offer { None, MoreMoney, CantContinue }

    /// <summary>
    /// The add-money panel is looked at first, so if both were up the result would be MoreMoney.
    /// </summary>
    private static Offer Shown(HandTable h) =>
        h.Shown("moreMoneyOnThisTablePanel") ? Offer.MoreMoney : h.Shown("cantContinuePanel") ? Offer.CantContinue : Offer.None;

    /// <summary>
    /// Writes the record directly, so no balance message has run and the message under test is what
    /// triggers an offer.
    /// </summary>
    private static HandTable Broke(bool autoRebuy, bool hasCards, double money)
    {
        var h = new HandTable();
        h.Record.AutoRebuy = autoRebuy;
        h.Own.hasCards = hasCards;
        h.Own.money = money;
        return h;
    }

    /// <summary>
    /// The edges are in the third row: 0.009, less than a cent, counts as an empty stack, and 20.00
    /// free to play just meets the minimum of 20.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.0, "1000.00", Offer.MoreMoney)]
    [InlineData(false, false, 0.0, "10.00", Offer.CantContinue)]   // below the table's minimum of 20
    [InlineData(false, false, 0.009, "20.00", Offer.MoreMoney)]
    [InlineData(false, true, 0.0, "1000.00", Offer.None)]          // still in the hand
    [InlineData(true, false, 0.0, "1000.00", Offer.None)]          // auto-rebuy: the limits decide
    [InlineData(false, false, 5.0, "1000.00", Offer.None)]         // money left
    public void The_money_free_to_play_offers_adding_money_when_the_stack_is_gone_without_auto_rebuy(
        bool autoRebuy, bool hasCards, double money, string available, Offer expected)
    {
        using var h = Broke(autoRebuy, hasCards, money);

        h.ApplyTo(-1, $"rsld{available}");

        Assert.Equal(expected, Shown(h));
        Assert.Equal(double.Parse(available, System.Globalization.CultureInfo.InvariantCulture), h.S.C.Player.DinheiroDisponivelParaJogar);
        // the re-buy panel is filled from the table's limits either way
        Assert.Equal("Valor mínimo: $20.00", h.Text("returnMinMoneyText"));
    }

    [Theory]
    [InlineData(true, false, 0.0, 1000.0, Offer.MoreMoney)]
    [InlineData(true, false, 0.0, 10.0, Offer.CantContinue)]
    [InlineData(false, false, 0.0, 1000.0, Offer.None)]            // without auto-rebuy the balance decides
    [InlineData(true, true, 0.0, 1000.0, Offer.None)]
    [InlineData(true, false, 3.0, 1000.0, Offer.None)]
    public void The_table_s_limits_offer_adding_money_when_the_stack_is_gone_with_auto_rebuy(
        bool autoRebuy, bool hasCards, double money, double available, Offer expected)
    {
        using var h = Broke(autoRebuy, hasCards, money);
        // "rval" carries the limits but no balance, so the amount to compare must be in place
        // first: 10 is below the new minimum of 40 and 1000 is above it.
        h.S.C.Player.DinheiroDisponivelParaJogar = available;

        h.Apply("rval40.00;400.00");

        Assert.Equal(expected, Shown(h));
        Assert.Equal((40.0, 400.0), (h.Record.MinDinheiro, h.Record.MaxDinheiro));
        Assert.Equal((40.0, 400.0), (h.Game.currentMinMoney, h.Game.currentMaxMoney));
        Assert.Equal("Valor máximo: $400.00", h.Text("returnMaxMoneyText"));
    }

    [Fact]
    public void The_limits_of_a_table_in_the_background_are_recorded_and_offer_nothing()
    {
        using var h = new HandTable(balance: "5000.00");
        // The second table takes the screen, so index 0 now means a background table.
        h.OpenSecondTable();
        h.Record.AutoRebuy = true;
        h.Own.money = 0;

        h.Apply("rval40.00;400.00");

        Assert.Equal(Offer.None, Shown(h));
        Assert.Equal(40.0, h.Record.MinDinheiro);
    }

    [Fact]
    public void The_money_free_to_play_without_a_table_only_updates_the_lobby_and_the_profile()
    {
        using var s = new SignedInClient();

        s.Game.AnalyzeResponse("rsld55.50\u0001", -1);

        Assert.Equal(55.5, s.C.Player.DinheiroDisponivelParaJogar);
        Assert.Equal("$ 55.50", s.W<Fichas.Platform.UI.Label>("mainLobbyMoneyText").Text);
        Assert.False(s.Shown("moreMoneyOnThisTablePanel") || s.Shown("cantContinuePanel"));
    }

    [Fact]
    public void A_stack_run_out_at_the_end_of_a_hand_is_offered_a_re_buy_through_the_balance()
    {
        using var h = new HandTable();
        h.Own.money = 50;
        // "blnc00.00" reads as seat 0 with 0.00 left, which makes the client ask for balance and
        // limits.
        h.Apply("card0AhKd", "blnc00.00");
        Assert.Equal($"gsld{T}gsld{T}", h.S.Read(h.S.Lobby, 2));
        Assert.Equal($"gval{T}", h.S.Read(h.Peer));
        h.S.Lobby.Send($"rsld900.00{T}");
        h.Peer.Send($"rval20.00;200.00{T}");
        // Lets both answers be handled; without it the check for no offer would pass before they
        // arrived.
        h.S.C.Advance(0.3f);
        Assert.Equal(Offer.None, Shown(h)); // still holding cards

        h.Apply("clnt", "deal31");
        // A second zero balance, now without cards, sends the requests again.
        h.Apply("blnc00.00");
        h.S.Read(h.S.Lobby, 2);
        h.S.Lobby.Send($"rsld900.00{T}");
        h.S.C.RunUntil(() => Shown(h) != Offer.None, "the offer");

        Assert.Equal(Offer.MoreMoney, Shown(h));
    }

    private const char T = HandTable.T;
}
