using System.Numerics;
using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Platform;
using Fichas.Platform.Input;
using Fichas.Platform.UI;
using Fichas.Room;

namespace Fichas.EndToEnd.Tests.Lobby;

/// <summary>
/// Tests that run the client's single shared controllers in this process run on their own, after the others:
/// no other test's client may claim those controllers meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeadlessClientCollection
{
    public const string Name = "Headless client against the room";
}

/// <summary>
/// The real room on free loopback ports with a demo account and quick bots, and the client running headless
/// against it: the program's own scenes in an <see cref="Application"/> driven frame by frame, taps and keys
/// going through the input model.
/// </summary>
public sealed class RoomAndClient : IDisposable
{
    public const string Login = "jogador";
    public const string Password = "fichas123";
    public const float FrameTime = 0.05f;
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public readonly RoomServer Room;
    public readonly Application App = new();
    public readonly List<string> RoomLog = [];
    private readonly string dataDir = Directory.CreateTempSubdirectory("fichas-e2e-").FullName;

    public RoomAndClient()
    {
        Room = new RoomServer(new RoomOptions
        {
            Port = 0,
            HttpPort = 0,
            DbPath = Path.Combine(dataDir, "sala.db"),
            DemoLogin = Login,
            DemoPassword = Password,
            BotDelaySeconds = 0.05,
            HandPauseSeconds = 0.2,
            Seed = 11,
        }, line => { lock (RoomLog) RoomLog.Add(line); });
        Room.StartAsync().GetAwaiter().GetResult();
        var options = new ClientOptions
        {
            ServerHost = "127.0.0.1",
            ServerPort = Room.Port,
            RegistrationBaseUrl = $"http://127.0.0.1:{Room.HttpPort}",
            DataDir = dataDir,
            UseDesktopKeyring = false,
        };
        ClientApp.Install(App, options);
        App.Start(ClientApp.LoginSceneName);
        Frame();
    }

    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("no main scene");
    public string SceneName => App.Scenes.Current?.Name ?? "";

    public T W<T>(string name) where T : Widget =>
        App.Scenes.FindWidget(name) as T ?? throw new InvalidOperationException($"no {typeof(T).Name} named {name}");

    public bool Shown(string name) => App.Scenes.FindWidget(name)?.ActiveInHierarchy ?? false;

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) App.Update(FrameTime);
    }

    /// <summary>Runs frames, letting the room work between them, until the condition holds; fails after a while.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("never happened: " + what);
            App.Update(FrameTime);
            Thread.Sleep(3);
        }
    }

    /// <summary>A tap at the centre of the widget, through the input model (what is on top gets it).</summary>
    public void Tap(string name)
    {
        var w = App.Scenes.FindWidget(name) ?? throw new InvalidOperationException("no widget " + name);
        Assert.True(w.ActiveInHierarchy, name + " is not shown");
        var centre = App.Scenes.Current!.Canvas.ScreenRect(w).Center;
        App.Input.Enqueue(new PointerDown(centre));
        App.Input.Enqueue(new PointerUp(centre));
        Frame();
    }

    public void Type(string text)
    {
        App.Input.Enqueue(new TextTyped(text));
        Frame();
    }

    public void Press(Key key)
    {
        App.Input.Enqueue(new KeyPress(key, Modifiers.None));
        Frame();
    }

    /// <summary>Signs in with the demo account and waits for the lobby: the catalogue in the dropdowns, the overlay gone.</summary>
    public void SignIn()
    {
        App.Scenes.Current!.Canvas.Focus(W<InputField>("loginField"));
        Type(Login);
        Press(Key.Tab);
        Type(Password);
        Press(Key.Enter);
        RunUntil(() => SceneName == MainScene.Name, "the main scene");
        RunUntil(() => W<Dropdown>("playersOptions").options.Count > 0 && !Shown("lobbyLoadingPanel"), "the lobby");
    }

    public void Choose(string dropdown, string entry)
    {
        var d = W<Dropdown>(dropdown);
        int i = d.options.IndexOf(entry);
        Assert.True(i >= 0, $"{dropdown} has no entry {entry}: {string.Join(", ", d.options)}");
        d.Value = i;
    }

    public void Dispose()
    {
        App.Quit();
        LoginManager.instance = null;
        SaveSystem.instance = null;
        GameManager.instance = null;
        Room.StopAsync().GetAwaiter().GetResult();
        Room.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
