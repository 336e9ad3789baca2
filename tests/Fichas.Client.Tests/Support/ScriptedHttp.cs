/*
 * Plays an HTTP endpoint on a loopback port. The constructor starts a background loop that takes
 * one connection at a time, reads one request from it, records it and answers with the status,
 * body and content type held at that moment. The loop and the test share the request list under a
 * lock on the list itself. Disposing cancels the token and stops the listener, which ends the
 * loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fichas.Client.Tests.Support;

/// <summary>A registration endpoint played by the test: answers every request with one status and body, and
/// keeps what it received.</summary>
public sealed class ScriptedHttp : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public ScriptedHttp(int status = 200, string body = "Sucesso", string contentType = "text/html; charset=UTF-8")
    {
        Status = status;
        Body = body;
        ContentType = contentType;
        // Port 0 lets the system pick a free port, so the real number can be read only after
        // Start.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public int Status { get; set; }
    public string Body { get; set; }
    public string ContentType { get; set; }
    public List<Request> Requests { get; } = [];

    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, string Body);

    /// <summary>
    /// Gives the first request ever recorded, so a later call returns the same one; with none after
    /// ScriptedServer.Patience it throws.
    /// </summary>
    public Request WaitForRequest()
    {
        Eventually.True(() => { lock (Requests) return Requests.Count > 0; }, "a request");
        lock (Requests) return Requests[0];
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            using (client)
            {
                try { await Answer(client.GetStream()); }
                catch (Exception) { /* a client that went away */ }
            }
        }
    }

    private async Task Answer(NetworkStream stream)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        // One time limit covers the whole exchange, reads and writes together.
        cts.CancelAfter(ScriptedServer.Patience);
        var data = new List<byte>();
        var buffer = new byte[4096];
        int headerEnd;
        // The blank line may arrive split over two reads, so all the data so far is searched each
        // time.
        while ((headerEnd = IndexOf(data, "\r\n\r\n"u8.ToArray())) < 0)
        {
            int n = await stream.ReadAsync(buffer, cts.Token);
            if (n == 0) return;
            data.AddRange(buffer.AsSpan(0, n).ToArray());
        }
        var head = Encoding.ASCII.GetString(data.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        var requestLine = head[0].Split(' ');
        var headers = head.Skip(1).Select(h => h.Split(':', 2)).ToDictionary(h => h[0].Trim().ToLowerInvariant(), h => h[1].Trim());
        int length = headers.TryGetValue("content-length", out var cl) ? int.Parse(cl) : 0;
        // The 4 is the blank line's own bytes: with headerEnd 120 and length 30, reading goes on
        // until 154 bytes are held.
        while (data.Count - headerEnd - 4 < length)
        {
            int n = await stream.ReadAsync(buffer, cts.Token);
            if (n == 0) break;
            data.AddRange(buffer.AsSpan(0, n).ToArray());
        }
        var body = Encoding.ASCII.GetString(data.GetRange(headerEnd + 4, Math.Min(length, data.Count - headerEnd - 4)).ToArray());
        // Recorded before the answer goes out, so a client that has its answer is already in the
        // list.
        lock (Requests) Requests.Add(new Request(requestLine[0], requestLine[1], headers, body));

        // Encoded first because Content-Length counts bytes, not characters: "ação" has 4
        // characters but 6 bytes.
        var payload = Encoding.UTF8.GetBytes(Body);
        var reason = Status switch { 200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };
        var response = $"HTTP/1.1 {Status} {reason}\r\nContent-Type: {ContentType}\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(response), cts.Token);
        await stream.WriteAsync(payload, cts.Token);
    }

    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            int j = 0;
            while (j < pattern.Length && data[i + j] == pattern[j]) j++;
            if (j == pattern.Length) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(ScriptedServer.Patience); } catch (AggregateException) { }
    }
}
