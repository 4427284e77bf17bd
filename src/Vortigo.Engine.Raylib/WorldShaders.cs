/*
 * Builds GLSL programs from string constants, compiles them through raylib, and feeds the lit ones
 * their uniforms. WorldShaders splices the shared uniform and lighting text into several sources,
 * and its factory methods return either a bare Shader or a LitProgram. LitProgram looks up uniform
 * locations once on construction, then remembers the last surface values, sphere pass and face
 * lift so that repeated settings cost no upload. A caller sets the scene once per view and the
 * surface before the draws that use it; setting the scene also forgets the remembered surface
 * values. Sphere draws additionally need their pass, and a cap or face needs its frame and grid.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Engine.Raylib;

/// <summary>
/// The world's shaders. One lighting model — hemisphere ambient (sky toward −z), up to four directional or
/// point lights with soft wrap-around diffuse and a gloss highlight, a rim glow, emission, a soft highlight
/// shoulder and linear distance fog — evaluated per pixel for glossy surfaces and per vertex for matte ones,
/// whose look does not change with it and whose large areas would otherwise cost the most on a software
/// rasteriser. All lighting happens in the game's world frame; only the projection knows about OpenGL.
/// </summary>
internal static class WorldShaders
{
    /// <summary>
    /// Must agree with the array sizes in Uniforms and the loop bound in lightAt, which are written
    /// out as 4 in the GLSL text. SetScene also uses it as the upload length, so raising it here
    /// alone would send more elements than the shader declares.
    /// </summary>
    public const int MaxLights = 4;

    /// <summary>
    /// The LitProgram constructor finds these by name, so a rename here must be repeated there, and
    /// VertexLitFragment redeclares fogColor and surface by hand with the same types so that its
    /// two stages link. The direction of a directional light is used as it stands, neither negated
    /// nor normalised, so it should be a unit vector pointing to the light. For a point light only
    /// the w of lightDir counts, as the range.
    /// </summary>
    private const string Uniforms = """
        uniform vec4 colDiffuse;
        uniform vec3 ambSky;
        uniform vec3 ambEquator;
        uniform vec3 ambGround;
        uniform vec3 fogColor;
        uniform vec3 fogParams;      // start, end, on
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform vec4 lightPos[4];    // xyz, w: 0 directional, 1 point
        uniform vec4 lightDir[4];    // xyz shining direction, w: range
        uniform vec3 lightColor[4];  // colour × intensity
        uniform vec4 surface;        // unlit, gloss, double sided, unused
        uniform vec3 emission;
        uniform vec4 rim;            // rgb, power

        """;

    /// <summary>
    /// In shoulder, 0.8 and below pass unchanged, 1.0 becomes 0.9 and larger values approach 1; the
    /// slope at 0.8 is 1 on both sides, so no band shows. In lightAt, a normal of z = -1 takes the
    /// full sky colour and a sideways one the equator's. Diffuse is 1 facing the light, about 0.26
    /// edge-on (0.35 / 1.35) and 0 from a cosine of -0.35 down, while step cuts the highlight as
    /// soon as the surface turns away. A point light halfway to its range keeps a quarter of its
    /// strength and reaches zero at the range.
    /// </summary>
    private const string Lighting = """
        // A soft shoulder over the top of the range: brightly lit pastels keep their hue instead of clipping to white.
        vec3 shoulder(vec3 c)
        {
            const float k = 0.8;
            vec3 over = max(c - k, 0.0) * (1.0 / (1.0 - k));
            return min(c, vec3(k)) + (1.0 - k) * over / (1.0 + over);
        }
        // x^n near x = 1, where a highlight lives, by squaring: (1 - (1 - x) n / 16)^16 ~ e^(-n (1 - x)) ~ x^n.
        float highlight(float x, float n)
        {
            float y = max(1.0 - (1.0 - x) * n * 0.0625, 0.0);
            y *= y; y *= y; y *= y; y *= y;
            return y;
        }
        // Light falling on a surface: what multiplies its colour, and (in add) the highlight and rim on top.
        // A directional light's lightDir points toward the light already.
        vec3 lightAt(vec3 pos, vec3 n, vec3 v, out vec3 add)
        {
            float up = -n.z;
            vec3 light = mix(ambEquator, up >= 0.0 ? ambSky : ambGround, abs(up));
            vec3 spec = vec3(0.0);
            float shininess = mix(6.0, 72.0, surface.y);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 l = lightDir[i].xyz;
                float atten = 1.0;
                if (lightPos[i].w > 0.5)
                {
                    vec3 d = lightPos[i].xyz - pos;
                    float len = length(d);
                    l = d / max(len, 1e-4);
                    float k = clamp(1.0 - len / max(lightDir[i].w, 1e-3), 0.0, 1.0);
                    atten = k * k;
                }
                float nl = dot(n, l);
                light += lightColor[i] * (max(nl + 0.35, 0.0) * (atten / 1.35));
                spec += lightColor[i] * (highlight(max(dot(n, normalize(l + v)), 0.0), shininess) * surface.y * atten * step(0.0, nl));
            }
            add = spec + rim.rgb * pow(1.0 - clamp(dot(n, v), 0.0, 1.0), max(rim.w, 0.01)) + emission;
            return light;
        }
        float fogAt(float dist) { return fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0); }
        // A surface's colour at a point lit per pixel: lit (or unlit with its glow), then fogged by its distance.
        vec3 shadeAt(vec3 base, vec3 pos, vec3 n, vec3 toEye, float dist)
        {
            vec3 col = base;
            if (surface.x < 0.5)
            {
                vec3 add;
                vec3 light = lightAt(pos, n, toEye / max(dist, 1e-4), add);
                col = shoulder(col * light + add);
            }
            else col += emission;
            return mix(col, fogColor, fogAt(dist));
        }

        """;

    /// <summary>
    /// The attribute names, mvp, matModel and matNormal are names raylib binds by itself when it
    /// loads a shader, so they must keep their spelling. Lighting needs the world position, hence
    /// matModel separately from mvp. The normal is multiplied with w = 0 to drop any translation,
    /// and is not normalised here because interpolation would shorten it again; the fragment stage
    /// does that.
    /// </summary>
    private const string PixelVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The pieces must stay in this order: GLSL wants the version directive first, and the lighting
    /// functions read the uniforms declared before them. Texture, material colour and vertex colour
    /// are multiplied before lighting, and their alpha goes out untouched by light or fog.
    /// </summary>
    private const string PixelFragment = "#version 330\n" + Uniforms + Lighting + """
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // The game frame flips handedness, so our front faces are OpenGL's back faces.
            if (surface.z > 0.5 && gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPos;
            finalColor = vec4(shadeAt(base.rgb, fragPos, n, toEye, length(toEye)), base.a);
        }
        """;

    // Per vertex: the fragment only multiplies the texture in (or, untextured, passes the colour on).
    private const string VertexLitVertex = "#version 330\n" + Uniforms + Lighting + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragMul;   // rgb: light × colour, a: alpha
        out vec4 fragAdd;   // rgb: highlight, rim, emission; a: fog
        void main()
        {
            vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = colDiffuse * vertexColor;
            vec3 toEye = viewPos - pos;
            float dist = length(toEye);
            vec3 light = vec3(1.0), add = emission;
            if (surface.x < 0.5) light = lightAt(pos, n, toEye / max(dist, 1e-4), add);
            fragTexCoord = vertexTexCoord;
            fragMul = vec4(base.rgb * light, base.a);
            fragAdd = vec4(add, fogAt(dist));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The second half of the per-vertex model: shoulder and fog wait until the texture is
    /// multiplied in, because neither can be applied correctly to light alone. Fog arrives in
    /// fragAdd.a. For unlit surfaces the vertex stage sends plain colour and emission, so skipping
    /// shoulder gives the same result as shadeAt. The shoulder function is a copy of the one in
    /// Lighting and must change with it, or matte and glossy surfaces will no longer match in
    /// bright light.
    /// </summary>
    private const string VertexLitFragment = "#version 330\n" + """
        in vec2 fragTexCoord;
        in vec4 fragMul;
        in vec4 fragAdd;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec4 surface;
        out vec4 finalColor;
        vec3 shoulder(vec3 c)
        {
            const float k = 0.8;
            vec3 over = max(c - k, 0.0) * (1.0 / (1.0 - k));
            return min(c, vec3(k)) + (1.0 - k) * over / (1.0 + over);
        }
        void main()
        {
        #ifdef TEXTURED
            vec4 t = texture(texture0, fragTexCoord);
        #else
            const vec4 t = vec4(1.0);
        #endif
            vec3 col = t.rgb * fragMul.rgb + fragAdd.rgb;
            if (surface.x < 0.5) col = shoulder(col);
            finalColor = vec4(mix(col, fogColor, fragAdd.a), t.a * fragMul.a);
        }
        """;

    // An exact sphere on an octagon facing the eye: the ray through each pixel meets the sphere, which gives the
    // normal and the texture coordinate of the sphere mesh's mapping. The octagon lies at the depth of the sphere's
    // nearest point, so a sphere hidden by another is rejected before it is shaded. The edge is smoothed by the
    // pixel's coverage: the core pass draws fully covered pixels opaque, the edge pass blends the rest on a ring
    // round the silhouette. A sphere may wear a face: a cap picture with a turn of its own, painted over its coat
    // in the same pass.
    private const string SphereVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;     // the sphere's centre
        in vec4 vertexTangent;    // its turn (a quaternion, world from local)
        in vec2 vertexTexCoord;   // x, y of the face's turn
        in vec2 vertexTexCoord2;  // x: radius, y: z of the face's turn
        in vec4 vertexColor;      // r: atlas cell of the cap or face (/255), a: whether it wears a face
        uniform mat4 mvp;
        out vec3 fragPos;
        flat out vec3 sphereCentre;
        flat out vec4 sphereTurn;
        flat out vec4 faceTurn;
        flat out float sphereRadius;
        flat out float sphereCell;
        flat out float faceOn;
        void main()
        {
            fragPos = vertexPosition;
            sphereCentre = vertexNormal;
            sphereTurn = vertexTangent;
            vec3 f = vec3(vertexTexCoord, vertexTexCoord2.y);
            faceTurn = vec4(f, sqrt(max(1.0 - dot(f, f), 0.0)));
            sphereRadius = vertexTexCoord2.x;
            sphereCell = floor(vertexColor.r * 255.0 + 0.5);
            faceOn = vertexColor.a;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The ray passes closest to the centre at -b, and the hit lies half a chord before that: an
    /// eye 5 from the centre of a radius 1 sphere, looking straight at it, has b = -5 and miss2 =
    /// 0, so it hits at 5 - 1 = 4. Coverage is 0.5 on the silhouette, where q = 1. Passes 0 and 1
    /// split at 0.999, so a pixel falls to one or the other, not both. Atlas cells count along
    /// rows: cell 5 of a 4-column grid is column 1, row 1. The radius must not be zero, since q
    /// divides by its square.
    /// </summary>
    private const string SphereFragment = "#version 330\n" + Uniforms + Lighting + """
        in vec3 fragPos;
        flat in vec3 sphereCentre;
        flat in vec4 sphereTurn;
        flat in vec4 faceTurn;
        flat in float sphereRadius;
        flat in float sphereCell;
        flat in float faceOn;
        uniform sampler2D texture0;
        uniform sampler2D texture1;  // the faces' atlas
        uniform int spherePass;      // 0: covered pixels, opaque; 1: the edge, blended; 2: all, blended (see-through surfaces); 3: a cap, blended
        uniform vec3 capFront;
        uniform vec3 capUp;
        uniform vec3 capRight;
        uniform vec3 capGrid;        // the cap's angle (radians), the atlas's columns and rows
        uniform float faceLift;      // the face's radius over the sphere's
        out vec4 finalColor;
        vec3 unturn(vec4 q, vec3 v) { vec3 u = -q.xyz; return v + 2.0 * cross(u, cross(u, v) + q.w * v); }
        // Longitude and latitude in turns, to a small fraction of a texel: cheaper than atan and acos.
        float turnsAround(float y, float x)
        {
            float ax = abs(x), ay = abs(y);
            float a = min(ax, ay) / max(max(ax, ay), 1e-8);
            float s = a * a;
            float r = ((-0.0464964749 * s + 0.15931422) * s - 0.327622764) * s * a + a;   // atan(a), a in [0, 1]
            if (ay > ax) r = 1.57079637 - r;
            if (x < 0.0) r = 3.14159274 - r;
            return (y < 0.0 ? -r : r) * 0.15915494;
        }
        float turnsFromPole(float c)   // acos(c) / pi
        {
            float x = abs(c);
            float r = sqrt(1.0 - x) * (((-0.0187293 * x + 0.0742610) * x - 0.2121144) * x + 1.5707288);
            return (c < 0.0 ? 3.14159265 - r : r) * 0.31830989;
        }
        // Where a direction of the cap's own frame falls in its atlas cell; z: over 1 outside the cap.
        vec3 capUv(vec3 local)
        {
            // Out from the cap's centre, the angle in proportion to the distance from the picture's middle.
            float rho = turnsFromPole(clamp(dot(local, capFront), -1.0, 1.0)) * 3.14159265 / capGrid.x;
            vec2 t = vec2(dot(local, capRight), dot(local, capUp));
            float len = length(t);
            vec2 cell = 0.5 + 0.5 * min(rho, 1.0) * (len > 1e-6 ? t / len : vec2(0.0));
            float col = mod(sphereCell, capGrid.y), row = floor(sphereCell / capGrid.y + 1e-3);
            return vec3((col + cell.x) / capGrid.y, 1.0 - (row + cell.y) / capGrid.z, rho);
        }
        void main()
        {
            vec3 d = normalize(fragPos - viewPos);
            vec3 oc = viewPos - sphereCentre;
            float b = dot(oc, d);
            float miss2 = max(dot(oc, oc) - b * b, 0.0);
            float r2 = sphereRadius * sphereRadius;
            float q = sqrt(miss2 / r2);                      // 1 on the silhouette
            float cover = clamp((1.0 - q) / max(fwidth(q), 1e-5) + 0.5, 0.0, 1.0);
            if (spherePass == 0 ? cover < 0.999 : (cover <= 0.002 || (spherePass == 1 && cover >= 0.999))) discard;
            vec3 hit = viewPos + d * (-b - sqrt(max(r2 - miss2, 0.0)));
            vec3 n = normalize(hit - sphereCentre);
            vec3 local = unturn(sphereTurn, n);
            vec2 uv;
            if (spherePass == 3)
            {
                vec3 c = capUv(local);
                if (c.z > 1.0) discard;
                uv = c.xy;
            }
            else uv = vec2(0.5 + turnsAround(local.x, -local.z), 1.0 - turnsFromPole(clamp(-local.y, -1.0, 1.0)));
            // The base level only: the longitude jumps at the seam and must not pick a blurrier level there.
            vec4 base = textureLod(texture0, uv, 0.0) * colDiffuse;
            vec3 toEye = viewPos - hit;
            float dist = length(toEye);
            vec4 face = vec4(0.0);
            if (faceOn > 0.5)
            {
                // Where the ray meets the face's own shell, just over the coat (past its rim: the nearest point on it).
                float rf = sphereRadius * faceLift;
                vec3 shell = normalize(viewPos + d * (-b - sqrt(max(rf * rf - miss2, 0.0))) - sphereCentre);
                vec3 c = capUv(unturn(faceTurn, shell));
                if (c.z <= 1.0) face = textureLod(texture1, c.xy, 0.0);
            }
            // The face is lit as the coat under it, each through the shoulder as if blended over it.
            vec3 col = base.rgb, top = face.rgb;
            if (surface.x < 0.5)
            {
                vec3 add;
                vec3 light = lightAt(hit, n, toEye / max(dist, 1e-4), add);
                col = shoulder(col * light + add);
                if (face.a > 0.0) top = shoulder(top * light + add);
            }
            else { col += emission; top += emission; }
            col = mix(mix(col, top, face.a), fogColor, fogAt(dist));
            finalColor = vec4(col, spherePass == 0 ? 1.0 : base.a * cover);
        }
        """;

    /// <summary>Flat colour from the vertices: the sky and plain 2D fills, with no texture to sample.</summary>
    private const string ColorVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Alpha is passed through as well, so whether the fill is see-through depends on the blend
    /// state of the draw.
    /// </summary>
    private const string ColorFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // Edge smoothing over the finished picture: where the brightness changes sharply, the pixel is averaged along
    // the edge (the direction comes from the four diagonal neighbours, each tap a bilinear mix of four pixels).
    // Flat areas leave after five taps; only edge pixels take four more.
    private const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 mid = texture(texture0, uv).rgb;
            float nw = luma(texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb);
            float ne = luma(texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb);
            float sw = luma(texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb);
            float se = luma(texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb);
            float m = luma(mid);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.03, hi * 0.063)) { finalColor = vec4(mid, 1.0); return; }
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float w = luma(wide);
            // A wide average that overshoots the neighbourhood crossed another edge: keep the near one.
            finalColor = vec4(w < lo || w > hi ? near : wide, 1.0);
        }
        """;

    /// <summary>
    /// Compiles and links one vertex and fragment pair. It needs a current OpenGL context, so the
    /// window must be open first. The last argument only names the shader in the error message.
    /// </summary>
    public static Shader Load(string vs, string fs, string what)
    {
        var s = RL.LoadShaderFromMemory(vs, fs);
        // Stops at load time when raylib reports the shader as not valid, rather than letting a
        // later draw meet it.
        if (!RL.IsShaderValid(s)) throw new InvalidOperationException($"The {what} shader did not compile.");
        return s;
    }

    /// <summary>
    /// Each call compiles a new program that the caller owns and must dispose, so keep the result
    /// instead of calling this per frame.
    /// </summary>
    public static LitProgram PixelLit() => new(Load(PixelVertex, PixelFragment, "per-pixel lit"));
    /// <summary>
    /// Both variants share the vertex stage; the textured one gets a TEXTURED define placed
    /// directly after the version line, since nothing but comments and blanks may stand before that
    /// directive. The search text has to match the start of VertexLitFragment exactly, which is why
    /// that line is an escaped string there and not part of the raw literal, whose line breaks
    /// follow the source file.
    /// </summary>
    public static LitProgram VertexLit(bool textured) => new(Load(VertexLitVertex,
        textured ? VertexLitFragment.Replace("#version 330\n", "#version 330\n#define TEXTURED\n") : VertexLitFragment,
        textured ? "per-vertex lit" : "per-vertex lit, untextured"));
    /// <summary>
    /// Of the programs here, only this one declares the pass, cap and face uniforms, so
    /// SetSpherePass, SetCap and SetFaceLift have an effect on it alone. Its vertices must carry
    /// centre, turn and radius in the normal, tangent and texture coordinate slots, as SphereVertex
    /// reads them.
    /// </summary>
    public static LitProgram Sphere() => new(Load(SphereVertex, SphereFragment, "sphere"));
    /// <summary>
    /// Returned as a bare Shader because it has none of the lighting uniforms a LitProgram manages;
    /// the caller unloads it.
    /// </summary>
    public static Shader Color() => Load(ColorVertex, ColorFragment, "flat colour");
    /// <summary>The edge-smoothing filter (with Raylib's own vertex shader).</summary>
    public static Shader Smooth()
    {
        // A null vertex source makes raylib use its default one, which supplies fragTexCoord. The
        // caller must set the texel uniform to the size of one pixel in texture coordinates: at
        // zero, GLSL's initial value, the taps all land on the same spot and the picture comes
        // back unchanged. The contrast needed to count as an edge is 0.063 beside full white and
        // never less than 0.03.
        var s = RL.LoadShaderFromMemory(null, SmoothFragment);
        if (!RL.IsShaderValid(s)) throw new InvalidOperationException("The edge-smoothing shader did not compile.");
        return s;
    }
}

/// <summary>A loaded lit program and its uniforms; values already set are not sent again.</summary>
internal sealed class LitProgram : IDisposable
{
    /// <summary>
    /// Draw code binds this directly; the program belongs to this object and is gone after Dispose.
    /// </summary>
    public readonly Shader Shader;
    /// <summary>
    /// Uniform locations, -1 where the linked program has no active uniform of that name. OpenGL
    /// ignores writes to -1, so the scene and surface setters need no check per program.
    /// </summary>
    private readonly int ambSky, ambEquator, ambGround, fogColor, fogParams, viewPos, lightCount, lightPos, lightDir, lightColor, surface, emission, rim, spherePass;
    /// <summary>
    /// No real pass is -1 (they run from 0 to 3), so the first SetSpherePass is sent.
    /// </summary>
    private int lastPass = -1;
    /// <summary>
    /// NaN compares unequal to everything, itself included, so the first comparison against these
    /// always leads to an upload.
    /// </summary>
    private Vector4 lastSurface = new(float.NaN), lastRim = new(float.NaN);
    private Vector3 lastEmission = new(float.NaN), lastFog = new(float.NaN);

    public LitProgram(Shader shader)
    {
        // Has to come before the lookups, because Loc reads this field.
        Shader = shader;
        ambSky = Loc("ambSky"); ambEquator = Loc("ambEquator"); ambGround = Loc("ambGround");
        fogColor = Loc("fogColor"); fogParams = Loc("fogParams"); viewPos = Loc("viewPos");
        lightCount = Loc("lightCount"); lightPos = Loc("lightPos"); lightDir = Loc("lightDir"); lightColor = Loc("lightColor");
        surface = Loc("surface"); emission = Loc("emission"); rim = Loc("rim");
        spherePass = Loc("spherePass");
        capFront = Loc("capFront"); capUp = Loc("capUp"); capRight = Loc("capRight"); capGrid = Loc("capGrid"); faceLift = Loc("faceLift");
    }

    /// <summary>
    /// Also serve as the test for the sphere program: a negative location makes the setters below
    /// return early.
    /// </summary>
    private readonly int capFront, capUp, capRight, capGrid, faceLift;
    private float lastLift = float.NaN;

    /// <summary>The radius of the faces drawn next over that of their spheres (sphere program only).</summary>
    public void SetFaceLift(float lift)
    {
        // Uniform values stay in the program between draws, so an unchanged lift can be skipped.
        // SetScene does not clear this memory, so a lift written to the shader by another route
        // would go unnoticed here.
        if (faceLift < 0 || lift == lastLift) return;
        RL.SetShaderValue(Shader, faceLift, lift, ShaderUniformDataType.Float);
        lastLift = lift;
    }

    /// <summary>The cap drawn next (sphere program only).</summary>
    public void SetCap(Vortigo.Engine.Rendering.SphereCap cap)
    {
        // One location stands for the whole group, as capUv uses the four together. Nothing is
        // remembered, so every call uploads them. Faces are placed by capUv too, so this must be
        // set before drawing spheres that wear one, not only before the cap pass.
        if (capFront < 0) return;
        // Unit length matters because capUv reads the dot product with the front axis as the
        // cosine of an angle. A zero vector has no direction and would normalise to NaN.
        RL.SetShaderValue(Shader, capFront, Vector3.Normalize(cap.Front), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, capUp, Vector3.Normalize(cap.Up), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, capRight, Vector3.Normalize(cap.Right), ShaderUniformDataType.Vec3);
        // The angle runs from the cap's centre to its rim, so 90 degrees, sent as about 1.571,
        // covers half the sphere. The lower limits keep capUv from dividing by zero when the
        // angle, columns or rows are zero or negative.
        RL.SetShaderValue(Shader, capGrid, new Vector3(MathF.Max(cap.AngleDegrees, 0.1f) * MathF.PI / 180f, Math.Max(1, cap.Columns), Math.Max(1, cap.Rows)), ShaderUniformDataType.Vec3);
    }

    /// <summary>Which part of a sphere the next draw fills (sphere program only).</summary>
    public void SetSpherePass(int pass)
    {
        // Pass 0 keeps fully covered pixels, 1 the edge, 2 everything with blending and 3 the cap.
        // The shader only picks pixels and alpha; the caller has to switch blending to suit.
        if (spherePass < 0 || pass == lastPass) return;
        RL.SetShaderValue(Shader, spherePass, pass, ShaderUniformDataType.Int);
        lastPass = pass;
    }

    /// <summary>
    /// The name must match the GLSL spelling exactly; for an array, the plain name gives the
    /// location of its first element.
    /// </summary>
    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    /// <summary>
    /// Sends what is common to the surfaces of one view. The eye must be in the same world frame as
    /// the positions matModel produces, since fog, rim and highlights are measured from it.
    /// </summary>
    public void SetScene(Vector3 ambientSky, Vector3 ambientEquator, Vector3 ambientGround, Vector3 fog, Vector3 eye,
        int count, Vector4[] positions, Vector4[] directions, Vector3[] colors)
    {
        RL.SetShaderValue(Shader, ambSky, ambientSky, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambEquator, ambientEquator, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambGround, ambientGround, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, fogColor, fog, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        // The shader loop stops at this count, so later array entries are sent but do not light
        // anything.
        RL.SetShaderValue(Shader, lightCount, count, ShaderUniformDataType.Int);
        // The full four entries are sent whatever the count, so the three arrays must each hold at
        // least MaxLights elements.
        RL.SetShaderValueV(Shader, lightPos, positions, ShaderUniformDataType.Vec4, WorldShaders.MaxLights);
        RL.SetShaderValueV(Shader, lightDir, directions, ShaderUniformDataType.Vec4, WorldShaders.MaxLights);
        RL.SetShaderValueV(Shader, lightColor, colors, ShaderUniformDataType.Vec3, WorldShaders.MaxLights);
        // Makes the next SetSurface send its four values again even if they are the same. The pass
        // and face lift keep their remembered values.
        lastSurface = lastRim = new Vector4(float.NaN);
        lastEmission = lastFog = new Vector3(float.NaN);
    }

    /// <summary>
    /// Call before drawing with a different material. Gloss is meant to lie between 0 and 1: it
    /// scales the highlight, so 0 removes it, and sets its sharpness, with 0.5 giving an exponent
    /// of 39 between 6 and 72. An unlit surface ignores lights, gloss and rim but still takes
    /// emission and fog.
    /// </summary>
    public void SetSurface(bool unlit, float gloss, bool doubleSided, Vector3 emissionColor, Vector4 rimColorPower, Vector3 fogStartEndOn)
    {
        // Flags travel as 0 or 1 because the shader tests them against 0.5; the fourth component
        // is not read.
        var s = new Vector4(unlit ? 1 : 0, gloss, doubleSided ? 1 : 0, 0);
        if (s != lastSurface) { RL.SetShaderValue(Shader, surface, s, ShaderUniformDataType.Vec4); lastSurface = s; }
        if (emissionColor != lastEmission) { RL.SetShaderValue(Shader, emission, emissionColor, ShaderUniformDataType.Vec3); lastEmission = emissionColor; }
        if (rimColorPower != lastRim) { RL.SetShaderValue(Shader, rim, rimColorPower, ShaderUniformDataType.Vec4); lastRim = rimColorPower; }
        // The third component multiplies the fog, so 0 turns it off. With start 10, end 30 and 1,
        // a point at distance 20 is half fogged.
        if (fogStartEndOn != lastFog) { RL.SetShaderValue(Shader, fogParams, fogStartEndOn, ShaderUniformDataType.Vec3); lastFog = fogStartEndOn; }
    }

    /// <summary>
    /// Call once, while the OpenGL context still exists; copies of Shader held elsewhere then refer
    /// to a deleted program.
    /// </summary>
    public void Dispose() => RL.UnloadShader(Shader);
}
