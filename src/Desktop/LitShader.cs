using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantics.Desktop;

/// <summary>What the lit shader reads per mesh: the world matrix's first three columns (row-vector
/// convention, translation in the fourth component), the normal matrix's three columns, the colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshInstance
{
    public Vector4 m0, m1, m2;
    public Vector4 n0, n1, n2;
    public Vector4 color;
    public const int Size = 7 * 16;
    public const int FirstLocation = 8;
    public const int Locations = 7;
}

/// <summary>
/// The shader every mesh is drawn with: a directional sun, sky/ground hemisphere ambient and a soft rim,
/// lit per vertex; per pixel the texture times the colour, and fog toward the sky colour by distance
/// (per pixel, so one big ground quad still fades). A software GL spends most of a frame shading pixels,
/// so the lighting sits in the vertex stage, where these low-poly shapes have few. It comes in two
/// builds, with and without a texture, since sampling is the dearest part of a pixel.
/// </summary>
internal sealed unsafe class LitShader
{
    const string Vs = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in vec4 instM0;
        layout(location = 9) in vec4 instM1;
        layout(location = 10) in vec4 instM2;
        layout(location = 11) in vec4 instN0;   // w: 1 for shapes seen from both sides
        layout(location = 12) in vec4 instN1;
        layout(location = 13) in vec4 instN2;
        layout(location = 14) in vec4 instColor;
        // Row-vector convention, as System.Numerics stores it: clip = v * viewProj.
        uniform mat4 viewProj;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 rimColor;
        out vec3 toEye;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out vec3 fragRim;
        flat out vec4 fragColor;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 wp = vec3(dot(p, instM0), dot(p, instM1), dot(p, instM2));
            vec3 n = normalize(vec3(dot(vertexNormal, instN0.xyz), dot(vertexNormal, instN1.xyz), dot(vertexNormal, instN2.xyz)));
            toEye = viewPos - wp;
            float nv = dot(n, normalize(toEye));
            // Flat shapes are lit on the side that is seen.
            if (instN0.w > 0.5 && nv < 0.0) { n = -n; nv = -nv; }
            fragLight = mix(groundColor, skyColor, n.y * 0.5 + 0.5) + sunColor * max(dot(n, sunDir), 0.0);
            // Rim on edges that do not face up, so the ground does not glow toward the horizon.
            float r = 1.0 - clamp(nv, 0.0, 1.0);
            fragRim = rimColor * (r * r * r * clamp(1.0 - n.y, 0.0, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = instColor;
            gl_Position = vec4(wp, 1.0) * viewProj;
        }
        """;

    const string Fs = """
        in vec3 toEye;
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in vec3 fragRim;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;   // start, 1 / (end - start)
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
            vec3 col = base.rgb * fragLight + fragRim;
            float f = clamp((length(toEye) - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(col, fogColor, f * f * (3.0 - 2.0 * f)), base.a);
        }
        """;

    public readonly Shader shader;
    public readonly int viewProj, viewPos, fogColor, fogRange;

    public LitShader(bool textured)
    {
        string head = textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n";
        shader = Raylib.LoadShaderFromMemory(head + Vs, head + Fs);
        viewProj = Raylib.GetShaderLocation(shader, "viewProj");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        int sampler = 0, loc = Raylib.GetShaderLocation(shader, "texture0");
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, &sampler, ShaderUniformDataType.Int);
    }

    /// <summary>False when the program did not build (Raylib then hands back its default shader).</summary>
    public bool Ok => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && viewProj >= 0;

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

    /// <summary>The per-view values; binds the program.</summary>
    public void BeginView(in Matrix4x4 vp, Vector3 eye, Vector3 fog, Vector2 fogStartEnd)
    {
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(viewProj, vp);
        Uniform(viewPos, eye);
        Uniform(fogColor, fog);
        // No fog: it would start beyond any far plane.
        var range = fogStartEnd.Y > fogStartEnd.X ? new Vector2(fogStartEnd.X, 1 / (fogStartEnd.Y - fogStartEnd.X)) : new Vector2(1e9f, 0);
        Uniform(fogRange, range);
    }

    static void Uniform(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    static void Uniform(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }

    public void Unload() => Raylib.UnloadShader(shader);
}
