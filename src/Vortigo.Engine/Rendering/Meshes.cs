using System.Numerics;

namespace Vortigo.Engine.Rendering;

/// <summary>
/// Low-poly mesh generators in the game's frame: "up" off the play plane is −z (toward the camera side),
/// so flat things lie in the x–y plane with their top face at z = 0 facing −z.
/// </summary>
public static class Meshes
{
    /// <summary>A profile point of a <see cref="Lathe"/>: distance from the z axis, z, an optional colour, and whether the surface creases there.</summary>
    public readonly record struct ProfilePoint(float Radius, float Z, Color? Color = null, bool Sharp = false);

    /// <summary>
    /// Turns a profile around the z axis. The profile runs from the top (−z) down, e.g. from the top centre
    /// outwards and over the rim to the bottom centre; a point on the axis closes the surface there.
    /// </summary>
    public static Mesh Lathe(string name, IReadOnlyList<ProfilePoint> profile, int segments)
    {
        if (profile.Count < 2) throw new ArgumentException("A lathe profile needs two points or more.");
        segments = Math.Max(3, segments);

        // Expand sharp points into two rings with their own normals.
        var rings = new List<(float r, float z, Vector2 n, Color c, float v, bool joinNext)>();
        float along = 0;
        float total = 0;
        for (int i = 1; i < profile.Count; i++) total += Vector2.Distance(P(profile[i]), P(profile[i - 1]));
        if (total <= 0) total = 1;
        for (int i = 0; i < profile.Count; i++)
        {
            if (i > 0) along += Vector2.Distance(P(profile[i]), P(profile[i - 1]));
            var pt = profile[i];
            var color = pt.Color ?? Color.White;
            var inN = i > 0 ? SegmentNormal(profile[i - 1], pt) : (Vector2?)null;
            var outN = i < profile.Count - 1 ? SegmentNormal(pt, profile[i + 1]) : (Vector2?)null;
            float v = 1f - along / total;
            if (pt.Sharp && inN != null && outN != null)
            {
                rings.Add((pt.Radius, pt.Z, inN.Value, color, v, false));
                rings.Add((pt.Radius, pt.Z, outN.Value, color, v, true));
            }
            else
            {
                var n = (inN ?? Vector2.Zero) + (outN ?? Vector2.Zero);
                if (n.LengthSquared() < 1e-12f) n = inN ?? outN ?? new Vector2(0, -1);
                // A point on the axis faces straight along it.
                if (pt.Radius <= 1e-6f) n = new Vector2(0, MathF.Sign(n.Y) == 0 ? -1 : MathF.Sign(n.Y));
                rings.Add((pt.Radius, pt.Z, Vector2.Normalize(n), color, v, true));
            }
        }

        int cols = segments + 1;
        int vcount = rings.Count * cols;
        var pos = new Vector3[vcount];
        var nor = new Vector3[vcount];
        var uv = new Vector2[vcount];
        var col = new Color[vcount];
        bool anyColor = false;
        foreach (var p in profile) anyColor |= p.Color != null;
        for (int k = 0; k < rings.Count; k++)
        {
            var ring = rings[k];
            for (int j = 0; j < cols; j++)
            {
                float a = j / (float)segments * MathF.PI * 2f;
                float cs = MathF.Cos(a), sn = MathF.Sin(a);
                int idx = k * cols + j;
                pos[idx] = new Vector3(ring.r * cs, ring.r * sn, ring.z);
                nor[idx] = Vector3.Normalize(new Vector3(ring.n.X * cs, ring.n.X * sn, ring.n.Y));
                uv[idx] = new Vector2(j / (float)segments, ring.v);
                col[idx] = ring.c;
            }
        }
        var idxs = new List<int>(rings.Count * segments * 6);
        for (int k = 0; k < rings.Count - 1; k++)
        {
            if (!rings[k].joinNext) continue;
            bool topPole = rings[k].r <= 1e-6f, bottomPole = rings[k + 1].r <= 1e-6f;
            for (int j = 0; j < segments; j++)
            {
                int a = k * cols + j, b = a + 1, c = a + cols, d = c + 1;
                if (!topPole) { idxs.Add(a); idxs.Add(b); idxs.Add(c); }
                if (!bottomPole) { idxs.Add(b); idxs.Add(d); idxs.Add(c); }
            }
        }
        return new Mesh(name, pos, nor, uv, idxs.ToArray(), anyColor ? col : null);

        static Vector2 P(ProfilePoint p) => new(p.Radius, p.Z);
    }

    // Outward normal (radial, z) of a profile segment running downward/outward.
    private static Vector2 SegmentNormal(ProfilePoint a, ProfilePoint b)
    {
        float dr = b.Radius - a.Radius, dz = b.Z - a.Z;
        var n = new Vector2(dz, -dr);
        return n.LengthSquared() < 1e-12f ? new Vector2(0, -1) : Vector2.Normalize(n);
    }

    /// <summary>
    /// A sphere with poles on ±y (v = 0 at the bottom) whose texture centre (u = 0.5) faces −z, so a face
    /// drawn in the middle of a texture looks at a camera in front of the play plane.
    /// </summary>
    public static Mesh UvSphere(float radius = 0.5f, int rings = 12, int segments = 20, string name = "UvSphere")
    {
        rings = Math.Max(3, rings);
        segments = Math.Max(3, segments);
        int cols = segments + 1;
        var pos = new Vector3[(rings + 1) * cols];
        var nor = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        for (int i = 0; i <= rings; i++)
        {
            float th = i / (float)rings * MathF.PI;
            float s = MathF.Sin(th), y = -MathF.Cos(th);
            for (int j = 0; j <= segments; j++)
            {
                float u = j / (float)segments;
                float ph = (u - 0.5f) * MathF.PI * 2f;
                var n = new Vector3(s * MathF.Sin(ph), y, -s * MathF.Cos(ph));
                int k = i * cols + j;
                nor[k] = n;
                pos[k] = n * radius;
                uv[k] = new Vector2(u, i / (float)rings);
            }
        }
        var idx = new List<int>(rings * segments * 6);
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * cols + j, b = a + 1, c = a + cols, d = c + 1;
                // Ring i is below ring i + 1; wind outward.
                if (i != 0) { idx.Add(a); idx.Add(d); idx.Add(b); }
                if (i != rings - 1) { idx.Add(a); idx.Add(c); idx.Add(d); }
            }
        return new Mesh(name, pos, nor, uv, idx.ToArray()) { SphereRadius = radius };
    }

    /// <summary>A geodesic sphere (subdivided icosahedron): 2 subdivisions give 162 vertices.</summary>
    public static Mesh Icosphere(float radius = 0.5f, int subdivisions = 2, string name = "Icosphere")
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < Math.Clamp(subdivisions, 0, 5); s++)
        {
            var mid = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (mid.TryGetValue(key, out var m)) return m;
                verts.Add(Vector3.Normalize((verts[a] + verts[b]) * 0.5f));
                mid[key] = verts.Count - 1;
                return verts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var pos = new Vector3[verts.Count];
        var nor = new Vector3[verts.Count];
        var uv = new Vector2[verts.Count];
        for (int i = 0; i < verts.Count; i++)
        {
            var n = verts[i];
            nor[i] = n;
            pos[i] = n * radius;
            uv[i] = new Vector2(0.5f + MathF.Atan2(n.X, -n.Z) / (2f * MathF.PI), 0.5f + MathF.Asin(Math.Clamp(n.Y, -1f, 1f)) / MathF.PI);
        }
        var idx = new int[faces.Count * 3];
        for (int f = 0; f < faces.Count; f++)
        {
            var (a, b, c) = faces[f];
            idx[f * 3] = a; idx[f * 3 + 1] = b; idx[f * 3 + 2] = c;
        }
        return new Mesh(name, pos, nor, uv, idx) { SphereRadius = radius };
    }

    /// <summary>A cylinder along z from −height/2 (top) to +height/2, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 20, string name = "Cylinder")
    {
        float h = height / 2f;
        return Lathe(name, new[]
        {
            new ProfilePoint(0, -h), new ProfilePoint(radius, -h, Sharp: true),
            new ProfilePoint(radius, h, Sharp: true), new ProfilePoint(0, h),
        }, segments);
    }

    /// <summary>
    /// A floating platform: a flat top at z = 0 facing −z, a rounded bevel into a thick rim, and a soft rounded
    /// underside hanging below (+z). Colours go to the vertices so one draw call shows top, rim and underside.
    /// </summary>
    public static Mesh Platform(float radius = 4f, float thickness = 0.6f, float bevel = 0.18f, float undersideDepth = 1.2f,
        int segments = 40, Color? top = null, Color? rim = null, Color? underside = null, string name = "Platform")
    {
        var cTop = top ?? Color.White;
        var cRim = rim ?? cTop;
        var cUnder = underside ?? cRim;
        bevel = Math.Clamp(bevel, 0.001f, Math.Min(radius * 0.5f, thickness * 0.5f));
        var pts = new List<ProfilePoint> { new(0, 0, cTop), new(radius * 0.6f, 0, cTop), new(radius - bevel, 0, cTop) };
        // Top bevel: a quarter circle centred at (radius − bevel, bevel).
        for (int i = 1; i <= 3; i++)
        {
            float a = i / 3f * MathF.PI / 2f;
            float r = radius - bevel + bevel * MathF.Sin(a);
            float z = bevel - bevel * MathF.Cos(a);
            pts.Add(new ProfilePoint(r, z, i == 1 ? cTop : cRim));
        }
        float lowerBevel = bevel * 1.4f;
        float wallEnd = Math.Max(bevel, thickness - lowerBevel);
        pts.Add(new ProfilePoint(radius, wallEnd, cRim));
        for (int i = 1; i <= 3; i++)
        {
            float a = i / 3f * MathF.PI / 2f;
            float r = radius - lowerBevel + lowerBevel * MathF.Cos(a);
            float z = wallEnd + lowerBevel * MathF.Sin(a);
            pts.Add(new ProfilePoint(r, z, Color.Lerp(cRim, cUnder, i / 3f)));
        }
        float r0 = radius - lowerBevel;
        const int under = 5;
        for (int i = 1; i <= under; i++)
        {
            float a = i / (float)under * MathF.PI / 2f;
            float r = r0 * MathF.Cos(a);
            float z = thickness + undersideDepth * MathF.Sin(a);
            pts.Add(new ProfilePoint(i == under ? 0 : r, z, cUnder));
        }
        return Lathe(name, pts, segments);
    }

    /// <summary>A flat disc in the x–y plane at z = 0 facing −z.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 24, string name = "Disc")
        => Lathe(name, new[] { new ProfilePoint(0, 0), new ProfilePoint(radius, 0) }, segments);

    /// <summary>A ring lying in the x–y plane around the z axis.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int segments = 24, int sides = 10, string name = "Torus")
    {
        sides = Math.Max(3, sides);
        var pts = new List<ProfilePoint>(sides + 1);
        // Start at the top of the tube and go outward and down, so the lathe faces out.
        for (int i = 0; i <= sides; i++)
        {
            float a = i / (float)sides * MathF.PI * 2f;
            pts.Add(new ProfilePoint(majorRadius + minorRadius * MathF.Sin(a), -minorRadius * MathF.Cos(a)));
        }
        var m = Lathe(name, pts, segments);
        // The seam ring doubles up; normals of first and last agree already.
        return m;
    }

    /// <summary>A cone standing on the x–y plane (base at z = 0) with its tip at z = −height.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, string name = "Cone")
        => Lathe(name, new[] { new ProfilePoint(0, -height), new ProfilePoint(radius, 0, Sharp: true), new ProfilePoint(0, 0) }, segments);

    /// <summary>A box centred on the origin with flat faces.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size / 2f;
        var pos = new List<Vector3>(24);
        var nor = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var idx = new List<int>(36);
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners c + (±u) + (±v), with u × v = n so the winding faces out.
            var c = n * Vector3.Abs(Vector3.Dot(n, h) * Vector3.One);
            int b = pos.Count;
            Vector3 hu = u * Vector3.Dot(Vector3.Abs(u), h), hv = v * Vector3.Dot(Vector3.Abs(v), h);
            pos.Add(c - hu - hv); pos.Add(c + hu - hv); pos.Add(c + hu + hv); pos.Add(c - hu + hv);
            uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
            for (int i = 0; i < 4; i++) nor.Add(n);
            idx.Add(b); idx.Add(b + 1); idx.Add(b + 2); idx.Add(b); idx.Add(b + 2); idx.Add(b + 3);
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return new Mesh(name, pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>A rectangle in the x–y plane centred on the origin, facing −z; u runs along +x, v along +y.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        float w = width / 2f, h = height / 2f;
        var pos = new[] { new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0) };
        var nor = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        return new Mesh(name, pos, nor, uv, new[] { 0, 2, 1, 0, 3, 2 });
    }
}
