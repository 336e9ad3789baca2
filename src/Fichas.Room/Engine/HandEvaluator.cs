using System.Numerics;

namespace Fichas.Room.Engine;

/// <summary>Poker hand categories, weakest first.</summary>
public enum HandCategory
{
    HighCard = 0,
    OnePair = 1,
    TwoPair = 2,
    ThreeOfAKind = 3,
    Straight = 4,
    Flush = 5,
    FullHouse = 6,
    FourOfAKind = 7,
    StraightFlush = 8,
}

/// <summary>
/// The value of a best five-card hand. <see cref="Strength"/> orders hands completely: higher wins, equal is a
/// split. Bits 20.. hold the category; below them up to five 4-bit ranks (0 = deuce .. 12 = ace) in the order
/// they are compared (e.g. a full house keeps the trips' rank, then the pair's).
/// </summary>
public readonly struct HandValue : IEquatable<HandValue>, IComparable<HandValue>
{
    private static readonly string[] CategoryNames =
    [
        "Carta Alta", "Par", "Dois Pares", "Trinca", "Sequencia", "Flush", "Full House", "Quadra", "Straight Flush",
    ];

    private static readonly string[] RankSingular =
        ["Dois", "Tres", "Quatro", "Cinco", "Seis", "Sete", "Oito", "Nove", "Dez", "Valete", "Dama", "Rei", "As"];

    private static readonly string[] RankPlural =
        ["Dois", "Tres", "Quatros", "Cincos", "Seis", "Setes", "Oitos", "Noves", "Dez", "Valetes", "Damas", "Reis", "Ases"];

    public HandValue(int strength)
    {
        Strength = strength;
    }

    /// <summary>Comparable strength: higher wins.</summary>
    public int Strength { get; }

    /// <summary>The hand's category.</summary>
    public HandCategory Category => (HandCategory)(Strength >> 20);

    /// <summary>The category in Portuguese without accents ("Par", "Dois Pares", "Sequencia", ...).</summary>
    public string CategoryName => CategoryNameOf(Category);

    /// <summary>Portuguese name (no accents) of a category.</summary>
    public static string CategoryNameOf(HandCategory category) => CategoryNames[(int)category];

    /// <summary>
    /// The hand told in Portuguese without accents, e.g. "Par de Ases", "Dois Pares, Reis e Setes",
    /// "Sequencia de Cinco a Nove", "Full House, Damas com Dois".
    /// </summary>
    public string Describe()
    {
        int r1 = (Strength >> 16) & 15;
        int r2 = (Strength >> 12) & 15;
        return Category switch
        {
            HandCategory.HighCard => $"Carta Alta, {RankSingular[r1]}",
            HandCategory.OnePair => $"Par de {RankPlural[r1]}",
            HandCategory.TwoPair => $"Dois Pares, {RankPlural[r1]} e {RankPlural[r2]}",
            HandCategory.ThreeOfAKind => $"Trinca de {RankPlural[r1]}",
            HandCategory.Straight => $"Sequencia de {RankSingular[StraightLow(r1)]} a {RankSingular[r1]}",
            HandCategory.Flush => $"Flush, {RankSingular[r1]} alto",
            HandCategory.FullHouse => $"Full House, {RankPlural[r1]} com {RankPlural[r2]}",
            HandCategory.FourOfAKind => $"Quadra de {RankPlural[r1]}",
            _ => $"Straight Flush de {RankSingular[StraightLow(r1)]} a {RankSingular[r1]}",
        };
    }

    private static int StraightLow(int top) => top == 3 ? 12 : top - 4;

    /// <inheritdoc />
    public bool Equals(HandValue other) => Strength == other.Strength;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is HandValue other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => Strength;

    /// <inheritdoc />
    public int CompareTo(HandValue other) => Strength.CompareTo(other.Strength);

    /// <inheritdoc />
    public override string ToString() => Describe();

    public static bool operator ==(HandValue left, HandValue right) => left.Strength == right.Strength;

    public static bool operator !=(HandValue left, HandValue right) => left.Strength != right.Strength;

    public static bool operator >(HandValue left, HandValue right) => left.Strength > right.Strength;

    public static bool operator <(HandValue left, HandValue right) => left.Strength < right.Strength;

    public static bool operator >=(HandValue left, HandValue right) => left.Strength >= right.Strength;

    public static bool operator <=(HandValue left, HandValue right) => left.Strength <= right.Strength;
}

/// <summary>
/// Best-hand evaluation for 5, 6 or 7 cards, and for Omaha (exactly two of the hole cards with exactly three of
/// the board). Works on 13-bit rank masks per suit with two tables of 8192 entries built once (the top straight of
/// a rank mask, and its five highest ranks packed); an evaluation allocates nothing.
/// </summary>
public static class HandEvaluator
{
    private const uint RankMask = 0x1FFF;

    // Highest straight in a rank mask (top rank 3..12, 3 being the five-high wheel), or -1.
    private static readonly sbyte[] StraightTop = BuildStraights();

    // The five highest ranks of a mask, packed r1<<16 | r2<<12 | r3<<8 | r4<<4 | r5 (missing ranks are 0).
    private static readonly int[] TopFive = BuildTopFive();

    /// <summary>Evaluates 5, 6 or 7 distinct cards.</summary>
    public static HandValue Evaluate(ReadOnlySpan<Card> cards)
    {
        if (cards.Length < 5 || cards.Length > 7)
        {
            throw new ArgumentException("A hand has 5 to 7 cards.", nameof(cards));
        }

        ulong mask = 0;
        foreach (Card card in cards)
        {
            mask |= card.Bit;
        }

        if (BitOperations.PopCount(mask) != cards.Length)
        {
            throw new ArgumentException("A card appears twice.", nameof(cards));
        }

        return new HandValue(Strength(mask));
    }

    /// <summary>
    /// Evaluates a card set given as <see cref="Card.Bit"/> values ORed together (5 to 7 cards): the fastest entry,
    /// for callers that build hands incrementally.
    /// </summary>
    public static HandValue Evaluate(ulong cardSet)
    {
        int count = BitOperations.PopCount(cardSet);
        if (count < 5 || count > 7 || (cardSet & ~0x1FFF_1FFF_1FFF_1FFFUL) != 0)
        {
            throw new ArgumentException("A hand is a set of 5 to 7 card bits.", nameof(cardSet));
        }

        return new HandValue(Strength(cardSet));
    }

    /// <summary>
    /// Omaha: the best hand made of exactly two of <paramref name="hole"/> (2 to 6 cards, normally 4) and exactly
    /// three of <paramref name="board"/> (3 to 5 cards). A board flush or straight that uses fewer than two hole
    /// cards does not count.
    /// </summary>
    public static HandValue EvaluateOmaha(ReadOnlySpan<Card> hole, ReadOnlySpan<Card> board)
    {
        if (hole.Length < 2 || hole.Length > 6)
        {
            throw new ArgumentException("Omaha needs 2 to 6 hole cards.", nameof(hole));
        }

        if (board.Length < 3 || board.Length > 5)
        {
            throw new ArgumentException("Omaha needs 3 to 5 board cards.", nameof(board));
        }

        Span<ulong> h = stackalloc ulong[6];
        Span<ulong> b = stackalloc ulong[5];
        ulong all = 0;
        for (int i = 0; i < hole.Length; i++)
        {
            h[i] = hole[i].Bit;
            all |= h[i];
        }

        for (int i = 0; i < board.Length; i++)
        {
            b[i] = board[i].Bit;
            all |= b[i];
        }

        if (BitOperations.PopCount(all) != hole.Length + board.Length)
        {
            throw new ArgumentException("A card appears twice.");
        }

        return new HandValue(OmahaStrength(h[..hole.Length], b[..board.Length]));
    }

    /// <summary>
    /// Omaha on card bits: <paramref name="holeBits"/> and <paramref name="boardBits"/> hold one
    /// <see cref="Card.Bit"/> per card. No checks: for hot loops (the bots' sampling).
    /// </summary>
    internal static int OmahaStrength(ReadOnlySpan<ulong> holeBits, ReadOnlySpan<ulong> boardBits)
    {
        int best = -1;
        int nb = boardBits.Length;
        for (int a = 0; a < nb - 2; a++)
        {
            for (int b = a + 1; b < nb - 1; b++)
            {
                ulong two = boardBits[a] | boardBits[b];
                for (int c = b + 1; c < nb; c++)
                {
                    ulong three = two | boardBits[c];
                    for (int i = 0; i < holeBits.Length - 1; i++)
                    {
                        ulong withOne = three | holeBits[i];
                        for (int j = i + 1; j < holeBits.Length; j++)
                        {
                            int value = Strength(withOne | holeBits[j]);
                            if (value > best)
                            {
                                best = value;
                            }
                        }
                    }
                }
            }
        }

        return best;
    }

    /// <summary>The strength of 5 to 7 card bits, unchecked.</summary>
    internal static int Strength(ulong cardSet)
    {
        uint c = (uint)cardSet & RankMask;
        uint d = (uint)(cardSet >> 16) & RankMask;
        uint h = (uint)(cardSet >> 32) & RankMask;
        uint s = (uint)(cardSet >> 48) & RankMask;

        // With at most seven cards, a flush rules out four of a kind and full house.
        uint flush = BitOperations.PopCount(c) >= 5 ? c
            : BitOperations.PopCount(d) >= 5 ? d
            : BitOperations.PopCount(h) >= 5 ? h
            : BitOperations.PopCount(s) >= 5 ? s
            : 0;
        if (flush != 0)
        {
            int top = StraightTop[flush];
            return top >= 0
                ? ((int)HandCategory.StraightFlush << 20) | (top << 16)
                : ((int)HandCategory.Flush << 20) | TopFive[flush];
        }

        uint ranks = c | d | h | s;

        // Count the suits of each rank with bitwise adders: count = ones + 2 * twos + 4 * fours.
        uint ones = c ^ d;
        uint twos = c & d;
        uint carry = ones & h;
        ones ^= h;
        twos |= carry;
        carry = ones & s;
        ones ^= s;
        uint fours = twos & carry;
        twos ^= carry;

        if (fours != 0)
        {
            int quad = BitOperations.Log2(fours);
            int kicker = BitOperations.Log2(ranks & ~(1u << quad));
            return ((int)HandCategory.FourOfAKind << 20) | (quad << 16) | (kicker << 12);
        }

        uint trips = ones & twos;
        uint pairs = twos & ~ones;
        if (trips != 0)
        {
            int trip = BitOperations.Log2(trips);
            uint rest = (trips & ~(1u << trip)) | pairs;
            if (rest != 0)
            {
                return ((int)HandCategory.FullHouse << 20) | (trip << 16) | (BitOperations.Log2(rest) << 12);
            }
        }

        int straight = StraightTop[ranks];
        if (straight >= 0)
        {
            return ((int)HandCategory.Straight << 20) | (straight << 16);
        }

        if (trips != 0)
        {
            int trip = BitOperations.Log2(trips);
            return ((int)HandCategory.ThreeOfAKind << 20) | (trip << 16) | ((TopFive[ranks & ~(1u << trip)] >> 12) << 8);
        }

        if (pairs != 0)
        {
            int high = BitOperations.Log2(pairs);
            uint others = pairs & ~(1u << high);
            if (others != 0)
            {
                int low = BitOperations.Log2(others);
                int kicker = BitOperations.Log2(ranks & ~((1u << high) | (1u << low)));
                return ((int)HandCategory.TwoPair << 20) | (high << 16) | (low << 12) | (kicker << 8);
            }

            return ((int)HandCategory.OnePair << 20) | (high << 16) | ((TopFive[ranks & ~(1u << high)] >> 8) << 4);
        }

        return TopFive[ranks];
    }

    private static sbyte[] BuildStraights()
    {
        var table = new sbyte[8192];
        for (int mask = 0; mask < 8192; mask++)
        {
            int best = -1;
            for (int top = 12; top >= 4 && best < 0; top--)
            {
                int window = 0x1F << (top - 4);
                if ((mask & window) == window)
                {
                    best = top;
                }
            }

            const int wheel = (1 << 12) | 0xF;
            if (best < 0 && (mask & wheel) == wheel)
            {
                best = 3;
            }

            table[mask] = (sbyte)best;
        }

        return table;
    }

    private static int[] BuildTopFive()
    {
        var table = new int[8192];
        for (int mask = 0; mask < 8192; mask++)
        {
            int packed = 0;
            int taken = 0;
            for (int rank = 12; rank >= 0 && taken < 5; rank--)
            {
                if ((mask & (1 << rank)) != 0)
                {
                    packed |= rank << (16 - 4 * taken);
                    taken++;
                }
            }

            table[mask] = packed;
        }

        return table;
    }
}
