using System.Globalization;

namespace Fichas.Room.Engine;

/// <summary>Kinds of entries in a hand's action list.</summary>
public enum RecordedActionKind
{
    SmallBlind,
    BigBlind,
    Fold,
    Check,
    Call,

    /// <summary>The first bet of a betting round after the flop.</summary>
    Bet,

    Raise,

    /// <summary>An uncalled bet given back at the end of a betting round.</summary>
    Returned,
}

/// <summary>
/// One entry of a hand's action list. <paramref name="Amount"/> is what the entry moved (put in, or given back for
/// <see cref="RecordedActionKind.Returned"/>); <paramref name="BetTo"/> the seat's bet in the round after it.
/// </summary>
public sealed record RecordedAction(
    Street Street,
    int Seat,
    RecordedActionKind Kind,
    long Amount,
    long BetTo,
    bool AllIn,
    bool OutOfTurn = false);

/// <summary>
/// A seat in a finished hand. <paramref name="HoleCards"/> is empty for a seat not dealt in; <paramref name="Shown"/>
/// tells whether the cards were shown to everyone (showdown), with their <paramref name="ShownValue"/>.
/// <paramref name="Won"/> is the sum of the seat's pot shares.
/// </summary>
public sealed record RecordedSeat(
    int Seat,
    string Name,
    bool DealtIn,
    long StartingStack,
    long FinalStack,
    IReadOnlyList<Card> HoleCards,
    bool Folded,
    bool Shown,
    HandValue? ShownValue,
    long Won);

/// <summary>A pot: index 0 the main pot, then the side pots; who could win it and who did (with their shares).</summary>
public sealed record RecordedPot(int Index, long Amount, IReadOnlyList<int> Eligible, IReadOnlyList<SeatAmount> Winners);

/// <summary>
/// A finished hand as the history keeps it: board, dealer, every seat with its name and cards, the actions in order,
/// and the pots with their winners. All amounts in cents.
/// </summary>
public sealed record HandRecord(
    long HandId,
    GameVariant Variant,
    int DealerSeat,
    int SmallBlindSeat,
    int BigBlindSeat,
    long SmallBlind,
    long BigBlind,
    IReadOnlyList<Card> Board,
    IReadOnlyList<RecordedSeat> Seats,
    IReadOnlyList<RecordedAction> Actions,
    IReadOnlyList<RecordedPot> Pots,
    bool Showdown)
{
    /// <summary>All that was paid out.</summary>
    public long TotalPot => Pots.Sum(p => p.Amount);

    /// <summary>The winners with the sum of their shares, in the order they were first paid.</summary>
    public IReadOnlyList<SeatAmount> Winners
    {
        get
        {
            var totals = new List<SeatAmount>();
            foreach (RecordedPot pot in Pots)
            {
                foreach (SeatAmount share in pot.Winners)
                {
                    int i = totals.FindIndex(w => w.Seat == share.Seat);
                    if (i < 0)
                    {
                        totals.Add(share);
                    }
                    else
                    {
                        totals[i] = totals[i] with { Amount = totals[i].Amount + share.Amount };
                    }
                }
            }

            return totals;
        }
    }

    /// <summary>The seat's entry, or null.</summary>
    public RecordedSeat? SeatAt(int seat) => Seats.FirstOrDefault(s => s.Seat == seat);

    /// <summary>
    /// The hand told in Portuguese without accents, one line per event (ASCII only, no ";"), e.g.
    /// "joao aumenta para 3.00", "Flop: Ah Kd 2c", "maria ganha 12.00 do pote principal com Par de Ases".
    /// </summary>
    public IReadOnlyList<string> Narrate()
    {
        var lines = new List<string>
        {
            $"Mao {HandId} - {(Variant == GameVariant.Omaha ? "Omaha" : "Texas Hold'em")} - blinds {Money(SmallBlind)} / {Money(BigBlind)}",
            $"Dealer: {NameOf(DealerSeat)} (lugar {DealerSeat})",
        };
        foreach (RecordedSeat seat in Seats.Where(s => s.DealtIn))
        {
            lines.Add($"Lugar {seat.Seat}: {NameOf(seat.Seat)} com {Money(seat.StartingStack)}");
        }

        Street street = Street.Preflop;
        lines.Add("Pre-flop:");
        int boardShown = 0;
        foreach (RecordedAction action in Actions)
        {
            if (action.Street != street)
            {
                street = action.Street;
                boardShown = AddBoardLines(lines, boardShown, action.Street);
            }

            lines.Add(Tell(action));
        }

        AddBoardLines(lines, boardShown, Street.River);
        foreach (RecordedSeat seat in Seats.Where(s => s.Shown))
        {
            string value = seat.ShownValue is HandValue v ? $" ({v.Describe()})" : "";
            lines.Add($"{NameOf(seat.Seat)} mostra {string.Join(' ', seat.HoleCards)}{value}");
        }

        foreach (RecordedPot pot in Pots)
        {
            string which = Pots.Count == 1 ? "do pote" : pot.Index == 0 ? "do pote principal" : $"do pote lateral {pot.Index}";
            foreach (SeatAmount share in pot.Winners)
            {
                HandValue? value = SeatAt(share.Seat)?.ShownValue;
                string with = Showdown && value is HandValue v ? $" com {v.Describe()}" : "";
                lines.Add($"{NameOf(share.Seat)} ganha {Money(share.Amount)} {which}{with}");
            }
        }

        return lines;
    }

    private int AddBoardLines(List<string> lines, int shown, Street upTo)
    {
        int wanted = upTo switch
        {
            Street.Preflop => 0,
            Street.Flop => 3,
            Street.Turn => 4,
            _ => 5,
        };
        wanted = Math.Min(wanted, Board.Count);
        if (shown < 3 && wanted >= 3)
        {
            lines.Add($"Flop: {Board[0]} {Board[1]} {Board[2]}");
            shown = 3;
        }

        if (shown < 4 && wanted >= 4)
        {
            lines.Add($"Turn: {Board[3]}");
            shown = 4;
        }

        if (shown < 5 && wanted >= 5)
        {
            lines.Add($"River: {Board[4]}");
            shown = 5;
        }

        return shown;
    }

    private string Tell(RecordedAction action)
    {
        string who = NameOf(action.Seat);
        string allIn = action.AllIn ? " (all-in)" : "";
        return action.Kind switch
        {
            RecordedActionKind.SmallBlind => $"{who} paga o small blind de {Money(action.Amount)}{allIn}",
            RecordedActionKind.BigBlind => $"{who} paga o big blind de {Money(action.Amount)}{allIn}",
            RecordedActionKind.Fold => action.OutOfTurn ? $"{who} sai da mesa e desiste" : $"{who} desiste",
            RecordedActionKind.Check => $"{who} passa",
            RecordedActionKind.Call => $"{who} paga {Money(action.Amount)}{allIn}",
            RecordedActionKind.Bet => $"{who} aposta {Money(action.BetTo)}{allIn}",
            RecordedActionKind.Raise => $"{who} aumenta para {Money(action.BetTo)}{allIn}",
            _ => $"{Money(action.Amount)} devolvidos a {who}",
        };
    }

    private string NameOf(int seat)
    {
        string? name = SeatAt(seat)?.Name;
        return string.IsNullOrWhiteSpace(name) ? $"Lugar {seat}" : name;
    }

    /// <summary>Cents as the wire writes money: two decimals and ".".</summary>
    public static string Money(long cents) =>
        (cents / 100m).ToString("0.00", CultureInfo.InvariantCulture);
}
