/*
 * Compiles a GLSL program for drawing surfaces and uploads its inputs. TryLoad builds the program,
 * and the constructor looks up the uniform locations once for the setters to reuse. OpenGL writes
 * uniforms to the program in use, so Bind has to come before any setter. Values then stay until
 * overwritten, which lets light and fog be set per frame, grading per group, and matrices and
 * colours per surface.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace AnvilRider.Platform.Raylib;

/// <summary>
/// The world's surface shader: soft lambert from one directional light plus ambient, a painted
/// pattern moved by the renderer's texture offset, the emission colour on top, the zone look of the
/// surface's group (contrast, saturation, brightness, tint), then linear distance fog.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Normals go through the inverse transpose of the model matrix so they stay perpendicular to
    /// the surface under uneven scaling. The world position is passed on because fog is measured
    /// from it.
    /// </summary>
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragUv;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(transpose(inverse(mat3(matModel))) * vertexNormal);
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The pattern kind is a float compared at half steps: 1 gives stripes along u, 2 a
    /// checkerboard, and 3 or more dashes in the band where v is 0.44 to 0.56. Diffuse light is 1
    /// facing the light, 0.4 squared or 0.16 side-on, and 0 from about 132 degrees. An unlit value
    /// of 1 replaces the light with white. Fog is mixed in after grading and clamping, so its
    /// colour is not graded; with a range of 10 to 30, a distance of 20 gives half fog. The minimum
    /// span avoids dividing by zero when both ends are equal.
    /// </summary>
    private const string FRAGMENT = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragUv;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec4 pattern;      // kind, scale u, scale v, unlit
        uniform vec3 patternColor;
        uniform vec2 uvOffset;
        uniform vec4 grade;        // contrast, saturation, brightness, unused
        uniform vec3 tint;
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
            vec3 base = colDiffuse.rgb;
            if (pattern.x > 0.5)
            {
                vec2 uv = (fragUv + uvOffset) * pattern.yz;
                float m;
                if (pattern.x < 1.5) m = step(0.5, fract(uv.x));
                else if (pattern.x < 2.5) m = mod(floor(uv.x) + floor(uv.y), 2.0);
                else m = step(0.55, fract(uv.x)) * step(abs(fract(fragUv.y) - 0.5), 0.06);
                base = mix(base, patternColor, m);
            }
            vec3 n = normalize(fragNormal);
            // Half-lambert keeps the shadowed sides readable: soft, not black.
            float ndl = dot(n, -lightDir);
            float diffuse = clamp(ndl * 0.6 + 0.4, 0.0, 1.0);
            diffuse *= diffuse;
            vec3 light = mix(ambientColor + lightColor * diffuse, vec3(1.0), pattern.w);
            vec3 c = base * light + emission;
            c += grade.z;
            c = (c - 0.5) * grade.x + 0.5;
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(luma), c, grade.y) * tint;
            float dist = length(viewPos - fragPosition);
            float span = max(fogRange.y - fogRange.x, 0.0001);
            float fog = fogEnabled * clamp((dist - fogRange.x) / span, 0.0, 1.0);
            finalColor = vec4(mix(clamp(c, 0.0, 1.0), fogColor, fog), colDiffuse.a);
        }
        """;

    private readonly int _mvp, _model, _color, _emission, _pattern, _patternColor, _uvOffset, _grade, _tint;
    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange, _fogEnabled;

    private LitShader(Shader shader)
    {
        // Must be assigned before the lookups below, since Loc reads this property.
        Shader = shader;
        _mvp = Loc("mvp");
        _model = Loc("matModel");
        _color = Loc("colDiffuse");
        _emission = Loc("emission");
        _pattern = Loc("pattern");
        _patternColor = Loc("patternColor");
        _uvOffset = Loc("uvOffset");
        _grade = Loc("grade");
        _tint = Loc("tint");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambientColor");
        _viewPos = Loc("viewPos");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        _fogEnabled = Loc("fogEnabled");
    }

    public Shader Shader { get; }

    /// <summary>The compiled shader, or null when the driver refused it (the caller draws plain colours).</summary>
    public static LitShader? TryLoad()
    {
        var shader = RL.LoadShaderFromMemory(VERTEX, FRAGMENT);
        // Raylib can hand back its default shader when compiling fails, so checking for id 0 alone
        // would miss that failure.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new LitShader(shader);
    }

    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    public void Bind() => Rlgl.EnableShader(Shader.Id);

    /// <summary>Turns the fog off for one surface (the sky) and back on.</summary>
    public void SetFog(bool on)
    {
        // Writes the same uniform as SetFrame and does not remember that call's choice: passing
        // true enables fog even if the frame had it off.
        float value = on ? 1f : 0f;
        Rlgl.SetUniform(_fogEnabled, &value, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>
    /// The light direction points the way the light travels, as the shader negates it before the
    /// dot product. It should have unit length, because the shader does not normalise it and a
    /// longer vector would brighten the diffuse term.
    /// </summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition,
        bool fog, Vector3 fogColor, float fogStart, float fogEnd)
    {
        SetVec3(_lightDir, lightDirection);
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambient, ambient);
        SetVec3(_viewPos, viewPosition);
        SetVec3(_fogColor, fogColor);
        SetVec2(_fogRange, new Vector2(fogStart, fogEnd));
        float on = fog ? 1f : 0f;
        Rlgl.SetUniform(_fogEnabled, &on, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>The zone look of one surface group; set once before that group's surfaces.</summary>
    public void SetGroup(float contrast, float saturation, float brightness, Vector3 tint)
    {
        // Contrast 1, saturation 1, brightness 0 and a white tint leave the colour unchanged.
        // Contrast pivots on 0.5, so a contrast of 2 turns 0.6 into 0.7; saturation 0 gives grey
        // before the tint.
        SetVec4(_grade, new Vector4(contrast, saturation, brightness, 0f));
        SetVec3(_tint, tint);
    }

    public void SetSurface(in Matrix4x4 model, in Matrix4x4 viewProjection, Vector4 color, Vector3 emission,
        Vector4 pattern, Vector3 patternColor, Vector2 offset)
    {
        // Raylib's matrices are column-major as fields: the transpose of the row-vector form.
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(model * viewProjection));
        // The model matrix is also sent alone, because world positions and normals need it without
        // the camera.
        Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(model));
        SetVec4(_color, color);
        SetVec3(_emission, emission);
        SetVec4(_pattern, pattern);
        // Same threshold as the shader's pattern branch: below it, the colour and offset left from
        // an earlier surface are not read, so both uploads can be skipped.
        if (pattern.X > 0.5f)
        {
            SetVec3(_patternColor, patternColor);
            SetVec2(_uvOffset, offset);
        }
    }

    /// <summary>
    /// The parameter lives on the stack, so its address can be taken without pinning, and OpenGL
    /// reads the value during the call.
    /// </summary>
    private static void SetVec2(int location, Vector2 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);

    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetVec4(int location, Vector4 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);

    /// <summary>
    /// Needs the OpenGL context, so it must run before the window is closed.
    /// </summary>
    public void Dispose() => RL.UnloadShader(Shader);
}
