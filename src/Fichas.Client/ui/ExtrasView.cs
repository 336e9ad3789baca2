/*
 * Builds the widget trees of three panels, hand history, chat and cashier, and registers the icon
 * drawings that the history and the cashier refer to by id. Each static Build creates a view, adds
 * its widgets under the given parent with the panel inactive, stores them in public fields and
 * returns the view; click handlers and data are left to the holder. When the log or the rows
 * change, the holder calls Fit on the chat or Layout on the cashier to recompute the scroll
 * height. Both rely on sizes that must match the insets given in Build.
 */
using System.Numerics;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.UI;

/// <summary>Icons of the table extras: the history's two views and the cashier's deposits and withdrawals.</summary>
public static class ExtrasArt
{
    /// <summary>The history's switch in the text view: back to the picture of the hand.</summary>
    public const string PictureView = "extras:picture";
    /// <summary>The history's switch in the picture view: the hand told in words.</summary>
    public const string TextView = "extras:text";
    public const string Deposito = "extras:deposito";
    public const string Saque = "extras:saque";

    /// <summary>
    /// Registers four drawings under the ids above. Shape coordinates are fractions of the picture,
    /// with y growing downwards, and shapes are listed back to front, so a white card or arrow has
    /// to follow its background.
    /// </summary>
    public static void RegisterAll()
    {
        PictureLibrary.Register(PictureView, new PictureArt(1,
        [
            new RectShape(0.08f, 0.2f, 0.84f, 0.6f, Theme.Felt, 0.5f),
            new RectShape(0.08f, 0.2f, 0.84f, 0.6f, Theme.Gold, 0.5f, Outline: 0.05f),
            new RectShape(0.28f, 0.36f, 0.18f, 0.28f, Color.White, 0.15f),
            new RectShape(0.54f, 0.36f, 0.18f, 0.28f, Color.White, 0.15f),
        ]));
        var lines = new List<Shape> { new RectShape(0.14f, 0.1f, 0.72f, 0.8f, Color.Hex(0xF7F5EE), 0.1f) };
        for (int i = 0; i < 4; i++) lines.Add(new RectShape(0.24f, 0.24f + i * 0.15f, i == 3 ? 0.32f : 0.52f, 0.06f, Theme.Ink, 0.5f));
        PictureLibrary.Register(TextView, new PictureArt(1, lines));
        // An arrow pointing down: the tip is at y 0.74, and the shaft ends at 0.48, just past the
        // triangle's base at 0.46, so no gap shows between them.
        PictureLibrary.Register(Deposito, new PictureArt(1,
        [
            new EllipseShape(0.5f, 0.5f, 0.48f, 0.48f, Theme.ButtonGreen),
            new TriangleShape(0.5f, 0.74f, 0.26f, 0.46f, 0.74f, 0.46f, Color.White),
            new RectShape(0.42f, 0.22f, 0.16f, 0.26f, Color.White),
        ]));
        PictureLibrary.Register(Saque, new PictureArt(1,
        [
            new EllipseShape(0.5f, 0.5f, 0.48f, 0.48f, Theme.ButtonRed),
            new TriangleShape(0.5f, 0.26f, 0.74f, 0.54f, 0.26f, 0.54f, Color.White),
            new RectShape(0.42f, 0.52f, 0.16f, 0.26f, Color.White),
        ]));
    }

    /// <summary>A rough count of the lines a wrapped label takes: each line of the text, cut at the width.</summary>
    public static int WrappedLines(string text, float width, float fontSize)
    {
        // Takes an average character as 0.52 of the font size wide, so a width of 348 at size 20
        // gives 348 / 10.4, cut to 33 characters. The floor of 8 keeps the divisor below positive
        // when the width is tiny.
        int perLine = Math.Max(8, (int)(width / (fontSize * 0.52f)));
        int lines = 0;
        // Rounds up: with 33 per line, 70 characters give (70 + 32) / 33 = 3 lines. A blank line
        // would give 0, so Max makes it count as one. Word ends are not considered, so real
        // wrapping can take more lines.
        foreach (var line in text.Split('\n')) lines += Math.Max(1, (line.Length + perLine - 1) / perLine);
        // Splitting an empty string yields one empty piece, which the loop has counted as a line,
        // hence the separate answer of 0.
        return text.Length == 0 ? 0 : lines;
    }
}

/// <summary>
/// The last-hand history panel: a small table with nine seats (names, cards, dealer mark, winnings) and the
/// board, or the hand told in words; the switch between the two, the steps to the hands before and after,
/// and the close button. The names are the controller's fields.
/// </summary>
public sealed class HistoryView
{
    public static readonly Vector2 Size = new(940, 580);
    private static readonly Vector2 FeltSize = new(560, 240);

    /// <summary>
    /// These fields are null until Build has set them; new alone gives a view without widgets.
    /// </summary>
    public Panel lastHandPanel = null!;
    public Panel card = null!;
    public Panel histPlayerPanel = null!;
    public ScrollList histTextList = null!;
    public Label lastHandText = null!;
    public Button histSwitchButton = null!;
    public Picture histSwitchImage = null!;
    public Button closeButton = null!;
    public Button histPreviousHandButton = null!;
    public Panel histPreviousHandButtonArea = null!;
    public Button histNextHandButton = null!;
    public Panel histNextHandButtonArea = null!;
    public Widget[] histCardsInGameGO = new Widget[5];
    public Picture[] histCardsInGame = new Picture[5];
    public Panel[] histPlayersPanel = new Panel[9];
    public Label[] histPlayersNameTexts = new Label[9];
    public Panel[] histPlayersCardPanel = new Panel[9];
    /// <summary>
    /// Nine seats of four cards in one flat array: card k of seat s is at s * 4 + k, so card 1 of
    /// seat 2 is entry 9.
    /// </summary>
    public Picture[] histPlayersCardsImages = new Picture[36];
    public Picture[] histPlayersDealerImages = new Picture[9];
    public Panel[] histPlayersMoneyWonLabel = new Panel[9];
    public Label[] histPlayersMoneyWonText = new Label[9];
    public Label histMainPlayerName = null!;
    public Label histMainPlayerMoney = null!;

    public static HistoryView Build(Widget parent)
    {
        var v = new HistoryView();
        // Covers the whole parent and takes part in raycasts, so presses beside the card land here
        // and not on the widgets beneath.
        var panel = v.lastHandPanel = parent.Add(new Panel("lastHandPanel") { Color = Theme.Overlay, RaycastTarget = true, Active = false });
        panel.Fill();
        var card = v.card = panel.Add(Theme.Card("lastHandCard", Size.X, Size.Y));
        card.At(0.5f, 0.5f, Size.X, Size.Y, 0, 24);

        var title = card.Add(new Label("lastHandTitle", "Histórico de mãos") { FontSize = Theme.HeadingSize, Bold = true, Color = Theme.Gold });
        title.At(0, 0, 420, 40, 28, 16);
        v.closeButton = card.Add(Theme.PrimaryButton("closeLastHandButton", "Fechar", Theme.ButtonGray));
        v.closeButton.Caption!.FontSize = 18;
        v.closeButton.At(1, 0, 110, 40, -20, 18);
        v.histSwitchButton = card.Add(Theme.PrimaryButton("histSwitchButton", "", Theme.ButtonGray));
        v.histSwitchButton.At(1, 0, 56, 40, -142, 18);
        v.histSwitchImage = v.histSwitchButton.Add(new Picture("histSwitchImage", ExtrasArt.TextView) { PreserveAspect = true });
        v.histSwitchImage.Fill(10, 4, 10, 4);

        // the picture view: a small felt table, the board in its middle, the nine seats around it
        var view = v.histPlayerPanel = card.Add(new Panel("histPlayerPanel") { Color = Color.Transparent });
        view.Fill(16, 66, 16, 74);
        var felt = view.Add(new Panel("histFelt") { Ellipse = true, Color = Theme.FeltLight, GradientBottom = Theme.Felt, BorderColor = Theme.RailLight, BorderWidth = 8 });
        felt.At(0.5f, 0.5f, FeltSize.X, FeltSize.Y);
        for (int k = 0; k < 5; k++)
        {
            var go = view.Add(new Widget($"histCardsInGameGO[{k}]") { Active = false });
            // Offsets run -108, -54, 0, 54, 108, which centres the five cards with 6 between them.
            // Each holder starts inactive, so the board can be shown card by card.
            go.At(0.5f, 0.5f, 48, 68, (k - 2) * 54, 0);
            v.histCardsInGameGO[k] = go;
            v.histCardsInGame[k] = go.Add(new Picture($"histCardsInGame[{k}]", CardArt.Back) { PreserveAspect = true });
            v.histCardsInGame[k].Fill();
        }
        for (int s = 0; s < 9; s++) BuildSeat(v, view, s);

        // the own name and money of the hand (emptied at every opening)
        v.histMainPlayerName = card.Add(new Label("histMainPlayerName", "") { FontSize = Theme.SmallSize, Color = Theme.Text });
        v.histMainPlayerName.At(0, 1, 200, 24, 28, -74);
        v.histMainPlayerMoney = card.Add(new Label("histMainPlayerMoney", "") { FontSize = Theme.SmallSize, Color = Theme.Gold });
        v.histMainPlayerMoney.At(0, 1, 200, 24, 230, -74);

        // the text view: the hand in the server's words, scrolling when long
        v.histTextList = card.Add(new ScrollList("histTextList") { Color = Color.Hex(0x000000, 60), CornerRadius = 12 });
        v.histTextList.Fill(24, 70, 24, 80);
        // Wraps at a fixed font size, so a long hand grows downwards and scrolls. Build leaves the
        // content's height unset: the holder has to derive it from the text, for which
        // ExtrasArt.WrappedLines can serve.
        v.lastHandText = v.histTextList.Content.Add(new Label("lastHandText", "")
        {
            FontSize = Theme.SmallSize, Color = Theme.Text, Wrap = true, VAlign = VerticalAlign.Top, ShrinkToFit = false, Active = false,
        });
        v.lastHandText.Fill(16, 12, 16, 12);

        // the steps to the hands before and after, in wide touch areas at the foot
        v.histPreviousHandButtonArea = card.Add(new Panel("histPreviousHandButtonArea") { Color = Color.Transparent, Active = false });
        v.histPreviousHandButtonArea.At(0, 1, 220, 60, 20, -10);
        v.histPreviousHandButton = v.histPreviousHandButtonArea.Add(Theme.PrimaryButton("histPreviousHandButton", "‹ Mão anterior"));
        v.histPreviousHandButton.Caption!.FontSize = 18;
        v.histPreviousHandButton.Fill(0, 6, 0, 6);
        v.histPreviousHandButton.Active = false;
        v.histNextHandButtonArea = card.Add(new Panel("histNextHandButtonArea") { Color = Color.Transparent, Active = false });
        v.histNextHandButtonArea.At(1, 1, 220, 60, -20, -10);
        v.histNextHandButton = v.histNextHandButtonArea.Add(Theme.PrimaryButton("histNextHandButton", "Próxima mão ›"));
        v.histNextHandButton.Caption!.FontSize = 18;
        v.histNextHandButton.Fill(0, 6, 0, 6);
        v.histNextHandButton.Active = false;
        return v;
    }

    /// <summary>Centre of a seat of the small table, in the same clockwise order as the big one.</summary>
    public static Vector2 SeatOffset(int slot)
    {
        // Places the seat on an ellipse around the felt, with radii 280 + 70 = 350 and 120 + 46 =
        // 166. An angle of 0 gives (350, 0), to the right; 90 gives (0, 166), below the centre
        // because y grows downwards. The slot must be a valid index of TableView.SlotAngles.
        float a = TableView.SlotAngles[slot] * MathF.PI / 180f;
        return new Vector2((FeltSize.X / 2 + 70) * MathF.Cos(a), (FeltSize.Y / 2 + 46) * MathF.Sin(a));
    }

    /// <summary>
    /// Builds seat s, from 0 to 8, and stores its widgets at that seat's places in the view's
    /// arrays. From the top of the 96-unit panel come the cards (0 to 50), the name plate (44 to
    /// 72) and the winnings (72 to 96). Seat, card panel, dealer mark and winnings start inactive
    /// and are switched separately, so activating the seat alone shows just its plate.
    /// </summary>
    private static void BuildSeat(HistoryView v, Widget view, int s)
    {
        var at = SeatOffset(s);
        var seat = v.histPlayersPanel[s] = view.Add(new Panel($"histPlayersPanel[{s}]") { Color = Color.Transparent, Active = false });
        // At the outermost a seat reaches 350 + 75 = 425 sideways and 166 + 48 = 214 up or down,
        // inside the view's half sizes of 454 and 220.
        seat.At(0.5f, 0.5f, 150, 96, at.X, at.Y);

        var cards = v.histPlayersCardPanel[s] = seat.Add(new Panel($"histPlayersCardPanel[{s}]") { Color = Color.Transparent, Active = false });
        cards.At(0.5f, 0, 140, 50, 0, 0);
        for (int k = 0; k < 4; k++)
        {
            var img = cards.Add(new Picture($"histPlayersCardsImages[{s * 4 + k}]", CardArt.Back) { PreserveAspect = true });
            // Subtracting 1.5 centres four cards at -42, -14, 14 and 42, with neighbours
            // overlapping by 6. Showing only the first two leaves them left of the centre.
            img.At(0.5f, 0, 34, 48, (k - 1.5f) * 28, 0);
            v.histPlayersCardsImages[s * 4 + k] = img;
        }
        var plate = seat.Add(new Panel($"histPlayersPlate[{s}]") { Color = TableView.PlateColor, CornerRadius = 10, BorderColor = TableView.PlateBorder, BorderWidth = 1.5f });
        plate.At(0.5f, 0, 140, 28, 0, 44);
        v.histPlayersNameTexts[s] = plate.Add(new Label($"histPlayersNameTexts[{s}]", "") { FontSize = 15, Bold = true, Color = Color.White, Align = TextAlign.Center });
        v.histPlayersNameTexts[s].Fill(6, 0, 6, 0);
        v.histPlayersDealerImages[s] = seat.Add(new Picture($"histPlayersDealerImages[{s}]", ChipArt.Dealer) { PreserveAspect = true, Active = false });
        v.histPlayersDealerImages[s].At(1, 0, 24, 24, 4, 46);
        var won = v.histPlayersMoneyWonLabel[s] = seat.Add(new Panel($"histPlayersMoneyWonLabel[{s}]") { Color = Color.Hex(0x1B5E20, 235), CornerRadius = 10, BorderColor = Theme.Gold, BorderWidth = 1.5f, Active = false });
        won.At(0.5f, 0, 120, 24, 0, 72);
        v.histPlayersMoneyWonText[s] = won.Add(new Label($"histPlayersMoneyWonText[{s}]", "") { FontSize = 15, Bold = true, Color = Theme.Gold, Align = TextAlign.Center });
        v.histPlayersMoneyWonText[s].Fill();
    }
}

/// <summary>The chat panel of the table on screen: the log in a scrolling list, the input and the send button.</summary>
public sealed class ChatView
{
    public Panel chatPanel = null!;
    public ScrollList chatList = null!;
    public Label chatPanelText = null!;
    public InputField chatSendText = null!;
    public Button sendButton = null!;
    public Button closeButton = null!;

    public const float Width = 400;
    public const float Height = 470;
    /// <summary>
    /// The panel's width less the list's insets of 16 on each side, so 368; change it together with
    /// the Fill of chatList.
    /// </summary>
    public const float LogWidth = Width - 32;
    /// <summary>The list fills the panel's height less 56 above and 70 below.</summary>
    public const float LogHeight = Height - 56 - 70;

    public static ChatView Build(Widget parent)
    {
        var v = new ChatView();
        var panel = v.chatPanel = parent.Add(Theme.Card("chatPanel", Width, Height));
        panel.At(0, 1, Width, Height, 16, -70);
        panel.Active = false;
        var title = panel.Add(new Label("chatTitle", "Chat da mesa") { FontSize = 24, Bold = true, Color = Theme.Gold });
        title.At(0, 0, 260, 34, 18, 12);
        v.closeButton = panel.Add(Theme.PrimaryButton("closeChatButton", "Fechar", Theme.ButtonGray));
        v.closeButton.Caption!.FontSize = 16;
        v.closeButton.At(1, 0, 86, 34, -14, 12);

        v.chatList = panel.Add(new ScrollList("chatList") { Color = Color.Hex(0x000000, 70), CornerRadius = 10 });
        v.chatList.Fill(16, 56, 16, 70);
        v.chatPanelText = v.chatList.Content.Add(new Label("chatPanelText", "")
        {
            FontSize = Theme.SmallSize, Color = Theme.Text, Wrap = true, VAlign = VerticalAlign.Top, ShrinkToFit = false,
        });
        v.chatPanelText.Fill(10, 8, 10, 8);

        v.chatSendText = panel.Add(Theme.Field("chatSendText", "Escreva uma mensagem"));
        v.chatSendText.FontSize = 18;
        v.chatSendText.CharacterLimit = 200;
        // The 104 is the send button's 96 plus a gap of 8: the field runs from 16 to 280 and the
        // button from 288 to 384.
        v.chatSendText.At(0, 1, Width - 32 - 104, 44, 16, -14);
        v.sendButton = panel.Add(Theme.PrimaryButton("chatSendButton", "Enviar"));
        v.sendButton.Caption!.FontSize = 18;
        v.sendButton.At(1, 1, 96, 44, -16, -14);
        panel.DefaultButton = v.sendButton;
        return v;
    }

    /// <summary>The list's content as tall as the log, showing its newest line when the log grew.</summary>
    public void Fit(ref string shown)
    {
        // The caller keeps shown between calls and passes it back; it holds the text last
        // measured. Any difference, a shorter log included, brings a new height and a jump to the
        // end. With equal text the method returns early, so repeated calls do not disturb a reader
        // who has scrolled up.
        var text = chatPanelText.Text;
        if (text == shown) return;
        shown = text;
        // The 20 is the label's left and right inset of 10 each, from Build.
        int lines = ExtrasArt.WrappedLines(text, LogWidth - 20, chatPanelText.FontSize);
        // A line is taken as 1.3 font sizes high, and 16 covers the insets of 8 above and below:
        // 10 lines at size 20 give 260 + 16 = 276. The height is set before the scroll because the
        // end depends on it.
        chatList.ContentHeight = lines * chatPanelText.FontSize * 1.3f + 16;
        chatList.ScrollToEnd(LogHeight);
    }
}

/// <summary>The cashier: the money free to play, the account's deposits and withdrawals, and a withdrawal.</summary>
public sealed class CashierView
{
    /// <summary>
    /// Distance from one row's top to the next: 52 for the row itself and 6 for the gap. The
    /// template and Layout both compute from it.
    /// </summary>
    public const float RowHeight = 58;
    public const float ListHeight = 250;

    public Panel withDrawPanel = null!;
    public Label withdrawAvailableMoneyText = null!;
    public ScrollList transacaoScroll = null!;
    public Label emptyText = null!;
    public Panel TransacaoListItem = null!;
    public InputField withDrawInput = null!;
    public Button withdrawOkButtun = null!;
    public Button cancelButton = null!;

    public static CashierView Build(Widget parent)
    {
        var v = new CashierView();
        var panel = v.withDrawPanel = parent.Add(new Panel("withDrawPanel") { Color = Theme.Overlay, RaycastTarget = true, Active = false });
        panel.Fill();
        var card = panel.Add(Theme.Card("withDrawCard", 720, 560));
        card.At(0.5f, 0.5f, 720, 560, 0, 24);

        var title = card.Add(new Label("cashierTitle", "Caixa") { FontSize = Theme.HeadingSize, Bold = true, Color = Theme.Gold });
        title.At(0, 0, 300, 40, 28, 16);
        var freeCaption = card.Add(Theme.Caption("withdrawAvailableCaption", "Disponível para jogar"));
        freeCaption.Align = TextAlign.Right;
        freeCaption.At(1, 0, 300, 22, -28, 14);
        v.withdrawAvailableMoneyText = card.Add(new Label("withdrawAvailableMoneyText", "") { FontSize = 28, Bold = true, Color = Theme.Gold, Align = TextAlign.Right });
        v.withdrawAvailableMoneyText.At(1, 0, 300, 34, -28, 36);

        var listTitle = card.Add(new Label("transacaoTitle", "Depósitos e saques") { FontSize = 20, Bold = true, Color = Color.White });
        listTitle.At(0, 0, 400, 28, 28, 82);
        v.transacaoScroll = card.Add(new ScrollList("TransacaoList") { Color = Color.Hex(0x000000, 70), CornerRadius = 12 });
        v.transacaoScroll.At(0.5f, 0, 664, ListHeight, 0, 114);
        v.emptyText = card.Add(new Label("transacaoEmptyText", "Nenhuma transação.") { FontSize = 17, Color = Theme.TextDim, Align = TextAlign.Center });
        // Centres the 30-unit notice on the list: 114 + 125 - 15 = 224. It lies over the list and
        // not in its content, so Layout does not count it as a row.
        v.emptyText.At(0.5f, 0, 600, 30, 0, 114 + ListHeight / 2 - 15);

        // one row, copied for every transaction (not in the tree itself)
        var row = v.TransacaoListItem = new Panel("TransacaoListItem") { Color = Color.Hex(0xFFFFFF, 14), CornerRadius = 10 };
        // The same offsets that Layout gives row 0: top 4, bottom 56.
        row.Anchor(new(0, 0), new(1, 0), new(8, 4), new(-8, RowHeight - 2));
        // The row's four parts have no fields of their own and are reached only through the row,
        // so changing their names or order can break code that fills a copy.
        var image = row.Add(new Picture("Image", ExtrasArt.Deposito) { PreserveAspect = true });
        image.At(0, 0.5f, 34, 34, 12, 0);
        var value = row.Add(new Label("ValueText", "") { FontSize = 20, Bold = true, Color = Theme.Success });
        value.At(0, 0.5f, 150, 28, 58, 0);
        var descricao = row.Add(new Label("DescricaoText", "") { FontSize = 16, Color = Theme.Text });
        descricao.At(0, 0.5f, 260, 24, 214, 0);
        var periodo = row.Add(new Label("PeriodoText", "") { FontSize = 15, Color = Theme.TextDim, Align = TextAlign.Right });
        periodo.At(1, 0.5f, 150, 24, -12, 0);

        // the withdrawal
        var amountCaption = card.Add(new Label("withDrawCaption", "Valor do saque") { FontSize = 18, Bold = true, Color = Color.White });
        amountCaption.At(0, 0, 300, 26, 28, 384);
        v.withDrawInput = card.Add(Theme.Field("withDrawInput", "0,00"));
        v.withDrawInput.ContentType = ContentType.Decimal;
        v.withDrawInput.CharacterLimit = 12;
        v.withDrawInput.At(0, 0, 300, 48, 28, 414);
        v.withdrawOkButtun = card.Add(Theme.PrimaryButton("withdrawOkButtun", "Sacar"));
        v.withdrawOkButtun.At(0, 0, 160, 48, 348, 414);
        v.cancelButton = card.Add(Theme.PrimaryButton("cancelWithdrawButton", "Fechar", Theme.ButtonGray));
        v.cancelButton.At(1, 1, 160, 48, -28, -24);
        card.DefaultButton = v.withdrawOkButtun;
        return v;
    }

    /// <summary>Rows one under the other, the list's content as tall as they are, the empty notice without rows.</summary>
    public void Layout()
    {
        // Treats every child of the content as a row, so nothing else may be added there. Call
        // this after adding or removing rows.
        var rows = transacaoScroll.Content.Children;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            r.AnchorMin = new(0, 0);
            r.AnchorMax = new(1, 0);
            // Row 0 covers 4 to 56 and row 1 covers 62 to 114, with 8 left free at either side.
            r.OffsetMin = new(8, i * RowHeight + 4);
            r.OffsetMax = new(-8, (i + 1) * RowHeight - 2);
        }
        // Three rows give 3 * 58 + 6 = 180; the last one ends at 172, which leaves 8 below it.
        transacaoScroll.ContentHeight = rows.Count * RowHeight + 6;
        // Applies the current offset again once the new height is known, so a refresh does not
        // send the reader back to the top.
        transacaoScroll.ScrollTo(transacaoScroll.ScrollOffset, ListHeight);
        emptyText.Active = rows.Count == 0;
    }
}
