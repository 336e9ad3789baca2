using System.Net.Sockets;
using System.Text;
using Fichas.Platform;

namespace Fichas.Client.Connection;

/// <summary>
/// The login connection: account, lobby and every account-level request of the main scene. It connects as soon
/// as it is created. A failure never reaches the caller: it is logged and turned into the server-off notice on
/// the queue, and the owner's <c>failureSignal</c> is raised (the login controller's poll flag).
/// </summary>
public sealed class TcpConnection
{
    /// <summary>How long a connect may block before it counts as failed.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    public readonly string endereco;
    public readonly int portNumber;
    public TcpClient? socketConnection;
    public NetworkStream? stream;
    public ConnectionReader? clientReceiveThread;
    public readonly ServerMessage serverResponse = new();
    public bool socketReady;

    private readonly Action? failureSignal;
    private bool closed;

    /// <param name="endereco">Server address (a setting).</param>
    /// <param name="portNumber">Server port.</param>
    /// <param name="failureSignal">Raised, from any thread, whenever the server-off notice is queued.</param>
    public TcpConnection(string endereco, int portNumber, Action? failureSignal = null)
    {
        this.endereco = endereco;
        this.portNumber = portNumber;
        this.failureSignal = failureSignal;
        ConnectToServer();
    }

    public void ConnectToServer()
    {
        if (socketReady || closed) return;
        TcpClient? client = null;
        try
        {
            client = new TcpClient { NoDelay = true };
            Connect(client, endereco, portNumber);
            var s = client.GetStream();
            socketConnection = client;
            stream = s;
            socketReady = true;
            clientReceiveThread = new ConnectionReader("Fichas login reader", client.Client, s, new ConnectionReader.Events
            {
                Received = text =>
                {
                    serverResponse.Append(text);
                    Log.Line("Server message received as: " + text);
                },
                ClosedByPeer = () =>
                {
                    Log.Line("Saiu da conxão TCP ");
                    QueueServerOff();
                    s.Dispose();
                },
                Failed = ex =>
                {
                    Log.Line("Socket exception: " + ex.Message);
                    QueueServerOff();
                },
            });
            clientReceiveThread.Start();
        }
        catch (Exception ex)
        {
            client?.Dispose();
            socketConnection = null;
            stream = null;
            socketReady = false;
            Log.Line("Socket error: " + Unwrap(ex).Message);
            QueueServerOff();
        }
    }

    /// <summary>Writes one message (blocking). Does nothing without a connection or on a stream that cannot be
    /// written; a failed write queues the server-off notice.</summary>
    public void SendMessageToServer(string message)
    {
        var s = stream;
        if (socketConnection == null || s == null) return;
        if (!s.CanWrite) return;
        try
        {
            s.Write(Encoding.ASCII.GetBytes(message));
            Log.Line("Cliente enviou mensagem: " + ForLog(message));
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Line("Socket exception: " + ex.Message);
            QueueServerOff();
        }
    }

    /// <summary>The oldest received chunk, or the empty text.</summary>
    public string GetResponse() => serverResponse.GetResponse();

    /// <summary>Stops the reader and closes the socket. The object is not used again afterwards.</summary>
    public void CloseConnection()
    {
        closed = true;
        var client = socketConnection;
        if (client == null) return;
        clientReceiveThread?.Stop();
        try { stream?.Dispose(); } catch (Exception ex) { Log.Line("Socket exception: " + ex.Message); }
        try { client.Dispose(); } catch (Exception ex) { Log.Line("Socket exception: " + ex.Message); }
        socketConnection = null;
        stream = null;
        socketReady = false;
    }

    private void QueueServerOff()
    {
        serverResponse.ReplaceWithServerOff();
        failureSignal?.Invoke();
    }

    /// <summary>Blocking connect with an upper bound, so an address that never answers cannot hang the client.</summary>
    internal static void Connect(TcpClient client, string host, int port)
    {
        using var cts = new CancellationTokenSource(ConnectTimeout);
        try
        {
            client.ConnectAsync(host, port, cts.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"sem resposta de {host}:{port} em {ConnectTimeout.TotalSeconds:0} s");
        }
    }

    internal static Exception Unwrap(Exception ex) =>
        ex is AggregateException { InnerException: { } inner } ? Unwrap(inner) : ex;

    /// <summary>
    /// The text of a sent message as it may appear in the log: a login ("lgin") keeps its code, version and
    /// login but loses everything from the separator on, where the password travels.
    /// </summary>
    public static string ForLog(string message)
    {
        if (!message.StartsWith("lgin", StringComparison.Ordinal)) return message;
        int separator = message.IndexOf(';');
        string kept = separator < 0 ? message[..4] : message[..(separator + 1)];
        return message.EndsWith(ServerMessage.Terminator) ? kept + ServerMessage.Terminator : kept;
    }
}
