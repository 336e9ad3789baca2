namespace Fichas.Platform.UI;

/// <summary>
/// Plays named animations on the widget it is attached to. A trigger starts the animation of that name; the
/// animation applies its curve every frame and, at its end, runs the end callbacks registered for it.
/// Lives in the tree as an invisible child of its target, so the canvas ticks it.
/// </summary>
public sealed class Animator : Widget
{
    private sealed record Clip(float Duration, Action<Widget, float> Apply);

    private readonly Dictionary<string, Clip> clips = [];
    private readonly Dictionary<string, List<Action>> endCallbacks = [];
    private string? playing;
    private float elapsed;

    public Animator(string name = "") : base(name) { }

    public override string Kind => "Animator";
    public Widget Target => Parent ?? this;
    public string? Playing => playing;

    /// <summary>Adds an animation: <paramref name="apply"/> gets the target and the progress 0..1.</summary>
    public Animator AddClip(string trigger, float duration, Action<Widget, float> apply)
    {
        clips[trigger] = new Clip(Math.Max(0, duration), apply);
        return this;
    }

    public void OnAnimationEnd(string trigger, Action callback)
    {
        if (!endCallbacks.TryGetValue(trigger, out var list)) endCallbacks[trigger] = list = [];
        list.Add(callback);
    }

    public void SetTrigger(string trigger)
    {
        if (!clips.ContainsKey(trigger)) return;
        playing = trigger;
        elapsed = 0;
        clips[trigger].Apply(Target, 0);
    }

    public void Tick(float dt)
    {
        if (playing == null) return;
        var clip = clips[playing];
        elapsed += dt;
        float t = clip.Duration <= 0 ? 1 : Math.Min(1, elapsed / clip.Duration);
        clip.Apply(Target, t);
        if (t >= 1)
        {
            var ended = playing;
            playing = null;
            if (endCallbacks.TryGetValue(ended, out var list))
                foreach (var cb in list.ToArray()) cb();
        }
    }

    protected override void OnCloned()
    {
        // copies keep the clips but not the running state or callbacks of the template
        var f = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        typeof(Animator).GetField(nameof(clips), f)!.SetValue(this, new Dictionary<string, Clip>(clips));
        typeof(Animator).GetField(nameof(endCallbacks), f)!.SetValue(this, new Dictionary<string, List<Action>>());
        playing = null;
    }
}
