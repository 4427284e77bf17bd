/*
 * Swings the node along local Z around the position captured in Start, overwriting any later
 * outside change to LocalPosition at each update.
 */
using System.Numerics;
using Vortigo.Engine.Scene;

namespace Vortigo.Art;

/// <summary>Bobs a decoration up and down around where it was placed.</summary>
public sealed class DecorationFloat : Component
{
    public float amplitude = 0.12f;
    public float period = 3.5f;
    public float phase;
    private Vector3 rest;
    private float time;

    protected override void Start() => rest = Node.LocalPosition;

    protected override void Update()
    {
        time += Time.DeltaTime;
        // Phase is in radians; at 0 the offset starts at zero and first peaks at time 0.875, a
        // quarter of the default period.
        float z = MathF.Sin(phase + time * MathF.PI * 2f / period) * amplitude;
        Node.LocalPosition = rest + new Vector3(0, 0, z);
    }
}
