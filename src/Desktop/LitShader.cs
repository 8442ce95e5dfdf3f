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
/// The one shader every mesh is drawn with: a directional sun, sky/ground hemisphere ambient, a soft
/// rim, the texture times the colour, and distance fog toward the sky colour. Lighting is per pixel:
/// a software GL shades vertices on one thread and pixels on all of them, so the per-pixel side is the
/// cheaper one. Meshes come instanced (<see cref="MeshInstance"/>), many per draw call.
/// </summary>
internal sealed unsafe class LitShader
{
    const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in vec4 instM0;
        layout(location = 9) in vec4 instM1;
        layout(location = 10) in vec4 instM2;
        layout(location = 11) in vec4 instN0;
        layout(location = 12) in vec4 instN1;
        layout(location = 13) in vec4 instN2;
        layout(location = 14) in vec4 instColor;
        // Row-vector convention, as System.Numerics stores it: clip = v * viewProj.
        uniform mat4 viewProj;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            fragPos = vec3(dot(p, instM0), dot(p, instM1), dot(p, instM2));
            fragNormal = vec3(dot(vertexNormal, instN0.xyz), dot(vertexNormal, instN1.xyz), dot(vertexNormal, instN2.xyz));
            fragTexCoord = vertexTexCoord;
            fragColor = instColor;
            gl_Position = vec4(fragPos, 1.0) * viewProj;
        }
        """;

    const string Fs = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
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
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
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
    public readonly int viewProj, viewPos, fogColor, fogRange, twoSided;

    public LitShader()
    {
        var fs = Fs;
        if (Environment.GetEnvironmentVariable("FSMODE") == "flat") fs = Fs.Replace("void main()", "void main2()") + "\nvoid main(){ finalColor = texture(texture0, fragTexCoord) * fragColor + vec4(viewPos*0.0 + fogColor*0.0 + vec3(fogRange, twoSided)*0.0 + sunDir*0.0 + (sunColor+skyColor+groundColor+rimColor)*0.0, 0.0); }";
        if (Environment.GetEnvironmentVariable("FSMODE") == "const") fs = Fs.Replace("void main()", "void main2()") + "\nvoid main(){ finalColor = fragColor + vec4(viewPos*0.0 + fogColor*0.0 + vec3(fogRange, twoSided)*0.0 + sunDir*0.0 + (sunColor+skyColor+groundColor+rimColor)*0.0, 0.0)+texture(texture0, fragTexCoord)*0.0; }";
        shader = Raylib.LoadShaderFromMemory(Vs, fs);
        viewProj = Raylib.GetShaderLocation(shader, "viewProj");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        twoSided = Raylib.GetShaderLocation(shader, "twoSided");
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

    // Setters for the draw loop, with the program bound.
    public static void Uniform(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public static void Uniform(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    public static void Uniform(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }

    public void Unload() => Raylib.UnloadShader(shader);
}
