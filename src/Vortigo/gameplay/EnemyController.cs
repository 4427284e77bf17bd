/*
 * Drives an enemy ball from the fixed step: inside the stage radius it attacks and rolls, and once
 * outside it reports its reward, sinks and is released to the pool. Start looks up the sounds,
 * body and screen measures, and Recycle clears the per-life state while leaving those lookups in
 * place. FixedUpdate decides everything from the flat distance to the stage; flagDestroyed marks
 * the one-way change from attacking to falling. ShowDeathEffect runs at that change and builds the
 * sound, the gold burst and the reward text from pooled nodes.
 */
using System.Numerics;
using Vortigo.Engine.Audio;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Scene;
using static Vortigo.Gameplay.EnemyConstants;

namespace Vortigo.Gameplay;

/// <summary>
/// An enemy ball: the stage test, the fall, the reward reported once, the gold burst, the rolling look and
/// the split state. The behaviours live in <see cref="EnemyBaseWithAI"/>.
/// </summary>
public sealed class EnemyController : EnemyBaseWithAI
{
    public string ballId = "";
    public float prevX, prevY, velX, velY, movementDistance;
    public Quaternion rotationQuaternion = Quaternion.Identity;
    public Quaternion previousRotationQuaternion = Quaternion.Identity;
    public float positionX, positionY;
    public float destroyPositionZ, destroyTime;
    public int reward;
    public Camera? mainCamera;
    public AudioSource? destroyAudioL, destroyAudioM, destroyAudioS;
    /// <summary>
    /// Latches once the player is seen out and stays set until Recycle, so later knock-offs still
    /// pay their reward but show no burst and play no sound.
    /// </summary>
    public bool flagPlayerIsOut;
    public bool splitEnabled;
    public int splitMaxWave, splitWave;
    public float screenWidth = 512f, screenScale = 1f;
    private Node? effectLayer;

    public int Reward { get => reward; set => reward = value; }

    public void SetCamera(Camera? camera) => mainCamera = camera;
    public void AddId(string ballId) => this.ballId = ballId;

    /// <summary>The body mass, kept so a kinematic phase can give it back.</summary>
    public void SetMass(float mass)
    {
        // Stored even when there is no body yet, so the value is not lost.
        bodyMass = mass;
        var b = Body;
        if (b != null) b.Mass = mass;
    }

    protected override void Start()
    {
        screenScale = PlayerController.CanvasScale(this);
        var canvas = Engine.Find("CanvasUI");
        float canvasWidth = CanvasWidth(canvas);
        // The canvas width is in reference units, so it is multiplied by screenScale, which must
        // be set first; with no known width the input's screen width is used.
        screenWidth = canvasWidth > 0 ? canvasWidth * screenScale : Input.ScreenWidth;
        gameController ??= FindGameComponent(this);
        destroyAudioL = FindSound("SfxEnemyDeadL");
        destroyAudioM = FindSound("SfxEnemyDeadM");
        destroyAudioS = FindSound("SfxEnemyDeadS");
        body = GetComponent<Vortigo.Engine.Physics.Rigidbody2D>();
        circleCollider = GetComponent<Vortigo.Engine.Physics.CircleCollider2D>();
        velX = velY = 0f;
        rotationQuaternion = previousRotationQuaternion = Quaternion.Identity;
    }

    /// <summary>Width of the canvas in reference units; 0 when unknown.</summary>
    private static float CanvasWidth(Node? canvas) => canvas == null ? 0f : UiMetrics.CanvasWidth(canvas);

    /// <summary>The component on "GameController" that receives the game's messages.</summary>
    internal static Component? FindGameComponent(Component c)
    {
        var node = c.Engine.Find("GameController");
        if (node == null) return null;
        var comps = node.Components;
        // The first component with either interface wins, so their order on the node matters when
        // the two interfaces sit on different components.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IOnEnemyDestroyed or ICoinDoublingState) return comps[i];
        return null;
    }

    /// <summary>
    /// Back to the state of a new enemy whose creation and start steps have run: a pooled ball handed out again,
    /// which the spawner then sets up as it does a new one.
    /// </summary>
    public void Recycle()
    {
        // The base resets its own state here; a new per-life field in this class needs its own
        // line below, or a reused ball carries over the old value.
        RecycleAi();
        ballId = "";
        prevX = prevY = velX = velY = movementDistance = 0f;
        rotationQuaternion = previousRotationQuaternion = Quaternion.Identity;
        positionX = positionY = 0f;
        destroyPositionZ = destroyTime = 0f;
        reward = 0;
        mainCamera = null;
        flagPlayerIsOut = false;
        splitEnabled = false;
        splitMaxWave = splitWave = 0;
    }

    /// <summary>
    /// Makes the current position the previous one, so a ball that was moved by hand does not roll
    /// by the length of that jump on the next step.
    /// </summary>
    public void StopMovement()
    {
        var p = Node.Position;
        prevX = p.X;
        prevY = p.Y;
    }

    public void SetSplit(int maxCount)
    {
        splitWave = 0;
        splitEnabled = true;
        splitMaxWave = maxCount;
    }

    /// <summary>
    /// With a maximum of 3, waves 0, 1 and 2 may split and wave 3 may not; a maximum of 0 never
    /// splits.
    /// </summary>
    public bool IsSplit() => splitEnabled && splitWave < splitMaxWave;

    public void ProcessSplit(Vector3 forceDirection, float calculatedForce) =>
        characterController?.CreateSplittedEnemy(this, Node, forceDirection, calculatedForce);

    protected override void ResetRolling()
    {
        rotationQuaternion = previousRotationQuaternion = Quaternion.Identity;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        timeElapsed += dt;
        // Without a live stage there is no distance to test, so time alone advances and the fall,
        // attack and rolling wait.
        if (stageObject == null || stageObject.IsDestroyed) return;

        var lp = Node.LocalPosition;
        var sp = stageObject.LocalPosition;
        // Both positions are local, so the ball and the stage must share a parent space; Z is left
        // out, so depth does not count as leaving.
        float d = new Vector2(lp.X - sp.X, lp.Y - sp.Y).Length();

        var player = Player;
        if (player != null && !flagPlayerIsOut) flagPlayerIsOut = player.IsOut();

        // Testing flagDestroyed here and setting it below keeps the reward to one message per
        // life, though the ball stays outside the radius for the whole fall.
        if (d > stageRadius && !flagDestroyed)
        {
            characterController?.Node.Send<IMessageEnemyDestroyed, int>(reward, static (c, r) => c.MessageEnemyDestroyed(r));
            var b = Body;
            if (b != null)
            {
                b.AngularDrag = EnemyDestroyReductionDrag;
                b.LinearDrag = EnemyDestroyReductionDrag;
            }
            // The fall is computed from this starting depth and destroyTime on every step, not
            // added up, so both must be set before the block below runs in this same step.
            destroyPositionZ = lp.Z;
            flagDestroyed = true;
            destroyTime = 0f;
            if (!flagPlayerIsOut) ShowDeathEffect();
        }

        if (flagDestroyed)
        {
            destroyTime += dt;
            float z = PlayerController.FallDepth(destroyPositionZ, EnemyDestroyPosition, destroyTime, EnemyDestroyEndTime);
            var cur = Node.LocalPosition;
            Node.LocalPosition = new Vector3(cur.X, cur.Y, z);
            // The removal depth of 19 is short of the fall's target of 20, so release does not
            // depend on reaching the exact end value.
            if (z >= EnemyRemovePosition) BallPool.Release(Node);
        }

        var wp = Node.Position;
        positionX = wp.X;
        positionY = wp.Y;

        if (player != null && !flagDestroyed)
        {
            AddAttackForce(d);
            var b = Body;
            if (b != null) b.Velocity = PlayerController.ClampLength(b.Velocity, EnemyMaxVelocity);
        }

        // Rolling uses the distance moved since the last step, so prevX and prevY may be
        // overwritten only after this call.
        PlayerController.Roll(Node.LocalScale.X, positionX - prevX, positionY - prevY, ref velX, ref velY, ref movementDistance,
                              ref rotationQuaternion, ref previousRotationQuaternion, childTransform, CanRotate());
        prevX = positionX;
        prevY = positionY;
    }

    /// <summary>Size class of the gold burst and the death sound by the ball's scale.</summary>
    internal static string SizeClass(float scale) => scale switch
    {
        > 0.5f => "L",
        > 0.3f => "M",
        _ => "S",
    };

    private static readonly Dictionary<(int, bool), string> rewardLabels = new();

    /// <summary>"+N" or "+N x2"; the few rewards of play are made once (shared by every engine, hence the lock).</summary>
    internal static string RewardLabel(int reward, bool x2)
    {
        lock (rewardLabels)
        {
            if (rewardLabels.TryGetValue((reward, x2), out var s)) return s;
            s = "+" + reward.ToString(System.Globalization.CultureInfo.InvariantCulture) + (x2 ? " x2" : "");
            // Past 256 entries a label is still built and returned but no longer stored, which
            // bounds the shared table.
            if (rewardLabels.Count < 256) rewardLabels[(reward, x2)] = s;
            return s;
        }
    }

    /// <summary>Gold bursts of every size, each with its reward number, ready in the pool before play.</summary>
    public static void PrewarmDeathEffects(GameScene scene, int each)
    {
        var pool = scene.Feature<EffectPool>();
        foreach (var cls in new[] { "S", "M", "L" })
            pool.Prewarm(GoldTemplate(cls), each, gold =>
            {
                // Both checks keep a burst from getting a second controller or number;
                // ShowDeathEffect repeats them for bursts that were not prepared here.
                if (gold.GetComponent<EffectCoinDestroyController>() == null) gold.AddComponent<EffectCoinDestroyController>();
                if (gold.Find(EffectGoldNumber.TemplateName) == null) scene.Instantiate("Prefabs/Effect/EffectGoldNumber", gold);
            });
    }

    private static string GoldTemplate(string sizeClass) => sizeClass switch
    {
        "L" => "Prefabs/Effect/EffectGoldL",
        "M" => "Prefabs/Effect/EffectGoldM",
        _ => "Prefabs/Effect/EffectGoldS",
    };

    private void ShowDeathEffect()
    {
        float scale = Node.LocalScale.X;
        // The size bounds are exclusive: a scale of 0.5 is "M" and 0.3 is "S".
        string cls = SizeClass(scale);
        if (scale >= 0f)
        {
            var sound = cls switch { "L" => destroyAudioL, "M" => destroyAudioM, _ => destroyAudioS };
            sound?.Play();
        }

        // Found once: a knock-off would otherwise search the whole scene for it.
        if (effectLayer == null || effectLayer.IsDestroyed) effectLayer = Engine.Find("EffectLayer");
        var layer = effectLayer;
        var gold = Scene.Feature<EffectPool>().Take(GoldTemplate(cls), layer);
        if (gold == null) return;
        var lp = Node.LocalPosition;
        gold.LocalPosition = new Vector3(lp.X, lp.Y, EnemyDeathEffectZ);
        gold.Find("GoldExplode")?.GetComponent<ParticleSystem>()?.Play();
        if (gold.GetComponent<EffectCoinDestroyController>() == null) gold.AddComponent<EffectCoinDestroyController>();

        // A burst handed out again still carries its number; the number's animator restarts as it shows.
        var number = gold.Find(EffectGoldNumber.TemplateName) ?? Scene.Instantiate("Prefabs/Effect/EffectGoldNumber", gold);
        if (number == null) return;
        var root = number.Find("Root");
        var text = number.Find("Root/TextGoldNumber");
        bool x2 = (gameController as ICoinDoublingState)?.IsCoinDoubling ?? false;
        string label = RewardLabel(reward, x2);
        UiMetrics.SetText(text, label);
        // A reused number may still be aligned left or right from its last showing near a screen
        // edge, so it starts from the centre again.
        UiMetrics.AlignCenter(text);

        var camera = mainCamera ?? Engine.Find("MainCamera")?.GetComponent<Camera>();
        if (camera == null || root == null) return;
        var p = camera.WorldToScreenPoint(Node.Position);
        // Half the text's width in screen pixels, measured after the label is set. At scale 2 a
        // text 40 wide gives w = 40: a ball at x = 30 is left of 40 + 10, so the text moves to 50,
        // and on a screen 1024 wide the right limit is 974.
        float w = screenScale * UiMetrics.Width(text) * 0.5f;
        float x = p.X;
        if (p.X < w + EnemyRewardTextMargin)
        {
            UiMetrics.AlignLeft(text);
            x = w + EnemyRewardTextMargin;
        }
        else if (p.X > screenWidth - w - EnemyRewardTextMargin)
        {
            UiMetrics.AlignRight(text);
            x = screenWidth - w - EnemyRewardTextMargin;
        }
        // Only x is kept inside the screen; y stays as the camera projected it.
        UiMetrics.PlaceAtScreen(root, new Vector2(x, p.Y));
    }
}
