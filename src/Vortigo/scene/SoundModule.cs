using Vortigo.Art;
using Vortigo.Engine.Audio;
using Vortigo.Engine.Scene;
using Vortigo.Game;

namespace Vortigo.Scene;

/// <summary>
/// Puts the game's sound objects into the game scene: "MusicAndSound" with one child per sound, each with
/// an audio source routed to the sound-effects mixer (the music to the music mixer). Gameplay finds them
/// by name and plays them; the settings service mutes the sources under "MusicAndSound".
/// </summary>
public sealed class SoundModule : GameModule
{
    /// <summary>Synthesis takes a moment: start it while the loading screen shows.</summary>
    public override void Configure(Vortigo.Engine.GameEngine engine, LaunchOptions options) =>
        Task.Run(Sounds.WarmUp);

    public override void BuildGameScene(GameScene scene, LaunchOptions options) => Build(scene);

    /// <summary>Builds the sound objects under a new root node "MusicAndSound" and returns it.</summary>
    public static Node Build(GameScene scene)
    {
        var audio = scene.Engine.Audio;
        var root = scene.CreateNode(SoundNames.Root);
        foreach (var name in SoundNames.Effects)
        {
            var n = root.AddChild(name);
            var src = n.AddComponent<AudioSource>();
            src.Clip = Sounds.Get(name);
            src.Output = audio.Sfx;
        }

        var music = root.AddChild(SoundNames.Music).AddComponent<AudioSource>();
        music.Clip = Sounds.Get(SoundNames.Music);
        music.Output = audio.Music;
        music.Loop = true;
        music.Volume = 0.6f;
        music.PlayOnAwake = true;
        return root;
    }

    /// <summary>The audio source of a sound object found by name; none when the object or its source is missing.</summary>
    public static AudioSource? Find(GameScene scene, string name) => scene.Find(name)?.GetComponent<AudioSource>();

    /// <summary>Plays a sound object found by name once; a missing sound is skipped quietly.</summary>
    public static void Play(GameScene scene, string name) => Find(scene, name)?.Play();
}
