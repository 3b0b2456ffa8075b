using System.Numerics;
using Raylib_cs;
using Tumbleton.Engine;
using Color = Tumbleton.Engine.Color;
using Material = Tumbleton.Engine.Material;
using RlShader = Raylib_cs.Shader;

namespace Tumbleton.Desktop.Rendering;

/// <summary>The 3D shader: colour × texture, a directional light with ambient, an optional rim and distance fog.</summary>
/// <remarks>
/// Software GL pays for every instruction and every interpolated value on every pixel, so each draw takes the smallest
/// variant that gives its picture: unlit ones skip the light; a mesh whose triangles are flat (one normal at all three
/// corners) takes its light per vertex, which is the same value at every pixel of the face; only rim materials need
/// the eye vector and the power; untextured ones skip the texture fetch; and a draw wholly nearer than where the fog
/// starts skips the fog (its factor is 0 there). The eye vector is interpolated, not the position: it is affine in
/// the position, so the result is the same, without a subtraction per pixel.
/// </remarks>
internal sealed unsafe class LitShader
{
    // the lighting defaults; a scene changes them through the global shader values of the same names
    private static readonly Vector4 defaultLightDir = new(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)), 0);
    private static readonly Vector4 defaultLightColor = new(0.75f, 0.75f, 0.72f, 1);
    private static readonly Vector4 defaultAmbient = new(0.42f, 0.44f, 0.5f, 1);

    // instanced, the model matrix and the colour come per instance and mvp holds only the view and projection
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec4 _LightColor;
        uniform vec4 _Ambient;
        out vec3 toEye;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec3 fragLight;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        flat out vec4 fragColor;
        #define MODEL instanceTransform
        #define NORMAL(v) normalize(transpose(inverse(mat3(instanceTransform))) * v)
        #else
        #define MODEL matModel
        #define NORMAL(v) normalize(vec3(matNormal * vec4(v, 0.0)))
        #endif
        void main()
        {
        #if FOG || LIGHTING == 3
            toEye = viewPos - vec3(MODEL * vec4(vertexPosition, 1.0));
        #endif
        #ifdef TEXTURED
            fragUV = vertexTexCoord;
        #endif
        #if LIGHTING == 1
            vec3 n = NORMAL(vertexNormal);
            fragLight = _Ambient.rgb + _LightColor.rgb * max(dot(n, lightDir), 0.0);
        #elif LIGHTING > 1
            fragNormal = NORMAL(vertexNormal);
        #endif
        #ifdef INSTANCED
            fragColor = instanceColor;
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    // _FogRange.x is where the fog starts; fogScale is 1 / (end - start), or 0 with the fog off
    private const string Fragment = """
        #version 330
        in vec3 toEye;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        #ifdef INSTANCED
        flat in vec4 fragColor;
        #define DIFFUSE fragColor
        #else
        #define DIFFUSE colDiffuse
        #endif
        uniform vec3 lightDir;
        uniform vec4 _LightColor;
        uniform vec4 _Ambient;
        uniform vec4 _FogColor;
        uniform vec4 _FogRange;
        uniform float fogScale;
        uniform vec4 rimColor;
        uniform float rimPower;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUV) * DIFFUSE;
        #else
            vec4 base = DIFFUSE;
        #endif
        #if LIGHTING == 1
            vec3 lit = base.rgb * fragLight;
        #elif LIGHTING > 1
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, lightDir), 0.0);
            vec3 lit = base.rgb * (_Ambient.rgb + _LightColor.rgb * diffuse);
        #else
            vec3 lit = base.rgb;
        #endif
        #if FOG || LIGHTING == 3
            float dist = length(toEye);
        #endif
        #if LIGHTING == 3
            vec3 v = toEye / max(dist, 1e-5);
            lit += rimColor.rgb * (pow(1.0 - clamp(dot(n, v), 0.0, 1.0), rimPower) * rimColor.a);
        #endif
        #if FOG
            float fog = clamp((dist - _FogRange.x) * fogScale, 0.0, 1.0) * _FogColor.a;
            lit = mix(lit, _FogColor.rgb, fog);
        #endif
            finalColor = vec4(lit, base.a);
        }
        """;

    /// <summary>Added to a variant's key for its instanced form.</summary>
    internal const int Instanced = 16;

    private readonly Variant?[] variants = new Variant?[Instanced * 2];
    private readonly RlShader fallback;
    private bool warned;
    private float fogStart = float.PositiveInfinity;

    // the scene-wide values of the frame, set into a variant when it is first drawn with
    private Vector3 eye;
    private Vector3 toLight;
    private Vector4 lightColor;
    private Vector4 ambient;
    private Vector4 fogColor;
    private Vector4 fogRange;
    private float fogScale;
    private int frame;

    public LitShader() => fallback = new RlShader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    /// <summary>How a material is lit: not at all, per vertex (flat triangles), per pixel, per pixel with a rim.</summary>
    internal enum Lighting
    {
        Unlit,
        PerVertex,
        PerPixel,
        Rim,
    }

    /// <summary>Per camera: the eye and the scene-wide values; a variant takes them when it is next drawn with.</summary>
    public void SetFrame(Vector3 eye, ShaderGlobals globals)
    {
        var dir = Global(globals, "_LightDir", defaultLightDir);
        var toward = new Vector3(dir.X, dir.Y, dir.Z);
        this.eye = eye;
        toLight = toward == Vector3.Zero ? Vector3.Zero : -Vector3.Normalize(toward);
        lightColor = Global(globals, "_LightColor", defaultLightColor);
        ambient = Global(globals, "_Ambient", defaultAmbient);
        fogColor = Global(globals, "_FogColor", Vector4.Zero);
        fogRange = Global(globals, "_FogRange", Vector4.Zero);
        fogScale = fogRange.Y > fogRange.X ? 1f / (fogRange.Y - fogRange.X) : 0f;
        fogStart = FogStart(fogRange, fogScale, fogColor.W);
        frame++;
    }

    /// <summary>
    /// The distance within which the fog changes no pixel: where it starts, or infinity with the fog off (no range,
    /// or a transparent fog colour).
    /// </summary>
    internal static float FogStart(Vector4 fogRange, float fogScale, float fogAlpha) =>
        fogScale > 0f && fogAlpha > 0f ? Math.Max(0f, fogRange.X) : float.PositiveInfinity;

    /// <summary>The variant a draw needs: its lighting, its texture, and the fog unless all of it is nearer than the fog's start.</summary>
    internal static int Key(Material m, bool textured, bool flatNormals, float farthest, float fogStart)
    {
        var lighting = m.Unlit ? Lighting.Unlit
            : m.RimColor.A > 0f ? Lighting.Rim
            : flatNormals ? Lighting.PerVertex
            : Lighting.PerPixel;
        bool fog = farthest > fogStart;
        return ((int)lighting * 2 + (textured ? 1 : 0)) * 2 + (fog ? 1 : 0);
    }

    /// <summary>The variant a draw needs this frame (see <see cref="Key(Material, bool, bool, float, float)"/>).</summary>
    public int KeyOf(Material m, bool textured, bool flatNormals, float farthest) => Key(m, textured, flatNormals, farthest, fogStart);

    /// <summary>
    /// True for the variants that can draw a run of meshes in one call, each with its own matrix and colour: all but
    /// the textured ones and the rim (whose texture and rim are the material's, set once per draw).
    /// </summary>
    internal static bool Instanceable(int key) => key < Instanced && (key & 2) == 0 && key / 4 != (int)Lighting.Rim;

    /// <summary>Per draw: the shader of variant <paramref name="key"/> (plus <see cref="Instanced"/> for its instanced form), with <paramref name="m"/>'s rim set in it.</summary>
    public RlShader For(Material m, int key) => For(m, key, out _);

    /// <summary>As <see cref="For(Material, int)"/>, and the location of its mvp matrix.</summary>
    public RlShader For(Material m, int key, out int mvp)
    {
        var v = variants[key] ??= Load(key);
        if (v is null)
        {
            mvp = -1;
            return fallback;
        }

        mvp = v.Mvp;
        if (v.Frame != frame)
        {
            SetFrameValues(v);
        }

        // uniforms stay in their program: only a rim unlike the last one drawn needs setting
        if (key / 4 == (int)Lighting.Rim && (v.LastRim != m.RimColor || v.LastRimPower != m.RimPower))
        {
            var rim = m.RimColor;
            Set(v.Shader, v.RimColor, new Vector4(rim.R, rim.G, rim.B, rim.A), ShaderUniformDataType.Vec4);
            Set(v.Shader, v.RimPower, MathF.Max(0.01f, m.RimPower), ShaderUniformDataType.Float);
            v.LastRim = rim;
            v.LastRimPower = m.RimPower;
        }

        return v.Shader;
    }

    // compiled on first use: most scenes draw with a few of the sixteen
    private Variant? Load(int key)
    {
        int lighting = key % Instanced / 4;
        bool textured = (key & 2) != 0, fog = (key & 1) != 0;
        string defines = "#define LIGHTING " + lighting + "\n#define FOG " + (fog ? 1 : 0) + "\n" + (textured ? "#define TEXTURED\n" : "")
            + (key >= Instanced ? "#define INSTANCED\n" : "");
        var shader = Raylib.LoadShaderFromMemory(WithDefines(Vertex, defines), WithDefines(Fragment, defines));
        if (Raylib.IsShaderValid(shader))
        {
            return new Variant(shader);
        }

        if (!warned)
        {
            warned = true;
            Log.Warning("the lighting shader did not compile; drawing with raylib's default shader");
        }

        return null;
    }

    private void SetFrameValues(Variant v)
    {
        v.Frame = frame;
        Set(v.Shader, v.ViewPos, eye, ShaderUniformDataType.Vec3);
        Set(v.Shader, v.LightDir, toLight, ShaderUniformDataType.Vec3);
        Set(v.Shader, v.LightColor, lightColor, ShaderUniformDataType.Vec4);
        Set(v.Shader, v.Ambient, ambient, ShaderUniformDataType.Vec4);
        Set(v.Shader, v.FogColor, fogColor, ShaderUniformDataType.Vec4);
        Set(v.Shader, v.FogRange, fogRange, ShaderUniformDataType.Vec4);
        Set(v.Shader, v.FogScale, fogScale, ShaderUniformDataType.Float);
    }

    private static string WithDefines(string source, string defines) => source.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);

    private static void Set<T>(RlShader shader, int location, T value, ShaderUniformDataType type)
        where T : unmanaged
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, value, type);
        }
    }

    private static Vector4 Global(ShaderGlobals globals, string name, Vector4 fallback) =>
        globals.TryGet(name, out var v) ? v : fallback;

    private sealed class Variant
    {
        public Variant(RlShader shader)
        {
            Shader = shader;
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            LightDir = Raylib.GetShaderLocation(shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(shader, "_LightColor");
            Ambient = Raylib.GetShaderLocation(shader, "_Ambient");
            FogColor = Raylib.GetShaderLocation(shader, "_FogColor");
            FogRange = Raylib.GetShaderLocation(shader, "_FogRange");
            FogScale = Raylib.GetShaderLocation(shader, "fogScale");
            RimColor = Raylib.GetShaderLocation(shader, "rimColor");
            RimPower = Raylib.GetShaderLocation(shader, "rimPower");
            Mvp = Raylib.GetShaderLocation(shader, "mvp");
        }

        public RlShader Shader { get; }

        public int ViewPos { get; }

        public int LightDir { get; }

        public int LightColor { get; }

        public int Ambient { get; }

        public int FogColor { get; }

        public int FogRange { get; }

        public int FogScale { get; }

        public int RimColor { get; }

        public int RimPower { get; }

        public int Mvp { get; }

        public Color LastRim { get; set; }

        public float LastRimPower { get; set; } = float.NaN;

        public int Frame { get; set; } = -1;
    }
}
