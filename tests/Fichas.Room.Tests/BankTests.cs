/*
 * Checks how the bank keeps an account's balance, its reservations and its table stakes
 * consistent. xUnit creates a new instance for each test, so the constructor opens storage and
 * creates an account with 1000.00 anew. Amounts are whole cents, written so that 300_00 reads as
 * 300.00. A reservation belongs to a session object and a table; it lowers the free money but
 * leaves the balance alone until it is taken as a stake.
 */
using Fichas.Room.Accounts;
using Fichas.Room.Storage;

namespace Fichas.Room.Tests;

public class BankTests : IDisposable
{
    private readonly RoomStorage _db = RoomStorage.Open(RoomOptions.InMemoryDb);
    private readonly Bank _bank;
    private readonly long _ana;
    /// <summary>
    /// Plain objects are enough, since they serve only as distinct owners of reservations.
    /// </summary>
    private readonly object _session = new();
    private readonly object _otherSession = new();

    public BankTests()
    {
        _bank = new Bank(_db);
        _ana = _db.CreateAccount(new NewAccount("ana_paula", "Ana", "", ""), PasswordHasher.Hash("x", 1000), 1000_00)!.Id;
    }

    public void Dispose() => _db.Dispose();

    [Fact]
    public void A_reservation_lowers_the_free_money_and_a_new_offer_of_the_same_session_replaces_it()
    {
        Assert.True(_bank.TryReserve(_ana, 1, 300_00, _session));
        Assert.Equal(700_00, _bank.FreeToPlay(_ana));
        // 300.00 + 900.00 would exceed the balance; this succeeds because the session's earlier
        // reservation no longer counts.
        Assert.True(_bank.TryReserve(_ana, 2, 900_00, _session));
        Assert.Equal(100_00, _bank.FreeToPlay(_ana));
        Assert.Null(_bank.FindReservation(_ana, 1));
        Assert.Equal(1000_00, _bank.Balance(_ana));
    }

    [Fact]
    public void Reservations_of_two_sessions_cannot_promise_more_than_the_balance()
    {
        Assert.True(_bank.TryReserve(_ana, 1, 600_00, _session));
        // One cent too much: 600.00 + 400.01 = 1000.01.
        Assert.False(_bank.TryReserve(_ana, 2, 400_01, _otherSession));
        Assert.True(_bank.TryReserve(_ana, 2, 400_00, _otherSession));
        Assert.Equal(0, _bank.FreeToPlay(_ana));
        Assert.False(_bank.TryWithdraw(_ana, 1));
    }

    [Fact]
    public void Taking_a_reservation_moves_its_money_to_the_stake_once()
    {
        var table = _db.OpenTable(1, 1, 6);
        Assert.True(_bank.TryReserve(_ana, table.Id, 250_00, _session));
        Assert.Equal(250_00, _bank.TakeReservation(_ana, table.Id, 3));
        // The first call used the reservation up, so repeating it moves nothing and the stake
        // stays at 250.00.
        Assert.Equal(0, _bank.TakeReservation(_ana, table.Id, 3));
        Assert.Equal(750_00, _bank.Balance(_ana));
        // Equal to the balance: the 250.00 has left it and must not also be subtracted as
        // reserved.
        Assert.Equal(750_00, _bank.FreeToPlay(_ana));
        Assert.Equal(250_00, _db.GetStake(_ana, table.Id)!.AmountCents);
        Assert.Equal(250_00, _bank.CashOut(_ana, table.Id));
        Assert.Equal(1000_00, _bank.Balance(_ana));
    }

    /// <summary>
    /// The amount moved is the smaller of asked and free, and never below zero: 500.00 asked with
    /// 800.00 reserved leaves 200.00.
    /// </summary>
    [Theory]
    [InlineData(300_00, 0, 300_00)]
    [InlineData(2000_00, 0, 1000_00)]
    [InlineData(500_00, 800_00, 200_00)]
    [InlineData(500_00, 1000_00, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(-5, 0, 0)]
    public void A_buy_in_without_reservation_takes_at_most_the_free_money(long asked, long reservedElsewhere, long moved)
    {
        var table = _db.OpenTable(1, 1, 6);
        if (reservedElsewhere > 0)
            Assert.True(_bank.TryReserve(_ana, 99, reservedElsewhere, _otherSession));
        Assert.Equal(moved, _bank.BuyUpTo(_ana, table.Id, 0, asked));
        Assert.Equal(1000_00 - moved, _bank.Balance(_ana));
        Assert.Equal(reservedElsewhere, _bank.Reserved(_ana));
    }

    [Fact]
    public void Cancelling_drops_only_the_owners_reservations()
    {
        Assert.True(_bank.TryReserve(_ana, 1, 100_00, _session));
        Assert.True(_bank.TryReserve(_ana, 2, 200_00, _otherSession));
        _bank.CancelReservations(_ana, _session);
        Assert.Equal(200_00, _bank.Reserved(_ana));
        Assert.NotNull(_bank.FindReservation(_ana, 2));
    }
}
