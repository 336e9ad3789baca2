using Fichas.Client.Connection;
using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The table strip (four positions: the held tables, then "+" for a new one), switching the shown table, and
/// leaving tables. Leaving a table moves the later tables, their connections and their readers down one index
/// together, so every later message still reaches its own table.
/// </summary>
public partial class GameManager
{
    /// <summary>How long the overlay waits for the server's "exit" before it lets the player go on.</summary>
    public const float ExitWaitSeconds = 10f;

    // ---- the strip's widgets, one per position (set by the scene) ----

    public Widget[] tablePanel = [];
    public Widget[] tableImage = [];
    public Label[] tablePlusText = [];
    /// <summary>The short name of the table at each position (the first line of its title).</summary>
    public Label[] tableNameText = [];
    public Widget[] tableCardsPanel = [];
    public Picture[] tableCard1Image = [], tableCard2Image = [], tableCard3Image = [], tableCard4Image = [];
    public Animator[] tableAnimator = [];
    public Picture[] tableTimeImage = [];
    public Color tableOnColor = HeaderView.tableOnColor;
    public Color tableOffColor = HeaderView.tableOffColor;
    public Color[] tablesOffColor = HeaderView.tablesOffColor;
    public Color[] tablesOnColor = HeaderView.tablesOnColor;
    public Panel? tableBackgroundImage;
    public Picture? leftTable, rightTable;

    partial void RegisterTableLeavingCodes(MessageCatalogue codes)
    {
        codes.HandleTable("exit", GetOutOfThisTable);
    }

    // ---- switching ----

    /// <summary>Shows the held table at <paramref name="index"/>: the bet panel's amount stays with the table
    /// left, the view is cleared and drawn from the new table, the strip is coloured.</summary>
    public void SwitchTable(int index)
    {
        if (TableOnScreen is { } left)
        {
            double bet = left.BetValue;
            ReadCurrentNewBet(ref bet);
            left.BetValue = bet;
        }
        if (TableAt(index) is not { } table) return;
        currentIndexTable = index;
        SwitchTablesToAnim(index);
        cleanTable();
        CarregaMesa();
        SetBetThings(table.MinBet, table.MaxDinheiro, table.Bbld, table.BetValue);
        SetTablesColor();
    }

    /// <summary>Colours the strip (the shown table, the other held tables, the free position) and the table
    /// view's background.</summary>
    public void SetTablesColor()
    {
        int count = myTables.Count;
        for (int i = 0; i < MaxTables; i++)
        {
            TintStrip(i, ColourAt(tablesOffColor, i, tableOffColor));
            if (i > count) continue;
            SetText(tablePlusText, i, "");
            if (i == count) ShowFreePosition(i);
            LabelPosition(i);
            Show(tablePanel, i, true);
        }
        if (currentIndexTable is >= 0 and < MaxTables)
        {
            TintStrip(currentIndexTable, tableOnColor);
            if (tableBackgroundImage != null)
            {
                var colour = ColourAt(tablesOnColor, currentIndexTable, Theme.Felt);
                tableBackgroundImage.Color = colour;
                tableBackgroundImage.GradientBottom = colour.Lerp(Color.Black, 0.45f);
            }
        }
    }

    /// <summary>Rebuilds the four positions from the held tables.</summary>
    public void ReorganizaTablesPanel()
    {
        int count = myTables.Count;
        for (int i = 0; i < MaxTables; i++)
        {
            if (i > count)
            {
                Show(tableCardsPanel, i, false);
                Show(tablePanel, i, false);
            }
            else
            {
                if (i < count)
                {
                    Show(tableCardsPanel, i, true);
                    var table = myTables[i];
                    int n = table.CardByPlayer;
                    if (n == 4)
                    {
                        foreach (var small in SmallCards(i)) small.Active = true;
                    }
                    else if (n == 2)
                    {
                        Show(tableCard1Image, i, false);
                        Show(tableCard2Image, i, true);
                        Show(tableCard3Image, i, true);
                        Show(tableCard4Image, i, false);
                    }
                    if (table.MyPos is >= 0 and < SeatSlots && table.Players[table.MyPos] is { hasCards: true })
                        ChangeCards(i, n, false);
                    else
                        HideCards(i);
                }
                SetText(tablePlusText, i, "");
                if (i == count) ShowFreePosition(i);
                LabelPosition(i);
                Show(tablePanel, i, true);
            }
            if (i == currentIndexTable) TintStrip(i, tableOnColor);
        }
    }

    /// <summary>Hides the four positions.</summary>
    public void HideTablesPanel()
    {
        for (int i = 0; i < MaxTables; i++)
        {
            Show(tableCardsPanel, i, false);
            Show(tablePanel, i, false);
        }
    }

    /// <summary>The arrows: left when a held table lies left of <paramref name="index"/>, right when one lies right.</summary>
    public void SwitchTablesToAnim(int index)
    {
        if (leftTable != null) leftTable.Enabled = index != 0;
        if (rightTable != null) rightTable.Enabled = index < myTables.Count - 1;
    }

    /// <summary>Redraws the seat panels, names and title of a table when it is the one on screen; in every case
    /// the loading overlay goes down.</summary>
    public void ReorganizaMesa(int indexTable)
    {
        if (indexTable == currentIndexTable && TableAt(indexTable) is { } table)
        {
            if (tableInfoText != null) tableInfoText.Text = table.Nome;
            ShowSeatSlots(table);
            for (int seat = 0; seat < SeatSlots; seat++) AtivaUIDoPlayer(seat, false, false);
            for (int seat = 0; seat < table.SeatLimit; seat++)
            {
                if (table.Players[seat] is not { } player) continue;
                AtivaUIDoPlayer(seat, true, true);
                if (seat != table.MyPos) SetText(playersNameTexts, table.GetOffSet(seat), player.playerName);
            }
        }
        ShowLoading(false);
    }

    // ---- leaving ----

    /// <summary>The leave button (-1: the shown table): "exit" on that table's connection. The table stays held
    /// until the server's "exit" comes back.</summary>
    public void Sair(int indexTable)
    {
        ShowLoading(true);
        if (indexTable == -1) indexTable = currentIndexTable;
        var table = TableAt(indexTable);
        if (table == null)
        {
            ShowLoading(false);
            return;
        }
        SendMessageToServer(indexTable, "exit" + ServerMessage.Terminator);
        if (App != null)
            Wait(ExitWaitSeconds, () =>
            {
                if (myTables.Contains(table) && (gameUIManager?.LoadingShown ?? false))
                {
                    Log.Line("Sem resposta para exit da mesa " + table.IdTable);
                    ShowLoading(false);
                }
            });
    }

    /// <summary>
    /// Drops one table ("exit" from the server, with the index of the connection that brought it): its
    /// connection closes, the later connections get readers under their new indexes, the table leaves the list
    /// and the tables behind it move down one index. The strip is rebuilt; without a table left, the game-mode
    /// selector shows.
    /// </summary>
    public void GetOutOfThisTable(int tableIndex)
    {
        if (TableAt(tableIndex) is not { } table)
        {
            Log.Line("exit para a mesa " + tableIndex + ", que não está aberta");
            return;
        }
        int before = myTables.Count;
        bool wasShown = tableIndex == currentIndexTable;

        CloseConnection(tableIndex);
        if (before > 1) StartThreadsAgain(tableIndex, tableSocketConnection.Count - 1);
        if (table.MyPos is >= 0 and < SeatSlots && table.Players[table.MyPos] is { } me) me.Played();
        ResetTableTimeSlider(tableIndex);
        myTables.RemoveAt(tableIndex);
        myTablesCount = myTables.Count;
        // the shown table keeps its record when it moves down (its bet panel amount is saved on the next switch)
        if (wasShown) currentIndexTable = -1;
        else if (currentIndexTable > tableIndex) currentIndexTable--;

        if (myTables.Count > 0)
        {
            canSendKpa = true;
            if (wasShown && tableIndex < myTables.Count) SwitchTable(tableIndex);
            else gameModeSelectManagerScript?.SwitchTableClick(0);
            if (currentIndexTable == -1) SwitchTable(0);
            ReorganizaTablesPanel();
        }
        else
        {
            HideTablesPanel();
            timeToSendKpa = 0;
            currentIndexTable = -1;
            canSendKpa = false;
            GetMoreInfo();
            gameModeSelectManagerScript?.SetReturnLogin(true);
            gameModeSelectManagerScript?.SetCurrentTable();
            cleanTable();
            if (tableBackgroundImage != null)
            {
                tableBackgroundImage.Color = Theme.Felt;
                tableBackgroundImage.GradientBottom = Theme.FeltDark;
            }
            SwitchTablesToAnim(0);
            ShowGameModeSelector(false);
        }
        ShowLoading(false);
    }

    /// <summary>Drops every held table, the last first, closing their connections without an "exit".</summary>
    public void GetOutFromTables()
    {
        while (myTables.Count > 0) GetOutOfThisTable(myTables.Count - 1);
    }

    // ---- helpers ----

    private void ShowFreePosition(int i)
    {
        Show(tableCardsPanel, i, false);
        SetText(tablePlusText, i, "+");
        TintStrip(i, tableOffColor);
        ResetTableTimeSlider(i);
    }

    private void LabelPosition(int i)
    {
        var name = TableAt(i)?.Nome ?? "";
        int end = name.IndexOf('\n');
        SetText(tableNameText, i, end < 0 ? name : name[..end]);
    }

    private void TintStrip(int i, Color colour)
    {
        if (At(tableImage, i) is { } image) image.Color = colour;
    }

    private IEnumerable<Picture> SmallCards(int i) =>
        new[] { At(tableCard1Image, i), At(tableCard2Image, i), At(tableCard3Image, i), At(tableCard4Image, i) }.OfType<Picture>();

    private static Color ColourAt(Color[] colours, int i, Color fallback) => i >= 0 && i < colours.Length ? colours[i] : fallback;
}
