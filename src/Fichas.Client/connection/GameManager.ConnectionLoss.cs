using Fichas.Client.Account;
using Fichas.Client.Connection;
using Fichas.Platform;

namespace Fichas.Client.App;

/// <summary>
/// Losing the server: the server going away ("svof", or the local "svof1" after a connection failure), the
/// account signed in on another device ("lgod"), the question whether to go on with this device when the account
/// still plays elsewhere, the refresh of every joined table after a return from the background ("grtn", then
/// "grti" on each table), and the reopening of the tables still played, one after another.
/// </summary>
public partial class GameManager
{
    /// <summary>Frame time between the notice and the login scene, so the overlay is seen.</summary>
    public const float GoToLoginSeconds = 0.2f;
    /// <summary>Frame time between a reopened table's description and the reopening of the next one.</summary>
    public const float NextTableSeconds = 0.2f;

    /// <summary>The way back to the login scene has begun; later notices of the same kind change nothing.</summary>
    public bool leavingForLogin;

    private Coroutine? checkForMoreTableTask;

    partial void RegisterConnectionLossCodes(MessageCatalogue codes)
    {
        codes.HandleCode("lgod", LoginOnOtherDevice);
        codes.HandleCode("svof", ServerOff);
    }

    // ---- the server goes away, or the account is taken over ----

    /// <summary>"svof" or "svof1": the overlay shows, the login scene is told to show the server-off notice, and
    /// 0.2 s later it loads.</summary>
    public void ServerOff() => LeaveForLogin(login => login.ServerOff1 = true, "servidor desconectado");

    /// <summary>"lgod": the account was signed in on another device; as <see cref="ServerOff"/>, with the
    /// other-device notice.</summary>
    public void LoginOnOtherDevice() => LeaveForLogin(login => login.OtherDeviceLogged = true, "conta conectada em outro dispositivo");

    /// <summary>
    /// Only the first notice counts: the connection that brought "lgod" is closed by the server a moment later,
    /// which would add a server-off notice, and both flags set at once would leave one of them behind for a later
    /// visit of the login scene.
    /// </summary>
    private void LeaveForLogin(Action<LoginManager> setFlag, string why)
    {
        if (leavingForLogin)
        {
            Log.Line("Já voltando ao login; ignorado: " + why);
            return;
        }
        leavingForLogin = true;
        Log.Line("Voltando ao login: " + why);
        ShowLoading(true);
        if (LoginManager.instance is { } login) setFlag(login);
        WaitAndGoToLogin();
    }

    /// <summary>Waits <see cref="GoToLoginSeconds"/>, then loads the login scene in place of this one (which
    /// closes every table connection on the way out).</summary>
    public void WaitAndGoToLogin() => Wait(GoToLoginSeconds, GoToLogin);

    private void GoToLogin()
    {
        if (Destroyed) return;
        checkForMoreTableTask?.Cancel();
        App.Scenes.LoadScene(ClientApp.LoginSceneName);
    }

    // ---- the account still plays elsewhere ----

    /// <summary>
    /// The two buttons of <c>alreadyConnectedPanel</c>. False: back to the login scene at once, with no notice and
    /// the login connection kept open. True: the tables still played are reopened one after another; with none
    /// listed, the server is told ("lgod") that the player goes on here, and the lobby shows.
    /// </summary>
    public void UseThisDevice(bool choice)
    {
        ShowLoading(true);
        if (alreadyConnectedPanel != null) alreadyConnectedPanel.Active = false;
        if (!choice)
        {
            leavingForLogin = true;
            // answers meant for this scene would be read as the answer to the next login
            if (LoginConnection is { } connection)
            {
                connection.serverResponse.Clear();
                connection.serverResponse.pending = "";
            }
            GoToLogin();
            return;
        }
        if (tablesToReconnect.Count > 0)
        {
            HideGameModeSelector();
            currentIndexTable = -1;
            if (!ReopenNextTable()) FinishReopening();
        }
        else
        {
            SendOnLoginConnection("lgod" + ServerMessage.Terminator);
            ShowGameModeSelector(myTables.Count > 0);
            ShowLoading(false);
        }
    }

    // ---- reopening the tables still played ----

    /// <summary>After a reopened table described itself: 0.2 s later the next table still played is reopened,
    /// or the reopening ends. A newer description starts the wait again.</summary>
    partial void CheckForMoreTable()
    {
        checkForMoreTableTask?.Cancel();
        checkForMoreTableTask = Wait(NextTableSeconds, ContinueReopening);
    }

    /// <summary>The end of the wait of <see cref="CheckForMoreTable"/>.</summary>
    public void ContinueReopening()
    {
        if (leavingForLogin) return;
        if (ReopenNextTable()) return;
        FinishReopening();
    }

    /// <summary>
    /// Opens the next table of <c>tablesToReconnect</c> that is not held yet. True when one is being opened (its
    /// description will go on with the rest); false when the list ran out without one, because every id left was
    /// held already or no connection could be opened, so the caller ends the reopening instead of waiting for a
    /// description that never comes.
    /// </summary>
    private bool ReopenNextTable()
    {
        while (tablesToReconnect.Count > 0)
        {
            int before = myTables.Count;
            OpenMyPlayingTables();
            if (myTables.Count > before) return true;
        }
        return false;
    }

    /// <summary>The reopening is over: the swipe between tables is allowed, the overlay goes down and the table
    /// <c>currentIndexTable</c> is shown through the strip.</summary>
    private void FinishReopening()
    {
        checkSlip?.SetIfCanSlip(true);
        reconectando = false;
        ShowLoading(false);
        if (TableOnScreen != null)
        {
            HideGameModeSelector();
            gameModeSelectManagerScript?.SwitchTableClick(currentIndexTable);
        }
        else if (myTables.Count > 0)
        {
            HideGameModeSelector();
            SwitchTable(0);
        }
        else
        {
            ShowGameModeSelector(false);
        }
    }

    // ---- back from the background ----

    /// <summary>Losing the focus only marks the return; coming back with the mark set refreshes the tables.</summary>
    partial void FocusChanged(bool hasFocus)
    {
        if (!hasFocus)
        {
            needAtt = true;
            return;
        }
        if (!needAtt) return;
        needAtt = false;
        ReturnFromBackground();
    }

    /// <summary>With at least one table joined: asks which tables the player still plays ("grtn"); its answer
    /// sends "grti" on every table connection, whose snapshots redraw the tables without seating again.</summary>
    public void ReturnFromBackground()
    {
        if (myTables.Count == 0) return;
        hasToSendGrti = true;
        returnningFromBackground = true;
        SendGrtn();
    }

    /// <summary>"grti" on the connections of table indexes 0 to <paramref name="count"/> − 1.</summary>
    partial void SendGrti(int count)
    {
        for (int i = 0; i < count && i < tableStream.Count; i++)
            SendMessageToServer(i, "grti" + ServerMessage.Terminator);
        hasToSendGrti = false;
    }
}
