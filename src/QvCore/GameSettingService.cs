using Vortigo.Engine.Audio;
using Vortigo.Engine.Platform;

namespace QvCore;

/// <summary>
/// Music, sound effects and vibration switches, the two volumes and the two point counters, kept in
/// "GameSettings.qvf" and applied to the two audio mixers.
/// </summary>
public sealed class GameSettingService : Singleton<GameSettingService>
{
    /// <summary>The level of a switched-off channel, in decibels.</summary>
    public const float OffLevel = -80f;

    public string gameSettingsFileName = SettingsKeys.GameSettingsFile;
    /// <summary>Whether the setters without a save argument write the file.</summary>
    public bool autoSaveWhenSetValue;
    /// <summary>The music mixer; the engine's when the scene sets none.</summary>
    public AudioMixer? musicMixer;
    public string musicMixerExposedParameter = "musicVol";
    /// <summary>The sound-effects mixer; the engine's when the scene sets none.</summary>
    public AudioMixer? sfxMixer;
    public string sfxMixerExposedParameter = "sfxVol";
    /// <summary>Set false by a scene that wants no mixer driven at all.</summary>
    public bool useEngineMixers = true;
    public List<AudioSource> sources = new();
    public QvGameSettings gameSettings = new();

    /// <summary>Decibel level of a linear volume: 20 × ln(volume) (natural log), −80 when off or silent.</summary>
    public static float Level(float volume)
    {
        if (!(volume > 0f)) return OffLevel;
        return Math.Max(OffLevel, 20f * MathF.Log(volume));
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsSingletonInstance) return;
        if (useEngineMixers)
        {
            musicMixer ??= Engine.Audio.MusicMixer;
            sfxMixer ??= Engine.Audio.SfxMixer;
        }
        sources.Clear();
        var holder = Engine.Find("MusicAndSound");
        if (holder != null)
        {
            var found = new List<AudioSource>();
            holder.GetComponentsInChildren(found);
            foreach (var s in found) if (s.IsActiveAndEnabled) sources.Add(s);
        }
        LoadSettings();
    }

    protected override void Start()
    {
        EnableMusic(gameSettings.musicEnabled);
        EnableSfx(gameSettings.sfxEnabled);
    }

    public void LoadSettings()
    {
        var loaded = Settings.LoadObjectFromFile(gameSettingsFileName) as QvGameSettings;
        if (loaded == null)
        {
            gameSettings = new QvGameSettings();
            SaveSettings();
            Log.Warning("No saved file, creating file: " + gameSettingsFileName);
        }
        else
        {
            // A volume outside 0…1 (or not a number) would leave a channel silent or clipping for good.
            float music = loaded.musicVolume, sfx = loaded.sfxVolume;
            loaded.musicVolume = SaneVolume(music, nameof(QvGameSettings.musicVolume));
            loaded.sfxVolume = SaneVolume(sfx, nameof(QvGameSettings.sfxVolume));
            gameSettings = loaded;
            // The repaired record is kept, so the warning is not repeated at every start.
            if (!music.Equals(loaded.musicVolume) || !sfx.Equals(loaded.sfxVolume)) SaveSettings();
        }
        SetLevel(musicMixer, musicMixerExposedParameter, gameSettings.musicEnabled ? Level(gameSettings.musicVolume) : OffLevel);
        SetLevel(sfxMixer, sfxMixerExposedParameter, gameSettings.sfxEnabled ? Level(gameSettings.sfxVolume) : OffLevel);
    }

    /// <summary>A damaged volume goes back to its default (full), with one line saying so.</summary>
    private float SaneVolume(float v, string member)
    {
        if (v >= 0f && v <= 1f) return v;
        Log.Warning($"-[QVCORE] GameSettingService: {member} in {gameSettingsFileName} is {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not 0 to 1; using 1.");
        return 1f;
    }

    public void SaveSettings() => Settings.SaveObjectToFile(gameSettings, gameSettingsFileName);

    private static void SetLevel(AudioMixer? mixer, string parameter, float decibels)
    {
        if (mixer != null && !mixer.SetFloat(parameter, decibels))
            Log.Warning($"-[QVCORE] GameSettingService: mixer {mixer.Name} has no parameter {parameter}.");
    }

    public bool IsMusicEnabled() => gameSettings.musicEnabled;
    public bool IsSFXEnabled() => gameSettings.sfxEnabled;
    public bool IsVibrationActive() => gameSettings.vibrationEnabled;
    public float GetMusicVolume() => gameSettings.musicVolume;
    public float GetSfxVolume() => gameSettings.sfxVolume;
    public int GetPointsLast() => gameSettings.pointsLast;
    public int GetPointsRecord() => gameSettings.pointsRecord;

    // ---- music ----

    public void SetMusicOn(bool save)
    {
        gameSettings.musicEnabled = true;
        SetLevel(musicMixer, musicMixerExposedParameter, Level(gameSettings.musicVolume));
        if (save) SaveSettings();
    }

    public void SetMusicOff(bool save)
    {
        gameSettings.musicEnabled = false;
        SetLevel(musicMixer, musicMixerExposedParameter, OffLevel);
        if (save) SaveSettings();
    }

    public void EnableMusic(bool enabled, bool save)
    {
        if (enabled) SetMusicOn(save); else SetMusicOff(save);
    }

    public void EnableMusic(bool enabled) => EnableMusic(enabled, autoSaveWhenSetValue);

    /// <summary>Sets the volume and the mixer level at once, whether music is on or off.</summary>
    public void SetMusicVolume(float musicVolume, bool save)
    {
        gameSettings.musicVolume = musicVolume;
        SetLevel(musicMixer, musicMixerExposedParameter, Level(musicVolume));
        if (save) SaveSettings();
    }

    public void SetMusicVolume(float musicVolume) => SetMusicVolume(musicVolume, autoSaveWhenSetValue);

    // ---- sound effects ----

    public void SetSfxOn(bool save)
    {
        SetMute(false);
        gameSettings.sfxEnabled = true;
        SetLevel(sfxMixer, sfxMixerExposedParameter, Level(gameSettings.sfxVolume));
        if (save) SaveSettings();
    }

    public void SetSfxOff(bool save)
    {
        SetMute(true);
        gameSettings.sfxEnabled = false;
        SetLevel(sfxMixer, sfxMixerExposedParameter, OffLevel);
        if (save) SaveSettings();
    }

    public void EnableSfx(bool enabled, bool save)
    {
        if (enabled) SetSfxOn(save); else SetSfxOff(save);
    }

    public void EnableSfx(bool enabled) => EnableSfx(enabled, autoSaveWhenSetValue);

    public void SetSfxVolume(float sfxVolume, bool save)
    {
        gameSettings.sfxVolume = sfxVolume;
        SetLevel(sfxMixer, sfxMixerExposedParameter, Level(sfxVolume));
        if (save) SaveSettings();
    }

    public void SetSfxVolume(float sfxVolume) => SetSfxVolume(sfxVolume, autoSaveWhenSetValue);

    public void SetMute(bool onoff)
    {
        foreach (var s in sources) if (!s.IsDestroyed) s.Mute = onoff;
    }

    // ---- vibration and points ----

    public void SetVibration(bool enabled, bool save)
    {
        gameSettings.vibrationEnabled = enabled;
        if (save) SaveSettings();
    }

    public void SetVibration(bool enabled) => SetVibration(enabled, autoSaveWhenSetValue);

    public void SetPointsLast(int pointsLast)
    {
        gameSettings.pointsLast = pointsLast;
        if (autoSaveWhenSetValue) SaveSettings();
    }

    public void SetPointsRecord(int pointsRecord)
    {
        gameSettings.pointsRecord = pointsRecord;
        if (autoSaveWhenSetValue) SaveSettings();
    }
}
