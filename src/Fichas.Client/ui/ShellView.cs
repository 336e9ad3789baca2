using System.Numerics;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.UI;

/// <summary>
/// The layers of the table view that slide sideways together: the table picture (rail, felt, board, pot), the
/// seats layer (seats, bets, dealer button, own cards) and the previews of the neighbour tables, one canvas
/// width to each side. Every layer covers the whole table view, so its position is simply its x offset.
/// </summary>
public sealed class SwipeLayersView
{
    public const float PreviewDistance = 1280;

    public Widget tableRect = null!;
    public Widget playersRect = null!;
    public Widget leftTableRect = null!;
    public Widget rightTableRect = null!;
    /// <summary>The gesture's own picture (invisible: it only tells whether a touch or a slide is going on).</summary>
    public Picture checkSlipImage = null!;

    /// <summary>Splits the table view's children into the two moving layers, keeping the drawing order: the
    /// table picture where the rail was, the seats layer where the first seat widget was; everything else
    /// (background, title, leave button, what other builders added) stays where it is.</summary>
    public static SwipeLayersView Build(TableView t)
    {
        var v = new SwipeLayersView();
        var root = t.tableRoot;
        var table = new HashSet<Widget> { t.tableRail, t.tableFelt };
        foreach (var name in new[] { "tableLine", "tableLogo", "potBackground" })
            if (root.Children.FirstOrDefault(c => c.Name == name) is { } w) table.Add(w);
        foreach (var go in t.cardsInGameGO) table.Add(go);
        var players = new HashSet<Widget>();
        foreach (var w in t.playersBetChips) players.Add(w);
        foreach (var w in t.playersBetText) players.Add(w);
        foreach (var w in t.playersDealerImages) players.Add(w);
        foreach (var w in t.playersSeats) players.Add(w);
        players.Add(t.myCardsPanel);

        v.tableRect = new Widget("tableRect").Fill();
        v.playersRect = new Widget("playersRect").Fill();
        v.leftTableRect = Preview("leftTableRect", -PreviewDistance);
        v.rightTableRect = Preview("rightTableRect", PreviewDistance);

        var children = root.Children.ToList();
        root.ClearChildren();
        bool tablePlaced = false, playersPlaced = false;
        foreach (var c in children)
        {
            if (table.Contains(c))
            {
                if (!tablePlaced)
                {
                    root.Add(v.leftTableRect);
                    root.Add(v.rightTableRect);
                    root.Add(v.tableRect);
                    tablePlaced = true;
                }
                v.tableRect.Add(c);
            }
            else if (players.Contains(c))
            {
                if (!playersPlaced)
                {
                    root.Add(v.playersRect);
                    playersPlaced = true;
                }
                v.playersRect.Add(c);
            }
            else
            {
                root.Add(c);
            }
        }
        if (!tablePlaced) { root.Add(v.leftTableRect); root.Add(v.rightTableRect); root.Add(v.tableRect); }
        if (!playersPlaced) root.Add(v.playersRect);

        v.checkSlipImage = root.Add(new Picture("checkSlipImage") { Color = Color.Transparent, RaycastTarget = false });
        v.checkSlipImage.Fill();
        return v;
    }

    /// <summary>A neighbour table: the same oval as the table, without its cards and seats.</summary>
    private static Widget Preview(string name, float x)
    {
        var layer = new Widget(name).Fill();
        layer.AnchoredPosition = new Vector2(x, 0);
        var c = TableView.TableCentre;
        var rail = layer.Add(new Panel(name + "Rail") { Ellipse = true, Color = Theme.RailLight, GradientBottom = Theme.Rail, Shadow = true });
        Place(rail, c, TableView.TableSize + new Vector2(56, 56));
        var felt = layer.Add(new Panel(name + "Felt") { Ellipse = true, Color = Theme.FeltLight, GradientBottom = Theme.Felt, BorderColor = Color.Hex(0x0A2E1B, 200), BorderWidth = 3 });
        Place(felt, c, TableView.TableSize);
        var logo = layer.Add(new Label(name + "Logo", "FICHAS") { FontSize = 44, Bold = true, Color = Color.Hex(0xFFFFFF, 28), Align = TextAlign.Center });
        Place(logo, c + new Vector2(0, 86), new Vector2(400, 60));
        return layer;
    }

    private static void Place(Widget w, Vector2 centre, Vector2 size) =>
        w.At(0.5f, 0.5f, size.X, size.Y, centre.X - 640, centre.Y - 360);
}

/// <summary>
/// A side menu that slides in from the left over the screen: a dimmed close control over the whole screen,
/// the menu card with the player's name and money, and (in the main scene) the seat options and the sound
/// switch. The menu object starts hidden; its animator has the triggers "OpenSideMenu" and "CloseSideMenu".
/// </summary>
public sealed class SideMenuView
{
    public const float Width = 380;
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.2f;

    public Widget menu = null!;
    public Button myCloseCollider = null!;
    public Panel card = null!;
    public Animator myAnim = null!;
    public Button closeButton = null!;
    public Label playerMenuName = null!;
    public Label playerMenuMoney = null!;
    public Toggle? sonhT, sonbbT, rbaT;
    public Toggle? soundToggle;
    public Label? soundStateLabelText;

    /// <param name="seatOptions">The captions of the three seat options (sit out next hand, sit out at the next
    /// big blind, automatic re-buy); null for a menu without them and without the sound switch.</param>
    public static SideMenuView Build(Widget parent, string name, string[]? seatOptions)
    {
        var v = new SideMenuView();
        var menu = v.menu = parent.Add(new Widget(name) { Active = false });
        menu.Fill();

        var collider = v.myCloseCollider = menu.Add(new Button("myCloseCollider") { Color = Theme.Overlay, CornerRadius = 0, Interactable = false });
        collider.DisabledColor = Theme.Overlay;
        collider.Fill();

        var card = v.card = menu.Add(new Panel(name + "Card")
        {
            Color = Theme.PanelBg, GradientBottom = Color.Hex(0x0A1710, 245), BorderColor = Theme.PanelBorder, BorderWidth = 2,
            Shadow = true, RaycastTarget = true,
        });
        card.Anchor(new(0, 0), new(0, 1), new(0, 0), new(Width, 0));

        var title = card.Add(new Label(name + "Title", "Menu") { FontSize = Theme.HeadingSize, Bold = true, Color = Theme.Gold });
        title.At(0, 0, 240, 40, 24, 20);
        var close = v.closeButton = card.Add(new Button(name + "Close", "×") { Color = Color.Transparent, CornerRadius = 16 });
        close.Caption!.FontSize = 30;
        close.Caption.Color = Theme.TextDim;
        close.At(1, 0, 44, 44, -12, 18);

        var avatar = card.Add(new Picture(name + "Avatar", ChipArt.AvatarId(5)));
        avatar.At(0, 0, 56, 56, 24, 80);
        v.playerMenuName = card.Add(new Label("playerMenuName", "") { FontSize = 22, Bold = true, Color = Color.White });
        v.playerMenuName.At(0, 0, Width - 112, 28, 92, 80);
        v.playerMenuMoney = card.Add(new Label("playerMenuMoney", "") { FontSize = 20, Color = Theme.Gold });
        v.playerMenuMoney.At(0, 0, Width - 112, 26, 92, 110);
        var line = card.Add(new Panel(name + "Line") { Color = Theme.Gold.WithAlpha(70) });
        line.At(0.5f, 0, Width - 48, 1, 0, 152);

        if (seatOptions is { Length: 3 })
        {
            var heading = card.Add(Theme.Caption(name + "SeatOptions", "Opções da mesa"));
            heading.At(0, 0, Width - 48, 24, 24, 168);
            v.sonhT = Option(card, "sonhT", seatOptions[0], 200);
            v.sonbbT = Option(card, "sonbbT", seatOptions[1], 248);
            v.rbaT = Option(card, "rbaT", seatOptions[2], 296);
            var line2 = card.Add(new Panel(name + "Line2") { Color = Theme.Gold.WithAlpha(70) });
            line2.At(0.5f, 0, Width - 48, 1, 0, 350);
            var sound = card.Add(Theme.Caption(name + "Sound", "Som"));
            sound.At(0, 0, Width - 48, 24, 24, 366);
            v.soundToggle = card.Add(new Toggle("soundToggle") { Switch = true, isOn = true });
            v.soundToggle.At(0, 0, 56, 30, 24, 396);
            v.soundStateLabelText = card.Add(new Label("soundStateLabelText", "") { FontSize = 19, Color = Theme.Text });
            v.soundStateLabelText.At(0, 0, Width - 120, 30, 92, 396);
        }

        // the card slides in from the left edge; the dimmed screen behind fades in with it
        var anim = v.myAnim = card.Add(new Animator(name + "Animator"));
        anim.AddClip("OpenSideMenu", OpenSeconds, (w, p) =>
        {
            float e = 1 - (1 - p) * (1 - p);
            w.AnchoredPosition = new Vector2(-Width * (1 - e), 0);
            collider.Opacity = e;
        });
        anim.AddClip("CloseSideMenu", CloseSeconds, (w, p) =>
        {
            w.AnchoredPosition = new Vector2(-Width * p * p, 0);
            collider.Opacity = 1 - p;
        });
        return v;
    }

    private static Toggle Option(Widget card, string name, string caption, float y)
    {
        var t = card.Add(new Toggle(name) { Switch = true });
        t.At(0, 0, 56, 30, 24, y);
        var label = card.Add(new Label(name + "Text", caption) { FontSize = 18, Color = Theme.Text });
        label.At(0, 0, Width - 120, 30, 92, y);
        return t;
    }

    /// <summary>The button that opens a side menu: three gold bars.</summary>
    public static Button MenuButton(Widget parent, string name)
    {
        var b = parent.Add(new Button(name) { Color = Color.Hex(0x000000, 90), CornerRadius = 10, BorderColor = Theme.Gold.WithAlpha(90), BorderWidth = 1 });
        for (int i = 0; i < 3; i++)
        {
            var bar = b.Add(new Panel(name + "Bar" + i) { Color = Theme.Gold, CornerRadius = 1.5f });
            bar.At(0.5f, 0.5f, 24, 3, 0, (i - 1) * 8);
        }
        return b;
    }
}
