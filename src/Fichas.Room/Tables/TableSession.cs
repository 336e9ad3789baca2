using System.Globalization;
using Fichas.Room.Login;
using Fichas.Room.Net;
using Fichas.Room.Wire;

namespace Fichas.Room.Tables;

/// <summary>
/// One table connection. Its first message ("tble" table;player or "sstb" player;table) names the account
/// and the table; the account must be signed in on a live login connection from the same address, or the
/// connection is closed. Every later message goes to the table, which answers on this connection. A
/// connection silent for the idle time is closed; the seat stays.
/// </summary>
internal sealed class TableSession : IConnectionHandler
{
    private readonly RoomContext _room;
    private readonly TableHall _hall;
    private readonly ITimer _idle;
    private int _closed;

    public TableSession(RoomContext room, TableHall hall, RoomConnection connection)
    {
        _room = room;
        _hall = hall;
        Connection = connection;
        connection.Label = "mesa";
        var idle = room.Options.TableIdleTimeout;
        _idle = room.Clock.CreateTimer(_ => OnIdle(), null, idle, Timeout.InfiniteTimeSpan);
    }

    public RoomConnection Connection { get; }

    /// <summary>The account the connection plays for (0 until it joined).</summary>
    public long AccountId { get; private set; }

    public string Login { get; private set; } = "";

    /// <summary>The login session this connection belongs to (the account's newest one from its address).</summary>
    public LoginSession? Owner { get; private set; }

    /// <summary>The table joined, or null.</summary>
    public RoomTable? Table { get; private set; }

    /// <summary>The seat this connection holds at its table (-1 for none). Written by the table under its lock.</summary>
    public int Seat { get; set; } = -1;

    public void Send(IEnumerable<string> messages) => Connection.Send(messages);

    public ValueTask HandleAsync(WireMessage message, CancellationToken cancel)
    {
        _idle.Change(_room.Options.TableIdleTimeout, Timeout.InfiniteTimeSpan);
        if (Table is null)
        {
            if (message.Code is "tble" or "sstb")
                Join(message);
            else
                _room.Log.Line(Connection + ": \"" + AsciiText.ForLog(message.Code, 8) + "\" antes de entrar na mesa ignorada");
            return ValueTask.CompletedTask;
        }
        if (message.Code is "tble" or "sstb")
        {
            _room.Log.Line(Connection + ": \"" + message.Code + "\" repetida na mesma conexao ignorada");
            return ValueTask.CompletedTask;
        }
        Table.Handle(this, message);
        return ValueTask.CompletedTask;
    }

    /// <summary>"tble" tableId;playerId or "sstb" playerId;tableId.</summary>
    private void Join(WireMessage message)
    {
        var fields = message.Fields();
        var rejoin = message.Code == "sstb";
        if (fields.Length < 2 ||
            !long.TryParse(fields[rejoin ? 1 : 0], NumberStyles.None, CultureInfo.InvariantCulture, out var tableId) ||
            !long.TryParse(fields[rejoin ? 0 : 1], NumberStyles.None, CultureInfo.InvariantCulture, out var accountId))
        {
            Refuse("\"" + message.ForLog(40) + "\" ilegivel");
            return;
        }
        // The id alone proves nothing: the account must be signed in from where this connection comes.
        if (!_room.Sessions.IsSignedInFrom(accountId, Connection.RemoteAddress))
        {
            Refuse("conta " + accountId + " sem login ativo deste endereco");
            return;
        }
        var account = _room.Storage.GetAccount(accountId);
        var owner = _room.Sessions.LatestFrom(accountId, Connection.RemoteAddress);
        var table = _hall.Find(tableId);
        if (account is null || owner is null)
        {
            Refuse("conta " + accountId + " desconhecida");
            return;
        }
        if (table is null)
        {
            Refuse("mesa " + tableId + " nao existe");
            return;
        }
        AccountId = accountId;
        Login = account.Login;
        Owner = owner;
        Connection.Label = "mesa " + tableId + ", " + account.Login;
        if (rejoin)
        {
            if (!table.IsSeated(accountId))
            {
                Refuse("\"sstb\" sem lugar na mesa " + tableId);
                return;
            }
            // Reopening the tables here means the player chose this device (its login session from this address).
            _room.MoveAccountTo(accountId, owner);
        }
        Table = table;
        if (!table.Join(this, rejoin))
        {
            Table = null;
            Refuse("sem lugar livre na mesa " + tableId);
        }
    }

    private void Refuse(string why)
    {
        _room.Log.Line(Connection + ": conexao de mesa recusada: " + why);
        Connection.Close();
    }

    private void OnIdle()
    {
        if (Volatile.Read(ref _closed) != 0)
            return;
        _room.Log.Line(Connection + ": conexao de mesa sem mensagens ha " +
                       _room.Options.TableIdleTimeout.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s; encerrada");
        Connection.Close();
    }

    public void OnClosed()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
            return;
        _idle.Dispose();
        var table = Table;
        if (table is not null)
            ThreadPool.QueueUserWorkItem(_ => table.Detach(this));
    }
}
