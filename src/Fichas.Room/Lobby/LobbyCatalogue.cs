using System.Globalization;
using System.Text;
using Fichas.Room.Wire;

namespace Fichas.Room.Lobby;

/// <summary>A kind of game: its lobby id (one digit), name and hole cards per player.</summary>
internal sealed record TableKind(int Id, string Name, int HoleCards);

/// <summary>A blind level: its lobby id (one digit), blinds in cents and lobby text ("$0.05 / $0.10").</summary>
internal sealed record BlindLevel(int Id, long SmallBlindCents, long BigBlindCents)
{
    public string Description => Money.ToLobby(SmallBlindCents) + " / " + Money.ToLobby(BigBlindCents);

    /// <summary>Smallest buy-in: 20 big blinds.</summary>
    public long MinBuyInCents => 20 * BigBlindCents;

    /// <summary>Largest buy-in: 100 big blinds.</summary>
    public long MaxBuyInCents => 100 * BigBlindCents;
}

/// <summary>A table size offered in the lobby: its id (one digit), seats and text ("6 jogadores").</summary>
internal sealed record SeatOption(int Id, int Seats)
{
    public string Description => Seats.ToString(CultureInfo.InvariantCulture) + " jogadores";
}

/// <summary>
/// What the lobby offers: kinds of game, blind levels and table sizes. Ids are single digits (the
/// client reads one character). <see cref="Default"/> is the room's own offer.
/// </summary>
internal sealed class LobbyCatalogue
{
    public LobbyCatalogue(IReadOnlyList<TableKind> kinds, IReadOnlyList<BlindLevel> blinds, IReadOnlyList<SeatOption> seats)
    {
        CheckIds(kinds.Select(k => k.Id), "tipo");
        CheckIds(blinds.Select(b => b.Id), "blind");
        CheckIds(seats.Select(s => s.Id), "jogadores");
        foreach (var k in kinds)
            CheckText(k.Name);
        foreach (var b in blinds)
            if (b.SmallBlindCents <= 0 || b.BigBlindCents < b.SmallBlindCents)
                throw new ArgumentException("Blinds invalidos: " + b.Description);
        foreach (var s in seats)
            if (s.Seats is < 2 or > 9)
                throw new ArgumentException("Mesa de 2 a 9 lugares: " + s.Seats.ToString(CultureInfo.InvariantCulture));
        Kinds = kinds;
        Blinds = blinds;
        Seats = seats;
    }

    public IReadOnlyList<TableKind> Kinds { get; }
    public IReadOnlyList<BlindLevel> Blinds { get; }
    public IReadOnlyList<SeatOption> Seats { get; }

    public static LobbyCatalogue Default { get; } = new(
        [new TableKind(1, "Texas Hold'em", 2), new TableKind(2, "Omaha", 4)],
        [new BlindLevel(1, 5, 10), new BlindLevel(2, 25, 50), new BlindLevel(3, 100, 200), new BlindLevel(4, 500, 1000)],
        [new SeatOption(1, 2), new SeatOption(2, 6), new SeatOption(3, 9)]);

    public TableKind? FindKind(int id) => Kinds.FirstOrDefault(k => k.Id == id);
    public BlindLevel? FindBlind(int id) => Blinds.FirstOrDefault(b => b.Id == id);
    public SeatOption? FindSeats(int id) => Seats.FirstOrDefault(s => s.Id == id);

    /// <summary>"rtbt": the kinds of game as "id;name;" pairs.</summary>
    public string TypesMessage() => "rtbt" + Pairs(Kinds.Select(k => (k.Id, k.Name)));

    /// <summary>"rtbb": the blind levels as "id;description;" pairs.</summary>
    public string BlindsMessage() => "rtbb" + Pairs(Blinds.Select(b => (b.Id, b.Description)));

    /// <summary>"rtbp": the table sizes as "id;description;" pairs.</summary>
    public string SeatsMessage() => "rtbp" + Pairs(Seats.Select(s => (s.Id, s.Description)));

    private static string Pairs(IEnumerable<(int Id, string Text)> rows)
    {
        var sb = new StringBuilder();
        foreach (var (id, text) in rows)
            sb.Append(id.ToString(CultureInfo.InvariantCulture)).Append(';').Append(text).Append(';');
        return sb.ToString();
    }

    private static void CheckIds(IEnumerable<int> ids, string what)
    {
        var seen = new HashSet<int>();
        foreach (var id in ids)
        {
            if (id is < 0 or > 9)
                throw new ArgumentException("Id de " + what + " deve ser um digito: " + id.ToString(CultureInfo.InvariantCulture));
            if (!seen.Add(id))
                throw new ArgumentException("Id de " + what + " repetido: " + id.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void CheckText(string text)
    {
        if (text.Length == 0 || text.Contains(';') || !AsciiText.IsPrintableAscii(text))
            throw new ArgumentException("Texto do lobby invalido: " + text);
    }
}
