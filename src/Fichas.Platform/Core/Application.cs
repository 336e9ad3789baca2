using Fichas.Platform.Audio;
using Fichas.Platform.Input;

namespace Fichas.Platform;

/// <summary>
/// The frame loop the host drives: Start, Update with each frame's duration, focus lost/regained, Quit.
/// Everything on the main loop happens inside these calls: input to widgets, behaviours, timed tasks,
/// animations and scene changes.
/// </summary>
public sealed class Application
{
    public Application(InputModel? input = null, AudioPlayer? audio = null)
    {
        Input = input ?? new InputModel();
        Audio = audio ?? new AudioPlayer(new SilentAudio());
        Scenes = new SceneManager(this);
        Tasks = new TaskScheduler();
    }

    public InputModel Input { get; }
    public AudioPlayer Audio { get; }
    public SceneManager Scenes { get; }
    public TaskScheduler Tasks { get; }
    public long FrameCount { get; private set; }
    /// <summary>Frame time since start, in seconds.</summary>
    public double Time { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>Runs at the start of every frame, before input is read (automation queues its input here).</summary>
    public event Action? FrameStarting;

    /// <summary>Runs at the end of every frame (automation answers, screenshots).</summary>
    public event Action? FrameEnded;

    public void Start(string firstScene)
    {
        Scenes.LoadSceneNow(firstScene);
    }

    public void Update(float dt)
    {
        if (HasQuit) return;
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        FrameStarting?.Invoke();
        Time += dt;
        var events = Input.BeginFrame();
        if (Scenes.Current is { } scene)
        {
            // the surviving overlay sits on top: it sees the pointer first when something of it is hit
            var survivorsHit = events.OfType<Input.PointerDown>().Any(d => Scenes.Survivors.Raycast(d.Position) != null);
            if (survivorsHit) Scenes.Survivors.ProcessEvents(events, Input);
            else scene.Canvas.ProcessEvents(events, Input);
            if (survivorsHit) scene.Canvas.SetScreenSize(Input.ScreenSize);
            else Scenes.Survivors.SetScreenSize(Input.ScreenSize);
        }
        foreach (var b in Scenes.AllBehaviours())
        {
            if (b.Destroyed) continue;
            try
            {
                if (!b.Started) { b.Started = true; b.Start(); }
                if (!b.Destroyed) b.Update(dt);
            }
            catch (Exception e)
            {
                Log.Line($"Erro no quadro em {b.GetType().Name}: {e}");
            }
        }
        Tasks.Tick(dt);
        foreach (var c in Scenes.Canvases()) c.TickAnimators(dt);
        Audio.Backend.Update();
        Scenes.ApplyPending();
        FrameCount++;
        FrameEnded?.Invoke();
    }

    public void SetFocus(bool hasFocus)
    {
        if (hasFocus == HasFocus) return;
        HasFocus = hasFocus;
        foreach (var b in Scenes.AllBehaviours())
        {
            try { b.OnApplicationFocus(hasFocus); }
            catch (Exception e) { Log.Line($"Erro ao mudar o foco em {b.GetType().Name}: {e}"); }
        }
    }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        foreach (var b in Scenes.AllBehaviours())
        {
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Log.Line($"Erro ao sair em {b.GetType().Name}: {e}"); }
        }
        foreach (var b in Scenes.AllBehaviours()) b.Destroy();
    }
}
