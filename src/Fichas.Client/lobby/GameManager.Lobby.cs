using Fichas.Client.Connection;
using Fichas.Client.Lobby;
using Fichas.Platform;

namespace Fichas.Client.App;

/// <summary>The lobby's messages on the main dispatcher, the open-table list, and the table request.</summary>
public partial class GameManager
{
    partial void RegisterLobbyCodes(MessageCatalogue codes)
    {
        codes.HandlePayload("rgtb", GetTables);
        codes.HandlePayload("rtbt", payload => gameUIManager?.SetTableTypes(payload));
        codes.HandlePayload("rtbb", payload => gameUIManager?.SetBlinds(payload));
        codes.HandlePayload("rtbp", payload => gameUIManager?.SetQuantPlayers(payload));
    }

    /// <summary>
    /// "rgtb": the open tables, id;name; pairs, in place of the list held. The text is cut at every ";" and the
    /// last piece ends the list, so a last name without its ";" is not read. The buttons are rebuilt, also for an
    /// empty list.
    /// </summary>
    public void GetTables(string payload)
    {
        ReadOpenTables(payload ?? "", mesas);
        gameModeButtonsCreator?.CreateTablesButtons();
    }

    /// <summary>Fills <paramref name="mesas"/> from an "rgtb" payload; a pair whose id is not a number is skipped.</summary>
    public static void ReadOpenTables(string payload, Mesas mesas)
    {
        mesas.MesasD.Clear();
        var pieces = payload.Split(';');
        var endMark = pieces[^1];
        int? id = null;
        bool skip = false;
        foreach (var piece in pieces)
        {
            if (piece == endMark) break;
            if (id == null && !skip)
            {
                if (int.TryParse(piece.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value)) id = value;
                else
                {
                    Log.Line("rgtb: id de mesa ilegível: " + piece);
                    skip = true;
                }
                continue;
            }
            if (id is int tableId) mesas.MesasD.Add(new MesaDisponivel(tableId, piece));
            id = null;
            skip = false;
        }
    }

    /// <summary>The table request: the balance request "gsld", then "qrjg" type;blind;players;player id.</summary>
    public void EnviaQueroJogo(int idTipo, int idBlind, int idQuant)
    {
        GetMoreInfo();
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        SendOnLoginConnection("qrjg" + idTipo.ToString(ci) + ";" + idBlind.ToString(ci) + ";" + idQuant.ToString(ci) + ";"
            + mainPlayer.Id.ToString(ci) + ServerMessage.Terminator);
    }
}
