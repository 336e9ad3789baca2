using Fichas.Room.Storage;

namespace Fichas.Room.Accounts;

/// <summary>
/// Every move of an account's money goes through here. The balance lives in the database; money promised
/// to a table by a pending buy-in offer is held in memory as a reservation (nothing has moved yet, so a
/// room that stops loses no money with it). Money free to play is the balance minus the reservations.
/// Checks and moves happen under one lock, so that two connections of the same account can never spend
/// the same cents twice.
/// </summary>
internal sealed class Bank
{
    private readonly RoomStorage _storage;
    private readonly Lock _gate = new();
    private readonly Dictionary<long, List<Reservation>> _reservations = [];

    public Bank(RoomStorage storage)
    {
        _storage = storage;
    }

    /// <summary>A buy-in promised to a table and not yet taken there.</summary>
    public sealed record Reservation(long AccountId, long TableId, long Cents, object Owner);

    public long Balance(long accountId) => _storage.GetBalance(accountId);

    /// <summary>Balance minus the money reserved for pending buy-ins.</summary>
    public long FreeToPlay(long accountId)
    {
        lock (_gate)
            return Math.Max(0, _storage.GetBalance(accountId) - ReservedLocked(accountId, null));
    }

    public long Reserved(long accountId)
    {
        lock (_gate)
            return ReservedLocked(accountId, null);
    }

    /// <summary>Withdraws when 0 &lt; cents &lt;= money free to play ("Saque"); false otherwise.</summary>
    public bool TryWithdraw(long accountId, long cents)
    {
        if (cents <= 0)
            return false;
        lock (_gate)
            return _storage.Withdraw(accountId, cents, ReservedLocked(accountId, null));
    }

    /// <summary>
    /// Reserves a buy-in for a table on behalf of <paramref name="owner"/> (a login session), in place of
    /// any reservation the owner held before. False, and no reservation kept, when the money free to play
    /// does not cover it.
    /// </summary>
    public bool TryReserve(long accountId, long tableId, long cents, object owner)
    {
        if (cents <= 0)
            return false;
        lock (_gate)
        {
            RemoveLocked(accountId, r => ReferenceEquals(r.Owner, owner));
            var free = _storage.GetBalance(accountId) - ReservedLocked(accountId, null);
            if (cents > free)
                return false;
            if (!_reservations.TryGetValue(accountId, out var list))
                _reservations[accountId] = list = [];
            list.Add(new Reservation(accountId, tableId, cents, owner));
            return true;
        }
    }

    /// <summary>Drops the reservations that an owner holds (an offer cancelled, or its session closed).</summary>
    public void CancelReservations(long accountId, object owner)
    {
        lock (_gate)
            RemoveLocked(accountId, r => ReferenceEquals(r.Owner, owner));
    }

    /// <summary>The account's pending reservation for a table, if any (not removed).</summary>
    public Reservation? FindReservation(long accountId, long tableId)
    {
        lock (_gate)
        {
            return _reservations.TryGetValue(accountId, out var list)
                ? list.LastOrDefault(r => r.TableId == tableId)
                : null;
        }
    }

    /// <summary>
    /// Sits down with a reserved buy-in: the reservation for the table is consumed and its money moves
    /// from the balance to the stake at the table, in one database transaction. Returns the cents moved
    /// (0 when there was no reservation, or the balance no longer covers it; the reservation is gone then).
    /// </summary>
    public long TakeReservation(long accountId, long tableId, int seat)
    {
        lock (_gate)
        {
            var reservation = FindReservationLocked(accountId, tableId);
            if (reservation is null)
                return 0;
            _reservations[accountId].Remove(reservation);
            var keep = ReservedLocked(accountId, null);
            return _storage.BuyIn(accountId, tableId, seat, reservation.Cents, keep) ? reservation.Cents : 0;
        }
    }

    /// <summary>
    /// A buy-in or re-buy with no reservation: moves up to <paramref name="cents"/> (never more than the
    /// money free to play) from the balance to the stake. Returns the cents moved (0 when nothing was free).
    /// </summary>
    public long BuyUpTo(long accountId, long tableId, int seat, long cents)
    {
        if (cents <= 0)
            return 0;
        lock (_gate)
        {
            var keep = ReservedLocked(accountId, null);
            var amount = Math.Min(cents, _storage.GetBalance(accountId) - keep);
            if (amount <= 0)
                return 0;
            return _storage.BuyIn(accountId, tableId, seat, amount, keep) ? amount : 0;
        }
    }

    /// <summary>The account stands up from a table: its stake goes back to the balance. Returns the cents.</summary>
    public long CashOut(long accountId, long tableId)
    {
        lock (_gate)
            return _storage.CashOut(accountId, tableId);
    }

    /// <summary>
    /// A player stands up with <paramref name="cents"/> in front of them: that much of the stake goes back to
    /// the balance; any rest stays in the stake until the running hand settles it (see
    /// <see cref="RoomStorage.ReturnFromStake"/>). False when the stake holds less.
    /// </summary>
    public bool ReturnToBalance(long accountId, long tableId, long cents, bool removeWhenEmpty)
    {
        lock (_gate)
            return _storage.ReturnFromStake(accountId, tableId, cents, removeWhenEmpty);
    }

    private Reservation? FindReservationLocked(long accountId, long tableId) =>
        _reservations.TryGetValue(accountId, out var list) ? list.LastOrDefault(r => r.TableId == tableId) : null;

    private long ReservedLocked(long accountId, object? except)
    {
        if (!_reservations.TryGetValue(accountId, out var list))
            return 0;
        long sum = 0;
        foreach (var r in list)
            if (!ReferenceEquals(r.Owner, except))
                sum += r.Cents;
        return sum;
    }

    private void RemoveLocked(long accountId, Predicate<Reservation> match)
    {
        if (!_reservations.TryGetValue(accountId, out var list))
            return;
        list.RemoveAll(match);
        if (list.Count == 0)
            _reservations.Remove(accountId);
    }
}
