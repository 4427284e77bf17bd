/*
 * Checks the rule that decides when an impostor's picture no longer matches the view it was made
 * for. ImpostorRule.Staleness compares the made view with the present one, and a result above 1
 * calls for a new picture. The cases vary the direction to the eye, the turn of the mesh and its
 * radius in pixels.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;

namespace Vortigo.Tests.Engine.Rendering;

public class ImpostorRuleTests
{
    /// <summary>
    /// The eye is 10 units away, since √(6² + 8²) = 10. The vector has no x part, so Round, which
    /// turns about the x axis, moves it by the full angle given.
    /// </summary>
    private static readonly ImpostorView Made = new(new Vector3(0, -6, -8), Quaternion.Identity, 60f);

    private static Vector3 Round(Vector3 v, float degrees) => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f));

    public static TheoryData<string, ImpostorView, bool> Views => new()
    {
        { "the same view", Made, false },
        { "nearer along the same line, a little bigger", Made with { ToEye = Made.ToEye * 0.97f, PixelRadius = 61.5f }, false },
        // 60 px × 0.5° ≈ 0.52 px of shift: within the slack.
        { "half a degree round", Made with { ToEye = Round(Made.ToEye, 0.5f) }, false },
        // 60 px × 1.5° ≈ 1.6 px: its near side would visibly slide over its far side.
        { "one and a half degrees round", Made with { ToEye = Round(Made.ToEye, 1.5f) }, true },
        { "the mesh turned by a degree and a half", Made with { Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.5f * MathF.PI / 180f) }, true },
        { "grown past its picture's pixels", Made with { PixelRadius = 66f }, true },
        { "shrunk to half", Made with { PixelRadius = 30f }, true },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void APictureIsMadeAgainOnlyWhenItsViewHasChangedEnoughToShow(string what, ImpostorView now, bool remake)
        => Assert.True(ImpostorRule.Staleness(Made, now) > 1f == remake, $"{what}: staleness {ImpostorRule.Staleness(Made, now)}");

    [Fact]
    public void ASmallPieceMayBeSeenFromFurtherRoundThanABigOne()
    {
        // Three degrees are about 0.052 radians: 8 px · 0.052 ≈ 0.4 px of shift, but 60 px · 0.052
        // ≈ 3.1 px.
        var round = Round(Made.ToEye, 3f);
        Assert.True(ImpostorRule.Staleness(Made with { PixelRadius = 8f }, new ImpostorView(round, Quaternion.Identity, 8f)) <= 1f);
        Assert.True(ImpostorRule.Staleness(Made, new ImpostorView(round, Quaternion.Identity, 60f)) > 1f);
    }

    [Fact]
    public void AViewWithoutAPictureIsAlwaysStale()
        => Assert.True(float.IsPositiveInfinity(ImpostorRule.Staleness(default, Made)));

    [Fact]
    public void TinyAnglesAreMeasuredNotRoundedAway()
    {
        // The cosine of 0.01° is about 1 − 1.5e-8, which a float rounds to 1, so an arc cosine of
        // the dot product would give zero.
        var a = new Vector3(0, -6, -8);
        float angle = ImpostorRule.Angle(a, Round(a, 0.01f));
        Assert.InRange(angle, 0.01f * MathF.PI / 180f * 0.9f, 0.01f * MathF.PI / 180f * 1.1f);
    }
}
