using System.Globalization;
using System.Text;
using Fichas.Client.Connection;
using Fichas.Client.Play;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The chat of every held table: a log of lines kept per table (<see cref="Table.ChatMessages"/>, at most
/// <see cref="ChatLinesKept"/>), the panel that shows the log of the table on screen, the input for a new line,
/// and the speech bubbles over the seats of players who write. Lines travel on the table's own connection.
/// </summary>
public partial class GameManager
{
    /// <summary>A table's log keeps at most this many lines; the oldest goes first.</summary>
    public const int ChatLinesKept = 51;

    /// <summary>The longest chat line the room accepts.</summary>
    public const int ChatMaxLength = 200;

    // ---- the chat panel's widgets (set by the scene) ----

    public Widget? chatPanel;
    /// <summary>The log of the table on screen, one line a line.</summary>
    public Label? chatPanelText;
    /// <summary>The input for a new line.</summary>
    public InputField? chatSendText;

    partial void RegisterChatCodes(MessageCatalogue codes)
    {
        codes.Handle("clct", CleanChat);
        codes.Handle("rsct", ReturnSendChat);
        codes.Handle("rgct", ReturnGetChat);
    }

    public bool ChatPanelOpen => chatPanel?.Active ?? false;

    // ---- the panel's buttons ----

    /// <summary>Opens the panel on the log of the table on screen.</summary>
    public void ShowChatPanel()
    {
        if (chatPanel != null) chatPanel.Active = true;
        if (chatPanelText != null) chatPanelText.Text = "";
        if (TableOnScreen is { } table)
            foreach (var line in table.ChatMessages) AppendChatLine(line);
    }

    public void CloseChatPanel()
    {
        if (chatPanel != null) chatPanel.Active = false;
    }

    /// <summary>
    /// The send button: the typed line goes to the table on screen as "scht" and into its log at once, as the
    /// player's login, ": " and the text. The wire is ASCII with 0x01 closing a message, so the text travels
    /// cleaned (<see cref="ChatTextForWire"/>): a typed control character can never close the message early and
    /// start another one, and the line shown is the one the others get. An empty line sends nothing.
    /// </summary>
    public void SendScht()
    {
        if (chatSendText == null) return;
        var text = ChatTextForWire(chatSendText.Text);
        if (text.Length == 0)
        {
            if (chatSendText.Text.Length > 0) chatSendText.Text = "";
            return;
        }
        var message = "scht" + text + ServerMessage.Terminator;
        var table = TableOnScreen;
        if (table != null)
        {
            AddChatLine(table, mainPlayer.Login + ": " + text);
            if (ChatPanelOpen) AppendChatLine(mainPlayer.Login + ": " + text);
        }
        chatSendText.Text = "";
        if (table != null) SendMessageToServer(currentIndexTable, message);
    }

    /// <summary>
    /// A typed chat line as it may travel: letters lose their accents ("você" becomes "voce"), line breaks, tabs
    /// and every other control character (the message terminator 0x01 among them) become spaces, anything else
    /// outside printable ASCII becomes "?"; the text is trimmed and kept to <see cref="ChatMaxLength"/> characters.
    /// </summary>
    public static string ChatTextForWire(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        var sb = new StringBuilder(typed.Length);
        foreach (var ch in typed.Normalize(NormalizationForm.FormD))
        {
            if (CharUnicodeInfo.GetUnicodeCategory(ch) == UnicodeCategory.NonSpacingMark) continue;
            if (ch is >= ' ' and < (char)0x7F) sb.Append(ch);
            else if (char.IsControl(ch) || char.IsWhiteSpace(ch)) sb.Append(' ');
            else if (char.IsLowSurrogate(ch)) continue; // the high half already gave its "?"
            else sb.Append('?');
        }
        var text = sb.ToString().Trim();
        if (text.Length > ChatMaxLength) text = text[..ChatMaxLength].TrimEnd();
        return text;
    }

    // ---- the server's messages ----

    /// <summary>"rgct" + line: a line of that table's chat, as the server wrote it.</summary>
    public void ReturnGetChat(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        var line = r.Last();
        if (TableAt(tableIndex) is { } table)
        {
            AddChatLine(table, line);
            if (ChatPanelOpen && OnScreen(tableIndex)) AppendChatLine(line);
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"rsct" seat + text: the line in a bubble over the seat for two seconds (<see cref="ShowPlayerMessage"/>),
    /// at the table on screen only.</summary>
    public void ReturnSendChat(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int seat = r.Digit();
        var text = r.Last();
        if (OnScreen(tableIndex) && TableAt(tableIndex) != null) ShowPlayerMessage(seat, text);
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"clct": that table's log is emptied (and the open panel, when it shows that table).</summary>
    public void CleanChat(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        r.Last();
        if (TableAt(tableIndex) is { } table)
        {
            table.ChatMessages.Clear();
            if (ChatPanelOpen && OnScreen(tableIndex) && chatPanelText != null) chatPanelText.Text = "";
        }
        DispatchRest(r.Rest, tableIndex);
    }

    // ---- the log ----

    /// <summary>Adds a line to a table's log, the oldest going first once it holds <see cref="ChatLinesKept"/>.</summary>
    public static void AddChatLine(Table table, string line)
    {
        var log = table.ChatMessages;
        while (log.Count >= ChatLinesKept) log.RemoveAt(0);
        log.Add(line);
    }

    /// <summary>One line more in the panel: a line break between lines, none before the first or after the last.</summary>
    private void AppendChatLine(string line)
    {
        if (chatPanelText == null) return;
        chatPanelText.Text = chatPanelText.Text.Length > 0 ? chatPanelText.Text + "\n" + line : line;
    }
}
