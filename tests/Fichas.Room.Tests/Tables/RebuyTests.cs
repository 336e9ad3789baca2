/*
 * Checks how money reaches a seat after the first buy-in, by comparing the message stream, the
 * bank balance and the stake kept in storage. Each test starts its own room and seats one player
 * against bots. Two of them use PlayUntilBrokeAsync, which stops at a different message depending
 * on auto-rebuy, and they must go on reading from exactly that point. Amounts in the code are
 * cents, so 2_00 is "2.00" on the wire, and expected balances count down from 1000.00.
 */
using Fichas.Room.Storage;
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests.Tables;

/// <summary>Money brought to a seat after the buy-in: auto-rebuy, a re-buy after going broke, a re-buy during a hand.</summary>
public class RebuyTests
{
    /// <summary>
    /// Goes all in whenever it can, so that it soon goes broke against the bots. Returns at the auto-rebuy's
    /// "blnc" after the pots are paid, or at the "clnt" of the hand that left the stack at 0.
    /// </summary>
    private static async Task PlayUntilBrokeAsync(TablePlayer player, int maxHands)
    {
        // The prompt answered last. It is compared by reference because OpenPrompt can stay the
        // same object while further messages are read, and a second answer to it would be an
        // action out of turn; a new prompt with equal limits still counts as new.
        HandStreamChecker.Prompt? answered = null;
        var paid = false;
        var start = player.Checker.HandsCompleted;
        while (player.Checker.HandsCompleted - start < maxHands)
        {
            var m = await player.NextAsync();
            // Turns true at a "swin" and stays so until "clnt". A "blnc" for this seat also
            // follows the player's own bets, so only one that comes after the pots are paid may be
            // taken for the top-up.
            paid = m.StartsWith("swin", StringComparison.Ordinal) || (paid && m != "clnt");
            if (paid && m.StartsWith("blnc" + player.Seat, StringComparison.Ordinal))
                return;
            // Without auto-rebuy no top-up comes, so an empty stack at "clnt" is the end. With
            // money left the loop goes on into the next hand.
            if (m == "clnt" && player.Checker.MyStack == 0)
                return;
            if (player.Checker.OpenPrompt is { } prompt && !ReferenceEquals(prompt, answered))
            {
                answered = prompt;
                await player.Table.SendAsync("actr" + player.Seat + TablePlayer.Money(prompt.Max));
            }
        }
        // maxHands bounds the loop, so a lucky run ends as a failed test and not as an endless
        // one.
        Assert.Fail("The player never went broke.");
    }

    [Fact]
    public async Task A_stack_at_zero_after_a_hand_with_auto_rebuy_is_topped_up_to_the_last_buy_in_before_clnt()
    {
        await using var room = await FastTables.StartAsync();
        using var player = await TablePlayer.NewAsync(room, "compra_sempre", seed: 31);
        await player.RequestTableAsync("1", "1", "3", "2.00");
        await player.JoinAsync(player.TableId);
        await player.SitAsync("2.00", autoRebuy: true);

        await PlayUntilBrokeAsync(player, 60);
        var all = player.Checker.All;
        Assert.Equal("blnc" + player.Seat + "2.00", all[^1]);
        // The order matters: the top-up was the last message read and "clnt" is the next, so the
        // new money arrives while the old hand is still closing.
        Assert.Equal("clnt", await player.NextAsync());
        var toTable = room.Context.Storage.ListTransactions(player.Account.Id).Where(t => t.Kind == TransactionKinds.ToTable).ToList();
        // One transfer is the buy-in and the other the top-up: 1000.00 - 2 x 2.00 = 996.00. The
        // stake holds only the second 2.00, since the first was lost.
        Assert.Equal(2, toTable.Count);
        Assert.All(toTable, t => Assert.Equal(-2_00, t.AmountCents));
        Assert.Equal(996_00, room.Context.Bank.Balance(player.Account.Id));
        Assert.Equal(2_00, room.Context.Storage.GetStake(player.Account.Id, player.TableId)!.AmountCents);
    }

    [Fact]
    public async Task A_broke_player_without_auto_rebuy_is_told_its_zero_stack_and_a_re_buy_deals_it_in_again()
    {
        await using var room = await FastTables.StartAsync();
        using var player = await TablePlayer.NewAsync(room, "quebrado", seed: 32);
        await player.RequestTableAsync("1", "1", "3", "2.00");
        await player.JoinAsync(player.TableId);
        await player.SitAsync("2.00", autoRebuy: false);

        await PlayUntilBrokeAsync(player, 60);
        // No hand without the only player: the room says the stack is empty, so that the client offers a re-buy.
        Assert.Equal("blnc" + player.Seat + "0.00", await player.NextAsync());
        Assert.Null(await player.Table.TryReadAsync(TimeSpan.FromMilliseconds(200)));
        // The stake record still exists, with 0 cents: going broke does not give up the seat.
        Assert.Equal(0, room.Context.Storage.GetStake(player.Account.Id, player.TableId)!.AmountCents);

        // From a player already in the seat, "sitt" is a re-buy, and its amount need not match the
        // first one. 2.00 lost and 3.00 brought leave 995.00 in the balance.
        await player.Table.SendAsync("sitt" + player.Seat + "quebrado;3.00");
        Assert.Equal("busy" + player.Seat + "quebrado;3.00", await player.NextAsync());
        Assert.Equal("blnc" + player.Seat + "3.00", await player.NextAsync());
        Assert.StartsWith("deal", await player.NextAsync());
        Assert.Equal(995_00, room.Context.Bank.Balance(player.Account.Id));
    }

    [Fact]
    public async Task A_re_buy_during_a_hand_is_kept_at_once_and_joins_the_stack_when_the_hand_ends()
    {
        await using var room = await FastTables.StartAsync();
        using var player = await TablePlayer.NewAsync(room, "compra_no_meio", seed: 33);
        await player.RequestTableAsync("1", "1", "2", "5.00");
        await player.JoinAsync(player.TableId);
        await player.SitAsync("5.00", autoRebuy: false);
        // Stopping at an unanswered prompt keeps the hand waiting for this player, so the re-buy
        // below falls in the middle of it.
        while (player.Checker.OpenPrompt is null)
            await player.NextAsync();
        var atDeal = player.Checker.MyStackAtDeal;

        // 5.00 more: the money leaves the balance at once, the stack in play does not change.
        await player.Table.SendAsync("sitt" + player.Seat + "compra_no_meio;5.00");
        // During a hand the stake still counts what the player had at the deal, so blinds and bets
        // already put in do not lower it. With 5.00 at the deal it becomes 10.00. The storage is
        // polled because the test reads no reply to "sitt".
        await FastTables.EventuallyAsync(() => room.Context.Storage.GetStake(player.Account.Id, player.TableId)!.AmountCents == atDeal + 5_00);
        Assert.Equal(990_00, room.Context.Bank.Balance(player.Account.Id));

        player.FoldChance = 0;
        await player.AnswerOpenPromptAsync();
        while (player.Checker.InHand)
        {
            await player.NextAsync();
            await player.AnswerOpenPromptAsync();
        }
        // Taken before the next deal, so it does not yet include the 5.00. If 6.20 were left here,
        // the next hand would have to start with 11.20.
        var afterHand = player.Checker.MyStack;
        await player.NextStartingAsync("sbld");
        Assert.Equal(afterHand + 5_00, player.Checker.MyStackAtDeal);
        // The balance is the same as during the hand: joining the stack does not charge the re-buy
        // a second time.
        Assert.Equal(990_00, room.Context.Bank.Balance(player.Account.Id));
    }
}
