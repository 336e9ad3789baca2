/*
 * Checks the pool of table connections that GameManager keeps, with real sockets between it and a
 * ScriptedServer. PoolFixture builds both, and Watch swaps catalogue handlers for recorders, so a
 * test sees what was dispatched and for which table index. Data goes from a peer through a reader
 * thread in clientThread to the queue in tableMessages, and is split into messages when
 * PumpMessages runs a frame on the test's thread. Connections, streams, queues and readers share
 * one index, which moves down when an earlier table leaves.
 */
using System.Net.Sockets;
using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Client.Connection;
using Fichas.Client.Tests.Support;

namespace Fichas.Client.Tests.Connection;

/// <summary>A main-scene controller with its table connections to a scripted server, and what it dispatched.</summary>
public sealed class PoolFixture : IDisposable
{
    public readonly ScriptedServer Server = new();
    public readonly GameManager Game;
    public readonly List<(string Code, string Payload, int Table)> Dispatched = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so the log is captured and the server is
    /// listening by the time the controller is built.
    /// </summary>
    public readonly LogCapture Log = new();

    public PoolFixture()
    {
        Game = new GameManager(new ClientOptions { ServerHost = Server.Host, ServerPort = Server.Port }, new MyPlayerInfo());
    }

    /// <summary>Records every message of these codes instead of handling it.</summary>
    public void Watch(params string[] codes)
    {
        // Each recorder captures its own code. The payload arrives without the four letters of the
        // code but still with its end mark.
        foreach (var code in codes)
            Game.Catalogue.Replace(code, (payload, table) => Dispatched.Add((code, payload, table)));
    }

    /// <summary>
    /// The accept follows the connect at once, so the returned peer belongs to this index even when
    /// several tables are open.
    /// </summary>
    public ScriptedServer.Peer OpenTable(int index)
    {
        Game.ConnectToServer(index);
        return Server.Accept();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        // Each poll runs a frame first, because arrived chunks are dispatched by a frame and not
        // by the reader thread.
        Eventually.True(() =>
        {
            Game.PumpMessages(0.016f);
            return condition();
        }, what);
    }

    public void Dispose()
    {
        // The client side closes first, so its readers do not see the server go. The log goes last
        // and still takes the lines written while closing.
        Game.CloseAllTableConnections();
        Server.Dispose();
        Log.Dispose();
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters where they
/// share static state.
/// </summary>
[Collection(ClientStatics.Name)]
public class TablePoolTests
{
    [Fact]
    public void A_chunk_with_two_messages_dispatches_both_in_order_in_one_frame()
    {
        using var f = new PoolFixture();
        f.Watch("deal", "blnc");
        using var peer = f.OpenTable(0);

        peer.Send("deal3;17\u0001blnc30.00\u0001");
        // With the chunk known to be queued, one frame is enough, and both messages have to come
        // out of that single call.
        Eventually.True(() => f.Game.tableMessages[0].Count == 1, "the chunk");
        f.Game.PumpMessages(0.016f);

        Assert.Equal([("deal", "3;17\u0001", 0), ("blnc", "30.00\u0001", 0)], f.Dispatched);
        Assert.Contains("DequeueMessage: i = 0 serverResponse = deal3;17\u0001blnc30.00\u0001", f.Log.Lines);
    }

    [Fact]
    public void A_message_split_between_two_reads_is_dispatched_once_whole()
    {
        using var f = new PoolFixture();
        f.Watch("rtbl", "pdcs");
        using var peer = f.OpenTable(0);

        peer.Send("rtbl2;Mesa 12;Tex");
        // Waiting here keeps the halves apart; sent back to back, they could arrive in one read
        // and the split would not be tested.
        Eventually.True(() => f.Game.tableMessages[0].Count == 1, "the first half");
        f.Game.PumpMessages(0.016f);
        // No end mark has come yet, so the half is held back until the rest of the message
        // arrives.
        Assert.Empty(f.Dispatched);

        peer.Send("as Hold'em;$1 / $2;9;2.00\u0001pdcs\u0001");
        f.PumpUntil(() => f.Dispatched.Count == 2, "both messages");

        Assert.Equal([("rtbl", "2;Mesa 12;Texas Hold'em;$1 / $2;9;2.00\u0001", 0), ("pdcs", "\u0001", 0)], f.Dispatched);
    }

    [Fact]
    public void A_message_longer_than_one_read_is_dispatched_once_whole()
    {
        using var f = new PoolFixture();
        f.Watch("rgtb", "pdcs");
        using var peer = f.OpenTable(0);
        // The 400 entries give 4985 characters: 2184 digits, 2400 of fixed text, 399 separators
        // and the two closing characters. The check below guards that length if this line is
        // edited. The pdcs sent behind it shows that the next message still starts at the right
        // place.
        var payload = string.Join(";", Enumerable.Range(1, 400).Select(i => i + ";Mesa " + i)) + ";\u0001";
        Assert.True(payload.Length > 3000);

        peer.Send("rgtb" + payload + "pdcs\u0001");
        f.PumpUntil(() => f.Dispatched.Count == 2, "the long message and the next one");

        Assert.Equal(("rgtb", payload, 0), f.Dispatched[0]);
        Assert.Equal("pdcs", f.Dispatched[1].Code);
    }

    [Fact]
    public void Every_queue_gives_up_at_most_one_chunk_a_frame()
    {
        using var f = new PoolFixture();
        f.Watch("pdcs");
        using var peer = f.OpenTable(0);
        var queue = f.Game.tableMessages[0];
        // Appended to the queue directly, so that two separate chunks are surely waiting; sent
        // through the socket, they could merge into one.
        queue.Append("pdcs\u0001");
        queue.Append("pdcs\u0001");

        f.Game.PumpMessages(0.016f);
        Assert.Single(f.Dispatched);
        f.Game.PumpMessages(0.016f);
        Assert.Equal(2, f.Dispatched.Count);
    }

    [Fact]
    public void The_pool_holds_four_connections_and_a_fifth_fails_like_a_failed_connect()
    {
        using var f = new PoolFixture();
        // Select is lazy, and ToList runs it at once and in order, so four connections stand
        // before the fifth is tried.
        var peers = Enumerable.Range(0, 4).Select(f.OpenTable).ToList();

        // Calls ConnectToServer and not OpenTable, since there will be no fifth peer to accept.
        // The failure shows in the log and not as an exception.
        f.Game.ConnectToServer(4);

        Assert.Equal(4, f.Game.tableSocketConnection.Count);
        // The other collections must stay as long as the connection list, or one index would no
        // longer mean the same table in each.
        Assert.All(new[] { f.Game.tableSocketReady.Count, f.Game.tableStream.Count, f.Game.tableMessages.Count, f.Game.clientThread.Count },
            n => Assert.Equal(4, n));
        Assert.Contains(f.Log.Lines, l => l.StartsWith("Socket error: "));
        foreach (var p in peers) p.Dispose();
    }

    [Fact]
    public void A_failed_table_connect_leaves_no_entry()
    {
        using var f = new PoolFixture();
        // A second controller, aimed at a port where nobody listens; the fixture serves here for
        // its log capture.
        var game = new GameManager(new ClientOptions { ServerHost = "127.0.0.1", ServerPort = ScriptedServer.ClosedPort() }, new MyPlayerInfo());

        game.ConnectToServer(0);

        Assert.Empty(game.tableSocketConnection);
        Assert.Empty(game.tableMessages);
        Assert.Empty(game.clientThread);
        Assert.Contains(f.Log.Lines, l => l.StartsWith("Socket error: "));
    }

    [Fact]
    public void A_second_connect_for_an_index_that_has_one_does_nothing()
    {
        using var f = new PoolFixture();
        using var peer = f.OpenTable(0);
        var reader = f.Game.clientThread[0];

        f.Game.ConnectToServer(0);

        Assert.Single(f.Game.tableSocketConnection);
        // A replaced entry would also leave a count of one, so the identity of the thread is what
        // proves the first connection was left alone.
        Assert.Same(reader, f.Game.clientThread[0]);
    }

    [Fact]
    public void Table_connections_have_tcp_keep_alive_switched_on()
    {
        using var f = new PoolFixture();
        using var peer = f.OpenTable(0);
        // The option comes back as a boxed int. Any value but zero means on, and the number itself
        // differs between platforms.
        var value = (int)f.Game.tableSocketConnection[0].Client.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive)!;
        Assert.NotEqual(0, value);
    }

    [Fact]
    public void A_table_the_server_closes_goes_silent()
    {
        using var f = new PoolFixture();
        using var peer = f.OpenTable(0);
        var reader = f.Game.clientThread[0];

        peer.Close();

        Assert.True(reader.Join(ScriptedServer.Patience));
        // The reader has ended, so an empty queue is final. An orderly close gives no notice at a
        // table, unlike on the login connection, and the entry stays in the pool.
        Assert.Equal(0, f.Game.tableMessages[0].Count);
        Assert.Single(f.Game.tableMessages);
        Assert.Contains("Saiu da mesa 0", f.Log.Lines);
    }

    [Fact]
    public void A_failed_read_on_any_table_puts_the_notice_on_the_queue_of_table_0()
    {
        using var f = new PoolFixture();
        using var first = f.OpenTable(0);
        var second = f.OpenTable(1);
        // An older chunk on table 0 shows whether the notice waits behind it or takes its place.
        f.Game.tableMessages[0].Append("deal1;2\u0001");

        // an abortive close: the client's next read fails with a reset
        second.ResetConnection();

        Eventually.True(() => f.Log.Lines.Any(l => l.StartsWith("Socket exception: ")), "the failed read");
        Assert.True(f.Game.tableMessages[0].TryTake(out var chunk, out var isNotice));
        Assert.Equal(("svof1", true), (chunk, isNotice));
        Assert.Equal(0, f.Game.tableMessages[0].Count); // what was queued before is gone
        Assert.Equal(0, f.Game.tableMessages[1].Count);
    }

    [Fact]
    public void A_stopped_reader_delivers_nothing_and_its_replacement_gets_every_byte()
    {
        using var f = new PoolFixture();
        f.Watch("pdcs", "deal");
        using var peer = f.OpenTable(0);
        var old = f.Game.clientThread[0];

        old.Stop();
        // These bytes come after Stop, and the old reader has to end without consuming them. Had
        // it read them, deal would be lost, because the new reader gets just what is still unread
        // in the socket.
        peer.Send("deal1;5\u0001");
        Assert.True(old.Join(ScriptedServer.Patience));
        Assert.Equal(0, f.Game.tableMessages[0].Count);
        Assert.Contains("###abortException###", f.Log.Lines);

        f.Game.StartThreadsAgain(0, 0);
        peer.Send("pdcs\u0001");
        f.PumpUntil(() => f.Dispatched.Count == 2, "both messages through the new reader");

        Assert.Equal(["deal", "pdcs"], f.Dispatched.Select(d => d.Code));
        Assert.NotSame(old, f.Game.clientThread[0]);
        Assert.True(f.Game.tableSocketConnection[0].Connected);
    }

    [Fact]
    public void Leaving_table_0_of_three_moves_the_later_connections_down_with_their_readers()
    {
        using var f = new PoolFixture();
        f.Watch("deal");
        var peers = Enumerable.Range(0, 3).Select(f.OpenTable).ToList();

        f.Game.CloseConnection(0);
        // Restarts readers 0 to 1, the two connections left. Data from peers[1] now counts as
        // table 0 and data from peers[2] as table 1.
        f.Game.StartThreadsAgain(0, 1);

        Assert.Equal(2, f.Game.tableSocketConnection.Count);
        Assert.True(peers[0].WaitForClientClose());
        peers[1].Send("deal1;11\u0001");
        f.PumpUntil(() => f.Dispatched.Count == 1, "table 1's message");
        peers[2].Send("deal2;22\u0001");
        f.PumpUntil(() => f.Dispatched.Count == 2, "table 2's message");

        Assert.Equal([("deal", "1;11\u0001", 0), ("deal", "2;22\u0001", 1)], f.Dispatched);
        // The reader logs its own index, so this line shows that the third connection's reader
        // itself runs as number 1, beyond its messages being dispatched as such.
        Assert.Contains(f.Log.Lines, l => l.StartsWith("ListenForData Incomming at 1 - deal2;22"));
        foreach (var p in peers) p.Dispose();
    }

    [Fact]
    public void A_handler_that_leaves_its_table_does_not_hand_the_rest_of_the_chunk_to_another_table()
    {
        using var f = new PoolFixture();
        f.Watch("deal");
        using var first = f.OpenTable(0);
        using var second = f.OpenTable(1);
        f.Game.Catalogue.Replace("exit", (_, table) => f.Game.CloseConnection(table));

        // The exit handler closes table 0 in the middle of this chunk, and the former table 1
        // moves to index 0. Going on with the rest would record deal 9;9 for index 0, which by
        // then is a different table.
        first.Send("exit\u0001deal9;9\u0001");
        Eventually.True(() => f.Game.tableMessages[0].Count == 1, "the chunk");
        f.Game.PumpMessages(0.016f);

        Assert.Empty(f.Dispatched);
        Assert.Single(f.Game.tableMessages);
    }

    [Fact]
    public void Sends_go_out_on_the_table_connection_with_their_log_lines()
    {
        using var f = new PoolFixture();
        using var peer = f.OpenTable(0);

        f.Game.SendMessageToServer(0, "grti\u0001");

        Assert.Equal("grti\u0001", peer.ReadMessages());
        Assert.Contains("SendMessageToServer = 0 count: 1  mensagem: grti\u0001", f.Log.Lines);
        Assert.Contains("Table = 0  Cliente enviou mensagem: grti\u0001", f.Log.Lines);
    }

    [Fact]
    public void A_send_on_an_index_without_connection_sends_nothing_and_logs_only_its_first_line()
    {
        using var f = new PoolFixture();
        using var peer = f.OpenTable(0);

        // The pool holds one connection, so index 2 is out of range. The first log line is written
        // even so, while the line starting with Table = belongs to a send that has a connection.
        f.Game.SendMessageToServer(2, "grti\u0001");

        Assert.Contains("SendMessageToServer = 2 count: 1  mensagem: grti\u0001", f.Log.Lines);
        Assert.DoesNotContain(f.Log.Lines, l => l.StartsWith("Table = 2"));
        // Silence on the one open peer shows that the message did not go to the wrong table
        // instead.
        Assert.True(peer.IsSilentFor(TimeSpan.FromMilliseconds(150)));
    }

    [Fact]
    public void A_closed_table_connection_drops_sends_quietly()
    {
        using var f = new PoolFixture();
        using var peer = f.OpenTable(0);
        // Disposing just the stream leaves the pool entry in place, so the send finds index 0 and
        // meets a closed stream.
        f.Game.tableStream[0].Dispose();

        f.Game.SendMessageToServer(0, "grti\u0001");

        Assert.DoesNotContain(f.Log.Lines, l => l.StartsWith("Table = 0"));
        Assert.True(peer.IsSilentFor(TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public void The_keep_alive_timer_counts_frame_time_and_starts_again_after_sixty_seconds()
    {
        using var f = new PoolFixture();
        f.Game.canSendKpa = true;

        f.Game.PumpMessages(30f);
        Assert.Equal(30f, f.Game.timeToSendKpa);
        f.Game.PumpMessages(30f);
        Assert.Equal(60f, f.Game.timeToSendKpa); // not beyond sixty yet
        // 30 + 30 gives exactly 60, which is kept, because the restart needs more than sixty.
        // Adding 0.5 passes it, and the timer goes to 0 without carrying the half second over.
        // These values are exact in a float, so plain equality works.
        f.Game.PumpMessages(0.5f);
        Assert.Equal(0f, f.Game.timeToSendKpa);

        f.Game.canSendKpa = false;
        f.Game.PumpMessages(100f);
        Assert.Equal(0f, f.Game.timeToSendKpa);
    }
}
