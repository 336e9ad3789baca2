using Fichas.Client.Shell;

namespace Fichas.Client.Lobby;

public sealed partial class GameModeSelectManager
{
    /// <summary>The swipe, which animates the table view when the strip changes tables.</summary>
    public CheckSlip? checkSlip;

    partial void MoveTables(int current, int next) => checkSlip?.MoveTables(current, next);

    /// <summary>
    /// Decides a finished swipe by its whole movement (x, y): a mostly horizontal one of more than 50 px shows
    /// the next table (leftwards, -1) or the previous one (rightwards, 1) when the strip has one there;
    /// otherwise 0 and nothing changes.
    /// </summary>
    public int CheckSlipDirection(float x, float y)
    {
        if (Math.Abs(x) <= Math.Abs(y)) return 0;
        var game = Game;
        if (game == null) return 0;
        if (x < -CheckSlip.SwitchDistance)
        {
            if (game.rightTable is not { Enabled: true }) return 0;
            currentTable += 1;
            game.SwitchTable(currentTable);
            return -1;
        }
        if (x > CheckSlip.SwitchDistance)
        {
            if (game.leftTable is not { Enabled: true }) return 0;
            currentTable -= 1;
            game.SwitchTable(currentTable);
            return 1;
        }
        return 0;
    }
}
