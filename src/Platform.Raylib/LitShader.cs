using System.Numerics;
using Raylib_cs;

namespace AnvilRider.Platform.Raylib;

/// <summary>
/// The world's lighting: soft lambert from one directional light plus ambient, an emission colour
/// added on top, and linear distance fog.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FRAGMENT = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogEnabled;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            // Half-lambert keeps the shadowed sides readable: soft, not black.
            float ndl = dot(n, -lightDir);
            float diffuse = clamp(ndl * 0.6 + 0.4, 0.0, 1.0);
            diffuse *= diffuse;
            vec3 lit = colDiffuse.rgb * (ambientColor + lightColor * diffuse) + emission;
            float dist = length(viewPos - fragPosition);
            float span = max(fogRange.y - fogRange.x, 0.0001);
            float fog = fogEnabled * clamp((dist - fogRange.x) / span, 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), colDiffuse.a);
        }
        """;

    private readonly int _emission, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange, _fogEnabled;

    private LitShader(Shader shader)
    {
        Shader = shader;
        _emission = Raylib_cs.Raylib.GetShaderLocation(shader, "emission");
        _lightDir = Raylib_cs.Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib_cs.Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib_cs.Raylib.GetShaderLocation(shader, "ambientColor");
        _viewPos = Raylib_cs.Raylib.GetShaderLocation(shader, "viewPos");
        _fogColor = Raylib_cs.Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib_cs.Raylib.GetShaderLocation(shader, "fogRange");
        _fogEnabled = Raylib_cs.Raylib.GetShaderLocation(shader, "fogEnabled");
    }

    public Shader Shader { get; }

    /// <summary>The compiled shader, or null when the driver refused it (the caller draws plain colours).</summary>
    public static LitShader? TryLoad()
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new LitShader(shader);
    }

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition,
        bool fog, Vector3 fogColor, float fogStart, float fogEnd)
    {
        SetVec3(_lightDir, lightDirection);
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambient, ambient);
        SetVec3(_viewPos, viewPosition);
        SetVec3(_fogColor, fogColor);
        var range = new Vector2(fogStart, fogEnd);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogRange, range, ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogEnabled, fog ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void SetEmission(Vector3 emission) => SetVec3(_emission, emission);

    private void SetVec3(int location, Vector3 value) =>
        Raylib_cs.Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
