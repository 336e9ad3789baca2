/*
 * Checks that accounts, balances, stakes, hands and ledger rows stay correct in the SQLite store.
 * RestartTests runs whole rooms that are restarted or abandoned on one database file, while
 * StorageTests calls RoomStorage directly with two funded accounts made in its constructor.
 * Amounts are whole cents in a long, so 1000_00 is 1000.00 on the wire. Money sits either in an
 * account's balance or in a stake at a table, and the tests follow it from one to the other and
 * back.
 */
using Fichas.Room.Storage;
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests;

public class RestartTests
{
    [Fact]
    public async Task A_restart_on_the_same_database_keeps_accounts_balances_and_transactions()
    {
        await using var room = await TestRoom.StartAsync();
        Assert.Equal("Sucesso", await room.RegisterAsync("Fabio", "fabio_r", "senha-fabio"));
        using (var client = await room.LoginAsync("fabio_r", "senha-fabio"))
        {
            // The withdrawal sends no answer of its own, so the next message read is the balance:
            // 1000.00 - 123.45 = 876.55.
            await client.SendAsync("gwtd123.45", "gsld");
            Assert.Equal("rsld876.55", await client.ReadAsync());
        }
        using (var demo = await room.LoginAsync())
        {
            await demo.SendAsync("gwtd1.00", "gsld");
            Assert.Equal("rsld999.00", await demo.ReadAsync());
        }

        await room.RestartAsync();

        using (var client = await room.ConnectAsync())
        {
            var rlgn = await client.RequestAsync("lgin1002fabio_r;senha-fabio");
            Assert.EndsWith(";876.55", rlgn);
            await client.SendAsync("gtrs");
            // Transactions arrive newest first, one message per row, so the withdrawal comes
            // before the opening deposit.
            Assert.StartsWith("rtrs123.45;Saque;", await client.ReadAsync());
            Assert.StartsWith("rtrs1000.00;Deposito;", await client.ReadAsync());
        }
        // The demo account exists already: it is not created again with a fresh deposit.
        using (var demo = await room.LoginAsync())
            Assert.Equal("rsld999.00", await demo.RequestAsync("gsld"));
        Assert.Equal("Este apelido já está em uso. Escolha outro.", await room.RegisterAsync("Outro", "fabio_r", "senha-nova"));
    }

    [Fact]
    public async Task Money_left_at_a_table_by_a_room_that_died_is_back_in_the_balance_at_the_next_start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fichas-room-tests", Guid.NewGuid().ToString("N"));
        var db = Path.Combine(folder, "room.db");
        // A local function, so that each room gets its own options object with the same database
        // path. Port 0 lets the system pick a free port, which both rooms need because they are
        // alive at the same time.
        RoomOptions Options() => new() { Port = 0, HttpPort = 0, DbPath = db, DemoLogin = TestRoom.DemoLogin, DemoPassword = TestRoom.DemoPassword };
        try
        {
            var dying = new RoomServer(Options());
            await dying.StartAsync();
            var demo = dying.Context.Storage.FindByLogin(TestRoom.DemoLogin)!.Value.Account.Id;
            var table = dying.Context.Storage.OpenTable(1, 2, 6);
            // BuyUpTo returns the amount it really took. Here all 250.00 is available, which
            // leaves 750.00 in the balance.
            Assert.Equal(250_00, dying.Context.Bank.BuyUpTo(demo, table.Id, 3, 250_00));
            var hand = dying.Context.Storage.BeginHand(table.Id, 3);
            Assert.Equal(750_00, dying.Context.Bank.Balance(demo));
            // The room dies here: nothing is stopped, nothing cashed out. A new room opens the same file.

            await using var next = new RoomServer(Options());
            // Starting the second room is what pays the stake back: 750.00 + 250.00 = 1000.00,
            // with no stake left and a ledger row for the return.
            await next.StartAsync();
            Assert.Equal(1000_00, next.Context.Bank.Balance(demo));
            Assert.Empty(next.Context.Storage.ListStakes());
            Assert.Null(next.Context.Storage.GetHand(hand));
            var rows = next.Context.Storage.ListTransactions(demo);
            Assert.Equal((TransactionKinds.FromTable, 250_00L, 1000_00L), (rows[0].Kind, rows[0].AmountCents, rows[0].BalanceAfterCents));

            // The first room is stopped only after the checks, so its own shutdown cannot be what
            // returned the money.
            await dying.StopAsync();
        }
        finally
        {
            try
            {
                // Deleting the folder is only housekeeping: a file that is still held raises
                // IOException, which must not hide the result of the test.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

public class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// folder and starts again from 1000.00 and 500.00.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fichas-room-tests", Guid.NewGuid().ToString("N"));
    private readonly RoomStorage _db;
    private readonly long _ana;
    private readonly long _bia;

    public StorageTests()
    {
        // Neither the folder nor "sub" exists yet, so Open has to create the missing directories
        // itself.
        _db = RoomStorage.Open(Path.Combine(_folder, "sub", "room.db"));
        var hash = Accounts.PasswordHasher.Hash("irrelevante", 1000);
        // CreateAccount returns null when the login is taken, hence the "!". The last argument is
        // the opening deposit, which also writes the account's first ledger row.
        _ana = _db.CreateAccount(new NewAccount("ana_paula", "Ana", "1", "a@b.c"), hash, 1000_00)!.Id;
        _bia = _db.CreateAccount(new NewAccount("bia_souza", "Bia", "2", "b@b.c"), hash, 500_00)!.Id;
    }

    public void Dispose()
    {
        // The database is closed before its folder is deleted, because an open file can block the
        // deletion.
        _db.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_file_database_runs_in_WAL_mode_and_opening_it_again_keeps_the_schema()
    {
        Assert.Equal("wal", _db.JournalMode);
        // The second Open happens while the first storage is still in use, so it must accept an
        // existing schema and find the rows already there.
        using var again = RoomStorage.Open(Path.Combine(_folder, "sub", "room.db"));
        Assert.NotNull(again.FindByLogin("ana_paula"));
    }

    [Fact]
    public void A_login_taken_in_another_case_is_refused()
    {
        var hash = Accounts.PasswordHasher.Hash("x", 1000);
        Assert.Null(_db.CreateAccount(new NewAccount("ANA_PAULA", "Outra", "", ""), hash, 1000_00));
        Assert.Equal(1000_00, _db.GetBalance(_ana));
    }

    /// <summary>
    /// A withdrawal passes when cents + keep is at most the balance of 1000.00. So 600.00 with
    /// 400.00 kept just fits, while 600.01 is one cent too much and leaves the balance whole.
    /// </summary>
    [Theory]
    [InlineData(1000_00, 0, true, 0)]
    [InlineData(1000_01, 0, false, 1000_00)]
    [InlineData(600_00, 400_00, true, 400_00)]
    [InlineData(600_01, 400_00, false, 1000_00)]
    public void A_withdrawal_keeps_the_reserved_money_and_never_goes_below_zero(long cents, long keep, bool ok, long after)
    {
        Assert.Equal(ok, _db.Withdraw(_ana, cents, keep));
        Assert.Equal(after, _db.GetBalance(_ana));
        // The opening deposit is one row. A successful withdrawal adds a second, and a refused one
        // adds none.
        Assert.Equal(ok ? 2 : 1, _db.ListTransactions(_ana).Count);
    }

    [Fact]
    public void Buy_in_re_buy_and_cash_out_move_money_between_balance_and_stake_with_ledger_rows()
    {
        var table = _db.OpenTable(2, 1, 9);
        Assert.Equal("Mesa " + table.Id, table.Name);
        Assert.True(_db.BuyIn(_ana, table.Id, 4, 200_00));
        Assert.True(_db.BuyIn(_ana, table.Id, 4, 50_00));
        // After 200.00 and 50.00 the balance is 750.00, so this purchase fails by one cent and
        // must change neither the stake nor the balance.
        Assert.False(_db.BuyIn(_ana, table.Id, 4, 750_01));
        // The second purchase at the same seat adds to the existing stake: 250.00 is the running
        // total and 50.00 is what that purchase added.
        Assert.Equal(new StakeRecord(table.Id, _ana, 4, 250_00, 50_00), _db.GetStake(_ana, table.Id));
        Assert.Equal(750_00, _db.GetBalance(_ana));

        Assert.Equal(250_00, _db.CashOut(_ana, table.Id));
        Assert.Null(_db.GetStake(_ana, table.Id));
        Assert.Equal(1000_00, _db.GetBalance(_ana));
        // Cashing out without a stake returns 0 and writes no ledger row, as the four rows below
        // confirm.
        Assert.Equal(0, _db.CashOut(_ana, table.Id));

        var kinds = _db.ListTransactions(_ana).Select(t => (t.Kind, t.AmountCents)).ToList();
        // Rows come newest first and are signed as the balance sees them: negative towards the
        // table, positive from it. They add up to the final balance: 250 - 50 - 200 + 1000 = 1000.
        Assert.Equal([(TransactionKinds.FromTable, 250_00L), (TransactionKinds.ToTable, -50_00L), (TransactionKinds.ToTable, -200_00L), (TransactionKinds.Deposit, 1000_00L)], kinds);
        Assert.Single(_db.ListTransactions(_ana, TransactionKinds.Cashier));
    }

    [Fact]
    public void A_finished_hand_moves_the_stakes_and_is_kept_with_its_neighbours()
    {
        var table = _db.OpenTable(1, 1, 2);
        _db.BuyIn(_ana, table.Id, 0, 10_00);
        _db.BuyIn(_bia, table.Id, 1, 10_00);

        var first = _db.BeginHand(table.Id, 0);
        // The stake updates carry new totals, not differences: Ana goes from 10.00 to 20.00 and
        // Bia from 10.00 to 0.
        _db.FinishHand(first, "AhKdQc2s3s", "Ana ganhou", [
            new HandSeatRecord(0, _ana, "ana_paula", "AsAd", true, 10_00, 20_00),
            new HandSeatRecord(1, _bia, "bia_souza", "7c2d", true, 10_00, 0),
        ], [new StakeUpdate(table.Id, _ana, 20_00), new StakeUpdate(table.Id, _bia, 0)]);
        // This hand is begun between two finished ones and never finished, so GetHand must not
        // return it and NeighbourHands must step over it.
        var unfinished = _db.BeginHand(table.Id, 1);
        var second = _db.BeginHand(table.Id, 1);
        // A seat may have a null account id. With an empty list of updates, the stakes stay as the
        // first hand left them.
        _db.FinishHand(second, "", "Bia ganhou", [new HandSeatRecord(1, null, "Robo", "", false, 0, 0)], []);

        Assert.Equal(20_00, _db.GetStake(_ana, table.Id)!.AmountCents);
        // A stake that has lost everything stays as a row with 0; it does not turn into null as it
        // does after CashOut.
        Assert.Equal(0, _db.GetStake(_bia, table.Id)!.AmountCents);
        var hand = _db.GetHand(first)!;
        Assert.Equal(("AhKdQc2s3s", "Ana ganhou", 0), (hand.Board, hand.Story, hand.DealerSeat));
        Assert.Equal(["ana_paula", "bia_souza"], hand.Seats.Select(s => s.Name));
        Assert.Null(_db.GetHand(unfinished));
        // The pair is (previous, next), with null where there is no finished hand on that side.
        Assert.Equal((null, second), _db.NeighbourHands(first));
        Assert.Equal((first, null), _db.NeighbourHands(second));
    }

    [Fact]
    public void A_hand_that_names_a_player_without_a_stake_changes_nothing()
    {
        var table = _db.OpenTable(1, 1, 2);
        _db.BuyIn(_ana, table.Id, 0, 10_00);
        var hand = _db.BeginHand(table.Id, 0);
        // Ana's update is valid and comes first, and Bia's fails because she has no stake. Ana
        // still having 10.00 rather than 15.00 shows that the whole call is undone.
        Assert.Throws<InvalidOperationException>(() => _db.FinishHand(hand, "", "",
            [new HandSeatRecord(0, _ana, "ana_paula", "", false, 0, 0)],
            [new StakeUpdate(table.Id, _ana, 15_00), new StakeUpdate(table.Id, _bia, 5_00)]));
        Assert.Equal(10_00, _db.GetStake(_ana, table.Id)!.AmountCents);
        Assert.Null(_db.GetHand(hand));
    }

    [Fact]
    public void Returning_all_stakes_pays_every_seat_back_once()
    {
        var t1 = _db.OpenTable(1, 1, 6);
        var t2 = _db.OpenTable(2, 3, 9);
        _db.BuyIn(_ana, t1.Id, 0, 100_00);
        _db.BuyIn(_ana, t2.Id, 5, 300_00);
        _db.BuyIn(_bia, t1.Id, 2, 500_00);
        // OpenStake puts Bia at a second table without moving money. Her stake still counts among
        // the four returned, but adds nothing to her 500.00.
        _db.OpenStake(_bia, t2.Id, 1);

        var returned = _db.ReturnAllStakes();
        Assert.Equal(4, returned.Count);
        Assert.Equal(1000_00, _db.GetBalance(_ana));
        Assert.Equal(500_00, _db.GetBalance(_bia));
        Assert.Empty(_db.ListStakes());
        // A second call finds no stakes and pays nothing, so running it again cannot credit anyone
        // twice.
        Assert.Empty(_db.ReturnAllStakes());
        Assert.Equal(500_00, _db.GetBalance(_bia));
    }

    [Fact]
    public void An_in_memory_database_works_for_a_whole_room()
    {
        // An in-memory SQLite database lasts only while a connection to it is open, so the storage
        // must keep one open between calls for the new account to be found again.
        using var memory = RoomStorage.Open(RoomOptions.InMemoryDb);
        var hash = Accounts.PasswordHasher.Hash("x", 1000);
        var id = memory.CreateAccount(new NewAccount("memoria", "M", "", ""), hash, 5_00)!.Id;
        Assert.True(memory.Withdraw(id, 5_00));
        Assert.Equal(0, memory.GetBalance(id));
    }
}
