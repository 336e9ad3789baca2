using System.Numerics;
using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Platform;
using Fichas.Platform.Input;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Support;

/// <summary>
/// Tests that touch the client's single shared controllers (the login controller, the saved-login store, the
/// main-scene controller) or pump the login connection run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientStatics
{
    public const string Name = "Client statics";
}

/// <summary>
/// The client running headless: the real scene builders in an <see cref="Application"/> driven frame by frame,
/// against a scripted game server, a scripted registration endpoint and a temporary data folder.
/// </summary>
public sealed class ClientHarness : IDisposable
{
    public const float FrameTime = 0.05f;

    public readonly ScriptedServer Server = new();
    public readonly ScriptedHttp Http = new();
    public readonly TempDir Data = new();
    public readonly LogCapture Log = new();
    public readonly Application App = new();
    public readonly ClientOptions Options;

    public ClientHarness(int? serverPort = null, bool start = true, Action<ClientOptions>? configure = null)
    {
        Options = new ClientOptions
        {
            ServerHost = Server.Host,
            ServerPort = serverPort ?? Server.Port,
            RegistrationBaseUrl = Http.BaseUrl,
            DataDir = Data.Path,
            UseDesktopKeyring = false,
        };
        configure?.Invoke(Options);
        App.Scenes.Register(LoginScene.Name, scene => LoginScene.Build(scene, Options));
        App.Scenes.Register(MainScene.Name, scene => MainScene.Build(scene, Options));
        if (start)
        {
            App.Start(LoginScene.Name);
            Frame();
        }
    }

    public string SceneName => App.Scenes.Current?.Name ?? "";
    public LoginManager Login => LoginManager.instance ?? throw new InvalidOperationException("no login controller");
    public MyPlayerInfo Player => Login.mainPlayer;
    public ScenesController Form => App.Scenes.Current!.Get<ScenesController>() ?? throw new InvalidOperationException("not the login scene");

    public T W<T>(string name) where T : Widget =>
        App.Scenes.FindWidget(name) as T ?? throw new InvalidOperationException($"no {typeof(T).Name} named {name}");

    public bool Shown(string name) => App.Scenes.FindWidget(name)?.ActiveInHierarchy ?? false;

    public void Frame(int count = 1, float dt = FrameTime)
    {
        for (int i = 0; i < count; i++) App.Update(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> (letting the sockets work between them) until the
    /// condition holds; fails after a few seconds of wall time.</summary>
    public void RunUntil(Func<bool> condition, string what, float dt = FrameTime)
    {
        var deadline = DateTime.UtcNow + ScriptedServer.Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("never happened: " + what);
            App.Update(dt);
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs <paramref name="seconds"/> of frame time.</summary>
    public void Advance(float seconds, float dt = FrameTime)
    {
        int frames = (int)Math.Round(seconds / dt);
        Frame(frames, dt);
    }

    public void Type(string text)
    {
        App.Input.Enqueue(new TextTyped(text));
        Frame();
    }

    public void Press(Key key, Modifiers modifiers = Modifiers.None)
    {
        App.Input.Enqueue(new KeyPress(key, modifiers));
        Frame();
    }

    /// <summary>A tap at the centre of the widget, through the input model (what is on top gets it).</summary>
    public void Tap(string name)
    {
        var w = App.Scenes.FindWidget(name) ?? throw new InvalidOperationException("no widget " + name);
        var canvas = App.Scenes.Current!.Canvas;
        var centre = canvas.ScreenRect(w).Center;
        App.Input.Enqueue(new PointerDown(centre));
        App.Input.Enqueue(new PointerUp(centre));
        Frame();
    }

    /// <summary>Types a login and a password into the form with the keyboard.</summary>
    public void FillForm(string login, string password)
    {
        var canvas = App.Scenes.Current!.Canvas;
        canvas.Focus(W<InputField>("loginField"));
        Type(login);
        Press(Key.Tab);
        Type(password);
    }

    public void Dispose()
    {
        App.Quit();
        LoginManager.instance = null;
        SaveSystem.instance = null;
        GameManager.instance = null;
        Server.Dispose();
        Http.Dispose();
        Log.Dispose();
        Data.Dispose();
    }
}
