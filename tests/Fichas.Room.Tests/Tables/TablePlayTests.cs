using Fichas.Room.Storage;
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests.Tables;

internal static class FastTables
{
    /// <summary>A room whose tables run fast: short bot think time and pause, a turn long enough for a test client.</summary>
    public static Task<TestRoom> StartAsync(Action<RoomOptions>? more = null) => TestRoom.StartAsync(o =>
    {
        o.TurnSeconds = 5;
        o.BotDelaySeconds = 0.002;
        o.HandPauseSeconds = 0.02;
        o.Seed = 20250314;
        more?.Invoke(o);
    });

    /// <summary>Waits (a few seconds at most) until <paramref name="condition"/> holds; fails otherwise.</summary>
    public static async Task EventuallyAsync(Func<bool> condition, string? what = null)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail("Condition not met in time" + (what is null ? "" : ": " + what));
            await Task.Delay(10);
        }
    }

    /// <summary>Every player reads and answers until each has seen <paramref name="hands"/> more hands end.</summary>
    public static async Task PlayTogetherAsync(int hands, params TablePlayer[] players)
    {
        var targets = players.Select(p => p.Checker.HandsCompleted + hands).ToArray();
        bool AllDone() => players.Select((p, i) => p.Checker.HandsCompleted >= targets[i]).All(d => d);
        await Task.WhenAll(players.Select(async p =>
        {
            while (!AllDone())
            {
                await p.NextAsync();
                await p.AnswerOpenPromptAsync();
            }
        }));
    }
}

/// <summary>Whole hands against bots over raw TCP, every message checked against the room's order.</summary>
public class TablePlayTests
{
    [Theory]
    [InlineData("1", "2", 6, 2, "Texas Hold'em")]
    [InlineData("2", "1", 2, 4, "Omaha")]
    [InlineData("2", "3", 9, 4, "Omaha")]
    public async Task Twenty_hands_against_bots_come_in_the_order_and_format_the_client_reads(
        string type, string players, int seats, int holeCards, string kindName)
    {
        await using var room = await FastTables.StartAsync();
        using var player = await TablePlayer.NewAsync(room, "jogador_um", seed: 3);

        var setj = await player.RequestTableAsync(type, "1", players, "10.00");
        Assert.Equal("setj" + player.TableId + ";" + seats + ";2.00;10.00", setj);
        await player.JoinAsync(player.TableId);
        Assert.Equal("myps" + player.Seat + ";-1", player.Snapshot[0]);
        Assert.Equal("rtbl" + holeCards + ";Mesa " + player.TableId + ";" + kindName + ";$0.05 / $0.10;" + seats + ";0.10",
            player.Snapshot[1]);
        // The table was opened with bots, leaving seats free; nothing runs before a player sits.
        var bots = player.Snapshot.Skip(2).ToList();
        Assert.All(bots, m => Assert.Matches(@"^busy\d[A-Za-z0-9_]{6,20};\d+\.\d\d$", m));
        Assert.InRange(bots.Count, 1, seats - 1);
        Assert.DoesNotContain(bots, m => m[4] - '0' == player.Seat);

        await player.SitAsync("10.00");
        await player.PlayHandsAsync(20);

        var checker = player.Checker;
        Assert.True(checker.HandsCompleted >= 20);
        Assert.True(checker.MyCardsByHand.Count >= 15, "the player was dealt in most hands");
        Assert.All(checker.MyCardsByHand.Values, cards => Assert.Equal(holeCards * 2, cards.Length));
        Assert.Contains(checker.ShownByHand.Values, shown => shown.Count >= 2);

        // Every hand is stored with its story; the stake in the database is the stack the stream told.
        var last = room.Context.Storage.GetHand(checker.CurrentHandId);
        Assert.NotNull(last);
        Assert.StartsWith("Mao " + checker.CurrentHandId, last.Story);
        Assert.Equal(checker.MyStack, room.Context.Storage.GetStake(player.Account.Id, player.TableId)!.AmountCents);

        // Standing up gives the whole stack back to the balance, to the cent.
        await player.Table.SendAsync("exit");
        while (await player.NextAsync() != "exit")
            await player.AnswerOpenPromptAsync();
        var ledger = room.Context.Storage.ListTransactions(player.Account.Id);
        var toTable = ledger.Where(t => t.Kind == TransactionKinds.ToTable).Sum(t => t.AmountCents);
        Assert.Equal(TransactionKinds.FromTable, ledger[0].Kind);
        Assert.Equal(checker.MyStack, ledger[0].AmountCents);
        Assert.Equal(1000_00 + toTable + checker.MyStack, room.Context.Bank.Balance(player.Account.Id));
        // Standing up in the middle of a hand leaves the blind in the pot: the stake keeps it until the
        // bots finish that hand, then it is gone.
        await FastTables.EventuallyAsync(() => room.Context.Storage.GetStake(player.Account.Id, player.TableId) is null);
        Assert.Equal(1000_00 + toTable + checker.MyStack, room.Context.Bank.Balance(player.Account.Id));
    }

    [Fact]
    public async Task A_second_player_at_the_table_sees_only_face_down_cards_until_the_showdown()
    {
        await using var room = await FastTables.StartAsync(o => o.HandPauseSeconds = 0.3);
        using var ana = await TablePlayer.NewAsync(room, "ana_mesa", seed: 5);
        using var bia = await TablePlayer.NewAsync(room, "bia_mesa", seed: 6);
        await ana.RequestTableAsync("1", "1", "2", "10.00");
        await bia.RequestTableAsync("1", "1", "2", "10.00");
        Assert.Equal(ana.TableId, bia.TableId);
        await ana.JoinAsync(ana.TableId);
        await bia.JoinAsync(bia.TableId);
        await ana.SitAsync("10.00");
        await bia.SitAsync("10.00");

        await FastTables.PlayTogetherAsync(10, ana, bia);

        Assert.Contains("busy" + bia.Seat + "bia_mesa;10.00", ana.Checker.All);
        var together = ana.Checker.MyCardsByHand.Keys.Intersect(bia.Checker.MyCardsByHand.Keys).ToList();
        Assert.True(together.Count >= 8);
        foreach (var hand in together)
        {
            // Each saw the other's seat dealt face down ("card" seat alone; the checker fails on anything else) ...
            Assert.Contains(bia.Seat, ana.Checker.DealtByHand[hand]);
            Assert.Contains(ana.Seat, bia.Checker.DealtByHand[hand]);
            // ... and, when shown, the very cards the other was dealt; both saw the same showdown.
            if (ana.Checker.ShownByHand[hand].TryGetValue(bia.Seat, out var shown))
                Assert.Equal(bia.Checker.MyCardsByHand[hand], shown);
            Assert.Equal(ana.Checker.ShownByHand[hand], bia.Checker.ShownByHand[hand]);
            Assert.Equal(ana.Checker.WonByHand[hand], bia.Checker.WonByHand[hand]);
        }
        Assert.Contains(together, hand => ana.Checker.ShownByHand[hand].ContainsKey(bia.Seat));
    }
}
