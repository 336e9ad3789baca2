/*
 * Drives the side menus of the main and login scenes with taps, exact frame times and scripted
 * server messages, then reads the widgets back by name. Each test builds its own client and
 * disposes it at the end; because the controllers behind it are static, the collection keeps these
 * tests from running beside others. A tap runs one frame, so a slide is finished only after
 * Advance has covered its duration. What the menu sends is checked by comparing the whole text
 * that reached the lobby or the table's peer.
 */
using Fichas.Client.Shell;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Client.UI;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Shell;

/// <summary>The side menus: the slide in and out, the header with a fresh balance, the seat options of the
/// table on screen.</summary>
[Collection(ClientStatics.Name)]
public class SideMenuTests
{
    /// <summary>
    /// Ends each message in the expected texts, so comparing with "gsld" + T also rules out a
    /// second message in what was read.
    /// </summary>
    private const char T = '\u0001';

    private static SideMenuManager Menu(SignedInClient s) => s.C.App.Scenes.Current!.Get<SideMenuManager>()!;

    [Fact]
    public void The_menu_slides_in_and_its_close_control_works_only_once_it_is_open()
    {
        using var s = new SignedInClient();
        var collider = s.W<Button>("myCloseCollider");
        Assert.False(s.Shown("sideMenu"));

        s.C.Tap("sideMenuButton");
        Assert.True(s.Shown("sideMenu"));
        Assert.False(collider.Interactable);
        s.C.Tap("myCloseCollider"); // too early: nothing
        Assert.True(s.Shown("sideMenu"));

        // The extra 0.05 s adds one whole frame, so the rounding to frames in Advance cannot stop
        // short of the end of the slide.
        s.C.Advance(SideMenuView.OpenSeconds + 0.05f);
        Assert.True(collider.Interactable);
        Assert.Equal(0f, s.W<Panel>("sideMenuCard").AnchoredPosition.X);

        s.C.Tap("myCloseCollider");
        // The control goes off with the tap itself, while the card is still on its way out.
        Assert.False(collider.Interactable);
        Assert.True(s.Shown("sideMenu")); // the closing slide runs
        s.C.Advance(SideMenuView.CloseSeconds + 0.05f);
        Assert.False(s.Shown("sideMenu"));
    }

    [Fact]
    public void Every_opening_asks_for_the_balance_and_its_answer_changes_the_open_menu_only()
    {
        using var s = new SignedInClient(balance: "1000.00");
        s.C.Tap("sideMenuButton");
        Assert.Equal("Jose Silva", s.W<Label>("playerMenuName").Text);
        Assert.Equal("$ 1000.00", s.W<Label>("playerMenuMoney").Text);
        // Reading here also takes the first request away, so the read at the end of the test sees
        // only what the second opening sent.
        Assert.Equal("gsld" + T, s.Lobby.ReadMessages());

        s.FromLobby($"rsld950.50{T}", () => s.W<Label>("playerMenuMoney").Text == "$ 950.50", "the balance in the open menu");

        s.C.Advance(SideMenuView.OpenSeconds + 0.05f);
        s.C.Tap("sideMenuClose");
        s.C.Advance(SideMenuView.CloseSeconds + 0.05f);
        // The wait is on the player's value because the closed menu's label gives no sign: it
        // keeps 950.50 until the next opening copies the 700 into it.
        s.FromLobby($"rsld700.00{T}", () => s.C.Player.DinheiroDisponivelParaJogar == 700, "the balance with the menu closed");
        Assert.Equal("$ 950.50", s.W<Label>("playerMenuMoney").Text);

        s.C.Tap("sideMenuButton");
        Assert.Equal("$ 700.00", s.W<Label>("playerMenuMoney").Text);
        Assert.Equal("gsld" + T, s.Lobby.ReadMessages());
    }

    [Fact]
    public void The_menu_shows_the_seat_options_of_the_table_on_screen_without_sending_them()
    {
        using var s = new SignedInClient();
        var (peer, _) = s.SitAtNewTable(8, seat: 4);
        using var _p = peer;
        // Takes what the seating sent off the connection, so the silence checked at the end
        // concerns the menu alone.
        SignedInClient.Drain(peer);
        var table = s.Game.myTables[0];
        table.SitOutNexHand = true;
        table.AutoRebuy = true;
        // One flag locks both sit-out toggles, sonhT and sonbbT, and leaves rbaT free.
        table.CanChangeSittOut = false;

        Menu(s).OpenMenu();

        Assert.Equal((true, false, true), (s.W<Toggle>("sonhT").isOn, s.W<Toggle>("sonbbT").isOn, s.W<Toggle>("rbaT").isOn));
        Assert.False(s.W<Toggle>("sonhT").Interactable);
        Assert.False(s.W<Toggle>("sonbbT").Interactable);
        Assert.True(s.W<Toggle>("rbaT").Interactable);
        // Setting a toggle from the table's flag must not count as the player flipping it, or a
        // message would arrive here.
        Assert.True(peer.IsSilentFor(TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public void Flipping_an_option_of_the_menu_sets_the_table_s_flag_and_tells_the_table()
    {
        using var s = new SignedInClient();
        var (peer, _) = s.SitAtNewTable(8, seat: 4);
        using var _p = peer;
        SignedInClient.Drain(peer);
        s.C.Tap("sideMenuButton");
        s.C.Advance(SideMenuView.OpenSeconds + 0.05f);

        s.C.Tap("sonhT");
        Assert.True(s.Game.myTables[0].SitOutNexHand);
        // The tap turns the toggle from off to on, hence the 1 after the command.
        Assert.Equal("sonh1" + T, s.Read(peer));
        s.C.Tap("rbaT");
        Assert.Equal("srba1" + T, s.Read(peer));
    }

    [Fact]
    public void Without_a_table_the_menu_opens_and_the_options_keep_their_last_states()
    {
        using var s = new SignedInClient();
        // Both states are set by hand, without running the change handler, so an opening that
        // wrote the options with no table to read from would be noticed.
        s.W<Toggle>("sonbbT").SetIsOnWithoutNotify(true);
        s.W<Toggle>("sonhT").Interactable = false;
        s.C.Tap("sideMenuButton");
        Assert.True(s.Shown("sideMenu"));
        Assert.True(s.W<Toggle>("sonbbT").isOn);
        Assert.False(s.W<Toggle>("sonhT").Interactable);
        Assert.Equal("gsld" + T, s.Lobby.ReadMessages());
    }

    [Fact]
    public void The_login_scene_s_menu_shows_the_profile_and_opens_without_a_connection()
    {
        using var c = new ClientHarness();
        c.Player.Nome = "Maria";
        c.Player.DinheiroDisponivelParaJogar = 12.5;
        c.Advance(0.5f); // the login form's start
        c.Tap("sideMenuLoginButton");
        Assert.True(c.Shown("sideMenuLogin"));
        Assert.Equal("Maria", c.W<Label>("playerMenuName").Text);
        // The amount follows the machine's culture, 12.50 or 12,50, so the expected separator is
        // looked up instead of written out.
        Assert.EndsWith("12" + System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator + "50", c.W<Label>("playerMenuMoney").Text);
        Assert.StartsWith("$ ", c.W<Label>("playerMenuMoney").Text);
        Assert.Null(c.Login.connection);
        // The seat options belong to the main scene's menu; in the login scene the widget does not
        // exist at all, and the lookup gives null.
        Assert.Null(c.App.Scenes.FindWidget("sonhT"));
    }
}
