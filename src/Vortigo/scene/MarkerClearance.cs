using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;

namespace Vortigo.Scene;

/// <summary>
/// Keeps the marker over the player's ball from hiding an enemy: while any enemy's picture overlaps the
/// marker (anywhere on its bob), the marker fades out, and it comes back once the enemy has moved on.
/// An enemy that close is beside the player's ball, which the player is watching anyway. Frames that are not
/// drawn (headless play) leave the marker as it is.
/// </summary>
public sealed class MarkerClearance : Component
{
    /// <summary>The marker's alpha while it would cover an enemy: even a faint arrow reads as a smudge on a face.</summary>
    public const float ClearAlpha = 0f;
    /// <summary>Seconds to fade either way.</summary>
    public const float FadeTime = 0.08f;

    private UiImage? image;
    private Node? layer;
    private float alpha = 1f;

    /// <summary>Whether an enemy is under the marker now.</summary>
    public bool Covering { get; private set; }
    public float Alpha => alpha;

    protected override void Awake() => image = GetComponent<UiImage>();

    protected override void OnEnable()
    {
        alpha = 1f;
        Apply();
    }

    protected override void LateUpdate()
    {
        // Only the picture changes here: a frame nobody draws needs none of it.
        if (!Engine.FrameIsDrawn) return;
        var rect = GetComponent<UiRect>();
        var cam = Camera.MainOf(Engine);
        Covering = false;
        if (rect != null && cam != null)
        {
            var (min, max) = rect.ScreenBounds();
            // A little room round the arrow: an enemy just touching it is covered too.
            var pad = (max - min) * 0.12f;
            min -= pad; max += pad;
            // The arrow bobs upward from where it stands now at most by its bob, and the test must hold all the way.
            max.Y += PlayMarkers.ArrowBob * PlayerArrow.CanvasScale(Node, null);
            var view = cam.View;
            // The enemies live on their layer: no need to walk the whole scene every frame.
            layer ??= Scene.Find("Enemies");
            var list = layer?.Children;
            for (int i = 0; list != null && i < list.Count && !Covering; i++)
            {
                var e = list[i];
                if (!e.Showing || e.IsDestroyed || e.Tag != "Enemy") continue;
                var p = view.WorldToScreenPoint(e.Position);
                if (p.Z <= 0f) continue;
                float r = view.ScreenRadius(e.Position, BallTemplates.BallRadius * MathF.Abs(e.LossyScale.X));
                var q = Vector2.Clamp(new Vector2(p.X, p.Y), min, max);
                Covering = Vector2.DistanceSquared(q, new Vector2(p.X, p.Y)) < r * r;
            }
        }
        float target = Covering ? ClearAlpha : 1f;
        float k = Time.UnscaledDeltaTime <= 0f ? 1f : 1f - MathF.Exp(-Time.UnscaledDeltaTime / FadeTime);
        alpha += (target - alpha) * k;
        Apply();
    }

    private void Apply()
    {
        if (image == null) return;
        var c = image.Color;
        if (MathF.Abs(c.A - alpha) > 1e-3f) image.Color = c.WithAlpha(alpha);
    }
}
