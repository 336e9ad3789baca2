using System.Numerics;
using Fichas.Client.App;
using Fichas.Client.Lobby;
using Fichas.Client.Play;
using Fichas.Client.Shell;
using Fichas.Client.Tests.Support;
using Fichas.Platform;
using Fichas.Platform.Audio;
using Fichas.Platform.Input;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Shell;

/// <summary>An audio backend that writes down what it was asked to play and stop.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public readonly List<string> Events = [];
    public readonly List<AudioChannel> Played = [];
    public IReadOnlyCollection<string> Clips { get; } = [];

    public void Play(AudioChannel channel)
    {
        Events.Add("play " + channel.clip);
        Played.Add(channel);
    }

    public void Stop(AudioChannel channel) => Events.Add("stop " + channel.clip);
    public bool IsPlaying(AudioChannel channel) => false;
    public void Update() { }
}

/// <summary>
/// The main scene alone, built by the program's own builder, on a 1280x720 screen, with held tables put into
/// the controller directly (no server): enough for the swipe, which only shows tables. Touches go through the
/// input model and every frame has an exact duration.
/// </summary>
public sealed class SwipeScene : IDisposable
{
    public readonly TempDir Data = new();
    public readonly Application App = new();

    public SwipeScene(int tables, int shown = 0)
    {
        var options = new ClientOptions { DataDir = Data.Path, UseDesktopKeyring = false, ServerHost = "127.0.0.1", ServerPort = 1 };
        App.Scenes.Register(MainScene.Name, scene => MainScene.Build(scene, options));
        App.Start(MainScene.Name);
        App.Update(0);
        for (int i = 0; i < tables; i++)
            Game.myTables.Add(new Table(9) { IdTable = i + 1, Nome = "Mesa " + (i + 1) });
        // what the client shows once its tables are open: the strip, the table, no selector, no overlay
        App.Scenes.FindWidget("gameModeSelectManager")!.Active = false;
        Game.gameUIManager!.ShowLoading(false);
        Game.ReorganizaTablesPanel();
        if (tables > 0)
        {
            Selector.currentTable = shown;
            Game.SwitchTable(shown);
        }
        App.Update(0);
        Game.gameUIManager.ShowLoading(false);
    }

    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("no main scene");
    public GameModeSelectManager Selector => App.Scenes.Current!.Get<GameModeSelectManager>()!;
    public CheckSlip Slip => App.Scenes.Current!.Get<CheckSlip>()!;
    public Widget Layer(string name) => App.Scenes.FindWidget(name)!;
    public T W<T>(string name) where T : Widget => (T)App.Scenes.FindWidget(name)!;
    public float X(string name) => Layer(name).AnchoredPosition.X;

    /// <summary>Screen point from x and the height measured from the bottom edge.</summary>
    public static Vector2 P(float x, float fromBottom) => new(x, 720 - fromBottom);

    public void Down(Vector2 p, float dt = 0.05f) { App.Input.Enqueue(new PointerDown(p)); App.Update(dt); }
    public void Move(Vector2 p, float dt = 0.05f) { App.Input.Enqueue(new PointerMove(p)); App.Update(dt); }
    public void Up(Vector2 p, float dt = 0.05f) { App.Input.Enqueue(new PointerUp(p)); App.Update(dt); }
    public void Frame(float dt = 0.05f, int count = 1) { for (int i = 0; i < count; i++) App.Update(dt); }

    /// <summary>A whole swipe: down, one movement, up at the same point.</summary>
    public void Swipe(Vector2 from, Vector2 to)
    {
        Down(from);
        Move(to);
        Up(to);
    }

    public void Dispose()
    {
        App.Quit();
        GameManager.instance = null;
        AudioManager.instance = null;
        Data.Dispose();
    }
}
