/*
 * Checks HandEngine with small scripted hands whose events, limits and stacks are worked out by
 * hand. Most tests call Deal, which stacks the deck and starts the hand, so the blinds are posted
 * and the first turn is open when it returns. They then act seat by seat in turn order, through
 * shorthands that throw on a refused action or through TryAct when the refusal itself is the
 * result. Expected events are compared as whole records, so a change to one amount or flag fails
 * the test. Where no hole cards are given, the winner is either settled by folds, decided by the
 * board or not asserted.
 */
using Fichas.Room.Engine;
using static Fichas.Room.Tests.Engine.EngineFixtures;

namespace Fichas.Room.Tests.Engine;

public class HandEngineTests
{
    /// <summary>
    /// Amounts are in cents, so the blinds are 0.50 and 1.00 and a stack of 10_000 is a hundred big
    /// blinds.
    /// </summary>
    private const long Sb = 50;
    private const long Bb = 100;

    [Fact]
    public void Heads_up_the_button_posts_the_small_blind_and_acts_first_before_the_flop_only()
    {
        HandEngine hand = Deal(2, Sb, Bb, [new(2, 10_000, "AhAd"), new(5, 10_000, "KhKd")], "2c7s9d4cJc");

        Assert.Equal(new BlindPosted(2, BlindKind.Small, 50, 9_950, false), hand.Events[1]);
        Assert.Equal(new BlindPosted(5, BlindKind.Big, 100, 9_900, false), hand.Events[2]);
        // Dealing starts left of the button, so the big blind gets its cards first.
        Assert.Equal([5, 2], hand.Events.OfType<HoleCardsDealt>().Select(e => e.Seat));
        // After seat and street the values are: to call, minimum raise total, maximum raise total,
        // pot, current bet, can check, can raise. Raise sizes are totals for the street, so 200
        // means 100 on top of the big blind.
        Assert.Equal(new TurnStarted(2, Street.Preflop, 50, 200, 10_000, 150, 100, false, true), hand.Turn);

        hand.Call(2);
        // The big blind has its option: check or raise.
        Assert.Equal(new TurnStarted(5, Street.Preflop, 0, 200, 10_000, 200, 100, true, true), hand.Turn);
        hand.Check(5);

        Assert.Equal(Street.Flop, hand.Street);
        Assert.Equal(5, hand.ActingSeat);
        // Bets start again at zero on the flop, so the smallest bet is one big blind, while the
        // pot keeps the 200 from before.
        Assert.Equal(new TurnStarted(5, Street.Flop, 0, 100, 9_900, 200, 0, true, true), hand.Turn);
    }

    /// <summary>
    /// Pins the full event order, which a consumer replaying the list depends on. Two players
    /// checking give two turn and action pairs per street, and BetsCleared closes the street even
    /// when nobody bet.
    /// </summary>
    [Fact]
    public void A_checked_down_hand_emits_its_events_in_table_message_order()
    {
        HandEngine hand = Deal(2, Sb, Bb, [new(2, 10_000, "AhAd"), new(5, 10_000, "KhKd")], "2c7s9d4cJc");
        hand.CheckDown();

        string[] street = ["TurnStarted", "ActionTaken", "TurnStarted", "ActionTaken", "BetsCleared"];
        string[] expected =
        [
            "HandStarted", "BlindPosted", "BlindPosted", "DealingCards", "HoleCardsDealt", "HoleCardsDealt",
            .. street, "BoardDealt", .. street, "BoardDealt", .. street, "BoardDealt", .. street,
            "PotTotal", "CardsShown", "CardsShown", "PotWon", "HandEnded",
        ];
        Assert.Equal(expected, hand.Events.Select(e => e.GetType().Name));

        // The opening event carries the stacks as they were before the blinds were taken.
        Assert.Equal(new SeatAmount[] { new(2, 10_000), new(5, 10_000) }, ((HandStarted)hand.Events[0]).Stacks);
        Assert.Equal("2c7s9d", Cards.Format(hand.Events.OfType<BoardDealt>().First().Cards));
        Assert.Equal(new PotTotal(200), hand.Events.OfType<PotTotal>().Single());
        // Nobody bet on the river: the first player left of the button shows first.
        Assert.Equal([5, 2], hand.Events.OfType<CardsShown>().Select(e => e.Seat));
        Assert.Equal([(2, 200L, 0)], hand.Wins());
        Assert.Equal(10_100, hand.StackOf(2));
        Assert.Equal(9_900, hand.StackOf(5));
    }

    [Fact]
    public void Everyone_folds_to_the_big_blind_who_gets_the_uncalled_half_back_and_the_pot()
    {
        // Seat 2 is empty, so the blinds skip from 1 to 3 and seat 6 opens.
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000), new(1, 10_000), new(3, 10_000), new(6, 10_000)]);
        Assert.Equal((1, 3), (hand.SmallBlindSeat, hand.BigBlindSeat));
        Assert.Equal(6, hand.ActingSeat);

        hand.Fold(6);
        hand.Fold(0);
        hand.Fold(1);

        Assert.True(hand.IsFinished);
        var tail = hand.Events.SkipWhile(e => e is not UncalledBetReturned).ToList();
        // The largest other bet is the small blind's 50, so 50 of the 100 goes back. The values
        // are seat, amount returned, bet left, stack and pot. The return must come before
        // PotTotal, or the pot would be announced as 150.
        Assert.Equal(new UncalledBetReturned(3, 50, 50, 9_950, 100), tail[0]);
        Assert.Equal(new PotTotal(100), tail[2]);
        // The last value is null because a hand won by folds is not evaluated.
        Assert.Equal(new PotWon(3, 100, 0, 10_050, null), tail[3]);
        Assert.IsType<HandEnded>(tail[4]);
        var cleared = Assert.IsType<BetsCleared>(tail[1]);
        Assert.Equal([1, 3], cleared.Seats);
        Assert.Equal(100, cleared.Pot);
        Assert.Empty(hand.Events.OfType<CardsShown>());
        Assert.Empty(hand.Events.OfType<BoardDealt>());
        Assert.Equal(9_950, hand.StackOf(1));
        Assert.False(hand.Record!.Showdown);
    }

    /// <summary>
    /// Three players put in 100 each before the flop. Nobody matches any of the 500 bet there, so
    /// all of it returns and the pot stays 300, leaving seat 1 with 9_900 + 300 = 10_200.
    /// </summary>
    [Fact]
    public void A_bet_everyone_folds_to_goes_back_whole_and_the_bettor_takes_the_pot()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000), new(1, 10_000), new(2, 10_000)]);
        hand.Call(0);
        hand.Call(1);
        hand.Check(2);
        hand.RaiseTo(1, 500);
        hand.Fold(2);
        hand.Fold(0);

        Assert.Equal(new UncalledBetReturned(1, 500, 0, 9_900, 300), hand.Events.OfType<UncalledBetReturned>().Single());
        Assert.Equal([(1, 300L, 0)], hand.Wins());
        Assert.Equal([9_900L, 10_200, 9_900], hand.Seats.Select(s => s.Stack));
    }

    [Fact]
    public void The_part_of_a_bet_above_a_short_all_in_call_goes_back_and_the_board_runs_out()
    {
        HandEngine hand = Deal(3, Sb, Bb, [new(3, 10_000, "AhAd"), new(4, 300, "KhKd")], "2c7s9d4cJc");
        hand.RaiseTo(3, 1_000);

        // Seat 4 cannot cover more than a call: the only "raise" is all in for its stack.
        Assert.Equal(new TurnStarted(4, Street.Preflop, 200, 300, 300, 1_100, 1_000, false, false), hand.Turn);
        hand.Call(4);

        // Only 300 of the 1_000 was matched, so 700 returns and the pot is 2 x 300 = 600.
        Assert.Equal(new UncalledBetReturned(3, 700, 300, 9_700, 600), hand.Events.OfType<UncalledBetReturned>().Single());
        Assert.True(hand.IsFinished);
        Assert.Equal(3, hand.Events.OfType<BoardDealt>().Count());
        // With one player all in and the other unopposed, the remaining streets are dealt without
        // offering a turn.
        Assert.DoesNotContain(hand.Events.OfType<TurnStarted>(), t => t.Street != Street.Preflop);
        Assert.Equal([(3, 600L, 0)], hand.Wins());
        Assert.Equal(10_300, hand.StackOf(3));
        Assert.Equal(0, hand.StackOf(4));
    }

    /// <summary>
    /// Pots are cut at the all-in levels 1_000, 3_000 and 6_000. The main pot is 4 x 1_000 = 4_000,
    /// the first side pot 3 x 2_000 = 6_000 and the second 2 x 3_000 = 6_000. Seat 4 keeps 14_000
    /// outside them, so winning all three brings it to 30_000.
    /// </summary>
    [Theory]
    // Each all-in player has the best hand among those who reached its level: every pot goes a different way.
    [InlineData("AhAd", "KhKd", "QhQd", "JhJd", "4000 6000 6000 14000")]
    // The covering stack has the best hand and takes all three pots.
    [InlineData("JhJd", "KhKd", "QhQd", "AhAd", "0 0 0 30000")]
    // The biggest all-in wins everything it is in; the short stacks get nothing.
    [InlineData("KhKd", "JhJd", "AhAd", "QhQd", "0 0 16000 14000")]
    public void Three_way_all_in_with_a_caller_makes_a_main_pot_and_two_side_pots(
        string hole1, string hole2, string hole3, string hole4, string expectedStacks)
    {
        HandEngine hand = Deal(
            4,
            Sb,
            Bb,
            [new(1, 1_000, hole1), new(2, 3_000, hole2), new(3, 6_000, hole3), new(4, 20_000, hole4)],
            "2c7s9d4c3h");
        Assert.Equal(3, hand.ActingSeat);
        hand.RaiseTo(3, 6_000);
        hand.Call(4);
        hand.Call(1);
        hand.Call(2);

        Assert.True(hand.IsFinished);
        // Seat 4 called exactly 6_000, so the top level has two contributors and nothing is
        // returned.
        Assert.Empty(hand.Events.OfType<UncalledBetReturned>());
        Assert.Equal(16_000, hand.Events.OfType<PotTotal>().Single().Amount);
        // Seat 3 made the last raise and shows first; the others follow clockwise.
        Assert.Equal([3, 4, 1, 2], hand.Events.OfType<CardsShown>().Select(e => e.Seat));
        Assert.Equal(
            [(0, 4_000L, "1 2 3 4"), (1, 6_000L, "2 3 4"), (2, 6_000L, "3 4")],
            hand.Record!.Pots.Select(p => (p.Index, p.Amount, string.Join(' ', p.Eligible))));
        Assert.Equal(expectedStacks, string.Join(' ', hand.Seats.Select(s => s.Stack)));
        Assert.Equal(16_000, hand.Events.OfType<PotWon>().Sum(w => w.Amount));
    }

    [Fact]
    public void With_every_opponent_all_in_the_last_player_can_only_call()
    {
        HandEngine hand = Deal(1, Sb, Bb, [new(1, 1_000), new(2, 3_000), new(3, 6_000)]);
        hand.RaiseTo(1, 1_000);
        hand.RaiseTo(2, 3_000);

        // Seat 3 has the big blind in and owes 2_900. It has chips for more, but nobody could
        // answer a raise, so both limits stay at 3_000. The pot is 1_000 + 3_000 + 100 = 4_100.
        Assert.Equal(new TurnStarted(3, Street.Preflop, 2_900, 3_000, 3_000, 4_100, 3_000, false, false), hand.Turn);
        Assert.Equal(ActionOutcome.CannotRaise, hand.TryAct(3, ActionKind.Raise, 6_000));
        hand.Call(3);
        Assert.True(hand.IsFinished);
        // Only the total is checked, because the hole cards are not scripted.
        Assert.Equal(10_000, hand.Seats.Sum(s => s.Stack));
    }

    /// <summary>
    /// The raise from 100 to 300 sets the full raise at 200. Going all in for 450 adds only 150,
    /// which raises the price without giving seat 3, who already acted, a new right to raise. The
    /// next minimum is counted from the new bet: 450 + 200 = 650.
    /// </summary>
    [Fact]
    public void An_incomplete_all_in_raise_does_not_reopen_the_betting_for_a_player_who_acted()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 450), new(1, 10_000), new(2, 10_000), new(3, 10_000)]);
        hand.RaiseTo(3, 300);

        // The short stack may go all in below a full raise.
        Assert.Equal(new TurnStarted(0, Street.Preflop, 300, 450, 450, 450, 300, false, true), hand.Turn);
        hand.RaiseTo(0, 450);

        // Players who have not acted yet may still raise, by at least the last full raise (2.00).
        Assert.Equal(650, hand.Turn!.MinRaiseTo);
        hand.Call(1);
        Assert.Equal(650, hand.Turn!.MinRaiseTo);
        hand.Call(2);

        // The first raiser only faces 1.50 more, less than a full raise: call or fold.
        Assert.Equal(new TurnStarted(3, Street.Preflop, 150, 450, 450, 1_650, 450, false, false), hand.Turn);
        int before = hand.Events.Count;
        Assert.Equal(ActionOutcome.CannotRaise, hand.TryAct(3, ActionKind.Raise, 1_000));
        // The refused raise must leave no trace in the event list.
        Assert.Equal(before, hand.Events.Count);

        // A raise to the call total is the call the turn offers.
        Assert.Equal(ActionOutcome.Accepted, hand.TryAct(3, ActionKind.Raise, 450));
        Assert.Equal(ActionKind.Call, hand.Events.OfType<ActionTaken>().Last().Kind);
        Assert.Equal(Street.Flop, hand.Street);
    }

    /// <summary>
    /// The all-ins add 150 and then 50. Neither is a full raise, but seat 3 now faces 500 - 300 =
    /// 200, exactly the last full raise, so it may raise again, to at least 500 + 200 = 700.
    /// </summary>
    [Fact]
    public void Incomplete_all_ins_that_together_make_a_full_raise_reopen_the_betting()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 450), new(1, 500), new(2, 10_000), new(3, 10_000)]);
        hand.RaiseTo(3, 300);
        hand.RaiseTo(0, 450);
        hand.RaiseTo(1, 500);
        hand.Call(2);

        Assert.Equal(new TurnStarted(3, Street.Preflop, 200, 700, 10_000, 1_750, 500, false, true), hand.Turn);
        hand.RaiseTo(3, 700);
        // Seats 0 and 1 are all in and are skipped, so the action goes to seat 2.
        Assert.Equal(2, hand.ActingSeat);
    }

    /// <summary>
    /// Raising from 100 to 300 is a step of 200, so the next minimum is 500. Raising from 300 to
    /// 800 is a step of 500, so it becomes 1_300. The pot after that is 800 + 300 + 100 = 1_200,
    /// with no street closed yet.
    /// </summary>
    [Fact]
    public void Raise_limits_follow_the_last_full_raise_and_the_pot_counts_current_bets()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000), new(1, 10_000), new(2, 10_000)]);
        hand.RaiseTo(0, 300);
        Assert.Equal(new TurnStarted(1, Street.Preflop, 250, 500, 10_000, 450, 300, false, true), hand.Turn);
        hand.RaiseTo(1, 800);
        Assert.Equal(new TurnStarted(2, Street.Preflop, 700, 1_300, 10_000, 1_200, 800, false, true), hand.Turn);
    }

    /// <summary>
    /// The small blind folds its 5 and the others put in 10 each. With three players that is 25, or
    /// 12 each and 1 over; with four it is 35, or 11 each and 2 over. The expected text also fixes
    /// the order of the win events.
    /// </summary>
    [Theory]
    // Three players, 0.25 in the pot split two ways: the extra cent to the first winner left of the button.
    [InlineData(3, 0, "2:13 0:12")]
    [InlineData(3, 1, "0:13 1:12")]
    // Four players, 0.35 split three ways: one extra cent each to the first two winners left of the button.
    [InlineData(4, 0, "2:12 3:12 0:11")]
    public void Odd_chips_go_to_the_first_winners_left_of_the_button(int players, int button, string expected)
    {
        // A royal flush on the board: everyone still in splits.
        var seats = Enumerable.Range(0, players).Select(s => new ScriptSeat(s, 1_000)).ToArray();
        HandEngine hand = Deal(button, 5, 10, seats, "AsKsQsJsTs");
        // Only the small blind folds; the rest call or check until the flop is dealt.
        while (hand.Street == Street.Preflop)
        {
            int seat = hand.ActingSeat;
            hand.Act(seat, seat == hand.SmallBlindSeat ? ActionKind.Fold : hand.Turn!.CanCheck ? ActionKind.Check : ActionKind.Call);
        }

        hand.CheckDown();
        Assert.Equal(expected, string.Join(' ', hand.Wins().Select(w => $"{w.Seat}:{w.Amount}")));
        Assert.Equal(players * 1_000, hand.Seats.Sum(s => s.Stack));
    }

    [Fact]
    public void A_short_big_blind_posts_all_it_has_and_the_small_blind_only_needs_to_match_it()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000, "KhKd"), new(1, 60, "AhAd")], "2c7s9d4cJc");
        Assert.Equal(new BlindPosted(1, BlindKind.Big, 60, 0, true), hand.Events[2]);
        // The bet level stays at the full blind of 100, but the only opponent has 60 in. Seat 0
        // already posted 50 and therefore owes 10, and it may not raise a player who is all in.
        Assert.Equal(new TurnStarted(0, Street.Preflop, 10, 60, 60, 110, 100, false, false), hand.Turn);

        hand.Call(0);
        Assert.True(hand.IsFinished);
        Assert.Equal([(1, 120L, 0)], hand.Wins());
        Assert.Equal(9_940, hand.StackOf(0));
    }

    /// <summary>
    /// The missing 40 of the big blind does not lower the price for players who can still bet
    /// against each other. Seats 0 and 1 pay 100 each: the main pot is 3 x 60 = 180 for the aces,
    /// and the side pot is 2 x 40 = 80 for the kings.
    /// </summary>
    [Fact]
    public void With_a_short_big_blind_the_others_still_call_the_full_blind_and_build_a_side_pot()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000, "KhKd"), new(1, 10_000, "QhQd"), new(2, 60, "AhAd")], "2c7s9d4cJc");
        Assert.Equal(new TurnStarted(0, Street.Preflop, 100, 200, 10_000, 110, 100, false, true), hand.Turn);
        hand.Call(0);
        hand.Call(1);
        Assert.Equal(Street.Flop, hand.Street);
        hand.CheckDown();

        Assert.Equal([(2, 180L, 0), (0, 80L, 1)], hand.Wins());
        Assert.Equal([9_980L, 9_900, 180], hand.Seats.Select(s => s.Stack));
    }

    /// <summary>
    /// The river bet moves the first show from seat 1, left of the button, to seat 2. The pot is 3
    /// x 100 from before the flop plus 3 x 400 on the river, 1_500 in all.
    /// </summary>
    [Fact]
    public void The_last_bettor_on_the_river_shows_first()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000, "AhAd"), new(1, 10_000, "KhKd"), new(2, 10_000, "QhQd")], "2c7s9d4cJc");
        while (hand.Street != Street.River)
        {
            hand.Act(hand.ActingSeat, hand.Turn!.CanCheck ? ActionKind.Check : ActionKind.Call);
        }

        hand.Check(1);
        hand.RaiseTo(2, 400);
        hand.Call(0);
        hand.Call(1);

        Assert.Equal([2, 0, 1], hand.Events.OfType<CardsShown>().Select(e => e.Seat));
        Assert.Equal([(0, 1_500L, 0)], hand.Wins());
    }

    /// <summary>
    /// Omaha uses exactly two hole cards with three from the board. The ten of hearts would
    /// complete a flush with the four hearts on the board under Holdem rules, but here seat 0 has
    /// only a pair of twos and loses to the jacks.
    /// </summary>
    [Fact]
    public void Omaha_deals_four_cards_and_the_board_flush_does_not_count_for_a_single_heart()
    {
        HandEngine hand = Deal(
            0,
            Sb,
            Bb,
            [new(0, 10_000, "Th2c3d4s"), new(1, 10_000, "JcJd8s9s")],
            "AhKhQh2h7c",
            GameVariant.Omaha);
        Assert.All(hand.Events.OfType<HoleCardsDealt>(), e => Assert.Equal(4, e.Cards.Count));
        hand.CheckDown();

        var shown = hand.Events.OfType<CardsShown>().ToDictionary(e => e.Seat, e => e.Value.Category);
        Assert.Equal(HandCategory.OnePair, shown[0]);
        Assert.Equal(HandCategory.OnePair, shown[1]);
        Assert.Equal([(1, 200L, 0)], hand.Wins());
    }

    /// <summary>
    /// Each TryAct breaks a different rule and reports its own outcome, while Act turns a refusal
    /// into an exception. The minimum raise total is 200 and the stack 10_000, so 150 and 10_001
    /// fall just outside the range on either side.
    /// </summary>
    [Fact]
    public void Illegal_actions_are_refused_and_change_nothing()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000), new(1, 10_000), new(2, 10_000)]);
        int before = hand.Events.Count;

        Assert.Equal(ActionOutcome.NotYourTurn, hand.TryAct(1, ActionKind.Call));
        Assert.Equal(ActionOutcome.CannotCheck, hand.TryAct(0, ActionKind.Check));
        Assert.Equal(ActionOutcome.RaiseTooSmall, hand.TryAct(0, ActionKind.Raise, 150));
        Assert.Equal(ActionOutcome.RaiseTooLarge, hand.TryAct(0, ActionKind.Raise, 10_001));
        Assert.Throws<InvalidOperationException>(() => hand.Act(0, ActionKind.Check));
        Assert.Equal(before, hand.Events.Count);
        Assert.Equal(10_000, hand.StackOf(0));

        // All in is always a legal raise size.
        Assert.Equal(ActionOutcome.Accepted, hand.TryAct(0, ActionKind.Raise, 10_000));
        hand.Fold(1);
        hand.Fold(2);
        // Two folds end the hand; after that no action is accepted and the engine cannot be
        // started again.
        Assert.Equal(ActionOutcome.HandNotRunning, hand.TryAct(0, ActionKind.Fold));
        Assert.Throws<InvalidOperationException>(() => hand.Start());
    }

    /// <summary>
    /// Seat 0 completes to 100, so the big blind owes nothing. Its Call is recorded as a Check and
    /// closes the street like one.
    /// </summary>
    [Fact]
    public void A_call_with_nothing_to_call_is_a_check()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000), new(1, 10_000)]);
        hand.Call(0);
        hand.Call(1);
        Assert.Equal(ActionKind.Check, hand.Events.OfType<ActionTaken>().Last().Kind);
        Assert.Equal(Street.Flop, hand.Street);
    }

    /// <summary>
    /// Seat 0 faces 100 and is folded. Once the small blind has called, the big blind owes nothing,
    /// so its time-out is a check and the flop follows.
    /// </summary>
    [Fact]
    public void A_time_out_checks_when_free_and_folds_otherwise()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000), new(1, 10_000), new(2, 10_000)]);
        Assert.Equal(ActionKind.Fold, hand.ActOnTimeout());
        hand.Call(1);
        Assert.Equal(ActionKind.Check, hand.ActOnTimeout());
        Assert.Equal(Street.Flop, hand.Street);
    }

    [Fact]
    public void A_player_leaving_out_of_turn_folds_and_leaves_their_chips_in_the_pot()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000), new(1, 10_000), new(2, 10_000)]);
        int turns = hand.Events.OfType<TurnStarted>().Count();

        Assert.True(hand.Leave(2));
        // The fold is second to last because a fresh TurnStarted follows it. Seat 2 adds 0, and
        // its blind of 100 stays in the pot of 150.
        Assert.Equal(new ActionTaken(2, Street.Preflop, ActionKind.Fold, 0, 100, 9_900, 150, false, true), hand.Events[^2]);
        // The turn is announced again, with the same limits.
        Assert.Equal(0, hand.ActingSeat);
        Assert.Equal(turns + 1, hand.Events.OfType<TurnStarted>().Count());
        Assert.Equal(hand.Events.OfType<TurnStarted>().First(), hand.Turn);
        // Leaving again has no effect and returns false, as the seat is no longer in the hand.
        Assert.False(hand.Leave(2));

        hand.Fold(0);
        Assert.True(hand.IsFinished);
        // Seat 1 wins with only 50 in. The leaver's 100 is still the larger bet, so seat 1 has no
        // uncalled part to take back.
        Assert.Empty(hand.Events.OfType<UncalledBetReturned>());
        Assert.Equal([(1, 150L, 0)], hand.Wins());
        Assert.Equal([10_000L, 10_100, 9_900], hand.Seats.Select(s => s.Stack));
    }

    [Fact]
    public void A_player_leaving_can_change_what_the_player_to_act_may_do()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000, "2c3d"), new(1, 300, "AhAd"), new(2, 10_000, "KhKd")], "4c7s9dJcQh");
        hand.RaiseTo(0, 1_000);
        hand.Call(1);
        // Seat 2 has 100 in and owes 900. The last raise was 900, so the minimum is 1_000 + 900 =
        // 1_900.
        Assert.Equal(new TurnStarted(2, Street.Preflop, 900, 1_900, 10_000, 1_400, 1_000, false, true), hand.Turn);

        // The raiser leaves: only the all-in player is left to play against, so a call of 3.00 in all is enough.
        hand.Leave(0);
        // The turn has to be worked out again when someone leaves. The amount to call follows the
        // largest bet of a remaining opponent, 300 - 100 = 200, although the current bet still
        // reads 1_000.
        Assert.Equal(new TurnStarted(2, Street.Preflop, 200, 300, 300, 1_400, 1_000, false, false), hand.Turn);
        hand.Call(2);

        // The leaver's 10.00 stays in the pot and goes to the winner.
        Assert.True(hand.IsFinished);
        // The pot is 1_000 + 300 + 300 = 1_600; the leaver's unmatched part is not handed back.
        Assert.Equal([(1, 1_600L, 0)], hand.Wins());
        Assert.Equal([9_000L, 1_600, 9_700], hand.Seats.Select(s => s.Stack));
    }

    /// <summary>
    /// The departure leaves seat 0 alone, so it wins both blinds, 50 + 100, without having to act.
    /// </summary>
    [Fact]
    public void The_last_opponent_leaving_ends_the_hand_for_the_player_to_act()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000), new(1, 10_000)]);
        hand.Leave(1);
        Assert.True(hand.IsFinished);
        Assert.Equal([(0, 150L, 0)], hand.Wins());
    }

    [Fact]
    public void Seats_not_dealt_in_get_their_stack_announced_and_nothing_else()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000), new(4, 2_000, DealtIn: false), new(7, 10_000)]);
        var started = (HandStarted)hand.Events[0];
        Assert.Equal([0, 4, 7], started.Stacks.Select(s => s.Seat));
        Assert.DoesNotContain(hand.Events.OfType<HoleCardsDealt>(), e => e.Seat == 4);
        // Seat 4 does not count as a player, so the heads-up rule applies and the button posts the
        // small blind.
        Assert.Equal((0, 7), (hand.SmallBlindSeat, hand.BigBlindSeat));
        hand.Fold(0);
        Assert.Equal(2_000, hand.StackOf(4));
        Assert.Empty(hand.Record!.SeatAt(4)!.HoleCards);
    }

    [Fact]
    public void The_record_keeps_board_seats_cards_actions_and_winners()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000, "AhAd"), new(1, 10_000, "KhKd"), new(2, 10_000, "7h2d")], "2c7s9d4cJc");
        hand.RaiseTo(0, 300);
        hand.Call(1);
        hand.Fold(2);
        hand.CheckDown();

        HandRecord record = hand.Record!;
        Assert.Equal(77, record.HandId);
        Assert.Equal(0, record.DealerSeat);
        Assert.Equal("2c7s9d4cJc", Cards.Format(record.Board));
        Assert.Equal(["p0", "p1", "p2"], record.Seats.Select(s => s.Name));
        // The record keeps the cards of a folded hand, and its Shown flag tells that the table did
        // not see them.
        Assert.Equal("7h2d", Cards.Format(record.SeatAt(2)!.HoleCards));
        Assert.Equal([true, true, false], record.Seats.Select(s => s.Shown));
        Assert.Equal(
            [RecordedActionKind.SmallBlind, RecordedActionKind.BigBlind, RecordedActionKind.Raise, RecordedActionKind.Call, RecordedActionKind.Fold],
            record.Actions.Take(5).Select(a => a.Kind));
        // Two players with 300 each and the folded big blind of 100 make 700.
        Assert.Equal([new SeatAmount(0, 700)], record.Winners);
        Assert.True(record.Showdown);

        var story = record.Narrate();
        // The narration is in Portuguese and turns cents into amounts with two decimals. Its lines
        // must stay plain ASCII without semicolons, so an accented word in a template would fail
        // the last check.
        Assert.Contains("p1 paga o small blind de 0.50", story);
        Assert.Contains("p0 aumenta para 3.00", story);
        Assert.Contains("Flop: 2c 7s 9d", story);
        Assert.Contains("p0 mostra Ah Ad (Par de Ases)", story);
        Assert.Contains("p0 ganha 7.00 do pote com Par de Ases", story);
        Assert.All(story, line => Assert.True(line.All(ch => ch < 128 && ch != ';'), line));
    }

    /// <summary>
    /// TakeNewEvents returns what was added since the previous call, while Events keeps the whole
    /// list. Deal takes nothing, so the first batch holds all the events from the start of the
    /// hand.
    /// </summary>
    [Fact]
    public void New_events_are_handed_out_once()
    {
        HandEngine hand = Deal(0, Sb, Bb, [new(0, 10_000), new(1, 10_000)]);
        int first = hand.TakeNewEvents().Count;
        Assert.Equal(hand.Events.Count, first);
        Assert.Empty(hand.TakeNewEvents());
        hand.Fold(0);
        Assert.Equal(hand.Events.Count - first, hand.TakeNewEvents().Count);
    }

    /// <summary>
    /// Each setup breaks one rule: a single player, a dealt-in seat without chips, a button on a
    /// seat not dealt in, a seat number used twice, seat 9 when the numbers run from 0 to 8, and a
    /// small blind above the big one.
    /// </summary>
    public static TheoryData<HandSetup> BadSetups => new()
    {
        new HandSetup(GameVariant.Holdem, [new SeatSetup(0, 1_000)], 0, 5, 10),
        new HandSetup(GameVariant.Holdem, [new SeatSetup(0, 1_000), new SeatSetup(1, 0)], 0, 5, 10),
        new HandSetup(GameVariant.Holdem, [new SeatSetup(0, 1_000), new SeatSetup(1, 1_000), new SeatSetup(2, 1_000, false)], 2, 5, 10),
        new HandSetup(GameVariant.Holdem, [new SeatSetup(0, 1_000), new SeatSetup(0, 1_000)], 0, 5, 10),
        new HandSetup(GameVariant.Holdem, [new SeatSetup(0, 1_000), new SeatSetup(9, 1_000)], 0, 5, 10),
        new HandSetup(GameVariant.Holdem, [new SeatSetup(0, 1_000), new SeatSetup(1, 1_000)], 0, 10, 5),
    };

    [Theory]
    [MemberData(nameof(BadSetups))]
    public void Setups_that_cannot_make_a_hand_are_refused(HandSetup setup)
    {
        // The constructor itself must refuse, before Start. Assert.Throws wants exactly
        // ArgumentException, so a derived type such as ArgumentOutOfRangeException would fail.
        Assert.Throws<ArgumentException>(() => new HandEngine(setup, new SeededRandomSource(1)));
    }
}
