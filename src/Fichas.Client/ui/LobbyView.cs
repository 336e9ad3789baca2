/*
 * Builds the table selector and the top bar as widget trees. Each Build makes its view, adds the
 * widgets under the given parent, stores in fields those that change later and returns the view;
 * click handlers, dropdown options and the rows of open tables are left to the holder. Widgets for
 * alternative states are built together with some inactive, and the holder switches between them.
 * The two views share no state, but the bar's Build also registers three small drawings under ids
 * that its own pictures use.
 */
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.UI;

/// <summary>
/// The game-mode selector that lies over the table view: three dropdowns (table type, blinds, players), the
/// request button, the list of open tables and the back control. The names are the controllers' fields.
/// </summary>
public sealed class LobbyView
{
    public Panel gameModeSelectManager = null!;
    public Button BackgroundCollider = null!;
    public Panel selectorCard = null!;
    /// <summary>Shown while the player holds no table: the way back to the login scene.</summary>
    public Panel gameModeSelectManagerOptions = null!;
    /// <summary>Shown while the player holds a table: the way back to it.</summary>
    public Panel gameModeSelectManagerBack = null!;
    public Button ReturnButton = null!;
    public Button BackToTableButton = null!;
    /// <summary>The new-table half of the card: the three dropdowns and the request button.</summary>
    public Panel newTablePanel = null!;
    /// <summary>A short notice at the foot of the card (a table that could not be opened).</summary>
    public Label lobbyNoticeText = null!;
    public Dropdown typeOptions = null!, blindsOptions = null!, playersOptions = null!;
    public Button QueroJogo = null!;
    public ScrollList openTablesList = null!;
    public Widget content = null!;
    public Widget spawnPoint = null!;
    public Button gameModeButton = null!;
    public Label openTablesEmptyText = null!;

    /// <summary>
    /// Height reserved for one open table; the row template is 6 less, which leaves a gap when rows
    /// are set at this distance.
    /// </summary>
    public const float RowHeight = 58;

    public static LobbyView Build(Widget parent)
    {
        var v = new LobbyView();
        var sel = v.gameModeSelectManager = parent.Add(new Panel("gameModeSelectManager") { Color = Color.Transparent, Tag = "GameModeSelectManager" });
        sel.Fill();
        // Covers the whole selector and is added before the card, so it dims what lies behind and
        // takes the presses beside the card.
        v.BackgroundCollider = sel.Add(new Button("BackgroundCollider") { Color = Color.Hex(0x000000, 140), CornerRadius = 0 });
        v.BackgroundCollider.Fill();

        var card = v.selectorCard = sel.Add(Theme.Card("selectorCard", 880, 520));
        card.At(0.5f, 0.5f, 880, 520, 0, 26);
        var title = card.Add(new Label("selectorTitle", "Escolha sua mesa") { FontSize = Theme.HeadingSize, Bold = true, Color = Theme.Gold, Align = TextAlign.Center });
        title.At(0.5f, 0, 600, 44, 0, 16);

        // left half: the kind of table wanted
        var opts = v.newTablePanel = card.Add(new Panel("newTablePanel") { Color = Color.Hex(0x000000, 60), CornerRadius = 14 });
        // The halves share the card's width of 880: 24 to 424 here and 436 to 856 for the open
        // tables. Both end at 478, which leaves the foot free for the notice at 484 to 508.
        opts.At(0, 0, 400, 400, 24, 78);
        var optsTitle = opts.Add(new Label("optionsTitle", "Nova mesa") { FontSize = 22, Bold = true, Color = Color.White });
        optsTitle.At(0, 0, 360, 30, 20, 12);
        // Steps of 82: 22 for the caption, 2 of gap, 46 for the dropdown and 12 before the next.
        // The last ends at 286, above the button's top at 324.
        v.typeOptions = AddDropdown(opts, "typeOptions", "Tipo de mesa", 52);
        v.blindsOptions = AddDropdown(opts, "blindsOptions", "Blinds", 134);
        v.playersOptions = AddDropdown(opts, "playersOptions", "Jogadores", 216);
        v.QueroJogo = opts.Add(Theme.PrimaryButton("QueroJogo", "QUERO JOGAR"));
        v.QueroJogo.At(0.5f, 1, 360, 56, 0, -20);

        // right half: open tables
        var openPanel = card.Add(new Panel("openTablesPanel") { Color = Color.Hex(0x000000, 60), CornerRadius = 14 });
        openPanel.At(1, 0, 420, 400, -24, 78);
        var openTitle = openPanel.Add(new Label("openTablesTitle", "Mesas abertas") { FontSize = 22, Bold = true, Color = Color.White });
        openTitle.At(0, 0, 380, 30, 20, 12);
        v.openTablesList = openPanel.Add(new ScrollList("openTablesList") { Color = Color.Transparent });
        // Insets of 14 leave 420 - 28 = 392 in width, the same as the row template below; change
        // the two together.
        v.openTablesList.Fill(14, 50, 14, 14);
        v.content = v.openTablesList.Content;
        v.content.Name = "content";
        v.spawnPoint = v.content.Add(new Widget("spawnPoint"));
        v.spawnPoint.Fill();
        v.openTablesEmptyText = openPanel.Add(new Label("openTablesEmptyText", "Nenhuma mesa aberta no momento.") { FontSize = 17, Color = Theme.TextDim, Align = TextAlign.Center });
        v.openTablesEmptyText.At(0.5f, 0.5f, 380, 30, 0, 10);

        // the row copied for each open table (kept hidden, outside the list)
        v.gameModeButton = card.Add(new Button("gameModeButton", "") { Color = Color.Hex(0x1E4D33), CornerRadius = 10, BorderColor = Theme.Gold.WithAlpha(90), BorderWidth = 1, Active = false });
        v.gameModeButton.At(0, 0, 392, RowHeight - 6, 0, 0);
        v.gameModeButton.Caption!.Align = TextAlign.Left;
        v.gameModeButton.Caption.FontSize = 19;
        v.gameModeButton.Caption.Color = Color.White;
        // The right inset of 60 keeps the caption clear of the second text on the same button, the
        // label added next.
        v.gameModeButton.Caption.Fill(16, 0, 60, 0);
        var enter = v.gameModeButton.Add(new Label("gameModeButtonEnter", "Entrar ›") { FontSize = 16, Color = Theme.Gold, Align = TextAlign.Right });
        enter.Fill(0, 0, 14, 0);

        // top left: back to the login scene without a table, back to the table with one (one shown at a time)
        v.gameModeSelectManagerOptions = card.Add(new Panel("gameModeSelectManagerOptions") { Color = Color.Transparent });
        // Both back panels occupy the same corner, so whoever activates one must deactivate the
        // other, or their buttons overlap. Build starts in the state without a table.
        v.gameModeSelectManagerOptions.At(0, 0, 150, 44, 20, 18);
        v.ReturnButton = v.gameModeSelectManagerOptions.Add(new Button("ReturnButton", "‹ Sair") { Color = Theme.ButtonGray, CornerRadius = 10 });
        v.ReturnButton.Caption!.FontSize = 18;
        v.ReturnButton.Caption.Color = Color.White;
        v.ReturnButton.At(0, 0, 110, 40, 0, 0);
        v.gameModeSelectManagerBack = card.Add(new Panel("gameModeSelectManagerBack") { Color = Color.Transparent, Active = false });
        v.gameModeSelectManagerBack.At(0, 0, 190, 44, 20, 18);
        v.BackToTableButton = v.gameModeSelectManagerBack.Add(new Button("BackToTableButton", "‹ Voltar à mesa") { Color = Theme.ButtonGray, CornerRadius = 10 });
        v.BackToTableButton.Caption!.FontSize = 18;
        v.BackToTableButton.Caption.Color = Color.White;
        v.BackToTableButton.At(0, 0, 176, 40, 0, 0);

        v.lobbyNoticeText = card.Add(new Label("lobbyNoticeText", "") { FontSize = 17, Color = Theme.Error, Align = TextAlign.Center, Active = false });
        v.lobbyNoticeText.At(0.5f, 1, 820, 24, 0, -12);
        return v;
    }

    /// <summary>
    /// Puts a caption at y and the dropdown 24 below it, 70 units in all, and returns the dropdown
    /// alone, still without options. The caption's name is the dropdown's with "Caption" added.
    /// </summary>
    private static Dropdown AddDropdown(Widget parent, string name, string caption, float y)
    {
        var l = parent.Add(Theme.Caption(name + "Caption", caption));
        l.At(0, 0, 360, 22, 20, y);
        var d = parent.Add(new Dropdown(name) { Color = Theme.FieldBg, FontSize = 20, TextColor = Theme.Ink, BorderColor = Theme.GoldDark, BorderWidth = 1.5f });
        d.At(0, 0, 360, 46, 20, y + 24);
        return d;
    }
}

/// <summary>The top bar: the player's name and money, and the table strip with its four positions.</summary>
public sealed class HeaderView
{
    public Panel topBar = null!;
    public Label playerNameText = null!;
    public Label playerMoneyText = null!;
    /// <summary>
    /// Index i means the same table position here and in the other arrays of four widgets below.
    /// </summary>
    public Button[] tablePanel = new Button[4];
    public Panel[] tableImage = new Panel[4];
    public Label[] tablePlusText = new Label[4];
    public Label[] tableNameText = new Label[4];
    public Panel[] tableCardsPanel = new Panel[4];
    /// <summary>
    /// Four positions of four cards in one flat array: card k of position i is at i * 4 + k, so
    /// position 3 begins at 12.
    /// </summary>
    public Picture[] tableCardsImages = new Picture[16];
    public Animator[] tableAnimator = new Animator[4];
    public Picture[] tableTimeImage = new Picture[4];
    public Picture leftTable = null!, rightTable = null!;

    public static readonly Color tableOnColor = Color.Hex(0x2E9E57);
    public static readonly Color tableOffColor = Color.Hex(0x33413A, 220);
    public static readonly Color[] tablesOffColor = [Color.Hex(0x6B3A8C), Color.Hex(0x2B5C9E), Color.Hex(0x9E5A2B), Color.Hex(0x2B8C86)];
    public static readonly Color[] tablesOnColor = [Color.Hex(0x1E5E3A), Color.Hex(0x1A4E5E), Color.Hex(0x5E3A1A), Color.Hex(0x3E1E5E)];

    public static HeaderView Build(Widget parent)
    {
        var v = new HeaderView();
        var bar = v.topBar = parent.Add(new Panel("topBar") { Color = Color.Hex(0x07140D, 230), GradientBottom = Color.Hex(0x0B2016, 230), BorderColor = Theme.Gold.WithAlpha(60), BorderWidth = 1 });
        bar.Anchor(new(0, 0), new(1, 0), new(0, 0), new(0, 62));
        var logo = bar.Add(new Label("logoText", "Fichas") { FontSize = 30, Bold = true, Color = Theme.Gold });
        logo.At(0, 0.5f, 120, 40, 18, 0);
        var avatar = bar.Add(new Picture("playerAvatar", ChipArt.AvatarId(5)));
        avatar.At(0, 0.5f, 40, 40, 140, 0);
        v.playerNameText = bar.Add(new Label("playerNameText", "") { FontSize = 18, Bold = true, Color = Color.White });
        v.playerNameText.At(0, 0, 90, 24, 188, 8);
        v.playerMoneyText = bar.Add(new Label("playerMoneyText", "") { FontSize = 18, Color = Theme.Gold });
        v.playerMoneyText.At(0, 0, 90, 24, 188, 32);

        // The arrows start with Enabled false and name drawings registered at the end of Build, so
        // the id strings must match there. At 352 from the centre they stand just outside the
        // strip, whose outer edge is at 338.
        v.leftTable = bar.Add(new Picture("leftTable", "arrow:left") { Enabled = false });
        v.leftTable.At(0.5f, 0.5f, 20, 28, -352, 0);
        v.rightTable = bar.Add(new Picture("rightTable", "arrow:right") { Enabled = false });
        v.rightTable.At(0.5f, 0.5f, 20, 28, 352, 0);
        for (int i = 0; i < 4; i++)
        {
            var b = v.tablePanel[i] = bar.Add(new Button($"tablePanel[{i}]") { Color = Color.Transparent, CornerRadius = 10 });
            // Centres at -258, -86, 86 and 258: four buttons of 160 with gaps of 12, centred on
            // the bar.
            b.At(0.5f, 0.5f, 160, 48, (i - 1.5f) * 172, 0);
            // The order of the Add calls sets the layers, back to front: background, time bar,
            // plus sign, name, cards. Added later, the background would cover the others.
            var img = v.tableImage[i] = b.Add(new Panel($"tableImage[{i}]") { Color = tableOffColor, CornerRadius = 10, BorderColor = Theme.Gold.WithAlpha(90), BorderWidth = 1 });
            img.Fill();
            v.tableTimeImage[i] = b.Add(new Picture($"tableTimeImage[{i}]", "bar") { Color = Theme.Gold, FillAmount = 0, Enabled = true });
            // A strip 4 high, from 6 to 2 above the button's bottom edge, with 6 free at either
            // side. With FillAmount at 0 it stays empty until the holder raises it.
            v.tableTimeImage[i].Anchor(new(0, 1), new(1, 1), new(6, -6), new(-6, -2));
            v.tablePlusText[i] = b.Add(new Label($"tablePlusText[{i}]", i == 0 ? "+" : "") { FontSize = 30, Bold = true, Color = Theme.Gold, Align = TextAlign.Center });
            v.tablePlusText[i].Fill();
            v.tableNameText[i] = b.Add(new Label($"tableNameText[{i}]", "") { FontSize = 16, Bold = true, Color = Color.White, Align = TextAlign.Left });
            v.tableNameText[i].At(0, 0.5f, 80, 40, 8, 0);
            var cards = v.tableCardsPanel[i] = b.Add(new Panel($"tableCardsPanel[{i}]") { Color = Color.Transparent, Active = false });
            cards.At(1, 0.5f, 76, 40, -4, 0);
            for (int k = 0; k < 4; k++)
            {
                var c = cards.Add(new Picture($"tableCardsImages[{i * 4 + k}]", CardArt.Back) { PreserveAspect = true });
                // Cards 26 wide set every 16 overlap by 10; the fourth ends at 48 + 26 = 74,
                // within the panel's 76.
                c.At(0, 0.5f, 26, 36, k * 16, 0);
                v.tableCardsImages[i * 4 + k] = c;
            }
            var anim = v.tableAnimator[i] = b.Add(new Animator($"tableAnimator[{i}]"));
            // The scale swings between 0.94 and 1.06, one full swing for each half unit of t: 1.06
            // at t = 0.125, 1 at 0.25, 0.94 at 0.375 and 1 again at 0.5. Build only adds the clip.
            anim.AddClip("YouShouldBlink", 1.6f, (w, t) => w.Scale = 1 + 0.06f * MathF.Sin(t * MathF.Tau * 2));
            // hidden until the strip shows a held table or the free position
            b.Active = i == 0;
        }
        // Corners are fractions of the picture: the left arrow has its tip at (0, 0.5), the right
        // one at (1, 0.5). Each call of Build registers these ids again.
        PictureLibrary.Register("arrow:left", new PictureArt(0.7f, [new TriangleShape(1, 0, 0, 0.5f, 1, 1, Theme.Gold)]));
        PictureLibrary.Register("arrow:right", new PictureArt(0.7f, [new TriangleShape(0, 0, 1, 0.5f, 0, 1, Theme.Gold)]));
        // Drawn white, so that the Picture's own Color, gold for the time bar, gives the tint.
        PictureLibrary.Register("bar", new PictureArt(20, [new RectShape(0, 0, 1, 1, Color.White, 0.5f)]));
        return v;
    }
}
