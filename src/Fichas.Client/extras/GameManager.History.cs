using System.Globalization;
using Fichas.Client.Account;
using Fichas.Client.Connection;
using Fichas.Client.Play;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The history of the hands played at a table: the panel shows one finished hand at a time, as a picture
/// (board, seats with their names, shown cards, dealer mark, winnings) or as the text the server wrote, and
/// steps to the hand before or after. The client keeps no history of its own: "glhd" asks the server, and the
/// small answers "hbrd", "hsdw", "hcrd", "hdlr", "husr", "hwin", "rlhp", "rlhn" and "rlhd" each fill one part.
/// </summary>
public partial class GameManager
{
    // ---- the history panel's widgets (set by the scene) ----

    public Widget? lastHandPanel;
    /// <summary>The picture view: the seats and the board.</summary>
    public Widget? histPlayerPanel;
    /// <summary>The text view: the hand told in words; drawn only in the text view.</summary>
    public Label? lastHandText;
    public Button? histSwitchButton;
    /// <summary>Picture of the switch button in the text view (going back to the picture).</summary>
    public string? histImageImage;
    /// <summary>Picture of the switch button in the picture view (going to the text).</summary>
    public string? histTextImage;
    /// <summary>The switch button's own image, looked up on the button at every opening.</summary>
    public Picture? histSwitchImage;
    public Button? histPreviousHandButton;
    public Widget? histPreviousHandButtonArea;
    public Button? histNextHandButton;
    public Widget? histNextHandButtonArea;
    public Widget[] histCardsInGameGO = [];
    public Picture[] histCardsInGame = [];
    public Widget[] histPlayersPanel = [];
    public Label[] histPlayersNameTexts = [];
    public Widget[] histPlayersCardPanel = [];
    /// <summary>Four card images per slot: slot s uses 4s to 4s+3.</summary>
    public Picture[] histPlayersCardsImages = [];
    public Widget[] histPlayersDealerImages = [];
    public Widget[] histPlayersMoneyWonLabel = [];
    public Label[] histPlayersMoneyWonText = [];
    public Label? histMainPlayerName;
    public Label? histMainPlayerMoney;

    partial void RegisterHistoryCodes(MessageCatalogue codes)
    {
        codes.Handle("hbrd", Hbrd);
        codes.Handle("hsdw", Hsdw);
        codes.Handle("hdlr", Hdlr);
        codes.Handle("husr", Husr);
        codes.Handle("hcrd", Hcrd);
        codes.Handle("hwin", Hwin);
        codes.Handle("rlhp", Rlhp);
        codes.Handle("rlhn", Rlhn);
        codes.Handle("rlhd", Rlhd);
    }

    /// <summary>True while the history panel is open.</summary>
    public bool LastHandPanelOpen => lastHandPanel?.Active ?? false;

    /// <summary>True while the panel shows the hand told in words.</summary>
    public bool LastHandTextView => lastHandText?.Active ?? false;

    // ---- the panel's buttons ----

    /// <summary>
    /// Opens the panel on a hand (0: the last finished hand of the table on screen) and asks the server for it.
    /// The panel starts empty in the picture view; the answers fill it. Nothing happens while the table on
    /// screen has no finished hand yet, or when no table is on screen.
    /// </summary>
    public void ShowLastHandPanel(int idLastHand)
    {
        var table = TableOnScreen;
        if (table == null || table.LastHandId == -1) return;

        histSwitchImage = histSwitchButton?.GetComponentInChildren<Picture>();
        if (histSwitchImage != null) histSwitchImage.PictureId = histTextImage;
        if (lastHandText != null)
        {
            lastHandText.Text = "";
            lastHandText.Active = false;
        }
        if (histPlayerPanel != null) histPlayerPanel.Active = true;
        if (histMainPlayerMoney != null) histMainPlayerMoney.Text = "";
        if (histMainPlayerName != null) histMainPlayerName.Text = "";

        ShowStep(histPreviousHandButton, histPreviousHandButtonArea, false);
        ShowStep(histNextHandButton, histNextHandButtonArea, false);
        histPreviousId = 0;
        histNextId = 0;

        foreach (var card in histCardsInGameGO) card.Active = false;
        for (int s = 0; s < SeatSlots; s++)
        {
            HistShow(histPlayersCardPanel, s, false);
            HistShow(histPlayersDealerImages, s, false);
            HistShow(histPlayersMoneyWonLabel, s, false);
            HistText(histPlayersMoneyWonText, s, "");
            HistText(histPlayersNameTexts, s, "");
            HistShow(histPlayersPanel, s, false);
        }
        if (lastHandPanel != null) lastHandPanel.Active = true;

        if (idLastHand == 0) idLastHand = table.LastHandId;
        SendGlhd(idLastHand);
    }

    public void ShowLastHandPrevious() => ShowLastHandPanel(histPreviousId);

    public void ShowLastHandNext() => ShowLastHandPanel(histNextId);

    /// <summary>Switches between the picture view and the text view.</summary>
    public void SwitchLastHandPanel()
    {
        histSwitchImage ??= histSwitchButton?.GetComponentInChildren<Picture>();
        if (LastHandTextView)
        {
            if (histSwitchImage != null) histSwitchImage.PictureId = histTextImage;
            lastHandText!.Active = false;
            if (histPlayerPanel != null) histPlayerPanel.Active = true;
        }
        else
        {
            if (histSwitchImage != null) histSwitchImage.PictureId = histImageImage;
            if (lastHandText != null) lastHandText.Active = true;
            if (histPlayerPanel != null) histPlayerPanel.Active = false;
        }
    }

    /// <summary>Hides the panel; what it shows stays until the next opening.</summary>
    public void CloseLastHandPanel()
    {
        if (lastHandPanel != null) lastHandPanel.Active = false;
    }

    /// <summary>"glhd" + hand id on the connection of the table on screen.</summary>
    public void SendGlhd(int idLastHand)
    {
        if (currentIndexTable < 0) return;
        SendMessageToServer(currentIndexTable, "glhd" + idLastHand.ToString(CultureInfo.InvariantCulture) + ServerMessage.Terminator);
    }

    // ---- the server's answers ----

    /// <summary>"hbrd": the board, two characters a card: nothing, the flop, the flop and the turn, or all five.</summary>
    public void Hbrd(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        var board = r.Last();
        if (board.Length >= 6)
        {
            for (int k = 0; k < 3; k++) ShowBoardCard(k, board.Substring(k * 2, 2));
            int next = 6;
            if (board.Length - next >= 2)
            {
                ShowBoardCard(3, board.Substring(next, 2));
                next += 2;
                if (board.Length - next >= 2) ShowBoardCard(4, board.Substring(next, 2));
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"hsdw" seat + cards: the cards a seat showed.</summary>
    public void Hsdw(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int seat = r.Digit();
        var names = r.Last();
        var table = HistoryTable(tableIndex);
        if (table != null) DrawHistoryCards(table, table.GetOffSet(seat), names);
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"hcrd" + cards: the player's own cards, at the own place.</summary>
    public void Hcrd(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        var names = r.Last();
        var table = HistoryTable(tableIndex);
        if (table != null) DrawHistoryCards(table, OwnSlot, names);
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"hdlr" seat: the dealer mark of that seat; anything behind the seat is ignored.</summary>
    public void Hdlr(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int seat = r.Digit();
        r.Last();
        if (HistoryTable(tableIndex) is { } table) HistShow(histPlayersDealerImages, table.GetOffSet(seat), true);
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"husr" seat + name: the seat's panel with the name.</summary>
    public void Husr(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int seat = r.Digit();
        var name = r.Last();
        if (HistoryTable(tableIndex) is { } table)
        {
            int slot = table.GetOffSet(seat);
            HistShow(histPlayersPanel, slot, true);
            HistText(histPlayersNameTexts, slot, name);
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"hwin" seat + amount: what the seat won, as "$ " and the amount with two decimals.</summary>
    public void Hwin(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int seat = r.Digit();
        double amount = r.AmountLast();
        if (HistoryTable(tableIndex) is { } table)
        {
            int slot = table.GetOffSet(seat);
            HistShow(histPlayersPanel, slot, true);
            HistShow(histPlayersMoneyWonLabel, slot, true);
            HistText(histPlayersMoneyWonText, slot, Money.WithSignAndSpace(amount));
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"rlhp" + id: there is a hand before this one; its button shows.</summary>
    public void Rlhp(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        histPreviousId = r.IntLast();
        ShowStep(histPreviousHandButton, histPreviousHandButtonArea, true);
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"rlhn" + id: there is a hand after this one; its button shows.</summary>
    public void Rlhn(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        histNextId = r.IntLast();
        ShowStep(histNextHandButton, histNextHandButtonArea, true);
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"rlhd" + text: the hand told in words (line feeds kept); drawn once the player switches to it.</summary>
    public void Rlhd(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        var text = r.Last();
        if (lastHandText != null) lastHandText.Text = text;
        DispatchRest(r.Rest, tableIndex);
    }

    // ---- drawing ----

    /// <summary>The table whose seats the answer names: the one that asked, else the one on screen.</summary>
    private Table? HistoryTable(int tableIndex) => TableAt(tableIndex) ?? TableOnScreen;

    private void ShowBoardCard(int position, string name)
    {
        if (position < histCardsInGame.Length) histCardsInGame[position].PictureId = cards.getCard(cards.IndexOfCard(name));
        HistShow(histCardsInGameGO, position, true);
    }

    /// <summary>
    /// A seat's cards in its four images: on a two-card table the middle two hold the cards and the outer two
    /// are see-through; otherwise all four are used. Then the seat's card panel shows.
    /// </summary>
    private void DrawHistoryCards(Table table, int slot, string names)
    {
        if (slot < 0 || slot >= SeatSlots) return;
        var indexes = cards.GetCardsArrayByName(names);
        var images = Enumerable.Range(slot * 4, 4).Select(i => i < histPlayersCardsImages.Length ? histPlayersCardsImages[i] : null).ToArray();
        if (table.CardByPlayer == 2)
        {
            if (images[0] != null) images[0]!.Color = Color.White.WithAlpha(0);
            if (images[3] != null) images[3]!.Color = Color.White.WithAlpha(0);
            for (int k = 0; k < 2; k++)
                if (images[k + 1] is { } img)
                {
                    img.Color = Color.White;
                    img.PictureId = cards.getCard(indexes[k]);
                }
        }
        else
        {
            for (int k = 0; k < 4; k++)
                if (images[k] is { } img)
                {
                    img.Color = Color.White;
                    img.PictureId = cards.getCard(indexes[k]);
                }
        }
        HistShow(histPlayersCardPanel, slot, true);
    }

    private static void ShowStep(Button? button, Widget? area, bool shown)
    {
        if (button != null) button.Active = shown;
        if (area != null) area.Active = shown;
    }

    private static void HistShow(Widget[] widgets, int index, bool shown)
    {
        if (index >= 0 && index < widgets.Length) widgets[index].Active = shown;
    }

    private static void HistText(Label[] labels, int index, string text)
    {
        if (index >= 0 && index < labels.Length) labels[index].Text = text;
    }
}
