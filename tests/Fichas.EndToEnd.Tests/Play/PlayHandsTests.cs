/*
 * Plays poker hands through the client's buttons against the room's bots until enough has been
 * covered. The single test sits down, then loops: it runs a frame, notes a new hand id and the
 * current stack, and when the action bar is shown it chooses an action, taps it and counts it. The
 * loop ends once five hands were seen and there was at least one fold, one raise and one call or
 * check; it fails after a minute.
 */
using Fichas.Client.App;
using Fichas.Client.Play;
using Fichas.EndToEnd.Tests.Lobby;
using Fichas.Platform.UI;

namespace Fichas.EndToEnd.Tests.Play;

/// <summary>The client headless against the real room: seated at a table of bots, it plays hands by pressing
/// its own action buttons whenever the room gives it the turn.</summary>
[Collection(HeadlessClientCollection.Name)]
public sealed class PlayHandsTests : IDisposable
{
    private readonly RoomAndClient rc = new();

    public void Dispose() => rc.Dispose();

    /// <summary>
    /// Waits until the player's seat holds money, so the buy-in read by the test is the real
    /// starting stack and not zero.
    /// </summary>
    private Table SitAtSixSeats()
    {
        rc.SignIn();
        rc.Choose("typeOptions", "Texas Hold'em");
        rc.Choose("blindsOptions", "$1 / $2");
        rc.Choose("playersOptions", "6 jogadores");
        rc.Tap("QueroJogo");
        rc.RunUntil(() => rc.Shown("tableMaxMoneyPanel"), "the buy-in panel");
        rc.Tap("confirmMaxMoneyButton");
        rc.RunUntil(() => rc.Game.myTables.Count == 1, "the table");
        var table = rc.Game.myTables[0];
        rc.RunUntil(() => table.MyPos != -1 && table.Players[table.MyPos] is { money: > 0 }, "the seat with the buy-in");
        return table;
    }

    [Fact]
    public void Hands_against_bots_played_with_the_client_s_buttons_end_and_move_the_money()
    {
        var table = SitAtSixSeats();
        var own = () => table.Players[table.MyPos]!;
        double buyIn = own().money;
        var pressed = new Dictionary<string, int> { ["check"] = 0, ["call"] = 0, ["fold"] = 0, ["raise"] = 0 };
        // Holds distinct stack values and starts with the buy-in, so a second entry proves the
        // money moved.
        var stacks = new HashSet<double> { buyIn };
        int firstHand = -1, handsSeen = 0, lastHand = -1, turns = 0;

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (handsSeen < 5 || pressed["fold"] == 0 || pressed["raise"] == 0 || pressed["call"] + pressed["check"] == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, $"still playing after a minute: {handsSeen} hands, {string.Join(", ", pressed)}");
            rc.Frame();
            Thread.Sleep(3);
            // An id of -1 means no hand. A hand counts when its id first appears, not when it
            // ends.
            if (table.HandId != lastHand && table.HandId != -1)
            {
                lastHand = table.HandId;
                if (firstHand == -1) firstHand = lastHand;
                handsSeen++;
            }
            if (table.Players[table.MyPos] is { } me) stacks.Add(me.money);
            if (!rc.Shown("actionBar")) continue;

            // the prompt drew the bar: its captions follow the decision asked for
            Assert.Same(table, rc.Game.TableOnScreen);
            Assert.Equal(table.MyPos, table.PlayerTurn);
            Assert.True(rc.Game.timeManager!.BarShown);
            var caption = rc.W<Label>("callButtonText").Text;
            if (table.MyAction == "chck") Assert.Equal("CHECK", caption);
            else Assert.StartsWith("CALL $", caption);

            // a turn in three: raise when a raise is offered, fold when there is something to call, else check/call
            string action = (turns++ % 3) switch
            {
                0 when rc.W<Button>("betHalf").Interactable => "raise",
                1 when table.MyAction == "call" => "fold",
                _ => rc.Shown("callButtonGO") ? (table.MyAction == "call" ? "call" : "check") : "fold",
            };
            // A turn whose guard fails falls to the last arm: turn 1 (1 % 3 = 1) folds when facing
            // a call, but with nothing to call it checks. All four names are keys of pressed, so
            // the count below finds its entry.
            switch (action)
            {
                case "raise":
                    rc.Tap("plusButButton");
                    Assert.StartsWith("RAISE $", rc.W<Label>("raiseButtonText").Text);
                    rc.Tap("raiseButton");
                    break;
                case "fold":
                    rc.Tap("foldButton");
                    if (rc.Shown("ConfirmFoldPanel")) rc.Tap("confirmFoldButton");
                    break;
                default:
                    rc.Tap("callButtonGO");
                    break;
            }
            pressed[action]++;
            // The bar must go within the tap's own frame; if it stayed, the next pass would answer
            // and count the same turn again.
            Assert.False(rc.Shown("actionBar"));
            Assert.NotEqual(table.MyPos, table.PlayerTurn);
        }

        // the hands ended one after the other, and the stack moved with them
        Assert.True(stacks.Count > 1, "the stack never moved: " + string.Join(", ", stacks));
        Assert.NotEqual(firstHand, table.HandId);
    }
}
