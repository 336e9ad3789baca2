using Fichas.Platform;
using Fichas.Platform.Audio;

namespace Fichas.Client.Shell;

/// <summary>One named sound effect as the scene lists it; <see cref="source"/> is made when the player starts.</summary>
public sealed class Sound
{
    public string name = "";
    /// <summary>The clip the audio backend plays for this effect.</summary>
    public string clip = "";
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    /// <summary>The playback channel made for this effect; null until the player has started.</summary>
    public AudioChannel? source;

    public Sound() { }

    public Sound(string name, string clip, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        this.name = name;
        this.clip = clip;
        this.volume = volume;
        this.pitch = pitch;
        this.loop = loop;
    }
}

/// <summary>
/// The sound player: one for the whole run, carried over into every scene and reached through
/// <see cref="instance"/>. Effects are played and stopped by name; while <see cref="canPlay"/> is false nothing
/// plays and nothing is stopped. A second player made by a later scene removes itself.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public static AudioManager? instance;

    public readonly List<Sound> sounds;
    public bool canPlay = true;

    public AudioManager(IEnumerable<Sound> sounds) => this.sounds = sounds.ToList();

    protected override void Awake()
    {
        if (!KeepSingle(ref instance)) return;
        DontDestroyOnLoad();
        foreach (var s in sounds)
        {
            var channel = App.Audio.CreateChannel();
            channel.clip = s.clip;
            channel.volume = s.volume;
            channel.pitch = s.pitch;
            channel.loop = s.loop;
            s.source = channel;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Starts the first effect of that name (again from its beginning when it plays already).</summary>
    public void Play(string name)
    {
        if (!canPlay) return;
        Find(name)?.source?.Play();
    }

    /// <summary>Stops the first effect of that name.</summary>
    public void Stop(string name)
    {
        if (!canPlay) return;
        Find(name)?.source?.Stop();
    }

    public void SetCanPlay(bool op) => canPlay = op;

    private Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (s.name == name) return s;
        return null;
    }
}

/// <summary>The effects of the client and the clips behind them, as both scenes list them.</summary>
public static class ShellSounds
{
    public const string YourTurn = "yourturn";
    public const string DealCards = "dealCards";
    public const string Check = "check";
    public const string Raise = "raise";
    /// <summary>The low-time warning of a table is this followed by the table index ("time0" ...).</summary>
    public const string TimePrefix = "time";

    /// <summary>One entry per effect name, with one low-time warning per table index that can be held.</summary>
    public static List<Sound> Default(int tables = 4)
    {
        var list = new List<Sound>
        {
            new(YourTurn, "chime", 0.9f),
            new(DealCards, "card", 0.8f),
            new(Check, "knock"),
            new(Raise, "chips", 0.9f),
        };
        for (int i = 0; i < tables; i++) list.Add(new Sound(TimePrefix + i, "warning", 0.8f));
        return list;
    }
}
