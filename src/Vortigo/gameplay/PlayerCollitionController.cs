/*
 * Handles the player's side when the ball hits something. Setup supplies the controller, the
 * settings and the effect template, while Start looks up the body and the sound source. Contacts
 * enter through OnCollisionEnter2D, which stops early at a bonus wall and otherwise pushes the
 * ball, shows the spark, vibrates and plays the sound, in that order. Haptic maps the scale of the
 * ball touched to a vibration strength and passes it to the haptics service.
 */
using System.Numerics;
using Vortigo.Engine.Audio;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using static Vortigo.Progression.UpdatesAndInflationConstants;

namespace Vortigo.Gameplay;

/// <summary>
/// The player's side of a contact: the extra push of strong enemies, the spark, the vibration and the sound.
/// The enemy's side is handled by its own <see cref="EnemyCollitionController"/>.
/// </summary>
public sealed class PlayerCollitionController : Component, ICollisionEnter2D
{
    public const float ContactEffectZ = -0.6f;
    public const float ContactEffectMinRelativeSpeed = 3f;

    public string effect = "Prefabs/Effect/EffectContactExplode";
    public QvCore.GameSettingService? gameSettingService;
    public AudioSource? collitionAudio;
    public PlayerController? playerController;
    public float difficultMagnitude = 1f;
    private Rigidbody2D? body;

    public void Setup(PlayerController controller, QvCore.GameSettingService? settings, string effectTemplate)
    {
        playerController = controller;
        gameSettingService = settings;
        effect = effectTemplate;
    }

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        collitionAudio = Engine.Find("SfxCollition")?.GetComponent<AudioSource>();
    }

    /// <summary>
    /// With no settings service, vibration counts as off.
    /// </summary>
    private bool VibrationOn => gameSettingService?.IsVibrationActive() ?? false;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.Other;
        // A bonus wall gives one fixed vibration and nothing else: no push, spark or sound.
        if (other != null && other.Tag == "BonusWall")
        {
            if (VibrationOn) Haptic.Impact(Engine, HapticType.MediumImpact);
            return;
        }

        // Adds up all contact points: two points with impulses 2 and 3 count as 5 in the push
        // below.
        float impulse = 0f;
        for (int i = 0; i < collision.ContactCount; i++) impulse += collision.GetContact(i).NormalImpulse;

        var enemy = other?.GetComponent<EnemyController>();
        body ??= GetComponent<Rigidbody2D>();
        if (enemy != null && playerController != null)
        {
            // Only the part above 1 pushes: a force of 1.5 gives half of EnemyForcePerUnit ×
            // impulse, and 1 or less gives nothing.
            float strong = playerController.playerUpdates.GetEnemyForce();
            if (body != null && enemy.IncreaseEnemyForce(body)) ShowContactEffect(collision);
            if (strong > 1f && impulse != 0f && body != null)
            {
                // Points from the enemy to the ball. If both centres coincide, normalizing divides
                // by zero and gives NaN, which the check below keeps away from the body.
                var dir = Vector3.Normalize(Node.Position - other!.Position);
                if (float.IsFinite(dir.X))
                    body.AddForce(new Vector2(dir.X, dir.Y) * ((strong - 1f) * EnemyForcePerUnit * impulse), ForceMode2D.Force);
            }
        }

        if (collision.RelativeVelocity.Length() > ContactEffectMinRelativeSpeed) ShowContactEffect(collision);

        if (VibrationOn)
        {
            // ByScale may return null, and Impact then plays nothing.
            Haptic.Impact(Engine, other == null ? HapticType.LightImpact : Haptic.ByScale(other.LocalScale.X));
        }
        if (collitionAudio != null) collitionAudio.Play();
    }

    private void ShowContactEffect(Collision2D collision)
    {
        // The effect is placed at the first contact point, so a contact without points shows none.
        if (string.IsNullOrEmpty(effect) || collision.ContactCount == 0) return;
        var fx = Scene.Feature<EffectPool>().Take(effect, null);
        if (fx == null) return;
        var p = collision.GetContact(0).Point;
        fx.Position = new Vector3(p.X, p.Y, ContactEffectZ);
        if (fx.GetComponent<EffectDestroyController>() == null) fx.AddComponent<EffectDestroyController>();
        fx.GetComponentInChildren<Vortigo.Engine.Rendering.ParticleSystem>()?.Play();
    }
}

/// <summary>Impact vibrations of play, through the device's haptics.</summary>
public static class Haptic
{
    /// <summary>The heavier the ball touched, the stronger the vibration; a giant (scale above 1) none.</summary>
    public static HapticType? ByScale(float scale) => scale switch
    {
        >= 0f and <= 0.3f => HapticType.LightImpact,
        > 0.3f and <= 0.5f => HapticType.MediumImpact,
        > 0.5f and <= 1f => HapticType.HeavyImpact,
        _ => null,
    };

    public static void Impact(Vortigo.Engine.GameEngine engine, HapticType? kind)
    {
        // LoggedHaptics takes the place of a haptics service when none is registered.
        if (kind is HapticType k) engine.Services.GetOrAdd<IHaptics>(static () => new LoggedHaptics()).Play(k);
    }
}
