/*
 * Times hand evaluation over 4096 deals prepared in Setup, so shuffling stays out of the
 * measurement. The seven-card benchmarks read the same cards in two forms, mask and span, which
 * makes their ratio a comparison of input form. Each loop XORs the strengths into its return
 * value, so no evaluation's result goes unused.
 */
using BenchmarkDotNet.Attributes;
using Fichas.Room.Engine;

namespace Fichas.Benchmarks.Engine;

/// <summary>Hand evaluations per second: 7-card Hold'em hands and Omaha (4 hole cards, 5 board cards).</summary>
[Config(typeof(PerSecondConfig))]
public class EvaluatorBenchmarks
{
    private const int Count = 4096;

    private readonly ulong[] _sevenSets = new ulong[Count];
    private readonly Card[] _sevenCards = new Card[Count * 7];
    private readonly Card[] _omahaHoles = new Card[Count * 4];
    private readonly Card[] _omahaBoards = new Card[Count * 5];

    [GlobalSetup]
    public void Setup()
    {
        var random = new SeededRandomSource(20);
        var deck = Cards.All.ToArray();
        for (int i = 0; i < Count; i++)
        {
            // A partial shuffle: position k swaps with one from k to 51, so nine distinct cards
            // come up front. The deck is not reset between deals, which is harmless because swaps
            // keep all 52 cards in it.
            for (int k = 0; k < 9; k++)
            {
                int j = k + random.Next(52 - k);
                (deck[k], deck[j]) = (deck[j], deck[k]);
            }

            for (int k = 0; k < 7; k++)
            {
                _sevenCards[i * 7 + k] = deck[k];
                // OR builds the set on top of the array's initial zeros.
                _sevenSets[i] |= deck[k].Bit;
            }

            // Omaha reuses the same nine cards, four as holes and five as board. Deals lie end to
            // end: deal 2 has its holes at 8 to 11 and its board at 10 to 14.
            deck.AsSpan(0, 4).CopyTo(_omahaHoles.AsSpan(i * 4, 4));
            deck.AsSpan(4, 5).CopyTo(_omahaBoards.AsSpan(i * 5, 5));
        }
    }

    /// <summary>Seven cards given as a card-set mask (the bots' path).</summary>
    [Benchmark(OperationsPerInvoke = Count, Baseline = true)]
    public int SevenCardMask()
    {
        int acc = 0;
        for (int i = 0; i < Count; i++)
        {
            acc ^= HandEvaluator.Evaluate(_sevenSets[i]).Strength;
        }

        return acc;
    }

    /// <summary>Seven cards given as a span of cards (the showdown's path).</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public int SevenCardSpan()
    {
        int acc = 0;
        for (int i = 0; i < Count; i++)
        {
            acc ^= HandEvaluator.Evaluate(_sevenCards.AsSpan(i * 7, 7)).Strength;
        }

        return acc;
    }

    /// <summary>Omaha: the best of the 60 two-plus-three combinations.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public int Omaha()
    {
        int acc = 0;
        for (int i = 0; i < Count; i++)
        {
            acc ^= HandEvaluator.EvaluateOmaha(_omahaHoles.AsSpan(i * 4, 4), _omahaBoards.AsSpan(i * 5, 5)).Strength;
        }

        return acc;
    }
}
