using Fichas.Room.Login;

namespace Fichas.Room.Tables;

/// <summary>Where a seat stands on its way from an offer to a seated player.</summary>
internal enum SeatStatus
{
    /// <summary>Kept for a player who was offered the table ("setj") or let in ("ritb"); no connection yet.</summary>
    Held,

    /// <summary>The player's table connection has joined ("myps" sent); nobody sees the seat until "sitt".</summary>
    Joined,

    /// <summary>Taken: everyone sees it ("busy"); the player (or bot) is dealt in when able to play.</summary>
    Seated,
}

/// <summary>
/// One seat of a table and who holds it: a bot (no account) or a player. Amounts in cents. Only the table
/// reads and writes it, under the table's lock.
/// </summary>
internal sealed class TableSeat
{
    public TableSeat(int number, long? accountId, string name, SeatStatus status)
    {
        Number = number;
        AccountId = accountId;
        Name = name;
        Status = status;
    }

    public int Number { get; }

    /// <summary>The player's account, or null for a bot.</summary>
    public long? AccountId { get; }

    public bool IsBot => AccountId is null;

    /// <summary>The login of the player or the name of the bot (ASCII, no ";").</summary>
    public string Name { get; }

    public SeatStatus Status { get; set; }

    /// <summary>The table connection that serves the player now (null while none does).</summary>
    public TableSession? Session { get; set; }

    /// <summary>The login session that asked for a held seat (the hold goes when it signs out).</summary>
    public LoginSession? HoldOwner { get; set; }

    public DateTimeOffset HoldUntil { get; set; }

    /// <summary>
    /// The stack at the table. While the seat plays a hand the hand's own stack counts instead, and this is
    /// the stack the hand started with.
    /// </summary>
    public long Stack { get; set; }

    /// <summary>Money brought by a re-buy during a hand the seat plays; it joins the stack when the hand ends.</summary>
    public long PendingAdd { get; set; }

    /// <summary>The last buy-in or re-buy (what auto-rebuy tops up to).</summary>
    public long LastBuyIn { get; set; }

    public bool SittingOut { get; set; }

    /// <summary>Seated and not dealt a hand yet.</summary>
    public bool JustSat { get; set; }

    public bool SitOutNextHand { get; set; }

    public bool SitOutNextBigBlind { get; set; }

    /// <summary>Comes (back) into play only when the big blind reaches the seat.</summary>
    public bool WaitForBigBlind { get; set; }

    public bool AutoRebuy { get; set; }
}
