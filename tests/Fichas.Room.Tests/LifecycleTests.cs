/*
 * Runs real room servers on loopback sockets to check how they start, get recognised, stop and
 * release their ports, and then checks the command line that configures them. The lifecycle tests
 * build a RoomServer directly or through TestRoom, with an in-memory database and mostly with
 * ports chosen by the system. Plain TcpListener objects play the part of a port already in use or
 * of a foreign service. The command-line tests open no sockets and only inspect the parsed options
 * or the exception raised.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Port 0 asks the system for any free port, so tests do not collide with each other or with a
    /// room already running on the machine.
    /// </summary>
    private static RoomOptions Memory(int port = 0, int httpPort = 0) =>
        new() { Port = port, HttpPort = httpPort, DbPath = RoomOptions.InMemoryDb };

    [Fact]
    public async Task Start_fails_when_the_game_port_is_taken_and_leaves_nothing_open()
    {
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            // The listener stays open during the start attempt, which is what makes this port
            // unavailable to the room.
            var port = ((IPEndPoint)taken.LocalEndpoint).Port;
            await using var room = new RoomServer(Memory(port));
            await Assert.ThrowsAsync<SocketException>(room.StartAsync);
        }
        finally
        {
            taken.Stop();
        }
    }

    [Fact]
    public async Task Start_fails_when_the_registration_port_is_taken_and_frees_the_game_port()
    {
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        // Binding to port 0 and stopping again yields a port number that was free a moment ago,
        // needed because both rooms below must ask for the same game port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var gamePort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        try
        {
            var room = new RoomServer(Memory(gamePort, ((IPEndPoint)taken.LocalEndpoint).Port));
            // ThrowsAnyAsync also accepts types derived from IOException, while ThrowsAsync
            // insists on the exact type.
            await Assert.ThrowsAnyAsync<IOException>(room.StartAsync);
            // The failed room is disposed before the second one starts, so the rebinding below
            // tests that nothing of it still holds the game port.
            await room.DisposeAsync();

            await using var again = new RoomServer(Memory(gamePort));
            await again.StartAsync();
            Assert.Equal(gamePort, again.Port);
        }
        finally
        {
            taken.Stop();
        }
    }

    [Fact]
    public async Task A_room_on_port_zero_reports_the_ports_it_took_and_is_recognised_there()
    {
        await using var room = new RoomServer(Memory());
        await room.StartAsync();
        // The options still say 0; the server's own properties must give the ports the system
        // actually assigned.
        Assert.NotEqual(0, room.Port);
        Assert.NotEqual(0, room.HttpPort);
        Assert.NotEqual(room.Port, room.HttpPort);
        Assert.True(await RoomServer.IsRoomListeningAsync("127.0.0.1", room.Port, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public async Task Something_else_on_the_port_is_not_taken_for_a_room()
    {
        // Nothing listening.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        // The same bind-and-release trick finds a port where a connection attempt should meet no
        // listener.
        probe.Start();
        var free = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Assert.False(await RoomServer.IsRoomListeningAsync("127.0.0.1", free, TimeSpan.FromSeconds(2)));

        // A listener that says nothing, one that answers something else, and one that hangs up.
        foreach (var behaviour in new Func<Socket, Task>[]
                 {
                     _ => Task.Delay(TimeSpan.FromSeconds(3)),
                     s => s.SendAsync(Encoding.ASCII.GetBytes("HTTP/1.1 400 Bad Request\r\n\r\n\u0001")),
                     s => { s.Close(); return Task.CompletedTask; },
                 })
        {
            // A fresh listener per behaviour keeps a connection left over from one case out of the
            // next.
            var other = new TcpListener(IPAddress.Loopback, 0);
            other.Start();
            var port = ((IPEndPoint)other.LocalEndpoint).Port;
            // Accepting runs in the background because the probe below needs a peer to answer
            // while it is being awaited.
            var serve = Task.Run(async () =>
            {
                using var s = await other.AcceptSocketAsync();
                await behaviour(s);
            });
            // The 1 second limit is shorter than the silent listener's 3 second delay, so that
            // case can only end by the probe giving up.
            Assert.False(await RoomServer.IsRoomListeningAsync("127.0.0.1", port, TimeSpan.FromSeconds(1)));
            other.Stop();
            // WhenAny bounds the wait at 5 seconds and does not rethrow a failure of the serving
            // task, such as an accept cut short by Stop.
            await Task.WhenAny(serve, Task.Delay(TimeSpan.FromSeconds(5)));
        }
    }

    [Fact]
    public async Task Stopping_tells_login_connections_svof_and_closes_every_connection()
    {
        await using var room = await TestRoom.StartAsync();
        // Three connections in different states are open at shutdown: one signed in, one that has
        // sent a table request, and one that has sent nothing.
        using var login = await room.LoginAsync();
        using var table = await room.ConnectAsync();
        await table.SendAsync("tble1;1");
        using var undecided = await room.ConnectAsync();
        // A completed round trip shows that the signed-in connection is being served before the
        // stop begins.
        Assert.Equal("rsld1000.00", await login.RequestAsync("gsld"));

        await room.Server.StopAsync();

        // The message is read before the closure is checked, so the room has to deliver it and not
        // just drop the connection.
        Assert.Equal("svof", await login.ReadAsync());
        Assert.True(await login.WaitClosedAsync());
        Assert.True(await table.WaitClosedAsync());
        Assert.True(await undecided.WaitClosedAsync());
        Assert.False(await RoomServer.IsRoomListeningAsync("127.0.0.1", room.Port, TimeSpan.FromSeconds(1)));
        // A second stop must finish without an exception; disposing of the room at the end of the
        // test comes on top of that.
        await room.Server.StopAsync();
    }

    [Fact]
    public async Task A_stopped_room_cannot_be_started_again()
    {
        var room = new RoomServer(Memory());
        await room.StartAsync();
        await room.StopAsync();
        await Assert.ThrowsAsync<InvalidOperationException>(room.StartAsync);
        await room.DisposeAsync();
    }

    [Theory]
    [InlineData("not-an-address")]
    [InlineData("300.1.1.1")]
    public void A_bind_address_that_is_not_one_is_refused_at_once(string address)
    {
        // The constructor itself must throw, before any StartAsync call, so a bad address never
        // reaches the binding step.
        Assert.Throws<ArgumentException>(() => new RoomServer(new RoomOptions { BindAddress = address, DbPath = RoomOptions.InMemoryDb }));
    }

    [Theory]
    [InlineData("demo_sem_senha", null)]
    [InlineData("demo_sem_senha", "")]
    [InlineData("demo", "senha-boa")]
    [InlineData("demo;x", "senha-boa")]
    public async Task The_demo_account_is_created_only_with_a_valid_login_and_a_password(string login, string? password)
    {
        // The room may log from other threads, so the list is locked both when a line is added and
        // when it is searched.
        var lines = new List<string>();
        await using var room = new RoomServer(new RoomOptions
        {
            Port = 0, HttpPort = 0, DbPath = RoomOptions.InMemoryDb, DemoLogin = login, DemoPassword = password,
        }, line => { lock (lines) lines.Add(line); });
        await room.StartAsync();
        // In the first two cases the password is null or empty; in the last two a password is
        // given, so the login is what gets refused. The room starts in all four and only reports
        // that the account was not created.
        Assert.Null(room.Context.Storage.FindByLogin(login));
        lock (lines)
            Assert.Contains(lines, l => l.Contains("nao criada", StringComparison.Ordinal));
    }
}

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Mixes the two accepted forms, a separate value and one joined by an equals sign, and
        // includes a bot delay of 0, which is valid although a turn time of 0 is not.
        var o = RoomCommandLine.Parse(["--port", "7000", "--http-port=7001", "--db", "/tmp/x.db", "--demo-login", "demo_l",
            "--demo-password", "p", "--turn-seconds", "2.5", "--bot-delay", "0", "--hand-pause", "0.5", "--bind", "0.0.0.0", "--seed", "42"]);
        Assert.Equal((7000, 7001, "/tmp/x.db", "demo_l", "p"), (o.Port, o.HttpPort, o.DbPath, o.DemoLogin, o.DemoPassword));
        // The cast to int? gives both tuples the same type, since Seed is nullable.
        Assert.Equal((2.5, 0.0, 0.5, "0.0.0.0", (int?)42), (o.TurnSeconds, o.BotDelaySeconds, o.HandPauseSeconds, o.BindAddress, o.Seed));
    }

    [Fact]
    public void Without_options_the_room_listens_on_this_machine_only()
    {
        var o = RoomCommandLine.Parse([]);
        Assert.Equal((9999, 9998, "127.0.0.1", 30.0), (o.Port, o.HttpPort, o.BindAddress, o.TurnSeconds));
    }

    [Theory]
    [InlineData("--port")]
    [InlineData("--port", "abc")]
    [InlineData("--port", "70000")]
    [InlineData("--turn-seconds", "0")]
    [InlineData("--bot-delay", "-1")]
    [InlineData("--hand-pause", "NaN")]
    [InlineData("--colour", "red")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        // Covers a missing value, text for a number, a port above 65535, out-of-range times and an
        // unknown option. NaN needs its own case because it compares false with any number and can
        // slip past a simple lower-limit check.
        var ex = Assert.Throws<RoomCommandLine.UsageException>(() => RoomCommandLine.Parse(args));
        Assert.NotEmpty(ex.Message);
    }
}
