using System.Globalization;
using Fichas.Room.Engine;
using Fichas.Room.Lobby;
using Fichas.Room.Login;
using Fichas.Room.Storage;
using Fichas.Room.Wire;

namespace Fichas.Room.Tables;

/// <summary>
/// One cash table: its seats (players and bots), the table connections of its players, the hand being
/// played and the timer that drives it (turn time, bot think time, pause after a hand). Everything runs
/// under the table's one lock: messages from the table connections, timer steps and offers from the login
/// connections. Messages to the connections are gathered during a step and queued when it ends (queuing
/// never blocks), each connection getting its own view of the hand.
/// <para>
/// Partial: this file holds the seats, joining and the dispatch; <c>RoomTable.Hand.cs</c> the hands;
/// <c>RoomTable.Seating.cs</c> sitting, re-buys, leaving and the seat options; <c>RoomTable.Extras.cs</c>
/// chat and history.
/// </para>
/// </summary>
internal sealed partial class RoomTable : IRoomTable
{
    private readonly RoomContext _room;
    private readonly TableHall _hall;
    private readonly Lock _gate = new();
    private readonly TableSeat?[] _seats;
    private readonly List<TableSession> _sessions = [];
    private readonly List<(TableSession Session, List<string> Messages)> _outbox = [];
    private readonly IRandomSource _random;
    private readonly BotPolicy _bots;
    private readonly Queue<string> _chat = new();
    private readonly List<TableSession> _closeAfterFlush = [];
    private ITimer? _timer;
    private long _timerGeneration;
    private bool _closed;

    public RoomTable(RoomContext room, TableHall hall, TableRecord record, TableKind kind, BlindLevel blind)
    {
        _room = room;
        _hall = hall;
        Id = record.Id;
        Name = record.Name;
        Kind = kind;
        Blind = blind;
        Seats = record.Seats;
        Variant = kind.HoleCards == 4 ? GameVariant.Omaha : GameVariant.Holdem;
        _seats = new TableSeat?[Seats];
        _random = RandomSource.Create(room.Options.Seed is int seed ? seed * 1_000_003L + record.Id : null);
        _bots = new BotPolicy(_random);
        FillWithBots();
    }

    public long Id { get; }
    public string Name { get; }
    public TableKind Kind { get; }
    public BlindLevel Blind { get; }
    public int Seats { get; }
    public GameVariant Variant { get; }
    public long MinBuyIn => Blind.MinBuyInCents;
    public long MaxBuyIn => Blind.MaxBuyInCents;

    public bool HasFreeSeat
    {
        get
        {
            lock (_gate)
            {
                if (_closed)
                    return false;
                DropExpiredHolds();
                return Array.IndexOf(_seats, null) >= 0;
            }
        }
    }

    public bool IsSeated(long accountId)
    {
        lock (_gate)
            return !_closed && SeatOf(accountId) is { Status: SeatStatus.Seated };
    }

    /// <summary>The account's stack here (cents) while it is seated, else null.</summary>
    public long? StackOf(long accountId)
    {
        lock (_gate)
            return SeatOf(accountId) is { Status: SeatStatus.Seated } seat ? VisibleStack(seat) : null;
    }

    // ---------------------------------------------------------------- offers (login connection)

    /// <summary>
    /// Keeps a free seat for the account until its table connection joins (or the hold time runs out, or
    /// the offer is dropped). True also when the account already holds a seat here.
    /// </summary>
    public bool TryHoldSeat(long accountId, LoginSession owner)
    {
        lock (_gate)
        {
            if (_closed)
                return false;
            DropExpiredHolds();
            var now = _room.Clock.GetUtcNow();
            if (SeatOf(accountId) is { } mine)
            {
                if (mine.Status == SeatStatus.Held)
                {
                    mine.HoldOwner = owner;
                    mine.HoldUntil = now + _room.Options.SeatHoldTime;
                }
                return true;
            }
            var free = FreeSeatNumber();
            if (free < 0)
                return false;
            _seats[free] = new TableSeat(free, accountId, owner.Login ?? "", SeatStatus.Held)
            {
                HoldOwner = owner,
                HoldUntil = now + _room.Options.SeatHoldTime,
            };
            return true;
        }
    }

    /// <summary>Drops a seat held for the account by <paramref name="owner"/> (a seat already joined stays).</summary>
    public void ReleaseHold(long accountId, LoginSession owner)
    {
        Run(() =>
        {
            if (SeatOf(accountId) is { Status: SeatStatus.Held } seat && ReferenceEquals(seat.HoldOwner, owner))
            {
                _seats[seat.Number] = null;
                CloseWhenEmpty();
            }
        });
    }

    private void DropExpiredHolds()
    {
        var now = _room.Clock.GetUtcNow();
        for (var i = 0; i < _seats.Length; i++)
            if (_seats[i] is { Status: SeatStatus.Held } held && held.HoldUntil <= now)
                _seats[i] = null;
    }

    private int FreeSeatNumber()
    {
        var free = Enumerable.Range(0, Seats).Where(i => _seats[i] is null).ToArray();
        return free.Length == 0 ? -1 : free[_random.Next(free.Length)];
    }

    // ---------------------------------------------------------------- table connections

    /// <summary>
    /// A table connection joins ("tble", or "sstb" with <paramref name="rejoin"/>): "myps", then the table
    /// as it is, then the chat. A player already seated here takes the seat back on this connection (the
    /// older connection of that seat is closed). False, with nothing sent, when there is no seat for it.
    /// </summary>
    public bool Join(TableSession session, bool rejoin)
    {
        var joined = false;
        Run(() =>
        {
            DropExpiredHolds();
            var seat = SeatOf(session.AccountId);
            if (seat is { Status: SeatStatus.Seated })
            {
                Attach(seat, session);
                To(session, "myps" + seat.Number + ";" + Money.ToWire(VisibleStack(seat)));
            }
            else if (rejoin)
            {
                return;
            }
            else
            {
                if (seat is null)
                {
                    var free = FreeSeatNumber();
                    if (free < 0)
                        return;
                    seat = _seats[free] = new TableSeat(free, session.AccountId, session.Login, SeatStatus.Joined);
                }
                seat.Status = SeatStatus.Joined;
                seat.HoldOwner = null;
                Attach(seat, session);
                To(session, "myps" + seat.Number + ";-1");
            }
            joined = true;
            _room.Log.Line(session.Connection + ": entrou na mesa " + Id + ", lugar " + seat.Number);
            SendSnapshot(session);
            To(session, "clct");
            foreach (var line in _chat)
                To(session, "rgct" + line);
        });
        return joined;
    }

    private void Attach(TableSeat seat, TableSession session)
    {
        var old = seat.Session;
        if (old is not null && !ReferenceEquals(old, session))
        {
            _sessions.Remove(old);
            old.Seat = -1;
            _room.Log.Line(old.Connection + ": lugar " + seat.Number + " passou para outra conexao; encerrada");
            old.Connection.Close();
        }
        seat.Session = session;
        session.Seat = seat.Number;
        if (!_sessions.Contains(session))
            _sessions.Add(session);
    }

    /// <summary>A table connection closed: a seat not taken yet is freed; a taken one stays (its turns time out).</summary>
    public void Detach(TableSession session)
    {
        Run(() =>
        {
            _sessions.Remove(session);
            var n = session.Seat;
            session.Seat = -1;
            if (n < 0 || _seats[n] is not { } seat || !ReferenceEquals(seat.Session, session))
                return;
            seat.Session = null;
            if (seat.Status == SeatStatus.Joined)
                _seats[n] = null;
            CloseWhenEmpty();
        });
    }

    /// <summary>The account plays on another device now: close its table connections that belong to older login sessions.</summary>
    public void CloseConnectionsOf(long accountId, LoginSession current)
    {
        Run(() =>
        {
            foreach (var s in _sessions.Where(s => s.AccountId == accountId && !ReferenceEquals(s.Owner, current)).ToArray())
            {
                _room.Log.Line(s.Connection + ": conta em outro dispositivo; conexao de mesa encerrada");
                s.Connection.Close();
            }
        });
    }

    /// <summary>A message from one of the table's connections.</summary>
    public void Handle(TableSession session, WireMessage message)
    {
        Run(() =>
        {
            if (session.Seat < 0 || _seats[session.Seat] is not { } seat || !ReferenceEquals(seat.Session, session))
            {
                _room.Log.Line(session.Connection + ": mensagem de uma conexao sem lugar ignorada: " + message.ForLog(40));
                return;
            }
            var payload = message.Payload;
            switch (message.Code)
            {
                case "skpa":
                    break;
                case "grti":
                    SendSnapshot(session);
                    break;
                case "sitt":
                    HandleSitt(seat, payload);
                    break;
                case "exit":
                    HandleExit(seat, session);
                    break;
                case "gval":
                    To(session, "rval" + Money.ToWire(MinBuyIn) + ";" + Money.ToWire(MaxBuyIn));
                    break;
                case "srba":
                    seat.AutoRebuy = Flag(payload);
                    To(session, "rrba" + (seat.AutoRebuy ? "1" : "0"));
                    break;
                case "sonh":
                    seat.SitOutNextHand = Flag(payload);
                    To(session, "rsnh" + (seat.SitOutNextHand ? "1" : "0"));
                    break;
                case "sonb":
                    seat.SitOutNextBigBlind = Flag(payload);
                    To(session, "rsnb" + (seat.SitOutNextBigBlind ? "1" : "0"));
                    break;
                case "acwb":
                case "acwj":
                    seat.WaitForBigBlind = Flag(payload);
                    To(session, "rwfb" + (seat.WaitForBigBlind ? "1" : "0"));
                    break;
                case "actb":
                    HandleBack(seat);
                    break;
                case "actf":
                case "actk":
                case "actc":
                case "actr":
                    HandleAction(seat, session, message.Code, payload);
                    break;
                case "glhd":
                    HandleGlhd(session, payload);
                    break;
                case "scht":
                    HandleChat(seat, session, payload);
                    break;
                default:
                    _room.Log.Line(session.Connection + ": mensagem de mesa desconhecida ignorada: " + message.ForLog(40));
                    break;
            }
        });
    }

    private static bool Flag(string payload) => payload == "1";

    // ---------------------------------------------------------------- the snapshot

    /// <summary>
    /// "rtbl", every seated player ("busy"; "acso" for those sitting out), and the hand running: "deal",
    /// the cards dealt ("card"; the own cards to the owner), the bets, the board, "pots" and whose turn it is.
    /// </summary>
    private void SendSnapshot(TableSession session)
    {
        To(session, "rtbl" + Kind.HoleCards + ";" + Name + ";" + Kind.Name + ";" + Blind.Description + ";" + Seats + ";" +
                    Money.ToWire(Blind.BigBlindCents));
        foreach (var seat in SeatedSeats())
            To(session, "busy" + seat.Number + seat.Name + ";" + Money.ToWire(VisibleStack(seat)));
        foreach (var seat in SeatedSeats().Where(s => s.SittingOut))
            To(session, "acso" + seat.Number);
        if (_hand is not { Ended: false } run)
            return;
        var engine = run.Engine;
        To(session, "deal" + engine.DealerSeat + engine.HandId);
        foreach (var s in engine.Seats.Where(s => s.InHand))
        {
            var owner = IsOwner(session, run, s.Seat);
            To(session, "card" + s.Seat + (owner ? Cards.Format(s.HoleCards) : ""));
        }
        foreach (var s in engine.Seats.Where(s => s.Bet > 0))
            To(session, "bets" + s.Seat + Money.ToWire(s.Bet));
        var board = engine.Board;
        if (board.Count >= 3)
            To(session, "flop" + Cards.Format(board.Take(3)));
        if (board.Count >= 4)
            To(session, "turn" + board[3].Name);
        if (board.Count >= 5)
            To(session, "rive" + board[4].Name);
        To(session, "pots" + Money.ToWire(engine.Pot));
        if (engine.Turn is { } turn)
        {
            var left = SecondsLeft(run);
            if (IsOwner(session, run, turn.Seat) && _seats[turn.Seat] is { SittingOut: false })
            {
                To(session, "clbl");
                To(session, TurnPrompt(turn, left));
            }
            else
            {
                To(session, "acto" + turn.Seat + ";" + Seconds(left));
            }
        }
    }

    // ---------------------------------------------------------------- helpers

    private TableSeat? SeatOf(long accountId) => _seats.FirstOrDefault(s => s is not null && s.AccountId == accountId);

    private IEnumerable<TableSeat> SeatedSeats() => _seats.Where(s => s is { Status: SeatStatus.Seated }).Select(s => s!);

    private bool HasPlayers => _seats.Any(s => s is { IsBot: false });

    /// <summary>The stack others see: the hand's stack while the seat plays a running hand.</summary>
    private long VisibleStack(TableSeat seat) =>
        PlaysRunningHand(seat) ? _hand!.Engine.SeatAt(seat.Number)!.Stack : seat.Stack;

    private static string Seconds(double seconds) =>
        Math.Max(0, seconds).ToString("0.##", CultureInfo.InvariantCulture);

    private void FillWithBots()
    {
        var free = Seats == 2 ? 1 : Seats / 3;
        var bots = Seats - free;
        var names = new List<string>();
        var numbers = Enumerable.Range(0, Seats).ToList();
        for (var i = 0; i < bots; i++)
        {
            var pick = numbers[_random.Next(numbers.Count)];
            numbers.Remove(pick);
            var name = BotNames.Pick(_random, names);
            names.Add(name);
            _seats[pick] = new TableSeat(pick, null, name, SeatStatus.Seated) { Stack = BotBuyIn() };
        }
    }

    /// <summary>A bot brings between 50 and 100 big blinds.</summary>
    private long BotBuyIn() => (50 + _random.Next(51)) * Blind.BigBlindCents;

    // ---------------------------------------------------------------- the lock, the outbox, the timer

    /// <summary>Runs one step under the table's lock and queues what it wrote to the connections.</summary>
    private void Run(Action step)
    {
        lock (_gate)
        {
            if (_closed)
                return;
            try
            {
                step();
            }
            catch (Exception ex)
            {
                _room.Log.Line("Mesa " + Id + ": erro: " + ex.GetType().Name + ": " + ex.Message);
            }
            finally
            {
                Flush();
            }
        }
    }

    private void Flush()
    {
        foreach (var (session, messages) in _outbox)
            if (messages.Count > 0)
                session.Send(messages);
        _outbox.Clear();
        // A player who stood up: the connection closes once "exit" has gone out (the client closes it first).
        foreach (var session in _closeAfterFlush)
            session.Connection.Close(TimeSpan.FromSeconds(5));
        _closeAfterFlush.Clear();
    }

    private List<string> BoxOf(TableSession session)
    {
        foreach (var (s, list) in _outbox)
            if (ReferenceEquals(s, session))
                return list;
        var fresh = new List<string>();
        _outbox.Add((session, fresh));
        return fresh;
    }

    private void To(TableSession? session, string message)
    {
        if (session is not null)
            BoxOf(session).Add(message);
    }

    private void ToAll(string message)
    {
        foreach (var s in _sessions)
            BoxOf(s).Add(message);
    }

    private void ToAllBut(TableSession? except, string message)
    {
        foreach (var s in _sessions)
            if (!ReferenceEquals(s, except))
                BoxOf(s).Add(message);
    }

    /// <summary>Runs <paramref name="step"/> (under the lock) after <paramref name="delay"/>, in place of any step scheduled before.</summary>
    private void Schedule(TimeSpan delay, Action step)
    {
        CancelTimer();
        var generation = ++_timerGeneration;
        if (delay < TimeSpan.Zero)
            delay = TimeSpan.Zero;
        _timer = _room.Clock.CreateTimer(_ => Run(() =>
        {
            if (generation == _timerGeneration)
                step();
        }), null, delay, Timeout.InfiniteTimeSpan);
    }

    private void CancelTimer()
    {
        _timerGeneration++;
        _timer?.Dispose();
        _timer = null;
    }

    /// <summary>With no player seated, joined or expected, the table closes (its bots go with it).</summary>
    private void CloseWhenEmpty()
    {
        if (_closed || HasPlayers || _hand is not null)
            return;
        Close("sem jogadores");
    }

    private void Close(string why)
    {
        _closed = true;
        CancelTimer();
        foreach (var s in _sessions.ToArray())
            s.Connection.Close();
        _sessions.Clear();
        _hall.Remove(this);
        try
        {
            _room.Storage.CloseTable(Id);
        }
        catch (ObjectDisposedException)
        {
        }
        _room.Log.Line("Mesa " + Id + " fechada (" + why + ")");
    }

    /// <summary>The room stops: no more steps, whatever the hand was doing; the connections are the room's to close.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _closed = true;
            CancelTimer();
            _outbox.Clear();
        }
    }
}
