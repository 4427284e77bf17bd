/*
 * Compiles one GLSL program, looks up its uniform locations once, and then feeds it through three
 * setters: scene, lights and surface. The vertex stage passes world positions and normals on, and
 * the fragment stage lights and fogs each pixel from them. Uniform values stay in the program
 * between draws, so whatever a setter wrote holds until it is written again. The scene and surface
 * setters both write the fog uniform, so the surface call has to come after the scene call for its
 * fog switch to count. An open window with its GL context is needed from construction to disposal.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Engine.Raylib;

/// <summary>
/// The one lit shader of the world: hemisphere ambient (sky toward −z), up to four directional or point lights
/// with soft wrap-around diffuse and a gloss highlight, a rim glow, emission, a soft highlight shoulder and linear distance fog. All
/// lighting happens in the game's world frame; only the projection knows about OpenGL.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The GLSL below repeats this number as a literal 4, in its array sizes and its loop bound, so
    /// change them all together.
    /// </summary>
    public const int MaxLights = 4;

    /// <summary>
    /// Raylib binds these attribute and matrix names by convention, so renaming one here cuts it
    /// off from the mesh data. The normal is multiplied with w = 0 so that no translation reaches
    /// it; its length is restored per pixel after interpolation.
    /// </summary>
    private const string Vertex = """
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
    /// Unlit surfaces skip ambient, lights, rim and shoulder but still get emission and fog.
    /// Diffuse wraps past the edge of the light: at a right angle it is 0.35 / 1.35, about 0.26,
    /// and it reaches zero at a cosine of -0.35. A point light falls off with the square of the
    /// remaining range, so half way out it gives 0.25. The shoulder leaves values up to 0.8 alone
    /// and bends 1.0 to about 0.93. Small floors on the divisors keep zero distances and ranges
    /// from dividing by zero.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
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
        out vec4 finalColor;
        // A soft shoulder over the top of the range: brightly lit pastels keep their hue instead of clipping to white.
        vec3 shoulder(vec3 c)
        {
            const float k = 0.8;
            vec3 over = max(c - k, 0.0);
            return min(c, vec3(k)) + (1.0 - k) * (1.0 - exp(-over / (1.0 - k)));
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // The game frame flips handedness, so our front faces are OpenGL's back faces.
            if (surface.z > 0.5 && gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 col = base.rgb;
            if (surface.x < 0.5)
            {
                float up = -n.z;
                vec3 light = up >= 0.0 ? mix(ambEquator, ambSky, up) : mix(ambEquator, ambGround, -up);
                vec3 spec = vec3(0.0);
                float shininess = mix(6.0, 72.0, surface.y);
                for (int i = 0; i < 4; i++)
                {
                    if (i >= lightCount) break;
                    vec3 l;
                    float atten = 1.0;
                    if (lightPos[i].w < 0.5) l = -normalize(lightDir[i].xyz);
                    else
                    {
                        vec3 d = lightPos[i].xyz - fragPos;
                        float len = length(d);
                        l = d / max(len, 1e-4);
                        float k = clamp(1.0 - len / max(lightDir[i].w, 1e-3), 0.0, 1.0);
                        atten = k * k;
                    }
                    float wrap = max((dot(n, l) + 0.35) / 1.35, 0.0);
                    light += lightColor[i] * wrap * atten;
                    vec3 h = normalize(l + v);
                    spec += lightColor[i] * pow(max(dot(n, h), 0.0), shininess) * surface.y * atten * step(0.0, dot(n, l));
                }
                col = base.rgb * light + spec;
                float r = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), max(rim.w, 0.01));
                col = shoulder(col + rim.rgb * r + emission);
            }
            else col += emission;
            float fog = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
            col = mix(col, fogColor, fog);
            finalColor = vec4(col, base.a);
        }
        """;

    public readonly Shader Shader;
    private readonly int ambSky, ambEquator, ambGround, fogColor, fogParams, viewPos, lightCount, lightPos, lightDir, lightColor, surface, emission, rim;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("The world shader did not compile.");
        // A name the linked program lacks gives -1, and Raylib skips values sent to it without an
        // error, so these strings must match the GLSL exactly.
        ambSky = Loc("ambSky"); ambEquator = Loc("ambEquator"); ambGround = Loc("ambGround");
        fogColor = Loc("fogColor"); fogParams = Loc("fogParams"); viewPos = Loc("viewPos");
        lightCount = Loc("lightCount"); lightPos = Loc("lightPos"); lightDir = Loc("lightDir"); lightColor = Loc("lightColor");
        surface = Loc("surface"); emission = Loc("emission"); rim = Loc("rim");
    }

    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    /// <summary>
    /// The eye must be in the same world frame as the model matrices' output, since fog distance,
    /// highlight and rim are all measured from it.
    /// </summary>
    public void SetScene(Vector3 ambientSky, Vector3 ambientEquator, Vector3 ambientGround, Vector3 fog, Vector3 fogStartEndOn, Vector3 eye)
    {
        RL.SetShaderValue(Shader, ambSky, ambientSky, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambEquator, ambientEquator, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambGround, ambientGround, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, fogColor, fog, ShaderUniformDataType.Vec3);
        // Start, end and switch: with 10, 30, 1 a pixel 20 units away is half fog.
        RL.SetShaderValue(Shader, fogParams, fogStartEndOn, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Each array needs at least MaxLights elements whatever the count, because full arrays are
    /// uploaded; the shader stops at the count, so leftover entries do no harm.
    /// </summary>
    public void SetLights(int count, Vector4[] positions, Vector4[] directions, Vector3[] colors)
    {
        RL.SetShaderValue(Shader, lightCount, count, ShaderUniformDataType.Int);
        RL.SetShaderValueV(Shader, lightPos, positions, ShaderUniformDataType.Vec4, MaxLights);
        RL.SetShaderValueV(Shader, lightDir, directions, ShaderUniformDataType.Vec4, MaxLights);
        RL.SetShaderValueV(Shader, lightColor, colors, ShaderUniformDataType.Vec3, MaxLights);
    }

    /// <summary>
    /// Call before drawing each surface whose values differ from the last one set.
    /// </summary>
    public void SetSurface(bool unlit, float gloss, bool doubleSided, Vector3 emissionColor, Vector4 rimColorPower, bool fogOn, Vector3 fogStartEnd)
    {
        // Gloss is meant to run from 0 to 1: it moves the highlight exponent from 6 to 72 and also
        // scales its strength, so 0 shows no highlight.
        RL.SetShaderValue(Shader, surface, new Vector4(unlit ? 1 : 0, gloss, doubleSided ? 1 : 0, 0), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, emission, emissionColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, rim, rimColorPower, ShaderUniformDataType.Vec4);
        // Z carries the scene's own switch, so a surface can opt out of fog but cannot turn it on
        // where the scene has it off.
        RL.SetShaderValue(Shader, fogParams, new Vector3(fogStartEnd.X, fogStartEnd.Y, fogOn ? fogStartEnd.Z : 0f), ShaderUniformDataType.Vec3);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
