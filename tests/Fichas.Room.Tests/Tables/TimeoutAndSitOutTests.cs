/*
 * Runs a test room with fast tables and checks, message by message, how a seat leaves the game and
 * how it returns. A seat leaves by letting a turn run out, or by sending "sonh1" or "sonb1";
 * sending "actb" brings it back. The tests advance the game by reading: NextAsync takes the next
 * message and AnswerOpenPromptAsync replies to a waiting prompt, so a player whose loop skips the
 * second call stays silent. Assertions on exact messages therefore depend on the order of the
 * reads before them.
 */
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests.Tables;

/// <summary>Turns that run out, sitting out by option, and coming back.</summary>
public class TimeoutAndSitOutTests
{
    /// <summary>
    /// Seats two players, with auto rebuy off, in a room whose turn length the caller picks.
    /// Nothing is disposed here on success: the caller owns the room and both players and has to
    /// release them.
    /// </summary>
    private static async Task<(TestRoom Room, TablePlayer Silent, TablePlayer Other)> TwoAtATableAsync(double turnSeconds)
    {
        var room = await FastTables.StartAsync(o =>
        {
            // These run after the defaults in FastTables.StartAsync and replace them: the 5 second
            // turn becomes turnSeconds and the 0.02 second hand pause becomes 0.3.
            o.TurnSeconds = turnSeconds;
            o.HandPauseSeconds = 0.3;
        });
        var silent = await TablePlayer.NewAsync(room, "calado_um", seed: 8);
        var other = await TablePlayer.NewAsync(room, "falante_dois", seed: 9);
        await silent.RequestTableAsync("1", "1", "2", "10.00");
        await other.RequestTableAsync("1", "1", "2", "10.00");
        await silent.JoinAsync(silent.TableId);
        await other.JoinAsync(other.TableId);
        await silent.SitAsync("10.00", autoRebuy: false);
        await other.SitAsync("10.00", autoRebuy: false);
        return (room, silent, other);
    }

    [Fact]
    public async Task A_silent_player_is_folded_or_checked_when_the_turn_runs_out_and_sat_out_until_back()
    {
        var (room, silent, other) = await TwoAtATableAsync(turnSeconds: 1);
        await using var _ = room;
        using (silent)
        using (other)
        {
            // The other player has to keep answering in parallel, or the hand would stall on that
            // seat's own turns. The loop ends once this player has read "acso" with the silent
            // seat's number.
            var playing = Task.Run(async () =>
            {
                while (!other.Checker.All.Contains("acso" + silent.Seat))
                {
                    await other.NextAsync();
                    await other.AnswerOpenPromptAsync();
                }
            });

            // The silent player's first prompt goes unanswered.
            while (silent.Checker.OpenPrompt is null)
                await silent.NextAsync();
            // The prompt word is kept before reading on, because it decides the outcome. With seat
            // 3, a "chck" prompt must give "actk", the sit-out notice, then "reck3"; another word
            // gives "actf", the notice, then "recf3". The 5 second wait leaves room for the 1
            // second turn.
            var word = silent.Checker.OpenPrompt.Word;
            var notice = await silent.NextAsync(TimeSpan.FromSeconds(5));
            Assert.Equal(word == "chck" ? "actk" : "actf", notice);
            Assert.Equal("actpsittout;tout;x", await silent.NextAsync());
            Assert.Equal((word == "chck" ? "reck" : "recf") + silent.Seat, await silent.NextAsync());
            Assert.True(silent.Checker.SittingOut);
            // The background loop must finish before PlayTogetherAsync starts, since both read
            // from the same player; awaiting it also surfaces a failure inside it.
            await playing;

            // Sitting out: the next hand deals the seat nothing, and the other player's game goes on.
            var timedOutIn = silent.Checker.CurrentHandId;
            await FastTables.PlayTogetherAsync(2, other, silent);
            // Hand ids grow, so the smallest id above the timed-out hand is the first one dealt
            // after it. Min throws if no such hand was seen.
            var next = silent.Checker.DealtByHand.Keys.Where(h => h > timedOutIn).Min();
            Assert.DoesNotContain(silent.Seat, silent.Checker.DealtByHand[next]);
            Assert.Contains(other.Seat, silent.Checker.DealtByHand[next]);
            Assert.Null(silent.Checker.OpenPrompt);

            // "actb": dealt in again from the next hand.
            await silent.Table.SendAsync("actb");
            // A hand may already be running without this seat when "actb" goes out, so only hands
            // with a higher id count as proof of the return.
            var backAt = silent.Checker.CurrentHandId;
            silent.FoldChance = 0;
            await FastTables.PlayTogetherAsync(2, other, silent);
            Assert.Contains(silent.Checker.DealtByHand, h => h.Key > backAt && h.Value.Contains(silent.Seat));
            Assert.False(silent.Checker.SittingOut);
        }
    }

    [Fact]
    public async Task Sit_out_next_hand_takes_effect_at_the_next_deal_with_its_notice_and_actb_brings_the_player_back()
    {
        await using var room = await FastTables.StartAsync();
        using var player = await TablePlayer.NewAsync(room, "sai_depois", seed: 2);
        await player.RequestTableAsync("1", "1", "1", "10.00");
        await player.JoinAsync(player.TableId);
        await player.SitAsync("10.00");
        while (player.Checker.OpenPrompt is null)
            await player.NextAsync();
        // Sent while a prompt is open, so a hand is in progress; PlayHandsAsync then plays that
        // hand to its end before the option may act.
        await player.Table.SendAsync("sonh1");
        await player.PlayHandsAsync(1);
        Assert.Contains("rsnh1", player.Checker.Echoes);

        // Before the next deal: the notice that the option was used; then no hand (the bot does not play alone).
        Assert.Equal("actpsittout;clns;x", await player.NextAsync());
        // Silence for 300 ms is fifteen times the 0.02 second hand pause, long enough for another
        // deal to have shown up.
        Assert.Null(await player.Table.TryReadAsync(TimeSpan.FromMilliseconds(300)));
        Assert.True(player.Checker.SittingOut);

        await player.Table.SendAsync("actb");
        Assert.StartsWith("deal", await player.NextAsync());
        await player.PlayHandsAsync(1);
        Assert.Contains(player.Seat, player.Checker.DealtByHand[player.Checker.CurrentHandId]);
    }

    [Fact]
    public async Task Sit_out_at_the_next_big_blind_waits_until_the_big_blind_would_be_posted()
    {
        await using var room = await FastTables.StartAsync();
        using var player = await TablePlayer.NewAsync(room, "sai_no_blind", seed: 4);
        await player.RequestTableAsync("1", "1", "3", "10.00");
        await player.JoinAsync(player.TableId);
        await player.SitAsync("10.00");
        while (player.Checker.OpenPrompt is null)
            await player.NextAsync();
        await player.Table.SendAsync("sonb1");

        // Hands go on while the big blind has not come round; the first one that would make the player
        // post it is dealt without the seat.
        string? notice = null;
        while (notice is null)
        {
            var m = await player.NextAsync();
            await player.AnswerOpenPromptAsync();
            // The character after the four-letter word is the seat digit, so "bbld3" names seat 3.
            // A blind posted before the first prompt was read ahead of this loop and is not
            // checked here.
            if (m.StartsWith("bbld", StringComparison.Ordinal))
                Assert.NotEqual(player.Seat, m[4] - '0');
            if (m == "actpsittout;clns;x")
                notice = m;
        }
        Assert.Contains("rsnb1", player.Checker.Echoes);
        Assert.Null(await player.Table.TryReadAsync(TimeSpan.FromMilliseconds(300)));
    }
}
