/*
 * Signs the same account in on two connections and checks what each is told and which one
 * survives. "grtn" with the account's id answers "tbpl-1;" while another session lives, "tbpl0;"
 * when there is none, and the tables held when there are some. "lgod" from one session makes the
 * room dismiss the other. Where the wire does not show enough, the tests read or prepare the
 * room's Sessions, Tables and Bank directly.
 */
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests;

/// <summary>The same account signed in on two devices, and the player choosing one of them.</summary>
public class SignInElsewhereTests : IAsyncLifetime
{
    private TestRoom _room = null!;

    /// <summary>
    /// A grace of one second keeps the test of a device that refuses to leave short.
    /// </summary>
    public async Task InitializeAsync() => _room = await TestRoom.StartAsync(o => o.TakeoverGrace = TimeSpan.FromSeconds(1));

    public async Task DisposeAsync() => await _room.DisposeAsync();

    /// <summary>
    /// Looked up in the store at each use, so it works only after InitializeAsync has started the
    /// room.
    /// </summary>
    private long DemoId => _room.Context.Storage.FindByLogin(TestRoom.DemoLogin)!.Value.Account.Id;

    [Fact]
    public async Task A_second_login_is_accepted_and_grtn_answers_minus_one_while_the_first_lives()
    {
        using var older = await _room.LoginAsync();
        using var newer = await _room.LoginAsync();
        Assert.Equal("tbpl-1;", await newer.RequestAsync("grtn" + DemoId));
        // Both sessions still work.
        Assert.Equal("rsld1000.00", await older.RequestAsync("gsld"));
        Assert.Equal("rsld1000.00", await newer.RequestAsync("gsld"));
    }

    [Fact]
    public async Task With_tables_held_grtn_lists_them_even_when_signed_in_twice()
    {
        var table = new FakeTable(8);
        table.Seated.Add(DemoId);
        // The table is added before either login. The answer then lists one table, number 8,
        // instead of the -1 that two sessions would otherwise give.
        _room.Context.Tables.Add(table);
        using var older = await _room.LoginAsync();
        using var newer = await _room.LoginAsync();
        Assert.Equal("tbpl1;8;", await newer.RequestAsync("grtn" + DemoId));
    }

    [Fact]
    public async Task Lgod_from_the_newer_device_sends_lgod_to_the_older_and_closes_it()
    {
        using var older = await _room.LoginAsync();
        using var newer = await _room.LoginAsync();
        Assert.Equal("tbpl-1;", await newer.RequestAsync("grtn" + DemoId));

        await newer.SendAsync("lgod");
        Assert.Equal("lgod", await older.ReadAsync());
        // The older client closes its side on "lgod"; the room then ends the connection.
        older.CloseSendingSide();
        Assert.True(await older.WaitClosedAsync(TimeSpan.FromSeconds(5)));

        Assert.Equal("tbpl0;", await newer.RequestAsync("grtn" + DemoId));
        Assert.Equal("rsld1000.00", await newer.RequestAsync("gsld"));
        Assert.Single(_room.Context.Sessions.Of(DemoId));
    }

    [Fact]
    public async Task An_older_device_that_does_not_close_is_closed_by_the_room_and_ignored_meanwhile()
    {
        using var older = await _room.LoginAsync();
        using var newer = await _room.LoginAsync();
        await newer.SendAsync("lgod");
        Assert.Equal("lgod", await older.ReadAsync());
        await older.SendAsync("gsld");
        // This client never closes its side, so the room has to do it once the grace is over. The
        // 20 seconds are only an upper limit for a slow machine.
        Assert.True(await older.WaitClosedAsync(TimeSpan.FromSeconds(20)));
        Assert.True(older.Closed);
    }

    [Fact]
    public async Task Lgod_with_no_other_session_changes_nothing()
    {
        Assert.Equal("Sucesso", await _room.RegisterAsync("Carla", "carla_m", "senha-carla"));
        using var other = await _room.LoginAsync("carla_m", "senha-carla");
        using var only = await _room.LoginAsync();
        await only.SendAsync("lgod");
        Assert.Equal("rsld1000.00", await only.RequestAsync("gsld"));
        // Another account's session is not touched.
        Assert.Equal("rsld1000.00", await other.RequestAsync("gsld"));
        // A short silence shows that no "lgod" reached the other account's connection.
        Assert.Null(await other.TryReadAsync(TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public async Task A_table_connection_can_check_that_its_player_signed_in_from_the_same_address()
    {
        var sessions = _room.Context.Sessions;
        Assert.False(sessions.IsSignedInFrom(DemoId, System.Net.IPAddress.Loopback));
        // Declared without "using" because the test closes it halfway, to watch the session
        // disappear.
        var client = await _room.LoginAsync();
        Assert.True(sessions.IsSignedInFrom(DemoId, System.Net.IPAddress.Loopback));
        Assert.True(sessions.IsSignedInFrom(DemoId, System.Net.IPAddress.Loopback.MapToIPv6()));
        Assert.False(sessions.IsSignedInFrom(DemoId, System.Net.IPAddress.Parse("127.0.0.2")));
        client.Dispose();
        // The room notices the closed connection a little later, so the test polls up to 50 times
        // at 50 ms, about 2.5 seconds, and leaves the verdict to the assertion after the loop.
        for (var i = 0; i < 50 && sessions.IsSignedInFrom(DemoId, System.Net.IPAddress.Loopback); i++)
            await Task.Delay(50);
        Assert.False(sessions.IsSignedInFrom(DemoId, System.Net.IPAddress.Loopback));
    }

    [Fact]
    public async Task A_closed_older_session_no_longer_counts()
    {
        var older = await _room.LoginAsync();
        using var newer = await _room.LoginAsync();
        older.Dispose();
        // If the older session were still listed after the wait, the answer below would be
        // "tbpl-1;" and the test would fail.
        for (var i = 0; i < 50 && _room.Context.Sessions.Of(DemoId).Count > 1; i++)
            await Task.Delay(50);
        Assert.Equal("tbpl0;", await newer.RequestAsync("grtn" + DemoId));
    }

    [Fact]
    public async Task The_older_sessions_buy_in_reservation_is_dropped_on_takeover()
    {
        using var older = await _room.LoginAsync();
        Assert.StartsWith("rsld", await older.RequestAsync("gsld"));
        // Taken before the second login, because Single throws as soon as the account has two
        // sessions.
        var olderSession = _room.Context.Sessions.Of(DemoId).Single();
        // The reservation belongs to the older session but lowers what the whole account can use:
        // the newer one sees 1000.00 - 500.00 = 500.00. No money has moved, so dropping the
        // reservation brings back 1000.00.
        Assert.True(_room.Context.Bank.TryReserve(DemoId, 3, 500_00, olderSession));
        using var newer = await _room.LoginAsync();
        Assert.Equal("rsld500.00", await newer.RequestAsync("gsld"));
        await newer.SendAsync("lgod");
        Assert.Equal("lgod", await older.ReadAsync());
        Assert.Equal("rsld1000.00", await newer.RequestAsync("gsld"));
    }
}
