using Fichas.Client.UI;

namespace Fichas.Client.Play;

/// <summary>
/// The deck catalogue: card pictures and the two-character names the server writes on the wire, in parallel
/// arrays; a card's position is its catalogue index.
/// </summary>
public sealed class Cards
{
    public Cards()
    {
        var names = new List<string>(52);
        foreach (var s in CardArt.Suits)
            foreach (var r in CardArt.Ranks)
                names.Add($"{r}{s}");
        nomes = names.ToArray();
        cards = nomes.Select(CardArt.Id).ToArray();
    }

    /// <summary>Picture ids of the cards.</summary>
    public string[] cards { get; }
    /// <summary>Card names: rank "23456789TJQKA" then suit "cdhs".</summary>
    public string[] nomes { get; }

    /// <summary>The picture of the card at catalogue index <paramref name="i"/>; the card back for anything else.</summary>
    public string getCard(int i) => i >= 0 && i < cards.Length ? cards[i] : CardArt.Back;

    /// <summary>The first catalogue index whose name equals <paramref name="n"/> exactly, or -1.</summary>
    public int IndexOfCard(string n) => Array.IndexOf(nomes, n);

    /// <summary>Up to four cards written back to back ("AhKd"); a lone trailing character is ignored.</summary>
    public int[] GetCardsArrayByName(string c)
    {
        var result = new[] { -1, -1, -1, -1 };
        c ??= "";
        for (int p = 0; p < 4 && c.Length >= 2; p++)
        {
            result[p] = IndexOfCard(c[..2]);
            c = c[2..];
        }
        return result;
    }
}
