/*
 * Builds the scenery pieces floating around a stage and hangs each on its own scene node. Dress
 * asks the engine's asset cache for the meshes of a look; on a miss, Build walks the anchors,
 * draws a turn for each and lets Piece choose the shape from the look's DecoShape. The piece
 * methods append transformed parts to a shared list, which Build combines into one mesh per
 * anchor. One random generator, seeded from the look, passes through all of this, so the same look
 * gives the same scenery and the order of draws matters. Matrices apply left to right: a part's
 * local placement comes first, the anchor's matrix m last.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using P = Vortigo.Engine.Rendering.Meshes.ProfilePoint;
using Part = Vortigo.Art.StageMeshes.Part;

namespace Vortigo.Art;

/// <summary>
/// The floating decoration around each stage: a handful of designed pieces in the theme's style (clouds,
/// meadow islets, mesas, ice crystals, sweets, stars and planets, palm islets, treasure) placed where the
/// portrait picture has room — beside the stage, below it in front and deeper down. Each piece is one mesh
/// that bobs gently. Before a bonus stage a trail of coins points the way ahead.
/// </summary>
public static class DecorationArt
{
    /// <summary>Piece anchors around the stage centre (x, y, depth below the surface) and their sizes; clear of the path ahead (+y).</summary>
    private static readonly (Vector3 At, float Size)[] anchors =
    {
        (new(-4.5f, 0.6f, 1.4f), 1.0f),
        (new(4.6f, 2.4f, 2.2f), 1.05f),
        (new(-2.7f, -4.6f, 1.6f), 0.85f),
        (new(2.9f, -4.2f, 3.0f), 0.95f),
        (new(-5.6f, 6.4f, 4.5f), 1.2f),
        (new(5.8f, 7.2f, 5.5f), 1.25f),
    };

    /// <summary>
    /// Adds one child node per mesh to the group and removes none, so a second call on the same
    /// group adds a second set. The meshes come from the cache, while materials and float
    /// components are made anew on each call.
    /// </summary>
    public static void Dress(Node group, StageArtLook look, bool beforeBonus)
    {
        // Looks are told apart by Id alone, so two looks with the same Id share whichever meshes
        // were built first. The bonus suffix is needed because the coin trail adds a seventh mesh
        // to the array.
        string key = "DecorationArt/" + look.Id + (beforeBonus ? "+bonus" : "");
        var meshes = group.Scene.Engine.Assets.GetOrAdd(key, () => Build(look, beforeBonus));
        bool shiny = look.DecoShape is "crystals" or "coins" or "stars" or "lollipops";
        for (int i = 0; i < meshes.Length; i++)
        {
            var n = group.AddChild("Decoration" + i);
            // Seen from afar and only drifting: a picture of each piece stands in for its hundreds of triangles.
            var material = new Material
            {
                Name = "Decoration" + look.Id,
                Glossiness = shiny ? 0.75f : 0.2f,
                Emission = look.DecoShape switch
                {
                    "clouds" => new Color(0.1f, 0.09f, 0.1f),
                    "stars" => new Color(0.16f, 0.13f, 0.1f),
                    "coins" => new Color(0.12f, 0.08f, 0.0f),
                    _ => Color.Black,
                },
                RimColor = Color.White * (look.DecoShape is "stars" ? 0.3f : 0.16f),
                RimPower = 2.5f,
            };
            // The mesh is shared through the cache, so per-stage changes belong on the material or
            // the node, not on the mesh.
            n.AddComponent(new MeshRenderer(meshes[i], material) { Impostor = true });
            // Each index gets its own rhythm so the pieces don't bob in step: piece 0 has
            // amplitude 0.1 and period 3.1, piece 4 has 0.15 and 5.5. The coin trail, as index 6,
            // moves as one piece with 0.1 and 6.7.
            n.AddComponent(new DecorationFloat { amplitude = 0.1f + 0.05f * (i % 3), period = 3.1f + 0.6f * i, phase = i * 1.7f });
        }
    }

    /// <summary>
    /// Returns one mesh per anchor in anchor order, then the coin trail if a bonus stage follows.
    /// The trail draws nothing from the generator, so the first six meshes are the same with or
    /// without it.
    /// </summary>
    private static Mesh[] Build(StageArtLook look, bool beforeBonus)
    {
        // Every random choice below comes from this one sequence. Adding, removing or moving a
        // draw changes all the later ones, and with them the look of the pieces that follow.
        var rng = new Random(look.Seed);
        var result = new List<Mesh>();
        for (int c = 0; c < anchors.Length; c++)
        {
            var parts = new List<Part>();
            var (at, size) = anchors[c];
            // Pieces that show a face to the camera keep it; the others turn any way.
            bool facing = look.DecoShape is "stars" or "coins" or "lollipops";
            // The number is drawn even for facing pieces, where the factor 0 cancels it, so each
            // anchor uses up one draw here whatever the shape.
            float turn = (float)rng.NextDouble() * MathF.PI * 2f * (facing ? 0f : 1f);
            var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(turn) * Matrix4x4.CreateTranslation(at);
            Piece(parts, look, rng, c, m);
            result.Add(StageMeshes.Combine("Decoration" + look.Id + c, parts));
        }
        if (beforeBonus)
        {
            // A trail of coins facing the camera, leading on towards the bonus stage.
            var parts = new List<Part>();
            var coin = FacingCoin();
            for (int i = 0; i < 5; i++)
            {
                // Negative z is above the surface. The coins step 1.5 ahead from y = 4.6 to 10.6
                // while the sines sway them sideways by at most 0.6 and in height around −0.9;
                // coin 1 lands near (0.58, 6.1, −1.1).
                var at = new Vector3(MathF.Sin(i * 1.3f) * 0.6f, 4.6f + i * 1.5f, -0.9f - 0.25f * MathF.Sin(i * 0.9f));
                parts.Add(new Part(coin, Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateRotationZ(0.25f * MathF.Sin(i * 2.1f)) * Matrix4x4.CreateTranslation(at)));
            }
            result.Add(StageMeshes.Combine("BonusTrail", parts));
        }
        return result.ToArray();
    }

    /// <summary>
    /// Maps one draw linearly from 0..1 onto a..b. Each call advances the shared generator by one
    /// step.
    /// </summary>
    private static float Rand(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    private static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    private static Matrix4x4 S(float s) => Matrix4x4.CreateScale(s);
    private static Matrix4x4 S(float x, float y, float z) => Matrix4x4.CreateScale(x, y, z);

    /// <summary>
    /// Even anchors lie left of the stage and odd ones right, so shapes chosen by index % 2 differ
    /// by side: for "bushes" the trees stand on the left. The three sweets take turns, two of each
    /// over six anchors. A DecoShape without a case here gets the palm islets.
    /// </summary>
    private static void Piece(List<Part> parts, StageArtLook look, Random rng, int index, Matrix4x4 m)
    {
        switch (look.DecoShape)
        {
            case "clouds": Cloud(parts, look, rng, m); break;
            case "bushes":
                if (index % 2 == 0) MeadowIslet(parts, look, rng, m, tree: true);
                else MeadowIslet(parts, look, rng, m, tree: false);
                break;
            case "mesas": Mesa(parts, look, rng, m); break;
            case "crystals": CrystalFloe(parts, look, rng, m); break;
            case "lollipops":
                switch (index % 3)
                {
                    case 0: Lollipop(parts, look, m); break;
                    case 1: Donut(parts, look, rng, m); break;
                    default: Candy(parts, look, m); break;
                }
                break;
            case "stars":
                if (index % 2 == 0) StarPiece(parts, look, rng, m);
                else Planet(parts, look, m);
                break;
            case "coins": Treasure(parts, look, rng, m, index); break;
            default: PalmIslet(parts, look, rng, m, palm: index % 2 == 0); break;
        }
    }

    // ---- pieces (local units: about one unit across, up is −z) ----

    private static void Cloud(List<Part> parts, StageArtLook look, Random rng, Matrix4x4 m)
    {
        var puffs = new (float x, float y, float z, float r)[]
        {
            (0f, 0f, -0.2f, 0.55f), (-0.52f, 0.05f, -0.05f, 0.42f), (0.55f, 0.02f, -0.08f, 0.45f),
            (-0.95f, 0f, 0.05f, 0.28f), (0.98f, 0.04f, 0.05f, 0.3f), (0.12f, 0.32f, -0.12f, 0.38f), (-0.2f, -0.3f, 0f, 0.34f),
        };
        var ball = Meshes.Icosphere(1f, 1);
        var pieces = new List<Part>();
        foreach (var (x, y, z, r) in puffs)
        {
            // One factor scales all three axes, so a puff varies in size by up to 8 percent but
            // keeps its squashed shape.
            float k = r * Rand(rng, 0.92f, 1.08f);
            pieces.Add(new Part(ball, S(k, k * 0.9f, k * 0.85f) * T(x, y, z)));
        }
        var cloud = StageMeshes.Combine("Cloud", pieces);
        // A flat belly, white on top and tinted underneath.
        var p = cloud.Positions;
        // Depth beyond 0.12 shrinks to 30 percent: a point at z = 0.32 moves to 0.18. That keeps
        // the underside within the 0.2 where the colour range below ends.
        for (int i = 0; i < p.Length; i++)
            if (p[i].Z > 0.12f) p[i] = new Vector3(p[i].X, p[i].Y, 0.12f + (p[i].Z - 0.12f) * 0.3f);
        // The normals must follow the moved points, and the painting comes after the flattening
        // because it colours by the final heights.
        cloud.RecalculateNormals();
        var painted = StageMeshes.Painted(cloud, StageMeshes.ByHeight(look.Deco, look.DecoAlt, -0.6f, 0.2f));
        parts.Add(new Part(painted, S(1.25f, 1f, 1f) * m));
    }

    /// <summary>
    /// Turns a profile of (radius, z) points, listed from the centre of the flat top at z = 0, over
    /// the rim and down to a tip at depth. The point at depth * 0.6 has to lie below the one at
    /// 0.24, so depth must be more than 0.4; with 0.9 it sits at 0.54.
    /// </summary>
    private static Mesh IsletMesh(Color top, Color edge, Color under, int segments, float depth)
    {
        var deep = StageMeshes.Shade(under, 0.7f);
        return Meshes.Lathe("Islet", new[]
        {
            new P(0, 0, top), new P(0.8f, 0, top), new P(0.9f, 0.05f, edge), new P(0.92f, 0.16f, edge, true),
            new P(0.78f, 0.24f, under), new P(0.45f, depth * 0.6f, Color.Lerp(under, deep, 0.5f)), new P(0f, depth, deep),
        }, segments);
    }

    private static void MeadowIslet(List<Part> parts, StageArtLook look, Random rng, Matrix4x4 m, bool tree)
    {
        parts.Add(new Part(StageMeshes.Faceted(IsletMesh(look.Top, look.Rim, look.Under, 9, 1.1f)), m));
        var leaf = Meshes.Icosphere(1f, 1);
        var canopy = look.Deco;
        if (tree)
        {
            // The trunk is 0.6 long and placed at half that height, so it reaches from the grass
            // at z = 0 up into the leaf balls.
            parts.Add(new Part(Meshes.Cylinder(0.08f, 0.6f, 6), T(0.1f, 0.05f, -0.3f) * m, Color.Hex("#8A5A3C")));
            parts.Add(new Part(leaf, S(0.42f) * T(0.1f, 0.05f, -0.78f) * m, canopy));
            parts.Add(new Part(leaf, S(0.3f) * T(-0.15f, 0.1f, -0.62f) * m, StageMeshes.Shade(canopy, 1.15f)));
            parts.Add(new Part(leaf, S(0.28f) * T(0.35f, -0.05f, -0.6f) * m, StageMeshes.Shade(canopy, 0.88f)));
        }
        else
        {
            parts.Add(new Part(leaf, S(0.3f, 0.3f, 0.24f) * T(-0.3f, 0.1f, -0.16f) * m, canopy));
            parts.Add(new Part(leaf, S(0.22f, 0.22f, 0.18f) * T(0.05f, 0.3f, -0.12f) * m, StageMeshes.Shade(canopy, 1.15f)));
        }
        // Flowers dotted over the grass.
        for (int i = 0; i < 4; i++)
        {
            // A radius of at most 0.7 keeps the flowers on the flat top, which ends at 0.8.
            float a = Rand(rng, 0, MathF.PI * 2f), r = Rand(rng, 0.35f, 0.7f);
            var c = i % 2 == 0 ? look.DecoAlt : look.Accent;
            parts.Add(new Part(Meshes.Icosphere(0.07f, 0), T(MathF.Cos(a) * r, MathF.Sin(a) * r, -0.06f) * m, c));
        }
    }

    private static void Mesa(List<Part> parts, StageArtLook look, Random rng, Matrix4x4 m)
    {
        // Layered sandstone: bands alternate as the rock narrows to a point below.
        var band = new[] { look.DecoAlt, look.Deco, StageMeshes.Shade(look.Deco, 0.8f), look.Rim, StageMeshes.Shade(look.Under, 1.1f) };
        // Height of the plateau above z = 0. From 0.4 up, the second profile ring at −h + 0.1
        // stays above the band change at −h * 0.4; at h = 0.4 these are −0.3 and −0.16. Points
        // repeated with a new colour make the bands change sharply instead of blending. The cactus
        // is placed from h too, so it stays on top.
        float h = Rand(rng, 0.4f, 0.8f);
        var pts = new List<P>
        {
            new(0f, -h, band[0]), new(0.62f, -h, band[0], true), new(0.7f, -h + 0.1f, band[1], true),
            new(0.72f, -h * 0.4f, band[1], true), new(0.72f, -h * 0.4f, band[2], true), new(0.66f, 0.05f, band[2], true),
            new(0.66f, 0.05f, band[3], true), new(0.5f, 0.45f, band[3], true), new(0.5f, 0.45f, band[4], true), new(0f, 1.2f, StageMeshes.Shade(look.Under, 0.7f)),
        };
        parts.Add(new Part(StageMeshes.Faceted(Meshes.Lathe("Mesa", pts, 7)), m));
        // A little cactus on top.
        var green = Color.Hex("#5BA55B");
        parts.Add(new Part(Meshes.Cylinder(0.08f, 0.4f, 6), T(0.2f, 0.1f, -h - 0.2f) * m, green));
        parts.Add(new Part(Meshes.Cylinder(0.05f, 0.2f, 6), Matrix4x4.CreateRotationY(0.9f) * T(0.3f, 0.1f, -h - 0.25f) * m, green));
    }

    /// <summary>
    /// The shaft rises from z = 0 to −height and the tip adds 1.2 radii: radius 0.2 and height 0.75
    /// put it at −0.99. The foot goes 0.1 below zero, so it sinks into the floe.
    /// </summary>
    private static Mesh Crystal(float radius, float height, Color c) => StageMeshes.Faceted(Meshes.Lathe("Crystal", new[]
    {
        new P(0f, -height - radius * 1.2f, StageMeshes.Shade(c, 1.3f)), new P(radius, -height, StageMeshes.Shade(c, 1.1f), true),
        new P(radius, 0f, c, true), new P(0f, 0.1f, StageMeshes.Shade(c, 0.8f)),
    }, 6));

    private static void CrystalFloe(List<Part> parts, StageArtLook look, Random rng, Matrix4x4 m)
    {
        parts.Add(new Part(StageMeshes.Faceted(IsletMesh(look.DecoAlt, look.Top, look.Rim, 7, 0.9f)), m));
        // Three or four crystals: number 0 stands tall and upright in the middle, the rest are
        // smaller and spread around it.
        int n = 3 + rng.Next(2);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.PI * 2f / n + Rand(rng, -0.3f, 0.3f), r = i == 0 ? 0f : 0.42f;
            float tilt = i == 0 ? 0f : 0.45f;
            var c = i % 2 == 0 ? look.Deco : look.Accent;
            var crystal = Crystal(i == 0 ? 0.2f : 0.13f, i == 0 ? 0.75f : 0.4f, c);
            // The tilt comes before the turn, so the turn decides which way the crystal leans. The
            // extra quarter turn makes it lean inwards: at a = 0 the foot stands at x = 0.42 and
            // the tip ends near 0.18.
            var at = Matrix4x4.CreateRotationX(tilt) * Matrix4x4.CreateRotationZ(a + MathF.PI / 2f) * T(MathF.Cos(a) * r, MathF.Sin(a) * r, 0.02f);
            parts.Add(new Part(crystal, at * m));
        }
    }

    private static void Lollipop(List<Part> parts, StageArtLook look, Matrix4x4 m)
    {
        // A swirl of rings on a disc facing the camera.
        var pts = new List<P> { new(0f, -0.1f, look.Accent) };
        // Odd rings are white and even ones take the accent, so the outermost, at radius 0.5, is
        // white against the accent-coloured edge.
        for (int i = 1; i <= 5; i++) pts.Add(new P(i * 0.1f, -0.1f, i % 2 == 0 ? look.Accent : Color.White, true));
        pts.Add(new P(0.52f, 0f, look.Accent));
        pts.Add(new P(0.5f, 0.1f, look.Accent, true));
        pts.Add(new P(0f, 0.1f, look.Accent));
        var disc = Meshes.Lathe("Lollipop", pts, 18);
        var face = Matrix4x4.CreateRotationX(-0.6f);
        parts.Add(new Part(disc, face * T(0, 0, -0.75f) * m));
        // The stick leaves out the disc's tilt and stays upright, its upper end just under the
        // disc's centre at −0.75.
        parts.Add(new Part(Meshes.Cylinder(0.045f, 0.8f, 6), T(0, 0.05f, -0.3f) * m, Color.White));
    }

    /// <summary>
    /// The icing is a thinner ring raised by 0.07 along the donut's own axis. Its top reaches 0.22
    /// against the dough's 0.19, so it shows above and stays hidden inside the dough below. The
    /// sprinkles lie at that same 0.22.
    /// </summary>
    private static void Donut(List<Part> parts, StageArtLook look, Random rng, Matrix4x4 m)
    {
        var tilt = Matrix4x4.CreateRotationX(-0.5f);
        parts.Add(new Part(Meshes.Torus(0.42f, 0.19f, 16, 8), tilt * m, Color.Hex("#F2B46C")));
        // Icing on the upper half of the ring, with sprinkles.
        parts.Add(new Part(Meshes.Torus(0.42f, 0.15f, 16, 8), T(0, 0, -0.07f) * tilt * m, look.Deco));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f + Rand(rng, -0.2f, 0.2f), r = 0.42f + Rand(rng, -0.08f, 0.08f);
            var c = i % 3 == 0 ? look.DecoAlt : i % 3 == 1 ? look.Accent : Color.White;
            parts.Add(new Part(Meshes.Box(new Vector3(0.1f, 0.03f, 0.03f)), Matrix4x4.CreateRotationZ(a * 2f) * T(MathF.Cos(a) * r, MathF.Sin(a) * r, -0.22f) * tilt * m, c));
        }
    }

    private static void Candy(List<Part> parts, StageArtLook look, Matrix4x4 m)
    {
        var c = look.DecoAlt;
        parts.Add(new Part(Meshes.Icosphere(1f, 1), S(0.4f, 0.3f, 0.3f) * m, c));
        var twist = Meshes.Cone(0.2f, 0.32f, 6);
        // Cones have their tip at −z, and this quarter turn points it towards −x, into the sweet;
        // the other wrapper end mirrors it. The wide ends flare outwards.
        parts.Add(new Part(twist, Matrix4x4.CreateRotationY(MathF.PI / 2f) * T(0.62f, 0, 0) * m, StageMeshes.Shade(c, 1.2f)));
        parts.Add(new Part(twist, Matrix4x4.CreateRotationY(-MathF.PI / 2f) * T(-0.62f, 0, 0) * m, StageMeshes.Shade(c, 1.2f)));
        parts.Add(new Part(Meshes.Torus(0.3f, 0.05f, 12, 4), Matrix4x4.CreateRotationY(MathF.PI / 2f) * S(1f, 1f, 1f) * m, look.Accent));
    }

    private static void StarPiece(List<Part> parts, StageArtLook look, Random rng, Matrix4x4 m)
    {
        // The small stars share this rotation but are moved after it, so they face the same way
        // while their offsets ignore the random turn.
        var face = Matrix4x4.CreateRotationX(-0.6f) * Matrix4x4.CreateRotationZ(Rand(rng, -0.4f, 0.4f));
        parts.Add(new Part(StageMeshes.Star(5, 0.7f, 0.32f, 0.2f, look.Deco), face * m));
        parts.Add(new Part(StageMeshes.Star(4, 0.22f, 0.07f, 0.06f, look.DecoAlt), face * T(0.85f, 0.3f, -0.5f) * m));
        parts.Add(new Part(StageMeshes.Star(4, 0.16f, 0.05f, 0.05f, look.Accent), face * T(-0.8f, -0.2f, 0.2f) * m));
    }

    private static void Planet(List<Part> parts, StageArtLook look, Matrix4x4 m)
    {
        // The sine of the height gives the stripes, mixing from the plain colour at 0 to the
        // darkened one at 1. Over the body's height of 1 it runs through 9 radians, about one and
        // a half waves.
        var body = StageMeshes.Painted(Meshes.Icosphere(0.5f, 2), p => Color.Lerp(look.DecoAlt, StageMeshes.Shade(look.DecoAlt, 0.6f), 0.5f + 0.5f * MathF.Sin(p.Z * 9f)));
        parts.Add(new Part(body, m));
        // The squash comes before the tilts, so it thins the band along its own axis and leaves
        // the ring round.
        parts.Add(new Part(Meshes.Torus(0.82f, 0.06f, 24, 4), S(1f, 1f, 0.5f) * Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateRotationY(0.3f) * m, look.Accent));
        parts.Add(new Part(Meshes.Icosphere(0.12f, 1), T(0.95f, -0.2f, -0.5f) * m, look.Deco));
    }

    /// <summary>
    /// The profile is the same above and below z = 0, with a rim standing 0.03 proud of the face.
    /// The outer radius is 1, so a caller's scale is the coin's radius.
    /// </summary>
    private static Mesh FacingCoin()
    {
        var gold = Color.Hex("#FFCB2E");
        var edge = Color.Hex("#E8901A");
        var coin = Meshes.Lathe("Coin", new[]
        {
            new P(0f, -0.14f, gold), new P(0.72f, -0.14f, gold), new P(0.78f, -0.17f, edge, true),
            new P(1f, -0.1f, edge, true), new P(1f, 0.1f, edge, true), new P(0.78f, 0.17f, edge, true),
            new P(0.72f, 0.14f, gold), new P(0f, 0.14f, gold),
        }, 14);
        // Tipped towards the camera so the face, not the edge, shows.
        return StageMeshes.Transformed(coin, Matrix4x4.CreateRotationX(-0.6f));
    }

    private static void Treasure(List<Part> parts, StageArtLook look, Random rng, Matrix4x4 m, int index)
    {
        var gold = Color.Hex("#FFCB2E");
        if (index % 2 == 0)
        {
            // A stack of coins with a gem on top.
            int n = 3 + rng.Next(3);
            var flat = Meshes.Cylinder(0.4f, 0.12f, 12);
            // Coins 0.12 thick are set 0.125 apart, which keeps neighbouring faces from
            // coinciding. The gem's height below is counted from n, so it follows the stack of
            // three to five.
            for (int i = 0; i < n; i++)
                parts.Add(new Part(flat, T(Rand(rng, -0.04f, 0.04f), Rand(rng, -0.04f, 0.04f), -0.06f - i * 0.125f) * m, i % 2 == 0 ? gold : Color.Hex("#F3B21F")));
            // A white secondary colour is replaced by pink, so the gem keeps a colour of its own.
            parts.Add(new Part(StageMeshes.Gem(0.26f, look.DecoAlt == Color.White ? Color.Hex("#FF5C8A") : look.DecoAlt), T(0, 0, -0.2f - n * 0.125f) * m));
        }
        else
        {
            var coin = FacingCoin();
            // The middle coin is raised by 0.3 and each one stands 0.15 further back than the
            // last.
            for (int i = 0; i < 3; i++)
                parts.Add(new Part(coin, S(0.36f) * Matrix4x4.CreateRotationZ(Rand(rng, -0.3f, 0.3f)) * T((i - 1) * 0.55f, i * 0.15f, -0.3f * (i % 2)) * m));
            parts.Add(new Part(StageMeshes.Gem(0.2f, Color.Hex("#55C8FF")), T(0.1f, -0.35f, 0.2f) * m));
        }
    }

    private static void PalmIslet(List<Part> parts, StageArtLook look, Random rng, Matrix4x4 m, bool palm)
    {
        parts.Add(new Part(StageMeshes.Faceted(IsletMesh(look.Top, StageMeshes.Shade(look.Top, 0.9f), look.Rim, 8, 0.9f)), m));
        if (palm)
        {
            var trunk = Meshes.Cylinder(0.06f, 0.26f, 6);
            var bark = Color.Hex("#B07A4A");
            Vector3 p = new(0, 0, -0.1f);
            for (int i = 0; i < 4; i++)
            {
                parts.Add(new Part(trunk, Matrix4x4.CreateRotationY(0.12f * i) * T(p.X, p.Y, p.Z) * m, i % 2 == 0 ? bark : StageMeshes.Shade(bark, 0.85f)));
                // Each step of 0.24 is shorter than the 0.26 segment, so the pieces overlap. The
                // sideways step grows and bends the trunk; after four segments p is at (0.24, 0,
                // −1.06), where the fronds and the coconut are attached.
                p += new Vector3(0.04f * i, 0, -0.24f);
            }
            var frond = Meshes.Icosphere(1f, 1);
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.PI * 2f / 5f;
                // The leaf is pushed out by 0.36 before it turns, so its inner end stays at the
                // crown and the five spread 72 degrees apart.
                var leaf = S(0.42f, 0.12f, 0.05f) * T(0.36f, 0, 0.08f) * Matrix4x4.CreateRotationY(0.35f) * Matrix4x4.CreateRotationZ(a);
                parts.Add(new Part(frond, leaf * T(p.X, p.Y, p.Z) * m, i % 2 == 0 ? look.Deco : StageMeshes.Shade(look.Deco, 1.15f)));
            }
            parts.Add(new Part(Meshes.Icosphere(0.07f, 0), T(p.X + 0.08f, p.Y, p.Z + 0.08f) * m, Color.Hex("#8A5A3C")));
        }
        else
        {
            // One rock shape serves for both stones, told apart by scale and colour.
            var rock = Rock(rng);
            parts.Add(new Part(rock, S(0.34f, 0.3f, 0.26f) * T(-0.15f, 0.1f, -0.12f) * m, Color.Hex("#9FB8B8")));
            parts.Add(new Part(rock, S(0.18f) * T(0.3f, -0.15f, -0.06f) * m, Color.Hex("#C4D4CF")));
        }
        // A starfish on the sand.
        parts.Add(new Part(StageMeshes.Star(5, 0.16f, 0.07f, 0.03f, look.DecoAlt), T(Rand(rng, -0.4f, 0.4f), -0.45f, -0.03f) * m));
    }

    /// <summary>
    /// Moves each distinct corner of a sphere in or out by a factor of 0.8 to 1.15, using one draw
    /// per corner. The facets are made last so that they follow the moved corners.
    /// </summary>
    private static Mesh Rock(Random rng)
    {
        var s = Meshes.Icosphere(1f, 1);
        var p = s.Positions;
        // Jitter shared corners alike so the rock stays closed.
        var moved = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < p.Length; i++)
        {
            // Copies of a corner are found by exactly equal coordinates, and the key is the
            // position before the move, as p[i] is overwritten only afterwards.
            if (!moved.TryGetValue(p[i], out var q))
            {
                q = p[i] * (0.8f + (float)rng.NextDouble() * 0.35f);
                moved[p[i]] = q;
            }
            p[i] = q;
        }
        return StageMeshes.Faceted(s);
    }
}
