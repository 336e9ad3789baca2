using Fichas.Client.Play;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The turn countdown of every held table, run every frame after that table's messages: the player's own time
/// on the table's strip button (fill and colour; a warning sound at 4 s), and the bar of another player's seat
/// at the table on screen. Times keep counting below zero; nothing is sent when they run out.
/// </summary>
public partial class GameManager
{
    /// <summary>Seconds left at which the player's own countdown sounds its warning.</summary>
    public const float WarningSeconds = 4f;
    /// <summary>How long after an action the strip's timer is cleared.</summary>
    public const float TimerResetDelay = 0.05f;

    /// <summary>Per slot: the widget whose colour follows the seat's time (a bar's fill for a slider).</summary>
    public Widget[] playersTimeImage = [];
    public Color myGreen = TurnColours.Green;
    public Color myYellow = TurnColours.Yellow;
    public Color myRed = TurnColours.Red;
    public Color offColor = TurnColours.Off;

    private Color Stage(float t) => TurnColours.Stage(t, cinquentaPorcento, vintePorCento, myGreen, myYellow, myRed);

    partial void RunTurnCountdown(int tableIndex, float deltaTime)
    {
        if (TableAt(tableIndex) is not { } table) return;
        if (table.MyTurn)
        {
            if (OwnRecord(table) is not { } own) return;
            own.spentTime -= deltaTime;
            float t = own.spentTime;
            if (t <= WarningSeconds && !table.ThreeSeconds)
            {
                table.ThreeSeconds = true;
                PlaySound("time" + tableIndex);
            }
            if (At(tableTimeImage, tableIndex) is { } image)
            {
                image.Color = Stage(t);
                if (!own.isSitOut) image.FillAmount = Math.Clamp(t / waitTime, 0f, 1f);
            }
            return;
        }
        if (table.PlayerTurn is < 0 or >= SeatSlots || table.Players[table.PlayerTurn] is not { } player) return;
        player.spentTime -= deltaTime;
        if (!OnScreen(tableIndex)) return;
        int slot = table.GetOffSet(table.PlayerTurn);
        if (slot < 0) return;
        float left = player.spentTime;
        Paint(At(playersTimeImage, slot), Stage(left));
        if (At(playersSliders, slot) is { } bar) bar.Value = left;
        if (left <= 0) Show(playersSlidersGO, slot, false);
    }

    partial void ResetTableTimeSlider(int tableIndex)
    {
        Wait(TimerResetDelay, () =>
        {
            StopSound("time" + tableIndex);
            if (At(tableTimeImage, tableIndex) is { } image)
            {
                image.Color = offColor;
                image.FillAmount = 0;
            }
        });
    }

    partial void TimerSetOnTable(bool onTable) => Timer?.SetOnTable(onTable);

    partial void TimerIPlayed() => Timer?.IPlayed();

    partial void TimerIsMyTurn(float seconds) => Timer?.IsMyTurn(seconds);

    private static void Paint(Widget? w, Color c)
    {
        if (w is Slider s) s.FillColor = c;
        else if (w != null) w.Color = c;
    }
}
