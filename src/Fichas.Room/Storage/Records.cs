namespace Fichas.Room.Storage;

/// <summary>An account as the room knows it. <see cref="Login"/> is the nickname the player signs in with.</summary>
internal sealed record AccountRecord(
    long Id, string Login, string Name, string Nickname, string Mobile, string Email, long BalanceCents);

/// <summary>What a registration gives to create an account.</summary>
internal sealed record NewAccount(string Login, string Name, string Mobile, string Email);

/// <summary>Kinds of money moves kept in the transactions table.</summary>
internal static class TransactionKinds
{
    /// <summary>Money put into the account (the starting deposit, or one made by the house).</summary>
    public const string Deposit = "Deposito";

    /// <summary>A withdrawal asked from the cashier.</summary>
    public const string Withdrawal = "Saque";

    /// <summary>Money taken from the balance to a table (buy-in or re-buy).</summary>
    public const string ToTable = "Mesa";

    /// <summary>Money back from a table to the balance (standing up, or a stake given back after a restart).</summary>
    public const string FromTable = "Retorno";

    /// <summary>The kinds the cashier lists.</summary>
    public static readonly string[] Cashier = [Deposit, Withdrawal];
}

/// <summary>One row of the transactions table. Amounts are positive for money in, negative for money out.</summary>
internal sealed record TransactionRecord(
    long Id, long AccountId, string Kind, long AmountCents, long BalanceAfterCents, long? TableId,
    DateTimeOffset At);

/// <summary>
/// Money an account has at a table: the stack as it stood when the last hand there ended (or at the
/// buy-in). Kept in the database so that a room stopped in the middle of a hand gives it back.
/// </summary>
internal sealed record StakeRecord(long TableId, long AccountId, int Seat, long AmountCents, long LastBuyInCents);

/// <summary>
/// A new stack of an account at a table after a hand; with <paramref name="Remove"/> the stake is dropped
/// instead (a player who stood up during the hand: what they had left went back with them, what they had
/// put in the pot belongs to the hand's winners).
/// </summary>
internal sealed record StakeUpdate(long TableId, long AccountId, long AmountCents, bool Remove = false);

/// <summary>A table the room opened (its id is unique over the life of the database).</summary>
internal sealed record TableRecord(long Id, string Name, int KindId, int BlindId, int Seats);

/// <summary>One seat of a finished hand. <see cref="AccountId"/> is null for a bot.</summary>
internal sealed record HandSeatRecord(
    int Seat, long? AccountId, string Name, string Cards, bool Shown, long ContributedCents, long WonCents);

/// <summary>A finished hand as the history tells it.</summary>
internal sealed record HandRecord(
    long Id, long TableId, int DealerSeat, string Board, string Story, IReadOnlyList<HandSeatRecord> Seats,
    DateTimeOffset StartedAt, DateTimeOffset? FinishedAt);
