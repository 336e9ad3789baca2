/*
 * Draws the card, chip, dealer-button and avatar pictures as lists of shapes in code and stores
 * them in PictureLibrary under string ids. Each class has its own RegisterAll, which has to run
 * before its pictures can be looked up. The id helpers build the keys for both registering and
 * looking up, so a change of key format belongs there. Positions and sizes are fractions of the
 * picture, and each list runs from back to front: shadow, body, then marks.
 */
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.UI;

/// <summary>Vector pictures of the 52 cards and the card back, registered by id ("card:Ah", "card:back").</summary>
public static class CardArt
{
    public const string Back = "card:back";
    /// <summary>
    /// One character per rank, so ten is 'T'. With the four suits this gives 13 x 4 = 52 faces; a
    /// character absent here gets no picture.
    /// </summary>
    public const string Ranks = "23456789TJQKA";
    public const string Suits = "cdhs";

    private static readonly Color Red = Color.Hex(0xC8202C);
    private static readonly Color BlackInk = Color.Hex(0x161616);

    public static string Id(string cardName) => "card:" + cardName;

    /// <summary>
    /// An unknown suit letter, upper case included, yields "?" instead of throwing.
    /// </summary>
    public static string SuitSymbol(char suit) => suit switch
    {
        'c' => "\u2663", 'd' => "\u2666", 'h' => "\u2665", 's' => "\u2660", _ => "?",
    };

    /// <summary>
    /// Only the printed text changes: the ten of hearts shows "10" but keeps the id "card:Th".
    /// </summary>
    public static string RankText(char rank) => rank == 'T' ? "10" : rank.ToString();

    public static void RegisterAll()
    {
        // Rank comes before suit in the name, so "Th" finds a picture and "hT" does not.
        foreach (var r in Ranks)
            foreach (var s in Suits)
                PictureLibrary.Register(Id($"{r}{s}"), Face(r, s));
        PictureLibrary.Register(Back, BackArt());
    }

    private static PictureArt Face(char rank, char suit)
    {
        var ink = suit is 'h' or 'd' ? Red : BlackInk;
        var sym = SuitSymbol(suit);
        var rank1 = RankText(rank);
        return new PictureArt(5f / 7f,
        [
            new RectShape(0.02f, 0.015f, 0.96f, 0.97f, Color.Hex(0x000000, 70), 0.1f),
            new RectShape(0, 0, 0.96f, 0.97f, Color.Hex(0xFCFCF8), 0.1f),
            new RectShape(0, 0, 0.96f, 0.97f, Color.Hex(0xB0B0A8), 0.1f, Outline: 0.012f),
            new TextShape(0.05f, 0.02f, 0.42f, 0.3f, rank1, 0.3f, ink, TextAlign.Left, Bold: true),
            new TextShape(0.06f, 0.28f, 0.3f, 0.22f, sym, 0.22f, ink, TextAlign.Left),
            new TextShape(0.3f, 0.42f, 0.64f, 0.52f, sym, 0.5f, ink, TextAlign.Center),
        ]);
    }

    private static PictureArt BackArt()
    {
        var shapes = new List<Shape>
        {
            new RectShape(0.02f, 0.015f, 0.96f, 0.97f, Color.Hex(0x000000, 70), 0.1f),
            new RectShape(0, 0, 0.96f, 0.97f, Color.Hex(0xF4F0E6), 0.1f),
            new RectShape(0.06f, 0.045f, 0.84f, 0.88f, Color.Hex(0x8E1B24), 0.08f),
            new RectShape(0.1f, 0.075f, 0.76f, 0.82f, Color.Hex(0xE8C15A), 0.06f, Outline: 0.012f),
        };
        // Radii shrink 0.3, 0.23, 0.16, 0.09 in alternating colours; the largest goes first, or it
        // would cover the others. The centre is half of the 0.96 by 0.97 card body, not of the
        // whole picture.
        for (int i = 0; i < 4; i++)
            shapes.Add(new EllipseShape(0.48f, 0.485f, 0.3f - i * 0.07f, 0.3f - i * 0.07f, i % 2 == 0 ? Color.Hex(0xB8303A) : Color.Hex(0x7A141C)));
        shapes.Add(new TextShape(0.1f, 0.34f, 0.76f, 0.3f, "F", 0.28f, Color.Hex(0xE8C15A), TextAlign.Center, Bold: true));
        return new PictureArt(5f / 7f, shapes);
    }
}

/// <summary>Casino chips in a few colours ("chip:0".."chip:3"), the dealer button and seat avatars.</summary>
public static class ChipArt
{
    public const string Dealer = "dealer";
    /// <summary>
    /// The length sets both how many chips are registered and where Id wraps, so a new colour needs
    /// no other change.
    /// </summary>
    private static readonly Color[] Colors =
    [
        Color.Hex(0xC8303A), Color.Hex(0x2459C8), Color.Hex(0x222222), Color.Hex(0x2E9E57),
    ];

    /// <summary>
    /// Numbers from 0 up wrap round the colours: 5 % 4 gives "chip:1".
    /// </summary>
    public static string Id(int colour) => "chip:" + colour % Colors.Length;

    /// <summary>
    /// Wraps over the nine avatar colours, so 10 gives "avatar:1".
    /// </summary>
    public static string AvatarId(int n) => "avatar:" + n % AvatarColors.Length;

    private static readonly Color[] AvatarColors =
    [
        Color.Hex(0x3C7DD9), Color.Hex(0xD9823C), Color.Hex(0x8F4FD1), Color.Hex(0x2EA39A),
        Color.Hex(0xD14F7A), Color.Hex(0x6C8A2E), Color.Hex(0xC9A227), Color.Hex(0x5A6B7C), Color.Hex(0xB5452F),
    ];

    public static void RegisterAll()
    {
        for (int i = 0; i < Colors.Length; i++)
        {
            var c = Colors[i];
            var shapes = new List<Shape>
            {
                new EllipseShape(0.5f, 0.53f, 0.48f, 0.48f, Color.Hex(0x000000, 90)),
                new EllipseShape(0.5f, 0.5f, 0.48f, 0.48f, c),
            };
            // Six white spots, 60 degrees apart. They span 0.32 to 0.46 from the centre, between
            // the inner disc (0.3) and the chip's edge (0.48).
            for (int k = 0; k < 6; k++)
            {
                float a = k * MathF.PI / 3;
                shapes.Add(new EllipseShape(0.5f + 0.39f * MathF.Cos(a), 0.5f + 0.39f * MathF.Sin(a), 0.07f, 0.07f, Color.White));
            }
            shapes.Add(new EllipseShape(0.5f, 0.5f, 0.3f, 0.3f, c.Brighter(1.25f)));
            shapes.Add(new EllipseShape(0.5f, 0.5f, 0.3f, 0.3f, Color.White.WithAlpha(200), Outline: 0.03f));
            PictureLibrary.Register(Id(i), new PictureArt(1, shapes));
        }
        PictureLibrary.Register(Dealer, new PictureArt(1,
        [
            new EllipseShape(0.5f, 0.54f, 0.47f, 0.47f, Color.Hex(0x000000, 90)),
            new EllipseShape(0.5f, 0.5f, 0.47f, 0.47f, Color.Hex(0xFAFAF5)),
            new EllipseShape(0.5f, 0.5f, 0.4f, 0.4f, Color.Hex(0xB0B0A8), Outline: 0.03f),
            new TextShape(0, 0.18f, 1, 0.64f, "D", 0.6f, Color.Hex(0x161616), TextAlign.Center, Bold: true),
        ]));
        for (int i = 0; i < AvatarColors.Length; i++)
        {
            var c = AvatarColors[i];
            // The 0.46 disc leaves a darker rim of 0.04; the pale ring comes last so the shoulders
            // do not cover it.
            PictureLibrary.Register(AvatarId(i), new PictureArt(1,
            [
                new EllipseShape(0.5f, 0.5f, 0.5f, 0.5f, c.Lerp(Color.Black, 0.35f)),
                new EllipseShape(0.5f, 0.5f, 0.46f, 0.46f, c),
                new EllipseShape(0.5f, 0.38f, 0.18f, 0.18f, Color.Hex(0xF6E3CF)),
                new EllipseShape(0.5f, 0.86f, 0.32f, 0.26f, Color.Hex(0xF6E3CF)),
                new EllipseShape(0.5f, 0.5f, 0.46f, 0.46f, Color.White.WithAlpha(120), Outline: 0.03f),
            ]));
        }
    }
}
