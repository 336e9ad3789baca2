/*
 * Exercises the game-mode selector of a signed-in client against a scripted lobby server.
 * Catalogue messages made of id;caption pairs fill the dropdowns, a tap on the request button
 * follows, and the test compares the raw messages the lobby peer receives. A good request is two
 * messages, "gsld" and then "qrjg" with the type, blind and players ids. The last test leaves the
 * selector instead and checks that the lobby connection closes.
 */
using Fichas.Client.App;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Lobby;

/// <summary>The request button of the game-mode selector and the selector's own controls.</summary>
[Collection(ClientStatics.Name)]
public class TableRequestTests
{
    private const char T = '\u0001';

    [Theory]
    [InlineData(0, 2, 1, "qrjg1;3;2;4217")]
    [InlineData(1, 0, 2, "qrjg2;1;3;4217")]
    public void The_request_sends_the_balance_request_then_the_ids_of_the_three_choices(int type, int blind, int players, string expected)
    {
        // The parameters are row indexes, not ids: row 0 of the types is sent as id 1 and row 2 of
        // the blinds as id 3.
        using var s = new SignedInClient();
        s.SendCatalogue();
        s.W<Dropdown>("typeOptions").Value = type;
        s.W<Dropdown>("blindsOptions").Value = blind;
        s.W<Dropdown>("playersOptions").Value = players;

        s.C.Tap("QueroJogo");

        Assert.Equal("gsld" + T + expected + T, s.Lobby.ReadMessages(2));
        Assert.True(s.Shown("lobbyLoadingPanel")); // until the offer comes
    }

    [Fact]
    public void A_type_caption_that_names_no_row_is_sent_as_minus_one()
    {
        using var s = new SignedInClient();
        // No "rtbt" row is sent, so the type has no id to find. "rtbp" comes last, so one players
        // row means the blinds were handled too.
        s.FromLobby($"rtbb4;$5 / $10;{T}rtbp3;9 jogadores;{T}", () => s.UI.playersQuantList.Count == 1, "blinds and players");

        s.C.Tap("QueroJogo");

        Assert.Equal("gsld" + T + "qrjg-1;4;3;4217" + T, s.Lobby.ReadMessages(2));
    }

    [Fact]
    public void Without_blind_levels_the_request_sends_nothing_and_the_overlay_goes_away()
    {
        using var s = new SignedInClient();
        s.FromLobby($"rtbt1;Texas Hold'em;{T}rtbp3;9 jogadores;{T}", () => s.UI.playersQuantList.Count == 1, "the lobby");

        s.C.Tap("QueroJogo");

        Assert.False(s.Shown("lobbyLoadingPanel"));
        Assert.True(s.Lobby.IsSilentFor(TimeSpan.FromMilliseconds(150)));
    }

    [Fact]
    public void Two_rows_with_the_same_text_give_the_id_of_the_first()
    {
        using var s = new SignedInClient();
        s.FromLobby($"rtbt1;Poker;2;Poker;{T}rtbb5;Baixo;6;Baixo;{T}rtbp2;6 jogadores;{T}", () => s.UI.playersQuantList.Count == 1, "the catalogue");
        // Row 1 carries ids 2 and 6, yet 1 and 5 are sent, because the id is found by caption and
        // the first match wins.
        s.W<Dropdown>("typeOptions").Value = 1;
        s.W<Dropdown>("blindsOptions").Value = 1;

        s.C.Tap("QueroJogo");

        Assert.Equal("gsld" + T + "qrjg1;5;2;4217" + T, s.Lobby.ReadMessages(2));
    }

    [Fact]
    public void Without_a_table_a_tap_around_the_selector_does_nothing_and_its_back_control_leaves_for_the_login_scene()
    {
        using var s = new SignedInClient();
        Assert.True(s.Shown("gameModeSelectManagerOptions"));
        Assert.False(s.Shown("gameModeSelectManagerBack"));

        s.TapAt(40, 700);
        Assert.True(s.Shown("gameModeSelectManager"));

        s.C.Tap("ReturnButton");
        s.C.Frame();
        Assert.Equal(LoginScene.Name, s.C.SceneName);
        Assert.Null(s.C.Login.connection);
        Assert.True(s.Lobby.WaitForClientClose());
    }
}
