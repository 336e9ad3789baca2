/*
 * Drives the cashier messages through real client connections to a room started for each test. A
 * client asks for its free money with gsld, withdraws with gwtd and lists its transactions with
 * gtrs. A withdrawal gets no reply of its own, so the tests send gsld right after it and read the
 * balance to see the outcome. Some tests also reach into the room's bank and storage directly, to
 * reserve money or count records.
 */
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests;

public class CashierTests : IAsyncLifetime
{
    private TestRoom _room = null!;

    public async Task InitializeAsync() => _room = await TestRoom.StartAsync();

    public async Task DisposeAsync() => await _room.DisposeAsync();

    private long DemoId => _room.Context.Storage.FindByLogin(TestRoom.DemoLogin)!.Value.Account.Id;

    [Fact]
    public async Task A_withdrawal_lowers_the_balance_and_is_listed_first_as_Saque()
    {
        using var client = await _room.LoginAsync();
        Assert.Equal("rsld1000.00", await client.RequestAsync("gsld"));
        // The next message read is already the balance, which shows that gwtd itself is not
        // answered.
        await client.SendAsync("gwtd250.75", "gsld");
        Assert.Equal("rsld749.25", await client.ReadAsync());

        await client.SendAsync("gtrs");
        var rows = new[] { await client.ReadAsync(), await client.ReadAsync() }.Select(r => r.Split(';')).ToArray();
        // Newest first: the withdrawal precedes the opening deposit. The slice leaves out the
        // time, which is checked by pattern below.
        Assert.Equal(["rtrs250.75", "Saque"], rows[0][..2]);
        Assert.Equal(["rtrs1000.00", "Deposito"], rows[1][..2]);
        foreach (var row in rows)
        {
            Assert.Equal(3, row.Length);
            Assert.Matches(@"^\d\d/\d\d/\d{4} \d\d:\d\d$", row[2]);
        }
        // The list has no end marker, so a short silence is what shows that no third row follows.
        Assert.Null(await client.TryReadAsync(TimeSpan.FromMilliseconds(300)));
    }

    /// <summary>
    /// The cases include one cent over the balance, a positive amount below one cent (0.004), a
    /// decimal comma and no amount at all.
    /// </summary>
    [Theory]
    [InlineData("1000.01")]
    [InlineData("0")]
    [InlineData("0.00")]
    [InlineData("-5.00")]
    [InlineData("0.004")]
    [InlineData("dez")]
    [InlineData("")]
    [InlineData("10,00")]
    public async Task A_withdrawal_outside_zero_to_the_free_money_changes_nothing(string amount)
    {
        using var client = await _room.LoginAsync();
        await client.SendAsync("gwtd" + amount, "gsld");
        Assert.Equal("rsld1000.00", await client.ReadAsync());
        await client.SendAsync("gtrs");
        // Only the opening deposit is listed, so a refused withdrawal leaves no transaction behind
        // either.
        Assert.StartsWith("rtrs1000.00;Deposito;", await client.ReadAsync());
        Assert.Null(await client.TryReadAsync(TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public async Task The_whole_balance_can_be_withdrawn()
    {
        using var client = await _room.LoginAsync();
        await client.SendAsync("gwtd1000.00", "gsld");
        Assert.Equal("rsld0.00", await client.ReadAsync());
        await client.SendAsync("gwtd0.01", "gsld");
        Assert.Equal("rsld0.00", await client.ReadAsync());
    }

    [Fact]
    public async Task Money_reserved_for_a_buy_in_is_not_free_to_play_nor_to_withdraw()
    {
        using var client = await _room.LoginAsync();
        var owner = new object();
        // Reserved directly in the bank under another owner, so the client sees only the effect:
        // 1000.00 - 600.00 = 400.00.
        Assert.True(_room.Context.Bank.TryReserve(DemoId, 4, 600_00, owner));
        Assert.Equal("rsld400.00", await client.RequestAsync("gsld"));
        await client.SendAsync("gwtd400.01", "gsld");
        Assert.Equal("rsld400.00", await client.ReadAsync());
        await client.SendAsync("gwtd400.00", "gsld");
        Assert.Equal("rsld0.00", await client.ReadAsync());

        _room.Context.Bank.CancelReservations(DemoId, owner);
        // The balance is now 600.00 after the withdrawal, and with the reservation gone all of it
        // is free.
        Assert.Equal("rsld600.00", await client.RequestAsync("gsld"));
    }

    [Fact]
    public async Task Two_connections_of_one_account_cannot_withdraw_the_same_money_twice()
    {
        using var a = await _room.LoginAsync();
        using var b = await _room.LoginAsync();
        // Select is lazy, so the sends begin only when WhenAll enumerates them; five go out on
        // each connection.
        var sends = Enumerable.Range(0, 10).Select(i => (i % 2 == 0 ? a : b).SendAsync("gwtd300.00"));
        await Task.WhenAll(sends);
        // Each connection handles its messages in order: after these answers every withdrawal was handled.
        await a.RequestAsync("gsld");
        // Both balances are ignored, because a's answer may come while b's withdrawals are still
        // being handled.
        await b.RequestAsync("gsld");
        // Three withdrawals fit in 1000.00; the fourth and later are refused.
        Assert.Equal("rsld100.00", await a.RequestAsync("gsld"));
        Assert.Equal(3, _room.Context.Storage.ListTransactions(DemoId, "Saque").Count);
    }
}
