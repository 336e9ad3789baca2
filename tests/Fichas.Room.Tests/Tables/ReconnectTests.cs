/*
 * Checks that a seat belongs to an account and not to a connection: a second device can take it
 * over, and a closed connection leaves it in place with its money. SeatedQuietlyAsync gives each
 * test a seated player with no hand running, so that raw reads meet no dealing messages.
 * InitializeAsync shortens the takeover grace and the idle timeout, and the last test depends on
 * the latter.
 */
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests.Tables;

/// <summary>Seats that outlive their connections: another device, "sstb", "lgod", silent connections.</summary>
public class ReconnectTests : IAsyncLifetime
{
    private TestRoom _room = null!;

    public async Task InitializeAsync() => _room = await FastTables.StartAsync(o =>
    {
        o.TakeoverGrace = TimeSpan.FromMilliseconds(300);
        // Must stay well above the 100 ms between two "skpa" in the silence test and below the 600
        // ms they cover together.
        o.TableIdleTimeout = TimeSpan.FromMilliseconds(400);
    });

    public async Task DisposeAsync() => await _room.DisposeAsync();

    /// <summary>Seated and sitting out from the first hand, so that no hand runs and the stream is quiet.</summary>
    private async Task<TablePlayer> SeatedQuietlyAsync(string login)
    {
        var player = await TablePlayer.NewAsync(_room, login);
        await player.RequestTableAsync("1", "1", "2", "10.00");
        await player.JoinAsync(player.TableId);
        // Sent before sitting down, since a hand could otherwise start first. The "actpsittout"
        // awaited below confirms that the seat is out of play.
        await player.Table.SendAsync("sonh1");
        await player.SitAsync("10.00");
        Assert.Equal("actpsittout;clns;x", await player.NextStartingAsync("actp"));
        return player;
    }

    [Fact]
    public async Task Sstb_on_a_new_device_takes_the_seat_back_and_closes_the_older_device()
    {
        using var ana = await SeatedQuietlyAsync("ana_volta");
        using var newer = await _room.LoginAsync("ana_volta", "senha-ana_volta");
        // The answer gives the number of tables where the account has a seat, then their ids. With
        // no seat it would be "tbpl0;".
        Assert.Equal("tbpl1;" + ana.TableId + ";", await newer.RequestAsync("grtn" + ana.Account.Id));

        using var table = await _room.ConnectAsync();
        // "sstb" brings "myps" and then the snapshot, while "grti" repeats the snapshot without
        // "myps". That is why both lists begin with the same "rtbl" line.
        await table.SendAsync("sstb" + ana.Account.Id + ";" + ana.TableId, "grti");
        Assert.Equal("myps" + ana.Seat + ";10.00", await table.ReadAsync());
        var first = await table.ReadUntilAsync("clct");
        Assert.StartsWith("rtbl2;Mesa " + ana.TableId + ";", first[0]);
        Assert.Contains("busy" + ana.Seat + "ana_volta;10.00", first);
        Assert.Contains("acso" + ana.Seat, first);
        // "grti": the snapshot again.
        var again = await table.ReadUntilAsync("acso" + ana.Seat);
        Assert.Equal(first[0], again[0]);

        // The old login connection is told "lgod" before it is closed, and the old table
        // connection closes as well. The seat is looked up after both are gone.
        Assert.Equal("lgod", await ana.Login.ReadAsync());
        Assert.True(await ana.Login.WaitClosedAsync());
        Assert.True(await ana.Table.WaitClosedAsync());
        Assert.Equal("rval2.00;10.00", await table.RequestAsync("gval"));
        Assert.True(_room.Context.Tables.Find(ana.TableId)!.IsSeated(ana.Account.Id));
    }

    [Fact]
    public async Task Lgod_from_the_new_device_closes_the_old_table_connections_and_tble_finds_the_seat_with_its_money()
    {
        using var ana = await SeatedQuietlyAsync("ana_escolhe");
        using var newer = await _room.LoginAsync("ana_escolhe", "senha-ana_escolhe");
        await newer.SendAsync("lgod");
        Assert.Equal("lgod", await ana.Login.ReadAsync());
        // Unlike with "sstb", the old table connection is closed before the new one exists, so
        // "tble" has to find a seat that has no connection.
        Assert.True(await ana.Table.WaitClosedAsync());
        Assert.Equal("tbpl1;" + ana.TableId + ";", await newer.RequestAsync("grtn" + ana.Account.Id));

        using var table = await _room.ConnectAsync();
        await table.SendAsync("tble" + ana.TableId + ";" + ana.Account.Id);
        Assert.Equal("myps" + ana.Seat + ";10.00", await table.ReadAsync());
        Assert.StartsWith("rtbl", await table.ReadAsync());
    }

    [Fact]
    public async Task A_silent_table_connection_is_closed_while_skpa_keeps_one_open_and_the_seat_stays()
    {
        using var ana = await SeatedQuietlyAsync("ana_silencio");
        // Six rounds of at least 100 ms exceed the 400 ms limit, so without "skpa" the connection
        // would already be closed. The empty reads also show that "skpa" gets no answer.
        for (var i = 0; i < 6; i++)
        {
            await ana.Table.SendAsync("skpa");
            Assert.Null(await ana.Table.TryReadAsync(TimeSpan.FromMilliseconds(100)));
        }
        Assert.False(ana.Table.Closed);
        // Nothing is sent from here on, so the 400 ms run out. The 5 seconds only bound the wait.
        Assert.True(await ana.Table.WaitClosedAsync(TimeSpan.FromSeconds(5)));
        Assert.Equal("tbpl1;" + ana.TableId + ";", await ana.Login.RequestAsync("grtn" + ana.Account.Id));
        Assert.Equal(10_00, _room.Context.Hall!.Find(ana.TableId)!.StackOf(ana.Account.Id));
    }
}
