using System.Globalization;
using Fichas.Room.Accounts;
using Microsoft.Data.Sqlite;

namespace Fichas.Room.Storage;

/// <summary>
/// The room's SQLite database: accounts, money moves, tables, stakes at tables and finished hands.
/// One connection, used under a lock, for the life of the room; every command is parameterised; every
/// change of a balance happens inside one database transaction together with its ledger row.
/// </summary>
internal sealed class RoomStorage : IDisposable
{
    private readonly SqliteConnection _db;
    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();
    private bool _disposed;

    private RoomStorage(SqliteConnection db, TimeProvider clock)
    {
        _db = db;
        _clock = clock;
    }

    /// <summary>Opens (or creates) the database and brings its schema up to date.</summary>
    public static RoomStorage Open(string path, TimeProvider? clock = null)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            ForeignKeys = true,
        };
        if (path == RoomOptions.InMemoryDb)
        {
            builder.DataSource = ":memory:";
        }
        else
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            builder.DataSource = full;
        }
        var db = new SqliteConnection(builder.ToString());
        try
        {
            db.Open();
            Exec(db, "PRAGMA journal_mode=WAL;");
            Exec(db, "PRAGMA synchronous=NORMAL;");
            Exec(db, "PRAGMA busy_timeout=5000;");
            var storage = new RoomStorage(db, clock ?? TimeProvider.System);
            storage.Migrate();
            return storage;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>The journal mode in use ("wal" for a file, "memory" for an in-memory database).</summary>
    public string JournalMode
    {
        get
        {
            lock (_gate)
            {
                using var cmd = _db.CreateCommand();
                cmd.CommandText = "PRAGMA journal_mode;";
                return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
            }
        }
    }

    private void Migrate()
    {
        lock (_gate)
        {
            using var read = _db.CreateCommand();
            read.CommandText = "PRAGMA user_version;";
            var version = Convert.ToInt32(read.ExecuteScalar(), CultureInfo.InvariantCulture);
            for (var step = version; step < Schema.Steps.Length; step++)
            {
                using var tx = _db.BeginTransaction();
                using (var cmd = _db.CreateCommand())
                {
                    cmd.Transaction = tx;
                    cmd.CommandText = Schema.Steps[step];
                    cmd.ExecuteNonQuery();
                }
                using (var cmd = _db.CreateCommand())
                {
                    // PRAGMA takes no parameters; the value is our own step number.
                    cmd.Transaction = tx;
                    cmd.CommandText = "PRAGMA user_version = " + (step + 1).ToString(CultureInfo.InvariantCulture) + ";";
                    cmd.ExecuteNonQuery();
                }
                tx.Commit();
            }
        }
    }

    // ---------------------------------------------------------------- accounts

    /// <summary>
    /// Creates an account with its password hash and starting deposit (a "Deposito" row) in one
    /// transaction. Returns null when the login is taken (logins compare without regard to case).
    /// </summary>
    public AccountRecord? CreateAccount(NewAccount account, PasswordHash password, long depositCents)
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            long id;
            using (var cmd = Command(tx, """
                INSERT INTO accounts (login, name, nickname, mobile, email, password_hash, password_salt,
                                      password_iterations, balance_cents, created_at)
                VALUES ($login, $name, $login, $mobile, $email, $hash, $salt, $iterations, 0, $now)
                ON CONFLICT(login) DO NOTHING
                RETURNING id;
                """))
            {
                cmd.Parameters.AddWithValue("$login", account.Login);
                cmd.Parameters.AddWithValue("$name", account.Name);
                cmd.Parameters.AddWithValue("$mobile", account.Mobile);
                cmd.Parameters.AddWithValue("$email", account.Email);
                cmd.Parameters.AddWithValue("$hash", password.Hash);
                cmd.Parameters.AddWithValue("$salt", password.Salt);
                cmd.Parameters.AddWithValue("$iterations", password.Iterations);
                cmd.Parameters.AddWithValue("$now", Now());
                var result = cmd.ExecuteScalar();
                if (result is null)
                    return null;
                id = Convert.ToInt64(result, CultureInfo.InvariantCulture);
            }
            if (depositCents > 0)
                MoveBalance(tx, id, depositCents, TransactionKinds.Deposit, null);
            tx.Commit();
            return ReadAccount(id);
        }
    }

    /// <summary>The account with that login (without regard to case) and its password hash, or null.</summary>
    public (AccountRecord Account, PasswordHash Password)? FindByLogin(string login)
    {
        lock (_gate)
        {
            using var cmd = Command(null, """
                SELECT id, login, name, nickname, mobile, email, balance_cents,
                       password_hash, password_salt, password_iterations
                FROM accounts WHERE login = $login;
                """);
            cmd.Parameters.AddWithValue("$login", login);
            using var r = cmd.ExecuteReader();
            if (!r.Read())
                return null;
            var account = ReadAccountRow(r);
            var hash = new PasswordHash((byte[])r["password_hash"], (byte[])r["password_salt"], r.GetInt32(9));
            return (account, hash);
        }
    }

    public AccountRecord? GetAccount(long accountId)
    {
        lock (_gate)
            return ReadAccount(accountId);
    }

    /// <summary>The account's balance in cents (0 for an unknown account).</summary>
    public long GetBalance(long accountId)
    {
        lock (_gate)
        {
            using var cmd = Command(null, "SELECT balance_cents FROM accounts WHERE id = $id;");
            cmd.Parameters.AddWithValue("$id", accountId);
            var v = cmd.ExecuteScalar();
            return v is null ? 0 : Convert.ToInt64(v, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Money moves of an account, newest first, of the given kinds (all kinds when none given).</summary>
    public IReadOnlyList<TransactionRecord> ListTransactions(long accountId, params string[] kinds)
    {
        lock (_gate)
        {
            using var cmd = Command(null, "");
            var sql = "SELECT id, account_id, kind, amount_cents, balance_after_cents, table_id, created_at " +
                      "FROM transactions WHERE account_id = $id";
            if (kinds.Length > 0)
            {
                var names = new string[kinds.Length];
                for (var i = 0; i < kinds.Length; i++)
                {
                    names[i] = "$k" + i.ToString(CultureInfo.InvariantCulture);
                    cmd.Parameters.AddWithValue(names[i], kinds[i]);
                }
                sql += " AND kind IN (" + string.Join(", ", names) + ")";
            }
            cmd.CommandText = sql + " ORDER BY id DESC;";
            cmd.Parameters.AddWithValue("$id", accountId);
            var list = new List<TransactionRecord>();
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                list.Add(new TransactionRecord(
                    r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4),
                    r.IsDBNull(5) ? null : r.GetInt64(5), ParseTime(r.GetString(6))));
            }
            return list;
        }
    }

    /// <summary>Adds money to an account ("Deposito"). Returns false for an unknown account.</summary>
    public bool Deposit(long accountId, long cents)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cents);
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            if (!MoveBalance(tx, accountId, cents, TransactionKinds.Deposit, null))
                return false;
            tx.Commit();
            return true;
        }
    }

    /// <summary>
    /// Takes money out of an account ("Saque") when the balance minus <paramref name="keepCents"/> (money
    /// reserved elsewhere) covers it. Returns false and changes nothing otherwise.
    /// </summary>
    public bool Withdraw(long accountId, long cents, long keepCents = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cents);
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            if (!MoveBalance(tx, accountId, -cents, TransactionKinds.Withdrawal, null, keepCents))
                return false;
            tx.Commit();
            return true;
        }
    }

    // ---------------------------------------------------------------- stakes at tables

    /// <summary>
    /// Moves money from the balance to the account's stake at a table (a buy-in, or a re-buy that adds to
    /// the stake), when the balance minus <paramref name="keepCents"/> covers it. One transaction.
    /// </summary>
    public bool BuyIn(long accountId, long tableId, int seat, long cents, long keepCents = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cents);
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            if (!MoveBalance(tx, accountId, -cents, TransactionKinds.ToTable, tableId, keepCents))
                return false;
            using (var cmd = Command(tx, """
                INSERT INTO table_stakes (table_id, account_id, seat, amount_cents, last_buy_in_cents, updated_at)
                VALUES ($table, $account, $seat, $cents, $cents, $now)
                ON CONFLICT(table_id, account_id) DO UPDATE SET
                    seat = excluded.seat,
                    amount_cents = amount_cents + excluded.amount_cents,
                    last_buy_in_cents = excluded.last_buy_in_cents,
                    updated_at = excluded.updated_at;
                """))
            {
                cmd.Parameters.AddWithValue("$table", tableId);
                cmd.Parameters.AddWithValue("$account", accountId);
                cmd.Parameters.AddWithValue("$seat", seat);
                cmd.Parameters.AddWithValue("$cents", cents);
                cmd.Parameters.AddWithValue("$now", Now());
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            return true;
        }
    }

    /// <summary>
    /// Seats an account at a table with no money yet (a stake of 0), so that the seat is known before
    /// the first buy-in. Does nothing when the account already has a stake there.
    /// </summary>
    public void OpenStake(long accountId, long tableId, int seat)
    {
        lock (_gate)
        {
            using var cmd = Command(null, """
                INSERT INTO table_stakes (table_id, account_id, seat, amount_cents, last_buy_in_cents, updated_at)
                VALUES ($table, $account, $seat, 0, 0, $now)
                ON CONFLICT(table_id, account_id) DO NOTHING;
                """);
            cmd.Parameters.AddWithValue("$table", tableId);
            cmd.Parameters.AddWithValue("$account", accountId);
            cmd.Parameters.AddWithValue("$seat", seat);
            cmd.Parameters.AddWithValue("$now", Now());
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// The account stands up: its whole stake at the table goes back to the balance ("Retorno") and the
    /// stake is removed, in one transaction. Returns the cents given back (0 when there was no stake).
    /// </summary>
    public long CashOut(long accountId, long tableId)
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            var cents = CashOutLocked(tx, accountId, tableId);
            tx.Commit();
            return cents;
        }
    }

    /// <summary>
    /// Gives <paramref name="cents"/> of the account's stake at a table back to the balance ("Retorno"), in
    /// one transaction: a player standing up with what is in front of them. What stays in the stake is money
    /// of a hand still running (chips in its pot), settled when the hand ends. With
    /// <paramref name="removeWhenEmpty"/> a stake left at 0 is removed. Returns false, changing nothing,
    /// when there is no stake or it holds less than <paramref name="cents"/>.
    /// </summary>
    public bool ReturnFromStake(long accountId, long tableId, long cents, bool removeWhenEmpty)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cents);
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            long left;
            using (var cmd = Command(tx, """
                UPDATE table_stakes SET amount_cents = amount_cents - $cents, updated_at = $now
                WHERE table_id = $table AND account_id = $account AND amount_cents >= $cents
                RETURNING amount_cents;
                """))
            {
                cmd.Parameters.AddWithValue("$cents", cents);
                cmd.Parameters.AddWithValue("$now", Now());
                cmd.Parameters.AddWithValue("$table", tableId);
                cmd.Parameters.AddWithValue("$account", accountId);
                var result = cmd.ExecuteScalar();
                if (result is null)
                    return false;
                left = Convert.ToInt64(result, CultureInfo.InvariantCulture);
            }
            if (left == 0 && removeWhenEmpty)
            {
                using var cmd = Command(tx, "DELETE FROM table_stakes WHERE table_id = $table AND account_id = $account;");
                cmd.Parameters.AddWithValue("$table", tableId);
                cmd.Parameters.AddWithValue("$account", accountId);
                cmd.ExecuteNonQuery();
            }
            if (cents > 0 && !MoveBalance(tx, accountId, cents, TransactionKinds.FromTable, tableId))
                throw new InvalidOperationException("Conta desconhecida: " + accountId.ToString(CultureInfo.InvariantCulture));
            tx.Commit();
            return true;
        }
    }

    /// <summary>The account's stake at a table, or null.</summary>
    public StakeRecord? GetStake(long accountId, long tableId)
    {
        lock (_gate)
        {
            using var cmd = Command(null, """
                SELECT table_id, account_id, seat, amount_cents, last_buy_in_cents
                FROM table_stakes WHERE table_id = $table AND account_id = $account;
                """);
            cmd.Parameters.AddWithValue("$table", tableId);
            cmd.Parameters.AddWithValue("$account", accountId);
            using var r = cmd.ExecuteReader();
            return r.Read() ? ReadStake(r) : null;
        }
    }

    /// <summary>Every stake held at tables (by table, then seat).</summary>
    public IReadOnlyList<StakeRecord> ListStakes()
    {
        lock (_gate)
        {
            using var cmd = Command(null, """
                SELECT table_id, account_id, seat, amount_cents, last_buy_in_cents
                FROM table_stakes ORDER BY table_id, seat;
                """);
            var list = new List<StakeRecord>();
            using var r = cmd.ExecuteReader();
            while (r.Read())
                list.Add(ReadStake(r));
            return list;
        }
    }

    /// <summary>
    /// At start: every stake left at a table by a room that stopped (or died) goes back to its balance,
    /// hands that never finished are dropped and every table still open is closed, all in one
    /// transaction. Returns the stakes given back.
    /// </summary>
    public IReadOnlyList<StakeRecord> ReturnAllStakes()
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            var stakes = new List<StakeRecord>();
            using (var cmd = Command(tx, """
                SELECT table_id, account_id, seat, amount_cents, last_buy_in_cents
                FROM table_stakes ORDER BY table_id, seat;
                """))
            using (var r = cmd.ExecuteReader())
            {
                while (r.Read())
                    stakes.Add(ReadStake(r));
            }
            foreach (var stake in stakes)
                CashOutLocked(tx, stake.AccountId, stake.TableId);
            using (var cmd = Command(tx, "DELETE FROM hands WHERE finished_at IS NULL;"))
                cmd.ExecuteNonQuery();
            using (var cmd = Command(tx, "UPDATE room_tables SET closed_at = $now WHERE closed_at IS NULL;"))
            {
                cmd.Parameters.AddWithValue("$now", Now());
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            return stakes;
        }
    }

    // ---------------------------------------------------------------- tables and hands

    /// <summary>Records a newly opened table; its id is unique for the life of the database.</summary>
    public TableRecord OpenTable(int kindId, int blindId, int seats)
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            long id;
            using (var cmd = Command(tx, """
                INSERT INTO room_tables (name, kind_id, blind_id, seats, opened_at)
                VALUES ('', $kind, $blind, $seats, $now) RETURNING id;
                """))
            {
                cmd.Parameters.AddWithValue("$kind", kindId);
                cmd.Parameters.AddWithValue("$blind", blindId);
                cmd.Parameters.AddWithValue("$seats", seats);
                cmd.Parameters.AddWithValue("$now", Now());
                id = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
            }
            var name = "Mesa " + id.ToString(CultureInfo.InvariantCulture);
            using (var cmd = Command(tx, "UPDATE room_tables SET name = $name WHERE id = $id;"))
            {
                cmd.Parameters.AddWithValue("$name", name);
                cmd.Parameters.AddWithValue("$id", id);
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            return new TableRecord(id, name, kindId, blindId, seats);
        }
    }

    public void CloseTable(long tableId)
    {
        lock (_gate)
        {
            using var cmd = Command(null, "UPDATE room_tables SET closed_at = $now WHERE id = $id AND closed_at IS NULL;");
            cmd.Parameters.AddWithValue("$now", Now());
            cmd.Parameters.AddWithValue("$id", tableId);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>Starts the record of a hand and gives its id (unique for the life of the database).</summary>
    public long BeginHand(long tableId, int dealerSeat)
    {
        lock (_gate)
        {
            using var cmd = Command(null, """
                INSERT INTO hands (table_id, dealer_seat, started_at) VALUES ($table, $dealer, $now) RETURNING id;
                """);
            cmd.Parameters.AddWithValue("$table", tableId);
            cmd.Parameters.AddWithValue("$dealer", dealerSeat);
            cmd.Parameters.AddWithValue("$now", Now());
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Ends a hand: its board, story and seats are stored and the players' stakes at the table take
    /// their new values, in one transaction, so that a hand is either wholly counted or not at all.
    /// </summary>
    public void FinishHand(long handId, string board, string story, IReadOnlyList<HandSeatRecord> seats,
        IReadOnlyList<StakeUpdate> stakes)
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            using (var cmd = Command(tx, """
                UPDATE hands SET board = $board, story = $story, finished_at = $now WHERE id = $id;
                """))
            {
                cmd.Parameters.AddWithValue("$board", board);
                cmd.Parameters.AddWithValue("$story", story);
                cmd.Parameters.AddWithValue("$now", Now());
                cmd.Parameters.AddWithValue("$id", handId);
                if (cmd.ExecuteNonQuery() != 1)
                    throw new InvalidOperationException("Mao desconhecida: " + handId.ToString(CultureInfo.InvariantCulture));
            }
            foreach (var seat in seats)
            {
                using var cmd = Command(tx, """
                    INSERT INTO hand_seats (hand_id, seat, account_id, name, cards, shown, contributed_cents, won_cents)
                    VALUES ($hand, $seat, $account, $name, $cards, $shown, $contributed, $won);
                    """);
                cmd.Parameters.AddWithValue("$hand", handId);
                cmd.Parameters.AddWithValue("$seat", seat.Seat);
                cmd.Parameters.AddWithValue("$account", (object?)seat.AccountId ?? DBNull.Value);
                cmd.Parameters.AddWithValue("$name", seat.Name);
                cmd.Parameters.AddWithValue("$cards", seat.Cards);
                cmd.Parameters.AddWithValue("$shown", seat.Shown ? 1 : 0);
                cmd.Parameters.AddWithValue("$contributed", seat.ContributedCents);
                cmd.Parameters.AddWithValue("$won", seat.WonCents);
                cmd.ExecuteNonQuery();
            }
            foreach (var stake in stakes)
            {
                if (stake.Remove)
                {
                    using var remove = Command(tx, "DELETE FROM table_stakes WHERE table_id = $table AND account_id = $account;");
                    remove.Parameters.AddWithValue("$table", stake.TableId);
                    remove.Parameters.AddWithValue("$account", stake.AccountId);
                    remove.ExecuteNonQuery();
                    continue;
                }
                using var cmd = Command(tx, """
                    UPDATE table_stakes SET amount_cents = $cents, updated_at = $now
                    WHERE table_id = $table AND account_id = $account;
                    """);
                cmd.Parameters.AddWithValue("$cents", stake.AmountCents);
                cmd.Parameters.AddWithValue("$now", Now());
                cmd.Parameters.AddWithValue("$table", stake.TableId);
                cmd.Parameters.AddWithValue("$account", stake.AccountId);
                if (cmd.ExecuteNonQuery() != 1)
                    throw new InvalidOperationException("Conta sem lugar na mesa: " + stake.AccountId.ToString(CultureInfo.InvariantCulture));
            }
            tx.Commit();
        }
    }

    /// <summary>A finished hand, or null (unknown, or not finished).</summary>
    public HandRecord? GetHand(long handId)
    {
        lock (_gate)
        {
            long tableId;
            int dealer;
            string board, story, started;
            string? finished;
            using (var cmd = Command(null, """
                SELECT table_id, dealer_seat, board, story, started_at, finished_at
                FROM hands WHERE id = $id AND finished_at IS NOT NULL;
                """))
            {
                cmd.Parameters.AddWithValue("$id", handId);
                using var r = cmd.ExecuteReader();
                if (!r.Read())
                    return null;
                tableId = r.GetInt64(0);
                dealer = r.GetInt32(1);
                board = r.GetString(2);
                story = r.GetString(3);
                started = r.GetString(4);
                finished = r.IsDBNull(5) ? null : r.GetString(5);
            }
            var seats = new List<HandSeatRecord>();
            using (var cmd = Command(null, """
                SELECT seat, account_id, name, cards, shown, contributed_cents, won_cents
                FROM hand_seats WHERE hand_id = $id ORDER BY seat;
                """))
            {
                cmd.Parameters.AddWithValue("$id", handId);
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    seats.Add(new HandSeatRecord(r.GetInt32(0), r.IsDBNull(1) ? null : r.GetInt64(1),
                        r.GetString(2), r.GetString(3), r.GetInt32(4) != 0, r.GetInt64(5), r.GetInt64(6)));
                }
            }
            return new HandRecord(handId, tableId, dealer, board, story, seats, ParseTime(started),
                finished is null ? null : ParseTime(finished));
        }
    }

    /// <summary>Ids of the finished hands before and after a hand at the same table, when they exist.</summary>
    public (long? Previous, long? Next) NeighbourHands(long handId)
    {
        lock (_gate)
        {
            using var cmd = Command(null, """
                SELECT
                  (SELECT MAX(h.id) FROM hands h WHERE h.table_id = x.table_id AND h.id < x.id AND h.finished_at IS NOT NULL),
                  (SELECT MIN(h.id) FROM hands h WHERE h.table_id = x.table_id AND h.id > x.id AND h.finished_at IS NOT NULL)
                FROM hands x WHERE x.id = $id;
                """);
            cmd.Parameters.AddWithValue("$id", handId);
            using var r = cmd.ExecuteReader();
            if (!r.Read())
                return (null, null);
            return (r.IsDBNull(0) ? null : r.GetInt64(0), r.IsDBNull(1) ? null : r.GetInt64(1));
        }
    }

    // ---------------------------------------------------------------- internals

    /// <summary>
    /// Changes a balance by <paramref name="delta"/> and writes its ledger row, inside the caller's
    /// transaction. A debit happens only when the balance stays at or above <paramref name="keepCents"/>.
    /// </summary>
    private bool MoveBalance(SqliteTransaction tx, long accountId, long delta, string kind, long? tableId,
        long keepCents = 0)
    {
        long after;
        using (var cmd = Command(tx, """
            UPDATE accounts SET balance_cents = balance_cents + $delta
            WHERE id = $id AND balance_cents + $delta >= $keep
            RETURNING balance_cents;
            """))
        {
            cmd.Parameters.AddWithValue("$delta", delta);
            cmd.Parameters.AddWithValue("$id", accountId);
            cmd.Parameters.AddWithValue("$keep", delta < 0 ? Math.Max(0, keepCents) : 0);
            var result = cmd.ExecuteScalar();
            if (result is null)
                return false;
            after = Convert.ToInt64(result, CultureInfo.InvariantCulture);
        }
        using (var cmd = Command(tx, """
            INSERT INTO transactions (account_id, kind, amount_cents, balance_after_cents, table_id, created_at)
            VALUES ($id, $kind, $amount, $after, $table, $now);
            """))
        {
            cmd.Parameters.AddWithValue("$id", accountId);
            cmd.Parameters.AddWithValue("$kind", kind);
            cmd.Parameters.AddWithValue("$amount", delta);
            cmd.Parameters.AddWithValue("$after", after);
            cmd.Parameters.AddWithValue("$table", (object?)tableId ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$now", Now());
            cmd.ExecuteNonQuery();
        }
        return true;
    }

    private long CashOutLocked(SqliteTransaction tx, long accountId, long tableId)
    {
        long cents;
        using (var cmd = Command(tx, """
            DELETE FROM table_stakes WHERE table_id = $table AND account_id = $account RETURNING amount_cents;
            """))
        {
            cmd.Parameters.AddWithValue("$table", tableId);
            cmd.Parameters.AddWithValue("$account", accountId);
            var result = cmd.ExecuteScalar();
            if (result is null)
                return 0;
            cents = Convert.ToInt64(result, CultureInfo.InvariantCulture);
        }
        if (cents > 0 && !MoveBalance(tx, accountId, cents, TransactionKinds.FromTable, tableId))
            throw new InvalidOperationException("Conta desconhecida: " + accountId.ToString(CultureInfo.InvariantCulture));
        return cents;
    }

    private AccountRecord? ReadAccount(long accountId)
    {
        using var cmd = Command(null, """
            SELECT id, login, name, nickname, mobile, email, balance_cents FROM accounts WHERE id = $id;
            """);
        cmd.Parameters.AddWithValue("$id", accountId);
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadAccountRow(r) : null;
    }

    private static AccountRecord ReadAccountRow(SqliteDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5),
            r.GetInt64(6));

    private static StakeRecord ReadStake(SqliteDataReader r) =>
        new(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt64(3), r.GetInt64(4));

    private SqliteCommand Command(SqliteTransaction? tx, string sql)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var cmd = _db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    private string Now() => _clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);

    private static DateTimeOffset ParseTime(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            try
            {
                Exec(_db, "PRAGMA wal_checkpoint(TRUNCATE);");
            }
            catch (SqliteException)
            {
                // An in-memory database has no log to fold back.
            }
            _db.Dispose();
        }
    }
}
