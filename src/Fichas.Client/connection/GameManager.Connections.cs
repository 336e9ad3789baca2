using System.Net.Sockets;
using System.Text;
using Fichas.Client.Connection;
using Fichas.Platform;

namespace Fichas.Client.App;

/// <summary>
/// The table connection pool, the readers of the table connections, the send path, the keep-alive and the
/// per-frame message pump.
/// </summary>
public partial class GameManager
{
    /// <summary>Room for four table connections, table indexes 0 to 3 (the four positions of the table strip).</summary>
    public const int MaxTables = 4;

    /// <summary>Seconds of frame time between two keep-alives on the table connections.</summary>
    public const float KeepAliveSeconds = 60f;

    // The pool: five parallel lists indexed by table index, always of the same length, entry i belonging to
    // table i. Changed on the main loop only; a reader takes its stream and queues once, when it is created.
    public readonly List<TcpClient> tableSocketConnection = [];
    public readonly List<bool> tableSocketReady = [];
    public readonly List<NetworkStream> tableStream = [];
    public readonly List<ServerMessage> tableMessages = [];
    public readonly List<ConnectionReader> clientThread = [];

    /// <summary>The chunk the pump is cutting into messages.</summary>
    public string serverResponse = "";
    /// <summary>The keep-alive timer runs.</summary>
    public bool canSendKpa;
    /// <summary>Frame time counted towards the next keep-alive.</summary>
    public float timeToSendKpa;

    /// <summary>
    /// Opens the connection of a table that was just appended to <c>myTables</c>: its index is the pool's length.
    /// Does nothing when the index has a connection already. On failure the pool stays as it was and the failure
    /// is only logged.
    /// </summary>
    public void ConnectToServer(int tableIndex)
    {
        if (tableIndex < tableSocketReady.Count) return;
        TcpClient? client = null;
        try
        {
            if (tableIndex >= MaxTables)
                throw new InvalidOperationException($"não há lugar para a mesa {tableIndex}: no máximo {MaxTables} mesas");
            if (tableIndex > tableSocketReady.Count)
                throw new InvalidOperationException($"a mesa {tableIndex} viria depois de {tableSocketReady.Count} conexões");
            client = new TcpClient { NoDelay = true };
            TcpConnection.Connect(client, options.ServerHost, options.ServerPort);
            client.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, 1);
            var stream = client.GetStream();
            tableSocketConnection.Add(client);
            tableSocketReady.Add(true);
            tableStream.Add(stream);
            tableMessages.Add(new ServerMessage());
            var reader = CreateTableReader(tableIndex);
            clientThread.Add(reader);
            reader.Start();
        }
        catch (Exception ex)
        {
            Log.Line("Socket error: " + TcpConnection.Unwrap(ex).Message);
            TrimPool(tableIndex);
            client?.Dispose();
        }
    }

    /// <summary>Sends one message on a table's connection (blocking). A message for an index without connection,
    /// or for a stream that cannot be written, is dropped; a failed write queues the server-off notice on that
    /// table's queue.</summary>
    public void SendMessageToServer(int tableIndex, string message)
    {
        Log.Line("SendMessageToServer = " + tableIndex + " count: " + tableStream.Count + "  mensagem: " + TcpConnection.ForLog(message));
        if (tableIndex < 0 || tableIndex >= tableStream.Count) return;
        var stream = tableStream[tableIndex];
        if (!stream.CanWrite) return;
        try
        {
            stream.Write(Encoding.ASCII.GetBytes(message));
            Log.Line("Table = " + tableIndex + "  Cliente enviou mensagem: " + TcpConnection.ForLog(message));
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Line("Socket exception: " + ex.Message);
            tableMessages[tableIndex].ReplaceWithServerOff();
        }
    }

    /// <summary>Stops the table's reader, closes its connection and removes its pool entry; the entries behind it
    /// move down by one (their readers keep their queues: call <see cref="StartThreadsAgain"/> so they also log
    /// their new index).</summary>
    public void CloseConnection(int tableIndex)
    {
        if (tableIndex < 0 || tableIndex >= tableSocketConnection.Count) return;
        clientThread[tableIndex].Stop();
        try { tableStream[tableIndex].Dispose(); } catch (Exception ex) { Log.Line("Socket exception: " + ex.Message); }
        try { tableSocketConnection[tableIndex].Dispose(); } catch (Exception ex) { Log.Line("Socket exception: " + ex.Message); }
        clientThread.RemoveAt(tableIndex);
        tableStream.RemoveAt(tableIndex);
        tableSocketConnection.RemoveAt(tableIndex);
        tableSocketReady.RemoveAt(tableIndex);
        tableMessages.RemoveAt(tableIndex);
    }

    /// <summary>Replaces the readers of the indexes from <paramref name="first"/> to <paramref name="last"/>
    /// (both included) with new ones that know their current index. Each old reader is stopped before its
    /// replacement starts, and its connection stays open: no byte is lost or read twice.</summary>
    public void StartThreadsAgain(int first, int last)
    {
        for (int i = Math.Max(0, first); i <= last && i < clientThread.Count; i++)
        {
            clientThread[i].Stop();
            var reader = CreateTableReader(i);
            clientThread[i] = reader;
            reader.Start();
        }
    }

    /// <summary>Sends the keep-alive "skpa" on the connection of every joined table.</summary>
    public void SendKPA()
    {
        int count = JoinedTableCount();
        for (int i = 0; i < count; i++) SendMessageToServer(i, "skpa" + ServerMessage.Terminator);
    }

    /// <summary>Closes every table connection, from the last table index down to 0.</summary>
    public void CloseAllTableConnections()
    {
        for (int i = tableSocketConnection.Count - 1; i >= 0; i--) CloseConnection(i);
    }

    /// <summary>
    /// The per-frame pump: keep-alive, then at most one chunk from every table queue (each followed by that
    /// table's turn countdown), then at most one chunk from the login connection, whose messages go out with
    /// table index -1. Nothing a handler throws leaves this method.
    /// </summary>
    // the messages of the chunk being handled; one list for the whole pump, which runs every frame
    private readonly List<string> pumped = [];

    public void PumpMessages(float deltaTime)
    {
        myTablesCount = JoinedTableCount();

        if (canSendKpa)
        {
            timeToSendKpa += deltaTime;
            if (timeToSendKpa > KeepAliveSeconds)
            {
                Guard("keep-alive", SendKPA);
                timeToSendKpa = 0;
            }
        }

        for (int i = 0; i < tableMessages.Count; i++)
        {
            var queue = tableMessages[i];
            var messages = pumped;
            if (queue.TryTakeMessages(messages, out var chunk))
            {
                serverResponse = chunk;
                Log.Line("DequeueMessage: i = " + i + " serverResponse = " + chunk);
                foreach (var message in messages)
                {
                    // a handler may leave or move tables: the rest of the chunk follows its own queue
                    int index = ReferenceEquals(tableMessages.ElementAtOrDefault(i), queue) ? i : tableMessages.IndexOf(queue);
                    if (index < 0) break;
                    AnalyzeResponse(message, index);
                }
            }
            if (i < JoinedTableCount())
            {
                int table = i;
                Guard("contagem do turno", () => RunTurnCountdown(table, deltaTime));
            }
        }

        var login = LoginConnection;
        if (login != null)
        {
            var messages = pumped;
            if (login.serverResponse.TryTakeMessages(messages, out var chunk))
            {
                serverResponse = chunk;
                Log.Line("DequeueLoginMessage: serverResponse = " + chunk);
                foreach (var message in messages) AnalyzeResponse(message, -1);
            }
        }
    }

    private ConnectionReader CreateTableReader(int tableIndex)
    {
        var client = tableSocketConnection[tableIndex];
        var stream = tableStream[tableIndex];
        var queue = tableMessages[tableIndex];
        var firstQueue = tableMessages[0];
        return new ConnectionReader("Fichas table reader " + tableIndex, client.Client, stream, new ConnectionReader.Events
        {
            Received = text =>
            {
                Log.Line("ListenForData Incomming at " + tableIndex + " - " + text);
                queue.Append(text);
            },
            ClosedByPeer = () => Log.Line("Saiu da mesa " + tableIndex),
            Failed = ex =>
            {
                Log.Line("Socket exception: " + SocketErrorOf(ex));
                firstQueue.ReplaceWithServerOff();
            },
            Stopped = () => Log.Line("###abortException###"),
        });
    }

    private static string SocketErrorOf(Exception ex) => ex switch
    {
        SocketException se => se.SocketErrorCode.ToString(),
        { InnerException: SocketException se } => se.SocketErrorCode.ToString(),
        _ => ex.Message,
    };

    /// <summary>Drops whatever a failed connect left in the pool at <paramref name="tableIndex"/>.</summary>
    private void TrimPool(int tableIndex)
    {
        if (tableIndex < 0) return;
        while (clientThread.Count > tableIndex) clientThread.RemoveAt(clientThread.Count - 1);
        while (tableMessages.Count > tableIndex) tableMessages.RemoveAt(tableMessages.Count - 1);
        while (tableStream.Count > tableIndex) tableStream.RemoveAt(tableStream.Count - 1);
        while (tableSocketReady.Count > tableIndex) tableSocketReady.RemoveAt(tableSocketReady.Count - 1);
        while (tableSocketConnection.Count > tableIndex) tableSocketConnection.RemoveAt(tableSocketConnection.Count - 1);
    }

    private static void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Line("Erro em " + what + ": " + ex); }
    }
}
