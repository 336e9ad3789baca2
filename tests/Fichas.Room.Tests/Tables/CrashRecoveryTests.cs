using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests.Tables;

/// <summary>A room that dies (or stops) in the middle of a hand gives every cent back at its next start.</summary>
public class CrashRecoveryTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Money_of_an_unfinished_hand_and_every_stack_are_back_in_the_balances_at_the_next_start(bool crash)
    {
        var room = await FastTables.StartAsync(o => o.HandPauseSeconds = 0.3);
        try
        {
            using var ana = await TablePlayer.NewAsync(room, "ana_queda", seed: 11);
            using var bia = await TablePlayer.NewAsync(room, "bia_queda", seed: 12);
            using var caio = await TablePlayer.NewAsync(room, "caio_queda", seed: 13);
            await ana.RequestTableAsync("1", "1", "3", "10.00");
            await bia.RequestTableAsync("1", "1", "3", "8.00");
            await caio.RequestTableAsync("1", "1", "3", "6.50");
            Assert.Equal(ana.TableId, bia.TableId);
            Assert.Equal(ana.TableId, caio.TableId);
            foreach (var p in new[] { ana, bia, caio })
                await p.JoinAsync(p.TableId);
            await ana.SitAsync("10.00", autoRebuy: false);
            await bia.SitAsync("8.00", autoRebuy: false);
            await caio.SitAsync("6.50", autoRebuy: false);
            await FastTables.PlayTogetherAsync(3, ana, bia, caio);

            // A new hand: play until it is Ana's turn, and let her think. Caio stays in the hand until then.
            caio.FoldChance = 0;
            var playing = new[] { bia, caio }.Select(p => Task.Run(async () =>
            {
                while (ana.Checker.OpenPrompt is null || !ana.Checker.InHand)
                {
                    var m = await p.Table.TryReadAsync(TimeSpan.FromMilliseconds(50));
                    if (m is null)
                        continue;
                    p.Checker.Feed(m);
                    await p.AnswerOpenPromptAsync();
                }
            })).ToArray();
            while (ana.Checker.OpenPrompt is null)
                await ana.NextAsync();
            await Task.WhenAll(playing);
            var hand = ana.Checker.CurrentHandId;

            // Caio stands up in the middle of the hand: what he has in front of him goes back now, what he
            // put in the pot stays with the hand.
            await caio.Table.SendAsync("exit");
            while (await caio.NextAsync() != "exit")
            {
            }
            var caioInHand = caio.Checker.DealtByHand[hand].Contains(caio.Seat);
            var stakeLeft = room.Context.Storage.GetStake(caio.Account.Id, caio.TableId)?.AmountCents ?? 0;
            Assert.Equal(caioInHand ? caio.Checker.MyStackAtDeal - caio.Checker.MyStack : 0, stakeLeft);
            // Ana, still thinking, sees the fold and her turn announced again (clbl, actp), in the room's order.
            var after = await ana.Table.DrainAsync(TimeSpan.FromMilliseconds(200));
            after.ForEach(ana.Checker.Feed);
            Assert.DoesNotContain("clnt", after);
            Assert.Contains("recf" + caio.Seat, after);
            Assert.Equal(["clbl", "actp"], after.SkipWhile(m => m != "recf" + caio.Seat).Skip(4).Take(2).Select(m => m[..4]));

            // Dead: nothing paid out, connections cut, the database closed as it was. Or a clean stop.
            if (crash)
                await room.Server.KillAsync();
            await room.RestartAsync();

            var bank = room.Context.Bank;
            Assert.Empty(room.Context.Storage.ListStakes());
            Assert.Null(room.Context.Storage.GetHand(hand));
            Assert.Equal(1000_00 - 10_00 + ana.Checker.MyStackAtDeal, bank.Balance(ana.Account.Id));
            Assert.Equal(1000_00 - 8_00 + bia.Checker.MyStackAtDeal, bank.Balance(bia.Account.Id));
            Assert.Equal(1000_00 - 6_50 + caio.Checker.MyStackAtDeal, bank.Balance(caio.Account.Id));
            // The finished hands before it are kept.
            Assert.NotNull(room.Context.Storage.GetHand(hand - 1));
        }
        finally
        {
            await room.DisposeAsync();
        }
    }
}
