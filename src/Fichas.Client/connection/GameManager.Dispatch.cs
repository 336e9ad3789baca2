using Fichas.Client.Connection;
using Fichas.Platform;

namespace Fichas.Client.App;

/// <summary>
/// The main-scene dispatcher. Every subsystem adds its codes to the catalogue in its own partial file by
/// implementing one of the registration hooks below, e.g. in play/GameManager.Snapshot.cs:
/// <code>
/// partial void RegisterSnapshotCodes(MessageCatalogue codes)
/// {
///     codes.Handle("rtbl", SetMoreTableInfo);
/// }
/// </code>
/// </summary>
public partial class GameManager
{
    private readonly MessageCatalogue catalogue;

    /// <summary>The codes this main scene understands.</summary>
    public MessageCatalogue Catalogue => catalogue;

    /// <summary>
    /// Handles one framed message (code, payload, terminator) that came from table index
    /// <paramref name="tableIndex"/>; -1 (the login connection) stands for the table on screen. Messages shorter
    /// than five characters are dropped, and so are codes without a handler (with a log line). A handler that
    /// fails is logged; what it had applied stays applied.
    /// </summary>
    public void AnalyzeResponse(string message, int tableIndex)
    {
        Log.Line("AnalyzeResponse TblIdx" + tableIndex + " CrrTbl: " + currentIndexTable + " MSG: " + message);
        if (tableIndex == -1) tableIndex = currentIndexTable;
        if (message.Length < 5) return;
        var code = message[..4];
        var payload = message[4..];
        if (!catalogue.TryGet(code, out var handler))
        {
            Log.Line("AnalyzeResponse: código sem tratamento: " + code);
            return;
        }
        try
        {
            handler(payload, tableIndex);
        }
        catch (Exception ex)
        {
            Log.Line("AnalyzeResponse: falha ao tratar " + code + ": " + ex.GetType().Name + ": " + ex.Message);
        }
    }

    /// <summary>Hands what a handler left behind its own message back to the dispatcher, with the same table
    /// index, when it is more than two characters long.</summary>
    public void DispatchRest(string rest, int tableIndex)
    {
        if (rest.Length > 2) AnalyzeResponse(rest, tableIndex);
    }

    private MessageCatalogue BuildCatalogue()
    {
        var codes = new MessageCatalogue();
        RegisterConnectionLossCodes(codes);
        RegisterLobbyCodes(codes);
        RegisterTableOpeningCodes(codes);
        RegisterTableLeavingCodes(codes);
        RegisterSnapshotCodes(codes);
        RegisterHandCodes(codes);
        RegisterTurnCodes(codes);
        RegisterShowdownCodes(codes);
        RegisterActionCodes(codes);
        RegisterSeatingCodes(codes);
        RegisterSeatOptionCodes(codes);
        RegisterHistoryCodes(codes);
        RegisterChatCodes(codes);
        RegisterCashierCodes(codes);
        return codes;
    }

    /// <summary>"lgod", "svof" (the local "svof1" arrives as "svof").</summary>
    partial void RegisterConnectionLossCodes(MessageCatalogue codes);
    /// <summary>"rtbt", "rtbb", "rtbp", "rgtb".</summary>
    partial void RegisterLobbyCodes(MessageCatalogue codes);
    /// <summary>"ritb", "retj", "tbpl", "optb", "errt".</summary>
    partial void RegisterTableOpeningCodes(MessageCatalogue codes);
    /// <summary>"exit".</summary>
    partial void RegisterTableLeavingCodes(MessageCatalogue codes);
    /// <summary>"acto", "rtbl", "busy", "acso", "extp".</summary>
    partial void RegisterSnapshotCodes(MessageCatalogue codes);
    /// <summary>"deal", "blnc", "card", "sbld", "bbld", "pdcs", "bets", "flop", "pots", "turn", "rive", "rval",
    /// "rsld", "clnt".</summary>
    partial void RegisterHandCodes(MessageCatalogue codes);
    /// <summary>"actp", "clbl", "recf", "reck", "recc", "recr".</summary>
    partial void RegisterTurnCodes(MessageCatalogue codes);
    /// <summary>"swin".</summary>
    partial void RegisterShowdownCodes(MessageCatalogue codes);
    /// <summary>"actf", "actk" (from the server: fold or check for the player).</summary>
    partial void RegisterActionCodes(MessageCatalogue codes);
    /// <summary>"setj", "mnok", "mnnk", "myps".</summary>
    partial void RegisterSeatingCodes(MessageCatalogue codes);
    /// <summary>"rrba", "rsnh", "rsnb", "rwfb".</summary>
    partial void RegisterSeatOptionCodes(MessageCatalogue codes);
    /// <summary>"hbrd", "hsdw", "hdlr", "husr", "hcrd", "hwin", "rlhp", "rlhn", "rlhd".</summary>
    partial void RegisterHistoryCodes(MessageCatalogue codes);
    /// <summary>"clct", "rsct", "rgct".</summary>
    partial void RegisterChatCodes(MessageCatalogue codes);
    /// <summary>"rtrs".</summary>
    partial void RegisterCashierCodes(MessageCatalogue codes);
}
