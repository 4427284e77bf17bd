using System.Numerics;
using Raylib_cs;
using Vortigo.Engine.Rendering;
using EMesh = Vortigo.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Engine.Raylib;

// Meshes marked as impostors are drawn as one camera-facing quad showing a picture of the mesh, drawn off screen
// with the scene's lights from the eye's own position (so it is the mesh's very pixels while the view holds).
public sealed unsafe partial class WorldRenderPass
{
    /// <summary>Pictures made again in one frame at most; the most out-of-date go first, the rest wait.</summary>
    public const int ImpostorRefreshesPerFrame = 2;
    /// <summary>Pixels of room round a picture's mesh for its outline strip and filtering.</summary>
    private const int ImpostorMarginPixels = 2;
    /// <summary>Frames an unseen picture is kept before its memory is given back.</summary>
    private const int ImpostorKeepFrames = 600;

    private sealed class Picture
    {
        public RenderTexture2D Target;
        /// <summary>A plain copy of the target, drawn from: sampling a render target makes the rasteriser stop and wait.</summary>
        public Raylib_cs.Texture2D Shown;
        /// <summary>Pixels across the part of the target in use.</summary>
        public int Side;
        public bool Made;
        public ImpostorView View;
        public EMesh? Mesh;
        public int MeshVersion;
        public SurfaceKey Surface;
        /// <summary>The picture plane: its axes in the world and half its size there.</summary>
        public Vector3 Right, Up;
        public float Half;
        /// <summary>The part of the picture the mesh covers, in pixels from its bottom-left: only that is drawn.</summary>
        public int X0, Y0, X1, Y1;
        public float Staleness;
        public long LastSeen, LastDrawn;
    }

    // Room from the start, so a frame that first sees more pieces than before allocates nothing.
    private readonly Dictionary<MeshRenderer, Picture> pictures = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<(float staleness, MeshRenderer renderer)> staleImpostors = new(64);
    private readonly List<MeshRenderer> dropPictures = new(16);
    private long impostorFrame;
    private static readonly Comparison<(float staleness, MeshRenderer renderer)> stalestFirst = (a, b) => b.staleness.CompareTo(a.staleness);

    /// <summary>Pictures made since the pass started: for tests and benchmarks.</summary>
    public int ImpostorPicturesMade { get; private set; }

    /// <summary>Whether <paramref name="r"/> was last drawn from its picture.</summary>
    public bool DrawnAsImpostor(MeshRenderer r) => pictures.TryGetValue(r, out var p) && p.LastDrawn == impostorFrame;

    /// <summary>The eye inside a mesh's bounds sees it from within: no picture from outside can stand in for it.</summary>
    private static bool EyeOutside(Vector3 eye, Vector3 centre, float radius) => Vector3.DistanceSquared(eye, centre) > radius * radius * 1.0201f;

    private static bool WantsImpostor(MeshRenderer r) => r.Impostor && !r.Material.Transparent && r.Material.Color.A >= 0.999f;

    /// <summary>
    /// Makes again the pictures the view <paramref name="v"/> has outgrown, stalest first, at most
    /// <paramref name="budget"/> of them. Runs before anything of the frame is drawn: a change of target in
    /// the middle of a picture makes the rasteriser finish what it has first.
    /// </summary>
    private void RefreshImpostors(CameraView v, RenderSettings s, int budget)
    {
        impostorFrame++;
        view = v;
        settings = s;
        var renderers = RenderRegistry.Of(engine).MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || !r.IsActiveAndEnabled || !WantsImpostor(r)) continue;
            float radius = r.Mesh.BoundsCenterRadius * MaxScale(r.Node.LossyScale);
            var centre = Vector3.Transform(r.Mesh.BoundsCenter, r.Node.LocalToWorld);
            // Its entry is made when it first shows up at all, not the frame it comes into view.
            if (!pictures.TryGetValue(r, out var p)) pictures[r] = p = new Picture { LastSeen = impostorFrame };
            if (!Visible(centre, radius, out float depth) || !EyeOutside(v.Position, centre, radius)) continue;
            p.LastSeen = impostorFrame;
            var now = new ImpostorView(v.Position - centre, r.Node.Rotation, PixelRadius(radius, depth));
            bool same = p.Made && p.Mesh == r.Mesh && p.MeshVersion == r.Mesh.Version && p.Surface == KeyOf(r.Material, 0);
            p.Staleness = same ? ImpostorRule.Staleness(p.View, now) : float.PositiveInfinity;
            if (p.Staleness > 1f) staleImpostors.Add((p.Staleness, r));
        }
        staleImpostors.Sort(stalestFirst);
        for (int i = 0; i < staleImpostors.Count && i < budget; i++) MakePicture(staleImpostors[i].renderer, pictures[staleImpostors[i].renderer]);
        staleImpostors.Clear();

        if (impostorFrame % 64 == 0) DropUnseenPictures();
    }

    private void DropUnseenPictures()
    {
        foreach (var (r, p) in pictures)
            if (impostorFrame - p.LastSeen > ImpostorKeepFrames) dropPictures.Add(r);
        for (int i = 0; i < dropPictures.Count; i++)
        {
            Unload(pictures[dropPictures[i]]);
            pictures.Remove(dropPictures[i]);
        }
        dropPictures.Clear();
    }

    /// <summary>Draws the mesh alone, from the eye, into its picture: premultiplied, so its soft outline blends true.</summary>
    private void MakePicture(MeshRenderer r, Picture p)
    {
        var mesh = r.Mesh!;
        float radius = mesh.BoundsCenterRadius * MaxScale(r.Node.LossyScale);
        var centre = Vector3.Transform(mesh.BoundsCenter, r.Node.LocalToWorld);
        var main = view;
        var toPiece = centre - main.Position;
        float distance = toPiece.Length();
        if (radius <= 0f) { p.Made = false; return; }
        float pixelRadius = PixelRadius(radius, main.ToCameraSpace(centre).Z);
        // The cone from the eye that just holds the mesh's bounding sphere, widened by the margin.
        float half = distance * radius / MathF.Sqrt(distance * distance - radius * radius);
        int side = Math.Clamp((int)MathF.Ceiling(2f * pixelRadius * half / radius) + 2 * ImpostorMarginPixels, 8, 2048);
        half *= side / (float)(side - 2 * ImpostorMarginPixels);
        if (!EnsurePictureTarget(p, side)) { p.Made = false; return; }

        var turn = Camera.LookRotation(toPiece, main.Up);
        float fov = 2f * MathF.Atan(half / distance) / MathUtil.Deg2Rad;
        var pv = new CameraView(main.Position, turn, fov, MathF.Max(distance - radius * 1.05f, main.Near * 0.5f), distance + radius * 1.05f, side, side);

        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(p.Target);
        Rlgl.Viewport(0, 0, side, side);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, side, side);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DisableScissorTest();
        DrawPieceInto(r, pv, pixelRadius);
        RL.EndTextureMode();
        view = main;
        p.Side = side;
        CopyToShown(p);

        p.Made = true;
        p.Mesh = mesh;
        p.MeshVersion = mesh.Version;
        p.Surface = KeyOf(r.Material, 0);
        p.View = new ImpostorView(main.Position - centre, r.Node.Rotation, pixelRadius);
        p.Right = pv.Right;
        p.Up = pv.Up;
        p.Half = half;
        p.Staleness = 0f;
        ImpostorPicturesMade++;
    }

    private static void CopyToShown(Picture p)
    {
        var image = RL.LoadImageFromTexture(p.Target.Texture);
        try
        {
            if (p.Shown.Id == 0 || p.Shown.Width != image.Width || p.Shown.Height != image.Height)
            {
                if (p.Shown.Id != 0) RL.UnloadTexture(p.Shown);
                p.Shown = RL.LoadTextureFromImage(image);
                RL.SetTextureFilter(p.Shown, TextureFilter.Bilinear);
                RL.SetTextureWrap(p.Shown, Raylib_cs.TextureWrap.Clamp);
            }
            else RL.UpdateTexture(p.Shown, image.Data);
            CoveredPart(p, image);
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>The box round the picture's covered pixels: on a software rasteriser every blended pixel of the quad costs.</summary>
    private static void CoveredPart(Picture p, Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) { (p.X0, p.Y0, p.X1, p.Y1) = (0, 0, p.Side, p.Side); return; }
        var px = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        int x0 = p.Side, y0 = p.Side, x1 = 0, y1 = 0;
        for (int y = 0; y < p.Side; y++)
        {
            var row = px.Slice(y * image.Width * 4, p.Side * 4);
            int first = -1, last = -1;
            for (int x = 0; x < p.Side; x++)
                if (row[x * 4 + 3] != 0) { if (first < 0) first = x; last = x; }
            if (first < 0) continue;
            if (first < x0) x0 = first;
            if (last + 1 > x1) x1 = last + 1;
            if (y < y0) y0 = y;
            y1 = y + 1;
        }
        if (x1 <= x0) x0 = y0 = x1 = y1 = 0;
        // A pixel more each way, for the filter's reach.
        (p.X0, p.Y0, p.X1, p.Y1) = (Math.Max(0, x0 - 1), Math.Max(0, y0 - 1), Math.Min(p.Side, x1 + 1), Math.Min(p.Side, y1 + 1));
    }

    private static void Unload(Picture p)
    {
        if (p.Target.Id != 0) RL.UnloadRenderTexture(p.Target);
        if (p.Shown.Id != 0) RL.UnloadTexture(p.Shown);
        p.Target = default;
        p.Shown = default;
    }

    private static bool EnsurePictureTarget(Picture p, int side)
    {
        int have = p.Target.Id != 0 ? p.Target.Texture.Width : 0;
        if (have >= side && have <= side * 2) return true;
        if (p.Target.Id != 0) RL.UnloadRenderTexture(p.Target);
        // Sizes in steps, so a piece drifting nearer does not ask for a new target every few frames.
        int size = (side + 31) / 32 * 32;
        p.Target = RL.LoadRenderTexture(size, size);
        if (!RL.IsRenderTextureValid(p.Target)) { p.Target = default; return false; }
        RL.SetTextureFilter(p.Target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(p.Target.Texture, Raylib_cs.TextureWrap.Clamp);
        return true;
    }

    /// <summary>The one mesh as the world pass draws it (same copy, program, lights and outline strip), into the current target.</summary>
    private void DrawPieceInto(MeshRenderer r, CameraView pv, float pixelRadius)
    {
        var savedStats = stats;
        bool savedStrips = strips;
        view = pv;
        BeginView(pv);
        // Colour blends by alpha, alpha adds up: the picture comes out premultiplied.
        blend = EBlendAlpha;
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        SetSceneUniforms(RenderRegistry.Of(engine));

        float depth = pv.ToCameraSpace(Vector3.Transform(r.Mesh!.BoundsCenter, r.Node.LocalToWorld)).Z;
        var mesh = LodFor(r.Mesh!, r.Material, pixelRadius);
        int program = ProgramOf(r.Material, pixelRadius * pixelRadius * MathF.PI / Math.Max(1, mesh.VertexCount));
        strips = OutlineStrips;
        if (WantsStrips(r, mesh, pixelRadius)) AddStrips(r, mesh, program, depth);
        DrawMesh(r, mesh, program);
        SetDepthWrite(false);
        DrawStrips();
        ReleaseOpaqueBatches();

        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask(); depthWrite = true;
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        strips = savedStrips;
        stats = savedStats;
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const Vortigo.Engine.Rendering.BlendMode EBlendAlpha = Vortigo.Engine.Rendering.BlendMode.Alpha;

    /// <summary>Whether <paramref name="r"/> has a picture to stand in for it this frame.</summary>
    private bool TryImpostor(MeshRenderer r, float depth)
    {
        if (!WantsImpostor(r) || !pictures.TryGetValue(r, out var p) || !p.Made || p.Shown.Id == 0) return false;
        var centre = Vector3.Transform(r.Mesh!.BoundsCenter, r.Node.LocalToWorld);
        if (!EyeOutside(view.Position, centre, r.Mesh.BoundsCenterRadius * MaxScale(r.Node.LossyScale))) return false;
        p.LastSeen = p.LastDrawn = impostorFrame;
        transparent.Add(new Item { Kind = Kind.Impostor, Target = r, Depth = depth, Order = r.Material.SortingOrder });
        return true;
    }

    /// <summary>The picture on its plane through the mesh's centre, facing the eye it was made for; tested against depth, not written.</summary>
    private void DrawImpostor(MeshRenderer r)
    {
        var p = pictures[r];
        var centre = Vector3.Transform(r.Mesh!.BoundsCenter, r.Node.LocalToWorld);
        SetCulling(false);
        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        if (p.X1 <= p.X0) return;
        // World units per picture pixel on its plane; pixel (0, 0) is the bottom-left corner.
        float unit = 2f * p.Half / p.Side;
        var origin = centre - (p.Right + p.Up) * p.Half;
        Vector3 left = p.Right * (p.X0 * unit), right = p.Right * (p.X1 * unit), bottom = p.Up * (p.Y0 * unit), top = p.Up * (p.Y1 * unit);
        float w = p.Shown.Width, h = p.Shown.Height;
        DrawTally.Texture(p.Shown.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Targets are stored bottom row first: v = 0 is the picture's bottom edge.
        Vertex(origin + left + top, p.X0 / w, p.Y1 / h);
        Vertex(origin + left + bottom, p.X0 / w, p.Y0 / h);
        Vertex(origin + right + bottom, p.X1 / w, p.Y0 / h);
        Vertex(origin + right + top, p.X1 / w, p.Y1 / h);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        // The next blended thing sets its own mode again.
        RL.BeginBlendMode(blend == EBlendAlpha ? Raylib_cs.BlendMode.Alpha : Raylib_cs.BlendMode.Additive);
        stats.Sprites++;
    }

    private void DisposeImpostors()
    {
        foreach (var p in pictures.Values) Unload(p);
        pictures.Clear();
    }
}
