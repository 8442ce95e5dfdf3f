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

    /// <summary>
    /// The instance of a mesh with this world matrix (row vectors, already in the GL's space).
    /// Normals go by the cofactor matrix, the inverse transpose times the determinant, which also exists
    /// for a shape flattened to nothing in one axis (a disc of scale y 0); the determinant's sign keeps
    /// them outward. With the renderer's z mirror det is negative, unless a negative scale in the scene
    /// undoes it.
    /// </summary>
    public static MeshInstance Of(in Matrix4x4 world, bool twoSided, Vector4 color, out float det)
    {
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var az = new Vector3(world.M31, world.M32, world.M33);
        var c1 = Vector3.Cross(ay, az);
        var c2 = Vector3.Cross(az, ax);
        var c3 = Vector3.Cross(ax, ay);
        det = Vector3.Dot(ax, c1);
        float s = det > 0 ? 1 : -1;
        return new MeshInstance
        {
            m0 = new Vector4(world.M11, world.M21, world.M31, world.M41),
            m1 = new Vector4(world.M12, world.M22, world.M32, world.M42),
            m2 = new Vector4(world.M13, world.M23, world.M33, world.M43),
            n0 = new Vector4(c1.X * s, c2.X * s, c3.X * s, twoSided ? 1 : 0),
            n1 = new Vector4(c1.Y * s, c2.Y * s, c3.Y * s, 0),
            n2 = new Vector4(c1.Z * s, c2.Z * s, c3.Z * s, 0),
            color = color,
        };
    }

    /// <summary>False when the matrix squashes the shape to a line or a point: nothing to draw.</summary>
    public readonly bool HasArea => n0.X != 0 || n0.Y != 0 || n0.Z != 0 || n1.X != 0 || n1.Y != 0 || n1.Z != 0 || n2.X != 0 || n2.Y != 0 || n2.Z != 0;

    /// <summary>What the vertex shader makes of a local point and normal: world point and unit normal.</summary>
    public readonly (Vector3 pos, Vector3 normal) Apply(Vector3 p, Vector3 n)
    {
        var p4 = new Vector4(p, 1);
        var wp = new Vector3(Vector4.Dot(p4, m0), Vector4.Dot(p4, m1), Vector4.Dot(p4, m2));
        var wn = new Vector3(Vector3.Dot(n, new Vector3(n0.X, n0.Y, n0.Z)), Vector3.Dot(n, new Vector3(n1.X, n1.Y, n1.Z)), Vector3.Dot(n, new Vector3(n2.X, n2.Y, n2.Z)));
        return (wp, Vector3.Normalize(wn));
    }
}

/// <summary>
/// The shader every mesh is drawn with: a directional sun, sky/ground hemisphere ambient and a soft rim,
/// lit per vertex; per pixel the texture times the colour, and fog toward the sky colour by depth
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
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out float fragRim;
        flat out vec4 fragColor;
        #else
        out vec3 fragLit;
        flat out float fragAlpha;
        #endif
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 wp = vec3(dot(p, instM0), dot(p, instM1), dot(p, instM2));
            vec3 n = normalize(vec3(dot(vertexNormal, instN0.xyz), dot(vertexNormal, instN1.xyz), dot(vertexNormal, instN2.xyz)));
            vec3 toEye = viewPos - wp;
            float nv = dot(n, normalize(toEye));
            // Flat shapes are lit on the side that is seen.
            if (instN0.w > 0.5 && nv < 0.0) { n = -n; nv = -nv; }
            vec3 light = mix(groundColor, skyColor, n.y * 0.5 + 0.5) + sunColor * max(dot(n, sunDir), 0.0);
            // Rim on edges that do not face up, so the ground does not glow toward the horizon.
            float r = 1.0 - clamp(nv, 0.0, 1.0);
            float rim = r * r * r * clamp(1.0 - n.y, 0.0, 1.0);
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
            fragLight = light;
            fragRim = rim;
            fragColor = instColor;
        #else
            fragLit = instColor.rgb * light + rimColor * rim;
            fragAlpha = instColor.a;
        #endif
            gl_Position = vec4(wp, 1.0) * viewProj;
        }
        """;

    const string Fs = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in float fragRim;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 rimColor;
        #else
        in vec3 fragLit;
        flat in float fragAlpha;
        #endif
        uniform vec3 fogColor;
        uniform vec2 fogRange;   // start, 1 / (end - start)
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            vec3 col = base.rgb * fragLight + rimColor * fragRim;
            float a = base.a;
        #else
            vec3 col = fragLit;
            float a = fragAlpha;
        #endif
            // Every value handed from the vertices costs per pixel; the depth along the view comes free,
            // as the clip w the GL divides by.
            float f = clamp((1.0 / gl_FragCoord.w - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(col, fogColor, f * f * (3.0 - 2.0 * f)), a);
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
