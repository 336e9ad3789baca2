/*
 * Sends malformed, oversized, unfinished and oddly split messages to a live room, then asks for a
 * balance to see whether it still serves. The usual probe is "gsld" answered by "rsld1000.00": it
 * shows that the connection works and that no bad message moved the demo account's money. Messages
 * end with the byte 0x01. A bad first message closes its connection, while after a login an
 * unknown one is logged and skipped. A line that grows too long without its terminator closes the
 * connection in either state.
 */
using System.Text;
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests;

/// <summary>Bad input on one connection never hurts another one, nor the room.</summary>
public class RobustnessTests : IAsyncLifetime
{
    private TestRoom _room = null!;

    public async Task InitializeAsync() => _room = await TestRoom.StartAsync();

    public async Task DisposeAsync() => await _room.DisposeAsync();

    /// <summary>
    /// Each entry ends with 0x01, so the room sees a complete message instead of waiting for more.
    /// "gsld" is a valid request after login, but it cannot open a connection.
    /// </summary>
    public static TheoryData<string, byte[]> FirstMessagesThatAreRefused => new()
    {
        { "unknown code", Encoding.ASCII.GetBytes("gsld\u0001") },
        { "short text", Encoding.ASCII.GetBytes("ab\u0001") },
        { "binary garbage", [0xFF, 0x00, 0x13, 0x37, 0xC3, 0xA9, 0x01, 0x02, 0x01] },
        { "http request", Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\nHost: x\r\n\r\n\u0001") },
    };

    [Theory]
    [MemberData(nameof(FirstMessagesThatAreRefused))]
    public async Task A_connection_that_does_not_start_with_a_known_role_is_closed(string why, byte[] bytes)
    {
        using var bad = await _room.ConnectAsync();
        await bad.SendRawAsync(bytes);
        // The case's label serves only as the failure message, to tell which input was not
        // refused.
        Assert.True(await bad.WaitClosedAsync(), why);
        using var good = await _room.LoginAsync();
        Assert.Equal("rsld1000.00", await good.RequestAsync("gsld"));
    }

    [Fact]
    public async Task A_100_KB_line_without_terminator_closes_that_connection_only()
    {
        using var signedIn = await _room.LoginAsync();
        using var flooder = await _room.LoginAsync();
        // These are 102,400 bytes without a single 0x01, so the room has to give up on the line
        // instead of storing it until an end arrives.
        var line = new byte[100 * 1024];
        Array.Fill(line, (byte)'z');
        await flooder.SendRawAsync(line);
        Assert.True(await flooder.WaitClosedAsync());

        Assert.Equal("rsld1000.00", await signedIn.RequestAsync("gsld"));
        using var fresh = await _room.LoginAsync();
        Assert.Equal("rsld1000.00", await fresh.RequestAsync("gsld"));
        Assert.Contains(_room.Log, l => l.Contains("linha sem terminador", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_long_line_before_any_role_is_refused_too()
    {
        using var flooder = await _room.ConnectAsync();
        // The text begins like a proper login, so it is the length of more than 70 KB that gets it
        // refused, not an unknown code.
        await flooder.SendRawAsync(Encoding.ASCII.GetBytes("lgin1002" + new string('a', 70 * 1024)));
        Assert.True(await flooder.WaitClosedAsync());
    }

    /// <summary>
    /// The cases mix unknown codes, a text shorter than a code, withdrawals with unreadable
    /// amounts, which must not touch the balance, and an answer code that normally comes from the
    /// room.
    /// </summary>
    [Theory]
    [InlineData("zzzz")]
    [InlineData("xy")]
    [InlineData("\u007f\u007f\u007f\u007f\u007f")]
    [InlineData("gwtd;;;")]
    [InlineData("gwtd12.34.56")]
    [InlineData("rlgnfake;answer")]
    public async Task Unknown_or_malformed_messages_after_login_are_logged_and_ignored(string message)
    {
        using var client = await _room.LoginAsync();
        await client.SendAsync(message);
        await client.SendRawAsync([0xFE, 0xFF, 0x01]);
        Assert.Equal("rsld1000.00", await client.RequestAsync("gsld"));
        Assert.False(client.Closed);
    }

    [Fact]
    public async Task Unknown_messages_are_logged()
    {
        using var client = await _room.LoginAsync();
        await client.SendAsync("qqqqpayload");
        // Waiting for this answer also makes the log check reliable: messages of one connection
        // are served in order, so the unknown one has been handled by now.
        Assert.Equal("rsld1000.00", await client.RequestAsync("gsld"));
        Assert.Contains(_room.Log, l => l.Contains("mensagem desconhecida ignorada: qqqqpayload", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_silent_connection_does_not_hold_up_others()
    {
        using var silent = await _room.ConnectAsync();
        using var halfMessage = await _room.ConnectAsync();
        // A login cut off in the middle, with no terminator, leaves the room waiting on this
        // connection while it serves the next one.
        await halfMessage.SendRawAsync(Encoding.ASCII.GetBytes("lgin1002demo_pl"));
        using var client = await _room.LoginAsync();
        Assert.Equal("rsld1000.00", await client.RequestAsync("gsld"));
        Assert.False(silent.Closed);
    }

    [Fact]
    public async Task Messages_split_into_single_bytes_and_joined_in_one_write_are_all_served()
    {
        using var client = await _room.ConnectAsync();
        // One write per byte forces the room to put the message together from many reads.
        foreach (var b in Encoding.ASCII.GetBytes("lgin1002" + TestRoom.DemoLogin + ";" + TestRoom.DemoPassword + "\u0001"))
            await client.SendRawAsync([b]);
        Assert.StartsWith("rlgn", await client.ReadAsync());
        // Four messages in one call bring three answers, as the withdrawal has none. Reading
        // 1000.00 and then 999.00 proves that they were served in the order sent.
        await client.SendAsync("gsld", "gwtd1.00", "gsld", "gtbi");
        Assert.Equal("rsld1000.00", await client.ReadAsync());
        Assert.Equal("rsld999.00", await client.ReadAsync());
        Assert.StartsWith("rtbt", await client.ReadAsync());
    }

    [Fact]
    public async Task A_table_connection_for_no_table_is_closed_and_does_not_disturb_the_login_connection()
    {
        using var login = await _room.LoginAsync();
        var demo = _room.Context.Storage.FindByLogin(TestRoom.DemoLogin)!.Value.Account.Id;
        using var table = await _room.ConnectAsync();
        // Table 5 does not exist, so the first message already gets the connection refused, and
        // the two behind it must do no harm.
        await table.SendAsync("tble5;" + demo, "skpa", "zzzz");
        using var rejoin = await _room.ConnectAsync();
        await rejoin.SendAsync("sstb" + demo + ";5", "grti");
        // The balance is asked for here and again after both closings, so the login connection is
        // checked during the refusals and after them.
        Assert.Equal("rsld1000.00", await login.RequestAsync("gsld"));
        Assert.True(await table.WaitClosedAsync());
        Assert.True(await rejoin.WaitClosedAsync());
        Assert.Contains(_room.Log, l => l.Contains("conexao de mesa recusada: mesa 5 nao existe", StringComparison.Ordinal));
        Assert.Equal("rsld1000.00", await login.RequestAsync("gsld"));
    }
}
