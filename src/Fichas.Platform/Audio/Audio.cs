namespace Fichas.Platform.Audio;

/// <summary>A playback channel: one clip at a time, with volume, pitch and looping.</summary>
public sealed class AudioChannel
{
    private readonly IAudioBackend backend;
    internal AudioChannel(IAudioBackend backend) => this.backend = backend;

    public string? clip { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool isPlaying => clip != null && backend.IsPlaying(this);

    public void Play()
    {
        if (clip != null) backend.Play(this);
    }

    public void Stop() => backend.Stop(this);
}

/// <summary>What actually makes sound. The window host gives a real one; otherwise everything is silent.</summary>
public interface IAudioBackend
{
    IReadOnlyCollection<string> Clips { get; }
    void Play(AudioChannel channel);
    void Stop(AudioChannel channel);
    bool IsPlaying(AudioChannel channel);
    /// <summary>Called once a frame on the main loop (streams, looping).</summary>
    void Update();
}

public sealed class SilentAudio : IAudioBackend
{
    private readonly HashSet<AudioChannel> playing = [];
    public IReadOnlyCollection<string> Clips { get; } = [];
    public void Play(AudioChannel channel) => playing.Add(channel);
    public void Stop(AudioChannel channel) => playing.Remove(channel);
    public bool IsPlaying(AudioChannel channel) => false;
    public void Update() { }
}

/// <summary>The audio player: channels over a backend, and play/stop of a named clip.</summary>
public sealed class AudioPlayer
{
    private readonly Dictionary<string, AudioChannel> byClip = [];

    public AudioPlayer(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; set; }

    public AudioChannel CreateChannel() => new(new BackendProxy(this));

    /// <summary>Plays a clip by name on its own channel; a clip already playing starts again.</summary>
    public AudioChannel Play(string clip, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        if (!byClip.TryGetValue(clip, out var ch)) byClip[clip] = ch = CreateChannel();
        ch.clip = clip; ch.volume = volume; ch.pitch = pitch; ch.loop = loop;
        ch.Stop();
        ch.Play();
        return ch;
    }

    public void Stop(string clip)
    {
        if (byClip.TryGetValue(clip, out var ch)) ch.Stop();
    }

    private sealed class BackendProxy(AudioPlayer owner) : IAudioBackend
    {
        public IReadOnlyCollection<string> Clips => owner.Backend.Clips;
        public void Play(AudioChannel channel) => owner.Backend.Play(channel);
        public void Stop(AudioChannel channel) => owner.Backend.Stop(channel);
        public bool IsPlaying(AudioChannel channel) => owner.Backend.IsPlaying(channel);
        public void Update() => owner.Backend.Update();
    }
}
