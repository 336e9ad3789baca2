/*
 * Plays 5000 generated hands through HandEngine and checks rules that must hold whatever the cards
 * and actions are, rather than exact results. One seeded source draws each table and then the
 * decisions, while each deck is seeded by the hand number. Play drives a hand from Start until it
 * is finished: CheckTurn inspects the offered turn, then comes an action, a departure or a set of
 * refused attempts, and CheckChips recounts the money. CheckFinished then compares the events, the
 * seats and the record with each other. Failed assertions are rethrown on the way up to add the
 * events and the hand number.
 */
using Fichas.Room.Engine;

namespace Fichas.Room.Tests.Engine;

/// <summary>Thousands of random hands at random tables, with random legal (and some illegal) actions.</summary>
public class HandEnginePropertyTests
{
    [Fact]
    public void Random_hands_conserve_chips_keep_stacks_non_negative_and_pay_out_every_pot()
    {
        // The fixed seed repeats the same run. The whole loop shares this source, so one draw more
        // or less changes the hands that follow, and a hand cannot be replayed from its number
        // alone.
        var random = new SeededRandomSource(2024);
        for (int n = 0; n < 5000; n++)
        {
            HandSetup setup = RandomSetup(random, n);
            try
            {
                PlayRandomly(setup, random, n);
            }
            catch (Exception ex) when (ex is not Xunit.Sdk.XunitException)
            {
                throw new Xunit.Sdk.XunitException($"Hand {n} ({setup}): {ex}");
            }
            catch (Xunit.Sdk.XunitException ex)
            {
                throw new Xunit.Sdk.XunitException($"Hand {n}: {ex.Message}");
            }
        }
    }

    private static HandSetup RandomSetup(IRandomSource random, int n)
    {
        int count = 2 + random.Next(8);
        // Random sort keys pick the seats, then the second sort puts them back in ascending order,
        // leaving gaps between occupied seats.
        var seatNumbers = Enumerable.Range(0, 9).OrderBy(_ => random.Next(1000)).Take(count).Order().ToList();
        long smallBlind = 1 + random.Next(50);
        long bigBlind = random.Next(4) == 0 ? smallBlind : smallBlind * 2;
        var seats = new List<SeatSetup>();
        foreach (int seat in seatNumbers)
        {
            // About a third of the stacks are at most four big blinds, which makes short blinds,
            // all-ins and side pots frequent.
            long stack = random.Next(3) == 0 ? 1 + random.Next((int)bigBlind * 4) : 10 * bigBlind + random.Next(20_000);
            // The first two seats are dealt in without a draw, because a hand needs two players;
            // later seats sit out one time in six.
            bool dealtIn = seats.Count(s => s.DealtIn) < 2 || random.Next(6) != 0;
            // A seat sitting out may have an empty stack, but a dealt-in seat needs chips or the
            // engine refuses the setup.
            seats.Add(new SeatSetup(seat, dealtIn ? stack : random.Next(2) * stack, dealtIn, "s" + seat));
        }

        var dealt = seats.Where(s => s.DealtIn).ToList();
        int button = dealt[random.Next(dealt.Count)].Seat;
        var variant = random.Next(3) == 0 ? GameVariant.Omaha : GameVariant.Holdem;
        return new HandSetup(variant, seats, button, smallBlind, bigBlind, n);
    }

    private static void PlayRandomly(HandSetup setup, IRandomSource random, int n)
    {
        var hand = new HandEngine(setup, new SeededRandomSource(n));
        try
        {
            Play(hand, setup, random);
        }
        catch (Xunit.Sdk.XunitException ex)
        {
            throw new Xunit.Sdk.XunitException(ex.Message + "\nEvents:\n" + string.Join("\n", hand.Events));
        }
    }

    private static void Play(HandEngine hand, HandSetup setup, IRandomSource random)
    {
        // Chips of seats sitting out count too, so the total would also reveal a change to a stack
        // that takes no part.
        long total = setup.Seats.Sum(s => s.Stack);
        hand.Start();
        CheckChips(hand, total);

        for (int steps = 0; !hand.IsFinished; steps++)
        {
            Assert.True(steps < 500, "The hand does not end.");
            TurnStarted turn = hand.Turn ?? throw new Xunit.Sdk.XunitException("A running hand with nobody to act.");
            SeatState player = hand.SeatAt(turn.Seat)!;
            CheckTurn(hand, turn, player);

            int roll = random.Next(100);
            if (roll < 3)
            {
                // Someone else stands up in the middle of the hand.
                var others = hand.Seats.Where(s => s.InHand && s.Seat != turn.Seat).ToList();
                Assert.True(hand.Leave(others[random.Next(others.Count)].Seat));
            }
            else if (roll < 6)
            {
                // Illegal actions change nothing.
                int events = hand.Events.Count;
                // One above the maximum is illegal even when no raise is allowed, since the
                // maximum is then the call total.
                Assert.NotEqual(ActionOutcome.Accepted, hand.TryAct(turn.Seat, ActionKind.Raise, turn.MaxRaiseTo + 1));
                // Adding 1 to 8 modulo 9 reaches the other eight seat numbers, occupied or not,
                // but not the player to act.
                Assert.NotEqual(ActionOutcome.Accepted, hand.TryAct((turn.Seat + 1 + random.Next(8)) % 9, ActionKind.Fold));
                if (!turn.CanCheck)
                {
                    Assert.Equal(ActionOutcome.CannotCheck, hand.TryAct(turn.Seat, ActionKind.Check));
                }

                Assert.Equal(events, hand.Events.Count);
            }
            else
            {
                ActionKind kind;
                long raiseTo = 0;
                if (roll < 20)
                {
                    kind = ActionKind.Fold;
                }
                else if (roll < 60 || !turn.CanRaise)
                {
                    kind = turn.CanCheck ? ActionKind.Check : ActionKind.Call;
                }
                else
                {
                    kind = ActionKind.Raise;
                    // Rolls 60 to 69 go all in. The others draw from minimum to maximum inclusive,
                    // hence the + 1: limits of 200 and 200 give Next(1), which adds 0.
                    raiseTo = roll < 70
                        ? turn.MaxRaiseTo
                        : turn.MinRaiseTo + random.Next((int)Math.Min(int.MaxValue, turn.MaxRaiseTo - turn.MinRaiseTo + 1));
                }

                Assert.Equal(ActionOutcome.Accepted, hand.TryAct(turn.Seat, kind, raiseTo));
            }

            CheckChips(hand, total);
        }

        CheckFinished(hand, total);
    }

    private static void CheckTurn(HandEngine hand, TurnStarted turn, SeatState player)
    {
        Assert.Equal(hand.ActingSeat, turn.Seat);
        Assert.Same(turn, hand.Events.OfType<TurnStarted>().Last());
        Assert.True(player.InHand && !player.AllIn);
        Assert.InRange(turn.ToCall, 0, player.Stack);
        Assert.Equal(turn.CanCheck, turn.ToCall == 0);
        Assert.True(turn.MinRaiseTo <= turn.MaxRaiseTo);
        Assert.True(turn.MaxRaiseTo <= player.Bet + player.Stack);
        Assert.Equal(hand.Pot, turn.Pot);
        if (turn.CanRaise)
        {
            Assert.Equal(player.Bet + player.Stack, turn.MaxRaiseTo);
            Assert.True(turn.MinRaiseTo > turn.CurrentBet);
            // A raise adds at least a big blind, except when the stack is too short for a full
            // raise; then all in is the single size and both limits meet.
            Assert.True(turn.MinRaiseTo == turn.MaxRaiseTo || turn.MinRaiseTo - turn.CurrentBet >= hand.BigBlind);
        }
        else
        {
            // Without the right to raise, both limits collapse to the call total: 100 already bet
            // and 200 to call give 300.
            Assert.Equal(player.Bet + turn.ToCall, turn.MinRaiseTo);
            Assert.Equal(turn.MinRaiseTo, turn.MaxRaiseTo);
        }
    }

    private static void CheckChips(HandEngine hand, long total)
    {
        Assert.All(hand.Seats, s =>
        {
            Assert.True(s.Stack >= 0, $"Seat {s.Seat} has {s.Stack}.");
            Assert.True(s.Bet >= 0 && s.Bet <= s.Contributed);
            // Checked only while the hand runs, because a paid-out winner who was all in has chips
            // again.
            if (s.InHand && !hand.IsFinished)
            {
                Assert.Equal(s.Stack == 0, s.AllIn);
            }
        });
        if (!hand.IsFinished)
        {
            // The pot already includes the bets of the current street, so adding them here would
            // count them twice.
            Assert.Equal(total, hand.Seats.Sum(s => s.Stack) + hand.Pot);
        }
    }

    private static void CheckFinished(HandEngine hand, long total)
    {
        Assert.Equal(total, hand.Seats.Sum(s => s.Stack));
        Assert.IsType<HandEnded>(hand.Events[^1]);
        Assert.Equal(-1, hand.ActingSeat);

        long potTotal = hand.Events.OfType<PotTotal>().Single().Amount;
        var wins = hand.Events.OfType<PotWon>().ToList();
        Assert.Equal(potTotal, wins.Sum(w => w.Amount));
        // Contributions are net of uncalled bets handed back; otherwise their sum would exceed the
        // pot that is paid.
        Assert.Equal(hand.Seats.Sum(s => s.Contributed), potTotal);
        Assert.All(wins, w => Assert.True(hand.SeatAt(w.Seat)!.InHand, $"Seat {w.Seat} folded but won."));

        HandRecord record = hand.Record!;
        Assert.Equal(potTotal, record.TotalPot);
        Assert.All(record.Pots, p => Assert.Equal(p.Amount, p.Winners.Sum(w => w.Amount)));
        Assert.All(record.Seats, s => Assert.Equal(s.FinalStack, s.StartingStack - hand.SeatAt(s.Seat)!.Contributed + s.Won));

        int live = hand.Seats.Count(s => s.InHand);
        var shown = hand.Events.OfType<CardsShown>().ToList();
        if (live == 1)
        {
            // A hand won by folds shows no cards and pays one pot in a single event.
            Assert.Empty(shown);
            Assert.Single(wins);
        }
        else
        {
            Assert.Equal(live, shown.Count);
            // A showdown needs the full board, even when the betting ended before the flop.
            Assert.Equal(5, hand.Board.Count);
            Assert.Equal(live, shown.Select(s => s.Seat).Distinct().Count());
        }

        // One blind each, cards for everyone dealt in, and the board in its three steps at most.
        Assert.Equal(2, hand.Events.OfType<BlindPosted>().Count());
        Assert.Equal(hand.Seats.Count(s => s.DealtIn), hand.Events.OfType<HoleCardsDealt>().Count());
        Assert.InRange(hand.Events.OfType<BoardDealt>().Count(), 0, 3);
        // Folded hands are included, so a card dealt twice is caught even if it was not shown.
        var used = hand.Seats.SelectMany(s => s.HoleCards).Concat(hand.Board).ToList();
        Assert.Equal(used.Count, used.Distinct().Count());
    }
}
