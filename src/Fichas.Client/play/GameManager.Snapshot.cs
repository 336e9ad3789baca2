using Fichas.Client.Account;
using Fichas.Client.Connection;
using Fichas.Client.Play;
using Fichas.Platform;

namespace Fichas.Client.App;

/// <summary>
/// The table's description ("rtbl") and its seats: a player at a seat ("busy"), a player leaving ("extp"),
/// sitting out ("acso"), and whose turn it is ("acto"). Each handler updates the record of its table index and
/// draws only when that table is on screen; what follows its own message goes back to the dispatcher.
/// </summary>
public partial class GameManager
{
    partial void RegisterSnapshotCodes(MessageCatalogue codes)
    {
        codes.Handle("acto", ShowWhoIsPlaying);
        codes.Handle("rtbl", SetMoreTableInfo);
        codes.Handle("busy", UpdateOtherPlayerUI);
        codes.Handle("acso", ShowWhoIsSitOut);
        codes.Handle("extp", SomeoneQuit);
    }

    /// <summary>The held table at an index; null for an index without one (a message after its table was left).</summary>
    public Table? TableAt(int tableIndex) => tableIndex >= 0 && tableIndex < myTables.Count ? myTables[tableIndex] : null;

    private bool OnScreen(int tableIndex) => tableIndex >= 0 && tableIndex == currentIndexTable;

    /// <summary>"rtbl": cards per player; three title lines; seats; big blind. Sent after a join (the player then
    /// sits down) and after a refresh (the table is only redrawn).</summary>
    public void SetMoreTableInfo(string payload, int tableIndex)
    {
        canSendKpa = true;
        var r = new PayloadReader(payload);
        var cardsField = r.Field();
        if (cardsField.Length == 0 || !char.IsAsciiDigit(cardsField[0])) throw new FormatException("cartas por jogador: " + cardsField);
        int cardByPlayer = cardsField[0] - '0';
        var line1 = r.Field();
        var line2 = r.Field();
        var line3 = r.Field();
        int seats = r.IntField();
        double bigBlind = r.AmountLast();

        var table = TableAt(tableIndex);
        if (table == null)
        {
            Log.Line("rtbl para a mesa " + tableIndex + ", que não está aberta");
            DispatchRest(r.Rest, tableIndex);
            return;
        }
        currentMaxPlayer = seats;
        table.MaxPlayers = seats;
        table.CardByPlayer = cardByPlayer;
        table.Bbld = bigBlind;
        table.Nome = line1 + "\n" + line2 + "\n" + line3;

        if (mesasParaGrti > 0)
        {
            returnningFromBackground = true;
            mesasParaGrti--;
        }
        else
        {
            returnningFromBackground = false;
        }

        ReorganizaMesa(tableIndex);
        SetTablesColor();
        ChangeCards(tableIndex, cardByPlayer, false);

        if (reconectando || returnningFromBackground)
        {
            if (hasToSendGrti) SendGrti(myTables.Count);
            if (reconectando) CheckForMoreTable();
            returnningFromBackground = false;
        }
        else
        {
            SendMoneyAndSitt(tableIndex);
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"acto": another player's turn, with the seconds left; "W…" and an empty notice change nothing.</summary>
    public void ShowWhoIsPlaying(string payload, int tableIndex)
    {
        if (payload.Length == 0 || payload[0] == ServerMessage.Terminator)
        {
            DispatchRest(payload.Length > 0 ? payload[1..] : "", tableIndex);
            return;
        }
        var r = new PayloadReader(payload);
        if (payload[0] == 'W')
        {
            r.Char();
            r.Char();
            r.AmountLast();
            DispatchRest(r.Rest, tableIndex);
            return;
        }
        int seat = r.Digit();
        r.Field(); // whatever else the seat's field holds
        float seconds = (float)r.AmountLast();

        var table = TableAt(tableIndex);
        if (table == null || seat >= SeatSlots || table.Players[seat] is not { } player)
        {
            DispatchRest(r.Rest, tableIndex);
            return;
        }
        table.PlayerTurn = seat;
        player.spentTime = seconds;
        if (OnScreen(tableIndex))
        {
            SwitchButtons(false);
            int s = table.GetOffSet(seat);
            SetPlayersTime(s);
            SetLightBorder(s);
            TimerIPlayed();
        }
        if (table.MyPos is >= 0 and < SeatSlots && table.Players[table.MyPos] is { } me) me.Played();
        ResetTableTimeSlider(tableIndex);
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"busy": seat, name; money. A fresh record replaces whatever the seat held.</summary>
    public void UpdateOtherPlayerUI(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int seat = r.Digit();
        var name = r.Field();
        double money = r.AmountLast();

        var table = TableAt(tableIndex);
        if (table != null && seat < SeatSlots)
        {
            table.Players[seat] = new Player { playerName = name, money = money };
            if (OnScreen(tableIndex))
            {
                int s = table.GetOffSet(seat);
                SetText(playersNameTexts, s, name);
                SetText(playersMoneyTexts, s, money > 0 ? Money.WithSignAndSpace(money) : "");
                AtivaUIDoPlayer(seat, true, true);
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"extp": the player at that seat left; the seat is free again.</summary>
    public void SomeoneQuit(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int seat = r.Digit();
        r.Last();

        var table = TableAt(tableIndex);
        if (table != null && seat < SeatSlots)
        {
            table.Players[seat] = null;
            if (OnScreen(tableIndex))
            {
                int s = table.GetOffSet(seat);
                Show(playersRedBorder, s, false);
                SetText(playersNameTexts, s, FreeSeatText);
                SetText(playersMoneyTexts, s, "");
                Show(playersCardTurnImages, s, false);
                AtivaUIDoPlayer(seat, false, false);
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"acso": the player at that seat sits out.</summary>
    public void ShowWhoIsSitOut(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        int seat = r.Digit();
        r.Last();

        var table = TableAt(tableIndex);
        if (table != null && seat < SeatSlots && table.Players[seat] is { } player)
        {
            player.isSitOut = true;
            player.hasCards = false;
            if (OnScreen(tableIndex))
            {
                int s = table.GetOffSet(seat);
                if (s != OwnSlot)
                {
                    Show(playersCardTurnImages, s, false);
                    Show(playersSlidersGO, s, false);
                    Show(playersLight, s, false);
                }
                SwitchPlayerUI(seat, false);
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>Sends "grti" on the first <paramref name="count"/> table connections (a refresh after a return).</summary>
    partial void SendGrti(int count);

    /// <summary>Starts the timed task that reopens the next table still played, or ends the reopening.</summary>
    partial void CheckForMoreTable();
}
