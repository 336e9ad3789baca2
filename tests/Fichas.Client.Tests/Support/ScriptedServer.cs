using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fichas.Client.Tests.Support;

/// <summary>
/// A game server played by the test: listens on a free loopback port, accepts connections, and sends and
/// reads exactly what the test says. Every wait has a time-out and fails the test instead of hanging.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private readonly TcpListener listener;
    private readonly List<Peer> peers = [];

    public ScriptedServer()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public int Port { get; }
    public string Host => "127.0.0.1";

    /// <summary>The next connection the client opens.</summary>
    public Peer Accept()
    {
        var task = listener.AcceptTcpClientAsync();
        if (!task.Wait(Patience)) throw new TimeoutException("the client did not connect");
        var peer = new Peer(task.Result);
        lock (peers) peers.Add(peer);
        return peer;
    }

    /// <summary>A port on which nobody listens.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        lock (peers) foreach (var p in peers) p.Dispose();
        listener.Stop();
    }

    /// <summary>The server's end of one connection.</summary>
    public sealed class Peer : IDisposable
    {
        private readonly TcpClient client;
        private readonly NetworkStream stream;
        private readonly StringBuilder received = new();

        internal Peer(TcpClient client)
        {
            this.client = client;
            client.NoDelay = true;
            stream = client.GetStream();
        }

        /// <summary>Sends text as ASCII in one write.</summary>
        public void Send(string text) => SendBytes(Encoding.ASCII.GetBytes(text));

        public void SendBytes(byte[] bytes)
        {
            stream.Write(bytes);
            stream.Flush();
        }

        /// <summary>Reads until <paramref name="count"/> terminators have arrived; returns everything read since
        /// the last call up to and including the last of them.</summary>
        public string ReadMessages(int count = 1)
        {
            var deadline = DateTime.UtcNow + Patience;
            var buffer = new byte[4096];
            while (Terminators() < count)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new TimeoutException($"waited for {count} message(s), got: {Escape(received.ToString())}");
                using var cts = new CancellationTokenSource(left);
                int n;
                try { n = stream.ReadAsync(buffer, cts.Token).AsTask().GetAwaiter().GetResult(); }
                catch (OperationCanceledException) { continue; }
                if (n == 0) throw new IOException($"the client closed the connection; got: {Escape(received.ToString())}");
                received.Append(Encoding.Latin1.GetString(buffer, 0, n));
            }
            var all = received.ToString();
            int end = -1;
            for (int i = 0; i < count; i++) end = all.IndexOf('\u0001', end + 1);
            received.Remove(0, end + 1);
            return all[..(end + 1)];
        }

        /// <summary>True when nothing arrives within <paramref name="wait"/>.</summary>
        public bool IsSilentFor(TimeSpan wait)
        {
            if (received.Length > 0) return false;
            var buffer = new byte[256];
            using var cts = new CancellationTokenSource(wait);
            try
            {
                int n = stream.ReadAsync(buffer, cts.Token).AsTask().GetAwaiter().GetResult();
                if (n == 0) return true; // closed without sending anything
                received.Append(Encoding.Latin1.GetString(buffer, 0, n));
                return false;
            }
            catch (OperationCanceledException)
            {
                return true;
            }
        }

        /// <summary>True once the client has closed its end (a read returns nothing).</summary>
        public bool WaitForClientClose()
        {
            var buffer = new byte[256];
            using var cts = new CancellationTokenSource(Patience);
            try
            {
                while (true)
                {
                    int n = stream.ReadAsync(buffer, cts.Token).AsTask().GetAwaiter().GetResult();
                    if (n == 0) return true;
                }
            }
            catch (OperationCanceledException) { return false; }
            catch (IOException) { return true; }
        }

        private int Terminators() => received.ToString().Count(c => c == '\u0001');

        /// <summary>Closes with a reset instead of an orderly close: the client's next read fails.</summary>
        public void ResetConnection()
        {
            client.Client.LingerState = new LingerOption(true, 0);
            client.Client.Close(0);
        }

        /// <summary>Closes the server's end in an orderly way.</summary>
        public void Close() => client.Close();

        public void Dispose() => client.Dispose();

        public static string Escape(string s) => s.Replace("\u0001", "\\x01");
    }
}

/// <summary>Waits on the test thread for something another thread does, and fails instead of hanging.</summary>
public static class Eventually
{
    public static void True(Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? ScriptedServer.Patience);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("never happened: " + what);
            Thread.Sleep(5);
        }
    }
}
