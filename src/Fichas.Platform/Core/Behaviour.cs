using System.Collections;

namespace Fichas.Platform;

/// <summary>
/// A controller living in a scene: started before its first frame, updated every frame, told of focus changes
/// and of quit, destroyed with its scene unless it was marked to survive scene changes.
/// </summary>
public abstract class Behaviour
{
    public Application App { get; internal set; } = null!;
    public Scene? Scene { get; internal set; }
    public bool Destroyed { get; private set; }
    internal bool Started { get; set; }
    public bool SurvivesSceneChanges { get; private set; }

    /// <summary>Called as soon as the behaviour is added to a scene.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Called once, before the first frame it is updated in.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update(float dt) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Keeps this behaviour (and its timed tasks) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        SurvivesSceneChanges = true;
        App?.Scenes.MoveToSurvivors(this);
    }

    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        App?.Tasks.CancelOwnedBy(this);
        App?.Scenes.Forget(this);
        try { OnDestroy(); }
        catch (Exception e) { Log.Line($"Erro ao destruir {GetType().Name}: {e}"); }
    }

    /// <summary>
    /// For controllers that exist once: the first one claims <paramref name="slot"/>; a later one removes itself
    /// and returns false.
    /// </summary>
    protected bool KeepSingle<T>(ref T? slot) where T : Behaviour
    {
        if (slot != null && !ReferenceEquals(slot, this) && !slot.Destroyed)
        {
            Destroy();
            return false;
        }
        slot = (T)this;
        return true;
    }

    public Coroutine StartCoroutine(IEnumerator body) => App.Tasks.Start(body, this);
    public Coroutine Wait(float seconds, Action then) => App.Tasks.Wait(seconds, then, this);
    public void StopAllCoroutines() => App.Tasks.CancelOwnedBy(this);
}
