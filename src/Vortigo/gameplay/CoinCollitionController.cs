/*
 * Carries a bonus coin from its spin through pickup to removal. Start looks up the scene objects
 * once and builds a hidden reward text; the first trigger contact then sends the reward to the
 * game controller, plays the sound, shows the text, and starts both a CoinPickupAnimation on the
 * coin and a delayed removal. Animation and removal take their time from the same constant, so the
 * coin has shrunk away about when it is destroyed. The destroying flag, set on that first contact,
 * keeps the payment to one.
 */
using System.Collections;
using System.Numerics;
using Vortigo.Engine.Audio;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;
using Vortigo.Scene;

namespace Vortigo.Gameplay;

/// <summary>A coin of a bonus stage: it spins, pays once when touched, shows "+N" and goes.</summary>
public sealed class CoinCollitionController : Component, ITriggerEnter2D
{
    public const float SpinDegreesPerStep = 4f;
    public const float RewardTextRise = 200f;

    /// <summary>The reward text template.</summary>
    public string effectGoldNumber = "Prefabs/Effect/EffectGoldNumber";
    public Node? effectLayer;
    public Component? gameController;
    public AudioSource? pickupAudio;
    public Camera? mainCamera;
    public Node? canvas;
    public Node? fakeShadow;
    public Node? rewardText;
    public Node? rewardRoot;
    public Node? rewardLabel;
    public float positionYCalculated;
    public bool destroying;

    /// <summary>The coin object: the component sits on one of its children.</summary>
    public Node Coin => Node.Parent ?? Node;

    protected override void Start()
    {
        effectLayer = Engine.Find("StaticEffectLayer");
        gameController = EnemyController.FindGameComponent(this);
        pickupAudio = Engine.Find("SfxBonusCoinGet")?.GetComponent<AudioSource>();
        mainCamera = Engine.Find("MainCamera")?.GetComponent<Camera>();
        canvas = Engine.Find("CanvasUI");
        fakeShadow = Coin.Find("FakeShadow") ?? Node.Find("FakeShadow");
        rewardText = Scene.Instantiate(effectGoldNumber, effectLayer);
        if (rewardText != null)
        {
            rewardText.SetActive(false);
            rewardRoot = rewardText.Find("Root");
            rewardLabel = rewardText.Find("Root/TextGoldNumber");
        }
        // The rise is given for a screen 2000 high and scaled to the real one: a height of 1000
        // gives 1000 / 2000 * 200 = 100.
        positionYCalculated = Input.ScreenHeight / 2000f * RewardTextRise;
    }

    protected override void FixedUpdate()
    {
        Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SpinDegreesPerStep * MathF.PI / 180f));
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        // The coin stays in the scene until RemoveLater ends, so further contacts can still
        // arrive; they must not pay again.
        if (destroying) return;
        var spawner = Scene.FindComponent<CharacterController>();
        int reward = spawner?.CoinsWithInflation(GeneralConstants.BonusCoinRegularPrice) ?? GeneralConstants.BonusCoinRegularPrice;
        var target = gameController?.Node ?? Engine.Find("GameController");
        target?.Send<IOnBonusCoinGet, int>(reward, static (c, n) => c.OnBonusCoinGet(n));
        pickupAudio?.Play();

        destroying = true;
        var pop = Coin.GetComponent<CoinPickupAnimation>() ?? Coin.AddComponent<CoinPickupAnimation>();
        pop.Enabled = true;
        fakeShadow?.DestroyImmediate();

        // Doubling only adds a suffix here: the number shown is the same reward that was sent
        // above, so 5 reads "+5 x2".
        bool x2 = (gameController as ICoinDoublingState)?.IsCoinDoubling ?? false;
        UiMetrics.SetText(rewardLabel, "+" + reward.ToString(System.Globalization.CultureInfo.InvariantCulture) + (x2 ? " x2" : ""));
        if (rewardText != null)
        {
            rewardText.SetActive(true);
            if (mainCamera != null && rewardRoot != null)
            {
                var p = mainCamera.WorldToScreenPoint(Coin.Position);
                UiMetrics.PlaceAtScreen(rewardRoot, new Vector2(p.X, p.Y + positionYCalculated));
            }
        }
        StartRoutine(RemoveLater());
    }

    private IEnumerator RemoveLater()
    {
        yield return new WaitSeconds(GeneralConstants.EffectBonusCoinDestroyAnimation);
        // The text hangs under the effect layer, not under the coin, so destroying the coin alone
        // would leave it on screen.
        rewardText?.Destroy();
        Coin.Destroy();
    }
}

/// <summary>The pickup of a coin: it pops up, grows a little and fades out in its last half second.</summary>
public sealed class CoinPickupAnimation : Component
{
    public float duration = GeneralConstants.EffectBonusCoinDestroyAnimation;
    private float t;
    private Vector3 startScale, startPos;
    private bool begun;

    protected override void Update()
    {
        // Read once, because each later update scales and moves from these values; reading them
        // again would compound the growth.
        if (!begun) { begun = true; startScale = Node.LocalScale; startPos = Node.LocalPosition; }
        t += Time.DeltaTime;
        float k = Math.Clamp(t / Math.Max(0.01f, duration), 0f, 1f);
        float grow = 1f + 0.6f * MathF.Sin(k * MathF.PI * 0.5f);
        // The shrink factor overtakes the growth: at k = 0.5 the size is about 1.42 * 0.75 = 1.07
        // of the start, at k = 1 it is 0. The coin vanishes by size; its colour is not touched.
        Node.LocalScale = startScale * grow * (1f - k * k);
        Node.LocalPosition = startPos + new Vector3(0f, 0f, -0.8f * k);
    }
}
