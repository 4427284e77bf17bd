/*
 * Measures the generated sounds from their raw samples, then checks how the booted game wires them
 * up. Length, peak, loudness and zero crossings stand in for what an ear would judge, using the
 * helpers at the end. The last test boots the whole game headless, waits for the game scene and
 * follows each sound from its node to its mixer and to the mute switch.
 */
using Vortigo.Art;
using Vortigo.Game;
using Vortigo.Scene;

namespace Vortigo.Tests.Art;

public class SoundsTests
{
    /// <summary>
    /// Each row gives a sound's name with its shortest and longest allowed length in seconds.
    /// </summary>
    public static TheoryData<string, float, float> Effects => new()
    {
        { SoundNames.Collition, 0.05f, 0.2f },
        { SoundNames.EnemyDeadS, 0.2f, 1f },
        { SoundNames.EnemyDeadM, 0.2f, 1f },
        { SoundNames.EnemyDeadL, 0.2f, 1.2f },
        { SoundNames.Charge, 2f, 3f },       // lasts the 2.5 s charge
        { SoundNames.ChargeLaunch, 0.2f, 0.8f },
        { SoundNames.JumpArrive, 0.1f, 0.6f },
        { SoundNames.BonusCoinGet, 0.2f, 1f },
        { SoundNames.UIClick, 0.02f, 0.1f },
        { SoundNames.Hit, 0.1f, 0.4f },
        { SoundNames.CoinCount, 0.05f, 0.3f },
        { SoundNames.WaveClear, 0.5f, 1.5f },
        { SoundNames.StageClear, 1f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectsAreShortCleanAndStartAndEndInSilence(string name, float minSeconds, float maxSeconds)
    {
        var clip = Sounds.Get(name)!;
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        AssertClean(clip.Samples);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.02f, "starts without a click");
        // The end is held to a tenth of the start's limit, because playback stops dead after the
        // last sample and any value left there is heard as a step.
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.002f, "ends without a click");
        Assert.Same(clip, Sounds.Get(name)); // made once
    }

    [Fact]
    public void LargerBallsFallDeeperAndLonger()
    {
        var s = Sounds.Get(SoundNames.EnemyDeadS)!;
        var m = Sounds.Get(SoundNames.EnemyDeadM)!;
        var l = Sounds.Get(SoundNames.EnemyDeadL)!;
        Assert.True(s.Length < m.Length && m.Length < l.Length);
        // Zero crossings per second serve as a rough pitch measure: a deeper sound crosses less
        // often. Dividing by time keeps the longer clips comparable with the shorter ones.
        float zs = CrossingsPerSecond(s.Samples), zm = CrossingsPerSecond(m.Samples), zl = CrossingsPerSecond(l.Samples);
        Assert.True(zs > zm && zm > zl, $"brightness S {zs:F0} M {zm:F0} L {zl:F0}");
    }

    [Fact]
    public void TheChargeRises()
    {
        var x = Sounds.Get(SoundNames.Charge)!.Samples;
        // The first and last quarters are compared, so the rise is judged over the whole clip and
        // not between neighbouring moments.
        int q = x.Length / 4;
        Assert.True(CrossingsPerSecond(x[(3 * q)..]) > 1.5f * CrossingsPerSecond(x[..q]));
        // The last 4410 samples, 0.1 s at 44100 Hz, are left out so that the closing fade to
        // silence does not pull the loudness down.
        Assert.True(Rms(x[(3 * q)..(x.Length - 4410)]) > Rms(x[..q]), "it swells");
    }

    [Fact]
    public void MusicLoopsWithoutASeam()
    {
        var clip = Sounds.Get(SoundNames.Music)!;
        var x = clip.Samples;
        Assert.InRange(clip.Length, 8f, 40f);
        AssertClean(x);
        float typical = 0f;
        for (int i = 1; i < x.Length; i++) typical = Math.Max(typical, MathF.Abs(x[i] - x[i - 1]));
        // Looping puts the first sample right after the last, so that step is measured against the
        // largest step found inside the clip.
        Assert.True(MathF.Abs(x[0] - x[^1]) <= typical, "the wrap is no bigger a step than any inside the loop");
        Assert.True(Rms(x) > 0.03f);
        Assert.Null(Sounds.Get("SfxNoSuchSound"));
    }

    [Fact]
    public void TheGameSceneHasEverySoundObjectRoutedToItsMixer()
    {
        var options = new LaunchOptions { Seed = 1, Headless = true };
        using var test = TestEngines.CreateGame(options);
        var (engine, host) = test;
        GameApp.Boot(engine, options);
        // Boot does not land in the game scene at once, so the host is run until that scene is
        // active, with a limit that turns a stuck start into a failure.
        Assert.True(host.RunUntil(() => engine.ActiveScene?.Name == GameScenes.Game, 2000));
        var scene = engine.ActiveScene!;

        var root = scene.Find(SoundNames.Root);
        Assert.NotNull(root);
        foreach (var name in SoundNames.Effects)
        {
            var src = SoundModule.Find(scene, name);
            Assert.NotNull(src);
            // A direct child of the sound root is required, not merely a node of that name
            // somewhere in the scene.
            Assert.Same(root, src!.Node.Parent);
            Assert.Same(engine.Audio.Sfx, src.Output);
            Assert.Equal(name, src.Clip!.Name);
            Assert.False(src.Loop);
            Assert.True(src.Node.Showing);
        }
        var music = SoundModule.Find(scene, SoundNames.Music)!;
        Assert.Same(engine.Audio.Music, music.Output);
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);

        // Played by name; a missing name is skipped quietly.
        var knock = SoundModule.Find(scene, SoundNames.Collition)!;
        Assert.False(knock.IsPlaying);
        SoundModule.Play(scene, SoundNames.Collition);
        Assert.True(knock.IsPlaying);
        SoundModule.Play(scene, "SfxMissing");
        Assert.Null(SoundModule.Find(scene, "SfxMissing"));

        // The settings service found every source, so the sound switch reaches them all.
        var settings = scene.FindComponent<global::QvCore.GameSettingService>()
            ?? scene.CreateNode("GameSettingService").AddComponent<global::QvCore.GameSettingService>();
        // One source for each effect, plus one for the music.
        Assert.Equal(SoundNames.Effects.Length + 1, settings.sources.Count);
        settings.SetSfxOff(false);
        Assert.True(knock.Mute);
        // The sound switch silences the music as well as the effects.
        Assert.True(music.Mute);
        settings.SetSfxOn(false);
        Assert.False(knock.Mute);
    }

    /// <summary>
    /// Rejects NaN and infinity, then bounds the peak: under 0.2 is too quiet, and above 0.95
    /// leaves too little room before full scale at 1.
    /// </summary>
    private static void AssertClean(float[] x)
    {
        float peak = 0f;
        foreach (var v in x)
        {
            Assert.True(float.IsFinite(v));
            peak = Math.Max(peak, MathF.Abs(v));
        }
        Assert.InRange(peak, 0.2f, 0.95f);
    }

    /// <summary>
    /// Counts sign changes and divides by the duration, assuming 44100 Hz. A 100 Hz sine gives
    /// about 200, two per cycle. Zero counts as positive, so a run of silence adds no crossings.
    /// </summary>
    private static float CrossingsPerSecond(float[] x)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++) if ((x[i - 1] < 0f) != (x[i] < 0f)) n++;
        return n / (x.Length / 44100f);
    }

    /// <summary>
    /// Root mean square, a measure of loudness. The sum is kept in double because a music clip adds
    /// up hundreds of thousands of small squares.
    /// </summary>
    private static float Rms(float[] x)
    {
        double s = 0;
        foreach (var v in x) s += v * v;
        return (float)Math.Sqrt(s / x.Length);
    }
}
