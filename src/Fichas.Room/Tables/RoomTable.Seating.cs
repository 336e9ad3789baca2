using Fichas.Room.Wire;

namespace Fichas.Room.Tables;

internal sealed partial class RoomTable
{
    /// <summary>
    /// "sitt" seat + login + ";" + amount. The first one seats the player with the buy-in reserved by
    /// "mnck" (with none, with no money: the client then offers a re-buy); one for a seat already taken is a
    /// re-buy. The seat and login in the message are only checked: the connection's own seat and account count.
    /// </summary>
    private void HandleSitt(TableSeat seat, string payload)
    {
        var semicolon = payload.IndexOf(';');
        var login = semicolon > 1 ? payload[1..semicolon] : "";
        var amount = semicolon >= 0 ? payload[(semicolon + 1)..] : "";
        if (payload.Length == 0 || payload[0] - '0' != seat.Number || !string.Equals(login, seat.Name, StringComparison.OrdinalIgnoreCase))
            _room.Log.Line(seat.Session!.Connection + ": \"sitt\" com lugar ou login diferentes (" + AsciiText.ForLog(payload, 40) +
                           "); vale o lugar " + seat.Number + " de " + seat.Name);
        if (seat.Status == SeatStatus.Joined)
            SitDown(seat);
        else
            Rebuy(seat, amount);
    }

    private void SitDown(TableSeat seat)
    {
        var account = seat.AccountId!.Value;
        var moved = _room.Bank.TakeReservation(account, Id, seat.Number);
        if (moved == 0)
            _room.Storage.OpenStake(account, Id, seat.Number);
        seat.Status = SeatStatus.Seated;
        seat.Stack = moved;
        seat.LastBuyIn = moved;
        seat.JustSat = true;
        seat.SittingOut = false;
        ToAll("busy" + seat.Number + seat.Name + ";" + Money.ToWire(seat.Stack));
        ToAll("blnc" + seat.Number + Money.ToWire(seat.Stack));
        if (_hand is { Ended: false })
            To(seat.Session, "actpsittout;clns;justsitted");
        _room.Log.Line("Mesa " + Id + ": " + seat.Name + " senta no lugar " + seat.Number + " com " + Money.ToWire(moved));
        if (moved > 0)
            ScheduleStart();
    }

    /// <summary>
    /// A re-buy: the amount is brought within the buy-in limits, never past the table's maximum with what
    /// is already there, and no more than the money free to play. During a hand the seat plays, the money
    /// joins the stack when the hand ends.
    /// </summary>
    private void Rebuy(TableSeat seat, string amount)
    {
        var session = seat.Session;
        var have = VisibleStack(seat) + seat.PendingAdd;
        if (!Money.TryParse(amount, out var cents) || cents <= 0)
        {
            _room.Log.Line(session!.Connection + ": recompra com valor ilegivel: " + AsciiText.ForLog(amount, 24));
            RefuseRebuy(seat);
            return;
        }
        var target = Math.Min(Math.Clamp(cents, MinBuyIn, MaxBuyIn), MaxBuyIn - have);
        var moved = target > 0 ? _room.Bank.BuyUpTo(seat.AccountId!.Value, Id, seat.Number, target) : 0;
        if (moved == 0)
        {
            _room.Log.Line("Mesa " + Id + ": recompra de " + Money.ToWire(cents) + " recusada para " + seat.Name +
                           " (na mesa " + Money.ToWire(have) + ")");
            RefuseRebuy(seat);
            return;
        }
        seat.LastBuyIn = moved;
        _room.Log.Line("Mesa " + Id + ": recompra de " + Money.ToWire(moved) + " para " + seat.Name);
        if (PlaysRunningHand(seat))
        {
            seat.PendingAdd += moved;
            return;
        }
        var wasBroke = seat.Stack == 0;
        seat.Stack += moved;
        ToAll("busy" + seat.Number + seat.Name + ";" + Money.ToWire(seat.Stack));
        ToAll("blnc" + seat.Number + Money.ToWire(seat.Stack));
        if (seat.SittingOut)
            ToAll("acso" + seat.Number);
        if (wasBroke)
            ScheduleStart();
    }

    /// <summary>
    /// Nothing was brought: the player's client, which counted on the money, is told the stack again
    /// (not during a hand the seat plays, whose stream must not be disturbed).
    /// </summary>
    private void RefuseRebuy(TableSeat seat)
    {
        if (!PlaysRunningHand(seat))
            To(seat.Session, "blnc" + seat.Number + Money.ToWire(seat.Stack));
    }

    /// <summary>
    /// "exit": the player stands up, folding first when in the hand. What is in front of the player goes back
    /// to the balance at once; chips already in the pot stay in the stake until the hand settles them. The
    /// player gets "exit", everyone else "extp".
    /// </summary>
    private void HandleExit(TableSeat seat, TableSession session)
    {
        var n = seat.Number;
        var seated = seat.Status == SeatStatus.Seated;
        var inHand = PlaysRunningHand(seat);
        var giveBack = inHand ? _hand!.Engine.SeatAt(n)!.Stack + seat.PendingAdd : seat.Stack;
        seat.PendingAdd = 0;
        _seats[n] = null;
        if (seated)
        {
            var account = seat.AccountId!.Value;
            if (!_room.Bank.ReturnToBalance(account, Id, giveBack, removeWhenEmpty: !inHand))
                _room.Log.Line("Mesa " + Id + ": ERRO: lugar de " + seat.Name + " sem " + Money.ToWire(giveBack) + " guardados");
            _room.Log.Line("Mesa " + Id + ": " + seat.Name + " sai do lugar " + n + " com " + Money.ToWire(giveBack));
            if (inHand && _hand!.Engine.Leave(n))
                Advance();
        }
        To(session, "exit");
        if (seated)
            ToAllBut(session, "extp" + n);
        _sessions.Remove(session);
        session.Seat = -1;
        seat.Session = null;
        _closeAfterFlush.Add(session);
        CloseWhenEmpty();
    }

    /// <summary>"actb": the player sitting out is back, dealt in from the next hand.</summary>
    private void HandleBack(TableSeat seat)
    {
        seat.SittingOut = false;
        seat.WaitForBigBlind = false;
        if (seat.Status == SeatStatus.Seated)
            ScheduleStart();
    }
}
