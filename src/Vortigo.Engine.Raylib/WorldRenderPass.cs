using System.Numerics;
using Raylib_cs;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using EBlend = Vortigo.Engine.Rendering.BlendMode;
using EColor = Vortigo.Engine.Rendering.Color;
using EMaterial = Vortigo.Engine.Rendering.Material;
using EMesh = Vortigo.Engine.Rendering.Mesh;
using ETexture = Vortigo.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Engine.Raylib;

/// <summary>Counts of the last drawn picture, for benchmarks and diagnostics.</summary>
public struct WorldDrawStats
{
    public int MeshDraws;
    public int Vertices;
    public int Particles;
    public int TrailSegments;
    public int Sprites;
    public int Culled;
    /// <summary>Meshes drawn inside a batch with others of their surface.</summary>
    public int Batched;
}

/// <summary>
/// Draws the world of the main camera: the sky backdrop once (opaque, nothing to blend), then opaque meshes
/// front to back with the depth test — small meshes of one surface gathered into one draw — then transparent
/// meshes, sprites, particles and trails back to front, runs of one surface again drawn as one. Matte surfaces
/// are lit per vertex, glossy ones per pixel. The game's frame is used as it is: the camera matrices of
/// <see cref="CameraView"/> go straight to OpenGL (its clip space agrees with the game's screen points), and
/// only the face culling is turned round because the game's frame is left-handed. Also fulfils off-screen
/// capture requests.
/// </summary>
public sealed unsafe partial class WorldRenderPass : IRenderPass, IWarmablePass, IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    /// <summary>Meshes up to this size are batched; bigger ones are drawn from their own GPU copy.</summary>
    public const int BatchVertexLimit = 4096;
    /// <summary>Below this gloss a surface's highlight is broad enough to be lit per vertex.</summary>
    public const float PerPixelGloss = 0.5f;
    /// <summary>
    /// Per-vertex lighting pays per vertex on the one thread that feeds the rasteriser, per-pixel lighting per
    /// pixel on all of them: a matte surface is lit per vertex when it covers at least this many pixels per vertex.
    /// </summary>
    public const float PixelsPerVertexForVertexLighting = 40f;
    /// <summary>A mesh small on screen is drawn from a coarser copy whose merged vertices lie about this many pixels apart.</summary>
    public const float LodCellPixels = 3f;

    private enum Kind : byte { Mesh, Sprite, Particles, Trail, Impostor }

    private struct Item
    {
        public Kind Kind;
        public object Target;
        public float Depth;
        public int Order;
    }

    private const int PixelLit = 0, VertexLitTextured = 1, VertexLit = 2, Sphere = 3, Programs = 4;
    private const int SphereCore = 0, SphereEdge = 1, SphereSeeThrough = 2, SphereCap = 3;

    /// <summary>Everything a batch's meshes must share to be drawn as one.</summary>
    private readonly record struct SurfaceKey(ETexture? Texture, EColor Color, EColor Emission, EColor Rim, float RimPower, float Gloss,
        byte Program, bool Unlit, bool DoubleSided, bool Fog, EBlend Blend, SphereCap? Face = null, ETexture? FaceAtlas = null, float FaceLift = 1f);

    private static readonly Comparison<Item> backToFront = (a, b) =>
    {
        int o = a.Order.CompareTo(b.Order);
        return o != 0 ? o : b.Depth.CompareTo(a.Depth);
    };

    private static readonly Comparison<(float depth, int index)> frontToBack = (a, b) => a.depth.CompareTo(b.depth);
    private static readonly Comparison<(float depth, MeshRenderer renderer)> nearestSphereFirst = (a, b) => a.depth.CompareTo(b.depth);

    private readonly GameEngine engine;
    private readonly RenderSettings fallbackSettings = new();
    private readonly List<Item> transparent = new(64);
    private readonly Vector4[] lightPos = new Vector4[WorldShaders.MaxLights];
    private readonly Vector4[] lightDir = new Vector4[WorldShaders.MaxLights];
    private readonly Vector3[] lightColor = new Vector3[WorldShaders.MaxLights];
    private readonly LitProgram[] programs = new LitProgram[Programs];
    private readonly Raylib_cs.Material[] materials = new Raylib_cs.Material[Programs];
    /// <summary>Coarser copies and edge tables kept for this many meshes at most (the tables have room for them from the start).</summary>
    private const int LodChainsKept = 512;
    /// <summary>Batches made ready at the start (they hold no GPU buffers until first drawn).</summary>
    private const int SpareBatchesMade = 96;
    // Room for a busy stage from the start, so the first crowd of a kind does not grow these in play.
    private readonly Dictionary<SurfaceKey, MeshBatch> opaqueBatches = new(64);
    private readonly List<MeshBatch> opaqueUsed = new(64);
    private readonly List<MeshBatch> spareBatches = new(128);
    private readonly List<(MeshRenderer renderer, EMesh mesh, int program)> opaqueDirect = new(64);
    private readonly List<(float depth, MeshRenderer renderer)> opaqueSpheres = new(512);
    /// <summary>This picture's faces painted by the core pass of the sphere they lie on, by sphere.</summary>
    private readonly Dictionary<MeshRenderer, MeshRenderer> faceOn = new(512, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EMesh, LodChain> lods = new(LodChainsKept, ReferenceEqualityComparer.Instance);
    private readonly List<(float depth, int index)> opaqueOrder = new(128);
    private readonly MeshBatch[] runBatches = new MeshBatch[4];
    private int runNext;
    private GpuResources? gpu;
    private Shader colorShader;
    private ETexture? softCircle;
    private bool ready, failed;

    // State of the picture being drawn.
    private CameraView view;
    private RenderSettings settings = null!;
    private EBlend blend;
    private bool depthWrite, culling;
    private WorldDrawStats stats;

    public WorldRenderPass(GameEngine engine)
    {
        this.engine = engine;
        RenderCaptures.Of(engine).RendererAvailable = true;
    }

    public int Order => 0;

    /// <summary>Counts of the last picture drawn.</summary>
    public WorldDrawStats LastStats { get; private set; }

    /// <summary>Whether the last frame painted the whole window with a sky (so nothing else needs to).</summary>
    public bool PaintedSky { get; private set; }

    /// <summary>Draw the world off screen and copy it to the window through the edge-smoothing filter.</summary>
    public bool Smoothing { get; init; }

    /// <summary>Smooth the outlines of meshes (not spheres, which smooth their own) with a blended strip a pixel wide.</summary>
    public bool OutlineStrips { get; init; }

    /// <summary>Meshes smaller than this radius on screen get no outline strips: their steps are too small to see.</summary>
    public const float StripMinPixels = 3f;
    /// <summary>How far out an outline strip reaches, in pixels.</summary>
    public const float StripPixels = 1f;

    /// <summary>How far a strip's normal leans toward the eye, from the outline's edge-on normal.</summary>
    private const float StripNormalTilt = 0.5f;
    /// <summary>Share of its distance a strip's outer side is moved away from the eye.</summary>
    private const float StripPushBack = 0.004f;

    private bool strips;
    private readonly Dictionary<SurfaceKey, MeshBatch> stripBatches = new(64);
    private readonly List<MeshBatch> stripUsed = new(64);
    private readonly Dictionary<EMesh, MeshEdges> edgeTables = new(LodChainsKept, ReferenceEqualityComparer.Instance);
    private readonly List<MeshEdges.Edge> outline = new(256);
    private bool[] outlineFacing = new bool[2048];
    private Vector3[] stripSide = [], stripWorld = [];
    private int[] stripVertex = [];

    private RenderTexture2D smoothTarget;
    private Shader smoothShader;
    private int smoothTexel = -1;
    private bool smoothFailed;

    private bool EnsureReady()
    {
        if (ready) return true;
        if (failed) return false;
        try
        {
            gpu = new GpuResources();
            programs[PixelLit] = WorldShaders.PixelLit();
            programs[VertexLitTextured] = WorldShaders.VertexLit(textured: true);
            programs[VertexLit] = WorldShaders.VertexLit(textured: false);
            programs[Sphere] = WorldShaders.Sphere();
            for (int i = 0; i < Programs; i++)
            {
                materials[i] = RL.LoadMaterialDefault();
                materials[i].Shader = programs[i].Shader;
            }
            colorShader = WorldShaders.Color();
            if (Smoothing)
            {
                try
                {
                    smoothShader = WorldShaders.Smooth();
                    smoothTexel = RL.GetShaderLocation(smoothShader, "texel");
                }
                catch (InvalidOperationException e)
                {
                    // The world is drawn straight to the window, with hard edges.
                    smoothFailed = true;
                    Log.Warning($"Edge smoothing is off: {e.Message}");
                }
            }
            // A frame with more surfaces than any before takes its batch (and a sphere batch its edge ring) from
            // here, not from a fresh copy in play.
            for (int i = 0; i < runBatches.Length; i++) runBatches[i] = WithRing(new MeshBatch());
            for (int i = 0; i < SpareBatchesMade; i++) spareBatches.Add(WithRing(new MeshBatch()));
            softCircle = ETexture.SoftCircle(32);
            ready = true;
        }
        catch (Exception e)
        {
            failed = true;
            Log.Exception("world renderer", e);
        }
        return ready;
    }

    /// <summary>What is made ready for drawing: GPU textures, outline edge tables and coarser mesh copies.</summary>
    public (int Textures, int EdgeTables, int CoarseCopies) Prepared
        => (gpu?.TextureCount ?? 0, edgeTables.Count, lods.Values.Sum(c => c.Levels.Count(l => l != null)));

    /// <summary>
    /// Uploads the textures of the scene's meshes and builds their coarser copies and outline edge tables (of every
    /// copy that may be drawn), which the first picture would otherwise build as it meets them.
    /// </summary>
    public void WarmUp(Vortigo.Engine.Scene.GameScene scene)
    {
        if (!EnsureReady()) return;
        var found = new List<MeshRenderer>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(found, includeHidden: true);
        foreach (var r in found)
        {
            if (r.Material.Texture != null) gpu!.Texture(r.Material.Texture);
            bool outlined = !r.Material.Transparent && r.Material.Color.A >= 0.999f && !r.Material.DoubleSided;
            for (var m = r.Mesh; m != null; m = m.Finer)
            {
                // One pixel size per coarser level, from the finest the chain holds down to the coarsest.
                for (int level = LodCells.Length; level >= 0; level--)
                {
                    var drawn = LodFor(m, r.Material, level < LodCells.Length ? LodCells[level] * LodCellPixels * 0.5f : float.MaxValue, followFiner: false);
                    if (outlined && (!edgeTables.TryGetValue(drawn, out var e) || e.Version != drawn.Version)) edgeTables[drawn] = MeshEdges.Of(drawn);
                }
            }
        }
        var systems = new List<ParticleSystem>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(systems, includeHidden: true);
        foreach (var ps in systems) gpu!.Texture(ps.Material.Texture ?? softCircle!);
        var sprites = new List<SpriteRenderer>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(sprites, includeHidden: true);
        foreach (var sp in sprites) if (sp.Texture != null) gpu!.Texture(sp.Texture);
        var trails = new List<TrailRenderer>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(trails, includeHidden: true);
        foreach (var t in trails) if (t.Material.Texture != null) gpu!.Texture(t.Material.Texture);
    }

    public void Draw(RenderFrame frame)
    {
        PaintedSky = false;
        if (!EnsureReady()) { FailCaptures("The world renderer could not start."); return; }
        var camera = Camera.MainOf(engine);
        var captures = RenderCaptures.Of(engine);
        while (captures.TryTake(out var request)) Capture(request, request.Camera ?? camera);

        if (camera != null)
        {
            var s = SettingsOf(camera);
            RefreshImpostors(ViewOf(camera, frame.Width, frame.Height), s, ImpostorRefreshesPerFrame);
            bool smooth = Smoothing && !smoothFailed && SmoothTargetFor(frame.Width, frame.Height);
            strips = OutlineStrips && !smooth;
            if (smooth)
            {
                Rlgl.DrawRenderBatchActive();
                RL.BeginTextureMode(smoothTarget);
                RL.ClearBackground(RaylibPainter.ToRl(s.SkyBottom));
            }
            DrawSky(frame.Width, frame.Height, s);
            PaintedSky = true;
            DrawWorld(ViewOf(camera, frame.Width, frame.Height), s);
            if (smooth)
            {
                RL.EndTextureMode();
                DrawSmoothed(frame.Width, frame.Height);
            }
        }
        gpu!.EndFrame();
    }

    private RenderSettings SettingsOf(Camera camera) => camera.Scene.TryFeature<RenderSettings>() ?? fallbackSettings;

    private static CameraView ViewOf(Camera c, int width, int height)
        => new(c.ViewPosition, c.Node.Rotation, c.FieldOfView, c.NearClip, c.FarClip, Math.Max(1, width), Math.Max(1, height));

    /// <summary>The off-screen picture the world is drawn into, made again when the window changes size; false if none can be made.</summary>
    private bool SmoothTargetFor(int width, int height)
    {
        if (smoothTarget.Id != 0 && smoothTarget.Texture.Width == width && smoothTarget.Texture.Height == height) return true;
        if (smoothTarget.Id != 0) RL.UnloadRenderTexture(smoothTarget);
        smoothTarget = RL.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        if (!RL.IsRenderTextureValid(smoothTarget))
        {
            smoothTarget = default;
            smoothFailed = true;
            Log.Warning($"Edge smoothing is off: no off-screen picture of {width}x{height} could be made.");
            return false;
        }
        // The filter reads between pixels: its taps must blend their neighbours.
        RL.SetTextureFilter(smoothTarget.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(smoothTarget.Texture, Raylib_cs.TextureWrap.Clamp);
        return true;
    }

    /// <summary>The world's picture to the window through the smoothing filter: every pixel is written, nothing to blend.</summary>
    private void DrawSmoothed(int width, int height)
    {
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(smoothShader);
        RL.SetShaderValue(smoothShader, smoothTexel, new Vector2(1f / smoothTarget.Texture.Width, 1f / smoothTarget.Texture.Height), ShaderUniformDataType.Vec2);
        DrawTally.Bound(smoothTarget.Texture.Id);
        DrawTally.Vertices += 4;
        // Render textures are stored bottom row first.
        RL.DrawTexturePro(smoothTarget.Texture, new Rectangle(0, 0, smoothTarget.Texture.Width, -smoothTarget.Texture.Height),
            new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The backdrop: a flat-shaded gradient written straight over whatever was there, with no blending.</summary>
    private void DrawSky(int width, int height, RenderSettings s)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(colorShader);
        if (s.SkyMiddle.A <= 0f)
        {
            DrawTally.Shape(4);
            RL.DrawRectangleGradientV(0, 0, width, height, RaylibPainter.ToRl(s.SkyTop), RaylibPainter.ToRl(s.SkyBottom));
        }
        else
        {
            // Straight bands that follow the eased curve: the same pixels as one rectangle, no crease between stops.
            int n = RenderSettings.SkyBands, y0 = 0;
            for (int i = 0; i < n; i++)
            {
                int y1 = (int)MathF.Round(height * (i + 1) / (float)n);
                DrawTally.Shape(4);
                RL.DrawRectangleGradientV(0, y0, width, y1 - y0, RaylibPainter.ToRl(s.SkyAt(i / (float)n)), RaylibPainter.ToRl(s.SkyAt((i + 1) / (float)n)));
                y0 = y1;
            }
        }
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
    private static Matrix4x4 ToRl(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Draws the world as seen by <paramref name="v"/> into the current target.</summary>
    private void DrawWorld(CameraView v, RenderSettings s)
    {
        view = v;
        settings = s;
        stats = default;
        var registry = RenderRegistry.Of(engine);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        BeginView(v);
        blend = EBlend.Alpha;
        RL.BeginBlendMode(Raylib_cs.BlendMode.Alpha);

        SetSceneUniforms(registry);

        // Opaque meshes: small ones into their surface's batch, big ones on their own; transparent things for later.
        transparent.Clear();
        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || !r.IsActiveAndEnabled) continue;
            float scale = MaxScale(r.Node.LossyScale);
            float radius = r.Mesh.BoundsCenterRadius * scale;
            if (!Visible(Vector3.Transform(r.Mesh.BoundsCenter, r.Node.LocalToWorld), radius, out float depth)) { stats.Culled++; continue; }
            if (r.Material.Transparent || r.Material.Color.A < 0.999f)
            {
                if (IsCap(r) && SphereUnder(r) is { } body) faceOn[body] = r;
                else transparent.Add(new Item { Kind = Kind.Mesh, Target = r, Depth = depth, Order = r.Material.SortingOrder });
            }
            else if (r.Impostor && TryImpostor(r, depth)) continue;
            else if (IsSphere(r)) opaqueSpheres.Add((depth, r));
            else
            {
                float px = PixelRadius(radius, depth);
                var mesh = LodFor(r.Mesh, r.Material, px);
                int program = ProgramOf(r.Material, px * px * MathF.PI / Math.Max(1, mesh.VertexCount));
                if (WantsStrips(r, mesh, px)) AddStrips(r, mesh, program, depth);
                if (mesh.VertexCount <= BatchVertexLimit) AddToBatch(r, mesh, program, depth);
                else
                {
                    opaqueDirect.Add((r, mesh, program));
                    opaqueOrder.Add((depth, -opaqueDirect.Count));
                }
            }
        }
        // Spheres go into their batches nearest first, so each hides what is behind it before that is shaded.
        opaqueSpheres.Sort(nearestSphereFirst);
        for (int i = 0; i < opaqueSpheres.Count; i++) AddSphere(opaqueSpheres[i].renderer, opaqueSpheres[i].depth);
        opaqueSpheres.Clear();
        faceOn.Clear();
        for (int i = 0; i < opaqueUsed.Count; i++) opaqueOrder.Add((opaqueUsed[i].NearestDepth, i));
        // Front to back: what is near hides what is behind it before that is shaded.
        opaqueOrder.Sort(frontToBack);
        for (int i = 0; i < opaqueOrder.Count; i++)
        {
            int k = opaqueOrder[i].index;
            if (k < 0) { var d = opaqueDirect[-k - 1]; DrawMesh(d.renderer, d.mesh, d.program); }
            else DrawBatch(opaqueUsed[k], SphereCore);
        }

        var sprites = registry.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sp = sprites[i];
            if (!sp.IsActiveAndEnabled || sp.Color.A <= 0.001f) continue;
            var sc = sp.Node.LossyScale;
            float rad = 0.5f * MathF.Max(MathF.Abs(sp.Size.X * sc.X), MathF.Abs(sp.Size.Y * sc.Y)) * 1.5f;
            if (!Visible(sp.Node.Position, rad, out float depth)) { stats.Culled++; continue; }
            transparent.Add(new Item { Kind = Kind.Sprite, Target = sp, Depth = depth, Order = sp.SortingOrder });
        }
        var systems = registry.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled) continue;
            transparent.Add(new Item { Kind = Kind.Particles, Target = ps, Depth = v.ToCameraSpace(ps.Node.Position).Z, Order = ps.Material.SortingOrder });
        }
        var trails = registry.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (t.PointCount == 0 || !t.IsActiveAndEnabled) continue;
            transparent.Add(new Item { Kind = Kind.Trail, Target = t, Depth = v.ToCameraSpace(t.Node.Position).Z, Order = t.Material.SortingOrder });
        }

        transparent.Sort(backToFront);
        SetDepthWrite(false);
        DrawTransparent();
        transparent.Clear();
        ReleaseOpaqueBatches();

        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        LastStats = stats;
    }

    // ---- surfaces and batches ----

    /// <summary>The program for a surface; <paramref name="pixelsPerVertex"/> is how much of the screen each of its vertices covers.</summary>
    private static int ProgramOf(EMaterial m, float pixelsPerVertex = 0f)
    {
        bool perVertex = m.Lighting switch
        {
            SurfaceLighting.PerVertex => true,
            SurfaceLighting.PerPixel => false,
            _ => m.Unlit || (m.Glossiness < PerPixelGloss && pixelsPerVertex >= PixelsPerVertexForVertexLighting),
        };
        if (!perVertex) return PixelLit;
        return m.Texture != null ? VertexLitTextured : VertexLit;
    }

    private SurfaceKey KeyOf(EMaterial m, int program) => new(m.Texture, m.Color, m.Emission, m.RimColor, m.RimPower, Math.Clamp(m.Glossiness, 0f, 1f),
        (byte)program, m.Unlit, m.DoubleSided, m.Fog && settings.FogEnabled, m.Transparent ? m.Blend : EBlend.Alpha);

    private void AddToBatch(MeshRenderer r, EMesh mesh, int program, float depth)
    {
        var key = KeyOf(r.Material, program);
        if (!opaqueBatches.TryGetValue(key, out var batch) || !batch.Fits(mesh))
        {
            if (batch != null) opaqueBatches.Remove(key); // full: the next ones start a new batch
            batch = TakeBatch(key, r.Material);
            opaqueBatches[key] = batch;
            opaqueUsed.Add(batch);
        }
        AppendTo(batch, r, mesh, depth);
    }

    private static MeshBatch WithRing(MeshBatch b)
    {
        _ = b.Ring;
        return b;
    }

    private MeshBatch TakeBatch(SurfaceKey key, EMaterial surface)
    {
        MeshBatch b;
        if (spareBatches.Count > 0)
        {
            b = spareBatches[^1];
            spareBatches.RemoveAt(spareBatches.Count - 1);
        }
        else b = new MeshBatch();
        b.Clear();
        b.Program = key.Program;
        b.Surface = surface;
        return b;
    }

    private static void AppendTo(MeshBatch batch, MeshRenderer r, EMesh mesh, float depth)
    {
        var world = r.Node.LocalToWorld;
        Matrix4x4.Invert(world, out var inverse);
        batch.Append(mesh, world, Matrix4x4.Transpose(inverse), depth);
    }

    /// <summary>Radius in pixels of a sphere of this world radius at this camera depth.</summary>
    private float PixelRadius(float radius, float depth) => radius * view.Focal * 0.5f * view.Height / MathF.Max(depth, view.Near);

    // ---- level of detail ----

    /// <summary>Coarser copies of one mesh, made when first needed and again when the mesh changes.</summary>
    private sealed class LodChain
    {
        public int Version = -1;
        public readonly EMesh?[] Levels = new EMesh?[LodCells.Length];
    }

    /// <summary>Grid sizes of the coarser copies, coarsest first; a mesh needing more cells than the last is drawn as it is.</summary>
    private static readonly int[] LodCells = [8, 16, 32];

    /// <summary>The copy of a mesh to draw at <paramref name="pixelRadius"/>: textured meshes keep their own (merging would smear their seams).</summary>
    private EMesh LodFor(EMesh mesh, EMaterial material, float pixelRadius, bool followFiner = true)
    {
        while (followFiner && mesh.Finer != null && pixelRadius > mesh.FinerAbovePixels) mesh = mesh.Finer;
        if (material.Texture != null || mesh.VertexCount < 150) return mesh;
        float cells = 2f * pixelRadius / LodCellPixels;
        int level = -1;
        for (int i = 0; i < LodCells.Length; i++)
            if (LodCells[i] >= cells) { level = i; break; }
        if (level < 0) return mesh;
        if (!lods.TryGetValue(mesh, out var chain)) lods[mesh] = chain = new LodChain();
        if (chain.Version != mesh.Version) { Array.Clear(chain.Levels); chain.Version = mesh.Version; }
        var coarse = chain.Levels[level];
        if (coarse == null)
        {
            coarse = MeshLod.Clustered(mesh, LodCells[level]);
            // Not worth a copy when it saves little.
            if (coarse.VertexCount > mesh.VertexCount * 3 / 4) coarse = mesh;
            chain.Levels[level] = coarse;
        }
        return coarse;
    }

    /// <summary>The camera's matrices and the opaque state (depth test and writes, culling turned round) for drawing a view.</summary>
    private void BeginView(CameraView v)
    {
        Rlgl.SetMatrixProjection(ToRl(v.ProjectionMatrix));
        Rlgl.SetMatrixModelView(ToRl(v.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask(); depthWrite = true;
        Rlgl.EnableBackfaceCulling(); culling = true;
        Rlgl.SetCullFace(CullFront);
    }

    // ---- outline strips ----

    /// <summary>Whether a mesh this many pixels in radius gets outline strips: big enough for its steps to show, and one-sided.</summary>
    private bool WantsStrips(MeshRenderer r, EMesh mesh, float pixelRadius)
        => strips && pixelRadius >= MathF.Max(StripMinPixels, mesh.OutlineAbovePixels) && !r.Material.DoubleSided;

    private void AddStrips(MeshRenderer r, EMesh mesh, int program, float depth)
    {
        if (!edgeTables.TryGetValue(mesh, out var edges) || edges.Version != mesh.Version) edgeTables[mesh] = edges = MeshEdges.Of(mesh);
        var world = r.Node.LocalToWorld;
        Matrix4x4.Invert(world, out var inverse);
        var normals = Matrix4x4.Transpose(inverse);
        var eye = view.Position;
        edges.FindOutline(mesh, Vector3.Transform(eye, inverse), ref outlineFacing, outline);
        if (outline.Count == 0) return;
        var key = KeyOf(r.Material, program);
        int room = 2 * outline.Count + 2;
        if (room > MeshBatch.MaxVertices) return; // an outline too long for one batch stays hard
        if (!stripBatches.TryGetValue(key, out var batch) || batch.VertexCount + room > MeshBatch.MaxVertices)
        {
            // Full: the next ones start a new batch.
            batch = TakeBatch(key, r.Material);
            batch.Fins = true;
            stripBatches[key] = batch;
            stripUsed.Add(batch);
        }
        int n = mesh.VertexCount;
        if (stripSide.Length < n)
        {
            stripSide = new Vector3[Math.Max(n, stripSide.Length * 2)];
            stripWorld = new Vector3[stripSide.Length];
            stripVertex = new int[stripSide.Length];
            Array.Fill(stripVertex, -1);
        }
        // Only the outline's vertices are needed in the world.
        var local = mesh.Positions;
        for (int i = 0; i < outline.Count; i++)
        {
            var e = outline[i];
            stripWorld[e.A] = Vector3.Transform(local[e.A], world);
            stripWorld[e.B] = Vector3.Transform(local[e.B], world);
        }
        // Which way is out at each outline edge, summed at its ends: strips meeting at a corner share its pulled-out point.
        for (int i = 0; i < outline.Count; i++)
        {
            var e = outline[i];
            Vector3 a = stripWorld[e.A], b = stripWorld[e.B];
            var side = Vector3.Cross(b - a, eye - (a + b) * 0.5f);
            float len = side.Length();
            if (len < 1e-12f) continue;
            side /= len;
            if (Vector3.Dot(side, Vector3.Transform(local[e.Inner], world) - a) > 0f) side = -side;
            stripSide[e.A] += side;
            stripSide[e.B] += side;
        }
        // A pixel at depth z is this many world units across.
        float pixel = 2f * StripPixels / (view.Focal * view.Height);
        var forward = view.Forward;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        var meshNormals = mesh.Normals;
        for (int i = 0; i < outline.Count; i++)
        {
            var e = outline[i];
            int va = StripVertex(batch, e.A, eye, forward, pixel, normals, meshNormals, uvs, colors);
            int vb = StripVertex(batch, e.B, eye, forward, pixel, normals, meshNormals, uvs, colors);
            batch.AppendQuad(va, vb, vb + 1, va + 1);
        }
        // Ready for the next mesh.
        for (int i = 0; i < outline.Count; i++)
        {
            var e = outline[i];
            stripSide[e.A] = stripSide[e.B] = default;
            stripVertex[e.A] = stripVertex[e.B] = -1;
        }
        if (depth < batch.NearestDepth) batch.NearestDepth = depth;
    }

    /// <summary>The strip's pair of vertices at a mesh vertex on the outline (on it, and a pixel out), added once.</summary>
    private int StripVertex(MeshBatch batch, int v, Vector3 eye, Vector3 forward, float pixel, in Matrix4x4 normals, Vector3[] meshNormals, Vector2[] uvs, EColor[]? colors)
    {
        if (stripVertex[v] >= 0) return stripVertex[v];
        var p = stripWorld[v];
        var side = stripSide[v];
        float len = side.Length();
        side = len > 1e-6f ? side / len : default;
        var outer = p + side * (MathF.Max(Vector3.Dot(p - eye, forward), view.Near) * pixel);
        // The outer side slides back along its rays (same pixels): where the outline meets a surface it stands on, the surface wins.
        outer = eye + (outer - eye) * (1f + StripPushBack);
        // A pixel on the outline is mostly the surface just inside it, which turns a little toward the eye.
        var normal = Tilted(NormalOf(meshNormals[v], normals), Vector3.Normalize(eye - p) * StripNormalTilt);
        return stripVertex[v] = batch.AppendStripPair(p, outer, normal, uvs[v], Packed(colors, v));
    }

    private static Vector3 NormalOf(Vector3 n, in Matrix4x4 normals)
    {
        var q = Vector3.TransformNormal(n, normals);
        float len = q.Length();
        return len > 1e-12f ? q / len : q;
    }

    private static Vector3 Tilted(Vector3 n, Vector3 toEye) => Vector3.Normalize(n + toEye);

    private static uint Packed(EColor[]? colors, int i)
    {
        if (colors == null) return 0xFFFFFFFFu;
        var c = colors[i];
        return (uint)c.R8 | (uint)c.G8 << 8 | (uint)c.B8v << 16 | (uint)c.A8 << 24;
    }

    /// <summary>The outline strips, blended over everything opaque behind them.</summary>
    private void DrawStrips()
    {
        for (int i = 0; i < stripUsed.Count; i++)
        {
            var batch = stripUsed[i];
            if (batch.IsEmpty || batch.Surface == null) continue;
            ref var material = ref Prepare(batch.Surface, batch.Program);
            SetCulling(false);
            SetDepthWrite(false);
            batch.Draw(material);
            stats.MeshDraws++;
            stats.Vertices += batch.VertexCount;
        }
    }

    private void ReleaseOpaqueBatches()
    {
        for (int i = 0; i < stripUsed.Count; i++)
        {
            stripUsed[i].Surface = null;
            spareBatches.Add(stripUsed[i]);
        }
        stripUsed.Clear();
        stripBatches.Clear();
        if (edgeTables.Count > LodChainsKept) edgeTables.Clear();
        for (int i = 0; i < opaqueUsed.Count; i++)
        {
            opaqueUsed[i].Surface = null;
            spareBatches.Add(opaqueUsed[i]);
        }
        opaqueUsed.Clear();
        opaqueBatches.Clear();
        opaqueDirect.Clear();
        opaqueOrder.Clear();
        if (lods.Count > LodChainsKept) lods.Clear(); // meshes made and dropped at run time must not pile up
    }

    /// <summary>Back to front, with neighbours of one surface (shadows on the floor, say) drawn as one batch.</summary>
    private void DrawTransparent()
    {
        int i = 0;
        bool edges = false;
        while (true)
        {
            // The soft edges of opaque spheres go over what lies on the floor (shadows), under everything else.
            if (!edges && (i >= transparent.Count || transparent[i].Order >= 0)) { edges = true; DrawSphereEdges(); }
            if (i >= transparent.Count) break;
            var it = transparent[i];
            switch (it.Kind)
            {
                case Kind.Mesh:
                {
                    var r = (MeshRenderer)it.Target;
                    int end = i + 1;
                    bool sphere = IsSphere(r) || IsCap(r);
                    if (sphere || r.Mesh!.VertexCount <= BatchVertexLimit)
                    {
                        var key = KeyOf(r.Material, 0);
                        var cap = r.Mesh!.Cap;
                        while (end < transparent.Count && transparent[end].Kind == Kind.Mesh && transparent[end].Order == it.Order
                               && transparent[end].Target is MeshRenderer next && (IsSphere(next) || IsCap(next)) == sphere
                               && (sphere || next.Mesh!.VertexCount <= BatchVertexLimit) && KeyOf(next.Material, 0) == key
                               && SameCapShape(cap, next.Mesh!.Cap))
                            end++;
                    }
                    if (end == i + 1 && !sphere) DrawMesh(r, r.Mesh!, ProgramOf(r.Material));
                    else DrawRun(i, end, sphere);
                    i = end;
                    continue;
                }
                case Kind.Sprite: DrawSprite((SpriteRenderer)it.Target); break;
                case Kind.Particles: DrawParticles((ParticleSystem)it.Target); break;
                case Kind.Trail: DrawTrail((TrailRenderer)it.Target); break;
                case Kind.Impostor: DrawImpostor((MeshRenderer)it.Target); break;
            }
            i++;
        }
    }

    private void DrawRun(int from, int to, bool spheres)
    {
        var first = (MeshRenderer)transparent[from].Target;
        var batch = runBatches[runNext];
        runNext = (runNext + 1) % runBatches.Length;
        batch.Clear();
        int program = spheres ? Sphere : ProgramOf(first.Material);
        batch.Program = program;
        batch.Surface = first.Material;
        var cap = spheres ? first.Mesh!.Cap : null;
        for (int k = from; k < to; k++)
        {
            var r = (MeshRenderer)transparent[k].Target;
            if (spheres)
            {
                if (batch.VertexCount + MeshBatch.SphereVertices > MeshBatch.MaxVertices) { DrawBatch(batch, SphereSeeThrough); batch.Clear(); batch.Program = program; }
                AppendSphere(batch, r, transparent[k].Depth);
                batch.Cap = cap;
                continue;
            }
            if (!batch.Fits(r.Mesh!)) { DrawBatch(batch, SphereSeeThrough); batch.Clear(); batch.Program = program; }
            AppendTo(batch, r, r.Mesh!, transparent[k].Depth);
        }
        DrawBatch(batch, SphereSeeThrough);
        batch.Surface = null;
    }

    // ---- spheres ----

    /// <summary>A sphere mesh evenly scaled is drawn as an exact sphere: two triangles, smooth at any size.</summary>
    private static bool IsSphere(MeshRenderer r) => r.Mesh!.SphereRadius > 0f && EvenScale(r);

    private static bool EvenScale(MeshRenderer r)
    {
        var s = r.Node.LossyScale;
        float x = MathF.Abs(s.X), y = MathF.Abs(s.Y), z = MathF.Abs(s.Z);
        float max = MathF.Max(x, MathF.Max(y, z)), min = MathF.Min(x, MathF.Min(y, z));
        return max > 0f && min >= max * 0.995f;
    }

    private void AddSphere(MeshRenderer r, float depth)
    {
        var key = KeyOf(r.Material, Sphere);
        faceOn.TryGetValue(r, out var face);
        if (face != null) key = key with { Face = face.Mesh!.Cap, FaceAtlas = face.Material.Texture, FaceLift = SphereRadiusOf(face) / SphereRadiusOf(r) };
        int segments = MeshBatch.RingSegments(PixelRadius(SphereRadiusOf(r), depth));
        if (!opaqueBatches.TryGetValue(key, out var batch) || batch.VertexCount + MeshBatch.SphereVertices > MeshBatch.MaxVertices
            || batch.Ring.VertexCount + 2 * segments > MeshBatch.MaxVertices)
        {
            if (batch != null) opaqueBatches.Remove(key);
            batch = TakeBatch(key, r.Material);
            batch.Face = key.Face;
            batch.FaceAtlas = key.FaceAtlas;
            batch.FaceLift = key.FaceLift;
            opaqueBatches[key] = batch;
            opaqueUsed.Add(batch);
        }
        AppendSphere(batch, r, depth, segments, face);
    }

    /// <summary>
    /// The opaque exact sphere a see-through cap lies on — a face over its ball's coat: a sibling about the same
    /// centre, a little smaller, lit alike — whose own pass paints the cap instead of a blended pass of its own.
    /// </summary>
    private static MeshRenderer? SphereUnder(MeshRenderer cap)
    {
        var m = cap.Material;
        var parent = cap.Node.Parent;
        if (parent == null || m.Texture == null || m.Blend != EBlend.Alpha || m.Color != EColor.White || m.DoubleSided) return null;
        float capRadius = SphereRadiusOf(cap);
        var siblings = parent.Children;
        for (int i = 0; i < siblings.Count; i++)
        {
            var n = siblings[i];
            if (n == cap.Node || n.GetComponent<MeshRenderer>() is not { } r || r.Mesh == null || !r.IsActiveAndEnabled) continue;
            var b = r.Material;
            if (b.Transparent || b.Color.A < 0.999f || b.DoubleSided || !IsSphere(r)) continue;
            if (b.Unlit != m.Unlit || b.Glossiness != m.Glossiness || b.Emission != m.Emission || b.RimColor != m.RimColor
                || b.RimPower != m.RimPower || b.Fog != m.Fog) continue;
            float radius = SphereRadiusOf(r);
            if (capRadius < radius * 0.999f || capRadius > radius * MaxFaceLift) continue;
            if (Vector3.DistanceSquared(r.Node.Position, cap.Node.Position) > radius * radius * 1e-4f) continue;
            return r;
        }
        return null;
    }

    /// <summary>How far out of its sphere a face may lie and still be painted on it, as a share of the radius.</summary>
    private const float MaxFaceLift = 1.05f;

    private static float SphereRadiusOf(MeshRenderer r) => (r.Mesh!.Cap?.Radius ?? r.Mesh!.SphereRadius) * MathF.Abs(r.Node.LossyScale.X);

    /// <summary>A cap of a sphere (a face on a ball) evenly scaled, seen through (blended): drawn as an exact cap.</summary>
    private static bool IsCap(MeshRenderer r) => r.Mesh!.Cap != null && EvenScale(r) && (r.Material.Transparent || r.Material.Color.A < 0.999f);

    /// <summary>Caps that one draw can cut out alike (their pictures may be different cells of one atlas).</summary>
    private static bool SameCapShape(SphereCap? a, SphereCap? b) =>
        a == null || b == null ? a == b
        : a.Front == b.Front && a.Up == b.Up && a.Right == b.Right && a.AngleDegrees == b.AngleDegrees && a.Columns == b.Columns && a.Rows == b.Rows;

    /// <summary>A sphere's quad into a batch, and with <paramref name="ringSegments"/> its edge band into the batch's ring.</summary>
    private void AppendSphere(MeshBatch batch, MeshRenderer r, float depth, int ringSegments = 0, MeshRenderer? face = null)
    {
        int cell = (face ?? r).Mesh!.Cap?.Cell ?? 0;
        float radius = SphereRadiusOf(r);
        // One pixel at the sphere's distance, for the blended edge.
        float pixel = 2f * MathF.Max(depth, view.Near) / (view.Focal * view.Height);
        var turn = Quaternion.Normalize(r.Node.Rotation);
        Quaternion? faceTurn = face != null ? Quaternion.Normalize(face.Node.Rotation) : null;
        batch.AppendSphere(r.Node.Position, radius, turn, view.Position, view.Up, view.Forward, pixel, depth, cell, faceTurn);
        if (ringSegments > 0) batch.Ring.AppendSphereRing(r.Node.Position, radius, turn, view.Position, view.Up, view.Forward, pixel, depth, ringSegments, cell, faceTurn);
    }

    /// <summary>The partly covered pixels round every opaque sphere, blended over what is behind them.</summary>
    private void DrawSphereEdges()
    {
        DrawStrips();
        for (int i = 0; i < opaqueUsed.Count; i++)
            if (opaqueUsed[i].Spheres) DrawSphereRing(opaqueUsed[i]);
    }

    /// <summary>The band round a batch's spheres, drawn with the batch's surface.</summary>
    private void DrawSphereRing(MeshBatch batch)
    {
        var ring = batch.Ring;
        if (ring.IsEmpty || batch.Surface == null) return;
        ref var material = ref Prepare(batch.Surface, batch.Program);
        SetCulling(false);
        SetDepthWrite(false);
        SetFaces(batch, ref material);
        programs[Sphere].SetSpherePass(SphereEdge);
        ring.Draw(material);
        stats.MeshDraws++;
        stats.Vertices += ring.VertexCount;
    }

    private void SetSceneUniforms(RenderRegistry registry)
    {
        var s = settings;
        int n = 0;
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count && n < WorldShaders.MaxLights; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f) continue;
            var c = l.Color * l.Intensity;
            lightColor[n] = new Vector3(c.R, c.G, c.B);
            if (l.Type == LightType.Directional)
            {
                lightPos[n] = new Vector4(0, 0, 0, 0);
                // Toward the light, ready for the shaders.
                var toLight = -l.Node.Forward;
                lightDir[n] = new Vector4(toLight.LengthSquared() > 1e-12f ? Vector3.Normalize(toLight) : Vector3.UnitZ, 0);
            }
            else
            {
                lightPos[n] = new Vector4(l.Node.Position, 1);
                lightDir[n] = new Vector4(0, 0, 1, MathF.Max(0.01f, l.Range));
            }
            n++;
        }
        for (int i = n; i < WorldShaders.MaxLights; i++) { lightColor[i] = default; lightPos[i] = default; lightDir[i] = new Vector4(0, 0, 1, 1); }
        var sky = s.AmbientSky * s.AmbientIntensity;
        var eq = s.AmbientEquator * s.AmbientIntensity;
        var gr = s.AmbientGround * s.AmbientIntensity;
        for (int p = 0; p < Programs; p++)
            programs[p].SetScene(V3(sky), V3(eq), V3(gr), V3(s.FogColor), view.Position, n, lightPos, lightDir, lightColor);
    }

    private static Vector3 V3(EColor c) => new(c.R, c.G, c.B);
    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    // Sphere-in-frustum test in camera space; also gives the depth for sorting.
    private bool Visible(Vector3 center, float radius, out float depth)
    {
        var c = view.ToCameraSpace(center);
        depth = c.Z;
        if (c.Z + radius < view.Near || c.Z - radius > view.Far) return false;
        float f = view.Focal;
        float ax = view.Aspect / f, ay = 1f / f;
        if (MathF.Abs(c.X) - radius * MathF.Sqrt(1 + ax * ax) > c.Z * ax) return false;
        if (MathF.Abs(c.Y) - radius * MathF.Sqrt(1 + ay * ay) > c.Z * ay) return false;
        return true;
    }

    // ---- state changes (each flushes the batch so earlier quads keep their state) ----

    private void SetBlend(EBlend b)
    {
        if (b == blend) return;
        blend = b;
        RL.BeginBlendMode(b == EBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
    }

    private void SetDepthWrite(bool on)
    {
        if (on == depthWrite) return;
        Rlgl.DrawRenderBatchActive();
        depthWrite = on;
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
    }

    private void SetCulling(bool on)
    {
        if (on == culling) return;
        Rlgl.DrawRenderBatchActive();
        culling = on;
        if (on) { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(CullFront); }
        else Rlgl.DisableBackfaceCulling();
    }

    // ---- meshes ----

    /// <summary>Readies the program and Raylib material of a surface for a draw.</summary>
    private ref Raylib_cs.Material Prepare(EMaterial m, int program)
    {
        Rlgl.DrawRenderBatchActive();
        SetBlend(m.Transparent ? m.Blend : EBlend.Alpha);
        SetCulling(!m.DoubleSided);
        ref var material = ref materials[program];
        material.Maps[(int)MaterialMapIndex.Diffuse].Texture = m.Texture != null ? gpu!.Texture(m.Texture) : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibPainter.ToRl(m.Color);
        var rim = m.RimColor;
        bool fog = m.Fog && settings.FogEnabled;
        programs[program].SetSurface(m.Unlit, Math.Clamp(m.Glossiness, 0f, 1f), m.DoubleSided, V3(m.Emission), new Vector4(rim.R * rim.A, rim.G * rim.A, rim.B * rim.A, m.RimPower),
            new Vector3(settings.FogStart, settings.FogEnd, fog ? 1 : 0));
        return ref material;
    }

    private void DrawMesh(MeshRenderer r, EMesh mesh, int program)
    {
        ref var material = ref Prepare(r.Material, program);
        RL.DrawMesh(gpu!.Mesh(mesh), material, ToRl(r.Node.LocalToWorld));
        DrawTally.Mesh(mesh.VertexCount);
        stats.MeshDraws++;
        stats.Vertices += mesh.VertexCount;
    }

    private void DrawBatch(MeshBatch batch, int spherePass)
    {
        if (batch.IsEmpty || batch.Surface == null) return;
        ref var material = ref Prepare(batch.Surface, batch.Program);
        if (batch.Spheres)
        {
            SetCulling(false);
            // The core writes depth like any opaque surface; edges and see-through spheres only blend.
            bool write = spherePass == SphereCore;
            if (write != depthWrite) SetDepthWrite(write);
            if (batch.Cap != null)
            {
                spherePass = SphereCap;
                programs[Sphere].SetCap(batch.Cap);
            }
            SetFaces(batch, ref material);
            programs[Sphere].SetSpherePass(spherePass);
        }
        batch.Draw(material);
        stats.MeshDraws++;
        stats.Vertices += batch.VertexCount;
    }

    /// <summary>The faces a sphere batch's spheres wear: their cap's shape and the atlas (the white texture when they wear none).</summary>
    private void SetFaces(MeshBatch batch, ref Raylib_cs.Material material)
    {
        ref var map = ref material.Maps[(int)MaterialMapIndex.Metalness];
        if (batch.Face != null && batch.FaceAtlas != null)
        {
            programs[Sphere].SetCap(batch.Face);
            programs[Sphere].SetFaceLift(batch.FaceLift);
            map.Texture = gpu!.Texture(batch.FaceAtlas);
        }
        else map.Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    // ---- camera-facing and flat quads ----

    private EColor Fogged(EColor c, Vector3 world, bool fog)
    {
        if (!fog) return c;
        float f = settings.FogFactor(Vector3.Distance(view.Position, world));
        if (f <= 0) return c;
        var fc = settings.FogColor;
        return new EColor(c.R + (fc.R - c.R) * f, c.G + (fc.G - c.G) * f, c.B + (fc.B - c.B) * f, c.A);
    }

    private uint TextureId(ETexture? t) => t != null ? gpu!.Texture(t).Id : Rlgl.GetTextureIdDefault();

    private static void Vertex(Vector3 p, float u, float v)
    {
        DrawTally.Vertices++;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Tint(EColor c) => Rlgl.Color4ub(c.R8, c.G8, c.B8v, c.A8);

    private static void Quad(Vector3 center, Vector3 right, Vector3 up, EColor c)
    {
        Tint(c);
        // Texture rows are top first, so the top edge takes v = 0.
        Vertex(center - right + up, 0, 0);
        Vertex(center - right - up, 0, 1);
        Vertex(center + right - up, 1, 1);
        Vertex(center + right + up, 1, 0);
    }

    private void DrawSprite(SpriteRenderer sp)
    {
        SetCulling(false);
        SetBlend(sp.Blend);
        var sc = sp.Node.LossyScale;
        Vector3 right, up;
        if (sp.Billboard) { right = view.Right; up = view.Up; }
        else { var q = sp.Node.Rotation; right = Vector3.Transform(Vector3.UnitX, q); up = Vector3.Transform(Vector3.UnitY, q); }
        right *= sp.Size.X * sc.X * 0.5f;
        up *= sp.Size.Y * sc.Y * 0.5f;
        var pos = sp.Node.Position;
        DrawTally.Texture(TextureId(sp.Texture));
        Rlgl.Begin(DrawMode.Quads);
        Quad(pos, right, up, Fogged(sp.Color, pos, sp.Fog));
        Rlgl.End();
        Rlgl.SetTexture(0);
        stats.Sprites++;
    }

    private void DrawParticles(ParticleSystem ps)
    {
        SetCulling(false);
        var m = ps.Material;
        SetBlend(m.Blend);
        bool local = ps.Space == SimulationSpace.Local;
        var toWorld = local ? ps.Node.LocalToWorld : Matrix4x4.Identity;
        float scale = local ? MathF.Abs(ps.Node.LossyScale.X) : 1f;
        var tint = m.Color;
        Vector3 camRight = view.Right, camUp = view.Up;
        DrawTally.Texture(TextureId(m.Texture ?? softCircle));
        Rlgl.Begin(DrawMode.Quads);
        var parts = ps.Particles;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var c = ps.ColorOf(p) * tint;
            if (c.A <= 0.002f) continue;
            var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = ps.SizeOf(p) * scale * 0.5f;
            if (half <= 0) continue;
            Vector3 r = camRight, u = camUp;
            if (p.Rotation != 0)
            {
                float a = p.Rotation * MathUtil.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                r = camRight * cs + camUp * sn;
                u = camUp * cs - camRight * sn;
            }
            Rlgl.CheckRenderBatchLimit(4);
            Quad(pos, r * half, u * half, Fogged(c, pos, m.Fog));
            stats.Particles++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawTrail(TrailRenderer t)
    {
        SetCulling(false);
        var m = t.Material;
        SetBlend(m.Blend);
        float now = t.UseUnscaledTime ? engine.Clock.UnscaledTime : engine.Clock.Time;
        float life = MathF.Max(1e-3f, t.Time);
        var head = t.Node.Position;
        int n = t.PointCount;
        bool useHead = n == 0 || Vector3.DistanceSquared(head, t.GetPosition(0)) > 1e-8f;
        int total = n + (useHead ? 1 : 0);
        if (total < 2) return;

        DrawTally.Texture(TextureId(m.Texture));
        Rlgl.Begin(DrawMode.Quads);
        Vector3 prevPos = default, prevSide = default;
        EColor prevColor = default;
        float prevAlong = 0;
        for (int k = 0; k < total; k++)
        {
            int i = useHead ? k - 1 : k;
            Vector3 pos = i < 0 ? head : t.GetPosition(i);
            float age = i < 0 ? 0f : now - t.GetTimeStamp(i);
            float along = Math.Clamp(age / life, 0f, 1f);
            // Direction along the trail at this point, from its neighbours.
            int iPrev = i - 1, iNext = i + 1;
            Vector3 a = iPrev < (useHead ? -1 : 0) ? pos : (iPrev < 0 ? head : t.GetPosition(iPrev));
            Vector3 b = iNext >= n ? pos : t.GetPosition(iNext);
            var dir = b - a;
            var toCam = view.Position - pos;
            var side = Vector3.Cross(dir, toCam);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : view.Right;
            side *= t.WidthAt(along) * 0.5f;
            var color = Fogged(t.ColorAt(along), pos, m.Fog);
            if (k > 0)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Tint(prevColor); Vertex(prevPos + prevSide, prevAlong, 0);
                Tint(prevColor); Vertex(prevPos - prevSide, prevAlong, 1);
                Tint(color); Vertex(pos - side, along, 1);
                Tint(color); Vertex(pos + side, along, 0);
                stats.TrailSegments++;
            }
            prevPos = pos; prevSide = side; prevColor = color; prevAlong = along;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- off-screen pictures ----

    private void FailCaptures(string why)
    {
        var captures = RenderCaptures.Of(engine);
        while (captures.TryTake(out var r)) r.Fail(why);
    }

    private void Capture(RenderCaptureRequest request, Camera? camera)
    {
        if (camera == null) { request.Fail("There is no camera to draw with."); return; }
        var target = RL.LoadRenderTexture(request.Width, request.Height);
        if (!RL.IsRenderTextureValid(target)) { request.Fail($"No off-screen target of {request.Width}x{request.Height} could be made."); return; }
        try
        {
            var s = SettingsOf(camera);
            // A picture taken once: every stand-in is made for it first, as sharp as its size asks.
            RefreshImpostors(ViewOf(camera, request.Width, request.Height), s, int.MaxValue);
            RL.BeginTextureMode(target);
            RL.ClearBackground(request.Transparent ? new Raylib_cs.Color(0, 0, 0, 0) : RaylibPainter.ToRl(s.SkyBottom));
            if (!request.Transparent) DrawSky(request.Width, request.Height, s);
            strips = OutlineStrips;
            DrawWorld(ViewOf(camera, request.Width, request.Height), s);
            RL.EndTextureMode();

            var img = RL.LoadImageFromTexture(target.Texture);
            try
            {
                RL.ImageFlipVertical(ref img);
                if (img.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                var pixels = new byte[request.Width * request.Height * 4];
                new ReadOnlySpan<byte>(img.Data, pixels.Length).CopyTo(pixels);
                if (!request.Transparent)
                    for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
                if (request.Path != null)
                {
                    var dir = Path.GetDirectoryName(Path.GetFullPath(request.Path));
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    if (!request.Transparent) RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
                    if (!RL.ExportImage(img, request.Path)) { request.Fail($"The picture could not be written to {request.Path}."); return; }
                }
                request.Complete(pixels);
            }
            finally { RL.UnloadImage(img); }
        }
        catch (Exception e)
        {
            request.Fail(e.Message);
            Log.Exception("off-screen capture", e);
        }
        finally { RL.UnloadRenderTexture(target); }
    }

    public void Dispose()
    {
        if (!ready) return;
        ready = false;
        DisposeImpostors();
        gpu?.Dispose();
        foreach (var p in programs) p?.Dispose();
        RL.UnloadShader(colorShader);
        if (smoothShader.Id != 0) RL.UnloadShader(smoothShader);
        if (smoothTarget.Id != 0) RL.UnloadRenderTexture(smoothTarget);
        foreach (var b in spareBatches) b.Dispose();
        foreach (var b in runBatches) b?.Dispose();
        spareBatches.Clear();
    }
}
