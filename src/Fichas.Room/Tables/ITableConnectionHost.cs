using Fichas.Room.Login;
using Fichas.Room.Net;
using Fichas.Room.Wire;

namespace Fichas.Room.Tables;

/// <summary>
/// The side of the room that serves table connections: a connection whose first message is "tble"
/// (join a table) or "sstb" (take back a seat held from another connection) is handed here, and every
/// later message of that connection goes to the handler returned.
/// </summary>
internal interface ITableConnectionHost
{
    /// <summary>
    /// Takes a new table connection. <paramref name="first"/> is its "tble" or "sstb"; the handler gets
    /// it again as its first message. A table connection names its player by id: before trusting it, the
    /// host checks that the account is signed in on a login connection (see SessionRegistry.IsSignedInFrom).
    /// </summary>
    IConnectionHandler Accept(RoomConnection connection, WireMessage first);

    /// <summary>
    /// The account chose to play on <paramref name="current"/>'s device: the older login connections
    /// have been told ("lgod") and are closing. The host closes the table connections that served the
    /// older sessions; the seats stay and move to the connections the newer device opens.
    /// </summary>
    void OnAccountTakenOver(long accountId, LoginSession current);
}

/// <summary>
/// Table connections before tables exist: the connection is accepted and logged, and its messages are
/// ignored. The room replaces this host with the real one when tables are played.
/// </summary>
internal sealed class PendingTableHost : ITableConnectionHost
{
    private readonly RoomLog _log;

    public PendingTableHost(RoomLog log)
    {
        _log = log;
    }

    public IConnectionHandler Accept(RoomConnection connection, WireMessage first)
    {
        connection.Label = "mesa";
        _log.Line(connection + ": conexao de mesa (" + first.ForLog(40) + "); mesas ainda nao disponiveis");
        return new Ignoring(connection, _log);
    }

    public void OnAccountTakenOver(long accountId, LoginSession current)
    {
    }

    private sealed class Ignoring(RoomConnection connection, RoomLog log) : IConnectionHandler
    {
        public ValueTask HandleAsync(WireMessage message, CancellationToken cancel)
        {
            if (message.Code is not ("tble" or "sstb" or "skpa"))
                log.Line(connection + ": mensagem de mesa ignorada: " + message.ForLog(40));
            return ValueTask.CompletedTask;
        }

        public void OnClosed()
        {
        }
    }
}
