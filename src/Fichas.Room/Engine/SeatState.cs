namespace Fichas.Room.Engine;

/// <summary>
/// A seat during a hand, as the engine keeps it. Read-only for callers; amounts in cents.
/// <see cref="Bet"/> is the seat's bet in the current betting round, <see cref="Contributed"/> everything it put in
/// this hand (bets included, uncalled chips given back excluded).
/// </summary>
public sealed class SeatState
{
    private readonly List<Card> _holeCards = new(4);

    internal SeatState(SeatSetup setup)
    {
        Seat = setup.Seat;
        Name = setup.Name;
        DealtIn = setup.DealtIn;
        StartingStack = setup.Stack;
        Stack = setup.Stack;
    }

    public int Seat { get; }

    public string Name { get; }

    /// <summary>Whether the seat takes part in this hand.</summary>
    public bool DealtIn { get; }

    public long StartingStack { get; }

    public long Stack { get; internal set; }

    public long Bet { get; internal set; }

    public long Contributed { get; internal set; }

    public bool Folded { get; internal set; }

    /// <summary>Has no chips behind while in the hand (set once the whole stack is in; stays set when the hand ends).</summary>
    public bool AllIn { get; internal set; }

    /// <summary>What the seat has won in this hand so far (the sum of its pot shares).</summary>
    public long Won { get; internal set; }

    /// <summary>The seat's hole cards; empty when not dealt in. Only the owner may be shown them before a showdown.</summary>
    public IReadOnlyList<Card> HoleCards => _holeCards;

    /// <summary>Dealt in and not folded.</summary>
    public bool InHand => DealtIn && !Folded;

    /// <summary>In hand with chips behind: can still act.</summary>
    internal bool CanAct => InHand && !AllIn;

    /// <summary>Acted in this betting round.</summary>
    internal bool Acted { get; set; }

    /// <summary>The round's current bet right after this seat's last action.</summary>
    internal long LevelWhenActed { get; set; }

    internal void AddHoleCard(Card card) => _holeCards.Add(card);
}
