using Fichas.Client.App;
using Fichas.Client.Play;
using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.EndToEnd.Tests.Lobby;

/// <summary>The client headless against the real room: from the lobby to seats at two tables full of the room's
/// bots, switching between them, and leaving both.</summary>
[Collection(HeadlessClientCollection.Name)]
public sealed class LobbyToSeatTests : IDisposable
{
    private readonly RoomAndClient rc = new();

    public void Dispose() => rc.Dispose();

    /// <summary>Asks for a table of this kind, confirms the prefilled buy-in and waits for the seat and the bots.</summary>
    private Table RequestAndSit(string type, string blinds, string players, int tablesBefore)
    {
        rc.Choose("typeOptions", type);
        rc.Choose("blindsOptions", blinds);
        rc.Choose("playersOptions", players);
        rc.Tap("QueroJogo");
        rc.RunUntil(() => rc.Shown("tableMaxMoneyPanel"), "the buy-in panel");
        Assert.StartsWith("Valor mínimo: $", rc.W<Label>("minMoneyText").Text);
        rc.Tap("confirmMaxMoneyButton");
        rc.RunUntil(() => rc.Game.myTables.Count == tablesBefore + 1, "the new table");
        var table = rc.Game.myTables[tablesBefore];
        rc.RunUntil(() => table.MyPos != -1 && table.Nome.Length > 0 && !rc.Shown("gameModeSelectManager"), "the seat");
        rc.RunUntil(() => OthersSeated(table) > 0, "the room's bots at the table");
        return table;
    }

    private static int OthersSeated(Table t) => Enumerable.Range(0, t.SeatLimit).Count(p => p != t.MyPos && t.Players[p] != null);

    private void AssertDrawn(Table table)
    {
        Assert.Same(table, rc.Game.TableOnScreen);
        Assert.Equal(table.Nome, rc.W<Label>("tableInfoText").Text);
        Assert.Equal(RoomAndClient.Login, rc.W<Label>("playersNameTexts[5]").Text);
        for (int p = 0; p < table.SeatLimit; p++)
        {
            int slot = table.GetOffSet(p);
            if (p == table.MyPos) continue;
            var name = rc.W<Label>($"playersNameTexts[{slot}]").Text;
            if (table.Players[p] is { } player)
            {
                Assert.Equal(player.playerName, name);
                Assert.True(rc.Shown($"playersPanel[{slot}]"));
            }
            else
            {
                Assert.Equal(TableView.FreeSeatText, name);
            }
        }
    }

    [Fact]
    public void From_the_lobby_to_two_tables_of_bots_switching_and_leaving_them()
    {
        rc.SignIn();
        Assert.Contains("Texas Hold'em", rc.W<Dropdown>("typeOptions").options);

        // the first table: nine seats, filled by the room's bots
        var first = RequestAndSit("Texas Hold'em", "$1 / $2", "9 jogadores", 0);
        Assert.Equal(9, first.MaxPlayers);
        Assert.Equal(2, first.Bbld);
        AssertDrawn(first);
        Assert.Equal("+", rc.W<Label>("tablePlusText[1]").Text);

        // a second table from the strip's free position
        rc.Tap("tablePanel[1]");
        Assert.True(rc.Shown("gameModeSelectManager"));
        Assert.True(rc.Shown("gameModeSelectManagerBack"));
        var second = RequestAndSit("Omaha", "$0.25 / $0.50", "6 jogadores", 1);
        Assert.Equal((6, 4), (second.MaxPlayers, second.CardByPlayer));
        Assert.Equal(1, rc.Game.currentIndexTable);
        AssertDrawn(second);
        Assert.Equal(2, rc.Game.tableSocketConnection.Count);

        // switch back to the first one
        rc.Tap("tablePanel[0]");
        Assert.Equal(0, rc.Game.currentIndexTable);
        AssertDrawn(first);
        Assert.Equal(HeaderView.tableOnColor, rc.W<Panel>("tableImage[0]").Color);

        // leave it: the second table moves down to index 0 and is shown
        var log = new MemoryLogSink();
        Log.AddSink(log);
        rc.Tap("leaveTableButton");
        rc.RunUntil(() => rc.Game.myTables.Count == 1, "the first table left");
        Assert.Same(second, rc.Game.myTables[0]);
        Assert.Equal(0, rc.Game.currentIndexTable);
        rc.RunUntil(() => !rc.Shown("lobbyLoadingPanel"), "the overlay gone");
        AssertDrawn(second);
        Assert.Single(rc.Game.tableSocketConnection);
        // the second table's connection goes on delivering, now under index 0, while its hand runs
        int leftAt = log.Lines.ToList().FindLastIndex(l => l.StartsWith("AnalyzeResponse TblIdx0 ") && l.Contains("MSG: exit"));
        Assert.True(leftAt >= 0);
        rc.RunUntil(() => log.Lines.Skip(leftAt + 1).Any(l => l.StartsWith("AnalyzeResponse TblIdx0 ")), "a message of the second table under its new index");
        Log.RemoveSink(log);

        // leave the last one: back in the lobby
        rc.Tap("leaveTableButton");
        rc.RunUntil(() => rc.Game.myTables.Count == 0, "the last table left");
        Assert.Equal(MainScene.Name, rc.SceneName);
        Assert.True(rc.Shown("gameModeSelectManager"));
        Assert.True(rc.Shown("gameModeSelectManagerOptions"));
        Assert.False(rc.Shown("tablePanel[0]"));
        Assert.Equal(-1, rc.Game.currentIndexTable);
        Assert.Empty(rc.Game.tableSocketConnection);
    }
}
