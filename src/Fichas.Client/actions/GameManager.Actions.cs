using System.Globalization;
using Fichas.Client.Account;
using Fichas.Client.Connection;
using Fichas.Client.Play;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The player's side of a betting round: the action area of the table on screen (fold, check or call, raise and
/// the bet sizing), the fold confirmation, the four action commands ("actf", "actk", "actc", "actr" with the
/// seat, and for a raise the amount) on the table's own connection, and the fold or check the server makes for
/// the player when the time ran out.
/// </summary>
public partial class GameManager
{
    // ---- the action area (set by the scene) ----

    /// <summary>Everything of the action area that shows during the player's turn.</summary>
    public List<Widget> opButtons = [];
    /// <summary>The check/call control; hidden when calling is not offered (only all in is left).</summary>
    public Widget? callButtonGO;
    public Label? callButtonText;
    /// <summary>"$ " and the chosen bet; the raise sends what it shows.</summary>
    public Label? raiseValueText;
    /// <summary>Asks before folding a hand that could check for free.</summary>
    public Widget? ConfirmFoldPanel;
    /// <summary>Offered to a player who just sat down (its toggle shows the wait for the big blind).</summary>
    public Widget? playNextHandButton;
    /// <summary>Offered to a sitting-out player to come back.</summary>
    public Widget? imBackButton;
    /// <summary>Offered to a sitting-out player (its toggle shows the wait for the big blind).</summary>
    public Widget? iWillBeBackNextBB;
    public Button? minusBetButton, plusButButton, betHalf, betThreeQuarter, betButton, typeNewBetButton;
    public Slider? betSlider;
    /// <summary>The player's own turn bar.</summary>
    public TimeManager? timeManager;

    partial void RegisterActionCodes(MessageCatalogue codes)
    {
        codes.Handle("actf", (payload, table) => { btFold_Click(table, false); PassOnAfterTerminator(payload, table); });
        codes.Handle("actk", (payload, table) => { btCheck_Click(table, false); PassOnAfterTerminator(payload, table); });
    }

    private void PassOnAfterTerminator(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        r.Last();
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>The player's own record at a table, when the player holds a seat there.</summary>
    private static Player? OwnRecord(Table table) => table.MyPos is >= 0 and < SeatSlots ? table.Players[table.MyPos] : null;

    private TimeManager? Timer => timeManager is { Destroyed: false } t ? t : null;

    // ---- the action area ----

    /// <summary>Refreshes the action area from the table on screen: the actions while the player is to act
    /// (<paramref name="shown"/>), or the come-back controls of a seat that sits out.</summary>
    partial void SwitchButtons(bool shown)
    {
        var table = TableOnScreen;
        var own = table != null && table.MyPos is >= 0 and < SeatSlots ? table.Players[table.MyPos] : null;
        if (table != null && own is { isSitOut: false })
        {
            foreach (var w in opButtons) w.Active = shown;
            if (table.MyAction == "call")
            {
                double toCall = table.GetMaxBet(false);
                if (callButtonText != null) callButtonText.Text = "CALL $" + Money.Format(toCall);
                if (toCall >= table.MinBet && callButtonGO != null) callButtonGO.Active = false;
            }
            else if (callButtonText != null)
            {
                callButtonText.Text = "CHECK";
            }
            HideSeatReturnControls();
            return;
        }
        foreach (var w in opButtons) w.Active = false;
        if (ConfirmFoldPanel != null) ConfirmFoldPanel.Active = false;
        if (table == null || own == null) return;
        if (own.justSitted)
        {
            ShowWithToggle(playNextHandButton, table.WaitForBlind);
            if (imBackButton != null) imBackButton.Active = false;
            if (iWillBeBackNextBB != null) iWillBeBackNextBB.Active = false;
        }
        else
        {
            if (playNextHandButton != null) playNextHandButton.Active = false;
            if (imBackButton != null) imBackButton.Active = true;
            ShowWithToggle(iWillBeBackNextBB, table.WaitForBlind);
        }
    }

    /// <summary>Public form of the action area's refresh, for the seat options and tests.</summary>
    public void RefreshActionButtons(bool shown) => SwitchButtons(shown);

    private void HideSeatReturnControls()
    {
        if (playNextHandButton != null) playNextHandButton.Active = false;
        if (imBackButton != null) imBackButton.Active = false;
        if (iWillBeBackNextBB != null) iWillBeBackNextBB.Active = false;
    }

    private static void ShowWithToggle(Widget? go, bool on)
    {
        if (go == null) return;
        go.Active = true;
        var toggle = go as Toggle ?? go.GetComponentInChildren<Toggle>();
        toggle?.SetIsOnWithoutNotify(on);
    }

    /// <summary>The interactable state of the bet-sizing controls (false when only all in is left).</summary>
    public void SwitchRaiseButtons(bool op)
    {
        foreach (var b in new[] { minusBetButton, plusButButton, betHalf, betThreeQuarter, betButton, typeNewBetButton })
            if (b != null) b.Interactable = op;
        if (betSlider != null) betSlider.Interactable = op;
    }

    // ---- the four actions ----

    /// <summary>The fold control: with a free check the fold asks first; otherwise the hand is folded.</summary>
    public void CheckIfHasCheck()
    {
        if (TableOnScreen is not { } table) return;
        if (table.MyAction == "chck")
        {
            if (ConfirmFoldPanel != null) ConfirmFoldPanel.Active = true;
            return;
        }
        if (ConfirmFoldPanel != null) ConfirmFoldPanel.Active = false;
        btFold_Click(currentIndexTable, true);
    }

    /// <summary>The confirmation's fold control.</summary>
    public void btConfirmFold_Click()
    {
        if (ConfirmFoldPanel != null) ConfirmFoldPanel.Active = false;
        btFold_Click(-1, true);
    }

    /// <summary>The confirmation's back control: the hand stays.</summary>
    public void btCancelFold_Click()
    {
        if (ConfirmFoldPanel != null) ConfirmFoldPanel.Active = false;
    }

    /// <summary>The common start of fold, check and call: the table index (-1: the table on screen); for the
    /// table on screen the own bar stops and the action area goes. Null for an index without a table.</summary>
    private Table? StartAction(ref int tableIndex)
    {
        if (tableIndex == -1) tableIndex = currentIndexTable;
        var table = TableAt(tableIndex);
        if (table == null) return null;
        if (tableIndex == currentIndexTable)
        {
            TimerIPlayed();
            SwitchButtons(false);
            if (ConfirmFoldPanel != null) ConfirmFoldPanel.Active = false;
        }
        return table;
    }

    /// <summary>Folds at a table; <paramref name="sendFoldMessage"/> is false when the server folded for the player.</summary>
    public void btFold_Click(int tableIndex, bool sendFoldMessage)
    {
        if (StartAction(ref tableIndex) is not { } table) return;
        if (OwnRecord(table) is { } own)
        {
            own.Played();
            own.hasCards = false;
        }
        table.MyAction = "";
        table.PlayerTurn = -1;
        ChangeCards(tableIndex, table.CardByPlayer, true);
        if (sendFoldMessage && table.MyPos >= 0) SendMessageToServer(tableIndex, "actf" + table.MyPos + ServerMessage.Terminator);
        ResetTableTimeSlider(tableIndex);
    }

    /// <summary>The check/call control: a call when there is a bet to match, a check otherwise.</summary>
    public void btCheckOrCall(int tableIndex)
    {
        if (tableIndex == -1) tableIndex = currentIndexTable;
        if (TableAt(tableIndex) is not { } table) return;
        if (table.MyAction == "call") btCall_Click(tableIndex);
        else btCheck_Click(tableIndex, true);
    }

    public void btCall_Click(int tableIndex)
    {
        if (StartAction(ref tableIndex) is not { } table) return;
        PlaySound("raise");
        if (table.MyPos >= 0) SendMessageToServer(tableIndex, "actc" + table.MyPos + ServerMessage.Terminator);
        EndOwnTurn(tableIndex, table);
    }

    /// <summary>Checks at a table; <paramref name="SendCheckMessage"/> is false when the server checked for the player.</summary>
    public void btCheck_Click(int tableIndex, bool SendCheckMessage)
    {
        if (StartAction(ref tableIndex) is not { } table) return;
        PlaySound("check");
        if (SendCheckMessage && table.MyPos >= 0) SendMessageToServer(tableIndex, "actk" + table.MyPos + ServerMessage.Terminator);
        EndOwnTurn(tableIndex, table);
    }

    private void EndOwnTurn(int tableIndex, Table table)
    {
        table.MyAction = "";
        table.PlayerTurn = -1;
        OwnRecord(table)?.Played();
        ResetTableTimeSlider(tableIndex);
    }

    /// <summary>The raise control, at the table on screen: sends the amount the bet label shows. A label that does
    /// not read as an amount sends nothing and leaves the turn running.</summary>
    public void btRaise_Click()
    {
        if (TableOnScreen is not { } table || table.MyPos < 0) return;
        var shown = raiseValueText?.Text ?? "";
        var amountText = (shown.Length >= 2 ? shown[2..] : "").Replace(',', '.').Trim();
        if (!double.TryParse(amountText, NumberStyles.Float, CultureInfo.InvariantCulture, out double amount))
        {
            Log.Line("Aposta ilegível no rótulo: " + shown);
            return;
        }
        SwitchButtons(false);
        if (ConfirmFoldPanel != null) ConfirmFoldPanel.Active = false;
        TimerIPlayed();
        OwnRecord(table)?.Played();
        ResetTableTimeSlider(currentIndexTable);
        table.MinBet = amount;
        gameUIManager?.MinBet((float)amount);
        table.MyAction = "";
        table.PlayerTurn = -1;
        PlaySound("raise");
        SendMessageToServer(currentIndexTable, "actr" + table.MyPos + Money.ToWire(amount) + ServerMessage.Terminator);
    }

    // ---- the pot shortcuts ----

    public void BetButtonHalf() => BetPotFraction(0.5);
    public void BetButtonThreeQuarter() => BetPotFraction(0.75);
    public void BetButtonPot() => BetPotFraction(1);

    /// <summary>A fraction of the pot on top of the highest bet, kept within the table's turn limits.</summary>
    private void BetPotFraction(double k)
    {
        if (TableOnScreen is not { } table) return;
        float v = (float)(table.PotCalcButton * k + table.GetMaxBet(true));
        if (table.MaxDinheiro < v) v = (float)table.MaxDinheiro;
        else if (v < table.MinBet) v = (float)table.MinBet;
        gameUIManager?.SetBet(v);
    }

    // ---- the bet panel's hooks of the table screen and the table switch ----

    partial void SetBetSliderBounds(float minBet, float maxBet)
    {
        gameUIManager?.MinBet(minBet);
        gameUIManager?.MaxBet(maxBet);
    }

    partial void SetBetThings(double minBet, double maxBet, double bbld, double currentBet) =>
        gameUIManager?.SetBetThings((float)minBet, (float)maxBet, (float)bbld, (float)currentBet);

    partial void ReadCurrentNewBet(ref double bet)
    {
        if (gameUIManager != null) bet = gameUIManager.currentNewBet;
    }

    partial void SetBetPanelBigBlind(float bbld) => gameUIManager?.SetBbld(bbld);

    /// <summary>Stops a named sound effect (the low-time warning of a table).</summary>
    partial void StopSound(string clip);
}
