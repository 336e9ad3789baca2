/*
 * Follows whose turn it is and how long it has left, from server messages to table record, seat
 * widgets and strip timer. Tests apply messages to a HandTable, then advance time with
 * Frame(count, seconds), so the remaining time is known exactly. Seats and screen positions
 * differ: the player's seat 0 is drawn at index 5 and seat 3 at index 8, which is why the widget
 * indexes do not match the seats in the messages. A turn of -1 in the record means nobody is to
 * act.
 */
using Fichas.Client.App;
using Fichas.Client.Tests.Hand;
using Fichas.Client.Tests.Support;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Actions;

/// <summary>Turn prompts, sit-out notices, the clearing of the limits, other players' actions, and the turn
/// countdowns driven frame by frame with exact frame times.</summary>
[Collection(ClientStatics.Name)]
public class TurnTests
{
    private const char T = HandTable.T;

    [Fact]
    public void A_second_prompt_without_clbl_keeps_the_first_limits()
    {
        using var h = new HandTable();
        // The prompt's fields are the word, the smallest bet, the largest bet, the pot and the
        // seconds left.
        h.Apply("clbl", "actpcall;4.00;100.00;6.00;30.00");
        h.Apply("actpchck;10.00;50.00;9.00;12.00");
        // The second prompt is taken in part: its word "chck" and its 12 seconds apply, but its
        // limits 10.00 and 50.00 do not, because no clear came between. BetValue starts at the
        // smallest bet, hence the second 4.0.
        Assert.Equal(("chck", 0, 12f), (h.Record.MyAction, h.Record.PlayerTurn, h.Own.spentTime));
        Assert.Equal((4.0, 100.0, 6.0, 4.0), (h.Record.MinBet, h.Record.MaxDinheiro, h.Record.PotCalcButton, h.Record.BetValue));
        Assert.Equal((4f, 100f), (h.S.UI.minBet, h.S.UI.maxBet));

        h.Apply("clbl");
        Assert.Equal((0.0, 0.0, 0.0, 0.0), (h.Record.MinBet, h.Record.MaxDinheiro, h.Record.PotCalcButton, h.Record.BetValue));
        h.Apply("actpchck;10.00;50.00;9.00;12.00");
        // After the clear zeroed the record, the same prompt is accepted in full.
        Assert.Equal((10f, 50f), (h.S.UI.minBet, h.S.UI.maxBet));
        Assert.Equal("$ 10.00", h.Text("raiseValueText"));
    }

    [Fact]
    public void A_prompt_lights_the_own_seat_and_starts_the_own_bar()
    {
        using var h = new HandTable();
        // Seat 3 gets the turn first, so there is a light and a bar at index 8 for the player's
        // own prompt to switch off.
        h.Apply("acto3;30.00");
        Assert.True(h.Shown("playersSlidersGO[8]"));
        h.Apply("clbl", "actpcall;4.00;100.00;6.00;25.00");
        Assert.True(h.Shown("playersLight[5]"));
        Assert.False(h.Shown("playersLight[8]"));
        Assert.False(h.Shown("playersSlidersGO[8]"));
        Assert.True(h.Game.timeManager!.BarShown);
        Assert.Equal(25f, h.W<Slider>("playerSlider").Value);
    }

    [Fact]
    public void A_prompt_at_a_table_in_the_background_changes_its_record_and_blinks_its_button_only()
    {
        using var h = new HandTable(balance: "5000.00");
        var second = h.OpenSecondTable();
        // Opening the second table puts it on screen, so Apply now reaches the table at index 0 in
        // the background, while ApplyTo(1, ...) addresses the visible one.
        Assert.Equal(1, h.Game.currentIndexTable);
        h.ApplyTo(1, "clbl");
        h.Apply("clbl", "actpcall;4.00;100.00;6.00;30.00");

        Assert.Equal((0, "call", 4.0), (h.Record.PlayerTurn, h.Record.MyAction, h.Record.MinBet));
        Assert.Equal(GameManager.YourTurnBlink, h.W<Animator>("tableAnimator[0]").Playing);
        Assert.Null(h.W<Animator>("tableAnimator[1]").Playing);
        Assert.False(h.Shown("actionBar"));
        Assert.False(h.Game.timeManager!.BarShown);
        // The shared bet panel belongs to the table on screen, so the background prompt's 4.00
        // must not leak into it.
        Assert.NotEqual(4f, h.S.UI.minBet);
        Assert.Equal(-1, second.PlayerTurn);
    }

    [Theory]
    [InlineData("sittout;clns;justsitted", false, false, true, true)]
    [InlineData("sittout;tout;x", true, true, false, false)]
    [InlineData("sittout", true, true, false, false)]
    public void Sit_out_notices_set_the_options_and_the_just_seated_mark(string payload, bool nextHand, bool nextBigBlind, bool canChange, bool justSeated)
    {
        using var h = new HandTable();
        // Both options start on, so the "clns" case shows that it turns them off; the other two
        // payloads leave them on and make them unchangeable.
        h.Record.SitOutNexHand = true;
        h.Record.SitOutNexBigBlind = true;
        // A running turn is set up first, which gives the notice a bar, a light and a countdown to
        // clear.
        h.Apply("clbl", "actpcall;4.00;100.00;6.00;30.00");
        h.Apply("actp" + payload);

        Assert.True(h.Own.isSitOut);
        Assert.Equal((nextHand, nextBigBlind, !canChange ? false : true), (h.Record.SitOutNexHand, h.Record.SitOutNexBigBlind, h.Record.CanChangeSittOut));
        Assert.Equal(justSeated, h.Own.justSitted);
        Assert.Equal(0f, h.Own.spentTime);
        Assert.False(h.Shown("actionBar"));
        Assert.False(h.Shown("playersLight[5]"));
    }

    [Fact]
    public void An_unknown_short_word_only_greys_the_own_seat_and_hides_the_turn()
    {
        using var h = new HandTable();
        h.Apply("clbl", "actpcall;4.00;100.00;6.00;30.00");
        // A word that is neither a move nor a sit-out notice still ends the turn display, but must
        // not mark the player as sitting out.
        h.Apply("actpxy;1");
        Assert.False(h.Own.isSitOut);
        Assert.False(h.Shown("actionBar"));
        Assert.False(h.Shown("playersLight[5]"));
    }

    [Fact]
    public void A_prompt_whose_numbers_do_not_read_changes_nothing()
    {
        using var h = new HandTable();
        // One unreadable number rejects the whole prompt: the turn and the word stay unset too,
        // although they could have been read, so no half-filled turn is left behind.
        h.Apply("clbl", "actpcall;quatro;100.00;6.00;30.00");
        Assert.Equal((-1, "", 0.0), (h.Record.PlayerTurn, h.Record.MyAction, h.Record.MinBet));
        Assert.False(h.Shown("actionBar"));
    }

    [Fact]
    public void Another_player_folding_takes_the_turn_and_the_cards_away()
    {
        using var h = new HandTable();
        // The cards are marked on the record directly, and the switch to table 0 brings the screen
        // in step with it before the fold takes them away.
        h.Record.Players[3]!.hasCards = true;
        h.Apply("acto3;30.00");
        h.Game.SwitchTable(0);
        Assert.True(h.Shown("playersCardTurnImages[8]"));
        h.Apply("recf3");
        Assert.False(h.Record.Players[3]!.hasCards);
        Assert.Equal(-1, h.Record.PlayerTurn);
        Assert.False(h.Shown("playersCardTurnImages[8]"));
        Assert.False(h.Shown("playersLight[8]"));
        Assert.False(h.Shown("playersSlidersGO[8]"));
    }

    [Theory]
    [InlineData("reck3")]
    [InlineData("recc3")]
    [InlineData("recr3")]
    [InlineData("recfx")]
    public void Other_actions_end_the_turn_display(string message)
    {
        using var h = new HandTable();
        h.Apply("acto3;30.00");
        h.Apply(message, "bets35.00");
        // "recfx" names no readable seat, so the turn stays at seat 3 with its light on; the other
        // three messages reset it to -1. In all four cases the "bets35.00" that follows must still
        // set seat 3's bet to 5.00.
        Assert.Equal(message == "recfx" ? 3 : -1, h.Record.PlayerTurn);
        Assert.Equal(message == "recfx", h.Shown("playersLight[8]"));
        Assert.Equal(5.0, h.Record.Players[3]!.bet); // what followed was handled too
    }

    [Fact]
    public void A_chat_bubble_shows_over_the_seat_for_two_seconds()
    {
        using var h = new HandTable();
        h.Game.ShowPlayerMessage(3, "boa mão");
        Assert.True(h.Shown("playersImageMessages[8]"));
        Assert.Equal("boa mão", h.Text("playersTextMessages[8]"));
        // 39 frames of 0.05 s make 1.95 s, just short of the limit; two more make 2.05 s and pass
        // it. Stopping either side avoids depending on rounding at exactly two seconds.
        h.S.C.Frame(39, 0.05f);
        Assert.True(h.Shown("playersImageMessages[8]"));
        h.S.C.Frame(2, 0.05f);
        Assert.False(h.Shown("playersImageMessages[8]"));
        Assert.Equal("", h.Text("playersTextMessages[8]"));
    }

    // ---- the countdowns ----

    [Theory]
    [InlineData(1, "green")]
    [InlineData(29, "green")]    // 15.5 s left
    [InlineData(30, "yellow")]   // 15.0 s is already yellow
    [InlineData(47, "yellow")]   // 6.5
    [InlineData(48, "red")]      // 6.0 is already red
    [InlineData(59, "red")]      // 0.5
    public void The_own_bar_and_the_strip_timer_turn_green_yellow_red(int frames, string stage)
    {
        using var h = new HandTable();
        h.Apply("clbl", "actpcall;4.00;100.00;6.00;30.00");
        // Half-second frames are exact in binary, so the remaining time can be compared without a
        // tolerance: 30 frames from 30 s leave precisely 15.0, the first yellow value.
        h.S.C.Frame(frames, 0.5f);

        var colour = stage switch { "green" => TurnColours.Green, "yellow" => TurnColours.Yellow, _ => TurnColours.Red };
        float left = 30 - frames * 0.5f;
        Assert.Equal(colour, h.Game.timeManager!.BarColor);
        Assert.True(h.Game.timeManager.BarShown);
        Assert.Equal(left, h.W<Slider>("playerSlider").Value);
        var strip = h.W<Picture>("tableTimeImage[0]");
        Assert.Equal(colour, strip.Color);
        Assert.Equal(left / 30f, strip.FillAmount, 4);
        Assert.Equal(left, h.Own.spentTime);
    }

    [Fact]
    public void The_own_bar_goes_at_zero_and_nothing_is_sent()
    {
        using var h = new HandTable();
        h.Apply("clbl", "actpcall;4.00;100.00;6.00;3.00");
        // Five frames use 2.5 of the 3 seconds and leave the bar up; the sixth reaches zero.
        // Running out is a display matter on the client, so no fold or check goes out.
        h.S.C.Frame(5, 0.5f);
        Assert.True(h.Game.timeManager!.BarShown);
        h.S.C.Frame(1, 0.5f);
        Assert.False(h.Game.timeManager.BarShown);
        Assert.Equal(TurnColours.Off, h.Game.timeManager.BarColor);
        Assert.Equal("", h.Sent(h.Peer));
    }

    [Fact]
    public void The_warning_is_armed_at_4_seconds_once_a_turn_and_again_at_the_next_prompt()
    {
        using var h = new HandTable();
        h.Apply("clbl", "actpcall;4.00;100.00;6.00;10.00");
        // Despite its name, ThreeSeconds turns true with 4.0 s left: 10 s less 12 frames of 0.5 s.
        // The step before, at 4.5 s, must leave it false.
        h.S.C.Frame(11, 0.5f); // 4.5 s left
        Assert.False(h.Record.ThreeSeconds);
        h.S.C.Frame(1, 0.5f);  // 4.0
        Assert.True(h.Record.ThreeSeconds);

        h.S.C.Tap("callButtonGO");
        h.S.C.Frame(2, 0.05f); // the strip timer empties shortly after the action
        var strip = h.W<Picture>("tableTimeImage[0]");
        Assert.Equal((TurnColours.Off, 0f), (strip.Color, strip.FillAmount));

        h.Apply("clbl", "actpchck;4.00;100.00;6.00;20.00");
        // The new prompt has to reset the mark, or the next turn would begin with its warning
        // already used up.
        Assert.False(h.Record.ThreeSeconds);
    }

    [Fact]
    public void A_turn_at_a_table_in_the_background_fills_its_strip_timer()
    {
        using var h = new HandTable(balance: "5000.00");
        h.OpenSecondTable();
        h.Apply("clbl", "actpcall;4.00;100.00;6.00;20.00");
        h.S.C.Frame(20, 0.5f); // 10 s left
        var strip = h.W<Picture>("tableTimeImage[0]");
        Assert.Equal(TurnColours.Yellow, strip.Color);
        // The fill is measured against 30 s and not against the 20 s this prompt granted, so 10 s
        // left gives a third rather than a half.
        Assert.Equal(10f / 30f, strip.FillAmount, 4);
        Assert.False(h.Game.timeManager!.BarShown);
    }

    [Theory]
    [InlineData(10, 25f, "green", true)]
    [InlineData(50, 5f, "red", true)]
    [InlineData(60, 0f, "red", false)]
    [InlineData(61, -0.5f, "red", false)]
    public void Another_player_s_bar_counts_down_and_goes_at_zero(int frames, float left, string stage, bool shown)
    {
        using var h = new HandTable();
        h.Apply("acto3;30.00");
        h.S.C.Frame(frames, 0.5f);
        var bar = h.W<Slider>("playersSliders[8]");
        var colour = stage == "green" ? TurnColours.Green : TurnColours.Red;
        // The record keeps counting below zero, to -0.5 after 61 frames, while the bar's value is
        // held at 0 and its widget is hidden from zero on.
        Assert.Equal(left, h.Record.Players[3]!.spentTime);
        Assert.Equal(Math.Max(left, 0), bar.Value);
        Assert.Equal(colour, bar.FillColor);
        Assert.Equal(shown, h.Shown("playersSlidersGO[8]"));
        Assert.Equal("", h.Sent(h.Peer));
    }
}
