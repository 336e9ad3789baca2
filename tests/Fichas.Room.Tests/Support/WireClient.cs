using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fichas.Room.Tests.Support;

/// <summary>
/// A raw TCP client of the room for tests: sends framed messages and reads them back one at a time.
/// Every read has a time-out and fails the test instead of hanging.
/// </summary>
internal sealed class WireClient : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly Socket _socket;
    private readonly List<byte> _pending = [];
    private readonly byte[] _buffer = new byte[8192];
    private bool _eof;
    private bool _disposed;

    private WireClient(Socket socket)
    {
        _socket = socket;
    }

    public static async Task<WireClient> ConnectAsync(int port, IPAddress? from = null)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        if (from is not null)
            socket.Bind(new IPEndPoint(from, 0));
        using var cancel = new CancellationTokenSource(DefaultTimeout);
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), cancel.Token);
        return new WireClient(socket);
    }

    /// <summary>Sends each message with its 0x01 terminator, all in one write.</summary>
    public Task SendAsync(params string[] messages)
    {
        var bytes = new List<byte>();
        foreach (var m in messages)
        {
            bytes.AddRange(Encoding.ASCII.GetBytes(m));
            bytes.Add(0x01);
        }
        return SendRawAsync(bytes.ToArray());
    }

    public async Task SendRawAsync(byte[] bytes)
    {
        using var cancel = new CancellationTokenSource(DefaultTimeout);
        await _socket.SendAsync(bytes, SocketFlags.None, cancel.Token);
    }

    /// <summary>The next message (without its terminator); fails when none comes in time or the room closes.</summary>
    public async Task<string> ReadAsync(TimeSpan? timeout = null)
    {
        var message = await TryReadAsync(timeout ?? DefaultTimeout);
        if (message is null)
            Assert.Fail(_eof ? "The room closed the connection." : "No message within the time-out.");
        return message!;
    }

    /// <summary>The next message, or null when none comes within <paramref name="timeout"/> or the room closed.</summary>
    public async Task<string?> TryReadAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        while (true)
        {
            var end = _pending.IndexOf(0x01);
            if (end >= 0)
            {
                var text = Encoding.ASCII.GetString(_pending.GetRange(0, end).ToArray());
                _pending.RemoveRange(0, end + 1);
                return text;
            }
            if (_eof)
                return null;
            int n;
            try
            {
                n = await _socket.ReceiveAsync(_buffer, SocketFlags.None, cancel.Token);
            }
            catch (OperationCanceledException)
            {
                return null;
            }
            catch (SocketException)
            {
                _eof = true;
                return null;
            }
            if (n == 0)
            {
                _eof = true;
                return null;
            }
            _pending.AddRange(_buffer.AsSpan(0, n).ToArray());
        }
    }

    /// <summary>Reads messages until one starts with <paramref name="code"/>; the ones before it are returned too.</summary>
    public async Task<List<string>> ReadUntilAsync(string code, TimeSpan? timeout = null)
    {
        var seen = new List<string>();
        while (true)
        {
            var m = await ReadAsync(timeout);
            seen.Add(m);
            if (m.StartsWith(code, StringComparison.Ordinal))
                return seen;
        }
    }

    /// <summary>Reads the answer of one request that answers with exactly one message.</summary>
    public async Task<string> RequestAsync(string message)
    {
        await SendAsync(message);
        return await ReadAsync();
    }

    /// <summary>True when the room closes the connection within the time-out (messages before it are skipped).</summary>
    public async Task<bool> WaitClosedAsync(TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultTimeout);
        while (DateTime.UtcNow < deadline)
        {
            var m = await TryReadAsync(deadline - DateTime.UtcNow);
            if (m is null)
                return _eof;
        }
        return _eof;
    }

    /// <summary>Messages that arrive within <paramref name="quiet"/>, until the room says nothing more.</summary>
    public async Task<List<string>> DrainAsync(TimeSpan quiet)
    {
        var list = new List<string>();
        while (await TryReadAsync(quiet) is { } m)
            list.Add(m);
        return list;
    }

    public bool Closed => _eof;

    /// <summary>Closes the sending side only, as a client does when it leaves, and keeps reading.</summary>
    public void CloseSendingSide() => _socket.Shutdown(SocketShutdown.Send);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }
        _socket.Dispose();
    }
}
