using System.Globalization;
using System.Text;
using Fichas.Room.Wire;

namespace Fichas.Room.Tables;

internal sealed partial class RoomTable
{
    private const int MaxChatLength = 200;

    /// <summary>
    /// "scht" text: "rgct" login + ": " + text to the others at the table (the sender shows its own line),
    /// "rsct" seat + text to everyone. The text is kept to one line of printable ASCII.
    /// </summary>
    private void HandleChat(TableSeat seat, TableSession session, string payload)
    {
        var text = CleanChat(payload);
        if (text.Length == 0)
            return;
        var line = seat.Name + ": " + text;
        ToAllBut(session, "rgct" + line);
        ToAll("rsct" + seat.Number + text);
        _chat.Enqueue(line);
        while (_chat.Count > _room.Options.ChatLinesKept)
            _chat.Dequeue();
    }

    private static string CleanChat(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, MaxChatLength));
        foreach (var ch in text)
        {
            if (sb.Length >= MaxChatLength)
                break;
            sb.Append(ch is >= ' ' and < (char)0x7F ? ch : ' ');
        }
        return sb.ToString().Trim();
    }

    /// <summary>
    /// "glhd" handId: a finished hand of this table as "hbrd" board, "hdlr" dealer, "husr" seat + name for
    /// every seat in the hand, "hsdw" seat + cards for every hand shown, "hcrd" the asking player's own
    /// cards (when dealt in), "hwin" seat + amount, "rlhp"/"rlhn" the hands before and after at this table,
    /// and "rlhd" the hand told in words. Hands of other tables, or not finished, get no answer.
    /// </summary>
    private void HandleGlhd(TableSession session, string payload)
    {
        if (!long.TryParse(payload, NumberStyles.None, CultureInfo.InvariantCulture, out var handId))
        {
            _room.Log.Line(session.Connection + ": \"glhd\" ilegivel: " + AsciiText.ForLog(payload, 24));
            return;
        }
        var hand = _room.Storage.GetHand(handId);
        if (hand is null || hand.TableId != Id)
        {
            _room.Log.Line(session.Connection + ": \"glhd\" de mao desconhecida nesta mesa: " + handId);
            return;
        }
        To(session, "hbrd" + hand.Board);
        To(session, "hdlr" + hand.DealerSeat);
        foreach (var s in hand.Seats)
            To(session, "husr" + s.Seat + s.Name);
        foreach (var s in hand.Seats.Where(s => s.Shown))
            To(session, "hsdw" + s.Seat + s.Cards);
        if (hand.Seats.FirstOrDefault(s => s.AccountId == session.AccountId) is { } own)
            To(session, "hcrd" + own.Cards);
        foreach (var s in hand.Seats.Where(s => s.WonCents > 0))
            To(session, "hwin" + s.Seat + Money.ToWire(s.WonCents));
        var (previous, next) = _room.Storage.NeighbourHands(handId);
        if (previous is long p)
            To(session, "rlhp" + p);
        if (next is long x)
            To(session, "rlhn" + x);
        To(session, "rlhd" + hand.Story);
    }
}
