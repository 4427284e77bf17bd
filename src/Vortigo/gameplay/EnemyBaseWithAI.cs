/*
 * Steers one enemy ball, one physics step at a time. Once stage, player and behaviour are set,
 * AddAttackForce fills aiAttackForce with a plain chase, lets the behaviour steps overwrite it in
 * turn and applies the result as one impulse. The charge and jump attacks are state machines held
 * in the ai6 and ai7 flags and timed by aiTime; while they hold the ball they put NULL_VECTOR in
 * place of the impulse. Their particle effects are borrowed from the scene's EffectPool and go
 * back when the ball is parked, recycled or destroyed.
 */
using System.Numerics;
using Vortigo.Engine.Audio;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using static Vortigo.Gameplay.AiConstants;
using static Vortigo.Gameplay.EnemyConstants;

namespace Vortigo.Gameplay;

/// <summary>
/// The seven behaviours of an enemy ball: every physics step it drives itself toward the player with small
/// impulses, changed by its behaviour (keep to the centre, flee, avoid the rim, charge, jump, switch).
/// </summary>
public abstract class EnemyBaseWithAI : Component, IPooledBallPart
{
    /// <summary>
    /// Marks "no impulse this step" in aiAttackForce. AddAttackForce compares it exactly, so a
    /// behaviour must not do arithmetic on the force after setting it, or the ball would be flung
    /// by the marker itself.
    /// </summary>
    public static readonly Vector3 NULL_VECTOR = new(-10000f, -10000f, -10000f);

    public float ballSpeed = 1f;
    public float enemySpeedRelation = 1f;
    public Component? gameController;
    public QvCore.GameSettingService? gameSettingService;
    public CharacterController? characterController;
    public PlayerController? playerController;
    public Node? stageObject;
    public float stageRadius;
    public float timeElapsed;
    protected Rigidbody2D? body;
    protected CircleCollider2D? circleCollider;
    public Node? childTransform;
    // Sized for a ball with its effects when the pool makes the copy, not when play first shows it.
    public readonly List<Node> allChildTransforms = new(16);
    public bool flagDestroyed;

    /// <summary>
    /// The assigned behaviour. It decides whether the centre, switching, charge and jump steps run,
    /// while currentAiType decides fleeing and rim avoidance. The two differ for ImUnconformable,
    /// whose currentAiType is redrawn as it plays.
    /// </summary>
    public AiType aiType = AiType.AfraiOfOutside;
    public AiType currentAiType = AiType.ImYourFriend;
    public GeneralFromToModel? aiSwitchTime;
    /// <summary>
    /// Whole seconds used as the divisor in Switching; 0 is allowed there and handled apart.
    /// </summary>
    public int currentAiSwithTime = 5;

    public Node? chargeEffect;
    public ParticleSystem? aiChargeEffect;
    public Node? jumpEffect, jumpLandingEffect;
    public ParticleSystem? aiJumpEffect, aiJumpLandingEffect;

    public bool ai6FlagCharging, ai6PlayerLocked;
    public Vector3 ai6PlayerVector;

    public bool ai7FlagCharging, ai7FlagPlayerLocked, ai7FlagJumping, ai7FlagSecondJump, ai7FlagImpacting;
    /// <summary>
    /// Raised while a jump has the collider off and kept up until the impact pause ends, so the
    /// landing kick can be given during the descent, the second jump and the pause.
    /// </summary>
    public bool ai7FlagCanAddImpactForce;
    public Vector3 ai7EnemyOriginalPosition;
    public float ai7ParentOriginalScale;
    public float ai7OriginalColliderSize;
    public float ai7Velocity, ai7Gravity;

    /// <summary>
    /// Chooses between the longer-lived normal wait and the one before the first attack. It is set
    /// when the first charge ends, not when it starts, so the charge's own end time is worked out
    /// from the same wait that began it.
    /// </summary>
    public bool firstTimeExecuted;
    public Vector3 aiAttackForce;
    /// <summary>
    /// Seconds in the present phase. Phase changes set it to 0, except the start of a charge, which
    /// lets it run on from the wait before it.
    /// </summary>
    public float aiTime;

    public AudioSource? sfxJumpArrive, sfxCharge, sfxChargeLaunch;

    /// <summary>Mass the body is given back when it leaves a kinematic phase.</summary>
    protected float bodyMass = 1f;

    public Rigidbody2D? Body => body ??= GetComponent<Rigidbody2D>();
    public CircleCollider2D? Collider => circleCollider ??= GetComponent<CircleCollider2D>();

    protected override void Awake()
    {
        sfxJumpArrive = FindSound("SfxJumpArrive");
        sfxCharge = FindSound("SfxCharge");
        sfxChargeLaunch = FindSound("SfxChargeLaunch");
        childTransform = Node.Children.Count > 0 ? Node.Children[0] : null;
        allChildTransforms.Clear();
        Collect(Node, allChildTransforms);
    }

    private static void Collect(Node n, List<Node> into)
    {
        into.Add(n);
        // By index: a foreach over the read-only list would box its enumerator on a pooled copy's first showing.
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], into);
    }

    protected AudioSource? FindSound(string name) => Engine.Find(name)?.GetComponent<AudioSource>();

    public void SetAIType(int aiType, GeneralFromToModel? aiSwitchTime, int aiFirst)
    {
        this.aiSwitchTime = aiSwitchTime;
        this.aiType = currentAiType = (AiType)aiType;
        // A moody ball alone uses aiFirst and the switching range; the two attackers need their
        // effects at hand before the first charge or jump.
        switch (this.aiType)
        {
            case AiType.ImUnconformable:
                // A range of 0 to 0 is a range: one switch on the first step, then none.
                if (aiSwitchTime == null)
                    this.aiSwitchTime = DefaultSwitchTime;
                currentAiSwithTime = DrawSwitchTime();
                currentAiType = (AiType)aiFirst;
                break;
            case AiType.ChargeAndDestroy:
                chargeEffect = CreateEffect(chargeEffect, ChargeEffectTemplate);
                aiChargeEffect = chargeEffect?.Find("Charging")?.GetComponent<ParticleSystem>();
                break;
            case AiType.JumpAndDestroy:
                jumpEffect = CreateEffect(jumpEffect, JumpEffectTemplate);
                aiJumpEffect = jumpEffect?.Find("BlastSmoke")?.GetComponent<ParticleSystem>();
                jumpLandingEffect = CreateEffect(jumpLandingEffect, LandingEffectTemplate);
                aiJumpLandingEffect = jumpLandingEffect?.Find("BlastSmoke")?.GetComponent<ParticleSystem>();
                break;
        }
    }

    public const string ChargeEffectTemplate = "Prefabs/Effect/EffectCharge";
    public const string JumpEffectTemplate = "Prefabs/Effect/EffectJump";
    public const string LandingEffectTemplate = "Prefabs/Effect/EffectLanding";

    /// <summary>The behaviour's effect, from the scene's effect pool (the one this ball holds already when it has one).</summary>
    private Node? CreateEffect(Node? had, string template)
    {
        // Keeping the copy already held means that setting the same behaviour twice does not take
        // a second one from the pool and lose track of the first.
        if (had is { IsDestroyed: false })
        {
            if (!had.ActiveSelf) had.SetActive(true);
            return had;
        }
        return Scene.Feature<EffectPool>().Take(template, Engine.Find("EffectLayer"));
    }

    void IPooledBallPart.Parked() => ReleaseEffects();

    /// <summary>Gives the behaviour effects back to the pool: the ball is gone or is to be set up anew.</summary>
    private void ReleaseEffects()
    {
        if (chargeEffect != null) EffectPool.Release(chargeEffect);
        if (jumpEffect != null) EffectPool.Release(jumpEffect);
        if (jumpLandingEffect != null) EffectPool.Release(jumpLandingEffect);
        // The references must go at once: a released copy may be handed to another ball, and this
        // one would then move or release an effect it no longer owns. It also makes a second call,
        // such as parking followed by destruction, do nothing.
        chargeEffect = jumpEffect = jumpLandingEffect = null;
        aiChargeEffect = aiJumpEffect = aiJumpLandingEffect = null;
    }

    /// <summary>Back to a new enemy's behaviour state; its effects go back to the pool.</summary>
    protected void RecycleAi()
    {
        ballSpeed = 1f;
        enemySpeedRelation = 1f;
        gameController = null;
        gameSettingService = null;
        characterController = null;
        playerController = null;
        stageObject = null;
        stageRadius = 0f;
        timeElapsed = 0f;
        flagDestroyed = false;
        aiType = AiType.AfraiOfOutside;
        currentAiType = AiType.ImYourFriend;
        aiSwitchTime = null;
        currentAiSwithTime = 5;
        ai6FlagCharging = ai6PlayerLocked = false;
        ai6PlayerVector = Vector3.Zero;
        ai7FlagCharging = ai7FlagPlayerLocked = ai7FlagJumping = ai7FlagSecondJump = ai7FlagImpacting = false;
        ai7FlagCanAddImpactForce = false;
        ai7EnemyOriginalPosition = Vector3.Zero;
        ai7ParentOriginalScale = ai7OriginalColliderSize = 0f;
        ai7Velocity = ai7Gravity = 0f;
        firstTimeExecuted = false;
        aiAttackForce = Vector3.Zero;
        aiTime = 0f;
        bodyMass = 1f;
        ReleaseEffects();
    }

    /// <summary>The switching range of a moody ball whose record gives none (read only, shared by all of them).</summary>
    private static readonly GeneralFromToModel DefaultSwitchTime = new() { from = EnemyAI4DefaultSwitchFrom, to = EnemyAI4DefaultSwitchTo };

    private int DrawSwitchTime()
    {
        // Needs a range, which SetAIType guarantees for ImUnconformable, the one behaviour that
        // draws. Both ends are cut to whole numbers first: 2.5 to 4.9 calls GetRandom(2, 5).
        var range = aiSwitchTime!;
        return Utils.GetRandom((int)range.from, (int)range.to + 1);
    }

    protected override void OnDestroy()
    {
        // The behaviour effects live in the effect layer, not under the ball.
        ReleaseEffects();
    }

    public void AddStage(Node stageObject, float stageRadius)
    {
        this.stageObject = stageObject;
        this.stageRadius = stageRadius;
    }

    public void SetPlayerController(PlayerController? p) => playerController = p;
    public void SetCharacterController(CharacterController c) => characterController = c;

    /// <summary>The player's ball while it exists.</summary>
    protected PlayerController? Player => playerController != null && !playerController.IsDestroyed ? playerController : null;

    public bool IsOut()
    {
        if (stageObject == null) return false;
        var a = Node.LocalPosition;
        var b = stageObject.LocalPosition;
        // Depth is ignored, so a ball high in a jump is judged by its ground position. Exactly on
        // the radius is still in, and without a stage nothing is out. Both positions are local, so
        // the two nodes need parents that share one space.
        return new Vector2(a.X - b.X, a.Y - b.Y).Length() > stageRadius;
    }

    /// <summary>Stops the ball dead (the behaviours' stop).</summary>
    protected void StopBallMovement()
    {
        var b = Body;
        if (b == null) return;
        b.Velocity = Vector2.Zero;
        b.AngularVelocity = 0f;
    }

    protected void SetKinematic(bool kinematic)
    {
        var b = Body;
        if (b == null) return;
        // The mass is written only on a real change back to dynamic, so a repeated call with false
        // leaves the body alone. bodyMass must hold the wanted mass by then.
        if (!kinematic && b.IsKinematic)
        {
            b.IsKinematic = false;
            b.Mass = bodyMass; // switching back resets the mass from density
        }
        else if (kinematic) b.IsKinematic = true;
    }

    public bool CanRotate()
    {
        // In these phases the ball is held for its attack, and a charging ball has its rotation
        // written by ChargeAndDestroy each step; a rolling turn on top would spoil the aim.
        if (currentAiType == AiType.JumpAndDestroy && (ai7FlagImpacting || ai7FlagCharging || ai7FlagPlayerLocked)) return false;
        if (currentAiType == AiType.ChargeAndDestroy && (ai6FlagCharging || ai6PlayerLocked)) return false;
        return true;
    }

    /// <summary>The landing kick of a jumping enemy that has just come down; true when it was given.</summary>
    public bool IncreaseEnemyForce(Rigidbody2D playerBody)
    {
        // The flag is not lowered here, so the kick can be given again on another call until the
        // impact pause ends.
        if (!ai7FlagCanAddImpactForce) return false;
        var p = Node.Position;
        float r1 = Utils.GetRandom(p.X - EnemyAI7ImpactRandomRange, p.X + EnemyAI7ImpactRandomRange);
        float r2 = Utils.GetRandom(p.Y - EnemyAI7ImpactRandomRange, p.Y + EnemyAI7ImpactRandomRange);
        var force = PlayerController.ClampLength(new Vector2(r1, r2) * EnemyAI7MultiplyImpactForce, EnemyAI7MaxMagnitudeImpactForce);
        playerBody.AddForce(force, ForceMode2D.Force);
        return true;
    }

    public void ResetAIOnCollition() { }

    // ---- the AI step ----

    private Vector3 Chase(Vector3 target, float factor) =>
        (target - Node.Position) * (EnemyImpulseMultiplicy * ballSpeed * factor * enemySpeedRelation);

    /// <summary>One AI step; <paramref name="d"/> is the ball's distance from the stage centre.</summary>
    protected void AddAttackForce(float d)
    {
        var player = Player;
        // Without a player the whole step is skipped, aiTime included, so an attack under way
        // holds its phase until a player is there again.
        if (player == null) return;
        float dt = Time.FixedDeltaTime;
        // Room left to the rim: radius 10 and d = 7 give 3, and a ball beyond the rim gets a
        // negative value.
        float o = stageRadius - d;
        aiTime += dt;
        aiAttackForce = Chase(player.attackPosition, 1f);

        // The order counts. Each step may overwrite the chase set above, and Switching has to come
        // before Escape so that a newly drawn behaviour acts in the same step.
        GoToCenter();
        Switching();
        Escape(o, player);
        ChargeAndDestroy(player);
        JumpAndDestroy(dt);

        var b = Body;
        if (aiAttackForce != NULL_VECTOR && b != null && !b.IsKinematic)
            b.AddForce(new Vector2(aiAttackForce.X, aiAttackForce.Y), ForceMode2D.Impulse);

        // A separate impulse after the main one, so it still works in a step whose main impulse
        // was NULL_VECTOR, as long as the body is not kinematic.
        AvoidOutside(o);
    }

    private void GoToCenter()
    {
        if (aiType != AiType.ImGoToCenter || stageObject == null) return;
        aiAttackForce = Chase(stageObject.LocalPosition, 0.5f);
    }

    private void Switching()
    {
        if (aiType != AiType.ImUnconformable) return;
        int r = (int)MathF.Round(timeElapsed, MidpointRounding.ToEven);
        // The zero case is split off because a remainder by 0 would throw. Otherwise each multiple
        // switches, 0 included: with 5, rounded times of 0, 5 and 10 do.
        bool doSwitch = currentAiSwithTime == 0 ? r == 0 : r % currentAiSwithTime == 0;
        if (!doSwitch) return;
        // Steps past the second that has just matched, which would otherwise match again on the
        // following steps: 4.6 rounds to 5 and switches, then becomes 5.6 and rounds to 6.
        timeElapsed += 1f;
        currentAiSwithTime = DrawSwitchTime();
        currentAiType = (AiType)Utils.GetRandom(1, 4);
    }

    private void Escape(float o, PlayerController player)
    {
        // Too near the rim the ball stops fleeing: the chase set in AddAttackForce stands, and
        // AvoidOutside may add its push to the centre.
        if (currentAiType != AiType.EscapeFromPlayer || o <= EnemyAI5MinDistanceToEscape) return;
        aiAttackForce = -Chase(player.attackPosition, 0.5f);
    }

    private void AvoidOutside(float o)
    {
        if (currentAiType is not (AiType.AfraiOfOutside or AiType.EscapeFromPlayer or AiType.ChargeAndDestroy)) return;
        if (o >= EnemyAIMinDistanceToAvoidOutside || stageObject == null) return;
        var b = Body;
        if (b == null || b.IsKinematic) return;
        var v = (stageObject.LocalPosition - Node.Position) * (EnemyImpulseMultiplicy * ballSpeed / 3f * enemySpeedRelation * EnemyAIMultiplicationForceToAvoidOutside);
        b.AddForce(new Vector2(v.X, v.Y), ForceMode2D.Impulse);
    }

    private void ChargeAndDestroy(PlayerController player)
    {
        if (aiType != AiType.ChargeAndDestroy) return;
        // The charge is timed on the same clock as the wait before it, so it ends at a +
        // EnemyAI6ChargeTime: a wait of 2 and a charge of 1 would end it after 3.
        float a = firstTimeExecuted ? EnemyAI6NormalMovementTime : EnemyAI6FirstTime;

        // Last phase of the attack: the ball rests, then launches at the spot stored when the
        // charge ended, not at where the player is now, so the player can get out of the way. The
        // push is measured from the ball's present position, as the body is dynamic again and may
        // have been knocked aside.
        if (ai6PlayerLocked)
        {
            aiAttackForce = NULL_VECTOR;
            if (aiTime > EnemyAI6LockTime)
            {
                sfxChargeLaunch?.Play();
                aiAttackForce = (ai6PlayerVector - Node.Position) * (EnemyImpulseMultiplicy * ballSpeed * enemySpeedRelation * EnemyAI6LaunchSpeedMultiply);
                ai6PlayerLocked = false;
                aiTime = 0f;
            }
            return;
        }

        if (ai6FlagCharging)
        {
            aiAttackForce = NULL_VECTOR;
            Node.Rotation = LookRotation(player.PlayerPosition - Node.Position, Vector3.UnitY);
            if (chargeEffect != null)
            {
                float aim = Utils.GetAim(chargeEffect.Position, player.PlayerScreenPosition);
                chargeEffect.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, aim * MathF.PI / 180f);
            }
            if (childTransform != null)
            {
                // Runs from 0 to 1 over the charge alone, the wait being taken off, so the spin
                // speeds up smoothly to its greatest angle per step.
                float t = Math.Clamp((aiTime - a) / EnemyAI6ChargeTime, 0f, 1f);
                float spin = SmoothStep(0.1f, EnemyAI6MaxAngleSpeedPerFrame, t);
                childTransform.LocalRotation = Quaternion.Normalize(childTransform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -spin * MathF.PI / 180f));
            }
            if (aiTime > a + EnemyAI6ChargeTime)
            {
                ai6FlagCharging = false;
                // The target is fixed here. The body has to leave its kinematic phase before the
                // launch, since AddAttackForce gives no impulse to a kinematic one.
                ai6PlayerVector = player.PlayerPosition;
                ai6PlayerLocked = true;
                SetKinematic(false);
                aiTime = 0f;
                firstTimeExecuted = true;
                StopBallMovement();
                ResetOrientation();
            }
            return;
        }

        bool start = firstTimeExecuted ? aiTime >= EnemyAI6NormalMovementTime : aiTime > EnemyAI6FirstTime;
        if (!start) return;
        ResetOrientation();
        sfxCharge?.Play();
        StopBallMovement();
        ai6FlagCharging = true;
        ShowChargingAnimation();
        SetKinematic(true);
        aiAttackForce = NULL_VECTOR;
    }

    private void JumpAndDestroy(float dt)
    {
        if (aiType != AiType.JumpAndDestroy) return;
        var col = Collider;

        // At most one ai7 flag is up at a time, in the order charging, locked, jumping, second
        // jump, impacting. Each block returns, so a phase that hands over here first acts on the
        // next step. The body is kinematic from the charge to the end of the impact pause, which
        // is why the flight writes the position directly.
        if (ai7FlagImpacting)
        {
            aiAttackForce = NULL_VECTOR;
            if (aiTime > EnemyAI7TimeAfterImpactFloor)
            {
                SetKinematic(false);
                ai7FlagCanAddImpactForce = false;
                if (col != null) col.Radius = ai7OriginalColliderSize;
                aiTime = 0f;
                ai7FlagImpacting = false;
            }
            return;
        }

        if (ai7FlagSecondJump)
        {
            aiAttackForce = NULL_VECTOR;
            if (JumpMove(dt))
            {
                Node.LocalPosition = ai7EnemyOriginalPosition;
                ai7FlagSecondJump = false;
                aiTime = 0f;
                ai7FlagImpacting = true;
            }
            return;
        }

        if (ai7FlagJumping)
        {
            aiAttackForce = NULL_VECTOR;
            if (col != null)
            {
                // Judged by the depth before this step's move. In the air the collider is off and
                // already enlarged, so it comes back on the way down with the wide radius, which
                // stays until the impact pause ends.
                if (Node.LocalPosition.Z > EnemyAI7EnableCollitionOverZPosition) col.Enabled = true;
                else
                {
                    ai7FlagCanAddImpactForce = true;
                    col.Enabled = false;
                    col.Radius = ai7OriginalColliderSize * EnemyAI7MultiplyColliderSize;
                }
            }
            if (JumpMove(dt))
            {
                // JumpMove reports landing only after the ball has passed its start depth, so it
                // is put back exactly before the second jump starts from there.
                Node.LocalPosition = ai7EnemyOriginalPosition;
                ai7Velocity = EnemyAI7SecondJumpVelocity;
                ai7Gravity = EnemyAI7SecondJumpGravity;
                ShowJumpingLandingAnimation();
                sfxJumpArrive?.Play();
                if (gameSettingService?.IsVibrationActive() ?? false) Haptic.Impact(Engine, Vortigo.Engine.Platform.HapticType.LightImpact);
                ai7FlagJumping = false;
                ai7FlagSecondJump = true;
                aiTime = 0f;
            }
            return;
        }

        if (ai7FlagPlayerLocked)
        {
            aiAttackForce = NULL_VECTOR;
            if (aiTime > EnemyAI7LockTime)
            {
                // Taken before the flight widens the collider; both the enlarged radius and the
                // later restore are worked out from it.
                ai7OriginalColliderSize = col?.Radius ?? 0f;
                ai7FlagPlayerLocked = false;
                ai7FlagJumping = true;
                ai7Velocity = EnemyAI7JumpVelocity;
                ai7Gravity = EnemyAI7JumpGravity;
                aiTime = 0f;
                ShowJumpingAnimation();
            }
            return;
        }

        if (ai7FlagCharging)
        {
            aiAttackForce = NULL_VECTOR;
            float end = (firstTimeExecuted ? EnemyAI7NormalMovementTime : EnemyAI7FirstTime) + EnemyAI7ChargeTime;
            if (aiTime > end)
            {
                Node.LocalScale = new Vector3(ai7ParentOriginalScale);
                ai7EnemyOriginalPosition = Node.LocalPosition;
                firstTimeExecuted = true;
                ai7FlagCharging = false;
                ai7FlagPlayerLocked = true;
                aiTime = 0f;
            }
            return;
        }

        bool start = firstTimeExecuted ? aiTime >= EnemyAI7NormalMovementTime : aiTime > EnemyAI7FirstTime;
        if (!start) return;
        StopBallMovement();
        ai7FlagCharging = true;
        // One axis stands for the whole size: the end of the charge writes this value back to all
        // three.
        ai7ParentOriginalScale = Node.LocalScale.Z;
        SetKinematic(true);
        aiAttackForce = NULL_VECTOR;
    }

    /// <summary>One step of flight over the start point; true once the ball is below its start depth again.</summary>
    private bool JumpMove(float dt)
    {
        var lp = Node.LocalPosition;
        // The velocity is a distance per step, while gravity is scaled by dt. From depth 0 with
        // velocity -3 gaining 2 a step, the depths are -3, -4, -3, 0 and 5; only the fifth step
        // returns true, as the start depth itself does not count. X and Y are pinned to the start
        // point.
        Node.LocalPosition = new Vector3(ai7EnemyOriginalPosition.X, ai7EnemyOriginalPosition.Y, lp.Z + ai7Velocity);
        ai7Velocity += ai7Gravity * dt;
        var turn = Vortigo.Engine.MathUtil.FromEuler(new Vector3(EnemyJumpRotationSpeed));
        // Every node turns, the ball itself included: the visible ball tumbles by its own turn and its parent's.
        foreach (var n in allChildTransforms)
            if (!n.IsDestroyed) n.LocalRotation = Quaternion.Normalize(n.LocalRotation * turn);
        return Node.LocalPosition.Z > ai7EnemyOriginalPosition.Z;
    }

    private void ResetOrientation()
    {
        Node.LocalRotation = Quaternion.Identity;
        if (childTransform != null) childTransform.LocalRotation = Quaternion.Identity;
        ResetRolling();
    }

    /// <summary>The rolling look starts again from identity.</summary>
    protected abstract void ResetRolling();

    // ---- behaviour effects ----

    public void ShowJumpingAnimation() => Restart(jumpEffect, aiJumpEffect, true);
    public void ShowJumpingLandingAnimation() => Restart(jumpLandingEffect, aiJumpLandingEffect, true);
    public void ShowChargingAnimation() => Restart(chargeEffect, aiChargeEffect, false);

    private void Restart(Node? effect, ParticleSystem? ps, bool onGround)
    {
        if (effect == null) return;
        var p = Node.LocalPosition;
        // The effects live in the effect layer and do not move with the ball, so each start places
        // them anew: jump and landing at depth 0, the charge at the ball's own depth.
        effect.LocalPosition = onGround ? new Vector3(p.X, p.Y, 0f) : p;
        if (ps == null) return;
        // Stopped, emptied and rewound before playing, so an effect still running from the last
        // attack begins again from its first moment.
        ps.Stop();
        ps.Clear();
        ps.Time = 0f;
        ps.Simulate(0f);
        ps.Play(true);
    }

    internal static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Flat at both ends: t = 0.25 becomes 0.0625 * 2.5 = 0.156, and 0.5 stays 0.5.
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>The rotation that turns +z toward <paramref name="forward"/> with <paramref name="up"/> kept up.</summary>
    internal static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // No direction can be read from a vector this short, and normalizing a zero one would give
        // NaN.
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // When up and forward are parallel their cross product vanishes, so another right axis is
        // needed. Looking along +y with up +y, Cross(-z, y) gives +x. UnitX remains for a forward
        // along the x axis, where that first test fails too.
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f).LengthSquared() > 1e-12f ? Vector3.Cross(-Vector3.UnitZ, f) : Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The rows are the images of the x, y and z axes, as System.Numerics multiplies row
        // vectors. Forward +x with up +y gives r = -z and u = +y, so +z turns to +x.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
