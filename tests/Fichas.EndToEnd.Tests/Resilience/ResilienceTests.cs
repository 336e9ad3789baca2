/*
 * Tests how the client reacts when it loses its place at the room, either because the room stops
 * or because the same account signs in elsewhere. The first test uses the one client of
 * RoomAndClient. The second needs two clients in a process whose controllers are static instances,
 * so Device stores a set per client and swaps it in around an action. RunBoth alternates frames
 * between the two, and the first client must be captured and the static slots cleared before the
 * second starts.
 */
using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Client.Play;
using Fichas.Client.Shell;
using Fichas.EndToEnd.Tests.Lobby;
using Fichas.Platform;
using Fichas.Platform.Input;
using Fichas.Platform.UI;

namespace Fichas.EndToEnd.Tests.Resilience;

/// <summary>The client headless against the real room when the room goes away, and when the same account signs
/// in on a second device that takes the tables over.</summary>
[Collection(HeadlessClientCollection.Name)]
public sealed class ResilienceTests : IDisposable
{
    private readonly RoomAndClient rc = new();
    private Device? second;

    /// <summary>
    /// Order matters: the second client quits with its own controllers in place, then the first
    /// client's are put back, because rc.Dispose quits the first application and must find them. In
    /// the test with a single client both fields are null and rc.Dispose runs alone.
    /// </summary>
    public void Dispose()
    {
        if (second != null)
        {
            second.Run(second.App.Quit);
            Device.Clear();
            try { Directory.Delete(second.Dir!, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        first?.Install();
        rc.Dispose();
    }

    private Device? first;

    private Table SitAtATable()
    {
        rc.SignIn();
        rc.Choose("typeOptions", "Texas Hold'em");
        rc.Choose("blindsOptions", "$1 / $2");
        rc.Choose("playersOptions", "6 jogadores");
        rc.Tap("QueroJogo");
        rc.RunUntil(() => rc.Shown("tableMaxMoneyPanel"), "the buy-in panel");
        rc.Tap("confirmMaxMoneyButton");
        rc.RunUntil(() => rc.Game.myTables.Count == 1, "the new table");
        var table = rc.Game.myTables[0];
        rc.RunUntil(() => table.MyPos != -1 && table.Nome.Length > 0 && !rc.Shown("gameModeSelectManager"), "the seat");
        return table;
    }

    [Fact]
    public void The_room_stopping_under_a_seated_player_brings_the_login_scene_with_the_server_off_notice()
    {
        SitAtATable();

        // Stopping runs on another thread because the client moves only while this one runs
        // frames; blocking here would keep it from noticing that the room went away.
        var stop = Task.Run(rc.Room.StopAsync);
        rc.RunUntil(() => rc.SceneName == LoginScene.Name && rc.Shown("serverOffPanel"), "the login scene with the notice");
        rc.RunUntil(() => stop.IsCompleted, "the room stopped");

        Assert.False(rc.Shown("otherDeviveLoggedPanel"));
        Assert.Equal(RoomAndClient.Login, rc.W<InputField>("loginField").Text);
        Assert.Null(LoginManager.instance!.connection);
        Assert.Null(GameManager.instance);

        rc.Tap("CloseServerOffPanel");
        Assert.False(rc.Shown("serverOffPanel"));
    }

    [Fact]
    public void A_second_device_plays_here_takes_the_table_over_and_the_first_one_is_told()
    {
        var table = SitAtATable();
        int tableId = table.IdTable, seat = table.MyPos;

        // Capture stores the running controllers before Clear empties the static slots; in the
        // other order the first device would keep nulls.
        first = Device.Capture(rc.App);
        Device.Clear();
        second = Device.Start(rc);
        second.Run(() =>
        {
            second.App.Scenes.Current!.Canvas.Focus(second.W<InputField>("loginField"));
            second.Type(RoomAndClient.Login);
            second.Press(Key.Tab);
            second.Type(RoomAndClient.Password);
            second.Press(Key.Enter);
        });
        RunBoth(() => second.Get(() => second.Shown("alreadyConnectedPanel")), "the question on the second device");
        Assert.Equal(MainScene.Name, second.Get(() => second.SceneName));
        Assert.Equal([tableId], second.Get(() => GameManager.instance!.tablesToReconnect.ToArray()));

        second.Run(() => second.Tap("alreadyConnectedPlayHereButton"));

        // The pattern also covers a null instance, and MyPos is read once exactly one table
        // exists, so the index is in range.
        RunBoth(() => second.Get(() => GameManager.instance is { reconectando: false, myTables.Count: 1 } g && g.myTables[0].MyPos != -1
                                         && !second.Shown("lobbyLoadingPanel")),
            "the table reopened on the second device");
        RunBoth(() => first.Get(() => first.SceneName == LoginScene.Name && first.Shown("otherDeviveLoggedPanel")),
            "the other-device notice on the first device");

        // Both notices appear on the login scene, so this tells a takeover from a stopped room.
        Assert.False(first.Get(() => first.Shown("serverOffPanel")));
        second.Run(() =>
        {
            var game = GameManager.instance!;
            Assert.Equal(tableId, game.myTables[0].IdTable);
            Assert.Equal(seat, game.myTables[0].MyPos);
            Assert.Same(game.myTables[0], game.TableOnScreen);
            Assert.False(second.Shown("gameModeSelectManager"));
            Assert.Equal(RoomAndClient.Login, second.W<Label>("playersNameTexts[5]").Text);
        });
    }

    /// <summary>Frames on both devices in turn until the condition holds; fails after a while.</summary>
    private void RunBoth(Func<bool> condition, string what)
    {
        // The condition is evaluated with whichever device ran last still in place, so callers
        // wrap their reads in Get. Both devices need frames, since the table reopens on one and
        // the notice shows on the other.
        var deadline = DateTime.UtcNow + RoomAndClient.Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("never happened: " + what);
            first!.Run(() => first.App.Update(RoomAndClient.FrameTime));
            second!.Run(() => second.App.Update(RoomAndClient.FrameTime));
            Thread.Sleep(3);
        }
    }

    /// <summary>
    /// One client in this process. The client's controllers are single shared instances; two devices share the
    /// process by taking turns: each puts its own instances in place while it runs and keeps them afterwards.
    /// </summary>
    private sealed class Device
    {
        public readonly Application App;
        /// <summary>
        /// Null for a captured client, whose data directory belongs to RoomAndClient; set by Start
        /// and deleted by the test's Dispose.
        /// </summary>
        public string? Dir;
        private LoginManager? login;
        private SaveSystem? save;
        private GameManager? game;
        private AudioManager? audio;

        private Device(Application app) => App = app;

        public static Device Capture(Application app)
        {
            var d = new Device(app);
            d.Keep();
            return d;
        }

        public static Device Start(RoomAndClient rc)
        {
            var app = new Application();
            var dir = Directory.CreateTempSubdirectory("fichas-e2e-b-").FullName;
            ClientApp.Install(app, new ClientOptions
            {
                ServerHost = "127.0.0.1",
                ServerPort = rc.Room.Port,
                RegistrationBaseUrl = $"http://127.0.0.1:{rc.Room.HttpPort}",
                DataDir = dir,
                UseDesktopKeyring = false,
            });
            var d = new Device(app) { Dir = dir };
            // The new device's fields are still null, so Run starts the login scene with empty
            // slots and then keeps the instances that exist after the first frame.
            d.Run(() =>
            {
                app.Start(ClientApp.LoginSceneName);
                app.Update(RoomAndClient.FrameTime);
            });
            return d;
        }

        public static void Clear()
        {
            LoginManager.instance = null;
            SaveSystem.instance = null;
            GameManager.instance = null;
            AudioManager.instance = null;
        }

        public void Install()
        {
            LoginManager.instance = login;
            SaveSystem.instance = save;
            GameManager.instance = game;
            AudioManager.instance = audio;
        }

        /// <summary>
        /// Reads the slots again after a run because scene changes replace instances: GameManager,
        /// for one, is set on the main scene and null back at the login.
        /// </summary>
        private void Keep()
        {
            login = LoginManager.instance;
            save = SaveSystem.instance;
            game = GameManager.instance;
            audio = AudioManager.instance;
        }

        /// <summary>
        /// The finally keeps changes even when an assertion in the action throws. Runs of different
        /// devices must not be nested: the inner one leaves its own controllers in the slots, and
        /// the outer Keep would store them under the wrong device.
        /// </summary>
        public void Run(Action action)
        {
            Install();
            try { action(); }
            finally { Keep(); }
        }

        public T Get<T>(Func<T> read)
        {
            T value = default!;
            Run(() => value = read());
            return value;
        }

        public string SceneName => App.Scenes.Current?.Name ?? "";

        public T W<T>(string name) where T : Widget =>
            App.Scenes.FindWidget(name) as T ?? throw new InvalidOperationException($"no {typeof(T).Name} named {name}");

        /// <summary>
        /// An unknown name also gives false, so a negative check passes for a widget that does not
        /// exist in the current scene.
        /// </summary>
        public bool Shown(string name) => App.Scenes.FindWidget(name)?.ActiveInHierarchy ?? false;

        /// <summary>
        /// Runs a frame by itself, so like Press and Tap it belongs inside this device's Run;
        /// elsewhere the frame could use the other client's controllers.
        /// </summary>
        public void Type(string text)
        {
            App.Input.Enqueue(new TextTyped(text));
            App.Update(RoomAndClient.FrameTime);
        }

        public void Press(Key key)
        {
            App.Input.Enqueue(new KeyPress(key, Modifiers.None));
            App.Update(RoomAndClient.FrameTime);
        }

        public void Tap(string name)
        {
            var w = App.Scenes.FindWidget(name) ?? throw new InvalidOperationException("no widget " + name);
            Assert.True(w.ActiveInHierarchy, name + " is not shown");
            var centre = App.Scenes.Current!.Canvas.ScreenRect(w).Center;
            App.Input.Enqueue(new PointerDown(centre));
            App.Input.Enqueue(new PointerUp(centre));
            App.Update(RoomAndClient.FrameTime);
        }
    }
}
