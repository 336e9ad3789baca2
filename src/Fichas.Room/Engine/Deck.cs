namespace Fichas.Room.Engine;

/// <summary>
/// A 52-card deck dealt from the top. <see cref="Shuffle"/> puts all 52 cards back and mixes them with the
/// deck's random source (Fisher-Yates). <see cref="Stacked(IEnumerable{Card})"/> builds a deck in a fixed order for tests.
/// </summary>
public sealed class Deck
{
    private readonly Card[] _cards = new Card[52];
    private readonly IRandomSource? _random;
    private int _next;

    /// <summary>A deck that shuffles with <paramref name="random"/>. It starts in index order; call <see cref="Shuffle"/>.</summary>
    public Deck(IRandomSource random)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
        for (int i = 0; i < 52; i++)
        {
            _cards[i] = new Card(i);
        }
    }

    private Deck(Card[] order)
    {
        Array.Copy(order, _cards, 52);
    }

    /// <summary>Cards not dealt yet.</summary>
    public int Remaining => 52 - _next;

    /// <summary>
    /// A deck whose first cards are <paramref name="top"/>, in that order, followed by the other cards in index
    /// order. It cannot be shuffled. Throws when a card repeats.
    /// </summary>
    public static Deck Stacked(IEnumerable<Card> top)
    {
        var order = new List<Card>(52);
        var used = new bool[52];
        foreach (Card card in top)
        {
            if (used[card.Index])
            {
                throw new ArgumentException($"Card {card} appears twice.", nameof(top));
            }

            used[card.Index] = true;
            order.Add(card);
        }

        for (int i = 0; i < 52; i++)
        {
            if (!used[i])
            {
                order.Add(new Card(i));
            }
        }

        return new Deck(order.ToArray());
    }

    /// <summary>A stacked deck from names written back to back ("AhKd...").</summary>
    public static Deck Stacked(string top) => Stacked(Cards.Parse(top));

    /// <summary>Gathers all 52 cards and shuffles them. Not available on a stacked deck.</summary>
    public void Shuffle()
    {
        if (_random is null)
        {
            throw new InvalidOperationException("A stacked deck keeps its order.");
        }

        for (int i = 0; i < 52; i++)
        {
            _cards[i] = new Card(i);
        }

        for (int i = 51; i > 0; i--)
        {
            int j = _random.Next(i + 1);
            (_cards[i], _cards[j]) = (_cards[j], _cards[i]);
        }

        _next = 0;
    }

    /// <summary>The top card. Throws when the deck is empty.</summary>
    public Card Deal()
    {
        if (_next >= 52)
        {
            throw new InvalidOperationException("The deck is empty.");
        }

        return _cards[_next++];
    }
}
