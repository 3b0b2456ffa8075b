using System.Numerics;
using Raylib_cs;
using Tumbleton.Engine;
using Color = Tumbleton.Engine.Color;
using Material = Tumbleton.Engine.Material;
using RlShader = Raylib_cs.Shader;

namespace Tumbleton.Desktop.Rendering;

/// <summary>The 3D shader: colour × texture, a directional light with ambient, an optional rim and distance fog.</summary>
/// <remarks>
/// Software GL pays for every instruction on every pixel, so each material draws with the smallest variant that gives
/// its picture: unlit ones skip the light, lit ones without a rim skip the eye vector and the power, and materials
/// without a texture skip the texture fetch (the 1×1 white texture multiplied by 1 changed nothing).
/// </remarks>
internal sealed class LitShader
{
    // the lighting defaults; a scene changes them through the global shader values of the same names
    private static readonly Vector4 defaultLightDir = new(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)), 0);
    private static readonly Vector4 defaultLightColor = new(0.75f, 0.75f, 0.72f, 1);
    private static readonly Vector4 defaultAmbient = new(0.42f, 0.44f, 0.5f, 1);

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
        #ifdef TEXTURED
            fragUV = vertexTexCoord;
        #endif
        #if LIGHTING > 0
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // _FogRange.x is where the fog starts; fogScale is 1 / (end - start), or 0 with the fog off
    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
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
            vec4 base = texture(texture0, fragUV) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
        #if LIGHTING > 0
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, lightDir), 0.0);
            vec3 lit = base.rgb * (_Ambient.rgb + _LightColor.rgb * diffuse);
        #else
            vec3 lit = base.rgb;
        #endif
        #if LIGHTING > 1
            vec3 v = toEye / max(dist, 1e-5);
            lit += rimColor.rgb * (pow(1.0 - clamp(dot(n, v), 0.0, 1.0), rimPower) * rimColor.a);
        #endif
            float fog = clamp((dist - _FogRange.x) * fogScale, 0.0, 1.0) * _FogColor.a;
            finalColor = vec4(mix(lit, _FogColor.rgb, fog), base.a);
        }
        """;

    private readonly Variant[] variants = new Variant[6];
    private readonly bool valid;

    public LitShader()
    {
        valid = true;
        for (int lighting = 0; lighting < 3; lighting++)
        {
            for (int textured = 0; textured < 2; textured++)
            {
                string defines = "#define LIGHTING " + lighting + "\n" + (textured == 1 ? "#define TEXTURED\n" : "");
                var v = new Variant(Raylib.LoadShaderFromMemory(WithDefines(Vertex, defines), WithDefines(Fragment, defines)));
                valid &= Raylib.IsShaderValid(v.Shader);
                variants[lighting * 2 + textured] = v;
            }
        }

        if (!valid)
        {
            Log.Warning("the lighting shader did not compile; drawing with raylib's default shader");
        }
    }

    /// <summary>False when a variant failed to compile: the caller draws with raylib's default shader.</summary>
    public bool IsValid => valid;

    /// <summary>Per camera: the eye and the scene-wide values, into every variant.</summary>
    public void SetFrame(Vector3 eye, ShaderGlobals globals)
    {
        var dir = Global(globals, "_LightDir", defaultLightDir);
        var toward = new Vector3(dir.X, dir.Y, dir.Z);
        var toLight = toward == Vector3.Zero ? Vector3.Zero : -Vector3.Normalize(toward);
        var lightColor = Global(globals, "_LightColor", defaultLightColor);
        var ambient = Global(globals, "_Ambient", defaultAmbient);
        var fogColor = Global(globals, "_FogColor", Vector4.Zero);
        var fogRange = Global(globals, "_FogRange", Vector4.Zero);
        float fogScale = fogRange.Y > fogRange.X ? 1f / (fogRange.Y - fogRange.X) : 0f;
        foreach (var v in variants)
        {
            Set(v.Shader, v.ViewPos, eye, ShaderUniformDataType.Vec3);
            Set(v.Shader, v.LightDir, toLight, ShaderUniformDataType.Vec3);
            Set(v.Shader, v.LightColor, lightColor, ShaderUniformDataType.Vec4);
            Set(v.Shader, v.Ambient, ambient, ShaderUniformDataType.Vec4);
            Set(v.Shader, v.FogColor, fogColor, ShaderUniformDataType.Vec4);
            Set(v.Shader, v.FogRange, fogRange, ShaderUniformDataType.Vec4);
            Set(v.Shader, v.FogScale, fogScale, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Per drawn renderer: the variant that draws <paramref name="m"/>, with the material's rim set in it.</summary>
    public RlShader For(Material m, bool textured)
    {
        int lighting = m.Unlit ? 0 : m.RimColor.A > 0f ? 2 : 1;
        var v = variants[lighting * 2 + (textured ? 1 : 0)];
        // uniforms stay in their program: only a rim unlike the last one drawn needs setting
        if (lighting == 2 && (v.LastRim != m.RimColor || v.LastRimPower != m.RimPower))
        {
            var rim = m.RimColor;
            Set(v.Shader, v.RimColor, new Vector4(rim.R, rim.G, rim.B, rim.A), ShaderUniformDataType.Vec4);
            Set(v.Shader, v.RimPower, MathF.Max(0.01f, m.RimPower), ShaderUniformDataType.Float);
            v.LastRim = rim;
            v.LastRimPower = m.RimPower;
        }

        return v.Shader;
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

        public Color LastRim { get; set; }

        public float LastRimPower { get; set; } = float.NaN;
    }
}
