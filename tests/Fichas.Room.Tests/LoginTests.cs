/*
 * Covers signing in, from the text exchanged on the wire to the slowing down of repeated failures.
 * LoginTests sends raw requests to a running room and checks the replies, the state left on the
 * connection and the log. LoginThrottleTests drives LoginThrottle with a fake clock: Begin returns
 * how long an attempt must wait and Finish records its outcome, so the two are normally called in
 * pairs. ThrottledLoginTests joins both sides, using real time to show that a delayed login does
 * not hold up other connections.
 */
using System.Net;
using Fichas.Room.Accounts;
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests;

public class LoginTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body; each test gets its own
    /// room, so balances and accounts start afresh.
    /// </summary>
    private TestRoom _room = null!;

    public async Task InitializeAsync() => _room = await TestRoom.StartAsync();

    public async Task DisposeAsync() => await _room.DisposeAsync();

    [Fact]
    public async Task The_right_password_answers_rlgn_with_login_name_id_and_balance()
    {
        using var client = await _room.ConnectAsync();
        // The request is the tag, the version 1002, then login and password separated by a
        // semicolon.
        var answer = await client.RequestAsync("lgin1002" + TestRoom.DemoLogin + ";" + TestRoom.DemoPassword);
        var account = _room.Context.Storage.FindByLogin(TestRoom.DemoLogin)!.Value.Account;
        // The login appears twice because the demo account's display name is the same as its
        // login. The balance carries two decimals.
        Assert.Equal("rlgn" + TestRoom.DemoLogin + ";" + TestRoom.DemoLogin + ";" + account.Id + ";1000.00", answer);
    }

    [Fact]
    public async Task The_login_is_found_whatever_its_case_and_rlgn_gives_it_as_registered()
    {
        using var client = await _room.ConnectAsync();
        // The upper-case login must still match, while the reply has to use the registered
        // spelling and not echo what was typed.
        var answer = await client.RequestAsync("lgin1002" + TestRoom.DemoLogin.ToUpperInvariant() + ";" + TestRoom.DemoPassword);
        Assert.StartsWith("rlgn" + TestRoom.DemoLogin + ";", answer);
    }

    [Theory]
    [InlineData("lgin1002demo_player;wrong-password", "errl")]
    [InlineData("lgin1002demo_player;DEMO-SECRET-42", "errl")]
    [InlineData("lgin1002demo_player;", "errl")]
    [InlineData("lgin1002demo_player", "errl")]
    [InlineData("lgin1002nobody_here;demo-secret-42", "errl")]
    [InlineData("lgin1002;demo-secret-42", "errl")]
    [InlineData("lgin1001demo_player;demo-secret-42", "errv")]
    [InlineData("lgin0000x;y", "errv")]
    [InlineData("lgin10", "errv")]
    [InlineData("lgin", "errv")]
    public async Task Refusals_answer_errl_or_errv_and_leave_the_connection_open_for_another_try(string lgin, string expected)
    {
        using var client = await _room.ConnectAsync();
        // The version is judged before the credentials: a wrong or cut-off version gives errv
        // whatever follows it. With the right version, a wrong password, one in the wrong case, a
        // missing one and an unknown login all give the same errl.
        Assert.Equal(expected, await client.RequestAsync(lgin));
        // The client closes the connection itself after a refusal; the room keeps it so the answer is read.
        Assert.Null(await client.TryReadAsync(TimeSpan.FromMilliseconds(200)));
        Assert.False(client.Closed);
        // A successful login on the same socket proves that the refusal left the connection
        // usable, not merely open.
        Assert.StartsWith("rlgn", await client.RequestAsync("lgin1002" + TestRoom.DemoLogin + ";" + TestRoom.DemoPassword));
    }

    [Fact]
    public async Task A_password_may_contain_a_semicolon()
    {
        Assert.Equal("Sucesso", await _room.RegisterAsync("Ana", "ana_lima", "ab;cd;ef"));
        using var client = await _room.ConnectAsync();
        // Only the first semicolon separates the fields, so the login is ana_lima and the rest,
        // semicolons included, is the password.
        Assert.StartsWith("rlgnana_lima;", await client.RequestAsync("lgin1002ana_lima;ab;cd;ef"));
    }

    [Fact]
    public async Task Requests_before_a_login_are_ignored_and_the_connection_stays_usable()
    {
        using var client = await _room.ConnectAsync();
        Assert.Equal("errl", await client.RequestAsync("lgin1002demo_player;nope"));
        // Silence is the expected answer, so the test waits 300 ms for a message that must not
        // come.
        await client.SendAsync("gsld", "gtbi", "gwtd10.00");
        Assert.Null(await client.TryReadAsync(TimeSpan.FromMilliseconds(300)));
        Assert.StartsWith("rlgn", await client.RequestAsync("lgin1002" + TestRoom.DemoLogin + ";" + TestRoom.DemoPassword));
        // The full balance shows that the earlier withdrawal of 10.00 was dropped, not kept and
        // applied after the login.
        Assert.Equal("rsld1000.00", await client.RequestAsync("gsld"));
    }

    [Fact]
    public async Task A_second_login_on_the_same_connection_switches_the_account()
    {
        Assert.Equal("Sucesso", await _room.RegisterAsync("Bia", "bia_costa", "senha-da-bia"));
        using var client = await _room.LoginAsync();
        await client.SendAsync("gwtd100.00");
        // The withdrawal sends no reply of its own; the next message read is already the balance,
        // 1000.00 less 100.00.
        Assert.Equal("rsld900.00", await client.RequestAsync("gsld"));
        Assert.StartsWith("rlgnbia_costa;", await client.RequestAsync("lgin1002bia_costa;senha-da-bia"));
        // The new account has its own untouched 1000.00, so requests now go to the second account.
        Assert.Equal("rsld1000.00", await client.RequestAsync("gsld"));
        // A failed login on a signed-in connection signs it out.
        Assert.Equal("errl", await client.RequestAsync("lgin1002bia_costa;errada"));
        await client.SendAsync("gsld");
        // Had the failed login left the earlier account in place, the balance request would have
        // been answered here.
        Assert.Null(await client.TryReadAsync(TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public async Task Logins_are_logged_without_the_password()
    {
        // Both clients are disposed before the server stops, so the log covers connections from
        // opening to closing as well as one accepted and one refused login.
        using (var ok = await _room.LoginAsync())
        using (var bad = await _room.ConnectAsync())
            Assert.Equal("errl", await bad.RequestAsync("lgin1002demo_player;typo-secret-99"));
        await _room.Server.StopAsync();
        // The log is copied after the stop, so the checks below work on a fixed list.
        var log = _room.Log.ToArray();
        Assert.Contains(log, l => l.Contains("login aceito", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("login recusado", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("aberta", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("fechada", StringComparison.Ordinal));
        // Both the accepted and the mistyped password are searched for, since a mistyped one is
        // often close to the real one.
        Assert.DoesNotContain(log, l => l.Contains(TestRoom.DemoPassword, StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("typo-secret-99", StringComparison.Ordinal));
    }
}

public class LoginThrottleTests
{
    /// <summary>
    /// These addresses only serve as keys for the throttle; nothing connects to them.
    /// </summary>
    private static readonly IPAddress Here = IPAddress.Parse("10.0.0.1");
    private static readonly IPAddress There = IPAddress.Parse("10.0.0.2");

    private static (LoginThrottle Throttle, FakeClock Clock) Make()
    {
        // Time moves only when a test advances this clock, so delays of seconds and a window of 15
        // minutes cost no real waiting.
        var clock = new FakeClock();
        var settings = new LoginThrottleSettings
        {
            FreeAttempts = 3,
            FirstDelay = TimeSpan.FromSeconds(1),
            MaxDelay = TimeSpan.FromSeconds(8),
            Window = TimeSpan.FromMinutes(15),
        };
        return (new LoginThrottle(settings, clock), clock);
    }

    /// <summary>
    /// Records failures at a standstill: the wait returned by Begin is ignored and the clock does
    /// not move.
    /// </summary>
    private static void Fail(LoginThrottle t, IPAddress a, int times)
    {
        for (var i = 0; i < times; i++)
        {
            t.Begin(a);
            t.Finish(a, succeeded: false);
        }
    }

    [Fact]
    public void The_first_failures_are_free_then_each_attempt_waits_longer_up_to_the_cap()
    {
        var (t, clock) = Make();
        Fail(t, Here, 3);
        var waits = new List<TimeSpan>();
        for (var i = 0; i < 6; i++)
        {
            var wait = t.Begin(Here);
            waits.Add(wait);
            // Moving the clock past the wait means the next attempt has nothing queued ahead of
            // it, so each value is the bare delay: 1, 2, 4, 8, then held at the 8 second cap.
            clock.Advance(wait);
            t.Finish(Here, succeeded: false);
        }
        Assert.Equal(new[] { 1, 2, 4, 8, 8, 8 }.Select(s => TimeSpan.FromSeconds(s)), waits);
    }

    [Fact]
    public void Attempts_in_parallel_from_one_address_queue_behind_each_other()
    {
        var (t, _) = Make();
        Fail(t, Here, 3);
        var waits = Enumerable.Range(0, 3).Select(_ => t.Begin(Here)).ToList();
        // With the clock still, each attempt is placed after the one before it: 1, then 1 + 2 = 3,
        // then 3 + 4 = 7 seconds.
        Assert.Equal(new[] { 1, 3, 7 }.Select(s => TimeSpan.FromSeconds(s)), waits);
    }

    [Fact]
    public void Attempts_under_way_count_before_they_fail()
    {
        var (t, _) = Make();
        // Begin is called without Finish, so no failure has been recorded yet. The three free
        // attempts are used up all the same, and the next two wait 1 and 1 + 2 = 3 seconds;
        // otherwise a burst of parallel attempts would go undelayed.
        var waits = Enumerable.Range(0, 5).Select(_ => t.Begin(Here)).ToList();
        Assert.Equal([TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(3)], waits);
    }

    [Fact]
    public void Another_address_is_not_slowed_and_old_failures_are_forgotten()
    {
        var (t, clock) = Make();
        Fail(t, Here, 10);
        Assert.Equal(TimeSpan.Zero, t.Begin(There));
        t.Finish(There, succeeded: true);

        // Sixteen minutes is just beyond the 15 minute window, so the ten failures no longer count
        // and the address has its free attempts back.
        clock.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(0, t.Failures(Here));
        Assert.Equal(TimeSpan.Zero, t.Begin(Here));
    }

    [Fact]
    public void A_success_does_not_wipe_the_failures_of_its_address()
    {
        var (t, _) = Make();
        Fail(t, Here, 3);
        // The fourth attempt is delayed even though it will succeed, because the outcome is
        // unknown when the wait is set.
        var wait = t.Begin(Here);
        t.Finish(Here, succeeded: true);
        Assert.True(wait > TimeSpan.Zero);
        // Still 3: the success neither adds a failure nor clears the old ones, so signing in to
        // one account does not reset the count for guesses at others.
        Assert.Equal(3, t.Failures(Here));
    }
}

public class ThrottledLoginTests
{
    [Fact]
    public async Task A_throttled_login_holds_up_only_its_own_connection()
    {
        // With one free attempt, the second from the same address is already held for 4 seconds,
        // long enough for another player to be served meanwhile.
        await using var room = await TestRoom.StartAsync(o => o.Throttle = new LoginThrottleSettings
        {
            FreeAttempts = 1,
            FirstDelay = TimeSpan.FromSeconds(4),
        });
        var local = IPAddress.Loopback;
        using (var first = await room.ConnectAsync(local))
            Assert.Equal("errl", await first.RequestAsync("lgin1002demo_player;wrong-1"));

        using var slowed = await room.ConnectAsync(local);
        // Sent without awaiting the reply, which is due only after the delay; waiting here would
        // leave nothing to overlap with.
        await slowed.SendAsync("lgin1002demo_player;wrong-2");

        // Meanwhile a player from another address signs in and is served at once.
        using var other = await room.ConnectAsync(IPAddress.Parse("127.0.0.2"));
        // The throttle counts by address, so this client connects from a second loopback address
        // to have a clean record.
        Assert.StartsWith("rlgn", await other.RequestAsync("lgin1002" + TestRoom.DemoLogin + ";" + TestRoom.DemoPassword));
        Assert.Equal("rsld1000.00", await other.RequestAsync("gsld"));
        // A zero timeout only looks at what has already arrived, confirming that the other player
        // was served while this login was still waiting.
        Assert.Null(await slowed.TryReadAsync(TimeSpan.Zero));

        // The delayed attempt is answered in the end, not discarded; 15 seconds leaves ample
        // margin over the 4 second delay on a slow machine.
        Assert.Equal("errl", await slowed.ReadAsync(TimeSpan.FromSeconds(15)));
        Assert.Contains(room.Log, l => l.Contains("tentativas de login repetidas", StringComparison.Ordinal));
    }
}
