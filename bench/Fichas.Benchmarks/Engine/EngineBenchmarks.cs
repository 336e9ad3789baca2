/*
 * Plays 200 six-seat hands per call and reports the cost per hand, separately for each game
 * variant. Both benchmarks pass PlayHands a decision callback; it carries the stacks from hand to
 * hand and returns the total event count, so the result depends on the play. The fixed seed starts
 * each call on the same random sequence.
 */
using BenchmarkDotNet.Attributes;
using Fichas.Room.Engine;

namespace Fichas.Benchmarks.Engine;

/// <summary>
/// Hands per second of the hand engine with no network: six bots playing each other (with their Monte Carlo
/// sampling), and the engine alone with players that just check or call.
/// </summary>
[Config(typeof(PerSecondConfig))]
public class EngineBenchmarks
{
    private const int Hands = 200;
    private const int Players = 6;

    [Params(GameVariant.Holdem, GameVariant.Omaha)]
    public GameVariant Variant { get; set; }

    [Benchmark(OperationsPerInvoke = Hands)]
    public long HandsWithBots()
    {
        // Bots and engine share one source, so draws taken by one shift what the other gets next.
        var random = new SeededRandomSource(7);
        var policy = new BotPolicy(random);
        return PlayHands(random, hand => policy.Decide(hand.ViewFor(hand.ActingSeat)));
    }

    [Benchmark(OperationsPerInvoke = Hands)]
    public long HandsEngineOnly()
    {
        var random = new SeededRandomSource(7);
        return PlayHands(random, hand => hand.Turn!.CanCheck ? PlayerDecision.Check : PlayerDecision.Call);
    }

    private long PlayHands(IRandomSource random, Func<HandEngine, PlayerDecision> decide)
    {
        var stacks = Enumerable.Repeat(10_000L, Players).ToArray();
        long events = 0;
        for (int n = 0; n < Hands; n++)
        {
            for (int s = 0; s < Players; s++)
            {
                // Refills only at exactly 0: a seat left with 30 starts the next hand with 30.
                if (stacks[s] == 0)
                {
                    stacks[s] = 10_000;
                }
            }

            var seats = new SeatSetup[Players];
            for (int s = 0; s < Players; s++)
            {
                seats[s] = new SeatSetup(s, stacks[s]);
            }

            // The third argument cycles through seats 0 to 5, so hand 7 passes 1.
            var hand = new HandEngine(new HandSetup(Variant, seats, n % Players, 50, 100, n), random);
            hand.Start();
            // The callback must return actions the engine accepts, since only IsFinished ends this
            // loop.
            while (!hand.IsFinished)
            {
                hand.TryAct(hand.ActingSeat, decide(hand));
            }

            for (int s = 0; s < Players; s++)
            {
                stacks[s] = hand.Seats[s].Stack;
            }

            events += hand.Events.Count;
        }

        return events;
    }
}
