namespace Fichas.Room.Engine;

/// <summary>The game played at a table.</summary>
public enum GameVariant
{
    /// <summary>Texas Hold'em: two hole cards, any five of seven.</summary>
    Holdem,

    /// <summary>Omaha: four hole cards, exactly two of them with exactly three of the board.</summary>
    Omaha,
}

/// <summary>Betting rounds.</summary>
public enum Street
{
    Preflop,
    Flop,
    Turn,
    River,
}

/// <summary>What a player does on a turn. A first bet of a betting round is a <see cref="Raise"/> too.</summary>
public enum ActionKind
{
    Fold,
    Check,
    Call,
    Raise,
}

/// <summary>Which blind a seat posted.</summary>
public enum BlindKind
{
    Small,
    Big,
}

/// <summary>
/// A seat at the start of a hand. <paramref name="Seat"/> is the table's seat number 0..8, <paramref name="Stack"/>
/// the chips in front of the player in cents. A seat not <paramref name="DealtIn"/> (sitting out, just seated) gets
/// its stack announced with the others but takes no part.
/// </summary>
public sealed record SeatSetup(int Seat, long Stack, bool DealtIn = true, string Name = "");

/// <summary>
/// Everything a hand needs: the seats, the button, the blinds in cents, and the room's id of the hand (only
/// echoed back in events and the record). The button must be a seat dealt in; at least two seats are dealt in and
/// every seat dealt in has chips.
/// </summary>
public sealed record HandSetup(
    GameVariant Variant,
    IReadOnlyList<SeatSetup> Seats,
    int ButtonSeat,
    long SmallBlind,
    long BigBlind,
    long HandId = 0)
{
    /// <summary>Most seats a table has; seat numbers run 0 .. MaxSeats - 1.</summary>
    public const int MaxSeats = 9;

    /// <summary>Hole cards per player: 2 for Hold'em, 4 for Omaha.</summary>
    public int HoleCardCount => Variant == GameVariant.Omaha ? 4 : 2;

    /// <summary>Throws <see cref="ArgumentException"/> when the setup cannot start a hand.</summary>
    public void Validate()
    {
        if (SmallBlind <= 0 || BigBlind < SmallBlind)
        {
            throw new ArgumentException("Blinds must be above zero, the big blind at least the small blind.");
        }

        var seen = new bool[MaxSeats];
        int dealtIn = 0;
        foreach (SeatSetup seat in Seats)
        {
            if ((uint)seat.Seat >= MaxSeats)
            {
                throw new ArgumentException($"Seat {seat.Seat} is not a seat number 0..8.");
            }

            if (seen[seat.Seat])
            {
                throw new ArgumentException($"Seat {seat.Seat} is listed twice.");
            }

            seen[seat.Seat] = true;
            if (seat.Stack < 0)
            {
                throw new ArgumentException($"Seat {seat.Seat} has a negative stack.");
            }

            if (seat.DealtIn)
            {
                if (seat.Stack == 0)
                {
                    throw new ArgumentException($"Seat {seat.Seat} is dealt in with no chips.");
                }

                dealtIn++;
            }
        }

        if (dealtIn < 2)
        {
            throw new ArgumentException("A hand needs at least two players dealt in.");
        }

        if (!Seats.Any(s => s.Seat == ButtonSeat && s.DealtIn))
        {
            throw new ArgumentException($"The button seat {ButtonSeat} is not a seat dealt in.");
        }
    }
}
