using Fichas.Platform.UI;

namespace Fichas.Platform;

/// <summary>A loaded scene: its widget canvas and its behaviours.</summary>
public sealed class Scene
{
    internal readonly List<Behaviour> behaviours = [];

    internal Scene(string name, Application app)
    {
        Name = name;
        App = app;
        Canvas = new UiCanvas(name);
    }

    public string Name { get; }
    public Application App { get; }
    public UiCanvas Canvas { get; }
    public IReadOnlyList<Behaviour> Behaviours => behaviours;
    public bool Unloaded { get; internal set; }

    /// <summary>Adds a behaviour to the scene; its Awake runs now (and may remove it again).</summary>
    public T Add<T>(T behaviour) where T : Behaviour
    {
        behaviour.App = App;
        behaviour.Scene = this;
        behaviours.Add(behaviour);
        try { behaviour.Awake(); }
        catch (Exception e) { Log.Line($"Erro em Awake de {typeof(T).Name}: {e}"); }
        return behaviour;
    }

    /// <summary>A timed task that belongs to the scene: it dies with it.</summary>
    public Coroutine Wait(float seconds, Action then) => App.Tasks.Wait(seconds, then, this);
    public Coroutine StartCoroutine(System.Collections.IEnumerator body) => App.Tasks.Start(body, this);

    public T? Get<T>() where T : Behaviour => behaviours.OfType<T>().FirstOrDefault(b => !b.Destroyed);
}

/// <summary>
/// Scenes by name. Loading one replaces the current one at the end of the frame: its behaviours are destroyed
/// (with their timed tasks), except those marked to survive, which live on in the survivors' list.
/// </summary>
public sealed class SceneManager
{
    private readonly Application app;
    private readonly Dictionary<string, Action<Scene>> builders = [];
    private readonly List<Behaviour> survivors = [];
    private string? pending;

    internal SceneManager(Application app)
    {
        this.app = app;
        Survivors = new UiCanvas("Survivors");
    }

    public Scene? Current { get; private set; }
    /// <summary>Widgets that survive scene changes (drawn above the scene).</summary>
    public UiCanvas Survivors { get; }
    public IReadOnlyList<Behaviour> SurvivingBehaviours => survivors;
    public string? PendingScene => pending;

    /// <summary>Registers how a scene is built: widgets, layout and controllers.</summary>
    public void Register(string name, Action<Scene> build) => builders[name] = build;

    /// <summary>Loads the scene at the end of this frame, in place of the current one.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"Cena desconhecida: {name}");
        pending = name;
    }

    /// <summary>Loads now (at start-up, or from tests between frames).</summary>
    public void LoadSceneNow(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"Cena desconhecida: {name}");
        pending = null;
        var old = Current;
        if (old != null)
        {
            old.Unloaded = true;
            app.Tasks.CancelOwnedBy(old);
            foreach (var b in old.behaviours.ToArray())
                if (!b.SurvivesSceneChanges) b.Destroy();
            old.behaviours.Clear();
        }
        var scene = new Scene(name, app);
        Current = scene;
        Log.Line($"Cena carregada: {name}");
        build(scene);
    }

    internal void ApplyPending()
    {
        if (pending != null) LoadSceneNow(pending);
    }

    internal void MoveToSurvivors(Behaviour b)
    {
        b.Scene?.behaviours.Remove(b);
        b.Scene = null;
        if (!survivors.Contains(b)) survivors.Add(b);
    }

    internal void Forget(Behaviour b)
    {
        survivors.Remove(b);
        b.Scene?.behaviours.Remove(b);
    }

    /// <summary>Every live behaviour: survivors first, then the current scene's.</summary>
    public IEnumerable<Behaviour> AllBehaviours() =>
        survivors.Concat(Current?.behaviours ?? (IEnumerable<Behaviour>)[]).Where(b => !b.Destroyed).ToArray();

    public T? Find<T>() where T : Behaviour => AllBehaviours().OfType<T>().FirstOrDefault();

    /// <summary>The first widget with the tag, in the current scene or among the surviving widgets.</summary>
    public Widget? FindWithTag(string tag) =>
        Current?.Canvas.Root.FindWithTag(tag) ?? Survivors.Root.FindWithTag(tag);

    public Widget? FindWidget(string name) =>
        Current?.Canvas.Root.Find(name) ?? Survivors.Root.Find(name);

    /// <summary>The canvases drawn this frame, bottom first.</summary>
    public IEnumerable<UiCanvas> Canvases()
    {
        if (Current != null) yield return Current.Canvas;
        yield return Survivors;
    }
}
