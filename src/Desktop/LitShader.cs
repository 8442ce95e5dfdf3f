using System.Numerics;
using Raylib_cs;

namespace Vantics.Desktop;

/// <summary>
/// The one shader every mesh is drawn with: a directional sun, sky/ground hemisphere ambient, a soft
/// rim, the texture times the colour, and distance fog toward the sky colour. Lighting is per pixel:
/// a software GL shades vertices on one thread and pixels on all of them, so the per-pixel work is the
/// cheaper side. Matrices arrive as System.Numerics stores them (row vectors), hence "v * M".
/// </summary>
internal sealed unsafe class LitShader
{
    const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            fragPos = (p * matModel).xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = vertexNormal * mat3(matNormal);
            gl_Position = p * mvp;
        }
        """;

    const string Fs = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 rimColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float twoSided;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            float nv = dot(n, v);
            // Flat shapes are lit on the side that is seen.
            if (twoSided > 0.5 && nv < 0.0) { n = -n; nv = -nv; }
            float sun = max(dot(n, sunDir), 0.0);
            vec3 light = mix(groundColor, skyColor, n.y * 0.5 + 0.5) + sunColor * sun;
            // Rim on edges that do not face up, so the ground does not glow toward the horizon.
            float rim = pow(1.0 - clamp(nv, 0.0, 1.0), 3.0) * clamp(1.0 - n.y, 0.0, 1.0);
            vec3 col = base.rgb * light + rimColor * rim;
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            col = mix(col, fogColor, f * f * (3.0 - 2.0 * f));
            finalColor = vec4(col, base.a);
        }
        """;

    public readonly Shader shader;
    public readonly int mvp, model, normal, color, viewPos, fogColor, fogRange, twoSided;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vs, Fs);
        mvp = Raylib.GetShaderLocation(shader, "mvp");
        model = Raylib.GetShaderLocation(shader, "matModel");
        normal = Raylib.GetShaderLocation(shader, "matNormal");
        color = Raylib.GetShaderLocation(shader, "colDiffuse");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        twoSided = Raylib.GetShaderLocation(shader, "twoSided");
        Set("texture0", 0);
    }

    public bool Ok => shader.Id != 0 && mvp >= 0;

    /// <summary>Sun and sky, in Raylib's (z-mirrored) space; they stay in the program between frames.</summary>
    public void SetLights(Vector3 sunDir, Vector3 sunColor, Vector3 sky, Vector3 ground, Vector3 rim)
    {
        Set("sunDir", Vector3.Normalize(sunDir));
        Set("sunColor", sunColor);
        Set("skyColor", sky);
        Set("groundColor", ground);
        Set("rimColor", rim);
    }

    void Set(string name, Vector3 v)
    {
        int loc = Raylib.GetShaderLocation(shader, name);
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    void Set(string name, int v)
    {
        int loc = Raylib.GetShaderLocation(shader, name);
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Int);
    }

    // Uniform setters for the draw loop: the program must be bound.
    public static void Uniform(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    public static void Uniform(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public static void Uniform(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    public static void Uniform(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }

    public void Unload() => Raylib.UnloadShader(shader);
}
