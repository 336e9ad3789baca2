using Fichas.Client.Connection;
using Fichas.Client.Play;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The seat options of a table: sit out from the next hand or at the next big blind, wait for the big blind,
/// come back, automatic re-buy. Each is a flag of the table that changes at once when the player flips its control
/// and goes to the server on that table's connection; the server's reports ("rrba", "rsnh", "rsnb", "rwfb")
/// overwrite the flags with what it holds. Without an index, an operation acts on the table on screen.
/// </summary>
public partial class GameManager
{
    public const string SitOutNextHandText = "Sair na próxima mão";
    public const string SitOutNextBigBlindText = "Sair no próximo big blind";
    public const string WaitBigBlindText = "Esperar o big blind";
    public const string AutoRebuyText = "Recompra automática";
    public const string ImBackText = "Voltar ao jogo";

    // ---- the seat options panel of the table (set by the scene) ----

    /// <summary>Opens the seat options panel; shown while the player has a seat at the table on screen.</summary>
    public Widget? seatOptionsButton;
    public Widget? seatOptionsPanel;
    public Toggle? sitOutNextHandToggle;
    public Toggle? sitOutNextBigBlindToggle;
    public Toggle? waitBigBlindToggle;
    public Toggle? autoRebuyToggle;
    public Button? imBackOptionButton;
    /// <summary>The auto-rebuy choice of the buy-in panel, applied when the next seat is taken.</summary>
    public Toggle? buyInAutoRebuyToggle;

    partial void RegisterSeatOptionCodes(MessageCatalogue codes)
    {
        codes.Handle("rrba", GetRbaValue);
        codes.Handle("rsnh", GetSNHValue);
        codes.Handle("rsnb", GetSNBValue);
        codes.Handle("rwfb", GetWFBValue);
    }

    /// <summary>A flag on the wire: "1" for on, "0" for off.</summary>
    public static string Flag(bool on) => on ? "1" : "0";

    // ---- reading the flags of the table on screen ----

    public bool CanChangeSittOut() => TableOnScreen?.CanChangeSittOut ?? false;
    public bool SittOutNextHandValue() => TableOnScreen?.SitOutNexHand ?? false;
    public bool SittOutNextBBValue() => TableOnScreen?.SitOutNexBigBlind ?? false;
    public bool RebuyAutoValue() => TableOnScreen?.AutoRebuy ?? false;

    // ---- the player flips an option ----

    /// <summary>Sit out from the next hand ("sonh").</summary>
    public void SittOutNextHand(bool on)
    {
        if (TableOnScreen is not { } table) return;
        table.SitOutNexHand = on;
        SendMessageToServer(currentIndexTable, "sonh" + Flag(on) + ServerMessage.Terminator);
    }

    public void SittOutNextHand(Toggle toggle) => SittOutNextHand(toggle.isOn);

    /// <summary>Sit out at the next big blind ("sonb").</summary>
    public void SittOutNextBigBlind(bool on)
    {
        if (TableOnScreen is not { } table) return;
        table.SitOutNexBigBlind = on;
        SendMessageToServer(currentIndexTable, "sonb" + Flag(on) + ServerMessage.Terminator);
    }

    public void SittOutNextBigBlind(Toggle toggle) => SittOutNextBigBlind(toggle.isOn);

    /// <summary>Automatic re-buy at the table on screen ("srba").</summary>
    public void TogleRbaAndSend(bool on) => SendSrba(currentIndexTable, on);

    public void TogleRbaAndSend(Toggle toggle) => TogleRbaAndSend(toggle.isOn);

    /// <summary>The buy-in panel's choice: kept for the next seat, sent with it.</summary>
    public void TogleRba(bool on) => currentRba = on;

    public void TogleRba(Toggle toggle) => TogleRba(toggle.isOn);

    /// <summary>A table's auto-rebuy flag, set here and sent on its connection ("srba").</summary>
    partial void SendSrba(int index, bool autoRebuy)
    {
        if (TableAt(index) is not { } table) return;
        table.AutoRebuy = autoRebuy;
        SendMessageToServer(index, "srba" + Flag(autoRebuy) + ServerMessage.Terminator);
    }

    /// <summary>A sitting-out player waits for the big blind to come back ("acwb").</summary>
    public void WaitNextBigBlind(bool on)
    {
        if (TableOnScreen is not { } table) return;
        table.WaitForBlind = on;
        SendMessageToServer(currentIndexTable, "acwb" + Flag(on) + ServerMessage.Terminator);
    }

    public void WaitNextBigBlind(Toggle toggle) => WaitNextBigBlind(toggle.isOn);

    /// <summary>A player who has just sat down waits for the big blind before the first hand ("acwj"); the flag
    /// is left to the server's "rwfb".</summary>
    public void WaitNextBigBlindJustSitted(bool on)
    {
        if (TableOnScreen == null) return;
        SendMessageToServer(currentIndexTable, "acwj" + Flag(on) + ServerMessage.Terminator);
    }

    public void WaitNextBigBlindJustSitted(Toggle toggle) => WaitNextBigBlindJustSitted(toggle.isOn);

    /// <summary>The wait-for-the-big-blind control of the seat options: "acwj" while the seat has not played a
    /// hand yet, "acwb" otherwise.</summary>
    public void WaitBigBlindOption(bool on)
    {
        if (OwnPlayerOnScreen() is { justSitted: true }) WaitNextBigBlindJustSitted(on);
        else WaitNextBigBlind(on);
    }

    /// <summary>The sitting-out player is back ("actb"): the seat plays again from the next hand.</summary>
    public void ImBack()
    {
        if (TableOnScreen == null) return;
        var actb = "actb" + ServerMessage.Terminator;
        if (OwnPlayerOnScreen() is { } me)
        {
            me.isSitOut = false;
            me.justSitted = false;
        }
        SwitchButtons(false);
        SendMessageToServer(currentIndexTable, actb);
        LoadSeatOptions();
    }

    /// <summary>The player's own seat at the table on screen, when there is one.</summary>
    public Player? OwnPlayerOnScreen() =>
        TableOnScreen is { MyPos: >= 0 and < SeatSlots } table ? table.Players[table.MyPos] : null;

    // ---- the server reports a flag ----

    /// <summary>"rrba": the table's auto-rebuy; the balance is asked for.</summary>
    public void GetRbaValue(string payload, int indexTable) =>
        StoreReportedFlag(payload, indexTable, (t, on) => t.AutoRebuy = on, askBalance: true);

    /// <summary>"rsnh": the table's sit-out-from-the-next-hand.</summary>
    public void GetSNHValue(string payload, int indexTable) =>
        StoreReportedFlag(payload, indexTable, (t, on) => t.SitOutNexHand = on, askBalance: false);

    /// <summary>"rsnb": the table's sit-out-at-the-next-big-blind; the balance is asked for.</summary>
    public void GetSNBValue(string payload, int indexTable) =>
        StoreReportedFlag(payload, indexTable, (t, on) => t.SitOutNexBigBlind = on, askBalance: true);

    /// <summary>"rwfb": the table's wait-for-the-big-blind; the balance is asked for.</summary>
    public void GetWFBValue(string payload, int indexTable) =>
        StoreReportedFlag(payload, indexTable, (t, on) => t.WaitForBlind = on, askBalance: true);

    /// <summary>Exactly "1" up to the terminator is on, anything else off; what follows goes back to the dispatcher.</summary>
    private void StoreReportedFlag(string payload, int indexTable, Action<Table, bool> store, bool askBalance)
    {
        var r = new PayloadReader(payload);
        bool on = r.Last() == "1";
        if (TableAt(indexTable) is { } table)
        {
            store(table, on);
            if (OnScreen(indexTable)) LoadSeatOptions();
        }
        if (askBalance) GetMoreInfo();
        DispatchRest(r.Rest, indexTable);
    }

    // ---- the seat options panel ----

    /// <summary>The seat options button: the balance is asked for, the controls show the flags of the table on
    /// screen, and the panel opens (a second tap closes it).</summary>
    public void OpenSeatOptions()
    {
        if (seatOptionsPanel == null) return;
        if (seatOptionsPanel.Active)
        {
            seatOptionsPanel.Active = false;
            return;
        }
        if (TableOnScreen == null) return;
        GetMoreInfo();
        LoadSeatOptions();
        seatOptionsPanel.Active = true;
    }

    public void CloseSeatOptions()
    {
        if (seatOptionsPanel != null) seatOptionsPanel.Active = false;
    }

    /// <summary>
    /// Sets the controls from the table on screen without running their handlers. The two sit-out toggles can be
    /// used only while the table allows changing them; waiting for the big blind and coming back only while the
    /// player sits out. With no table on screen the controls are left as they are.
    /// </summary>
    public void LoadSeatOptions()
    {
        if (TableOnScreen is not { } table) return;
        bool sitsOut = OwnPlayerOnScreen() is { isSitOut: true };
        if (sitOutNextHandToggle != null)
        {
            sitOutNextHandToggle.SetIsOnWithoutNotify(table.SitOutNexHand);
            sitOutNextHandToggle.Interactable = table.CanChangeSittOut;
        }
        if (sitOutNextBigBlindToggle != null)
        {
            sitOutNextBigBlindToggle.SetIsOnWithoutNotify(table.SitOutNexBigBlind);
            sitOutNextBigBlindToggle.Interactable = table.CanChangeSittOut;
        }
        autoRebuyToggle?.SetIsOnWithoutNotify(table.AutoRebuy);
        if (waitBigBlindToggle != null)
        {
            waitBigBlindToggle.SetIsOnWithoutNotify(table.WaitForBlind);
            waitBigBlindToggle.Interactable = sitsOut;
        }
        if (imBackOptionButton != null) imBackOptionButton.Interactable = sitsOut;
    }

    /// <summary>Once a frame: the seat options button shows while the player has a seat at the table on
    /// screen; the panel closes when there is none, and otherwise follows the table's flags.</summary>
    public void RefreshSeatOptionsControls()
    {
        bool seated = TableOnScreen is { MyPos: >= 0 and < SeatSlots };
        if (seatOptionsButton != null && seatOptionsButton.Active != seated) seatOptionsButton.Active = seated;
        if (seatOptionsPanel is not { Active: true } panel) return;
        if (!seated) panel.Active = false;
        else LoadSeatOptions();
    }
}
