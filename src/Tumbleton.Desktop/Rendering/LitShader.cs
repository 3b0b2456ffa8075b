using System.Numerics;
using Raylib_cs;
using Tumbleton.Engine;
using Material = Tumbleton.Engine.Material;
using RlShader = Raylib_cs.Shader;

namespace Tumbleton.Desktop.Rendering;

/// <summary>The one 3D shader: colour × texture, a directional light with ambient, an optional rim and distance fog.</summary>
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
            fragUV = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec4 _LightDir;
        uniform vec4 _LightColor;
        uniform vec4 _Ambient;
        uniform vec4 _FogColor;
        uniform vec4 _FogRange;
        uniform vec4 rimColor;
        uniform float rimPower;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-5);
            float diffuse = max(dot(n, -normalize(_LightDir.xyz)), 0.0);
            vec3 lit = base.rgb * (_Ambient.rgb + _LightColor.rgb * diffuse);
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), rimPower) * rimColor.a;
            lit += rimColor.rgb * rim;
            lit = mix(lit, base.rgb, unlit);
            float fog = _FogRange.y > _FogRange.x ? clamp((dist - _FogRange.x) / (_FogRange.y - _FogRange.x), 0.0, 1.0) * _FogColor.a : 0.0;
            finalColor = vec4(mix(lit, _FogColor.rgb, fog), base.a);
        }
        """;

    private readonly int viewPos, lightDir, lightColor, ambient, fogColor, fogRange, rimColor, rimPower, unlit;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader))
        {
            Log.Warning("the lighting shader did not compile; drawing with raylib's default shader");
        }

        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        lightDir = Raylib.GetShaderLocation(Shader, "_LightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "_LightColor");
        ambient = Raylib.GetShaderLocation(Shader, "_Ambient");
        fogColor = Raylib.GetShaderLocation(Shader, "_FogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "_FogRange");
        rimColor = Raylib.GetShaderLocation(Shader, "rimColor");
        rimPower = Raylib.GetShaderLocation(Shader, "rimPower");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public RlShader Shader { get; }

    /// <summary>Per camera: the eye and the scene-wide values.</summary>
    public void SetFrame(Vector3 eye, ShaderGlobals globals)
    {
        Raylib.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightDir, Global(globals, "_LightDir", defaultLightDir), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, lightColor, Global(globals, "_LightColor", defaultLightColor), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, ambient, Global(globals, "_Ambient", defaultAmbient), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, fogColor, Global(globals, "_FogColor", Vector4.Zero), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, fogRange, Global(globals, "_FogRange", Vector4.Zero), ShaderUniformDataType.Vec4);
    }

    /// <summary>Per drawn renderer: what the material adds beyond colour and texture.</summary>
    public void SetMaterial(Material m)
    {
        var rim = m.RimColor;
        Raylib.SetShaderValue(Shader, rimColor, new Vector4(rim.R, rim.G, rim.B, m.Unlit ? 0 : rim.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, rimPower, MathF.Max(0.01f, m.RimPower), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, unlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private static Vector4 Global(ShaderGlobals globals, string name, Vector4 fallback) =>
        globals.TryGet(name, out var v) ? v : fallback;
}
