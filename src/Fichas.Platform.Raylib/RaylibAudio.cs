/*
 * Computes short sound effects as sample arrays and plays them on channels. Open loads each clip
 * once as a master sound; Play resolves the channel's effect name to a clip and starts the
 * channel's own alias of that master. The looping set records which channels should go on: Play
 * adds to it, Stop removes from it, and Update, which has to be called regularly, restarts those
 * that ran out. Aliases depend on their masters, so they are released first.
 */
using System.Runtime.InteropServices;
using Fichas.Platform.Audio;
using Raylib_cs;

namespace Fichas.Platform.Raylib;

/// <summary>
/// The table's sound effects, made in code as 16-bit mono waves: nothing is loaded from disk.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The clips by name; the client's effect names map onto them (see <see cref="Resolve"/>).</summary>
    public static IReadOnlyDictionary<string, Func<short[]>> Clips { get; } = new Dictionary<string, Func<short[]>>
    {
        ["click"] = Click,
        ["knock"] = Knock,
        ["card"] = Card,
        ["chips"] = Chips,
        ["warning"] = Warning,
        ["chime"] = Chime,
        ["win"] = Win,
    };

    /// <summary>The clip that plays for an effect name ("time3" is the warning, "raise" the chips...).</summary>
    public static string? Resolve(string name)
    {
        // Exact clip names win before the prefix and alias rules. An unknown name gives null,
        // which makes Play do nothing.
        if (Clips.ContainsKey(name)) return name;
        if (name.StartsWith("time", StringComparison.Ordinal)) return "warning";
        return name switch
        {
            "yourturn" => "chime",
            "dealCards" => "card",
            "check" => "knock",
            "raise" or "call" or "bet" => "chips",
            "winner" or "swin" => "win",
            _ => null,
        };
    }

    /// <summary>
    /// Calls wave once per sample in rising time order; Card keeps state between calls and depends
    /// on that. A length of 0.045 s gives 1984 samples, the fraction being cut off.
    /// </summary>
    private static short[] Render(float seconds, Func<float, float> wave)
    {
        var samples = new short[(int)(seconds * SampleRate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The ramp covers the last 0.004 s, about 176 samples; before that the quotient
            // exceeds 1 and is capped.
            float fade = Math.Min(1, (samples.Length - i) / (SampleRate * 0.004f)); // no click at the end
            // Clamping comes before the cast because mixed tones can add up to more than 1, which
            // would not fit in a short.
            samples[i] = (short)(Math.Clamp(wave(t) * fade, -1, 1) * short.MaxValue);
        }
        return samples;
    }

    private static float Tone(float t, float hz) => MathF.Sin(MathF.Tau * hz * t);
    /// <summary>
    /// Starts at 1 and falls to about 37% after 1/rate seconds, so rate 110 takes about 9 ms.
    /// </summary>
    private static float Decay(float t, float rate) => MathF.Exp(-t * rate);

    private static short[] Click() => Render(0.045f, t => 0.6f * Tone(t, 1850) * Decay(t, 110));

    private static short[] Knock() => Render(0.12f, t => 0.8f * (Tone(t, 190) + 0.4f * Tone(t, 420)) * Decay(t, 45));

    private static short[] Card()
    {
        // The fixed seed repeats the same noise whenever the clip is made.
        var noise = new Random(11);
        // Lives outside the lambda so that the filter carries over from one sample to the next.
        float low = 0;
        return Render(0.09f, t =>
        {
            float n = (float)(noise.NextDouble() * 2 - 1);
            low += (n - low) * 0.35f; // soften the hiss into a swish
            // Half a sine wave over the clip's length: silent at both ends, loudest at 0.045 s.
            // Squaring it below makes the rise and fall gentler.
            float env = MathF.Sin(MathF.PI * Math.Min(1, t / 0.09f));
            return 0.7f * low * env * env;
        });
    }

    private static short[] Chips()
    {
        var noise = new Random(5);
        float[] hits = [0f, 0.05f, 0.11f];
        return Render(0.2f, t =>
        {
            float v = 0;
            // Each hit rings on under the next and is pitched by its start time: 3200, 3400 and
            // 3640 Hz.
            foreach (var h in hits)
                if (t >= h)
                {
                    float u = t - h;
                    v += (0.45f * Tone(u, 3200 + h * 4000) + 0.25f * (float)(noise.NextDouble() * 2 - 1)) * Decay(u, 70);
                }
            return 0.7f * v;
        });
    }

    private static short[] Warning() => Render(0.36f, t =>
    {
        // Two beeps of 0.13 s with a 0.07 s gap, then silence to the end.
        bool on = t < 0.13f || (t > 0.2f && t < 0.33f);
        return on ? 0.45f * (Tone(t, 880) + 0.3f * Tone(t, 1760)) : 0;
    });

    /// <summary>
    /// The second tone joins at 0.12 s while the first still rings, and decays from its own start.
    /// </summary>
    private static short[] Chime() => Render(0.45f, t =>
        0.4f * Tone(t, 660) * Decay(t, 7) + (t > 0.12f ? 0.4f * Tone(t, 990) * Decay(t - 0.12f, 6) : 0));

    private static short[] Win()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        return Render(0.7f, t =>
        {
            float v = 0;
            for (int i = 0; i < notes.Length; i++)
            {
                // Notes enter at 0, 0.09, 0.18 and 0.27 s and overlap. Measuring time from each
                // start lets its sine begin at zero, without a jump.
                float start = i * 0.09f;
                if (t >= start) v += 0.3f * Tone(t - start, notes[i]) * Decay(t - start, 5);
            }
            return v;
        });
    }
}

/// <summary>
/// Sound through Raylib's audio device: one Raylib sound per clip, one alias of it per channel, so channels play
/// at the same time with their own volume and pitch; looping channels are started again when they end.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<string, Sound> clips = [];
    /// <summary>
    /// Keeps the clip name beside the alias so that SoundFor can tell when a channel has changed
    /// effect.
    /// </summary>
    private readonly Dictionary<AudioChannel, (string Clip, Sound Sound)> channels = [];

    private RaylibAudio() { }

    public IReadOnlyCollection<string> Clips => clips.Keys;

    /// <summary>
    /// Opens the audio device and makes the clips. When no device opens: a silent backend and one log line.
    /// Call on the main thread after the window is open.
    /// </summary>
    public static IAudioBackend Open()
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Log.Line("Áudio: nenhum dispositivo de som disponível; o jogo continua em silêncio.");
                return new SilentAudio();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing native library or entry point is treated like a missing device, so callers
            // get a working backend either way.
            Log.Line("Áudio: nenhum dispositivo de som disponível; o jogo continua em silêncio.");
            return new SilentAudio();
        }
        var audio = new RaylibAudio();
        foreach (var (name, make) in SoundSynth.Clips) audio.clips[name] = audio.Load(make());
        Log.Line($"Áudio: dispositivo aberto, {audio.clips.Count} efeitos sintetizados.");
        return audio;
    }

    private Sound Load(short[] samples)
    {
        var bytes = (nuint)(samples.Length * sizeof(short));
        // The wave needs a raw pointer, so the samples go into native memory. Raylib copies them
        // into its own buffer while loading, which is why the block is freed straight afterwards.
        var data = NativeMemory.Alloc(bytes);
        fixed (short* src = samples) Buffer.MemoryCopy(src, data, (long)bytes, (long)bytes);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data,
        };
        var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        NativeMemory.Free(data);
        return sound;
    }

    /// <summary>
    /// Returns the channel's alias, making or swapping it when the clip differs from the held one.
    /// Null means no clip name, an unknown one or a clip not loaded; the alias already held then
    /// stays as it was.
    /// </summary>
    private Sound? SoundFor(AudioChannel channel)
    {
        if (channel.clip is not { } name || SoundSynth.Resolve(name) is not { } clip || !clips.TryGetValue(clip, out var master))
            return null;
        if (channels.TryGetValue(channel, out var held))
        {
            if (held.Clip == clip) return held.Sound;
            Raylib_cs.Raylib.StopSound(held.Sound);
            Raylib_cs.Raylib.UnloadSoundAlias(held.Sound);
        }
        var alias = Raylib_cs.Raylib.LoadSoundAlias(master);
        channels[channel] = (clip, alias);
        return alias;
    }

    /// <summary>
    /// Volume and pitch are read only here, so changing them on the channel takes effect at the
    /// next Play; restarts by Update keep the earlier values.
    /// </summary>
    public void Play(AudioChannel channel)
    {
        if (SoundFor(channel) is not { } s) return;
        Raylib_cs.Raylib.SetSoundVolume(s, Math.Clamp(channel.volume, 0, 1));
        Raylib_cs.Raylib.SetSoundPitch(s, Math.Clamp(channel.pitch, 0.1f, 4f));
        Raylib_cs.Raylib.PlaySound(s);
        if (channel.loop) looping.Add(channel);
    }

    public void Stop(AudioChannel channel)
    {
        if (channels.TryGetValue(channel, out var held)) Raylib_cs.Raylib.StopSound(held.Sound);
        // Without this, Update would start the stopped sound again. The alias stays held for the
        // next Play.
        looping.Remove(channel);
    }

    private readonly HashSet<AudioChannel> looping = [];

    /// <summary>
    /// A looping channel counts as playing even in the gap between its sound ending and Update
    /// restarting it.
    /// </summary>
    public bool IsPlaying(AudioChannel channel) =>
        channels.TryGetValue(channel, out var held) && (Raylib_cs.Raylib.IsSoundPlaying(held.Sound) || looping.Contains(channel));

    public void Update()
    {
        foreach (var (channel, held) in channels)
        {
            // Clearing loop during playback lets the current pass finish but prevents another.
            if (!channel.loop) { looping.Remove(channel); continue; }
            if (looping.Contains(channel) && !Raylib_cs.Raylib.IsSoundPlaying(held.Sound)) Raylib_cs.Raylib.PlaySound(held.Sound);
        }
    }

    public void Dispose()
    {
        // Aliases share their master's sample data, so they go before the masters, and the device
        // closes last.
        foreach (var (_, held) in channels) Raylib_cs.Raylib.UnloadSoundAlias(held.Sound);
        channels.Clear();
        foreach (var s in clips.Values) Raylib_cs.Raylib.UnloadSound(s);
        clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
