using Fichas.Client.Account;
using Fichas.Client.Connection;
using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The cards on the table: the player's own hole cards (at the own place of the table on screen and, small, on
/// the table's strip position), the cards other players show, the card backs of face-down hands, the board; and
/// the winners ("swin"), whose winnings of the hand show at their seats.
/// </summary>
public partial class GameManager
{
    public const string MoneyWonTrigger = "MoneyWon";
    public const string BetSlideTrigger = "BetIn";

    /// <summary>Card backs: entry 0 for tables with two cards per player, entry 1 for four.</summary>
    public string[] turnedCards = [CardArt.Back, CardArt.Back];

    /// <summary>Animators of the won amounts and of the bet chips, by slot (set by the scene; optional).</summary>
    public Animator[] playersMoneyWonAnimator = [];
    public Animator[] playersBetAnimator = [];

    partial void RegisterShowdownCodes(MessageCatalogue codes)
    {
        codes.Handle("swin", Dropping("swin", ShowWhoWon));
    }

    /// <summary>"swin" seat + amount: the seat won that amount; several notices for one seat add up. On screen the
    /// seat shows its winnings of the hand, and nobody's turn is shown any more.</summary>
    public void ShowWhoWon(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int seat = r.Digit();
        double amount = r.AmountLast();
        var table = TableAt(tableIndex);
        if (SeatAt(table, seat) is { } player)
        {
            player.moneyWon += amount;
            if (OnScreen(tableIndex))
            {
                int s = table!.GetOffSet(seat);
                SetText(playersMoneyWonText, s, Money.WithSignAndSpace(player.moneyWon));
                Show(playersMoneyWonLabel, s, true);
                At(playersMoneyWonAnimator, s)?.SetTrigger(MoneyWonTrigger);
                SetLightBorder(-1);
                SetPlayersTime(-1);
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>
    /// Draws the player's own cards of table <paramref name="tableIndex"/> with <paramref name="num"/> cards per
    /// player: on its strip position always, at the own place only for the table on screen (which also lays out
    /// the other seats' card sets and backs for that count). Folded or without cards they show greyed.
    /// </summary>
    partial void ChangeCards(int tableIndex, int num, bool isFold)
    {
        var table = TableAt(tableIndex);
        if (table == null || table.MyPos == -1) return;
        var own = OwnAt(table);
        bool known = own != null && own.myCards[0] != -1;
        var colour = isFold || own is not { hasCards: true } ? disabled : activated;

        Show(tableCardsPanel, tableIndex, known);
        var strip = new[] { At(tableCard1Image, tableIndex), At(tableCard2Image, tableIndex), At(tableCard3Image, tableIndex), At(tableCard4Image, tableIndex) };
        if (num == 2)
        {
            Show(strip[0], false);
            Show(strip[3], false);
            DrawOwnCards([strip[1], strip[2]], own, known, colour);
        }
        else if (num == 4)
        {
            DrawOwnCards(strip, own, known, colour);
        }

        if (!OnScreen(tableIndex)) return;

        var mine = new[] { cardImage, cardImage1, cardImage2, cardImage3 };
        if (num == 2)
        {
            Show(mine[2], false);
            Show(mine[3], false);
            DrawOwnCards([mine[0], mine[1]], own, known, colour);
            for (int i = 0; i < playersCardsImages.Length; i++)
                if (i / 4 != OwnSlot) Show(playersCardsImages, i, i % 4 is 1 or 2);
        }
        else if (num == 4)
        {
            DrawOwnCards(mine, own, known, colour);
            for (int i = 0; i < playersCardsImages.Length; i++)
                if (i / 4 != OwnSlot) Show(playersCardsImages, i, true);
        }

        for (int p = 0; p < SeatSlots; p++)
        {
            int s = table.GetOffSet(p);
            if (s < 0 || s == OwnSlot) continue;
            if (At(playersCardsTurnedImages, s) is { } back)
            {
                if (num == 2) back.PictureId = turnedCards.ElementAtOrDefault(0) ?? CardArt.Back;
                else if (num == 4) back.PictureId = turnedCards.ElementAtOrDefault(1) ?? CardArt.Back;
            }
            if (table.Players[p] is { isSitOut: false, hasCards: true } other)
                Show(playersCardTurnImages, s, other.myCards[0] == -1);
        }

        Show(imBackButton, false);
        Show(iWillBeBackNextBB, false);
        if (myCardsPanel != null) myCardsPanel.Active = known;
    }

    /// <summary>Shows the pictures of a set of own cards, with the cards' faces when they are known, in a colour.</summary>
    private void DrawOwnCards(Picture?[] pictures, Play.Player? own, bool known, Color colour)
    {
        for (int k = 0; k < pictures.Length; k++)
        {
            if (pictures[k] is not { } picture) continue;
            picture.Active = true;
            if (known) picture.PictureId = cards.getCard(own!.myCards[k]);
            Tint(picture, colour);
        }
    }

    /// <summary>Shows another player's cards on the table on screen (nothing for the player's own seat). A card
    /// not known keeps its picture.</summary>
    partial void MostraCartaDeAlguem(int pos)
    {
        var table = TableOnScreen;
        if (table == null || pos == table.MyPos || SeatAt(table, pos) is not { } player) return;
        player.hasCards = true;
        int s = table.GetOffSet(pos);
        if (s < 0) return;
        if (table.CardByPlayer == 2)
        {
            SetCardPicture(s * 4 + 1, player.myCards[0]);
            SetCardPicture(s * 4 + 2, player.myCards[1]);
        }
        else
        {
            for (int k = 0; k < 4; k++) SetCardPicture(s * 4 + k, player.myCards[k]);
        }
        Show(playersCardTurnImages, s, false);
        Show(playersCardPanel, s, true);
    }

    private void SetCardPicture(int index, int card)
    {
        if (card != -1 && At(playersCardsImages, index) is { } picture) picture.PictureId = cards.getCard(card);
    }

    /// <summary>Hides a table's small own cards on the strip and, for the table on screen, the own cards.</summary>
    partial void HideCards(int tableIndex)
    {
        Show(tableCardsPanel, tableIndex, false);
        if (OnScreen(tableIndex) && myCardsPanel != null) myCardsPanel.Active = false;
    }

    /// <summary>Shows the first <paramref name="n"/> board cards, or hides all five.</summary>
    public void ShowOrHideCardsInTable(int n, bool hide)
    {
        for (int k = 0; k < cardsInGameGO.Length; k++)
        {
            if (hide) Show(cardsInGameGO, k, false);
            else if (k < n) Show(cardsInGameGO, k, true);
        }
    }

    private static void Show(Widget? widget, bool shown)
    {
        if (widget != null) widget.Active = shown;
    }
}
