using System.Numerics;
using Raylib_cs;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using EColor = Vortigo.Engine.Rendering.Color;
using EMaterial = Vortigo.Engine.Rendering.Material;
using EBlend = Vortigo.Engine.Rendering.BlendMode;
using ETexture = Vortigo.Engine.Rendering.Texture2D;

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
}

/// <summary>
/// Draws the world of the main camera: the sky backdrop, opaque meshes, then transparent meshes, sprites,
/// particles and trails back to front. The game's frame is used as it is: the camera matrices of
/// <see cref="CameraView"/> go straight to OpenGL (its clip space agrees with the game's screen points), and
/// only the face culling is turned round because the game's frame is left-handed. Also fulfils off-screen
/// capture requests.
/// </summary>
public sealed unsafe class WorldRenderPass : IRenderPass, IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private enum Kind : byte { Mesh, Sprite, Particles, Trail }

    private struct Item
    {
        public Kind Kind;
        public object Target;
        public float Depth;
        public int Order;
    }

    private sealed class BackToFront : IComparer<Item>
    {
        public static readonly BackToFront Instance = new();
        public int Compare(Item a, Item b)
        {
            int o = a.Order.CompareTo(b.Order);
            return o != 0 ? o : b.Depth.CompareTo(a.Depth);
        }
    }

    private readonly GameEngine engine;
    private readonly RenderSettings fallbackSettings = new();
    private readonly List<Item> transparent = new(64);
    private readonly Vector4[] lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] lightDir = new Vector4[LitShader.MaxLights];
    private readonly Vector3[] lightColor = new Vector3[LitShader.MaxLights];
    private GpuResources? gpu;
    private LitShader? lit;
    private Raylib_cs.Material material;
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

    private bool EnsureReady()
    {
        if (ready) return true;
        if (failed) return false;
        try
        {
            gpu = new GpuResources();
            lit = new LitShader();
            material = RL.LoadMaterialDefault();
            material.Shader = lit.Shader;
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

    public void Draw(RenderFrame frame)
    {
        if (!EnsureReady()) { FailCaptures("The world renderer could not start."); return; }
        var camera = Camera.MainOf(engine);
        var captures = RenderCaptures.Of(engine);
        while (captures.TryTake(out var request)) Capture(request, request.Camera ?? camera);

        if (camera != null)
        {
            var s = SettingsOf(camera);
            DrawSky(frame.Width, frame.Height, s);
            DrawWorld(ViewOf(camera, frame.Width, frame.Height), s);
        }
        gpu!.EndFrame();
    }

    private RenderSettings SettingsOf(Camera camera) => camera.Scene.TryFeature<RenderSettings>() ?? fallbackSettings;

    private static CameraView ViewOf(Camera c, int width, int height)
        => new(c.Node.Position, c.Node.Rotation, c.FieldOfView, c.NearClip, c.FarClip, Math.Max(1, width), Math.Max(1, height));

    private static void DrawSky(int width, int height, RenderSettings s)
    {
        DrawTally.Shape(4);
        RL.DrawRectangleGradientV(0, 0, width, height, RaylibPainter.ToRl(s.SkyTop), RaylibPainter.ToRl(s.SkyBottom));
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
        Rlgl.SetMatrixProjection(ToRl(v.ProjectionMatrix));
        Rlgl.SetMatrixModelView(ToRl(v.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask(); depthWrite = true;
        Rlgl.EnableBackfaceCulling(); culling = true;
        Rlgl.SetCullFace(CullFront);
        blend = EBlend.Alpha;
        RL.BeginBlendMode(Raylib_cs.BlendMode.Alpha);

        SetSceneUniforms(registry);

        // Opaque meshes in any order; transparent things gathered for later.
        transparent.Clear();
        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || !r.IsActiveAndEnabled) continue;
            if (!Visible(r.Node.Position, r.Mesh.BoundsRadius * MaxScale(r.Node.LossyScale), out float depth)) { stats.Culled++; continue; }
            if (r.Material.Transparent || r.Material.Color.A < 0.999f) transparent.Add(new Item { Kind = Kind.Mesh, Target = r, Depth = depth, Order = r.Material.SortingOrder });
            else DrawMesh(r);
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

        if (transparent.Count > 0)
        {
            transparent.Sort(BackToFront.Instance);
            SetDepthWrite(false);
            for (int i = 0; i < transparent.Count; i++)
            {
                var it = transparent[i];
                switch (it.Kind)
                {
                    case Kind.Mesh: DrawMesh((MeshRenderer)it.Target); break;
                    case Kind.Sprite: DrawSprite((SpriteRenderer)it.Target); break;
                    case Kind.Particles: DrawParticles((ParticleSystem)it.Target); break;
                    case Kind.Trail: DrawTrail((TrailRenderer)it.Target); break;
                }
            }
            transparent.Clear();
        }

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

    private void SetSceneUniforms(RenderRegistry registry)
    {
        var s = settings;
        int n = 0;
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count && n < LitShader.MaxLights; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f) continue;
            var c = l.Color * l.Intensity;
            lightColor[n] = new Vector3(c.R, c.G, c.B);
            if (l.Type == LightType.Directional)
            {
                lightPos[n] = new Vector4(0, 0, 0, 0);
                lightDir[n] = new Vector4(l.Node.Forward, 0);
            }
            else
            {
                lightPos[n] = new Vector4(l.Node.Position, 1);
                lightDir[n] = new Vector4(0, 0, 1, MathF.Max(0.01f, l.Range));
            }
            n++;
        }
        for (int i = n; i < LitShader.MaxLights; i++) { lightColor[i] = default; lightPos[i] = default; lightDir[i] = new Vector4(0, 0, 1, 1); }
        lit!.SetLights(n, lightPos, lightDir, lightColor);
        var sky = s.AmbientSky * s.AmbientIntensity;
        var eq = s.AmbientEquator * s.AmbientIntensity;
        var gr = s.AmbientGround * s.AmbientIntensity;
        lit.SetScene(V3(sky), V3(eq), V3(gr), V3(s.FogColor), new Vector3(s.FogStart, s.FogEnd, s.FogEnabled ? 1 : 0), view.Position);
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

    private void DrawMesh(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var m = r.Material;
        Rlgl.DrawRenderBatchActive();
        SetBlend(m.Transparent ? m.Blend : EBlend.Alpha);
        SetCulling(!m.DoubleSided);
        var gpuMesh = gpu!.Mesh(mesh);
        material.Maps[(int)MaterialMapIndex.Diffuse].Texture = m.Texture != null ? gpu.Texture(m.Texture) : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibPainter.ToRl(m.Color);
        var rim = m.RimColor;
        lit!.SetSurface(m.Unlit, Math.Clamp(m.Glossiness, 0f, 1f), m.DoubleSided, V3(m.Emission), new Vector4(rim.R * rim.A, rim.G * rim.A, rim.B * rim.A, m.RimPower),
            m.Fog && settings.FogEnabled, new Vector3(settings.FogStart, settings.FogEnd, 1));
        RL.DrawMesh(gpuMesh, material, ToRl(r.Node.LocalToWorld));
        DrawTally.Mesh(mesh.VertexCount);
        stats.MeshDraws++;
        stats.Vertices += mesh.VertexCount;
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

    private void Quad(Vector3 center, Vector3 right, Vector3 up, EColor c)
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
            RL.BeginTextureMode(target);
            RL.ClearBackground(request.Transparent ? new Raylib_cs.Color(0, 0, 0, 0) : RaylibPainter.ToRl(s.SkyBottom));
            if (!request.Transparent) DrawSky(request.Width, request.Height, s);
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
        gpu?.Dispose();
        lit?.Dispose();
    }
}
