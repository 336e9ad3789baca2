/*
 * Checks card names and their indexes, the deck's order of dealing and the random sources behind
 * its shuffles. A card is identified by its index from 0 to 51, and parsing and formatting must
 * agree with it. A deck is either shuffled from a random source or stacked with known first cards,
 * and then dealt until it is empty. Seeded sources make shuffles repeatable, while the crypto
 * source is checked only for properties that hold in any order.
 */
using Fichas.Room.Engine;

namespace Fichas.Room.Tests.Engine;

public class CardAndDeckTests
{
    [Fact]
    public void The_52_names_are_rank_then_suit_and_round_trip_through_their_index()
    {
        Assert.Equal(52, Cards.Names.Distinct().Count());
        Assert.Equal("2c", Cards.Names[0]);
        Assert.Equal("2d", Cards.Names[1]);
        Assert.Equal("As", Cards.Names[51]);
        foreach (Card card in Cards.All)
        {
            Assert.Equal(card, Card.Parse(card.Name));
            Assert.Equal(card.Index, Cards.IndexOf(card.Name));
            // Rank runs from 0 for a two to 12 for an ace and suit from 0 to 3, so the ace of
            // spades is 12 * 4 + 3 = 51.
            Assert.Equal(card.Rank * 4 + card.Suit, card.Index);
        }
    }

    /// <summary>
    /// Names are case-sensitive, rank in upper case and suit in lower. Null and empty input give
    /// false or -1 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("ah")]
    [InlineData("AH")]
    [InlineData("1h")]
    [InlineData("Ahh")]
    [InlineData("")]
    [InlineData(null)]
    public void Names_outside_the_catalogue_are_not_cards(string? name)
    {
        Assert.False(Card.TryParse(name, out _));
        Assert.Equal(-1, Cards.IndexOf(name));
    }

    [Fact]
    public void Card_lists_are_written_back_to_back()
    {
        Card[] cards = Cards.Parse("AhTd2c");
        Assert.Equal(["Ah", "Td", "2c"], cards.Select(c => c.Name));
        Assert.Equal("AhTd2c", Cards.Format(cards));
        // An odd length leaves a rank without a suit, and the whole list is rejected.
        Assert.False(Cards.TryParse("AhT", out _));
    }

    [Fact]
    public void A_seeded_shuffle_repeats_and_different_seeds_differ()
    {
        static string Order(long seed)
        {
            var deck = new Deck(new SeededRandomSource(seed));
            deck.Shuffle();
            return Cards.Format(Enumerable.Range(0, 52).Select(_ => deck.Deal()));
        }

        Assert.Equal(Order(42), Order(42));
        Assert.NotEqual(Order(42), Order(43));
    }

    [Fact]
    public void A_shuffle_deals_each_card_once_and_then_runs_out()
    {
        var deck = new Deck(new CryptoRandomSource());
        deck.Shuffle();
        // ToList makes the 52 deals happen here; left lazy, the deck would still be full when
        // Remaining is read.
        var dealt = Enumerable.Range(0, 52).Select(_ => deck.Deal()).ToList();
        Assert.Equal(52, dealt.Distinct().Count());
        Assert.Equal(0, deck.Remaining);
        Assert.Throws<InvalidOperationException>(() => deck.Deal());
    }

    [Fact]
    public void Shuffles_are_not_biased_towards_the_starting_order()
    {
        // Where the ace of spades lands over many shuffles: every position about equally often.
        var positions = new int[52];
        var deck = new Deck(new SeededRandomSource(3));
        for (int round = 0; round < 52_000; round++)
        {
            deck.Shuffle();
            for (int i = 0; i < 52; i++)
            {
                // Index 51 is the ace of spades.
                if (deck.Deal().Index == 51)
                {
                    positions[i]++;
                }
            }
        }

        // 52,000 shuffles over 52 positions average 1,000 each with a spread of about 31, so the
        // limits are roughly six spreads away.
        Assert.All(positions, count => Assert.InRange(count, 800, 1200));
    }

    [Fact]
    public void A_stacked_deck_deals_its_cards_first_then_the_rest_once()
    {
        Deck deck = Deck.Stacked("AsKs");
        Assert.Equal("As", deck.Deal().Name);
        Assert.Equal("Ks", deck.Deal().Name);
        var rest = Enumerable.Range(0, 50).Select(_ => deck.Deal()).ToList();
        Assert.DoesNotContain(Card.Parse("As"), rest);
        Assert.Equal(50, rest.Distinct().Count());
        Assert.Throws<ArgumentException>(() => Deck.Stacked("AsAs"));
        // A stacked deck refuses to shuffle, which would destroy its fixed order.
        Assert.Throws<InvalidOperationException>(() => Deck.Stacked("As").Shuffle());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(52)]
    [InlineData(1_000_000)]
    public void Random_sources_stay_within_bounds(int max)
    {
        IRandomSource[] sources = [new SeededRandomSource(9), new CryptoRandomSource(), RandomSource.Create(null), RandomSource.Create(4)];
        foreach (IRandomSource source in sources)
        {
            for (int i = 0; i < 200; i++)
            {
                // The limit is exclusive, so with max = 1 the only possible result is 0, and a max
                // of 0 leaves no valid result at all.
                Assert.InRange(source.Next(max), 0, max - 1);
            }

            Assert.Throws<ArgumentOutOfRangeException>(() => source.Next(0));
        }
    }
}
