/*
 * Checks the way from asking for a table to leaving it, with a fresh room for each test. On the
 * login connection "qrjg" asks for an offer and "mnck" reserves the buy-in, or "intb" picks a
 * listed table and reserves no money. The table connection then brings "myps" and a snapshot, and
 * sitting down puts the money in play. Tests about a later step run the earlier ones through
 * TablePlayer's helpers. Many checks read messages strictly in sequence, so an extra message from
 * the room would break them.
 */
using System.Net;
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests.Tables;

/// <summary>From the table request to a seat: offers, buy-ins, entering from the list, sitting, re-buys, leaving.</summary>
public class SeatingTests : IAsyncLifetime
{
    private TestRoom _room = null!;

    public async Task InitializeAsync() => _room = await FastTables.StartAsync();

    public async Task DisposeAsync() => await _room.DisposeAsync();

    [Theory]
    [InlineData("9;1;2")]
    [InlineData("1;9;2")]
    [InlineData("1;1;9")]
    [InlineData("x;1;2")]
    [InlineData("1;1")]
    [InlineData("")]
    public async Task A_table_request_the_catalogue_does_not_know_gets_mnnk(string request)
    {
        // The rows put an unknown value in each of the three places, then a word for a number, too
        // few parts and nothing at all. A refusal must not leave a table open either, hence the
        // empty list.
        using var player = await TablePlayer.NewAsync(_room, "pede_errado");
        Assert.Equal("mnnk", await player.Login.RequestAsync("qrjg" + request));
        Assert.Empty(_room.Context.Tables.All());
    }

    [Theory]
    [InlineData("2.00", "mnok")]
    [InlineData("10.00", "mnok")]
    [InlineData("5.5", "mnok")]
    [InlineData("1.99", "mnnk")]
    [InlineData("10.01", "mnnk")]
    [InlineData("0", "mnnk")]
    [InlineData("-5.00", "mnnk")]
    [InlineData("cinco", "mnnk")]
    public async Task A_buy_in_is_accepted_within_the_table_limits_only(string amount, string answer)
    {
        using var player = await TablePlayer.NewAsync(_room, "compra_mesa");
        // The last two values of "setj" are the lowest and highest buy-in. The rows test both
        // limits and the amounts one cent outside them, 1.99 and 10.01.
        Assert.Equal("setj" + "1;6;2.00;10.00", await player.Login.RequestAsync("qrjg1;1;2;" + player.Account.Id));
        Assert.Equal(answer, await player.Login.RequestAsync("mnck" + amount));
        // An accepted amount is held at once, before the player sits: 5.5 is 550 cents, so "gsld"
        // shows 994.50. A refused one holds nothing and leaves 1000.00. The amount is parsed only
        // for "mnok", because "cinco" would throw.
        var reserved = answer == "mnok" ? (long)(decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture) * 100) : 0;
        Assert.Equal("rsld" + TablePlayer.Money(1000_00 - reserved), await player.Login.RequestAsync("gsld"));
    }

    [Fact]
    public async Task A_buy_in_above_the_money_free_to_play_is_refused_and_cnrs_drops_a_reservation()
    {
        using var player = await TablePlayer.NewAsync(_room, "pouco_dinheiro");
        // No offer has been made yet, so there is no table this amount could be for.
        Assert.Equal("mnnk", await player.Login.RequestAsync("mnck5.00"));
        // Takes 994.00 out of the free money and leaves 6.00. The 10.00 asked for next is within
        // the table's limits, so only the lack of free money can be the reason for the refusal.
        await player.Login.SendAsync("gwtd994.00");
        await player.Login.RequestAsync("qrjg1;2;2;" + player.Account.Id);
        Assert.Equal("mnnk", await player.Login.RequestAsync("mnck10.00")); // min 10.00, max 50.00; 6.00 free
        // 6.00 - 1.00 = 5.00 also shows that the refused buy-in held nothing back.
        await player.Login.SendAsync("gwtd1.00");
        Assert.Equal("rsld5.00", await player.Login.RequestAsync("gsld"));

        await player.Login.RequestAsync("qrjg1;1;2;" + player.Account.Id);
        Assert.Equal("mnok", await player.Login.RequestAsync("mnck4.00"));
        Assert.Equal("rsld1.00", await player.Login.RequestAsync("gsld"));
        // Returns the 4.00 to the free money and drops the offer too: the "mnck" accepted a moment
        // ago is refused below until a new "qrjg" is made.
        await player.Login.SendAsync("cnrs");
        Assert.Equal("rsld5.00", await player.Login.RequestAsync("gsld"));
        Assert.Equal("mnnk", await player.Login.RequestAsync("mnck4.00"));
    }

    [Fact]
    public async Task The_offer_goes_to_a_table_with_room_of_any_kind_for_type_minus_one_and_a_full_table_is_not_offered()
    {
        using var ana = await TablePlayer.NewAsync(_room, "ana_oferta");
        using var bia = await TablePlayer.NewAsync(_room, "bia_oferta");
        using var caio = await TablePlayer.NewAsync(_room, "caio_oferta");
        await ana.RequestTableAsync("2", "1", "1", "10.00"); // Omaha heads-up: one bot, one free seat
        // With -1 the kind of game does not matter, so Ana's table would suit Bia. Its one free
        // seat is already held by Ana's reservation, though Ana has not connected to the table.
        await bia.RequestTableAsync("-1", "1", "1", "10.00");
        Assert.NotEqual(ana.TableId, bia.TableId); // the seat is kept for Ana
        await caio.RequestTableAsync("-1", "3", "2", "100.00");
        Assert.NotEqual(bia.TableId, caio.TableId); // other blinds

        // The lobby lists the open tables that still have a seat: Caio's (six seats, four bots) has one left.
        await ana.Login.SendAsync("gtbi");
        await ana.Login.ReadUntilAsync("rtbp");
        // The whole message is compared, so it also proves that the tables of Ana and Bia are not
        // listed. Reserved seats count as taken even though nobody has sat down.
        Assert.Equal("rgtb" + caio.TableId + ";Mesa " + caio.TableId + ";", await ana.Login.ReadAsync());

        using var dani = await TablePlayer.NewAsync(_room, "dani_oferta");
        // Same blinds as Caio's table, so Dani gets its last seat although the buy-in differs.
        // With that seat reserved the list is empty, a bare "rgtb".
        await dani.RequestTableAsync("-1", "3", "2", "40.00");
        Assert.Equal(caio.TableId, dani.TableId);
        await ana.Login.SendAsync("gtbi");
        await ana.Login.ReadUntilAsync("rtbp");
        Assert.Equal("rgtb", await ana.Login.ReadAsync());
    }

    [Fact]
    public async Task Entering_from_the_list_seats_the_player_with_no_money_so_that_a_re_buy_within_the_limits_follows()
    {
        using var ana = await TablePlayer.NewAsync(_room, "ana_lista");
        // Ana only opens the table and never connects to it, so no hand runs and Bia reads just
        // the answers to her own messages.
        await ana.RequestTableAsync("1", "1", "2", "10.00");
        using var bia = await TablePlayer.NewAsync(_room, "bia_lista");
        Assert.Equal("errt", await bia.Login.RequestAsync("intb999"));
        Assert.Equal("errt", await bia.Login.RequestAsync("intbmesa"));
        Assert.Equal("ritb", await bia.Login.RequestAsync("intb" + ana.TableId));

        await bia.JoinAsync(ana.TableId);
        // Entering from the list reserves no buy-in, which "myps" shows as -1 where an amount
        // would stand.
        Assert.Equal("myps" + bia.Seat + ";-1", bia.Snapshot[0]);
        // With nothing reserved, the 10.00 named here is not taken and Bia sits with 0.00. Only
        // the next "sitt", sent from the seat she now holds, brings money as a re-buy.
        await bia.Table.SendAsync("sitt" + bia.Seat + "bia_lista;10.00");
        Assert.Equal("busy" + bia.Seat + "bia_lista;0.00", await bia.NextAsync());
        Assert.Equal("blnc" + bia.Seat + "0.00", await bia.NextAsync());
        Assert.Equal("rval2.00;10.00", await bia.Table.RequestAsync("gval"));

        // A re-buy is brought within the limits, and never above the money free to play.
        await bia.Table.SendAsync("sitt" + bia.Seat + "bia_lista;25.00");
        Assert.Equal("busy" + bia.Seat + "bia_lista;10.00", await bia.NextAsync());
        Assert.Equal("blnc" + bia.Seat + "10.00", await bia.NextAsync());
        // The 25.00 was cut to the table maximum and only the cut amount is charged: 1000.00 -
        // 10.00 = 990.00, with the same 10.00 recorded as the stake.
        Assert.Equal(990_00, _room.Context.Bank.Balance(bia.Account.Id));
        Assert.Equal(10_00, _room.Context.Storage.GetStake(bia.Account.Id, ana.TableId)!.AmountCents);
        Assert.Equal("tbpl1;" + ana.TableId + ";", await bia.Login.RequestAsync("grtn" + bia.Account.Id));
    }

    [Fact]
    public async Task A_table_connection_is_refused_for_an_account_not_signed_in_from_that_address_or_for_a_bare_id()
    {
        using var ana = await TablePlayer.NewAsync(_room, "ana_prova");
        await ana.RequestTableAsync("1", "1", "2", "10.00");
        // Another loopback address, so the connection itself succeeds. It is refused although Ana
        // is signed in, because she signed in from a different address.
        using var elsewhere = await _room.ConnectAsync(IPAddress.Parse("127.0.0.2"));
        await elsewhere.SendAsync("tble" + ana.TableId + ";" + ana.Account.Id);
        Assert.True(await elsewhere.WaitClosedAsync());

        var nobody = _room.Context.Storage.FindByLogin(TestRoom.DemoLogin)!.Value.Account.Id; // exists, not signed in
        using var bare = await _room.ConnectAsync();
        await bare.SendAsync("tble" + ana.TableId + ";" + nobody);
        Assert.True(await bare.WaitClosedAsync());
        // A closed connection alone would not show that the seat was not given first, so the table
        // is asked as well.
        Assert.False(_room.Context.Tables.Find(ana.TableId)!.IsSeated(nobody));

        // The real player still gets in.
        await ana.JoinAsync(ana.TableId);
        // The snapshot begins with "myps", which puts the table line second.
        Assert.StartsWith("rtbl", ana.Snapshot[1]);
    }

    [Fact]
    public async Task A_player_who_sits_while_a_hand_runs_sees_it_and_is_dealt_in_from_the_next_hand()
    {
        using var ana = await TablePlayer.NewAsync(_room, "ana_antes", seed: 1);
        using var bia = await TablePlayer.NewAsync(_room, "bia_depois", seed: 2);
        await ana.RequestTableAsync("1", "1", "2", "10.00");
        await ana.JoinAsync(ana.TableId);
        await ana.SitAsync("10.00");
        // Ana leaves this prompt unanswered, so the hand waits for her while Bia connects and the
        // snapshot can be compared with a known state.
        while (ana.Checker.OpenPrompt is null)
            await ana.NextAsync();

        await bia.RequestTableAsync("1", "1", "2", "9.00");
        await bia.JoinAsync(bia.TableId);
        // The snapshot shows the hand as it is: Ana's cards face down, whose turn it is.
        Assert.Contains("busy" + ana.Seat + "ana_antes;" + TablePlayer.Money(ana.Checker.MyStack), bia.Snapshot);
        Assert.Contains("deal", bia.Snapshot.Select(m => m[..4]));
        // The whole message is matched: nothing after the seat number means that the card's face
        // is not given away.
        Assert.Contains("card" + ana.Seat, bia.Snapshot);
        Assert.Contains(bia.Snapshot, m => m.StartsWith("acto" + ana.Seat + ";", StringComparison.Ordinal));
        Assert.Contains(bia.Snapshot, m => m.StartsWith("pots", StringComparison.Ordinal));
        // Bia has a reserved seat but no part in this hand, so no card may be shown for her.
        Assert.DoesNotContain(bia.Snapshot, m => m.StartsWith("card" + bia.Seat, StringComparison.Ordinal));

        await bia.SitAsync("9.00");
        Assert.Equal("busy" + bia.Seat + "bia_depois;9.00", await bia.NextAsync());
        Assert.Equal("blnc" + bia.Seat + "9.00", await bia.NextAsync());
        // "justsitted" is the reason given for sitting out: the running hand goes on without her.
        Assert.Equal("actpsittout;clns;justsitted", await bia.NextAsync());
        await FastTables.PlayTogetherAsync(2, ana, bia);
        // Ana's record also holds the hand that began without Bia, so one hand with Bia's seat
        // among those dealt is enough.
        Assert.Contains(ana.Checker.DealtByHand.Values, dealt => dealt.Contains(bia.Seat));
    }

    [Fact]
    public async Task Exit_gives_the_stack_back_answers_exit_and_tells_the_others_extp()
    {
        using var ana = await TablePlayer.NewAsync(_room, "ana_sai");
        using var bia = await TablePlayer.NewAsync(_room, "bia_fica");
        await ana.RequestTableAsync("1", "1", "2", "7.25");
        await bia.RequestTableAsync("1", "1", "2", "10.00");
        await ana.JoinAsync(ana.TableId);
        await bia.JoinAsync(bia.TableId);
        // Both set to sit out before the first hand, so that no hand runs.
        await ana.Table.SendAsync("sonh1");
        await bia.Table.SendAsync("sonh1");
        await ana.SitAsync("7.25");
        await bia.SitAsync("10.00");
        // Waiting for this message makes sure the room has seated Ana and put her out of play
        // before she leaves.
        Assert.Equal("actpsittout;clns;x", await ana.NextStartingAsync("actp"));

        await ana.Table.SendAsync("exit");
        Assert.Equal("exit", await ana.NextStartingAsync("exit"));
        Assert.Equal("extp" + ana.Seat, await bia.NextStartingAsync("extp"));
        // Ana ends her sending side first, and the wait then checks that the connection is closed
        // from the room's end too.
        ana.Table.CloseSendingSide();
        Assert.True(await ana.Table.WaitClosedAsync());
        // No hand was played, so the whole 7.25 returns: 992.75 + 7.25 = 1000.00. The two "grtn"
        // answers show that only Ana's seat was given up.
        Assert.Equal(1000_00, _room.Context.Bank.Balance(ana.Account.Id));
        Assert.Equal("tbpl0;", await ana.Login.RequestAsync("grtn" + ana.Account.Id));
        Assert.Equal("tbpl1;" + bia.TableId + ";", await bia.Login.RequestAsync("grtn" + bia.Account.Id));
    }

    [Theory]
    [InlineData("sonh1", "rsnh1")]
    [InlineData("sonh0", "rsnh0")]
    [InlineData("sonhx", "rsnh0")]
    [InlineData("sonb1", "rsnb1")]
    [InlineData("sonb0", "rsnb0")]
    [InlineData("acwb1", "rwfb1")]
    [InlineData("acwj1", "rwfb1")]
    [InlineData("acwj0", "rwfb0")]
    [InlineData("srba1", "rrba1")]
    [InlineData("srba", "rrba0")]
    public async Task A_seat_option_is_echoed_with_its_new_state(string option, string echo)
    {
        using var ana = await TablePlayer.NewAsync(_room, "ana_opcoes");
        await ana.RequestTableAsync("1", "1", "2", "10.00");
        await ana.JoinAsync(ana.TableId);
        // Ana has joined but not sat down, so options can be set before sitting. In these rows
        // only a "1" switches one on: "sonhx" and a bare "srba" come back as 0. "acwb" and "acwj"
        // share the echo "rwfb".
        Assert.Equal(echo, await ana.Table.RequestAsync(option));
    }

    [Fact]
    public async Task A_wrong_action_asks_for_the_turn_again_and_an_action_out_of_turn_changes_nothing()
    {
        using var ana = await TablePlayer.NewAsync(_room, "ana_erra", seed: 4);
        await ana.RequestTableAsync("1", "1", "2", "10.00");
        await ana.JoinAsync(ana.TableId);
        await ana.SitAsync("10.00");
        // Looks for a turn with a bet to call, where checking is a wrong action. Turns that allow
        // a check are answered on the way so that play reaches one.
        while (ana.Checker.OpenPrompt is not { Word: "call" })
        {
            await ana.NextAsync();
            if (ana.Checker.OpenPrompt is { Word: "chck" })
                await ana.AnswerOpenPromptAsync();
        }
        var prompt = ana.Checker.OpenPrompt;
        // The refused check does not use up the turn: the room repeats "clbl" and "actp" with the
        // same limits. The malformed raise below is treated the same way.
        await ana.Table.SendAsync("actk" + ana.Seat);
        Assert.Equal("clbl", await ana.NextAsync());
        var again = await ana.NextAsync();
        Assert.StartsWith("actpcall;" + TablePlayer.Money(prompt.Min) + ";" + TablePlayer.Money(prompt.Max) + ";", again);
        await ana.Table.SendAsync("actrjunk");
        Assert.Equal("clbl", await ana.NextAsync());
        Assert.StartsWith("actpcall;", await ana.NextAsync());

        // A raise above the stack is all in; the prompt is answered once, and a second action is not taken.
        await ana.Table.SendAsync("actr" + ana.Seat + "99999.00", "actc" + ana.Seat);
        Assert.Equal("recr" + ana.Seat, await ana.NextStartingAsync("rec"));
        // 99999.00 is brought down to prompt.Max. That is the whole stack, so the "blnc" that
        // follows is 0.00.
        Assert.Equal("bets" + ana.Seat + TablePlayer.Money(prompt.Max), await ana.NextAsync());
        Assert.Equal("blnc" + ana.Seat + "0.00", await ana.NextAsync());
        // The test looks for the ignored "actc" in the room's log and not in the stream. It polls
        // because the entry may be written after the messages read above.
        await FastTables.EventuallyAsync(() => _room.Log.Any(l => l.Contains("\"actc\" fora da vez ignorada", StringComparison.Ordinal)));
    }
}
