using Fichas.Client.Account;
using Fichas.Client.Connection;
using Fichas.Client.Play;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// From an offered table to a seat with money on it: the offer ("setj"), the buy-in check ("mnck", answered by
/// "mnok" or "mnnk"), the seat the server assigns ("myps"), sitting down ("sitt"), and the re-buy after the stack
/// ran out. The buy-in is checked on the login connection; the sitting goes on the table's own connection.
/// </summary>
public partial class GameManager
{
    // ---- the money panels (set by the scene) ----

    /// <summary>The buy-in panel.</summary>
    public Widget? tableMaxMoneyPanel;
    /// <summary>The buy-in amount (the same field the second controller knows as its maxMoneyInput).</summary>
    public InputField? tableMaxMoneyInput;
    /// <summary>The re-buy panel.</summary>
    public Widget? moreMoneyOnThisTablePanel;
    /// <summary>The re-buy amount (the same field as the second controller's maxMoreMoneyInput).</summary>
    public InputField? tableMaxMoneyInput2;
    /// <summary>Shown instead of the re-buy panel when the balance is below the table's minimum.</summary>
    public Widget? cantContinuePanel;

    partial void RegisterSeatingCodes(MessageCatalogue codes)
    {
        codes.HandlePayload("setj", StartTableStuff);
        codes.HandleCode("mnok", mnok);
        codes.HandleCode("mnnk", mnnk);
        codes.Handle("myps", SetMyPosOnTable);
    }

    // ---- the buy-in ----

    /// <summary>
    /// "setj" table;seats;min;max: an offered table. A fixed buy-in is confirmed at once; otherwise the buy-in
    /// panel opens when the money free to play covers the minimum, and the not-enough-money panel when it does not.
    /// </summary>
    public void StartTableStuff(string payload)
    {
        var r = new PayloadReader(payload);
        int tableId = r.IntField();
        int seats = r.IntField();
        double min = r.AmountField();
        double max = r.AmountLast();
        currentTableId = tableId;
        currentMaxPlayer = seats;
        currentMinMoney = min;
        currentMaxMoney = max;

        if (min == max)
        {
            if (tableMaxMoneyInput != null) tableMaxMoneyInput.SetTextWithoutNotify(Money.Format(max));
            SetTableMaxMoneyAndCheckTable();
        }
        else if (mainPlayer.DinheiroDisponivelParaJogar >= min)
        {
            gameUIManager?.LoadTableMaxMoneyPanel(min, max);
            if (tableMaxMoneyPanel != null) tableMaxMoneyPanel.Active = true;
            if (tableMaxMoneyInput != null) Scene?.Canvas.Focus(tableMaxMoneyInput);
        }
        else
        {
            if (gameUIManager?.youDontHaveEnoughMoneyPanel is { } panel) panel.Active = true;
        }
        ShowLoading(false);
    }

    /// <summary>The buy-in panel's confirm control: the amount of the field goes to the server ("mnck") to be
    /// checked. An amount that does not read sends nothing.</summary>
    public void SetTableMaxMoneyAndCheckTable()
    {
        var text = tableMaxMoneyInput?.Text ?? "";
        if (!Money.TryParseTyped(text, out double amount))
        {
            Log.Line("Valor de entrada ilegível: " + text);
            return;
        }
        maxMoneyEnterTable = amount;
        ShowLoading(true);
        if (tableMaxMoneyPanel != null) tableMaxMoneyPanel.Active = false;
        Scene?.Canvas.Unfocus();
        SendOnLoginConnection("mnck" + Money.ToWire(amount) + ServerMessage.Terminator);
    }

    /// <summary>The cancel controls of the buy-in and not-enough-money panels: the offer is given up ("cnrs").</summary>
    public void CancelOpenTable()
    {
        posToSitt = -1;
        SendOnLoginConnection("cnrs" + ServerMessage.Terminator);
        if (gameUIManager?.youDontHaveEnoughMoneyPanel is { } poor) poor.Active = false;
        if (tableMaxMoneyPanel != null) tableMaxMoneyPanel.Active = false;
        Scene?.Canvas.Unfocus();
        if (myTables.Count > 0) gameModeSelectManagerScript?.BackgroundCollider();
    }

    /// <summary>"mnok": the buy-in was accepted; the offered table opens.</summary>
    public void mnok()
    {
        openingGrantedOffer = true;
        try { TableInit(currentTableId); }
        finally { openingGrantedOffer = false; }
    }

    /// <summary>Opens the table <paramref name="tableId"/>: created, connected, joined and shown.</summary>
    public void TableInit(int tableId)
    {
        TimerSetOnTable(false);
        currentTableId = tableId;
        newcFrmTable("");
    }

    /// <summary>"mnnk": the buy-in was refused; the overlay goes down and nothing else changes.</summary>
    public void mnnk() => ShowLoading(false);

    // ---- the seat ----

    /// <summary>
    /// "myps" seat;money: the seat the server gives the player at this table. Only the first one counts. A seat
    /// with no money (but not "-1", a fresh seat) asks for the table's limits and the balance.
    /// </summary>
    public void SetMyPosOnTable(string payload, int indexTable)
    {
        var r = new PayloadReader(payload);
        int seat = r.IntField();
        var moneyText = r.Last().Trim();
        if (indexTable == -1) indexTable = currentIndexTable;
        var table = TableAt(indexTable);
        if (table == null || table.MyPos != -1) return;
        if (seat is < 0 or >= SeatSlots)
        {
            Log.Line("myps com lugar inválido: " + seat);
            return;
        }
        posToSitt = seat;
        table.MyPos = seat;
        table.Players[seat] ??= new Player { playerName = mainPlayer.Login };
        if (Money.TryParseWire(moneyText, out double money) && money <= 0.0001 && moneyText != "-1") SendGval(indexTable);
        SentaNaMesa(indexTable);
    }

    /// <summary>
    /// The player sits down at a table that just described itself (<paramref name="indexTable"/>, -1 for the one
    /// on screen): "sitt" with the seat, the login and the chosen amount, then the auto-rebuy choice. The amount
    /// leaves the money free to play until the server reports the balance.
    /// </summary>
    public void SendMoneyAndSitt(int indexTable = -1)
    {
        if (indexTable == -1) indexTable = currentIndexTable;
        var table = TableAt(indexTable);
        if (table == null) return;
        int seat = table.MyPos != -1 ? table.MyPos : posToSitt;
        if (seat == -1)
        {
            Log.Line("Mesa sem lugar: sitt não enviado");
            return;
        }
        SwitchTablesToAnim(indexTable);
        table.MyPos = seat;
        table.AutoRebuy = currentRba;
        mainPlayer.DinheiroDisponivelParaJogar -= maxMoneyEnterTable;
        var sitt = SittMessage(seat, mainPlayer.Login, maxMoneyEnterTable);
        HideGameModeSelector();
        SentaNaMesa(indexTable);
        SendMessageToServer(indexTable, sitt);
        SendSrba(indexTable, currentRba);
    }

    /// <summary>"sitt": the seat digit, the login at once, ";", the amount with two decimals.</summary>
    public static string SittMessage(int seat, string login, double amount) =>
        "sitt" + seat.ToString(System.Globalization.CultureInfo.InvariantCulture) + login + ";" + Money.ToWire(amount) + ServerMessage.Terminator;

    /// <summary>The player's own seat at a table (-1: the one on screen) shows the login, with no money until
    /// the server reports the stack; the table on screen is laid out again.</summary>
    public void SentaNaMesa(int indexTable)
    {
        if (indexTable == -1) indexTable = currentIndexTable;
        var table = TableAt(indexTable);
        if (table == null || table.MyPos is < 0 or >= SeatSlots) return;
        var me = table.Players[table.MyPos] ??= new Player();
        me.money = 0;
        me.playerName = mainPlayer.Login;
        if (OnScreen(indexTable)) SetText(playersNameTexts, table.GetOffSet(table.MyPos), mainPlayer.Login);
        ReorganizaMesa(indexTable);
    }

    // ---- the re-buy ----

    /// <summary>The re-buy panel's confirm control: the amount goes to the seat at the table on screen.</summary>
    public void SitAgain()
    {
        var table = TableOnScreen;
        if (table == null || table.MyPos is < 0 or >= SeatSlots) return;
        var text = tableMaxMoneyInput2?.Text ?? "";
        if (!Money.TryParseTyped(text, out double amount))
        {
            Log.Line("Valor de recompra ilegível: " + text);
            return;
        }
        maxMoneyEnterTable = amount;
        posToSitt = table.MyPos;
        if (moreMoneyOnThisTablePanel != null) moreMoneyOnThisTablePanel.Active = false;
        Scene?.Canvas.Unfocus();
        mainPlayer.DinheiroDisponivelParaJogar -= amount;
        (table.Players[table.MyPos] ??= new Player { playerName = mainPlayer.Login }).money = amount;
        SendMessageToServer(currentIndexTable, SittMessage(posToSitt, mainPlayer.Login, amount));
        SendSrba(currentIndexTable, table.AutoRebuy);
    }

    /// <summary>The not-enough-money-to-go-on panel's leave control: the table on screen is left.</summary>
    public void LeaveAfterCantContinue()
    {
        if (cantContinuePanel != null) cantContinuePanel.Active = false;
        Sair(-1);
    }

    /// <summary>Asks for the account's money free to play ("gsld", login connection).</summary>
    public void GetMoreInfo() => SendOnLoginConnection("gsld" + ServerMessage.Terminator);

    /// <summary>Asks for the balance ("gsld") and for the table's buy-in limits ("gval" on its connection).</summary>
    public void SendGval(int index)
    {
        GetMoreInfo();
        SendMessageToServer(index, "gval" + ServerMessage.Terminator);
    }

    /// <summary>Sends the auto-rebuy choice for a table ("srba").</summary>
    partial void SendSrba(int index, bool autoRebuy);
}
