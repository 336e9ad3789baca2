/*
 * Checks the hand evaluator from several independent directions: exhaustive counting, hand-picked
 * comparisons, and random deals judged by slower code. Evaluate is run over the whole five-card
 * space for category totals, then over six and seven cards against the best of their five-card
 * subsets. EvaluateOmaha is checked the same way against explicit pairs of hole cards and triples
 * of board cards. Draw supplies seeded deals, Combinations enumerates subsets, and PlainValue with
 * Compare forms a second ranking that shares no logic with the evaluator.
 */
using Fichas.Room.Engine;

namespace Fichas.Room.Tests.Engine;

public class HandEvaluatorTests
{
    [Fact]
    public void All_five_card_hands_fall_into_the_published_category_counts()
    {
        // One slot per category, indexed by the numeric value of HandCategory, so the enum's
        // values must run from 0 to 8 in rising strength.
        var counts = new long[9];
        var bits = Cards.All.Select(c => c.Bit).ToArray();
        // The rising bounds keep a < b < c < d < e, so a hand is visited once and not once per
        // ordering. Each bound leaves room for the cards still to be chosen: a stops at 47 so that
        // b to e can be 48 to 51.
        for (int a = 0; a < 48; a++)
        {
            for (int b = a + 1; b < 49; b++)
            {
                // The partial masks are built outside the inner loops, so the innermost step, run
                // about 2.6 million times, adds a single bit.
                ulong ab = bits[a] | bits[b];
                for (int c = b + 1; c < 50; c++)
                {
                    ulong abc = ab | bits[c];
                    for (int d = c + 1; d < 51; d++)
                    {
                        ulong abcd = abc | bits[d];
                        for (int e = d + 1; e < 52; e++)
                        {
                            counts[(int)HandEvaluator.Evaluate(abcd | bits[e]).Category]++;
                        }
                    }
                }
            }
        }

        // Listed from high card up to straight flush. The numbers add up to 2,598,960, the number
        // of ways to choose 5 cards from 52, so a hand put in the wrong category upsets two slots.
        Assert.Equal(
            new long[] { 1_302_540, 1_098_240, 123_552, 54_912, 10_200, 5_108, 3_744, 624, 40 },
            counts);
    }

    [Theory]
    // Wheel: the ace plays low, so a six-high straight beats it, and it still beats trips.
    [InlineData("5c4d3h2s9c", "AhKd", "6dKh", -1)]
    [InlineData("5c4d3hKsKc", "Ah2d", "Kd7h", 1)]
    [InlineData("5h4h3h2hKc", "Ah9c", "6hKd", -1)]
    // Kickers: the best five only; a sixth card never counts.
    [InlineData("AhTd7c4s2h", "Ac9d", "As8d", 1)]
    [InlineData("AhAdKcKsQh", "Jc2d", "Td9c", 0)]
    [InlineData("KhKd7c7s4h", "4c2d", "Qc2s", -1)]
    [InlineData("8h8d8c8sAd", "Kc2d", "Qh3h", 0)]
    // The board plays for both.
    [InlineData("AhKdQcJsTh", "2c3d", "4h5c", 0)]
    // Flushes compare card by card; a six-card flush keeps its top five.
    [InlineData("Ah9h6h2hKc", "Qh3c", "JhTc", 1)]
    [InlineData("AhKh9h5h2h", "3h4c", "QcJc", 1)]
    // Full houses: trips first; two sets of trips make the higher full house.
    [InlineData("KhKd7c7s2h", "Kc3d", "7hAd", 1)]
    [InlineData("9h9d9c5s5h", "5c2d", "AhAd", -1)]
    // A straight flush beats four of a kind.
    [InlineData("9h8h7hKcKd", "ThJh", "KhKs", 1)]
    // Two pair against two pair with the same top pair: the second pair decides.
    [InlineData("AhAd9c5s2h", "9d3c", "5d4c", 1)]
    public void Holdem_comparisons(string board, string first, string second, int expected)
    {
        // Board and hole cards are joined into one seven-card string, so both players are ranked
        // on the best five of seven.
        HandValue a = HandEvaluator.Evaluate(Cards.Parse(board + first));
        HandValue b = HandEvaluator.Evaluate(Cards.Parse(board + second));
        // CompareTo promises only a sign, not a size, so the result is reduced to -1, 0 or 1
        // before the comparison.
        Assert.Equal(expected, Math.Sign(a.CompareTo(b)));
    }

    [Theory]
    // A flush on the board needs two hearts in the hand; one does not make it.
    [InlineData("Th5c5d6s", "AhKhQh2h7c", HandCategory.OnePair)]
    [InlineData("Th9h2c3d", "AhKhQh2h7c", HandCategory.Flush)]
    // A straight on the board does not count: exactly two hole cards play.
    [InlineData("AhAdKsKc", "9c8d7h6s2c", HandCategory.OnePair)]
    // Three aces in the hand are only a pair.
    [InlineData("AhAdAs3c", "2c5d9hJsQc", HandCategory.OnePair)]
    // Two hole cards with trips on the board make four of a kind or a full house.
    [InlineData("7sAhQd3c", "7c7d7hKs2c", HandCategory.FourOfAKind)]
    [InlineData("KcKd4h4s", "7c7d7hKs2c", HandCategory.FullHouse)]
    [InlineData("5c5d8h8s", "KcKd5h2s9c", HandCategory.FullHouse)]
    // Four to a straight in the hand needs three board cards to finish it.
    [InlineData("9s8s7d6d", "Tc2h2dKcAs", HandCategory.OnePair)]
    [InlineData("9s8s7d6d", "TcJh2dQc3s", HandCategory.Straight)]
    public void Omaha_uses_exactly_two_hole_cards_and_three_board_cards(string hole, string board, HandCategory expected)
    {
        // Hole and board go in separately because the split matters: four hearts in the hand and
        // one on the board would be a flush if the nine cards were simply pooled.
        HandValue value = HandEvaluator.EvaluateOmaha(Cards.Parse(hole), Cards.Parse(board));
        Assert.Equal(expected, value.Category);
    }

    [Fact]
    public void Omaha_best_hand_is_the_best_of_the_sixty_combinations()
    {
        // A fixed seed deals the same cards on each run, so a failing trial can be repeated.
        var random = new SeededRandomSource(5);
        for (int trial = 0; trial < 300; trial++)
        {
            Card[] cards = Draw(random, 9);
            Card[] hole = cards[..4];
            Card[] board = cards[4..];
            int best = -1;
            // Two of four hole cards give 6 choices and three of five board cards give 10, hence
            // 60 five-card hands per trial.
            foreach (var two in Combinations(hole, 2))
            {
                foreach (var three in Combinations(board, 3))
                {
                    best = Math.Max(best, HandEvaluator.Evaluate(two.Concat(three).ToArray()).Strength);
                }
            }

            Assert.Equal(best, HandEvaluator.EvaluateOmaha(hole, board).Strength);
        }
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void Six_and_seven_cards_give_the_best_five_card_subset(int count)
    {
        // The card count doubles as the seed, so the two cases use different but repeatable deals.
        // Six cards have 6 five-card subsets and seven have 21.
        var random = new SeededRandomSource(count);
        for (int trial = 0; trial < 3000; trial++)
        {
            Card[] cards = Draw(random, count);
            int best = Combinations(cards, 5).Max(five => HandEvaluator.Evaluate(five.ToArray()).Strength);
            Assert.Equal(best, HandEvaluator.Evaluate(cards).Strength);
        }
    }

    [Fact]
    public void Five_card_order_agrees_with_a_plain_sorting_evaluator()
    {
        var random = new SeededRandomSource(11);
        for (int trial = 0; trial < 20000; trial++)
        {
            Card[] a = Draw(random, 5);
            Card[] b = Draw(random, 5);
            int fast = Math.Sign(HandEvaluator.Evaluate(a).CompareTo(HandEvaluator.Evaluate(b)));
            // The two evaluators use different scales, so only the sign of each comparison can be
            // matched. The hands are drawn separately and may share cards, which does not matter
            // because they are ranked apart.
            int plain = Math.Sign(Compare(PlainValue(a), PlainValue(b)));
            Assert.True(fast == plain, $"{Cards.Format(a)} vs {Cards.Format(b)}: {fast} but expected {plain}");
        }
    }

    [Theory]
    [InlineData("AhKdQc9s2h", HandCategory.HighCard, "Carta Alta", "Carta Alta, As")]
    [InlineData("AhAdQc9s2h", HandCategory.OnePair, "Par", "Par de Ases")]
    [InlineData("KhKd7c7s2h", HandCategory.TwoPair, "Dois Pares", "Dois Pares, Reis e Setes")]
    [InlineData("8h8d8c9s2h", HandCategory.ThreeOfAKind, "Trinca", "Trinca de Oitos")]
    [InlineData("Ah2d3c4s5h", HandCategory.Straight, "Sequencia", "Sequencia de As a Cinco")]
    [InlineData("Kh9h6h4h2h", HandCategory.Flush, "Flush", "Flush, Rei alto")]
    [InlineData("QhQdQc2s2h", HandCategory.FullHouse, "Full House", "Full House, Damas com Dois")]
    [InlineData("TcTdThTs2h", HandCategory.FourOfAKind, "Quadra", "Quadra de Dez")]
    [InlineData("ThJhQhKhAh", HandCategory.StraightFlush, "Straight Flush", "Straight Flush de Dez a As")]
    public void Categories_and_their_portuguese_names(string hand, HandCategory category, string name, string described)
    {
        HandValue value = HandEvaluator.Evaluate(Cards.Parse(hand));
        Assert.Equal(category, value.Category);
        Assert.Equal(name, value.CategoryName);
        Assert.Equal(described, value.Describe());
    }

    [Theory]
    [InlineData("AhKdQc9s")]
    [InlineData("AhKdQc9s2h3h4h5h")]
    [InlineData("AhAhQc9s2h")]
    public void Wrong_card_counts_and_repeated_cards_are_refused(string hand)
    {
        // The cases are four cards, eight cards, and five with the ace of hearts repeated. Parsing
        // happens inside the lambda, so a refusal by either Parse or Evaluate satisfies the test.
        Assert.Throws<ArgumentException>(() => HandEvaluator.Evaluate(Cards.Parse(hand)));
    }

    [Fact]
    public void Omaha_refuses_a_card_held_twice()
    {
        // Neither group repeats a card by itself; the ace of hearts appears once in each, so only
        // a check across hole and board can catch it.
        Assert.Throws<ArgumentException>(() =>
            HandEvaluator.EvaluateOmaha(Cards.Parse("AhKdQc9s"), Cards.Parse("Ah2c3c4c5c")));
    }

    /// <summary>
    /// Shuffles only the first count positions of a fresh copy of the deck. The deck is changed by
    /// swaps alone, so the cards returned are distinct.
    /// </summary>
    internal static Card[] Draw(IRandomSource random, int count)
    {
        var deck = Cards.All.ToArray();
        for (int i = 0; i < count; i++)
        {
            // The offset i limits the pick to cards not yet dealt, leaving earlier positions as
            // they are.
            int j = i + random.Next(52 - i);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }

        return deck[..count];
    }

    /// <summary>
    /// Yields the k-card subsets lazily by fixing one card and recursing on the cards after it.
    /// Looking only forward keeps the input order and avoids giving the same subset twice.
    /// </summary>
    private static IEnumerable<IEnumerable<Card>> Combinations(Card[] cards, int k)
    {
        if (k == 0)
        {
            // There is exactly one way to choose nothing. Yielding no sequence here would leave
            // the callers above with nothing to prepend to, and the result would be empty for any
            // k.
            yield return [];
            yield break;
        }

        for (int i = 0; i <= cards.Length - k; i++)
        {
            foreach (var rest in Combinations(cards[(i + 1)..], k - 1))
            {
                yield return rest.Prepend(cards[i]);
            }
        }
    }

    /// <summary>A slow, obvious evaluator: category, then ranks ordered by count and rank.</summary>
    private static int[] PlainValue(Card[] hand)
    {
        // Ordering by group size and then rank puts the deciding cards first: K K K 7 7 gives
        // ranks 11, 5, while A A 9 5 2 gives 12, 7, 3, 0. Ranks run from 0 for a two to 12 for an
        // ace.
        var groups = hand.GroupBy(c => c.Rank).OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).ToList();
        var ranks = groups.Select(g => g.Key).ToList();
        bool flush = hand.All(c => c.Suit == hand[0].Suit);
        var distinct = hand.Select(c => c.Rank).Distinct().OrderByDescending(r => r).ToList();
        int straightTop = -1;
        // Five different ranks spanning exactly 4 must be consecutive, so no step-by-step check is
        // needed.
        if (distinct.Count == 5 && distinct[0] - distinct[4] == 4)
        {
            straightTop = distinct[0];
        }
        else if (distinct.SequenceEqual([12, 3, 2, 1, 0]))
        {
            // With the ace low, the straight is topped by the five, which has rank 3.
            straightTop = 3;
        }

        // The first matching arm wins, so the order carries meaning: a straight flush must come
        // before flush and straight, and a full house before trips. The group count separates two
        // pair (3 groups) from one pair (4 groups).
        int category = (straightTop >= 0, flush, groups[0].Count(), groups.Count) switch
        {
            (true, true, _, _) => 8,
            (_, _, 4, _) => 7,
            (_, _, 3, 2) => 6,
            (_, true, _, _) => 5,
            (true, _, _, _) => 4,
            (_, _, 3, _) => 3,
            (_, _, 2, 3) => 2,
            (_, _, 2, _) => 1,
            _ => 0,
        };
        // A straight is ranked by its top card alone. Keeping the full rank list would put the
        // wheel's ace, 12, first and make it beat a six-high straight.
        if (category is 8 or 4)
        {
            return [category, straightTop];
        }

        return [category, .. ranks];
    }

    private static int Compare(int[] a, int[] b)
    {
        // Compares from the left, category first. Arrays of different length belong to different
        // categories and so differ at index 0; the shorter length is only a bound.
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            if (a[i] != b[i])
            {
                return a[i].CompareTo(b[i]);
            }
        }

        return 0;
    }
}
