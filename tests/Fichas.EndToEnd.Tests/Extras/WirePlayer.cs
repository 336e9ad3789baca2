using System.Net.Sockets;
using System.Text;

namespace Fichas.EndToEnd.Tests.Extras;

/// <summary>
/// A second player at the room, speaking the wire directly: a login connection, and a table connection once it
/// joins a table. Every read has a time-out, so a test fails instead of hanging.
/// </summary>
public sealed class WirePlayer : IDisposable
{
    private const char T = '\u0001';
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly string host;
    private readonly int port;
    private Line? login;
    private Line? table;

    public long Id { get; private set; }
    public int Seat { get; private set; } = -1;

    public WirePlayer(string host, int port)
    {
        this.host = host;
        this.port = port;
    }

    /// <summary>Registers an account through the room's web form; the body is "Sucesso" on success.</summary>
    public static string Register(int httpPort, string login, string password)
    {
        using var http = new HttpClient { Timeout = Patience };
        var body = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["nome"] = "Bia Souza", ["apelido"] = login, ["celular"] = "11977776666",
            ["email"] = login + "@example.com", ["password"] = password, ["confirm_password"] = password,
        });
        return http.PostAsync($"http://127.0.0.1:{httpPort}/NewPlayer/newPlayerKelvo.php", body).Result.Content.ReadAsStringAsync().Result;
    }

    public void SignIn(string name, string password)
    {
        login = new Line(host, port);
        login.Send("lgin1002" + name + ";" + password);
        var answer = login.ReadUntil(m => m.StartsWith("rlgn") || m.StartsWith("errl"), Patience);
        Assert.StartsWith("rlgn", answer);
        Id = long.Parse(answer[4..].Split(';')[2]);
    }

    /// <summary>Asks for a seat at a known table and joins it on a table connection of its own.</summary>
    public void Join(int tableId)
    {
        login!.Send("intb" + tableId);
        Assert.Equal("ritb", login.ReadUntil(m => m.StartsWith("ritb") || m.StartsWith("errt"), Patience)[..4]);
        table = new Line(host, port);
        table.Send($"tble{tableId};{Id}");
        var myps = table.ReadUntil(m => m.StartsWith("myps"), Patience);
        Seat = myps[4] - '0';
    }

    public void SendOnTable(string message) => table!.Send(message);

    /// <summary>The next table message with this code, skipping the hand's others.</summary>
    public string ReadOnTable(string code) => table!.ReadUntil(m => m.StartsWith(code), Patience);

    public void Dispose()
    {
        table?.Dispose();
        login?.Dispose();
    }

    private sealed class Line : IDisposable
    {
        private readonly TcpClient client = new() { NoDelay = true };
        private readonly NetworkStream stream;
        private readonly StringBuilder pending = new();

        public Line(string host, int port)
        {
            client.Connect(host, port);
            stream = client.GetStream();
            stream.ReadTimeout = 1000;
        }

        public void Send(string message) => stream.Write(Encoding.ASCII.GetBytes(message + T));

        public string ReadUntil(Func<string, bool> wanted, TimeSpan patience)
        {
            var deadline = DateTime.UtcNow + patience;
            var buffer = new byte[4096];
            while (true)
            {
                int end;
                while ((end = pending.ToString().IndexOf(T)) >= 0)
                {
                    var message = pending.ToString(0, end);
                    pending.Remove(0, end + 1);
                    if (wanted(message)) return message;
                }
                if (DateTime.UtcNow > deadline) throw new TimeoutException("the room never sent the message");
                try
                {
                    int n = stream.Read(buffer);
                    if (n == 0) throw new IOException("the room closed the connection");
                    pending.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                catch (IOException ex) when (ex.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
                {
                }
            }
        }

        public void Dispose()
        {
            stream.Dispose();
            client.Dispose();
        }
    }
}
