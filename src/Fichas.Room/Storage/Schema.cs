/*
 * Holds the SQL that builds the SQLite database of the room. Money is kept as whole cents and sits
 * in two places: the free balance on the account row, and the stake an account has at a table,
 * while transactions records single moves with the balance each one left. A hand is one row in
 * hands plus one hand_seats row per seat dealt in. The hands row can be inserted when the hand
 * starts, because board and story default to empty and finished_at may stay NULL until the result
 * is stored.
 */
namespace Fichas.Room.Storage;

/// <summary>The database schema, one step per version (PRAGMA user_version tells which steps ran).</summary>
internal static class Schema
{
    /// <summary>
    /// Position in the array stands for the version, so a schema change belongs in a new element at
    /// the end: a database that has already run a step won't see an edit to it. The CHECKs make a
    /// write that would take a balance or stake below zero fail. Logins differing only in ASCII
    /// case collide, so "Ana" blocks "ana". The key of table_stakes allows one stake per account
    /// and table, but doesn't stop two accounts sharing a seat number. SQLite applies REFERENCES
    /// and the cascade only on connections with foreign_keys on.
    /// </summary>
    public static readonly string[] Steps =
    [
        // Version 1: accounts, their money moves, tables, stakes at tables, finished hands.
        """
        CREATE TABLE accounts (
            id                  INTEGER PRIMARY KEY AUTOINCREMENT,
            login               TEXT    NOT NULL UNIQUE COLLATE NOCASE,
            name                TEXT    NOT NULL,
            nickname            TEXT    NOT NULL,
            mobile              TEXT    NOT NULL,
            email               TEXT    NOT NULL,
            password_hash       BLOB    NOT NULL,
            password_salt       BLOB    NOT NULL,
            password_iterations INTEGER NOT NULL,
            balance_cents       INTEGER NOT NULL CHECK (balance_cents >= 0),
            created_at          TEXT    NOT NULL
        );

        CREATE TABLE transactions (
            id                  INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id          INTEGER NOT NULL REFERENCES accounts(id),
            kind                TEXT    NOT NULL,
            amount_cents        INTEGER NOT NULL,
            balance_after_cents INTEGER NOT NULL,
            table_id            INTEGER NULL,
            created_at          TEXT    NOT NULL
        );
        CREATE INDEX transactions_by_account ON transactions(account_id, id);

        CREATE TABLE room_tables (
            id        INTEGER PRIMARY KEY AUTOINCREMENT,
            name      TEXT    NOT NULL,
            kind_id   INTEGER NOT NULL,
            blind_id  INTEGER NOT NULL,
            seats     INTEGER NOT NULL,
            opened_at TEXT    NOT NULL,
            closed_at TEXT    NULL
        );

        CREATE TABLE table_stakes (
            table_id          INTEGER NOT NULL,
            account_id        INTEGER NOT NULL REFERENCES accounts(id),
            seat              INTEGER NOT NULL,
            amount_cents      INTEGER NOT NULL CHECK (amount_cents >= 0),
            last_buy_in_cents INTEGER NOT NULL,
            updated_at        TEXT    NOT NULL,
            PRIMARY KEY (table_id, account_id)
        );

        CREATE TABLE hands (
            id          INTEGER PRIMARY KEY AUTOINCREMENT,
            table_id    INTEGER NOT NULL,
            dealer_seat INTEGER NOT NULL,
            board       TEXT    NOT NULL DEFAULT '',
            story       TEXT    NOT NULL DEFAULT '',
            started_at  TEXT    NOT NULL,
            finished_at TEXT    NULL
        );
        CREATE INDEX hands_by_table ON hands(table_id, id);

        CREATE TABLE hand_seats (
            hand_id           INTEGER NOT NULL REFERENCES hands(id) ON DELETE CASCADE,
            seat              INTEGER NOT NULL,
            account_id        INTEGER NULL,
            name              TEXT    NOT NULL,
            cards             TEXT    NOT NULL,
            shown             INTEGER NOT NULL,
            contributed_cents INTEGER NOT NULL,
            won_cents         INTEGER NOT NULL,
            PRIMARY KEY (hand_id, seat)
        );
        """,
    ];
}
