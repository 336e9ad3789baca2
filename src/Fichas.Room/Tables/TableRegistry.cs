using Fichas.Room.Lobby;

namespace Fichas.Room.Tables;

/// <summary>What the lobby and the login connection need to know of an open table.</summary>
internal interface IRoomTable
{
    /// <summary>The table's id (unique for the life of the database; see RoomStorage.OpenTable).</summary>
    long Id { get; }

    /// <summary>The name shown in the open-table list ("Mesa 12"): ASCII, no ";".</summary>
    string Name { get; }

    TableKind Kind { get; }
    BlindLevel Blind { get; }
    int Seats { get; }

    /// <summary>True while a seat is free for a player (a seat held by a bot that would make room counts too).</summary>
    bool HasFreeSeat { get; }

    /// <summary>True when the account holds a seat at this table (sitting in or out).</summary>
    bool IsSeated(long accountId);
}

/// <summary>
/// The open tables of the room. The lobby lists from here the tables with a free seat ("rgtb"), and the
/// login connection the tables where an account is seated ("tbpl"). Tables add and remove themselves;
/// readers get a snapshot, so no lock is held while they look at a table.
/// </summary>
internal sealed class TableRegistry
{
    private readonly Lock _gate = new();
    private readonly SortedDictionary<long, IRoomTable> _tables = [];

    public void Add(IRoomTable table)
    {
        lock (_gate)
            _tables[table.Id] = table;
    }

    public bool Remove(long tableId)
    {
        lock (_gate)
            return _tables.Remove(tableId);
    }

    public IRoomTable? Find(long tableId)
    {
        lock (_gate)
            return _tables.GetValueOrDefault(tableId);
    }

    /// <summary>Every open table, by id.</summary>
    public IReadOnlyList<IRoomTable> All()
    {
        lock (_gate)
            return [.. _tables.Values];
    }

    /// <summary>The open tables with a free seat, by id (the open-table list of the lobby).</summary>
    public IReadOnlyList<IRoomTable> WithFreeSeat() => All().Where(t => t.HasFreeSeat).ToList();

    /// <summary>Ids of the tables where the account is seated, by id.</summary>
    public IReadOnlyList<long> SeatedTablesOf(long accountId) =>
        All().Where(t => t.IsSeated(accountId)).Select(t => t.Id).ToList();
}
