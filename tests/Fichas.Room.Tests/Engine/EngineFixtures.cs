using Fichas.Room.Engine;

namespace Fichas.Room.Tests.Engine;

/// <summary>A seat for a scripted hand: number, stack in cents and, when they matter, its hole cards ("AhKd").</summary>
internal sealed record ScriptSeat(int Seat, long Stack, string Hole = "", bool DealtIn = true);

internal static class EngineFixtures
{
    /// <summary>
    /// A started hand whose deck is stacked so that each seat gets the cards given (in the engine's dealing order:
    /// one card at a time from the left of the button) and the board is <paramref name="board"/>. Seats without
    /// cards and a missing board get the lowest unused cards.
    /// </summary>
    public static HandEngine Deal(
        int button,
        long smallBlind,
        long bigBlind,
        ScriptSeat[] players,
        string board = "",
        GameVariant variant = GameVariant.Holdem)
    {
        var setup = new HandSetup(
            variant,
            players.Select(p => new SeatSetup(p.Seat, p.Stack, p.DealtIn, "p" + p.Seat)).ToArray(),
            button,
            smallBlind,
            bigBlind,
            HandId: 77);
        var engine = new HandEngine(setup, StackFor(setup, players, board));
        engine.Start();
        return engine;
    }

    public static Deck StackFor(HandSetup setup, ScriptSeat[] players, string board)
    {
        var wanted = players.Where(p => p.Hole.Length > 0).SelectMany(p => Cards.Parse(p.Hole))
            .Concat(Cards.Parse(board))
            .ToHashSet();
        var filler = new Queue<Card>(Cards.All.Where(c => !wanted.Contains(c)));

        var bySeat = players.Where(p => p.DealtIn).ToDictionary(p => p.Seat);
        var dealing = Enumerable.Range(1, 9).Select(i => (setup.ButtonSeat + i) % 9).Where(bySeat.ContainsKey).ToList();
        var order = new List<Card>();
        for (int round = 0; round < setup.HoleCardCount; round++)
        {
            foreach (int seat in dealing)
            {
                string cards = bySeat[seat].Hole;
                order.Add(cards.Length > 0 ? Cards.Parse(cards)[round] : filler.Dequeue());
            }
        }

        Card[] boardCards = Cards.Parse(board);
        for (int i = 0; i < 5; i++)
        {
            order.Add(i < boardCards.Length ? boardCards[i] : filler.Dequeue());
        }

        return Deck.Stacked(order);
    }

    public static void Fold(this HandEngine engine, int seat) => engine.Act(seat, ActionKind.Fold);

    public static void Check(this HandEngine engine, int seat) => engine.Act(seat, ActionKind.Check);

    public static void Call(this HandEngine engine, int seat) => engine.Act(seat, ActionKind.Call);

    public static void RaiseTo(this HandEngine engine, int seat, long amount) => engine.Act(seat, ActionKind.Raise, amount);

    /// <summary>Checks (or calls when there is a bet) for whoever is to act until the hand is over.</summary>
    public static void CheckDown(this HandEngine engine)
    {
        for (int guard = 0; !engine.IsFinished && guard < 100; guard++)
        {
            engine.Act(engine.ActingSeat, engine.Turn!.CanCheck ? ActionKind.Check : ActionKind.Call);
        }

        Assert.True(engine.IsFinished);
    }

    public static long StackOf(this HandEngine engine, int seat) => engine.SeatAt(seat)!.Stack;

    public static IEnumerable<(int Seat, long Amount, int Pot)> Wins(this HandEngine engine) =>
        engine.Events.OfType<PotWon>().Select(w => (w.Seat, w.Amount, w.PotIndex));
}
