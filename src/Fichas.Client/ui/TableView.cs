using System.Numerics;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.UI;

/// <summary>
/// The table on screen: an oval felt table with its rail, nine seat slots around it (slot 5 at the bottom
/// centre is the player's own place), the board, the pot and the table's title. Every per-seat array is indexed
/// by slot; each widget is named after its array and slot ("playersNameTexts[3]").
/// </summary>
public sealed class TableView
{
    public const string FreeSeatText = "Sente Aqui";
    public static readonly Vector2 TableCentre = new(640, 372);
    public static readonly Vector2 TableSize = new(860, 400);

    // Play moves clockwise from the player's own place at the bottom: 5, 6, 7, 8, 0, 1, 2, 3, 4. The angles
    // (screen degrees, 90 = bottom) put the six-seat subset 5, 7, 8, 1, 2, 3 sixty degrees apart and the
    // heads-up pair 5 and 1 opposite each other; slots 6, 0 and 4 fill the gaps of the nine-seat ring.
    public static readonly float[] SlotAngles = [240, 270, 330, 30, 60, 90, 120, 150, 210];

    public Panel tableRoot = null!;
    public Panel tableBackgroundImage = null!;
    public Panel tableRail = null!;
    public Panel tableFelt = null!;
    public Label tableInfoText = null!;
    /// <summary>Leaves the table on screen.</summary>
    public Button leaveTableButton = null!;
    public Label potText = null!;
    public Picture potChips = null!;
    public Widget[] cardsInGameGO = new Widget[5];
    public Picture[] cardsInGame = new Picture[5];

    /// <summary>The whole seat: the plate with name and money, and the panel of an occupied seat.</summary>
    public Widget[] playersSeats = new Widget[9];
    public Panel[] playersPlates = new Panel[9];
    public Panel[] playersPanel = new Panel[9];
    public Panel[] playersPictureBackgrounds = new Panel[9];
    public Picture[] playersPictureImages = new Picture[9];
    public Label[] playersNameTexts = new Label[9];
    public Label[] playersMoneyTexts = new Label[9];
    public Label[] playersBetText = new Label[9];
    public Picture[] playersBetChips = new Picture[9];
    public Picture[] playersDealerImages = new Picture[9];
    public Widget[] playersCardTurnImages = new Widget[9];
    public Picture[] playersCardsTurnedImages = new Picture[9];
    public Panel[] playersCardPanel = new Panel[9];
    public Picture[] playersCardsImages = new Picture[36];
    public Panel[] playersRedBorder = new Panel[9];
    public Panel[] playersLight = new Panel[9];
    public Widget[] playersSlidersGO = new Widget[9];
    public Slider[] playersSliders = new Slider[9];
    public Panel[] playersImageMessages = new Panel[9];
    public Label[] playersTextMessages = new Label[9];
    public Panel[] playersMoneyWonLabel = new Panel[9];
    public Label[] playersMoneyWonText = new Label[9];

    public Panel myCardsPanel = null!;
    public Picture cardImage = null!, cardImage1 = null!, cardImage2 = null!, cardImage3 = null!;
    public Picture[] MyCardImages => [cardImage, cardImage1, cardImage2, cardImage3];

    /// <summary>Colours of a seat: taking part, sitting out, and the player's own seat.</summary>
    public static readonly Color activated = Color.White;
    public static readonly Color disabled = Color.Hex(0x7A7A7A, 200);
    public static readonly Color golden = Theme.Gold;

    public static readonly Color PlateColor = Color.Hex(0x0E1A14, 230);
    public static readonly Color PlateBorder = Theme.Gold.WithAlpha(110);
    /// <summary>A free seat's plate: see-through, with a dim outline, so the eye goes to the players.</summary>
    public static readonly Color FreePlateColor = Color.Hex(0x0E1A14, 120);
    public static readonly Color FreePlateBorder = Color.Hex(0xFFFFFF, 60);
    public static readonly Color FreeNameColor = Color.Hex(0xD8E4DA, 150);

    /// <summary>
    /// Keeps the ornaments in step with what the controllers wrote: a bet's chips show with its amount, the pot's
    /// chips with the pot, and a free seat's plate ("Sente Aqui") is drawn see-through. Run once a frame.
    /// </summary>
    public void SyncDecorations()
    {
        for (int s = 0; s < 9; s++)
        {
            playersBetChips[s].Active = playersBetText[s].Active && playersBetText[s].Text.Length > 0;
            bool free = playersNameTexts[s].Text == FreeSeatText;
            var plate = playersPlates[s];
            plate.Color = free ? FreePlateColor : PlateColor;
            plate.BorderColor = free ? FreePlateBorder : PlateBorder;
            plate.Shadow = !free;
            var name = playersNameTexts[s];
            if (free) name.Color = FreeNameColor;
            else if (name.Color == FreeNameColor) name.Color = Color.White;
            // a free seat's text sits in the middle of its plate, a player's name on the upper line
            name.At(0.5f, free ? 0.5f : 0, 146, 22, 0, free ? 0 : 3);
        }
        potChips.Active = potText.Active && potText.Text.Length > "POTE: ".Length;
    }

    /// <summary>Centre of a seat slot on the canvas.</summary>
    public static Vector2 SlotCentre(int slot)
    {
        float a = SlotAngles[slot] * MathF.PI / 180f;
        float rx = TableSize.X / 2 + 18, ry = TableSize.Y / 2 + 28;
        return TableCentre + new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a));
    }

    /// <summary>A point between the seat and the table's centre (bets, dealer button).</summary>
    public static Vector2 TowardCentre(int slot, float t) => Vector2.Lerp(SlotCentre(slot), TableCentre, t);

    public static TableView Build(Widget parent)
    {
        var v = new TableView();
        var root = v.tableRoot = parent.Add(new Panel("tableRoot") { Color = Color.Transparent });
        root.Fill();

        v.tableBackgroundImage = root.Add(new Panel("tableBackgroundImage") { Color = Theme.Felt, GradientBottom = Theme.FeltDark });
        v.tableBackgroundImage.Fill();

        // the table: a dark rim, the wooden rail, then the felt with a lighter centre
        var c = TableCentre;
        v.tableRail = root.Add(new Panel("tableRail") { Ellipse = true, Color = Theme.RailLight, GradientBottom = Theme.Rail, Shadow = true });
        Place(v.tableRail, c, TableSize + new Vector2(56, 56));
        v.tableFelt = root.Add(new Panel("tableFelt") { Ellipse = true, Color = Theme.FeltLight, GradientBottom = Theme.Felt, BorderColor = Color.Hex(0x0A2E1B, 200), BorderWidth = 3 });
        Place(v.tableFelt, c, TableSize);
        var inner = root.Add(new Panel("tableLine") { Ellipse = true, Color = Color.Transparent, BorderColor = Theme.Gold.WithAlpha(70), BorderWidth = 2 });
        Place(inner, c, TableSize - new Vector2(70, 70));
        var logo = root.Add(new Label("tableLogo", "FICHAS") { FontSize = 44, Bold = true, Color = Color.Hex(0xFFFFFF, 28), Align = TextAlign.Center });
        Place(logo, c + new Vector2(0, 86), new Vector2(400, 60));

        v.tableInfoText = root.Add(new Label("tableInfoText", "")
        {
            FontSize = 15, Color = Theme.TextDim, Align = TextAlign.Left, VAlign = VerticalAlign.Top, Wrap = true,
        });
        v.tableInfoText.At(0, 0, 260, 66, 16, 72);
        v.leaveTableButton = root.Add(new Button("leaveTableButton", "Sair da mesa") { Color = Color.Hex(0x000000, 110), CornerRadius = 10, BorderColor = Theme.Gold.WithAlpha(90), BorderWidth = 1 });
        v.leaveTableButton.Caption!.FontSize = 17;
        v.leaveTableButton.Caption.Color = Theme.Text;
        v.leaveTableButton.At(1, 0, 150, 38, -16, 74);

        // board and pot
        for (int k = 0; k < 5; k++)
        {
            var go = root.Add(new Widget($"cardsInGameGO[{k}]"));
            Place(go, c + new Vector2((k - 2) * 70, -4), new Vector2(64, 90));
            v.cardsInGameGO[k] = go;
            v.cardsInGame[k] = go.Add(new Picture($"cardsInGame[{k}]", CardArt.Back) { PreserveAspect = true });
            v.cardsInGame[k].Fill();
            go.Active = false;
        }
        // the pot above the board, on a dark pill
        var potPill = root.Add(new Panel("potBackground") { Color = Color.Hex(0x000000, 95), CornerRadius = 17, BorderColor = Theme.Gold.WithAlpha(70), BorderWidth = 1 });
        Place(potPill, c + new Vector2(0, -84), new Vector2(220, 34));
        v.potChips = potPill.Add(new Picture("potChips", ChipArt.Id(0)) { PreserveAspect = true });
        v.potChips.At(0, 0.5f, 24, 24, 10, 0);
        v.potText = potPill.Add(new Label("potText", "POTE: ") { FontSize = 19, Bold = true, Color = Theme.Gold, Align = TextAlign.Center });
        v.potText.Fill(30, 0, 12, 0);

        for (int s = 0; s < 9; s++) BuildSeat(v, root, s);

        // the player's own cards, large, over the own avatar; the own bet sits further in so it stays in sight
        v.myCardsPanel = root.Add(new Panel("myCardsPanel") { Color = Color.Transparent });
        Place(v.myCardsPanel, SlotCentre(5) + new Vector2(0, -42), new Vector2(260, 100));
        var mine = new Picture[4];
        for (int k = 0; k < 4; k++)
        {
            mine[k] = v.myCardsPanel.Add(new Picture(k == 0 ? "cardImage" : $"cardImage{k}", CardArt.Back) { PreserveAspect = true });
            // two cards sit centred over the avatar; the third and fourth of Omaha fan out to the right
            mine[k].At(0.5f, 0.5f, 68, 96, (k - 0.5f) * 46, 0);
        }
        (v.cardImage, v.cardImage1, v.cardImage2, v.cardImage3) = (mine[0], mine[1], mine[2], mine[3]);
        v.myCardsPanel.Active = false;
        // the own cards lie over the avatar and end where the name plate begins
        v.myCardsPanel.SetAsLastSibling();
        return v;
    }

    private static void BuildSeat(TableView v, Widget root, int s)
    {
        var centre = SlotCentre(s);
        bool own = s == 5;

        // bet in front of the seat, towards the centre
        var betPos = TowardCentre(s, s == 5 ? 0.52f : 0.42f);
        v.playersBetChips[s] = root.Add(new Picture($"playersBetChips[{s}]", ChipArt.Id(s % 4)) { PreserveAspect = true, Active = false });
        Place(v.playersBetChips[s], betPos + new Vector2(-34, 0), new Vector2(24, 24));
        v.playersBetText[s] = root.Add(new Label($"playersBetText[{s}]", "") { FontSize = 17, Bold = true, Color = Color.White, Align = TextAlign.Left, ShadowColor = Color.Black.WithAlpha(150) });
        Place(v.playersBetText[s], betPos + new Vector2(28, 0), new Vector2(96, 24));

        v.playersDealerImages[s] = root.Add(new Picture($"playersDealerImages[{s}]", ChipArt.Dealer) { PreserveAspect = true, Active = false });
        // beside the name plate, on the side that faces the middle of the table, clear of cards and bets
        Place(v.playersDealerImages[s], centre + new Vector2(centre.X > 641 ? -96 : 96, 22), new Vector2(30, 30));

        var seat = v.playersSeats[s] = root.Add(new Widget($"playersSeats[{s}]"));
        Place(seat, centre, new Vector2(156, 116));
        var panel = v.playersPanel[s] = seat.Add(new Panel($"playersPanel[{s}]") { Color = Color.Transparent });
        panel.Fill();

        v.playersLight[s] = panel.Add(new Panel($"playersLight[{s}]") { Color = Theme.Gold.WithAlpha(70), CornerRadius = 22, BorderColor = Theme.Gold, BorderWidth = 3, Active = false });
        v.playersLight[s].Fill(-6, -6, -6, -6);
        v.playersRedBorder[s] = panel.Add(new Panel($"playersRedBorder[{s}]") { Color = Color.Transparent, CornerRadius = 20, BorderColor = Theme.ButtonRed, BorderWidth = 3, Active = false });
        v.playersRedBorder[s].Fill(-3, -3, -3, -3);

        // face-down cards of another player peek out behind the avatar
        var turned = v.playersCardTurnImages[s] = panel.Add(new Widget($"playersCardTurnImages[{s}]") { Active = false });
        turned.At(0.5f, 0, 70, 56, 34, -6);
        var back1 = turned.Add(new Picture($"playersCardsTurnedBack[{s}]", CardArt.Back) { PreserveAspect = true });
        back1.At(0, 0, 40, 56, 4, 0);
        v.playersCardsTurnedImages[s] = turned.Add(new Picture($"playersCardsTurnedImages[{s}]", CardArt.Back) { PreserveAspect = true });
        v.playersCardsTurnedImages[s].At(0, 0, 40, 56, 22, 4);

        v.playersPictureBackgrounds[s] = panel.Add(new Panel($"playersPictureBackgrounds[{s}]") { Ellipse = true, Color = Color.White, Shadow = true });
        v.playersPictureBackgrounds[s].At(0.5f, 0, 66, 66, 0, 0);
        v.playersPictureImages[s] = v.playersPictureBackgrounds[s].Add(new Picture($"playersPictureImages[{s}]", ChipArt.AvatarId(s)));
        v.playersPictureImages[s].Fill(3, 3, 3, 3);

        // the plate stays when the seat is free ("Sente Aqui"); everything else of the seat is in the panel
        var plate = v.playersPlates[s] = seat.Add(new Panel($"playersPlates[{s}]") { Color = PlateColor, CornerRadius = 12, BorderColor = PlateBorder, BorderWidth = 1.5f, Shadow = true });
        plate.At(0.5f, 0, 156, 50, 0, 60);
        v.playersNameTexts[s] = plate.Add(new Label($"playersNameTexts[{s}]", FreeSeatText) { FontSize = 16, Bold = true, Color = Color.White, Align = TextAlign.Center });
        v.playersNameTexts[s].At(0.5f, 0, 146, 22, 0, 3);
        v.playersMoneyTexts[s] = plate.Add(new Label($"playersMoneyTexts[{s}]", "") { FontSize = 16, Color = Theme.Gold, Align = TextAlign.Center });
        v.playersMoneyTexts[s].At(0.5f, 0, 146, 22, 0, 25);

        // turn countdown under the plate
        var sliderGo = v.playersSlidersGO[s] = panel.Add(new Widget($"playersSlidersGO[{s}]") { Active = false });
        sliderGo.At(0.5f, 0, 140, 26, 0, 104);
        v.playersSliders[s] = sliderGo.Add(new Slider($"playersSliders[{s}]") { minValue = 0, maxValue = 30, Interactable = false, FillColor = Color.Green, TrackColor = Color.Hex(0x000000, 200), HandleColor = Color.Transparent });
        v.playersSliders[s].Value = 30;
        v.playersSliders[s].Fill();
        v.playersSliders[s].RaycastTarget = false;

        // shown cards of another player, over the avatar
        var cardPanel = v.playersCardPanel[s] = panel.Add(new Panel($"playersCardPanel[{s}]") { Color = Color.Transparent, Active = false });
        cardPanel.At(0.5f, 0, 150, 64, 0, -4);
        for (int k = 0; k < 4; k++)
        {
            var img = cardPanel.Add(new Picture($"playersCardsImages[{s * 4 + k}]", CardArt.Back) { PreserveAspect = true });
            img.At(0.5f, 0.5f, 44, 62, (k - 1.5f) * 30, 0);
            v.playersCardsImages[s * 4 + k] = img;
        }

        // amount won, floating over the seat
        var won = v.playersMoneyWonLabel[s] = panel.Add(new Panel($"playersMoneyWonLabel[{s}]") { Color = Color.Hex(0x1B5E20, 235), CornerRadius = 12, BorderColor = Theme.Gold, BorderWidth = 2, Active = false });
        // the own seat's amount goes above its cards (the round's bets are cleared by then)
        won.At(0.5f, 0, 130, 32, 0, own ? -70 : -30);
        v.playersMoneyWonText[s] = won.Add(new Label($"playersMoneyWonText[{s}]", "") { FontSize = 17, Bold = true, Color = Theme.Gold, Align = TextAlign.Center });
        v.playersMoneyWonText[s].Fill();

        // chat bubble
        var bubble = v.playersImageMessages[s] = panel.Add(new Panel($"playersImageMessages[{s}]") { Color = Color.Hex(0xFFFFFF, 240), CornerRadius = 12, Shadow = true, Active = false });
        bubble.At(0.5f, 0, 170, 40, 0, -44);
        v.playersTextMessages[s] = bubble.Add(new Label($"playersTextMessages[{s}]", "") { FontSize = 15, Color = Theme.Ink, Align = TextAlign.Center, Wrap = true });
        v.playersTextMessages[s].Fill(6, 2, 6, 2);

        if (!own) panel.Active = false;
    }

    // positions are given on the 1280x720 reference and pinned to the centre, so a wider window keeps the
    // table in the middle
    private static void Place(Widget w, Vector2 centre, Vector2 size) =>
        w.At(0.5f, 0.5f, size.X, size.Y, centre.X - 640, centre.Y - 360);
}

/// <summary>Runs <see cref="TableView.SyncDecorations"/> once a frame.</summary>
public sealed class TableViewDecorations(TableView view) : Behaviour
{
    public TableView View { get; } = view;

    protected override void Update(float dt) => View.SyncDecorations();
}
