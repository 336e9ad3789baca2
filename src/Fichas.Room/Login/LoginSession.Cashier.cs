using System.Globalization;
using Fichas.Room.Storage;
using Fichas.Room.Wire;

namespace Fichas.Room.Login;

internal sealed partial class LoginSession
{
    /// <summary>"gsld": "rsld" with the money free to play (balance minus pending buy-in reservations).</summary>
    private void HandleGsld(string payload)
    {
        Send("rsld" + Money.ToWire(_room.Bank.FreeToPlay(AccountId!.Value)));
    }

    /// <summary>
    /// "gtrs": one "rtrs" amount;kind;period per deposit or withdrawal, newest first. The amount is written
    /// without sign (the client puts "+$" or "-$" in front by the kind); the period is the room's local
    /// time as dd/MM/yyyy HH:mm.
    /// </summary>
    private void HandleGtrs(string payload)
    {
        var rows = _room.Storage.ListTransactions(AccountId!.Value, TransactionKinds.Cashier);
        if (rows.Count == 0)
            return;
        var zone = _room.Clock.LocalTimeZone;
        Connection.Send(rows.Select(t =>
            "rtrs" + Money.ToWire(Math.Abs(t.AmountCents)) + ";" + t.Kind + ";" +
            TimeZoneInfo.ConvertTime(t.At, zone).ToString("dd/MM/yyyy HH:mm", CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// "gwtd" amount: withdraws when 0 &lt; amount &lt;= money free to play (a "Saque"); otherwise nothing
    /// changes. No answer: the client asks for the balance right after.
    /// </summary>
    private void HandleGwtd(string payload)
    {
        var id = AccountId!.Value;
        if (!Money.TryParse(payload, out var cents))
        {
            _room.Log.Line(Connection + ": saque com valor ilegivel ignorado: " + AsciiText.ForLog(payload, 24));
            return;
        }
        if (_room.Bank.TryWithdraw(id, cents))
            _room.Log.Line(Connection + ": saque de " + Money.ToWire(cents) + " (conta " + id + ")");
        else
            _room.Log.Line(Connection + ": saque de " + Money.ToWire(cents) + " recusado (conta " + id + ", livre " +
                           Money.ToWire(_room.Bank.FreeToPlay(id)) + ")");
    }
}
