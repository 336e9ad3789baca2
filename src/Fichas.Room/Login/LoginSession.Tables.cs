using System.Globalization;
using Fichas.Room.Tables;
using Fichas.Room.Wire;

namespace Fichas.Room.Login;

internal sealed partial class LoginSession
{
    /// <summary>The table offered by the last "setj" (guarded by <see cref="_gate"/>).</summary>
    private RoomTable? _offer;

    partial void RegisterMoreHandlers(Dictionary<string, Handler> handlers)
    {
        handlers["qrjg"] = Sync(HandleQrjg);
        handlers["mnck"] = Sync(HandleMnck);
        handlers["cnrs"] = Sync(HandleCnrs);
        handlers["intb"] = Sync(HandleIntb);
    }

    partial void OnSignedOut(long accountId)
    {
        lock (_gate)
            _offer = null;
        _room.Hall?.ReleaseHolds(accountId, this);
    }

    /// <summary>
    /// "qrjg" type;blind;players;id: "setj" tableId;seats;min;max for a table of that kind (type -1: any)
    /// with a seat kept for the player, opened when none has room. A request the catalogue does not know
    /// gets "mnnk" (the client only lowers its waiting overlay).
    /// </summary>
    private void HandleQrjg(string payload)
    {
        var id = AccountId!.Value;
        var fields = payload.Split(';');
        var catalogue = _room.Catalogue;
        int type = 0, blindId = 0, playersId = 0;
        var ok = fields.Length >= 3 && Int(fields[0], out type) && Int(fields[1], out blindId) && Int(fields[2], out playersId);
        var kind = ok && type != -1 ? catalogue.FindKind(type) : null;
        var blind = ok ? catalogue.FindBlind(blindId) : null;
        var size = ok ? catalogue.FindSeats(playersId) : null;
        if (!ok || (type != -1 && kind is null) || blind is null || size is null || _room.Hall is not { } hall)
        {
            _room.Log.Line(Connection + ": pedido de mesa invalido: " + AsciiText.ForLog(payload, 40));
            Send("mnnk");
            return;
        }
        if (fields.Length >= 4 && fields[3].Length > 0 && fields[3] != id.ToString(CultureInfo.InvariantCulture))
            _room.Log.Line(Connection + ": \"qrjg\" com id diferente da conta (" + AsciiText.ForLog(fields[3], 24) + "); vale a conta " + id);
        DropOffer(id);
        var table = hall.Offer(kind, blind, size, id, this);
        if (table is null)
        {
            Send("mnnk");
            return;
        }
        lock (_gate)
            _offer = table;
        _room.Log.Line(Connection + ": mesa " + table.Id + " oferecida");
        Send("setj" + table.Id + ";" + table.Seats + ";" + Money.ToWire(table.MinBuyIn) + ";" + Money.ToWire(table.MaxBuyIn));
    }

    /// <summary>"mnck" amount: "mnok" when it lies within the offered table's limits and the money free to play covers it (it is reserved); else "mnnk".</summary>
    private void HandleMnck(string payload)
    {
        var id = AccountId!.Value;
        RoomTable? table;
        lock (_gate)
            table = _offer;
        if (table is null || !Money.TryParse(payload, out var cents) || cents < table.MinBuyIn || cents > table.MaxBuyIn ||
            !table.TryHoldSeat(id, this) || !_room.Bank.TryReserve(id, table.Id, cents, this))
        {
            _room.Log.Line(Connection + ": entrada de " + AsciiText.ForLog(payload, 24) + " recusada" +
                           (table is null ? " (nenhuma mesa oferecida)" : " na mesa " + table.Id));
            Send("mnnk");
            return;
        }
        _room.Log.Line(Connection + ": entrada de " + Money.ToWire(cents) + " reservada para a mesa " + table.Id);
        Send("mnok");
    }

    /// <summary>"cnrs": the player gives the offer up; its seat and reservation are dropped.</summary>
    private void HandleCnrs(string payload)
    {
        DropOffer(AccountId!.Value);
    }

    /// <summary>"intb" tableId: "ritb" when the table has a seat for the player (kept for it), else "errt".</summary>
    private void HandleIntb(string payload)
    {
        var id = AccountId!.Value;
        var table = long.TryParse(payload, NumberStyles.None, CultureInfo.InvariantCulture, out var tableId)
            ? _room.Hall?.Find(tableId)
            : null;
        if (table is not null && (table.IsSeated(id) || table.TryHoldSeat(id, this)))
        {
            Send("ritb");
            return;
        }
        _room.Log.Line(Connection + ": entrada na mesa " + AsciiText.ForLog(payload, 24) + " recusada");
        Send("errt");
    }

    private void DropOffer(long accountId)
    {
        RoomTable? old;
        lock (_gate)
        {
            old = _offer;
            _offer = null;
        }
        _room.Bank.CancelReservations(accountId, this);
        if (old is not null)
            old.ReleaseHold(accountId, this);
    }

    private static bool Int(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
