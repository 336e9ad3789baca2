using Fichas.Client.Account;
using Fichas.Client.Play;
using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The table screen: its widgets (per-seat arrays indexed by on-screen slot, slot 5 the player's own place),
/// the seat drawing routines, the clearing of the screen and the full redraw of the table on screen.
/// </summary>
public partial class GameManager
{
    public const int SeatSlots = 9;
    /// <summary>The on-screen slot of the player's own place.</summary>
    public const int OwnSlot = 5;
    public const string FreeSeatText = TableView.FreeSeatText;

    /// <summary>The deck catalogue (card names and pictures).</summary>
    public Cards cards = new();

    // ---- per-seat widgets, by slot (set by the scene) ----

    /// <summary>A whole seat: plate and panel (hidden for slots the table's size does not use).</summary>
    public Widget[] playersSeats = [];
    public Widget[] playersPanel = [];
    public Panel[] playersPictureBackgrounds = [];
    public Picture[] playersPictureImages = [];
    public Label[] playersTextMessages = [];
    public Widget[] playersImageMessages = [];
    public Widget[] playersRedBorder = [];
    public Widget[] playersCardTurnImages = [];
    public Picture[] playersCardsTurnedImages = [];
    public Widget[] playersCardPanel = [];
    public Picture[] playersCardsImages = [];
    public Widget[] playersLight = [];
    public Widget[] playersSlidersGO = [];
    public Slider[] playersSliders = [];
    public Label[] playersNameTexts = [];
    public Label[] playersMoneyTexts = [];
    public Label[] playersBetText = [];
    public Widget[] playersDealerImages = [];
    public Widget[] playersMoneyWonLabel = [];
    public Label[] playersMoneyWonText = [];

    // ---- the player's own cards, the board and the table's title ----

    public Widget? myCardsPanel;
    public Picture? cardImage, cardImage1, cardImage2, cardImage3;
    public Widget[] cardsInGameGO = [];
    public Picture[] cardsInGame = [];
    public Label? potText;
    public Label? tableInfoText;
    /// <summary>The leave button, shown while a table is on screen.</summary>
    public Widget? leaveTableButton;

    // ---- seat colours ----

    public Color activated = TableView.activated;
    public Color disabled = TableView.disabled;
    public Color golden = TableView.golden;

    /// <summary>The colours the scene gave the seat widgets; the seat colours tint them.</summary>
    private readonly Dictionary<Widget, Color> sceneColours = new(ReferenceEqualityComparer.Instance);

    /// <summary>The four own card pictures.</summary>
    public IEnumerable<Picture> OwnCardImages => new[] { cardImage, cardImage1, cardImage2, cardImage3 }.OfType<Picture>();

    /// <summary>The table on screen, or null while none is.</summary>
    public Table? TableOnScreen => currentIndexTable >= 0 && currentIndexTable < myTables.Count ? myTables[currentIndexTable] : null;

    /// <summary>The slot of a server seat on the table on screen (the seat itself while no table is).</summary>
    private int SlotOf(int pos) => TableOnScreen?.GetOffSet(pos) ?? (pos is >= 0 and < SeatSlots ? pos : -1);

    partial void StartTableWidgets()
    {
        if (leaveTableButton != null) leaveTableButton.Active = false;
        foreach (var group in new IEnumerable<Widget>[] { playersPictureBackgrounds, playersPictureImages, playersNameTexts, playersMoneyTexts, playersCardsTurnedImages })
            foreach (var w in group)
                if (w != null) sceneColours[w] = w.Color;
        SetLightBorder(-1);
        for (int s = 0; s < playersSlidersGO.Length; s++)
            if (s != OwnSlot) Show(playersSlidersGO, s, false);
        foreach (var go in cardsInGameGO) if (go != null) go.Active = false;
    }

    // ---- the seat drawing routines (they draw the table on screen) ----

    /// <summary>Highlights exactly slot <paramref name="slot"/> (-1: none).</summary>
    public void SetLightBorder(int slot)
    {
        for (int s = 0; s < SeatSlots; s++) Show(playersLight, s, s == slot);
    }

    /// <summary>Shows the countdown bar of exactly slot <paramref name="slot"/> (-1: none); slot 5 has none.</summary>
    public void SetPlayersTime(int slot)
    {
        for (int s = 0; s < SeatSlots; s++)
            if (s != OwnSlot) Show(playersSlidersGO, s, s == slot);
    }

    /// <summary>Draws a seat as taking part (<paramref name="op"/> true) or sitting out.</summary>
    public void SwitchPlayerUI(int pos, bool op)
    {
        var table = TableOnScreen;
        int s = SlotOf(pos);
        if (s < 0) return;
        var player = table != null && pos is >= 0 and < SeatSlots ? table.Players[pos] : null;
        if (op)
        {
            TintSeat(s, activated);
            if (table != null && pos == table.MyPos)
            {
                if (player is { isSitOut: true }) TintSeat(s, disabled);
                else Tint(At(playersPictureBackgrounds, s), golden);
                return;
            }
            if (player is { hasCards: true })
            {
                Tint(At(playersCardsTurnedImages, s), activated);
                Show(playersCardTurnImages, s, player.myCards[0] == -1);
            }
            else
            {
                Show(playersCardTurnImages, s, false);
            }
        }
        else
        {
            TintSeat(s, disabled);
            if (s == OwnSlot)
            {
                if (player != null && player.myCards[0] == -1)
                    foreach (var card in OwnCardImages) card.Active = false;
            }
            else
            {
                Show(playersCardTurnImages, s, false);
            }
        }
    }

    /// <summary>Shows an occupied seat (<paramref name="ativa"/> true) or hides a free one; the player's own
    /// place is never hidden.</summary>
    public void AtivaUIDoPlayer(int pos, bool op, bool ativa)
    {
        if (ativa)
        {
            SwitchPlayerUI(pos, op);
            int s = SlotOf(pos);
            if (s >= 0 && s != OwnSlot) Show(playersPanel, s, true);
            return;
        }
        var table = TableOnScreen;
        if (table != null && pos == table.MyPos) return;
        int slot = SlotOf(pos);
        if (slot == OwnSlot) return;
        if (slot == -1)
        {
            if (pos != OwnSlot) Show(playersPanel, pos, false);
            return;
        }
        Show(playersPanel, slot, false);
    }

    /// <summary>Clears the table screen: board, highlights, bets, dealer, names back to "Sente Aqui", every seat
    /// panel but the player's own hidden.</summary>
    public void cleanTable()
    {
        foreach (var go in cardsInGameGO) if (go != null) go.Active = false;
        SetLightBorder(-1);
        SetPlayersTime(-1);
        for (int i = 0; i < SeatSlots; i++)
        {
            if (i != OwnSlot)
            {
                SetText(playersTextMessages, i, "");
                Show(playersImageMessages, i, false);
            }
            SetText(playersBetText, i, "");
            Show(playersDealerImages, i, false);
            Show(playersMoneyWonLabel, i, false);
            SetText(playersNameTexts, i, FreeSeatText);
            SetText(playersMoneyTexts, i, "");
            AtivaUIDoPlayer(i, false, false);
            if (i != OwnSlot)
            {
                Show(playersCardTurnImages, i, false);
                Show(playersRedBorder, i, false);
                Show(playersCardPanel, i, false);
            }
        }
        if (potText != null) potText.Text = "POTE: ";
        if (tableInfoText != null) tableInfoText.Text = TableOnScreen?.Nome ?? "";
        if (myCardsPanel != null) myCardsPanel.Active = false;
        SwitchButtons(false);
        ShowSeatSlots(TableOnScreen);
        if (leaveTableButton != null) leaveTableButton.Active = TableOnScreen != null;
    }

    /// <summary>Draws the table on screen completely from its record. A table without the player's seat is
    /// left instead.</summary>
    public void CarregaMesa()
    {
        var table = TableOnScreen;
        if (table == null) return;
        if (table.MyPos == -1)
        {
            Log.Line("Mesa com myPos = -1 Desconectando");
            Sair(currentIndexTable);
            return;
        }
        ChangeCards(currentIndexTable, table.CardByPlayer, false);
        if (potText != null) potText.Text = table.Pot > 0 ? "POTE: " + Money.WithSignAndSpace(table.Pot) : "POTE: ";
        if (tableInfoText != null) tableInfoText.Text = table.Nome;
        for (int k = 0; k < cardsInGameGO.Length && k < table.BoardCards.Length; k++)
        {
            int card = table.BoardCards[k];
            if (card != -1 && At(cardsInGame, k) is { } picture) picture.PictureId = cards.getCard(card);
            cardsInGameGO[k].Active = card != -1;
        }
        SetBetSliderBounds((float)table.MinBet, (float)table.MaxDinheiro);

        var own = table.Players[table.MyPos];
        if (own != null && !own.hasCards && !table.AutoRebuy && own.money < 0.01) SendGval(currentIndexTable);

        int turn = -1;
        if (table.PlayerTurn is >= 0 and < SeatSlots && table.Players[table.PlayerTurn] is { isSitOut: false })
            turn = table.GetOffSet(table.PlayerTurn);
        SetPlayersTime(turn);
        SetLightBorder(turn);
        if (table.CurrentDealer is >= 0 and < SeatSlots) Show(playersDealerImages, table.GetOffSet(table.CurrentDealer), true);

        ShowSeatSlots(table);
        for (int p = 0; p < table.SeatLimit; p++)
        {
            int s = table.GetOffSet(p);
            var player = table.Players[p];
            if (player == null)
            {
                AtivaUIDoPlayer(p, false, false);
                continue;
            }
            SetText(playersBetText, s, player.bet > 0 ? Money.WithSignAndSpace(player.bet) : "");
            AtivaUIDoPlayer(p, !player.isSitOut, true);
            SetText(playersNameTexts, s, player.playerName);
            SetText(playersMoneyTexts, s, Money.WithSignAndSpace(player.money));
            if (p != table.MyPos)
            {
                Tint(At(playersCardsTurnedImages, s), activated);
                Show(playersCardTurnImages, s, player.hasCards);
            }
            if (player.myCards[0] != -1) MostraCartaDeAlguem(p);
        }

        if (table.MyTurn && own is { isSitOut: false })
        {
            SwitchButtons(true);
            TimerIsMyTurn(own.spentTime);
        }
        else
        {
            SwitchButtons(false);
            TimerSetOnTable(false);
        }
    }

    /// <summary>Shows the seats the table's size uses (all nine while no table is on screen) and hides the rest.</summary>
    public void ShowSeatSlots(Table? table)
    {
        var used = new bool[SeatSlots];
        if (table == null || table.SeatLimit == 0) Array.Fill(used, true);
        else
            for (int p = 0; p < table.SeatLimit; p++)
                if (table.GetOffSet(p) is var s and >= 0) used[s] = true;
        used[OwnSlot] = true;
        for (int s = 0; s < SeatSlots; s++) Show(playersSeats, s, used[s]);
    }

    // ---- widget helpers: slots outside the arrays are skipped ----

    private static T? At<T>(T[] widgets, int index) where T : Widget =>
        index >= 0 && index < widgets.Length ? widgets[index] : null;

    private static void Show(Widget[] widgets, int index, bool shown)
    {
        if (At(widgets, index) is { } w) w.Active = shown;
    }

    private static void SetText(Label[] labels, int index, string text)
    {
        if (At(labels, index) is { } l) l.Text = text;
    }

    /// <summary>Colours a widget with a seat colour, over the colour the scene gave it.</summary>
    private void Tint(Widget? w, Color colour)
    {
        if (w == null) return;
        var scene = sceneColours.TryGetValue(w, out var c) ? c : Color.White;
        w.Color = scene.Times(colour);
    }

    private void TintSeat(int slot, Color colour)
    {
        Tint(At(playersPictureBackgrounds, slot), colour);
        Tint(At(playersPictureImages, slot), colour);
        Tint(At(playersNameTexts, slot), colour);
        Tint(At(playersMoneyTexts, slot), colour);
    }

    // ---- hooks of the hand, the action controls and the turn timer (implemented in their own files) ----

    /// <summary>Shows or hides the action controls of the table on screen.</summary>
    partial void SwitchButtons(bool shown);

    /// <summary>Fills the small cards of a strip position (and, for the table on screen, the own cards) with the
    /// player's cards at that table.</summary>
    partial void ChangeCards(int tableIndex, int num, bool isFold);

    /// <summary>Hides the small cards of a strip position.</summary>
    partial void HideCards(int tableIndex);

    /// <summary>Shows the revealed cards of another player's seat on the table on screen.</summary>
    partial void MostraCartaDeAlguem(int pos);

    /// <summary>The bet slider's bounds for the table on screen.</summary>
    partial void SetBetSliderBounds(float minBet, float maxBet);

    /// <summary>Sets the bet panel up from a table: its smallest bet, its most, its big blind, its remembered bet.</summary>
    partial void SetBetThings(double minBet, double maxBet, double bbld, double currentBet);

    /// <summary>Reads the bet panel's current amount into <paramref name="bet"/> (left unchanged without a bet panel).</summary>
    partial void ReadCurrentNewBet(ref double bet);

    /// <summary>Tells the turn timer whether a table is in play.</summary>
    partial void TimerSetOnTable(bool onTable);

    /// <summary>The player's own turn bar stops.</summary>
    partial void TimerIPlayed();

    /// <summary>The player's own turn bar starts with this many seconds left.</summary>
    partial void TimerIsMyTurn(float seconds);

    /// <summary>Starts the timed task that resets a strip position's turn-time display.</summary>
    partial void ResetTableTimeSlider(int tableIndex);
}
