using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;

namespace Vortigo.Scene;

/// <summary>
/// Coins that burst out of a knocked-off ball and fly to the coin counter, ticking as they land. The HUD says
/// where its counter is with <see cref="target"/> (or a screen point) and hears each landing through
/// <see cref="CoinLanded"/>; without one they fly to the top-left corner, where the counter sits. Its own
/// canvas "UICoinFlight" sits under the reward numbers, so a number reads through its own burst, and under the HUD,
/// so the coins slip into the counter as they land; its coins are made once and reused.
/// </summary>
public sealed class CoinFlight : Component
{
    public const string CanvasName = "UICoinFlight";
    public const int CanvasSortOrder = EffectGoldNumber.CanvasSortOrder - 1;
    public const int MaxCoins = 28;
    public const float CoinSize = 64f;
    /// <summary>Seconds of the burst out of the ball, then of the flight to the counter.</summary>
    public const float BurstTime = 0.28f, FlightTime = 0.55f;
    /// <summary>The counter's place without a target, as shares of the screen (bottom-left origin).</summary>
    public static readonly Vector2 DefaultTarget = new(0.13f, 0.955f);

    /// <summary>The coin counter's element (its centre is the target).</summary>
    public UiRect? target;
    /// <summary>A screen point (bottom-left pixels) to fly to when there is no target element.</summary>
    public Vector2? targetScreenPoint;
    /// <summary>One call per coin as it reaches the counter.</summary>
    public event Action? CoinLanded;

    private struct Flight
    {
        public bool Live;
        public float Age, Delay;
        public Vector2 From, Burst;
        public float Spin;
    }

    private readonly List<UiImage> coins = new();
    private readonly Flight[] flights = new Flight[MaxCoins];
    private UiCanvas? canvas;
    private uint noise = 0x6C8E9CF5u;
    private int landedInRow;
    private float sinceLanding = 9f;

    /// <summary>Coins in flight now.</summary>
    public int InFlight { get; private set; }
    /// <summary>Coins landed since the scene began.</summary>
    public int Landed { get; private set; }

    /// <summary>The scene's coin flight, made on first use.</summary>
    public static CoinFlight? Of(GameScene scene)
    {
        var node = scene.Find(CanvasName);
        if (node != null) return node.GetComponent<CoinFlight>();
        var c = Ui.Canvas(scene, CanvasName, CanvasSortOrder);
        return c.Node.AddComponent<CoinFlight>();
    }

    protected override void Awake()
    {
        canvas = GetComponent<UiCanvas>();
        var sprite = UiArt.Get().Coin;
        for (int i = 0; i < MaxCoins; i++)
        {
            var img = Ui.Image(Node, "Coin" + i, 0f, 0f, CoinSize, CoinSize, sprite, Color.White);
            img.RaycastTarget = false;
            img.Node.RectOf().Anchor(0f, 0f);
            // Hidden by alpha, not switched off: turning nodes on and off each flight would cost every time.
            img.Color = Color.White.WithAlpha(0f);
            coins.Add(img);
        }
    }

    /// <summary>Sends <paramref name="count"/> coins from a world point to the counter.</summary>
    public void Launch(Vector3 world, int count)
    {
        var cam = Camera.MainOf(Engine);
        if (cam == null) return;
        var p = cam.WorldToScreenPoint(world);
        if (p.Z <= 0f) return;
        Launch(new Vector2(p.X, p.Y), count);
    }

    /// <summary>Sends <paramref name="count"/> coins from a screen point (bottom-left pixels) to the counter.</summary>
    public void Launch(Vector2 screen, int count)
    {
        float s = Scale;
        for (int k = 0; k < count; k++)
        {
            int slot = Array.FindIndex(flights, f => !f.Live);
            if (slot < 0) return;
            float a = (k + Noise01() * 0.6f) / Math.Max(1, count) * MathF.PI * 2f;
            float reach = (70f + 70f * Noise01()) * s;
            flights[slot] = new Flight
            {
                Live = true,
                Age = 0f,
                Delay = k * 0.045f,
                From = screen,
                Burst = new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.8f + 0.35f) * reach,
                Spin = Noise01() * 6.28f,
            };
            InFlight++;
        }
    }

    private float Scale => canvas != null ? PlayerArrow.CanvasScale(Node, canvas) : 1f;

    /// <summary>Where the coins go, in bottom-left screen pixels.</summary>
    public Vector2 TargetPoint
    {
        get
        {
            if (target != null && !target.IsDestroyed && target.Node.Showing) return target.ScreenPoint(0.5f, 0.5f);
            if (targetScreenPoint is Vector2 p) return p;
            return new Vector2(Input.ScreenWidth * DefaultTarget.X, Input.ScreenHeight * DefaultTarget.Y);
        }
    }

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        sinceLanding += dt;
        if (sinceLanding > 0.4f) landedInRow = 0;
        if (InFlight == 0) return;
        var to = TargetPoint;
        float s = Scale;
        for (int i = 0; i < MaxCoins; i++)
        {
            ref var f = ref flights[i];
            var img = coins[i];
            if (!f.Live) continue;
            f.Age += dt;
            float t = f.Age - f.Delay;
            if (t < 0f) continue;
            Vector2 at;
            float size;
            if (t < BurstTime)
            {
                float u = t / BurstTime;
                float e = 1f - (1f - u) * (1f - u);
                at = f.From + f.Burst * e;
                size = 0.5f + 0.7f * e;
            }
            else
            {
                float u = Math.Clamp((t - BurstTime) / FlightTime, 0f, 1f);
                float e = u * u * (3f - 2f * u) * 0.35f + u * u * 0.65f;
                var start = f.From + f.Burst;
                // A curve that first rises over the start, then sweeps into the counter.
                var control = new Vector2(start.X + (to.X - start.X) * 0.2f, MathF.Max(start.Y, to.Y) + 40f * s);
                at = (1 - e) * (1 - e) * start + 2 * (1 - e) * e * control + e * e * to;
                size = 1.2f - 0.55f * e;
                if (u >= 1f)
                {
                    f.Live = false;
                    InFlight--;
                    img.Color = Color.White.WithAlpha(0f);
                    Land();
                    continue;
                }
            }
            if (img.Color.A < 1f) img.Color = Color.White;
            PlayerArrow.PlaceAtScreen(img.Node, canvas, at);
            // A coin spinning as it flies: its width swings.
            float spin = MathF.Abs(MathF.Cos(f.Spin + f.Age * 9f));
            img.Node.LocalScale = new Vector3(size * (0.35f + 0.65f * spin), size, 1f);
        }
    }

    private void Land()
    {
        Landed++;
        // Each coin of a run ticks a little higher.
        float pitch = 1f + Math.Min(landedInRow, 10) * 0.045f;
        landedInRow++;
        sinceLanding = 0f;
        PlayFeel.Sounds(Scene).Play(SoundNames.CoinCount, 0.55f, pitch);
        CoinLanded?.Invoke();
    }

    private float Noise01()
    {
        noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
        return (noise >> 8) * (1f / 16777216f);
    }
}
