using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Fichas.Room.Engine;

/// <summary>
/// One of the 52 cards. The index runs 0..51 as rank * 4 + suit, with ranks "23456789TJQKA" (0 = deuce,
/// 12 = ace) and suits "cdhs" (0 = clubs .. 3 = spades): 0 is "2c", 1 is "2d", 51 is "As".
/// The name is the two-character wire name ("Ah", "Td").
/// </summary>
public readonly struct Card : IEquatable<Card>, IComparable<Card>
{
    /// <summary>Rank letters, lowest first.</summary>
    public const string RankLetters = "23456789TJQKA";

    /// <summary>Suit letters in index order.</summary>
    public const string SuitLetters = "cdhs";

    private readonly byte _index;

    /// <summary>The card with the given index 0..51.</summary>
    public Card(int index)
    {
        if ((uint)index > 51)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "A card index runs from 0 to 51.");
        }

        _index = (byte)index;
    }

    /// <summary>The card of a rank 0..12 (deuce..ace) and a suit 0..3 (clubs, diamonds, hearts, spades).</summary>
    public static Card Of(int rank, int suit)
    {
        if ((uint)rank > 12)
        {
            throw new ArgumentOutOfRangeException(nameof(rank), rank, "A rank runs from 0 to 12.");
        }

        if ((uint)suit > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(suit), suit, "A suit runs from 0 to 3.");
        }

        return new Card(rank * 4 + suit);
    }

    /// <summary>Index 0..51 (rank * 4 + suit).</summary>
    public int Index => _index;

    /// <summary>Rank 0..12, deuce to ace.</summary>
    public int Rank => _index >> 2;

    /// <summary>Suit 0..3: clubs, diamonds, hearts, spades.</summary>
    public int Suit => _index & 3;

    /// <summary>
    /// The card as one bit of a 64-bit card set: bit (suit * 16 + rank). This is the layout that
    /// <see cref="HandEvaluator.Evaluate(ulong)"/> reads, so a hand is the bitwise OR of its cards' bits.
    /// </summary>
    public ulong Bit => 1UL << ((Suit << 4) + Rank);

    /// <summary>Two-character wire name, e.g. "Ah".</summary>
    public string Name => Cards.Names[_index];

    /// <summary>Reads a two-character name such as "Ah" or "Td" (exact case).</summary>
    public static Card Parse(string name)
    {
        if (!TryParse(name, out Card card))
        {
            throw new FormatException($"'{name}' is not a card name.");
        }

        return card;
    }

    /// <summary>Reads a two-character name such as "Ah"; false for anything else.</summary>
    public static bool TryParse([NotNullWhen(true)] string? name, out Card card)
    {
        card = default;
        if (name is null || name.Length != 2)
        {
            return false;
        }

        return TryParse(name[0], name[1], out card);
    }

    /// <summary>Reads a rank letter and a suit letter; false when either is not one of the letters.</summary>
    public static bool TryParse(char rankLetter, char suitLetter, out Card card)
    {
        card = default;
        int rank = RankLetters.IndexOf(rankLetter);
        int suit = SuitLetters.IndexOf(suitLetter);
        if (rank < 0 || suit < 0)
        {
            return false;
        }

        card = new Card(rank * 4 + suit);
        return true;
    }

    /// <inheritdoc />
    public bool Equals(Card other) => _index == other._index;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Card other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => _index;

    /// <inheritdoc />
    public int CompareTo(Card other) => _index.CompareTo(other._index);

    /// <summary>The wire name.</summary>
    public override string ToString() => Name;

    public static bool operator ==(Card left, Card right) => left.Equals(right);

    public static bool operator !=(Card left, Card right) => !left.Equals(right);
}

/// <summary>The 52-card catalogue and helpers for card lists written back to back ("AhKd").</summary>
public static class Cards
{
    private static readonly string[] NameTable = BuildNames();
    private static readonly Card[] AllCards = Enumerable.Range(0, 52).Select(i => new Card(i)).ToArray();

    /// <summary>The 52 names in index order ("2c", "2d", "2h", "2s", "3c", ... "As").</summary>
    public static IReadOnlyList<string> Names => NameTable;

    /// <summary>The 52 cards in index order.</summary>
    public static IReadOnlyList<Card> All => AllCards;

    /// <summary>The index 0..51 of a name, or -1 when the name is not one of the 52.</summary>
    public static int IndexOf(string? name) => Card.TryParse(name, out Card card) ? card.Index : -1;

    /// <summary>Writes cards back to back with no separator, as the wire does ("AhKd").</summary>
    public static string Format(ReadOnlySpan<Card> cards)
    {
        var text = new StringBuilder(cards.Length * 2);
        foreach (Card card in cards)
        {
            text.Append(card.Name);
        }

        return text.ToString();
    }

    /// <summary>Writes cards back to back with no separator, as the wire does ("AhKd").</summary>
    public static string Format(IEnumerable<Card> cards)
    {
        var text = new StringBuilder();
        foreach (Card card in cards)
        {
            text.Append(card.Name);
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads cards written back to back ("AhKd7c"); spaces between cards are allowed. Throws
    /// <see cref="FormatException"/> on anything that is not a list of card names.
    /// </summary>
    public static Card[] Parse(string text)
    {
        if (!TryParse(text, out Card[]? cards))
        {
            throw new FormatException($"'{text}' is not a list of card names.");
        }

        return cards;
    }

    /// <summary>Reads cards written back to back ("AhKd7c"); false on anything else.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Card[]? cards)
    {
        cards = null;
        if (text is null)
        {
            return false;
        }

        var list = new List<Card>(text.Length / 2);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == ' ')
            {
                i++;
                continue;
            }

            if (i + 1 >= text.Length || !Card.TryParse(text[i], text[i + 1], out Card card))
            {
                return false;
            }

            list.Add(card);
            i += 2;
        }

        cards = list.ToArray();
        return true;
    }

    /// <summary>The card-set bits (<see cref="Card.Bit"/>) of some cards, ORed together.</summary>
    public static ulong Mask(ReadOnlySpan<Card> cards)
    {
        ulong mask = 0;
        foreach (Card card in cards)
        {
            mask |= card.Bit;
        }

        return mask;
    }

    private static string[] BuildNames()
    {
        var names = new string[52];
        for (int i = 0; i < 52; i++)
        {
            names[i] = string.Concat(Card.RankLetters[i >> 2], Card.SuitLetters[i & 3]);
        }

        return names;
    }
}
