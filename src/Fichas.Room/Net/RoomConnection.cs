using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Fichas.Room.Wire;

namespace Fichas.Room.Net;

/// <summary>The role a connection's first message gave it, and the handler of its messages.</summary>
internal readonly record struct ConnectionRole(string Name, IConnectionHandler Handler);

/// <summary>
/// One accepted socket: its own reader (an async loop that frames the bytes and hands every message to the
/// handler of the connection's role) and its own writer (a queue drained by one task, so that any thread
/// may send without blocking on a slow peer). The first message decides the role; a text the role
/// selector does not accept closes the connection. A line longer than 64 KB without a terminator, or a
/// peer that stops reading until its queue is full, closes the connection; nothing of that reaches
/// another connection.
/// </summary>
internal sealed class RoomConnection
{
    private const int MaxQueuedWrites = 8192;
    private static readonly TimeSpan FlushGrace = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan ReadAfterShutdown = TimeSpan.FromSeconds(2);

    private readonly Socket _socket;
    private readonly RoomLog _log;
    private readonly Channel<byte[]> _outgoing;
    private readonly WireFramer _framer = new();
    private readonly CancellationTokenSource _abort = new();
    private readonly CancellationTokenSource _stopReading = new();
    private readonly TaskCompletionSource _readerEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? _writer;
    private IConnectionHandler? _handler;
    private volatile bool _closeRequested;
    private TimeSpan _waitForPeer;
    private int _socketClosed;

    public RoomConnection(int id, Socket socket, RoomLog log)
    {
        Id = id;
        _socket = socket;
        _log = log;
        Remote = socket.RemoteEndPoint as IPEndPoint ?? new IPEndPoint(IPAddress.None, 0);
        RemoteAddress = Remote.Address.IsIPv4MappedToIPv6 ? Remote.Address.MapToIPv4() : Remote.Address;
        _outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(MaxQueuedWrites)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    public int Id { get; }
    public IPEndPoint Remote { get; }
    public IPAddress RemoteAddress { get; }

    /// <summary>The role the first message gave ("login", "mesa"), or null before it.</summary>
    public string? Role { get; private set; }

    /// <summary>What this connection is about, for log lines (a login, a table); set by its handler.</summary>
    public string? Label { get; set; }

    /// <summary>True once a close was asked for; later sends are dropped and received messages ignored.</summary>
    public bool IsClosing => _closeRequested;

    /// <summary>Completes when the connection is closed and its handler told.</summary>
    public Task Completion => _done.Task;

    public override string ToString() =>
        "Conexao #" + Id + " (" + Remote + (Label is null ? "" : ", " + Label) + ")";

    /// <summary>Queues one message (code and payload; the terminator is added). Thread-safe.</summary>
    public void Send(string message) => Enqueue(WireFramer.Frame(message));

    /// <summary>Queues several messages to go out together, in order. Thread-safe.</summary>
    public void Send(IEnumerable<string> messages)
    {
        using var buffer = new MemoryStream();
        foreach (var m in messages)
            buffer.Write(WireFramer.Frame(m));
        if (buffer.Length > 0)
            Enqueue(buffer.ToArray());
    }

    private void Enqueue(byte[] bytes)
    {
        if (_closeRequested)
            return;
        if (!_outgoing.Writer.TryWrite(bytes) && !_closeRequested)
        {
            _log.Line(this + ": o cliente nao recebe as mensagens; conexao encerrada");
            Abort();
        }
    }

    /// <summary>
    /// Closes once every queued message has gone out. With <paramref name="waitForPeer"/> the room first
    /// gives the peer that long to close its side (so that a client reads a last notice such as "lgod"
    /// before it sees the connection end). Thread-safe; later sends are dropped.
    /// </summary>
    public void Close(TimeSpan waitForPeer = default)
    {
        if (!_closeRequested)
            _waitForPeer = waitForPeer;
        _closeRequested = true;
        _outgoing.Writer.TryComplete();
    }

    /// <summary>Closes at once, dropping what is still queued. Thread-safe.</summary>
    public void Abort()
    {
        _closeRequested = true;
        _outgoing.Writer.TryComplete();
        _abort.Cancel();
        CloseSocket(hard: true);
    }

    /// <summary>
    /// Runs the connection until the peer or the room closes it: reads, frames and dispatches; then
    /// finishes the writes and closes the socket. <paramref name="selectRole"/> receives the first message
    /// and gives the role, or null to refuse the connection.
    /// </summary>
    public async Task RunAsync(Func<RoomConnection, WireMessage, ConnectionRole?> selectRole, CancellationToken roomStopping)
    {
        _writer = Task.Run(WriteLoopAsync);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(roomStopping, _abort.Token, _stopReading.Token);
        var cancel = linked.Token;
        var buffer = new byte[4096];
        var messages = new List<string>();
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                int read;
                try
                {
                    read = await _socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None, cancel);
                }
                catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
                {
                    break;
                }
                if (read == 0)
                    break;
                messages.Clear();
                _framer.Append(buffer.AsSpan(0, read), messages);
                foreach (var text in messages)
                {
                    if (_closeRequested || !await DispatchAsync(WireMessage.Parse(text), selectRole, cancel))
                        break;
                }
                if (_framer.Overflowed)
                {
                    _log.Line(this + ": linha sem terminador maior que " + WireFramer.MaxLineBytes + " bytes; conexao encerrada");
                    Abort();
                    break;
                }
            }
        }
        finally
        {
            _readerEnded.TrySetResult();
            if (roomStopping.IsCancellationRequested && _handler is not null && !_closeRequested)
                Guard(_handler.OnRoomStopping);
            Close();
            await FinishWritesAsync();
            CloseSocket(hard: false);
            if (_handler is not null)
                Guard(_handler.OnClosed);
            _done.TrySetResult();
        }
    }

    private async ValueTask<bool> DispatchAsync(WireMessage message, Func<RoomConnection, WireMessage, ConnectionRole?> selectRole,
        CancellationToken cancel)
    {
        if (_handler is null)
        {
            var chosen = selectRole(this, message);
            if (chosen is null)
            {
                _log.Line(this + ": primeira mensagem \"" + AsciiText.ForLog(message.Code, 8) + "\" nao abre sessao; conexao encerrada");
                Close();
                return false;
            }
            Role = chosen.Value.Name;
            _handler = chosen.Value.Handler;
        }
        try
        {
            await _handler.HandleAsync(message, cancel);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return false;
        }
        catch (Exception ex)
        {
            _log.Line(this + ": erro ao tratar \"" + AsciiText.ForLog(message.Code, 8) + "\": " + ex.GetType().Name + ": " + ex.Message);
        }
        return true;
    }

    private async Task WriteLoopAsync()
    {
        var reader = _outgoing.Reader;
        var batch = new MemoryStream();
        try
        {
            while (await reader.WaitToReadAsync())
            {
                batch.SetLength(0);
                while (batch.Length < 64 * 1024 && reader.TryRead(out var bytes))
                    batch.Write(bytes);
                await _socket.SendAsync(batch.GetBuffer().AsMemory(0, (int)batch.Length), SocketFlags.None, _abort.Token);
            }
            if (_waitForPeer > TimeSpan.Zero)
                await Task.WhenAny(_readerEnded.Task, Task.Delay(_waitForPeer, _abort.Token));
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            _closeRequested = true;
            _outgoing.Writer.TryComplete();
        }
        // Everything queued has gone out (or cannot): say so to the peer, and give it a moment to close
        // its side before the reader gives up.
        try
        {
            _socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
        try
        {
            _stopReading.CancelAfter(ReadAfterShutdown);
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task FinishWritesAsync()
    {
        if (_writer is null)
            return;
        if (await Task.WhenAny(_writer, Task.Delay(FlushGrace + _waitForPeer)) != _writer)
        {
            // A peer that takes nothing within the grace time is cut off.
            _abort.Cancel();
            CloseSocket(hard: true);
        }
        await _writer;
    }

    private void CloseSocket(bool hard)
    {
        if (Interlocked.Exchange(ref _socketClosed, 1) != 0)
            return;
        try
        {
            if (hard)
                _socket.Close(0);
            else
                _socket.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            _log.Line(this + ": erro ao encerrar: " + ex.GetType().Name + ": " + ex.Message);
        }
    }
}
