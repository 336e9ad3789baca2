/*
 * Checks TcpConnection over real loopback sockets. A test connects to a ScriptedServer, or to a
 * closed port, plays the server's side through the accepted peer, and looks at what the connection
 * sent, logged or put on serverResponse. Received chunks and the svof1 notice share that queue and
 * are told apart by the isNotice flag of TryTake. Data and closes come in on a reader thread, so
 * the tests poll with Eventually before they look at the queue.
 */
using System.Text;
using Fichas.Client.Connection;
using Fichas.Client.Tests.Support;

namespace Fichas.Client.Tests.Connection;

/// <summary>The login connection against a scripted server on loopback.</summary>
public class LoginConnectionTests
{
    [Fact]
    public void A_failed_connect_queues_the_server_off_notice_and_raises_the_flag()
    {
        using var log = new LogCapture();
        int raised = 0;

        var connection = new TcpConnection("127.0.0.1", ScriptedServer.ClosedPort(), () => Interlocked.Increment(ref raised));

        // Nothing is waited for here: when the constructor returns, the failure is already queued
        // and the callback has already run.
        Assert.False(connection.socketReady);
        Assert.Equal(1, raised);
        Assert.True(connection.serverResponse.TryTake(out var chunk, out var isNotice));
        Assert.Equal("svof1", chunk);
        Assert.True(isNotice);
        Assert.Contains(log.Lines, l => l.StartsWith("Socket error: "));
        // sending on it drops the message
        connection.SendMessageToServer("gtbi\u0001");
        Assert.Equal(0, connection.serverResponse.Count);
    }

    [Fact]
    public void A_server_that_closes_the_connection_gives_the_server_off_notice()
    {
        using var server = new ScriptedServer();
        using var log = new LogCapture();
        int raised = 0;
        var connection = new TcpConnection(server.Host, server.Port, () => Interlocked.Increment(ref raised));
        using var peer = server.Accept();

        peer.Close();

        Eventually.True(() => connection.serverResponse.Count == 1, "the notice");
        Assert.True(connection.serverResponse.TryTake(out var chunk, out var isNotice));
        Assert.Equal(("svof1", true), (chunk, isNotice));
        // The count is read without a wait, so the test relies on the callback having run by the
        // time the notice can be seen.
        Assert.Equal(1, raised);
        Assert.Contains("Saiu da conxão TCP ", log.Lines);
    }

    [Fact]
    public void Received_text_is_queued_chunk_by_chunk_with_high_bytes_as_question_marks()
    {
        using var server = new ScriptedServer();
        using var log = new LogCapture();
        var connection = new TcpConnection(server.Host, server.Port);
        using var peer = server.Accept();

        // 0xE9 lies above the ASCII range, so that one byte decodes to one question mark: 11 bytes
        // in, 11 characters out.
        peer.SendBytes([.. "rlgnJos"u8, 0xE9, .. ";x\u0001"u8]);

        Eventually.True(() => connection.serverResponse.Count == 1, "a chunk");
        Assert.Equal("rlgnJos?;x\u0001", connection.GetResponse());
        Assert.Contains("Server message received as: rlgnJos?;x\u0001", log.Lines);
        connection.CloseConnection();
    }

    [Fact]
    public void Sent_text_goes_out_as_ascii_with_question_marks_for_accents()
    {
        using var server = new ScriptedServer();
        var connection = new TcpConnection(server.Host, server.Port);
        using var peer = server.Accept();

        connection.SendMessageToServer("schtOlá, ação\u0001");

        Assert.Equal("schtOl?, a??o\u0001", peer.ReadMessages());
        connection.CloseConnection();
    }

    [Fact]
    public void A_login_goes_out_exactly_and_its_log_line_leaves_the_password_out()
    {
        using var server = new ScriptedServer();
        using var log = new LogCapture();
        var connection = new TcpConnection(server.Host, server.Port);
        using var peer = server.Accept();

        connection.SendMessageToServer("lgin1002jogador1;s3gr3d0!\u0001");

        // Latin-1 gives each character up to U+00FF its own byte, so a stray high character is not
        // folded into a question mark before the comparison.
        Assert.Equal(Encoding.ASCII.GetBytes("lgin1002jogador1;s3gr3d0!\u0001"), Encoding.Latin1.GetBytes(peer.ReadMessages()));
        Assert.Contains("Cliente enviou mensagem: lgin1002jogador1;\u0001", log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.Contains("s3gr3d0!"));
        connection.CloseConnection();
    }

    /// <summary>
    /// A login is cut after its first semicolon and keeps its end mark, so in lgin1002a;b;segredo
    /// the b goes too. Without a semicolon there is no place to cut, and just the four-letter code
    /// is left.
    /// </summary>
    [Theory]
    [InlineData("lgin1002jogador1;segredo\u0001", "lgin1002jogador1;\u0001")]
    [InlineData("lgin1002a;b;segredo\u0001", "lgin1002a;\u0001")]
    [InlineData("lgin1002semsenha", "lgin")]
    [InlineData("gtbi\u0001", "gtbi\u0001")]
    [InlineData("grtn42\u0001", "grtn42\u0001")]
    public void Only_a_login_loses_text_in_the_log(string message, string logged)
    {
        Assert.Equal(logged, TcpConnection.ForLog(message));
    }

    [Fact]
    public void Closing_stops_the_reader_without_a_notice()
    {
        using var server = new ScriptedServer();
        using var log = new LogCapture();
        int raised = 0;
        var connection = new TcpConnection(server.Host, server.Port, () => Interlocked.Increment(ref raised));
        using var peer = server.Accept();
        // Taken before the close, so the thread can be joined whatever CloseConnection does to the
        // field.
        var reader = connection.clientReceiveThread!;

        connection.CloseConnection();

        Assert.True(peer.WaitForClientClose());
        Assert.True(reader.Join(ScriptedServer.Patience));
        // Checked after the join: the reader has ended, so no late notice can follow.
        Assert.Equal(0, connection.serverResponse.Count);
        Assert.Equal(0, raised);
        Assert.False(connection.socketReady);
        connection.SendMessageToServer("gtbi\u0001"); // dropped, no failure
        Assert.Equal(0, connection.serverResponse.Count);
    }
}
