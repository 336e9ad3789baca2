using System.Globalization;
using Fichas.Client.Connection;
using Fichas.Client.Lobby;
using Fichas.Client.Play;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// How a table comes to be held: entering an open table ("intb" and its answer), creating the table and its
/// connection after a granted request, the join message, and the reopening of the tables the player still plays.
/// A table's position in <see cref="myTables"/> is its table index, the index of its connection and its position
/// in the table strip.
/// </summary>
public partial class GameManager
{
    public const string TableNotOpenedText = "Não foi possível abrir a mesa. Tente de novo.";

    /// <summary>The held tables, at most <see cref="MaxTables"/>.</summary>
    public readonly List<Table> myTables = [];

    /// <summary>The open tables of the lobby; the builder of the open-table buttons holds the same instance.</summary>
    public Mesas mesas = new();

    public GameUIManager? gameUIManager;
    public GameModeSelectManager? gameModeSelectManagerScript;
    public GameModeButtonsCreator? gameModeButtonsCreator;
    /// <summary>Asks whether to go on with this device when the account still plays elsewhere.</summary>
    public Widget? alreadyConnectedPanel;
    /// <summary>A short notice on the game-mode selector (a table that could not be opened).</summary>
    public Label? lobbyNoticeText;

    /// <summary>Tries of the wait for the answer to "intb", and the pause between two tries.</summary>
    public int intbTries = 100;
    public int intbPauseMilliseconds = 150;

    // the table being created comes from a granted buy-in (its reservation is given back if it cannot open)
    private bool openingGrantedOffer;
    private Coroutine? noticeTimer;

    partial void CountJoinedTables(ref int count) => count = myTables.Count;

    partial void ClearJoinedTables() => myTables.Clear();

    partial void StartGameModeSelector()
    {
        gameModeSelectManagerScript ??= Scene?.Get<GameModeSelectManager>();
        if (gameModeSelectManagerScript != null)
        {
            gameModeSelectManagerScript.gameManager ??= this;
            gameModeSelectManagerScript.panel ??= gameModeSelectManager;
        }
    }

    partial void FindSceneControllers()
    {
        gameUIManager ??= Scene?.Get<GameUIManager>();
        gameModeButtonsCreator ??= Scene?.Get<GameModeButtonsCreator>();
        if (gameModeButtonsCreator != null) gameModeButtonsCreator.mesas = mesas;
    }

    partial void RegisterTableOpeningCodes(MessageCatalogue codes)
    {
        codes.HandlePayload("ritb", newcFrmTable);
        codes.HandlePayload("retj", TableReturn);
        codes.HandlePayload("tbpl", TablesPlaying);
        codes.HandlePayload("optb", OpenTables);
        codes.HandleCode("errt", () => Log.Line("errt"));
    }

    private void ShowLoading(bool shown) => gameUIManager?.ShowLoading(shown);

    /// <summary>Shows the game-mode selector: the way back to a table while one is held, the way back to the
    /// login scene while none is.</summary>
    public void ShowGameModeSelector(bool withTables)
    {
        if (gameModeSelectManagerBack != null) gameModeSelectManagerBack.Active = withTables;
        if (gameModeSelectManagerOptions != null) gameModeSelectManagerOptions.Active = !withTables;
        if (gameModeSelectManager != null) gameModeSelectManager.Active = true;
    }

    public void HideGameModeSelector()
    {
        if (gameModeSelectManager != null) gameModeSelectManager.Active = false;
    }

    /// <summary>A notice on the game-mode selector for a few seconds.</summary>
    public void ShowLobbyNotice(string text)
    {
        if (lobbyNoticeText == null) return;
        lobbyNoticeText.Text = text;
        lobbyNoticeText.Active = true;
        noticeTimer?.Cancel();
        if (App != null) noticeTimer = Wait(6f, () => lobbyNoticeText.Active = false);
    }

    // ---- entering an open table ----

    /// <summary>
    /// An open-table button: asks whether the table may be entered ("intb") and waits for "ritb" or "errt" on the
    /// login connection. Allowed: the table is created and joined. Refused, or no answer: the game-mode selector
    /// shows again. Whatever else arrives meanwhile is kept for the message pump.
    /// </summary>
    public void TableButtonClick(string tableId)
    {
        SendOnLoginConnection("intb" + tableId + ServerMessage.Terminator);
        bool allowed = WaitForEntryAnswer();
        if (allowed && int.TryParse(tableId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
        {
            TimerSetOnTable(false);
            currentTableId = id;
            // no buy-in was chosen for a table entered from the list: the player sits with nothing and is
            // offered to add money once the stack is reported
            maxMoneyEnterTable = 0;
            newcFrmTable("");
        }
        else
        {
            ShowGameModeSelector(myTables.Count > 0);
        }
    }

    /// <summary>
    /// The wait for the answer to "intb": up to <see cref="intbTries"/> looks at the login connection's queue,
    /// <see cref="intbPauseMilliseconds"/> apart. Every complete message is looked at; the first "ritb" or "errt"
    /// is the answer and is taken out. Everything else, before or behind it, goes back to the queue in order.
    /// </summary>
    private bool WaitForEntryAnswer()
    {
        var queue = LoginConnection?.serverResponse;
        if (queue == null) return false;
        string text = queue.pending;
        queue.pending = "";
        try
        {
            if (TakeEntryAnswer(ref text) is { } early) return early;
            for (int attempt = 0; attempt < intbTries; attempt++)
            {
                if (attempt > 0) Thread.Sleep(intbPauseMilliseconds);
                if (!queue.TryTake(out var chunk, out bool isNotice)) continue;
                lobbyMessage = chunk;
                if (isNotice)
                {
                    // the connection is gone: the notice goes back for the pump, which leaves the scene
                    text = "";
                    queue.ReplaceWithServerOff();
                    return false;
                }
                text += chunk;
                if (TakeEntryAnswer(ref text) is { } answer) return answer;
            }
            Log.Line("Sem resposta para intb");
            return false;
        }
        finally
        {
            queue.PutBack(text);
        }
    }

    /// <summary>Takes the first complete "ritb" or "errt" out of <paramref name="text"/>: true for "ritb", false for
    /// "errt", null when there is none yet.</summary>
    internal static bool? TakeEntryAnswer(ref string text)
    {
        int start = 0;
        while (start < text.Length)
        {
            int end = text.IndexOf(ServerMessage.Terminator, start);
            if (end < 0) return null;
            if (end - start >= 4)
            {
                var code = text.Substring(start, 4);
                if (code is "ritb" or "errt")
                {
                    text = text[..start] + text[(end + 1)..];
                    return code == "ritb";
                }
            }
            start = end + 1;
        }
        return null;
    }

    // ---- creating and joining ----

    /// <summary>
    /// Creates the table of <see cref="currentTableId"/>, makes it the shown one, opens its connection and sends
    /// the join. A table whose connection cannot be opened is dropped again and the game-mode selector shows, so
    /// the tables and their connections never drift apart.
    /// </summary>
    public void newcFrmTable(string message)
    {
        int previous = currentIndexTable;
        var table = new Table(currentMaxPlayer);
        currentMaxPlayer = 9;
        myTables.Add(table);
        int index = myTables.Count - 1;
        currentIndexTable = index;
        table.MinDinheiro = currentMinMoney;
        table.MaxDinheiro = currentMaxMoney;
        Show(tableCardsPanel, index, false);
        gameModeSelectManagerScript?.SetReturnLogin(false);

        ConnectToServer(index);
        if (tableSocketReady.Count <= index)
        {
            DropUnopenedTable(index, previous);
            return;
        }

        cleanTable();
        iniciacFrmTable();
        if (message is { Length: > 2 })
        {
            var messages = new List<string>();
            new ServerMessage().CutInto(message, messages);
            foreach (var m in messages) AnalyzeResponse(m, -1);
        }
    }

    private void DropUnopenedTable(int index, int previous)
    {
        Log.Line("Mesa " + currentTableId + " descartada: a conexão não abriu");
        myTables.RemoveAt(index);
        myTablesCount = myTables.Count;
        bool stillHeld = myTables.Count > 0;
        currentIndexTable = stillHeld && previous >= 0 && previous < myTables.Count ? previous : stillHeld ? 0 : -1;
        gameModeSelectManagerScript?.SetReturnLogin(!stillHeld);
        if (openingGrantedOffer) SendOnLoginConnection("cnrs" + ServerMessage.Terminator);
        if (stillHeld) SetTablesColor();
        ShowGameModeSelector(stillHeld);
        ShowLoading(false);
        ShowLobbyNotice(TableNotOpenedText);
    }

    /// <summary>The join on the new table's connection: "tble" table;player, or when reopening "sstb"
    /// player;table followed by "grti".</summary>
    private void iniciacFrmTable()
    {
        var table = TableAt(currentIndexTable);
        if (table == null) return;
        table.IdTable = currentTableId;
        if (reconectando)
        {
            hasToSendGrti = false;
            SendMessageToServer(currentIndexTable,
                "sstb" + mainPlayer.Id + ";" + currentTableId + ServerMessage.Terminator + "grti" + ServerMessage.Terminator);
        }
        else
        {
            SendMessageToServer(currentIndexTable, "tble" + currentTableId + ";" + mainPlayer.Id + ServerMessage.Terminator);
        }
    }

    // ---- the tables still played, reopening ----

    /// <summary>"retj": the table being opened.</summary>
    public void TableReturn(string payload)
    {
        currentTableId = new PayloadReader(payload).IntLast();
        ShowLoading(false);
    }

    /// <summary>
    /// "tbpl" count;id;id;…: the tables at which the player is still seated. A positive count (or -1) queues
    /// them for reopening and, the first time, asks whether to go on with this device; a count of 0 drops the
    /// tables held here.
    /// </summary>
    public void TablesPlaying(string payload)
    {
        ShowLoading(true);
        var r = new PayloadReader(payload);
        int count = r.IntField();
        mesasParaGrti = count;
        if (count > 0 || count == -1)
        {
            foreach (var id in ReadIds(r, count))
                if (tablesToReconnect.Count < MaxTables) tablesToReconnect.Add(id);
            if (!lobbyAlreadyOpened)
            {
                if (alreadyConnectedPanel != null) alreadyConnectedPanel.Active = true;
                ShowLoading(false);
            }
        }
        else
        {
            if (myTables.Count > 0) GetOutFromTables();
            ShowLoading(false);
        }
        if (hasToSendGrti) SendGrti(myTables.Count);
        lobbyAlreadyOpened = true;
    }

    /// <summary>"optb" count;id;id;…: reopen these tables now (as many as the strip has room for).</summary>
    public void OpenTables(string payload)
    {
        ShowLoading(true);
        var r = new PayloadReader(payload);
        int count = r.IntField();
        foreach (var id in ReadIds(r, count))
        {
            if (myTables.Count >= MaxTables)
            {
                Log.Line("optb: sem lugar para a mesa " + id);
                continue;
            }
            reconectando = true;
            TableInit(id);
            HideGameModeSelector();
        }
    }

    /// <summary>Reopens the next table of <see cref="tablesToReconnect"/> that is not held yet.</summary>
    public void OpenMyPlayingTables()
    {
        while (tablesToReconnect.Count > 0)
        {
            TimerSetOnTable(false);
            int id = tablesToReconnect[0];
            tablesToReconnect.RemoveAt(0);
            if (myTables.Any(t => t.IdTable == id)) continue;
            if (myTables.Count >= MaxTables)
            {
                Log.Line("Sem lugar para reabrir a mesa " + id);
                tablesToReconnect.Clear();
                return;
            }
            currentTableId = id;
            reconectando = true;
            newcFrmTable("");
            return;
        }
    }

    private static IEnumerable<int> ReadIds(PayloadReader r, int count)
    {
        var ids = new List<int>();
        for (int i = 0; i < count; i++)
        {
            if (r.AtEnd || r.Payload[r.Position] == ServerMessage.Terminator) break;
            var field = r.Field();
            if (int.TryParse(field.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) ids.Add(id);
            else Log.Line("Id de mesa ilegível: " + field);
        }
        return ids;
    }
}
