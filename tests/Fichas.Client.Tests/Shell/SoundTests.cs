/*
 * Tests the sound player in two settings: alone, in small scenes whose backend records every play
 * and stop, and inside the whole client, where the menu's switch or a table's message drives it.
 * xUnit makes a new instance of the class for each test, so the recorder and the application start
 * fresh, but AudioManager.instance is static and has to be cleared between players. The client
 * tests put their recorder in once the client is running, so it holds only the sounds that come
 * later.
 */
using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Client.Shell;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Shell;

/// <summary>The sound player: effects by name, the switch that silences it, one player for the whole run.</summary>
[Collection(ClientStatics.Name)]
public class SoundTests : IDisposable
{
    private const char T = '\u0001';
    private readonly RecordingAudio audio = new();
    private readonly Application app;

    public SoundTests()
    {
        app = new Application(audio: new Fichas.Platform.Audio.AudioPlayer(audio));
        // The clip names differ from the sound names, so a recorded event tells which record was
        // used, even between the two called "twice".
        app.Scenes.Register("A", s => s.Add(new AudioManager(
        [
            new Sound("check", "knock", volume: 0.6f, pitch: 1.2f),
            new Sound("twice", "first"),
            new Sound("twice", "second"),
            new Sound("siren", "warning", loop: true),
        ])));
        // The same name with another clip: "play other" would show that this scene's player had
        // answered.
        app.Scenes.Register("B", s => s.Add(new AudioManager([new Sound("check", "other")])));
    }

    public void Dispose()
    {
        app.Quit();
        // A player left in the static would make the next test's player remove itself, and that
        // test would hear the old records.
        AudioManager.instance = null;
    }

    private AudioManager Player => AudioManager.instance!;

    [Fact]
    public void An_effect_plays_its_clip_with_the_volume_pitch_and_looping_of_its_record()
    {
        app.Start("A");
        Player.Play("check");
        Player.Play("siren");
        Player.Stop("siren");
        Assert.Equal(["play knock", "play warning", "stop warning"], audio.Events);
        Assert.Equal((0.6f, 1.2f, false), (audio.Played[0].volume, audio.Played[0].pitch, audio.Played[0].loop));
        Assert.True(audio.Played[1].loop);
    }

    [Fact]
    public void Of_two_records_with_one_name_only_the_first_plays_or_stops_and_an_unknown_name_does_nothing()
    {
        app.Start("A");
        Player.Play("twice");
        Player.Stop("twice");
        Player.Play("nothing");
        Player.Stop("nothing");
        Player.Play("Check"); // names are exact
        // Five calls leave two events: the second "twice" record is not reached, and unknown names
        // pass without an exception.
        Assert.Equal(["play first", "stop first"], audio.Events);
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_nothing_stops()
    {
        app.Start("A");
        Player.SetCanPlay(false);
        Player.Play("check");
        // The switch holds back Stop as well as Play, even for a name that exists.
        Player.Stop("siren");
        Assert.Empty(audio.Events);
        Player.SetCanPlay(true);
        Player.Play("check");
        Assert.Equal(["play knock"], audio.Events);
    }

    [Fact]
    public void A_second_player_made_by_a_later_scene_removes_itself_and_the_first_plays_on()
    {
        app.Start("A");
        var first = Player;
        app.Scenes.LoadSceneNow("B");
        Assert.Same(first, AudioManager.instance);
        Assert.False(first.Destroyed);
        // The first player outlives its scene because it is among the surviving behaviours; its
        // own "knock", not "other", is heard below.
        Assert.Contains(first, app.Scenes.SurvivingBehaviours);
        Player.Play("check");
        Assert.Equal(["play knock"], audio.Events);
    }

    [Fact]
    public void The_program_lists_every_effect_of_the_client_with_one_warning_per_table()
    {
        var names = ShellSounds.Default(GameManager.MaxTables).Select(s => s.name).ToArray();
        // The order counts too. The warnings run from time0 to time3, one for each table up to
        // MaxTables, so a change of that limit changes this list.
        Assert.Equal(["yourturn", "dealCards", "check", "raise", "time0", "time1", "time2", "time3"], names);
    }

    // ---- the switch, through the program's scenes ----

    private static void OpenMenu(SignedInClient s)
    {
        s.C.Tap("sideMenuButton");
        // Ten frames, enough for the slide to end, so that a tap at a widget's centre finds it in
        // place.
        s.C.Advance(0.5f);
        Assert.True(s.Shown("sideMenu"));
    }

    [Fact]
    public void Switching_the_sound_off_silences_the_player_and_saves_the_choice_which_a_restart_keeps()
    {
        // Declared outside the first client's block because that client disposes its own data
        // folder when it ends.
        using var copy = new TempDir();
        using (var s = new SignedInClient())
        {
            var recorder = new RecordingAudio();
            s.C.App.Audio.Backend = recorder;
            Assert.True(s.W<Toggle>("soundToggle").isOn);
            Assert.Equal("Som ligado", s.W<Label>("soundStateLabelText").Text);
            AudioManager.instance!.Play("yourturn");
            Assert.Equal(["play chime"], recorder.Events);

            OpenMenu(s);
            s.C.Tap("soundToggle");
            Assert.False(s.W<Toggle>("soundToggle").isOn);
            Assert.Equal("Som desligado", s.W<Label>("soundStateLabelText").Text);
            Assert.False(AudioManager.instance!.canPlay);
            Assert.False(s.C.Player.SoundOn);
            AudioManager.instance.Play("yourturn");
            // Still only the chime from before the switch was turned.
            Assert.Single(recorder.Events);

            // saved at once
            var saved = LoginFile.Read(File.ReadAllBytes(s.C.Data.File(SaveSystem.FileName)));
            Assert.Equal((SignedInClient.Login, false), (saved!.login, saved.soundOn));
            foreach (var f in Directory.GetFiles(s.C.Data.Path)) File.Copy(f, Path.Combine(copy.Path, Path.GetFileName(f)));
        }
        // ClientHarness.Dispose leaves this static alone; with the old player in it, the restarted
        // client's player would remove itself.
        AudioManager.instance = null;

        // The configure step runs after the defaults are set, so the copied folder replaces the
        // harness's own.
        using var again = new ClientHarness(configure: o => o.DataDir = copy.Path);
        Assert.True(AudioManager.instance!.canPlay); // until the saved login is applied, 0.3 s in
        again.Advance(0.5f);
        Assert.False(AudioManager.instance.canPlay);
        Assert.Equal(SignedInClient.Login, again.W<InputField>("loginField").Text);
    }

    [Fact]
    public void A_main_scene_that_starts_with_sound_off_shows_it_on_the_switch()
    {
        using var s = new SignedInClient();
        s.C.Player.SoundOn = false;
        // Carries the player's SoundOn to the switch, its label and the sound player in one call,
        // with no tap.
        s.UI.ChangeToggle();
        Assert.False(s.W<Toggle>("soundToggle").isOn);
        Assert.Equal("Som desligado", s.W<Label>("soundStateLabelText").Text);
        Assert.False(AudioManager.instance!.canPlay);
    }

    [Fact]
    public void The_deal_at_a_table_plays_its_effect_only_while_sound_is_on()
    {
        using var s = new SignedInClient();
        var (peer, _) = s.SitAtNewTable(5, seat: 2);
        using var _p = peer;
        var recorder = new RecordingAudio();
        s.C.App.Audio.Backend = recorder;

        s.FromTable(peer, $"pdcs{T}", () => recorder.Events.Count > 0, "the deal's sound");
        Assert.Equal(["play card"], recorder.Events);

        AudioManager.instance!.SetCanPlay(false);
        peer.Send($"pdcs{T}");
        // With sound off there is no event to wait for, so six frames are run and the count must
        // stay at one.
        s.C.Advance(0.3f);
        Assert.Single(recorder.Events);
    }
}
