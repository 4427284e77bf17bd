/*
 * Drives GameSettingService through a small scene and checks the places where a setting shows: the
 * service's values in memory, the audio mixers and sources, and the GameSettings.qvf file. Boot
 * loads the scene, and the service reads or creates the file during that load, so a saved or
 * broken file must be in place before Boot. Tests that look at the collected sources run one frame
 * first. The last test covers the rule of one live service.
 */
using global::QvCore;
using Vortigo.Engine.Audio;
using Vortigo.Engine.Scene;

namespace Vortigo.Tests.QvCore;

public class GameSettingServiceTests
{
    /// <summary>
    /// The logarithm is the natural one: ln 0.5 is about -0.693. Base ten would give about -6.02.
    /// </summary>
    private const float Ln05 = -13.8629436f; // 20 × ln 0.5

    private sealed class Rig
    {
        public GameSettingService Service = null!;
        public AudioSource Music = null!, Click = null!, Hidden = null!;
    }

    /// <summary>Loads a scene with the sound holder (two showing sources, one hidden) and the service.</summary>
    private static Rig Boot(QvTestEngine t, bool autoSave = false)
    {
        var rig = new Rig();
        // The builder only runs inside LoadScene below, which is what fills the rig's fields. No
        // frame has run when Boot returns; a test that needs one asks for it.
        t.Engine.Scenes.Register("settings-test", (GameScene scene) =>
        {
            var holder = scene.CreateNode("MusicAndSound");
            rig.Music = holder.AddChild("Music").AddComponent<AudioSource>();
            rig.Click = holder.AddChild("Sfx").AddChild("Click").AddComponent<AudioSource>();
            var off = holder.AddChild("Off");
            off.SetActive(false);
            rig.Hidden = off.AddComponent<AudioSource>();
            var node = scene.CreateNode("GameSettingService");
            rig.Service = node.AddComponent<GameSettingService>();
            rig.Service.autoSaveWhenSetValue = autoSave;
        });
        t.Engine.Scenes.LoadScene("settings-test");
        return rig;
    }

    /// <summary>
    /// A false from GetFloat fails the test here, so a missing parameter is not taken for a level
    /// of 0.
    /// </summary>
    private static float Db(AudioMixer m, string p) { Assert.True(m.GetFloat(p, out var v)); return v; }

    [Fact]
    public void WithoutAFileTheDefaultsAreCreatedSavedAndApplied()
    {
        using var t = new QvTestEngine();
        var rig = Boot(t);
        var s = rig.Service.gameSettings;
        // Checked before any frame, so the defaults must exist and be saved during the load
        // itself.
        Assert.Equal((true, true, 1f, 1f, true, 0, 0), (s.musicEnabled, s.sfxEnabled, s.musicVolume, s.sfxVolume, s.vibrationEnabled, s.pointsLast, s.pointsRecord));
        Assert.Single(t.Warnings, w => w == "No saved file, creating file: GameSettings.qvf");
        Assert.IsType<QvGameSettings>(Settings.LoadObjectFromFile("GameSettings.qvf"));

        t.Host.Frame();
        // Full volume is 20 × ln 1, which is 0.
        Assert.Equal(0f, Db(t.Engine.Audio.MusicMixer, "musicVol"));
        Assert.Equal(0f, Db(t.Engine.Audio.SfxMixer, "sfxVol"));
        // The source on the inactive node is left out of the collection.
        Assert.Equal([rig.Music, rig.Click], rig.Service.sources);
        Assert.Single(t.Warnings, w => w.StartsWith("No saved file", StringComparison.Ordinal));
    }

    [Fact]
    public void MusicOffInTheFileSilencesMusicAndAVolumeChangeStillSetsTheLevel()
    {
        using var t = new QvTestEngine();
        Settings.SaveObjectToFile(new QvGameSettings { musicEnabled = false }, "GameSettings.qvf");
        var before = File.ReadAllBytes(t.PathOf("GameSettings.qvf"));
        var rig = Boot(t);
        var music = t.Engine.Audio.MusicMixer;

        // Silent from the load on; the frame that follows must not raise the level again.
        Assert.Equal(-80f, Db(music, "musicVol"));
        t.Host.Frame();
        Assert.Equal(-80f, Db(music, "musicVol"));
        Assert.Equal(0f, Db(t.Engine.Audio.SfxMixer, "sfxVol"));

        rig.Service.SetMusicVolume(0.5f, false);
        // The volume reaches the mixer although music is off, and the off flag stays as it was.
        Assert.Equal(Ln05, Db(music, "musicVol"), 3);
        Assert.False(rig.Service.IsMusicEnabled());
        Assert.Equal(before, File.ReadAllBytes(t.PathOf("GameSettings.qvf")));
        Assert.Empty(t.Warnings);
    }

    [Fact]
    public void SoundEffectsOffMutesTheCollectedSourcesAndSaves()
    {
        using var t = new QvTestEngine();
        var rig = Boot(t);
        t.Host.Frame();

        rig.Service.EnableSfx(false, true);
        // Both collected sources are muted, the music one too, while the hidden one was not
        // collected and keeps its state.
        Assert.True(rig.Music.Mute && rig.Click.Mute);
        Assert.False(rig.Hidden.Mute);
        Assert.Equal(-80f, Db(t.Engine.Audio.SfxMixer, "sfxVol"));
        Assert.False(Assert.IsType<QvGameSettings>(Settings.LoadObjectFromFile("GameSettings.qvf")).sfxEnabled);

        rig.Service.SetSfxVolume(0.5f, false);
        rig.Service.EnableSfx(true, false);
        Assert.False(rig.Music.Mute || rig.Click.Mute);
        // The volume set while effects were off is the level they come back with. Neither call
        // saved, so the file still says off.
        Assert.Equal(Ln05, Db(t.Engine.Audio.SfxMixer, "sfxVol"), 3);
        Assert.False(Assert.IsType<QvGameSettings>(Settings.LoadObjectFromFile("GameSettings.qvf")).sfxEnabled);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SettersWithoutASaveArgumentFollowAutoSave(bool autoSave, bool written)
    {
        using var t = new QvTestEngine();
        var rig = Boot(t, autoSave);
        t.Host.Frame();
        rig.Service.SetVibration(false);
        rig.Service.SetPointsRecord(250);
        rig.Service.EnableMusic(false);

        var file = Assert.IsType<QvGameSettings>(Settings.LoadObjectFromFile("GameSettings.qvf"));
        // The file exists in both rows, since Boot created it with defaults. Vibration and music
        // default to on, so off in the file means the setter wrote it. The values in memory change
        // either way.
        Assert.Equal(written, !file.vibrationEnabled);
        Assert.Equal(written ? 250 : 0, file.pointsRecord);
        Assert.Equal(written, !file.musicEnabled);
        Assert.False(rig.Service.IsVibrationActive());
        Assert.Equal(250, rig.Service.GetPointsRecord());
    }

    [Fact]
    public void AnUnreadableFileIsReplacedWithDefaults()
    {
        using var t = new QvTestEngine();
        File.WriteAllBytes(t.PathOf("GameSettings.qvf"), [0, 1, 0, 0, 0, 0xFF]);
        var rig = Boot(t);
        Assert.True(rig.Service.IsMusicEnabled());
        Assert.Single(t.Errors, e => e.StartsWith("-[QVCORE] Settings Load: Exception Loading object from file. Filename: GameSettings.qvf. Exception: ", StringComparison.Ordinal));
        Assert.Single(t.Warnings, w => w == "No saved file, creating file: GameSettings.qvf");
        Assert.IsType<QvGameSettings>(Settings.LoadObjectFromFile("GameSettings.qvf"));
    }

    /// <summary>
    /// 0.1 gives 20 × -2.302585 = -46.0517. The floor is -80: for 1e-6 the formula alone gives
    /// about -276.3, for 0 minus infinity and for NaN no number, yet all three end at -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, Ln05)]
    [InlineData(0.1f, -46.0517f)]
    [InlineData(0f, -80f)]
    [InlineData(1e-6f, -80f)]
    [InlineData(float.NaN, -80f)]
    public void LevelIsTwentyTimesTheNaturalLogOfTheVolume(float volume, float db)
    {
        Assert.Equal(db, GameSettingService.Level(volume), 3);
    }

    [Fact]
    public void ASecondServiceDestroysItsOwnObjectAndInstanceMakesOneWhenNoneLives()
    {
        using var t = new QvTestEngine();
        Assert.False(GameSettingService.InstanceExists);
        var rig = Boot(t);
        Assert.Same(rig.Service, GameSettingService.Instance);

        var dup = t.Engine.ActiveScene!.CreateNode("Another");
        dup.AddComponent<GameSettingService>();
        t.Host.Frame();
        Assert.True(dup.IsDestroyed);
        Assert.Same(rig.Service, GameSettingService.Instance);

        // DestroyImmediate takes effect without a frame. InstanceExists only looks, while reading
        // Instance creates a new service on a node in the persistent scene.
        rig.Service.Node.DestroyImmediate();
        Assert.False(GameSettingService.InstanceExists);
        var made = GameSettingService.Instance;
        Assert.NotSame(rig.Service, made);
        Assert.Equal("GameSettingService", made.Node.Name);
        Assert.Same(t.Engine.Persistent, made.Scene);
        Assert.True(GameSettingService.InstanceExists);
    }
}
