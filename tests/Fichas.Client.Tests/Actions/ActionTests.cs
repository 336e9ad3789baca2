/*
 * Plays the player's own turn on a seated table and checks three things after a tap: the text
 * sent, the table record and what is on screen. Prompted brings a HandTable to the point where the
 * player must act by applying server messages in order; the tests then tap controls by name.
 * Commands carry the seat right after the four-letter code, then the amount for a raise, so
 * "actr012.50" is a raise to 12.50 from seat 0.
 */
using Fichas.Client.App;
using Fichas.Client.Tests.Hand;
using Fichas.Client.Tests.Support;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Actions;

/// <summary>
/// The player's turn at a seated table of the real main scene: the prompt, the action bar, the four commands
/// with their exact bytes on the table's connection, the fold confirmation, and the fold or check the server
/// makes for the player. The player sits at seat 0; two bots at seats 3 and 5.
/// </summary>
[Collection(ClientStatics.Name)]
public class ActionTests
{
    private const char T = HandTable.T;

    /// <summary>A hand running with the player to act: the bets of the round, "clbl", then the prompt.</summary>
    private static HandTable Prompted(string word = "call", string min = "4.00", string max = "100.00", string pot = "3.00", string cultureName = "", string bets = "bets30.00")
    {
        // In the blind and bet messages the digit after the code is the seat and the rest the
        // amount: "bbld32.00" is seat 3 with 2.00, and the default "bets30.00" is seat 3 with
        // 0.00, not thirty. The clear "clbl" must come before the prompt, because a prompt's
        // limits are taken up after a clear and otherwise the earlier ones stay.
        var h = new HandTable(cultureName: cultureName);
        h.Apply("deal377", "sbld51.00", "bbld32.00", bets, "clbl", $"actp{word};{min};{max};{pot};30.00");
        return h;
    }

    [Theory]
    [InlineData("callButtonGO", "call", "actc0")]
    [InlineData("callButtonGO", "chck", "actk0")]
    [InlineData("foldButton", "call", "actf0")]
    public void Each_control_sends_its_command_with_the_seat(string control, string word, string sent)
    {
        using var h = Prompted(word);
        Assert.True(h.Shown("actionBar"));

        h.S.C.Tap(control);

        Assert.Equal(sent + T, h.Sent(h.Peer));
        Assert.False(h.Shown("actionBar"));
        Assert.False(h.Shown("ConfirmFoldPanel"));
        // A turn of -1 with an empty word is the state of a record that is not waiting for the
        // player, the same one it has before a prompt.
        Assert.Equal((-1, ""), (h.Record.PlayerTurn, h.Record.MyAction));
        Assert.Equal(0f, h.Own.spentTime);
        Assert.False(h.Game.timeManager!.BarShown);
    }

    [Fact]
    public void A_raise_sends_the_amount_the_label_shows_with_a_point_and_two_decimals()
    {
        // The label follows the culture and shows a comma, while the command must keep the point
        // whatever the culture, or the amount would change form on the wire.
        using var h = Prompted(cultureName: "pt-BR");
        h.S.UI.SetBet(12.5f);
        Assert.Equal("$ 12,50", h.Text("raiseValueText"));

        h.S.C.Tap("raiseButton");

        Assert.Equal($"actr012.50{T}", h.Sent(h.Peer));
        // The raise also becomes the new smallest bet, in the record and in the panel: the
        // prompt's 4.00 gives way to 12.50.
        Assert.Equal(12.5, h.Record.MinBet);
        Assert.Equal(12.5f, h.S.UI.minBet);
        Assert.False(h.Shown("actionBar"));
    }

    [Fact]
    public void The_pot_shortcut_and_the_steps_choose_what_the_raise_sends()
    {
        using var h = Prompted(pot: "30.00", bets: "bets310.00");
        h.S.C.Tap("betHalf"); // 30 / 2 on top of the highest bet, 10
        Assert.Equal(2f, h.S.UI.bbld);
        Assert.Equal("$ 25.00", h.Text("raiseValueText"));
        // From 25.00 the steps of one big blind, 2.00, go to 27.00, 29.00 and back to 27.00.
        h.S.C.Tap("plusButButton");
        h.S.C.Tap("plusButButton");
        h.S.C.Tap("minusBetButton");
        h.S.C.Tap("raiseButton");
        Assert.Equal($"actr027.00{T}", h.Sent(h.Peer));
    }

    [Fact]
    public void Folding_a_hand_that_could_check_asks_first_and_sends_nothing_until_confirmed()
    {
        // The word "chck" means folding gives up a free check, so the tap opens the confirmation.
        // Until it is confirmed the turn must stay with seat 0 and the connection stay silent.
        using var h = Prompted("chck");
        h.S.C.Tap("foldButton");
        Assert.True(h.Shown("ConfirmFoldPanel"));
        Assert.Equal("", h.Sent(h.Peer));
        Assert.Equal(0, h.Record.PlayerTurn);

        h.S.C.Tap("confirmFoldButton");
        Assert.Equal($"actf0{T}", h.Sent(h.Peer));
        Assert.False(h.Shown("ConfirmFoldPanel"));
        Assert.False(h.Own.hasCards);
    }

    [Fact]
    public void The_confirmation_s_back_control_keeps_the_hand()
    {
        using var h = Prompted("chck");
        h.S.C.Tap("foldButton");
        h.S.C.Tap("cancelFoldButton");
        Assert.False(h.Shown("ConfirmFoldPanel"));
        Assert.True(h.Shown("actionBar"));
        Assert.Equal("", h.Sent(h.Peer));
        // Cancelling must leave the turn usable, so a check tapped afterwards still goes out.
        h.S.C.Tap("callButtonGO");
        Assert.Equal($"actk0{T}", h.Sent(h.Peer));
    }

    [Theory]
    [InlineData("actk")]
    [InlineData("actf")]
    public void A_fold_or_check_the_server_made_hides_the_bar_and_sends_nothing(string code)
    {
        // Here the move arrives from the server as a bare code without a seat. The client ends the
        // turn locally and must not echo the move back as a command of its own.
        using var h = Prompted("chck");
        Assert.True(h.Game.timeManager!.BarShown);
        h.Apply(code);
        Assert.False(h.Shown("actionBar"));
        Assert.False(h.Game.timeManager.BarShown);
        Assert.Equal(-1, h.Record.PlayerTurn);
        Assert.Equal("", h.Sent(h.Peer));
    }

    [Fact]
    public void The_call_caption_shows_the_amount_to_match_and_at_least_the_big_blind()
    {
        // Seat 3 has bet 0.00, so there is nothing to match, yet the caption shows the big blind
        // of 2.00 as its floor. The raise starts at the prompt's smallest amount, 4.00.
        using var h = Prompted("call", bets: "bets30.00");
        Assert.Equal("CALL $2.00", h.Text("callButtonText"));
        Assert.True(h.Shown("callButtonGO"));
        Assert.Equal("RAISE $4.00", h.Text("raiseButtonText"));
    }

    [Fact]
    public void A_call_that_reaches_the_smallest_raise_leaves_only_fold_and_all_in()
    {
        // Matching seat 3's 40.00 takes more than the 30.00 that is both smallest and largest
        // raise, so calling is withdrawn. With a single amount left, the sizing controls are
        // disabled and the raise button sends the whole 30.00.
        using var h = Prompted("call", min: "30.00", max: "30.00", bets: "bets340.00");
        Assert.False(h.Shown("callButtonGO"));
        Assert.True(h.Shown("foldButton"));
        Assert.True(h.Shown("raiseButton"));
        Assert.Equal("ALL IN $30.00", h.Text("raiseButtonText"));
        foreach (var name in new[] { "minusBetButton", "plusButButton", "betHalf", "betThreeQuarter", "betButton", "typeNewBetButton" })
            Assert.False(h.W<Button>(name).Interactable, name);
        Assert.False(h.W<Slider>("betSlider").Interactable);

        h.S.C.Tap("raiseButton");
        Assert.Equal($"actr030.00{T}", h.Sent(h.Peer));
    }

    [Fact]
    public void The_next_prompt_shows_the_call_control_again()
    {
        using var h = Prompted("call", min: "30.00", max: "30.00", bets: "bets340.00");
        h.S.C.Tap("foldButton");
        h.Sent(h.Peer);
        // A new hand with limits 4.00 to 100.00 must undo the all-in state of the hand before;
        // "clbl" ahead of the prompt lets those limits replace the old 30.00 pair.
        h.Apply("clnt", "deal578", "bbld32.00", "clbl", "actpchck;4.00;100.00;3.00;30.00");
        Assert.True(h.Shown("callButtonGO"));
        Assert.Equal("CHECK", h.Text("callButtonText"));
        Assert.True(h.W<Button>("betHalf").Interactable);
    }

    [Fact]
    public void A_typed_amount_confirmed_is_what_the_raise_sends()
    {
        using var h = Prompted();
        h.S.C.Tap("typeNewBetButton");
        Assert.True(h.Shown("newBetPanel"));
        Assert.True(h.W<InputField>("newBetPanelInput").IsFocused);
        // The comma is read as a decimal mark even though the label here uses a point, and the
        // command carries 15.75.
        h.S.C.Type("15,75");
        h.S.C.Tap("confirmNewBetButton");
        Assert.False(h.Shown("newBetPanel"));
        Assert.Equal("$ 15.75", h.Text("raiseValueText"));
        h.S.C.Tap("raiseButton");
        Assert.Equal($"actr015.75{T}", h.Sent(h.Peer));
    }
}
