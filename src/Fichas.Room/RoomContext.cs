using Fichas.Room.Accounts;
using Fichas.Room.Lobby;
using Fichas.Room.Login;
using Fichas.Room.Storage;
using Fichas.Room.Tables;

namespace Fichas.Room;

/// <summary>The services of one running room, shared by its connections.</summary>
internal sealed class RoomContext
{
    public RoomContext(RoomOptions options, RoomLog log, RoomStorage storage, LobbyCatalogue catalogue)
    {
        Options = options;
        Log = log;
        Storage = storage;
        Catalogue = catalogue;
        Clock = options.Clock;
        Bank = new Bank(storage);
        Throttle = new LoginThrottle(options.Throttle, options.Clock);
        TableHost = new PendingTableHost(log);
    }

    public RoomOptions Options { get; }
    public RoomLog Log { get; }
    public RoomStorage Storage { get; }
    public Bank Bank { get; }
    public LobbyCatalogue Catalogue { get; }
    public TimeProvider Clock { get; }
    public TableRegistry Tables { get; } = new();
    public SessionRegistry Sessions { get; } = new();
    public LoginThrottle Throttle { get; }

    /// <summary>The tables being played (set when the room starts; see RoomServer.Tables.cs).</summary>
    public TableHall? Hall { get; set; }

    /// <summary>Who serves table connections ("tble", "sstb"); set before the room starts accepting.</summary>
    public ITableConnectionHost TableHost { get; set; }

    /// <summary>
    /// The account goes on playing on <paramref name="keep"/>'s device: every other login session of the
    /// account gets "lgod" and is closed, and the table host closes the table connections they served.
    /// Used for the client's "lgod" and, by the table host, when a seat is taken back with "sstb".
    /// </summary>
    public void MoveAccountTo(long accountId, LoginSession keep)
    {
        foreach (var older in Sessions.DetachOthers(accountId, keep))
            older.SignedInElsewhere();
        TableHost.OnAccountTakenOver(accountId, keep);
    }
}
