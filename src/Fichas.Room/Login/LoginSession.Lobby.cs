using System.Text;
using Fichas.Room.Wire;

namespace Fichas.Room.Login;

internal sealed partial class LoginSession
{
    /// <summary>"gtbi": the lobby catalogue, as four messages in this order: "rtbt", "rtbb", "rtbp", "rgtb".</summary>
    private void HandleGtbi(string payload)
    {
        var catalogue = _room.Catalogue;
        Connection.Send([catalogue.TypesMessage(), catalogue.BlindsMessage(), catalogue.SeatsMessage(), OpenTablesMessage()]);
    }

    /// <summary>"rgtb": the open tables with a free seat, as "id;name;" pairs (nothing behind the code when none).</summary>
    public string OpenTablesMessage()
    {
        var sb = new StringBuilder("rgtb");
        foreach (var table in _room.Tables.WithFreeSeat())
            sb.Append(table.Id).Append(';').Append(AsciiText.ToWire(table.Name, keepSeparators: false)).Append(';');
        return sb.ToString();
    }

    /// <summary>
    /// "grtn" player id: which tables does the account still play? "tbpl" count;id;id;... lists them. With
    /// none, the count is -1 when the account is signed in on another connection too (the client then
    /// offers to go on here), else 0. The id in the message must be the signed-in account's; the room
    /// answers for the signed-in account only.
    /// </summary>
    private void HandleGrtn(string payload)
    {
        var id = AccountId!.Value;
        if (!long.TryParse(payload, System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out var asked) || asked != id)
            _room.Log.Line(Connection + ": \"grtn\" com id diferente da conta (" + AsciiText.ForLog(payload, 24) + "); respondido para a conta " + id);
        Send(TablesPlayingMessage(id));
    }

    /// <summary>"tbpl" for the account, as "grtn" answers it.</summary>
    public string TablesPlayingMessage(long accountId)
    {
        var tables = _room.Tables.SeatedTablesOf(accountId);
        if (tables.Count == 0)
            return _room.Sessions.HasOther(accountId, this) ? "tbpl-1;" : "tbpl0;";
        var sb = new StringBuilder("tbpl").Append(tables.Count).Append(';');
        foreach (var t in tables)
            sb.Append(t).Append(';');
        return sb.ToString();
    }
}
