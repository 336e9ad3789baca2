/*
 * Checks the seat options in both directions over two scripted connections, one for the login (the
 * lobby) and one per table. Flipping a control writes a flag on the table on screen and sends a
 * short code on that table's connection; a report from the server writes the flag, and the open
 * panel follows on a later frame. Most tests start from a seated player with the panel open and
 * both connections drained, so whatever is read afterwards was caused by the test. Silence is
 * checked with short time limits, as a missing message can't be waited for.
 */
using Fichas.Client.App;
using Fichas.Client.Play;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.SeatOptions;

/// <summary>The seat options: the controls set the table's flag at once and tell the server; the server's
/// reports overwrite the flags; the options panel shows the flags of the table on screen.</summary>
[Collection(ClientStatics.Name)]
public class SeatOptionTests
{
    /// <summary>
    /// Ends each message in both directions; several messages may travel in one send.
    /// </summary>
    private const char T = '\u0001';

    /// <summary>Seated at table 7, everything sent so far read, the options panel open.</summary>
    private static (SignedInClient S, ScriptedServer.Peer Table) SeatedWithOptionsOpen()
    {
        // Ownership of both returned objects passes to the caller, which disposes them with its
        // own using declarations.
        var s = new SignedInClient();
        var (table, _) = s.SitAtNewTable(7, seat: 2);
        table.Send($"busy2{SignedInClient.Login};150.00{T}");
        // The options depend on having a seat, so the own player must have arrived at seat 2
        // before the button is waited for.
        s.C.RunUntil(() => s.Game.myTables[0].Players[2]?.money == 150, "the own seat");
        s.C.RunUntil(() => s.Shown("seatOptionsButton"), "the options button");
        s.C.Tap("seatOptionsButton");
        Assert.True(s.Shown("seatOptionsPanel"));
        // Drained last, so that messages caused by sitting down or opening the panel don't turn up
        // in a test's first Read or break its silence check.
        SignedInClient.Drain(table);
        SignedInClient.Drain(s.Lobby);
        return (s, table);
    }

    /// <summary>
    /// Looked up on each call, so it follows a table switch. It needs a table on screen.
    /// </summary>
    private static Table Shown(SignedInClient s) => s.Game.TableOnScreen!;

    /// <summary>
    /// Each row holds the control, the state to flip to, the message expected and a check of the
    /// flag. The check is negated in the "off" rows, so it returns true when the flag has the
    /// wanted state.
    /// </summary>
    public static TheoryData<string, bool, string, Func<Table, bool>> Switches => new()
    {
        { "sitOutNextHandToggle", true, "sonh1", t => t.SitOutNexHand },
        { "sitOutNextHandToggle", false, "sonh0", t => !t.SitOutNexHand },
        { "sitOutNextBigBlindToggle", true, "sonb1", t => t.SitOutNexBigBlind },
        { "autoRebuyToggle", true, "srba1", t => t.AutoRebuy },
        { "autoRebuyToggle", false, "srba0", t => !t.AutoRebuy },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Flipping_an_option_sets_the_table_s_flag_at_once_and_sends_it_on_its_connection(string toggle, bool on, string sent, Func<Table, bool> flagIs)
    {
        var (s, table) = SeatedWithOptionsOpen();
        using var _s = s;
        using var _t = table;
        var t = s.W<Toggle>(toggle);
        // Assigning the state a toggle already has would not notify. The preparation is done
        // without notifying, so the flip is the one thing that sends.
        if (t.isOn == on) t.SetIsOnWithoutNotify(!on); // so that the flip below notifies

        t.isOn = on;

        // Checked with no frame run in between: the flag is set within the assignment and does not
        // wait for the server.
        Assert.True(flagIs(Shown(s)));
        Assert.Equal(sent + T, s.Read(table));
        Assert.True(s.Lobby.IsSilentFor(TimeSpan.FromMilliseconds(60)), "nothing on the login connection");
    }

    /// <summary>
    /// justSitted chooses the path. Before the first hand "acwj" is sent and the flag stays off
    /// until the server reports; when coming back "acwb" is sent and the flag is set at once.
    /// </summary>
    [Theory]
    [InlineData(true, "acwj", false)]
    [InlineData(false, "acwb", true)]
    public void Waiting_for_the_big_blind_asks_before_the_first_hand_or_to_come_back(bool justSitted, string code, bool flagSetAtOnce)
    {
        var (s, table) = SeatedWithOptionsOpen();
        using var _s = s;
        using var _t = table;
        var me = s.Game.OwnPlayerOnScreen()!;
        me.isSitOut = true;
        me.justSitted = justSitted;
        // The toggle becomes usable during a frame, from the player's state set just above.
        s.C.Frame();
        Assert.True(s.W<Toggle>("waitBigBlindToggle").Interactable);

        s.W<Toggle>("waitBigBlindToggle").isOn = true;

        Assert.Equal(code + "1" + T, s.Read(table));
        Assert.Equal(flagSetAtOnce, Shown(s).WaitForBlind);
        if (!flagSetAtOnce)
        {
            // the server's report decides, and asks for the balance
            table.Send($"rwfb1{T}");
            s.C.RunUntil(() => Shown(s).WaitForBlind, "the report");
            Assert.Equal($"gsld{T}", s.Read(s.Lobby));
        }
    }

    [Fact]
    public void Coming_back_clears_the_sitting_out_and_sends_actb()
    {
        var (s, table) = SeatedWithOptionsOpen();
        using var _s = s;
        using var _t = table;
        var me = s.Game.OwnPlayerOnScreen()!;
        me.isSitOut = true;
        // Set as well so that the test can see coming back clear both marks, not just isSitOut.
        me.justSitted = true;
        s.C.Frame();

        s.C.Tap("imBackOptionButton");

        Assert.Equal($"actb{T}", s.Read(table));
        Assert.False(me.isSitOut);
        Assert.False(me.justSitted);
        // With the player no longer sitting out, the return controls lock again, so a second tap
        // can't send another "actb".
        Assert.False(s.W<Button>("imBackOptionButton").Interactable);
        Assert.False(s.W<Toggle>("waitBigBlindToggle").Interactable);
    }

    [Fact]
    public void Playing_the_return_controls_stay_unusable()
    {
        var (s, table) = SeatedWithOptionsOpen();
        using var _s = s;
        using var _t = table;

        // The own player is not sitting out here, so the tap meets a disabled button and must send
        // nothing.
        s.C.Tap("imBackOptionButton");

        Assert.True(table.IsSilentFor(TimeSpan.FromMilliseconds(100)));
        Assert.False(s.W<Toggle>("waitBigBlindToggle").Interactable);
    }

    /// <summary>
    /// The text is compared with "1" as a whole: "11", "sim" and an empty text all mean off and
    /// raise no error. For example, "rrba11" turns a set AutoRebuy off and is still followed by a
    /// balance request.
    /// </summary>
    [Theory]
    [InlineData("rsnh", "1", true, false)]
    [InlineData("rsnh", "0", false, false)]
    [InlineData("rsnb", "1", true, true)]
    [InlineData("rsnb", "", false, true)]
    [InlineData("rrba", "1", true, true)]
    [InlineData("rrba", "11", false, true)]
    [InlineData("rwfb", "1", true, true)]
    [InlineData("rwfb", "sim", false, true)]
    public void A_report_stores_exactly_1_as_on_and_asks_for_the_balance_except_after_rsnh(string code, string text, bool on, bool asksBalance)
    {
        var (s, table) = SeatedWithOptionsOpen();
        using var _s = s;
        using var _t = table;
        var t = Shown(s);
        // A local function, not a stored value, because the wait below has to read the flag anew
        // on each pass.
        bool Flag() => code switch
        {
            "rsnh" => t.SitOutNexHand,
            "rsnb" => t.SitOutNexBigBlind,
            "rrba" => t.AutoRebuy,
            _ => t.WaitForBlind,
        };
        // the opposite first, so that the report is seen to change it
        switch (code)
        {
            case "rsnh": t.SitOutNexHand = !on; break;
            case "rsnb": t.SitOutNexBigBlind = !on; break;
            case "rrba": t.AutoRebuy = !on; break;
            default: t.WaitForBlind = !on; break;
        }

        // A second message follows in the same send, so the report must be cut at its own
        // terminator even when its text is empty. The silence check further down also covers
        // "skpa": it gets no reply.
        table.Send($"{code}{text}{T}skpa{T}");
        s.C.RunUntil(() => Flag() == on, "the report");
        // The flag changes when the message is handled; this extra frame lets the open panel take
        // it over before the toggle is read.
        s.C.Frame();

        if (asksBalance) Assert.Equal($"gsld{T}", s.Read(s.Lobby));
        else Assert.True(s.Lobby.IsSilentFor(TimeSpan.FromMilliseconds(100)));
        Assert.True(table.IsSilentFor(TimeSpan.FromMilliseconds(30)), "nothing on the table's connection");
        // the open panel follows the report
        var toggle = code switch
        {
            "rsnh" => "sitOutNextHandToggle",
            "rsnb" => "sitOutNextBigBlindToggle",
            "rrba" => "autoRebuyToggle",
            _ => "waitBigBlindToggle",
        };
        Assert.Equal(on, s.W<Toggle>(toggle).isOn);
    }

    [Fact]
    public void Reports_keep_to_their_own_table_and_the_panel_shows_the_table_on_screen()
    {
        var (s, first) = SeatedWithOptionsOpen();
        using var _s = s;
        using var _f = first;
        s.C.Tap("seatOptionsCloseButton");
        var (second, _) = s.SitAtNewTable(8, seat: 4);
        using var _2 = second;
        // The new table has come on screen, so the first one receives its report while in the
        // background.
        Assert.Equal(1, s.Game.currentIndexTable);

        first.Send($"rsnh1{T}");
        s.C.RunUntil(() => s.Game.myTables[0].SitOutNexHand, "the report of the first table");
        // The flag belongs to the table whose connection brought the report, not to the one being
        // shown.
        Assert.False(s.Game.myTables[1].SitOutNexHand);

        // Gives the player a seat with money at the second table, so that the options can be
        // opened there too.
        second.Send($"busy4{SignedInClient.Login};150.00{T}");
        s.C.RunUntil(() => s.Game.myTables[1].Players[4]?.money == 150, "the own seat");
        s.C.Tap("seatOptionsButton");
        Assert.False(s.W<Toggle>("sitOutNextHandToggle").isOn);

        // The panel stays open across the switch, and the next frame must replace the second
        // table's "off" with the first table's "on".
        s.Game.SwitchTable(0);
        s.C.Frame();
        Assert.True(s.W<Toggle>("sitOutNextHandToggle").isOn);
    }

    [Fact]
    public void Once_the_server_takes_the_sit_out_choice_away_the_two_sit_out_switches_keep_their_state_greyed_out()
    {
        var (s, table) = SeatedWithOptionsOpen();
        using var _s = s;
        using var _t = table;
        // One switch is turned on and the other left off, so that a reset to either state would be
        // noticed once both are locked.
        s.W<Toggle>("sitOutNextBigBlindToggle").isOn = true;
        s.C.Tap("seatOptionsCloseButton");
        // Changed while the panel is closed, so reopening has to pick it up.
        Shown(s).CanChangeSittOut = false;

        s.C.Tap("seatOptionsButton");

        // Joins what two connections received: "sonb1" from the table, "gsld" from the lobby. It
        // says nothing about which was sent first.
        Assert.Equal($"sonb1{T}gsld{T}", s.Read(table) + s.Read(s.Lobby));
        Assert.False(s.W<Toggle>("sitOutNextHandToggle").Interactable);
        Assert.False(s.W<Toggle>("sitOutNextBigBlindToggle").Interactable);
        Assert.True(s.W<Toggle>("sitOutNextBigBlindToggle").isOn);
        Assert.False(s.W<Toggle>("sitOutNextHandToggle").isOn);
        // The lock covers the two sit-out switches and leaves the automatic re-buy usable.
        Assert.True(s.W<Toggle>("autoRebuyToggle").Interactable);
    }

    [Fact]
    public void The_options_are_offered_only_while_the_player_has_a_seat_at_the_table_on_screen()
    {
        using var s = new SignedInClient();
        s.C.Frame();
        Assert.False(s.Shown("seatOptionsButton"));

        var (table, _) = s.SitAtNewTable(7, seat: 2);
        using var _t = table;
        s.C.RunUntil(() => s.Shown("seatOptionsButton"), "the options button");
        s.C.Tap("seatOptionsButton");
        Assert.True(s.Shown("seatOptionsPanel"));

        table.Send($"exit{T}");
        s.C.RunUntil(() => s.Game.myTables.Count == 0, "the table left");
        s.C.Frame();
        // The panel was open when the table went away, so it has to close by itself along with its
        // button.
        Assert.False(s.Shown("seatOptionsButton"));
        Assert.False(s.Shown("seatOptionsPanel"));
    }

    [Fact]
    public void The_buy_in_panel_s_auto_rebuy_choice_sends_nothing_by_itself_and_goes_out_right_after_sitt()
    {
        using var s = new SignedInClient();
        var rba = s.W<Toggle>("buyInAutoRebuyToggle");
        Assert.Equal(GameManager.AutoRebuyText, rba.Caption!.Text);

        rba.isOn = true;
        // There is no table yet to hold the flag, so the choice waits in currentRba until the
        // player sits down.
        Assert.True(s.Game.currentRba);
        Assert.True(s.Lobby.IsSilentFor(TimeSpan.FromMilliseconds(80)));

        var (table, sitt) = s.SitAtNewTable(7, seat: 2);
        using var _t = table;
        Assert.StartsWith("sitt2" + SignedInClient.Login + ";", sitt);
        Assert.Equal($"srba1{T}", s.LastSrba);
        // The waiting choice has been carried over to the new table's own flag, besides being
        // sent.
        Assert.True(s.Game.myTables[0].AutoRebuy);
    }
}
