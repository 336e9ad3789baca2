using Fichas.Client.Account;
using Fichas.Client.Connection;
using Fichas.Client.Play;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The hand on the table: dealer, money, blinds, cards, bets, board, pot, the clearing after the hand, and the
/// answers that decide whether a player out of money is offered to add more ("rsld", "rval"). Every handler
/// writes the record of its table index and draws only when that table is on screen; what follows its own
/// message goes back to the dispatcher. A message that names an empty seat, or a table index without a table,
/// changes nothing.
/// </summary>
public partial class GameManager
{
    /// <summary>Money below this is no money at all.</summary>
    private const double NoMoney = 0.01;

    partial void RegisterHandCodes(MessageCatalogue codes)
    {
        codes.Handle("deal", Dropping("deal", SetDealer));
        codes.Handle("blnc", Dropping("blnc", SetBalance));
        codes.Handle("card", Dropping("card", SetCard));
        codes.Handle("sbld", Dropping("sbld", SmallBlind));
        codes.Handle("bbld", Dropping("bbld", BigBlind));
        codes.Handle("bets", Dropping("bets", Bets));
        codes.Handle("pdcs", Dropping("pdcs", Pdcs));
        codes.Handle("flop", Dropping("flop", Flop));
        codes.Handle("turn", Dropping("turn", (payload, table) => Turn(payload, table, 3)));
        codes.Handle("rive", Dropping("rive", (payload, table) => Turn(payload, table, 4)));
        codes.Handle("pots", Dropping("pots", Pots));
        codes.Handle("clnt", Dropping("clnt", ResetTable));
        codes.Handle("rsld", Dropping("rsld", Rsld));
        codes.Handle("rval", Dropping("rval", GetRval));
    }

    /// <summary>
    /// A handler whose message does not read is dropped alone: it is logged, and the messages that came behind
    /// it in the same chunk still reach the dispatcher (a hand's stream goes on past one bad line).
    /// </summary>
    private Action<string, int> Dropping(string code, Action<string, int> handler) => (payload, tableIndex) =>
    {
        try
        {
            handler(payload, tableIndex);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            Log.Line("Mensagem " + code + " ilegível descartada: " + ex.Message);
            int end = payload.IndexOf(ServerMessage.Terminator);
            if (end >= 0) DispatchRest(payload[(end + 1)..], tableIndex);
        }
    };

    /// <summary>The player at a seat of a held table; null for an empty seat, a seat past the nine, or no table.</summary>
    private static Player? SeatAt(Table? table, int seat) => table != null && seat is >= 0 and < SeatSlots ? table.Players[seat] : null;

    /// <summary>The player's own record at a table, when the player has a seat there.</summary>
    private static Player? OwnAt(Table? table) => table == null ? null : SeatAt(table, table.MyPos);

    // ---- a new hand, the money, the blinds and the bets ----

    /// <summary>"deal" seat + hand id: a new hand. The record starts over; on screen the table is cleared as after
    /// a hand, and the dealer button goes to its seat. A hand id unlike the last one moves that to the last hand.</summary>
    public void SetDealer(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int dealer = r.Digit();
        int handId = r.IntLast();
        var table = TableAt(tableIndex);
        if (table != null)
        {
            table.CleanTable();
            table.CleanCards();
            if (OnScreen(tableIndex)) ClearHand(tableIndex, table);
            table.CurrentDealer = dealer < table.SeatLimit ? dealer : -1;
            if (handId != table.HandId)
            {
                table.LastHandId = table.HandId;
                table.HandId = handId;
            }
            if (OnScreen(tableIndex) && table.CurrentDealer != -1) Show(playersDealerImages, table.GetOffSet(dealer), true);
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"blnc" seat + money: the money in front of a player. The player's own stack at nothing, on screen,
    /// asks for the balance and the table's limits, whose answers decide whether adding money is offered.</summary>
    public void SetBalance(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int seat = r.Digit();
        double money = r.AmountLast();
        var table = TableAt(tableIndex);
        if (SeatAt(table, seat) is { } player)
        {
            player.money = money;
            if (OnScreen(tableIndex))
            {
                SetText(playersMoneyTexts, table!.GetOffSet(seat), Money.WithSignAndSpace(money));
                if (seat == table.MyPos && Math.Abs(money) < 0.0001)
                {
                    GetMoreInfo();
                    SendGval(tableIndex);
                }
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"sbld" seat + amount: the small blind.</summary>
    public void SmallBlind(string payload, int tableIndex) => Bets(payload, tableIndex);

    /// <summary>"bets" seat + amount: a player's bet in this betting round (it replaces the one before).</summary>
    public void Bets(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int seat = r.Digit();
        double amount = r.AmountLast();
        var table = TableAt(tableIndex);
        if (SeatAt(table, seat) is { } player)
        {
            double before = player.bet;
            player.bet = amount;
            if (OnScreen(tableIndex)) DrawBet(table!.GetOffSet(seat), amount, before);
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"bbld" seat + amount: the big blind, which is also the smallest bet until a turn says otherwise.
    /// The bet panel's step follows it for the table on screen; the table's own big blind stays.</summary>
    public void BigBlind(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int seat = r.Digit();
        double amount = r.AmountLast();
        var table = TableAt(tableIndex);
        if (SeatAt(table, seat) is { } player)
        {
            double before = player.bet;
            player.bet = amount;
            table!.MinBet = amount;
            table.BetValue = amount;
            if (OnScreen(tableIndex))
            {
                SetBetPanelBigBlind((float)amount);
                DrawBet(table.GetOffSet(seat), amount, before);
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>A bet label: "$ " and the amount, empty for no bet. Chips slide in when the bet grows.</summary>
    private void DrawBet(int slot, double amount, double before)
    {
        SetText(playersBetText, slot, amount > 0 ? Money.WithSignAndSpace(amount) : "");
        if (amount > before && amount > 0 && At(playersBetAnimator, slot) is { } slide) slide.SetTrigger(BetSlideTrigger);
    }

    /// <summary>"pdcs": the cards are being dealt (the sound plays whichever table it is for).</summary>
    public void Pdcs(string payload, int tableIndex)
    {
        PlaySound("dealCards");
        var r = new PayloadReader(payload);
        r.Last();
        DispatchRest(r.Rest, tableIndex);
    }

    // ---- the cards of a seat ----

    /// <summary>
    /// "card" seat + zero, two or four cards: the seat takes part in the hand. No cards: face-down cards were dealt.
    /// Cards for the own seat are the player's hole cards; for another seat, its hand shown at the end.
    /// </summary>
    public void SetCard(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int seat = r.Digit();
        var names = r.Last();
        var table = TableAt(tableIndex);
        if (SeatAt(table, seat) is not { } player)
        {
            DispatchRest(r.Rest, tableIndex);
            return;
        }
        player.hasCards = true;
        player.justSitted = false;
        player.isSitOut = false;
        bool onScreen = OnScreen(tableIndex);
        if (names.Length < 2)
        {
            if (onScreen) SwitchPlayerUI(seat, true);
            DispatchRest(r.Rest, tableIndex);
            return;
        }
        player.myCards = cards.GetCardsArrayByName(names);
        if (seat == table!.MyPos)
        {
            ChangeCards(tableIndex, table.CardByPlayer, false);
            if (onScreen) SwitchPlayerUI(seat, true);
        }
        else
        {
            ResetTableTimeSlider(tableIndex);
            if (onScreen)
            {
                // the cards are shown: whoever was still to act is done
                if (!table.MyTurn && SeatAt(table, table.PlayerTurn) is { } acting)
                {
                    acting.Played();
                    int s = table.GetOffSet(table.PlayerTurn);
                    if (s >= 0 && s != OwnSlot) Show(playersRedBorder, s, false);
                }
                MostraCartaDeAlguem(seat);
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    // ---- the board and the pot ----

    /// <summary>"flop" + three cards: the first three board cards.</summary>
    public void Flop(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        var names = r.Last();
        if (names.Length < 6) throw new FormatException("flop sem três cartas: " + names);
        var table = TableAt(tableIndex);
        if (table != null)
        {
            for (int k = 0; k < 3; k++) table.BoardCards[k] = cards.IndexOfCard(names.Substring(k * 2, 2));
            if (OnScreen(tableIndex))
            {
                for (int k = 0; k < 3; k++) DrawBoardCard(k, table.BoardCards[k]);
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"turn" and "rive" + one card: the board card at <paramref name="position"/> (3 or 4).</summary>
    public void Turn(string payload, int tableIndex, int position)
    {
        var r = new PayloadReader(payload);
        var name = r.Last();
        if (name.Length < 2) throw new FormatException("carta da mesa ilegível: " + name);
        var table = TableAt(tableIndex);
        if (table != null)
        {
            table.BoardCards[position] = cards.IndexOfCard(name[..2]);
            if (OnScreen(tableIndex)) DrawBoardCard(position, table.BoardCards[position]);
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>A board card on screen; a card the catalogue does not know is not drawn.</summary>
    private void DrawBoardCard(int position, int card)
    {
        if (At(cardsInGame, position) is { } picture && card != -1) picture.PictureId = cards.getCard(card);
        Show(cardsInGameGO, position, card != -1);
    }

    /// <summary>"pots" + amount: the whole pot. On screen the overlay also goes down (a refresh ends here).</summary>
    public void Pots(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        double pot = r.AmountLast();
        var table = TableAt(tableIndex);
        if (table != null)
        {
            table.Pot = pot;
            if (OnScreen(tableIndex))
            {
                if (potText != null) potText.Text = pot != 0 ? "POTE: " + Money.WithSignAndSpace(pot) : "POTE: ";
                ShowLoading(false);
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    // ---- the end of a hand ----

    /// <summary>"clnt": the hand is over. The record's hand data start over, the table's strip timer goes off,
    /// its small cards go; on screen bets, dealer, won amounts, shown cards, board and own cards go too. Names,
    /// money, the turn highlight and the countdown bars stay.</summary>
    public void ResetTable(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        r.Last();
        if (TableAt(tableIndex) is { } table) ClearHand(tableIndex, table);
        DispatchRest(r.Rest, tableIndex);
    }

    private void ClearHand(int tableIndex, Table table)
    {
        if (OnScreen(tableIndex))
        {
            SwitchButtons(false);
            if (potText != null) potText.Text = "POTE: ";
            for (int s = 0; s < SeatSlots; s++)
            {
                SetText(playersBetText, s, "");
                Show(playersMoneyWonLabel, s, false);
                Show(playersDealerImages, s, false);
                if (s != OwnSlot)
                {
                    Show(playersCardTurnImages, s, false);
                    Show(playersCardPanel, s, false);
                    Show(playersRedBorder, s, false);
                }
            }
            ShowOrHideCardsInTable(0, true);
            if (myCardsPanel != null) myCardsPanel.Active = false;
        }
        table.CleanTable();
        table.CleanCards();
        if (At(tableTimeImage, tableIndex) is { } timer)
        {
            timer.Color = StripTimerOffColour;
            timer.FillAmount = 0;
        }
        HideCards(tableIndex);
    }

    // ---- money to go on with ----

    /// <summary>"rsld" + amount: the account's money free to play (on the login connection, so for the table on
    /// screen). With the own stack gone, no cards and no auto-rebuy, the re-buy panel is offered when the money
    /// covers the table's minimum, otherwise the can't-continue panel.</summary>
    public void Rsld(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        double amount = r.AmountLast();
        if (mainLobbyMoneyText is { ActiveInHierarchy: true } lobbyMoney) lobbyMoney.Text = Money.WithSignAndSpace(amount);
        mainPlayer.DinheiroDisponivelParaJogar = amount;
        SetSideMenuMoneyInfo();
        var table = TableAt(tableIndex);
        if (myTables.Count > 0 && table != null && OnScreen(tableIndex) && table.MyPos != -1 && gameUIManager != null)
        {
            bool ok = gameUIManager.LoadTableMoreMoneyPanel(table.MinDinheiro, table.MaxDinheiro);
            if (OwnAt(table) is { hasCards: false, money: < NoMoney } && !table.AutoRebuy) OfferMoreMoney(ok);
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"rval" min;max: the table's buy-in limits. With the own stack gone, no cards and auto-rebuy on
    /// (the server could not top it up), the re-buy or the can't-continue panel is shown.</summary>
    public void GetRval(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        double min = r.AmountField();
        double max = r.AmountLast();
        var table = TableAt(tableIndex);
        currentMinMoney = min;
        currentMaxMoney = max;
        if (table != null)
        {
            table.MinDinheiro = min;
            table.MaxDinheiro = max;
            if (OnScreen(tableIndex) && gameUIManager != null)
            {
                bool ok = gameUIManager.LoadTableMoreMoneyPanel(min, max);
                if (table.MyPos != -1 && OwnAt(table) is { hasCards: false, money: < NoMoney } && table.AutoRebuy) OfferMoreMoney(ok);
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    private void OfferMoreMoney(bool canPay)
    {
        if (canPay)
        {
            if (moreMoneyOnThisTablePanel != null) moreMoneyOnThisTablePanel.Active = true;
        }
        else if (cantContinuePanel != null)
        {
            cantContinuePanel.Active = true;
        }
    }

    // ---- hooks of other subsystems ----

    /// <summary>Plays a named sound effect ("dealCards", "yourturn", "check", "raise", ...).</summary>
    partial void PlaySound(string clip);

    /// <summary>Refreshes the money shown in the side menu.</summary>
    partial void SetSideMenuMoneyInfo();

    /// <summary>The bet panel's big blind (its minus and plus step) for the table on screen.</summary>
    partial void SetBetPanelBigBlind(float bbld);

    /// <summary>The colour of a strip position's turn timer while nobody's turn runs there.</summary>
    private Color StripTimerOffColour => offColor;
}
