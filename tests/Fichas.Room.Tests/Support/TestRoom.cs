/*
 * Runs a real room server inside a test and hands out clients already connected to it. StartAsync
 * makes a uniquely named folder, then builds and starts the server from Options; the ports are
 * read from the running server, so they mean something only after that. RestartAsync swaps in a
 * new server while the folder, database and log queue stay, and DisposeAsync ends the server
 * before deleting the folder.
 */
using System.Collections.Concurrent;
using System.Net;
using Fichas.Room.Accounts;

namespace Fichas.Room.Tests.Support;

/// <summary>
/// A room started for one test: free ports on loopback, a database file in a temporary folder (kept
/// between <see cref="RestartAsync"/> calls), and every log line collected.
/// </summary>
internal sealed class TestRoom : IAsyncDisposable
{
    public const string DemoLogin = "demo_player";
    public const string DemoPassword = "demo-secret-42";

    private readonly Action<RoomOptions>? _configure;

    private TestRoom(string folder, Action<RoomOptions>? configure)
    {
        Folder = folder;
        _configure = configure;
    }

    public string Folder { get; }
    public string DbPath => Path.Combine(Folder, "room.db");
    public RoomServer Server { get; private set; } = null!;
    public ConcurrentQueue<string> Log { get; } = new();
    public int Port => Server.Port;
    public int HttpPort => Server.HttpPort;
    internal RoomContext Context => Server.Context;

    public static async Task<TestRoom> StartAsync(Action<RoomOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "fichas-room-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var room = new TestRoom(folder, configure);
        await room.StartServerAsync();
        return room;
    }

    /// <summary>
    /// Builds a new object on each call, so the test's callback runs again at every restart and
    /// must tolerate being repeated.
    /// </summary>
    public RoomOptions Options()
    {
        // Port 0 lets the system pick a free port, so rooms of parallel tests don't collide.
        var o = new RoomOptions
        {
            Port = 0,
            HttpPort = 0,
            DbPath = DbPath,
            DemoLogin = DemoLogin,
            DemoPassword = DemoPassword,
            Throttle = new LoginThrottleSettings { FreeAttempts = 50, FirstDelay = TimeSpan.FromMilliseconds(10) },
        };
        // Runs last, so a test can override any default set above.
        _configure?.Invoke(o);
        return o;
    }

    private async Task StartServerAsync()
    {
        Server = new RoomServer(Options(), line => Log.Enqueue(line));
        await Server.StartAsync();
    }

    /// <summary>Stops the room cleanly and starts a new one on the same database.</summary>
    public async Task RestartAsync()
    {
        // The old server must stop before its successor opens the same database file. Ports may
        // differ afterwards, so clients have to connect again through the current Port.
        await Server.StopAsync();
        await StartServerAsync();
    }

    public Task<WireClient> ConnectAsync(IPAddress? from = null) => WireClient.ConnectAsync(Port, from);

    /// <summary>Connects and signs in; the "rlgn" answer is checked and consumed.</summary>
    public async Task<WireClient> LoginAsync(string login = DemoLogin, string password = DemoPassword, IPAddress? from = null)
    {
        var client = await ConnectAsync(from);
        await client.SendAsync("lgin1002" + login + ";" + password);
        var answer = await client.ReadAsync();
        Assert.StartsWith("rlgn", answer);
        return client;
    }

    public Task<string> RegisterAsync(string nome, string apelido, string password, string? email = null) =>
        Http.RegisterAsync(HttpPort, new()
        {
            ["nome"] = nome,
            ["apelido"] = apelido,
            ["celular"] = "11 99999-0000",
            ["email"] = email ?? apelido.Replace('.', '_') + "@exemplo.com.br",
            ["password"] = password,
            ["confirm_password"] = password,
        });

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            // An IOException here, such as from a file still in use, is ignored so that leftover
            // files don't fail the test.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
