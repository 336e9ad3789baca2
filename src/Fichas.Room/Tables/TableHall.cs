using Fichas.Room.Lobby;
using Fichas.Room.Login;
using Fichas.Room.Net;
using Fichas.Room.Wire;

namespace Fichas.Room.Tables;

/// <summary>
/// The room's tables: finds a table for an offer or opens one, serves table connections, and stops the
/// tables with the room. Never calls into a table while holding its own lock (tables take their own lock
/// and may remove themselves from here).
/// </summary>
internal sealed class TableHall : ITableConnectionHost
{
    private readonly RoomContext _room;
    private readonly Lock _gate = new();
    private readonly SortedDictionary<long, RoomTable> _tables = [];
    private bool _stopped;

    public TableHall(RoomContext room)
    {
        _room = room;
    }

    public RoomTable? Find(long tableId)
    {
        lock (_gate)
            return _tables.GetValueOrDefault(tableId);
    }

    public IReadOnlyList<RoomTable> All()
    {
        lock (_gate)
            return [.. _tables.Values];
    }

    /// <summary>
    /// A table of that kind (any kind when null), blind and size where the account does not sit yet, with a
    /// seat held for it on behalf of <paramref name="owner"/>; a new table (filled with bots, seats left
    /// free) when none has room. Null only when the room is stopping.
    /// </summary>
    public RoomTable? Offer(TableKind? kind, BlindLevel blind, SeatOption size, long accountId, LoginSession owner)
    {
        foreach (var table in All())
        {
            if ((kind is null || table.Kind.Id == kind.Id) && table.Blind.Id == blind.Id && table.Seats == size.Seats &&
                !table.IsSeated(accountId) && table.TryHoldSeat(accountId, owner))
                return table;
        }
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var opened = Open(kind ?? _room.Catalogue.Kinds[0], blind, size);
            if (opened is null)
                return null;
            if (opened.TryHoldSeat(accountId, owner))
                return opened;
        }
        return null;
    }

    private RoomTable? Open(TableKind kind, BlindLevel blind, SeatOption size)
    {
        lock (_gate)
        {
            if (_stopped)
                return null;
        }
        var record = _room.Storage.OpenTable(kind.Id, blind.Id, size.Seats);
        var table = new RoomTable(_room, this, record, kind, blind);
        lock (_gate)
        {
            if (_stopped)
                return null;
            _tables[table.Id] = table;
        }
        _room.Tables.Add(table);
        _room.Log.Line("Mesa " + table.Id + " aberta: " + kind.Name + ", " + blind.Description + ", " + size.Seats + " lugares");
        return table;
    }

    /// <summary>Drops the seats held for the account on behalf of <paramref name="owner"/> (an offer given up).</summary>
    public void ReleaseHolds(long accountId, LoginSession owner)
    {
        foreach (var table in All())
            table.ReleaseHold(accountId, owner);
    }

    /// <summary>A table closed itself (nobody left to play).</summary>
    public void Remove(RoomTable table)
    {
        lock (_gate)
            _tables.Remove(table.Id);
        _room.Tables.Remove(table.Id);
    }

    public IConnectionHandler Accept(RoomConnection connection, WireMessage first) =>
        new TableSession(_room, this, connection);

    public void OnAccountTakenOver(long accountId, LoginSession current)
    {
        foreach (var table in All())
            table.CloseConnectionsOf(accountId, current);
    }

    /// <summary>
    /// The room stops: every table stops dealing at once, in the middle of a hand too. Nothing is paid out
    /// here: the stakes as the last finished hands left them are what goes back to the balances.
    /// </summary>
    public void Stop()
    {
        lock (_gate)
            _stopped = true;
        foreach (var table in All())
            table.Stop();
    }
}
