/*
 * Turns float clips into 16-bit mono sounds and plays each request through its own alias of the
 * stored sound. The constructor decides once whether a device is usable; if not, clip and voice
 * creation return -1, so the voice table stays empty and the calls that look a voice up do
 * nothing. Clip handles are list positions, while voice ids come from a counter. Update has to run
 * regularly, because it restarts looping voices and releases the ones that have ended.
 */
using Raylib_cs;
using Vortigo.Engine.Audio;
using Vortigo.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Engine.Raylib;

/// <summary>
/// The sound device through Raylib. Without a device it reports itself unavailable after one warning
/// line; every call is guarded, since Raylib crashes on aliases of invalid sounds.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    private readonly List<Sound> clips = new();
    private readonly Dictionary<int, Voice> voices = new();
    /// <summary>
    /// Filled by Update so that voices are removed only after the walk over the dictionary is over;
    /// kept as a field to reuse its storage.
    /// </summary>
    private readonly List<int> finished = new();
    private int nextVoice = 1;
    private bool ready;

    private struct Voice
    {
        public Sound Sound;
        /// <summary>
        /// Tells Stop to unload the alias itself; the sample data stays with the sound in the clip
        /// list.
        /// </summary>
        public bool Alias;
        public bool Loop;
    }

    public RaylibAudio()
    {
        if (!LooksLikeThereIsADevice())
        {
            Log.Warning("No sound device: the game runs silent.");
            return;
        }
        try
        {
            // Our own single warning line says it if there is no device.
            RL.SetTraceLogLevel(TraceLogLevel.None);
            RL.InitAudioDevice();
            ready = RL.IsAudioDeviceReady();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception e)
        {
            Log.Debug("audio init failed: " + e.Message);
            ready = false;
        }
        if (!ready) Log.Warning("No sound device: the game runs silent.");
    }

    public bool Available => ready;

    /// <summary>
    /// On Linux, opening audio without any card or sound server makes the system library print a page of
    /// errors; look first and stay silent quietly instead.
    /// </summary>
    private static bool LooksLikeThereIsADevice()
    {
        // Elsewhere the answer is left to the device initialisation in the constructor.
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return true;
            const string cards = "/proc/asound/cards";
            if (!File.Exists(cards)) return false;
            var text = File.ReadAllText(cards);
            // The file can exist with no card in it, so its text decides: blank, or containing "no
            // soundcards" in any case, counts as no device. A file that cannot be read counts as a
            // device, leaving the decision to the real initialisation.
            return !string.IsNullOrWhiteSpace(text) && !text.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    public int CreateClip(AudioClip clip)
    {
        if (!ready || clip.Samples.Length == 0) return -1;
        var pcm = new short[clip.Samples.Length];
        // Scales -1..1 to 16 bits and clamps what lies outside: 0.5 gives 16384, 1 gives 32767,
        // and -1.2 gives -39320 before the clamp, stored as -32768 instead of wrapping to a
        // positive value.
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(clip.Samples[i] * 32767f), -32768, 32767);
        // The wave holds only a raw pointer, so the array must stay pinned until the load has
        // copied it.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            var sound = RL.LoadSoundFromWave(wave); // copies the samples
            if (!RL.IsSoundValid(sound)) return -1;
            clips.Add(sound);
            // The handle is the position in the list, so entries must not be removed or reordered
            // while handles are in use.
            return clips.Count - 1;
        }
    }

    public int Play(int clipHandle, float volume, float pitch, bool loop)
    {
        if (!ready || clipHandle < 0 || clipHandle >= clips.Count) return -1;
        var baseSound = clips[clipHandle];
        if (!RL.IsSoundValid(baseSound)) return -1;
        // An alias shares the samples and lets the same clip overlap itself.
        var s = RL.LoadSoundAlias(baseSound);
        if (!RL.IsSoundValid(s)) return -1;
        RL.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(s, Math.Clamp(pitch, 0.1f, 4f));
        RL.PlaySound(s);
        // An id is taken only once the alias is valid and playing, so failed calls use none up.
        int id = nextVoice++;
        voices[id] = new Voice { Sound = s, Alias = true, Loop = loop };
        return id;
    }

    /// <summary>
    /// An unknown or already stopped id is ignored, so stopping a voice that Update has already
    /// released is harmless.
    /// </summary>
    public void Stop(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        RL.StopSound(v.Sound);
        if (v.Alias) RL.UnloadSoundAlias(v.Sound);
        voices.Remove(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>
    /// A looping voice counts as playing even in the gap between its end and the restart in Update.
    /// </summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Loop || RL.IsSoundPlaying(v.Sound));

    public void Update()
    {
        if (!ready || voices.Count == 0) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (RL.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) RL.PlaySound(v.Sound);
            else finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    /// <summary>
    /// Voices go first because their aliases share the samples of the clips unloaded next, and the
    /// device closes last. The keys are copied since Stop removes entries. Clearing the ready flag
    /// makes a second call return at once.
    /// </summary>
    public void Shutdown()
    {
        if (!ready) return;
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var c in clips) RL.UnloadSound(c);
        clips.Clear();
        RL.CloseAudioDevice();
        ready = false;
    }
}
