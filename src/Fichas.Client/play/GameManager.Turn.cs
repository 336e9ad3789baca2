using Fichas.Client.Connection;
using Fichas.Client.Play;
using Fichas.Platform;

namespace Fichas.Client.App;

/// <summary>
/// The player's turn as the server announces it ("actp": the kind of decision, the bet limits, the pot for the
/// shortcuts and the seconds left; or the notice that the player has been sat out), the clearing of the bet
/// limits ("clbl"), the other players' actions ("recf", "reck", "recc", "recr") and the chat bubbles over the
/// seats. Each handler updates the record of its table index and draws only when that table is on screen.
/// </summary>
public partial class GameManager
{
    /// <summary>Seconds a chat bubble stays over a seat.</summary>
    public const float ChatBubbleSeconds = 2f;

    partial void RegisterTurnCodes(MessageCatalogue codes)
    {
        codes.Handle("actp", Actp);
        codes.Handle("clbl", Clbl);
        codes.Handle("recf", Recf);
        codes.Handle("reck", (payload, table) => OtherPlayerActed(payload, table, "check"));
        codes.Handle("recc", (payload, table) => OtherPlayerActed(payload, table, "raise"));
        codes.Handle("recr", (payload, table) => OtherPlayerActed(payload, table, "raise"));
    }

    /// <summary>
    /// "actp": a four-letter word ("call" or "chck"), smallest bet, largest bet, pot, seconds left: the player's
    /// turn. The limits are taken only when "clbl" cleared the last ones. "sittout;word;word": the player was sat
    /// out. A prompt whose numbers do not read changes nothing.
    /// </summary>
    public void Actp(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        var fields = r.Last().Split(';');
        var table = TableAt(tableIndex);
        var own = table == null ? null : OwnRecord(table);
        if (table == null || own == null)
        {
            DispatchRest(r.Rest, tableIndex);
            return;
        }

        if (fields[0].Length == 4)
        {
            if (fields.Length < 5) throw new FormatException("actp com campos de menos: " + fields.Length);
            double min = r.Amount(fields[1]);
            double max = r.Amount(fields[2]);
            double pot = r.Amount(fields[3]);
            float seconds = (float)r.Amount(fields[4]);
            bool onScreen = OnScreen(tableIndex);

            own.isSitOut = false;
            own.justSitted = false;
            own.spentTime = seconds;
            table.PlayerTurn = table.MyPos;
            table.MyAction = fields[0];
            // the low-time warning sounds once a turn
            table.ThreeSeconds = false;

            if (table.BetValue == 0 && table.MinBet == 0 && table.MaxDinheiro == 0 && table.PotCalcButton == 0)
            {
                table.BetValue = table.MinBet = min;
                table.MaxDinheiro = max;
                table.PotCalcButton = pot;
                if (onScreen && gameUIManager != null)
                {
                    gameUIManager.MinBet((float)min);
                    gameUIManager.MaxBet((float)max);
                    if (min != max)
                    {
                        SwitchRaiseButtons(true);
                        gameUIManager.SetBet((float)min);
                    }
                    else
                    {
                        SwitchRaiseButtons(false);
                        gameUIManager.AllIn();
                    }
                }
            }

            PlaySound("yourturn");
            if (At(tableAnimator, tableIndex) is { } blink) blink.SetTrigger(YourTurnBlink);

            if (onScreen)
            {
                SetLightBorder(OwnSlot);
                SetPlayersTime(-1);
                SwitchButtons(true);
                if (!own.isSitOut) TimerIsMyTurn(seconds);
            }
        }
        else
        {
            if (fields[0] == "sittout")
            {
                own.isSitOut = true;
                if (fields.Length > 1 && fields[1] == "clns")
                {
                    table.SitOutNexHand = false;
                    table.SitOutNexBigBlind = false;
                }
                else
                {
                    table.CanChangeSittOut = false;
                }
                if (fields.Length > 2 && fields[2] == "justsitted") own.justSitted = true;
                own.Played();
                ResetTableTimeSlider(tableIndex);
            }
            if (OnScreen(tableIndex))
            {
                AtivaUIDoPlayer(table.MyPos, false, true);
                SwitchButtons(false);
                SetPlayersTime(-1);
                SetLightBorder(-1);
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>The strip button's trigger that makes a table with the player's turn blink.</summary>
    public const string YourTurnBlink = "YouShouldBlink";

    /// <summary>"clbl": the turn's bet limits are cleared; the next prompt brings new ones.</summary>
    public void Clbl(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        r.Last();
        if (TableAt(tableIndex) is { } table)
        {
            table.BetValue = 0;
            table.MinBet = 0;
            table.MaxDinheiro = 0;
            table.PotCalcButton = 0;
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"recf" seat: that player folded. A seat that is not a digit changes nothing.</summary>
    public void Recf(string payload, int tableIndex)
    {
        var r = new PayloadReader(payload);
        char c = payload.Length > 0 ? r.Char() : ' ';
        if (c != ServerMessage.Terminator) r.Last();
        var table = TableAt(tableIndex);
        if (c is >= '0' and < '9' && table != null)
        {
            int seat = c - '0';
            if (table.Players[seat] is { } p) p.hasCards = false;
            table.PlayerTurn = -1;
            if (OnScreen(tableIndex))
            {
                SetPlayersTime(-1);
                SetLightBorder(-1);
                int s = table.GetOffSet(seat);
                if (s != OwnSlot) Show(playersCardTurnImages, s, false);
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    /// <summary>"reck", "recc", "recr" seat: a player checked, called or raised; the turn display goes.</summary>
    private void OtherPlayerActed(string payload, int tableIndex, string sound)
    {
        var r = new PayloadReader(payload);
        r.Last();
        if (TableAt(tableIndex) is { } table)
        {
            table.PlayerTurn = -1;
            if (OnScreen(tableIndex))
            {
                SetPlayersTime(-1);
                SetLightBorder(-1);
                PlaySound(sound);
            }
        }
        DispatchRest(r.Rest, tableIndex);
    }

    public void Reck(string payload, int tableIndex) => OtherPlayerActed(payload, tableIndex, "check");
    public void Recc(string payload, int tableIndex) => OtherPlayerActed(payload, tableIndex, "raise");
    public void Recr(string payload, int tableIndex) => OtherPlayerActed(payload, tableIndex, "raise");

    /// <summary>A chat line as a bubble over the seat of <paramref name="posMessage"/> for two seconds, on the
    /// table on screen (the bubble goes from the seat's slot on the table on screen then).</summary>
    public Coroutine ShowPlayerMessage(int posMessage, string playerMessage)
    {
        int s = SlotOf(posMessage);
        SetText(playersTextMessages, s, playerMessage ?? "");
        Show(playersImageMessages, s, true);
        return Wait(ChatBubbleSeconds, () =>
        {
            int now = SlotOf(posMessage);
            SetText(playersTextMessages, now, "");
            Show(playersImageMessages, now, false);
        });
    }
}
