using Vortigo.Engine.Scene;

namespace Vortigo.Engine.Audio;

/// <summary>A sound as samples (mono, −1…1) made by our own synthesis.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;

    /// <summary>The backend's handle, made on first play (−1: none).</summary>
    internal int handle = -1;
}

/// <summary>The sound device. Every call is safe without a device.</summary>
public interface IAudioBackend
{
    bool Available { get; }
    /// <summary>Uploads a clip; −1 when it cannot.</summary>
    int CreateClip(AudioClip clip);
    /// <summary>Starts a voice of the clip; −1 when it cannot.</summary>
    int Play(int clipHandle, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once per frame (restarts looping voices, frees finished ones).</summary>
    void Update();
    void Shutdown();
}

/// <summary>No device: nothing plays; voices still "play" for their length so game logic sees them.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool Available => false;
    public int CreateClip(AudioClip clip) => -1;
    public int Play(int clipHandle, float volume, float pitch, bool loop) => -1;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
    public void Shutdown() { }
}

/// <summary>An audio mixer with exposed level parameters in decibels.</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name) => Name = name;

    public string Name { get; }
    public int Version { get; private set; }

    public void Expose(string parameter, float decibels = 0f) => parameters[parameter] = decibels;

    /// <summary>Sets an exposed parameter; false when the mixer does not expose it.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!parameters.ContainsKey(parameter)) return false;
        parameters[parameter] = float.IsFinite(decibels) ? Math.Clamp(decibels, -80f, 20f) : -80f;
        Version++;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels) => parameters.TryGetValue(parameter, out decibels);

    /// <summary>Linear gain of a level parameter (−80 dB is silence).</summary>
    public float Gain(string parameter)
    {
        if (!parameters.TryGetValue(parameter, out var db)) return 1f;
        return db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
    }
}

/// <summary>A route from sources into a mixer, whose level is one exposed parameter.</summary>
public sealed class AudioMixerGroup(AudioMixer mixer, string name, string levelParameter)
{
    public AudioMixer Mixer { get; } = mixer;
    public string Name { get; } = name;
    public string LevelParameter { get; } = levelParameter;
    public float Gain => Mixer.Gain(LevelParameter);
}

/// <summary>The engine's audio: the device, the two mixers (music, sound effects) and the playing sources.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> sources = new();

    public AudioSystem(IAudioBackend backend)
    {
        Backend = backend;
        MusicMixer = new AudioMixer("Music");
        MusicMixer.Expose("musicVol");
        SfxMixer = new AudioMixer("Sfx");
        SfxMixer.Expose("sfxVol");
        Music = new AudioMixerGroup(MusicMixer, "Music", "musicVol");
        Sfx = new AudioMixerGroup(SfxMixer, "Sfx", "sfxVol");
    }

    public IAudioBackend Backend { get; private set; }
    public AudioMixer MusicMixer { get; }
    public AudioMixer SfxMixer { get; }
    public AudioMixerGroup Music { get; }
    public AudioMixerGroup Sfx { get; }

    /// <summary>Swaps the device (the window host installs the real one once the window exists).</summary>
    public void UseBackend(IAudioBackend backend)
    {
        Backend = backend;
    }

    internal int PlayClip(AudioClip clip, float volume, float pitch, bool loop)
    {
        // The backend said once that there is no device; stay quiet here.
        if (!Backend.Available) return -1;
        if (clip.handle < 0) clip.handle = Backend.CreateClip(clip);
        if (clip.handle < 0) return -1;
        return Backend.Play(clip.handle, volume, pitch, loop);
    }

    internal void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void Update()
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Refresh();
        Backend.Update();
    }
}

/// <summary>A sound source on a node: play once or loop, mute, volume, routed to a mixer group.</summary>
public sealed class AudioSource : Component
{
    private int voice = -1;
    private float lastApplied = -1f;
    private float playEnd;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool PlayOnAwake { get; set; }
    public AudioMixerGroup? Output { get; set; }

    /// <summary>Playing as far as the game can tell (also without a device: for the clip's length).</summary>
    public bool IsPlaying => voice >= 0 ? Engine.Audio.Backend.IsPlaying(voice) || Loop : Clip != null && (Loop ? playEnd < 0 : Time.RealtimeSinceStartup < playEnd);

    protected override void Awake() => Engine.Audio.Register(this);
    protected override void OnEnable() { if (PlayOnAwake) Play(); }
    protected override void OnDisable() => Stop();
    protected override void OnDestroy() { Stop(); Engine.Audio.Unregister(this); }

    private float EffectiveVolume => Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * (Output?.Gain ?? 1f);

    public void Play()
    {
        if (Clip == null) return;
        Stop();
        playEnd = Loop ? -1f : Time.RealtimeSinceStartup + Clip.Length / Math.Max(0.01f, Pitch);
        voice = Engine.Audio.PlayClip(Clip, EffectiveVolume, Pitch, Loop);
        lastApplied = EffectiveVolume;
    }

    /// <summary>Plays a clip over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (Mute) return;
        Engine.Audio.PlayClip(clip, EffectiveVolume * volumeScale, Pitch, false);
    }

    public void Stop()
    {
        playEnd = 0f;
        if (voice >= 0) Engine.Audio.Backend.Stop(voice);
        voice = -1;
    }

    internal void Refresh()
    {
        if (voice < 0) return;
        float v = EffectiveVolume;
        if (MathF.Abs(v - lastApplied) > 1e-4f)
        {
            Engine.Audio.Backend.SetVolume(voice, v);
            lastApplied = v;
        }
    }
}
