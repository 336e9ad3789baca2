/*
 * Checks the bots' hand scores, their sampled win chances, their decisions and their names.
 * Decisions are tested in two ways: on a HandEngine that supplies the view of the acting seat, and
 * on views put together by View for exact late-street situations. The random sources are seeded,
 * so a run repeats, and loops ask for the same decision many times to show that it does not hang
 * on one draw. The longest test lets bots play whole hands against each other and checks legality
 * and chip totals.
 */
using System.Text.RegularExpressions;
using Fichas.Room.Engine;
using static Fichas.Room.Tests.Engine.EngineFixtures;

namespace Fichas.Room.Tests.Engine;

public class BotPolicyTests
{
    /// <summary>
    /// An ace counts 10 and a pair doubles it to 20; suited cards add 2, so AhKh gives 12. JhTh is
    /// 6 + 2 + 1 for being connected. Twos are lifted to the pair minimum of 5, and 7h2d is 3.5 - 5
    /// = -1.5, rounded up to -1.
    /// </summary>
    [Theory]
    [InlineData("AhAd", 20)]
    [InlineData("KhKd", 16)]
    [InlineData("AhKh", 12)]
    [InlineData("AhKd", 10)]
    [InlineData("JhTh", 9)]
    [InlineData("Th9h", 8)]
    [InlineData("7h7d", 7)]
    [InlineData("2h2d", 5)]
    [InlineData("7h2d", -1)]
    public void Chen_scores_of_known_hands(string hole, int expected)
    {
        Card[] cards = Cards.Parse(hole);
        Assert.Equal(expected, BotPolicy.ChenScore(cards[0], cards[1]));
    }

    [Fact]
    public void Omaha_scores_favour_connected_double_suited_hands_over_trips()
    {
        Assert.True(BotPolicy.OmahaScore(Cards.Parse("AhKhAsKs")) > BotPolicy.OmahaScore(Cards.Parse("9h8d7s2c")));
        // Only two hole cards can be used in Omaha, so a third jack is wasted and also removes a
        // jack the board could bring.
        Assert.True(BotPolicy.OmahaScore(Cards.Parse("JhTh9s8s")) > BotPolicy.OmahaScore(Cards.Parse("JhJdJs2c")));
    }

    /// <summary>
    /// The ranges leave room for sampling error, except for the royal flush, which wins every
    /// sample. In the last case the board is complete and 2c3d cannot improve it, so at best the
    /// hand ties.
    /// </summary>
    [Theory]
    [InlineData("AhAd", "", 1, 0.80, 0.90)]
    [InlineData("7h2d", "", 1, 0.28, 0.38)]
    [InlineData("AhAd", "", 5, 0.45, 0.60)]
    [InlineData("AhKh", "QhJhTh", 3, 1.0, 1.0)]
    [InlineData("2c3d", "AhKd8s6c4h", 1, 0.0, 0.05)]
    public void Equity_estimates_are_near_the_known_values(string hole, string board, int opponents, double low, double high)
    {
        var policy = new BotPolicy(new SeededRandomSource(1), samples: 4000);
        double equity = policy.Equity(GameVariant.Holdem, Cards.Parse(hole), Cards.Parse(board), opponents);
        Assert.InRange(equity, low, high);
    }

    [Fact]
    public void Omaha_equity_counts_only_two_hole_cards()
    {
        // Four aces in the hand play as a single pair of aces: far below aces with kings, double suited.
        var policy = new BotPolicy(new SeededRandomSource(2), samples: 2000);
        double fourAces = policy.Equity(GameVariant.Omaha, Cards.Parse("AhAdAsAc"), [], 1);
        double acesKings = policy.Equity(GameVariant.Omaha, Cards.Parse("AhKhAdKd"), [], 1);
        Assert.True(acesKings > fourAces + 0.1, $"{acesKings} vs {fourAces}");
    }

    [Fact]
    public void Aces_raise_first_in_and_seven_deuce_folds_to_a_raise()
    {
        var policy = new BotPolicy(new SeededRandomSource(3));
        for (int i = 0; i < 50; i++)
        {
            // With the button on seat 0 the blinds are seats 1 and 2, so the aces in seat 3 act
            // first and 7h2d in seat 4 comes next.
            var seats = Enumerable.Range(0, 6).Select(s => new ScriptSeat(s, 10_000, s == 3 ? "AhAd" : s == 4 ? "7h2d" : "")).ToArray();
            HandEngine hand = Deal(0, 50, 100, seats);
            Assert.Equal(3, hand.ActingSeat);
            PlayerDecision aces = policy.Decide(hand.ViewFor(3));
            Assert.Equal(ActionKind.Raise, aces.Kind);
            // Playing the raise moves the turn on, so seat 4 decides against the policy's own
            // raise size.
            hand.Act(3, aces.Kind, aces.RaiseTo);

            Assert.Equal(PlayerDecision.Fold, policy.Decide(hand.ViewFor(4)));
        }
    }

    [Fact]
    public void After_the_flop_the_nuts_bet_and_raise_and_nothing_folds_to_a_big_bet()
    {
        var policy = new BotPolicy(new SeededRandomSource(4));
        // The two turns differ in what the bot faces: here it may check for nothing, while the
        // next one has a bet of 1,000 to call.
        TurnStarted free = new(0, Street.River, 0, 100, 9_000, 1_000, 0, true, true);
        TurnStarted facing = new(0, Street.River, 1_000, 2_000, 9_000, 2_000, 1_000, false, true);
        // The two aces on the board make four of a kind, which no other hand beats here; 2c3d
        // below adds nothing to its board.
        BotView quads = View(free, "AhAd", "AsAcKh2d7s");
        BotView air = View(facing, "2c3d", "AhKhQs9s7c");

        for (int i = 0; i < 30; i++)
        {
            Assert.Equal(ActionKind.Raise, policy.Decide(quads).Kind);
            // Only the turn is swapped, so the same cards are now judged against the bet.
            Assert.Equal(ActionKind.Raise, policy.Decide(quads with { Turn = facing }).Kind);
            Assert.Equal(PlayerDecision.Fold, policy.Decide(air));
        }
    }

    [Fact]
    public void A_bot_that_may_not_raise_calls_or_checks_instead()
    {
        var policy = new BotPolicy(new SeededRandomSource(5));
        // The last flag rules out raising, so even four aces have to settle for a call.
        TurnStarted callOnly = new(0, Street.Flop, 300, 600, 600, 1_500, 600, false, false);
        PlayerDecision decision = policy.Decide(View(callOnly, "AhAd", "AsAcKh"));
        Assert.Equal(PlayerDecision.Call, decision);
    }

    [Theory]
    [InlineData(GameVariant.Holdem, 6)]
    [InlineData(GameVariant.Holdem, 2)]
    [InlineData(GameVariant.Omaha, 9)]
    public void Bots_playing_each_other_make_only_legal_moves_and_keep_every_chip(GameVariant variant, int players)
    {
        // One source feeds both the deck and the policy, so the player count alone fixes the whole
        // run.
        var random = new SeededRandomSource(players);
        // Few samples make rough estimates but keep 150 hands quick; legality and chip totals do
        // not depend on good play.
        var policy = new BotPolicy(random, samples: 20);
        long[] stacks = Enumerable.Repeat(2_000L, players).ToArray();
        int button = 0;
        for (int handNumber = 0; handNumber < 150; handNumber++)
        {
            // Busted bots come back with a fresh stack, as an auto-rebuy would do.
            for (int s = 0; s < players; s++)
            {
                if (stacks[s] == 0)
                {
                    stacks[s] = 2_000;
                }
            }

            // The array index doubles as the seat number, which is why the stacks can be read back
            // in the order of hand.Seats below.
            var setup = new HandSetup(variant, stacks.Select((st, s) => new SeatSetup(s, st)).ToArray(), button, 10, 20, handNumber);
            var hand = new HandEngine(setup, random);
            hand.Start();
            while (!hand.IsFinished)
            {
                int seat = hand.ActingSeat;
                PlayerDecision decision = policy.Decide(hand.ViewFor(seat));
                Assert.Equal(ActionOutcome.Accepted, hand.TryAct(seat, decision));
            }

            // Compared after the rebuys, so the total may grow between hands but not within one;
            // every pot must have been paid out in full.
            Assert.Equal(stacks.Sum(), hand.Seats.Sum(s => s.Stack));
            stacks = hand.Seats.Select(s => s.Stack).ToArray();
            button = (button + 1) % players;
        }
    }

    [Fact]
    public void A_bot_sees_only_its_own_cards()
    {
        HandEngine hand = Deal(0, 50, 100, [new(0, 10_000, "AhAd"), new(1, 10_000, "KhKd"), new(2, 10_000, "QhQd")]);
        BotView view = hand.ViewFor(0);
        Assert.Equal("AhAd", Cards.Format(view.HoleCards));
        Assert.Empty(view.Board);
        Assert.Equal(2, view.Opponents);
        // Seat 0 is to act, being first before the flop with three players; a view for a seat not
        // on turn is refused.
        Assert.Throws<InvalidOperationException>(() => hand.ViewFor(1));
    }

    [Fact]
    public void Bot_names_are_ascii_logins_and_picks_avoid_names_in_use()
    {
        var login = new Regex("^[A-Za-z0-9_.]{6,20}$");
        Assert.All(BotNames.All, name => Assert.Matches(login, name));
        Assert.Equal(BotNames.All.Count, BotNames.All.Distinct(StringComparer.OrdinalIgnoreCase).Count());

        var random = new SeededRandomSource(6);
        // All names but the first are taken, and in upper case, so Pick finds the right one only
        // if it ignores case.
        var taken = BotNames.All.Skip(1).Select(n => n.ToUpperInvariant()).ToList();
        Assert.Equal(BotNames.All[0], BotNames.Pick(random, taken));

        var all = BotNames.All.ToList();
        // With every name in use Pick has to make up one, which must still be a valid login.
        string extra = BotNames.Pick(random, all);
        Assert.DoesNotContain(extra, all);
        Assert.Matches(login, extra);
    }

    /// <summary>
    /// Builds a view for seat 0 in Hold'em with fixed table figures, so only the turn and the cards
    /// vary between callers. The street comes from the turn, but nothing here checks that the board
    /// has the matching number of cards.
    /// </summary>
    private static BotView View(TurnStarted turn, string hole, string board) => new(
        0,
        GameVariant.Holdem,
        turn.Street,
        Cards.Parse(hole),
        Cards.Parse(board),
        turn,
        100,
        9_000,
        0,
        1,
        1,
        2,
        0,
        0);
}
