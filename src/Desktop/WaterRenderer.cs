using System.Numerics;
using Raylib_cs;
using Vantics.Engine;

namespace Vantics.Desktop;

/// <summary>
/// Draws the planes that carry a <see cref="WaterSurface"/>: a grid of about 0.4 units whose vertices
/// ride the surface's waves, lit per vertex (sun glints, sky mirrored at grazing angles, the body colour
/// looked into) and drawn see-through after the opaque meshes, so the bottom, the lines and the swimmers
/// show through it. Per pixel only a moving shimmer and the fog, which keeps it cheap on a software GL.
/// The waves are the surface's own formula, so what the game reads from <see cref="WaterSurface.Height"/>
/// is what is drawn.
/// </summary>
internal sealed unsafe class WaterRenderer
{
    const string Vs = """
        #version 330
        in vec3 vertexPosition;
        // Row-vector convention, as System.Numerics stores it.
        uniform mat4 model;
        uniform mat4 viewProj;
        uniform vec3 viewPos;
        uniform float time;
        uniform vec4 waves[3];   // direction x, direction z (the game's), height, 2 pi / length
        uniform vec3 omega;      // 2 pi / length * speed
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 body;
        uniform vec3 skyTint;
        uniform float glint;
        out vec3 fragCol;
        out float fragAlpha;
        out vec2 fragXZ;
        void main()
        {
            vec3 wp = (vec4(vertexPosition, 1.0) * model).xyz;
            // The GL's z is the game's mirrored.
            vec2 xz = vec2(wp.x, -wp.z);
            float h = 0.0;
            vec2 g = vec2(0.0);
            for (int i = 0; i < 3; i++)
            {
                float ph = waves[i].w * dot(waves[i].xy, xz) - omega[i] * time;
                h += waves[i].z * sin(ph);
                g += waves[i].z * waves[i].w * cos(ph) * waves[i].xy;
            }
            wp.y += h;
            // Tilted more than the heights alone would: ripples too low to see still catch the light.
            vec3 n = normalize(vec3(-g.x * 6.0, 1.0, g.y * 6.0));
            vec3 v = normalize(viewPos - wp);
            float nv = clamp(dot(n, v), 0.0, 1.0);
            float f = 1.0 - nv;
            float fres = 0.04 + 0.86 * f * f * f * f;
            vec3 hv = normalize(sunDir + v);
            float shine = pow(max(dot(n, hv), 0.0), 60.0) * glint;
            vec3 lit = body.rgb * (0.7 + 0.5 * max(dot(n, sunDir), 0.0));
            fragCol = mix(lit, skyTint, fres) + sunColor * shine;
            fragAlpha = clamp(mix(body.a, 0.94, fres) + shine, 0.0, 1.0);
            fragXZ = xz;
            gl_Position = vec4(wp, 1.0) * viewProj;
        }
        """;

    const string Fs = """
        #version 330
        in vec3 fragCol;
        in float fragAlpha;
        in vec2 fragXZ;
        uniform float time;
        uniform vec3 fogColor;
        uniform vec2 fogRange;   // start, 1 / (end - start)
        out vec4 finalColor;
        void main()
        {
            // Light caught in the ripples: two crossing sines make bright moving lines.
            float s = sin(fragXZ.x * 4.3 + fragXZ.y * 1.7 + time * 2.1) + sin(fragXZ.y * 5.1 - fragXZ.x * 1.1 - time * 1.7);
            float shine = smoothstep(1.25, 1.95, s);
            vec3 col = fragCol + vec3(0.16, 0.2, 0.22) * shine;
            float a = min(1.0, fragAlpha + 0.12 * shine);
            float fo = clamp((1.0 / gl_FragCoord.w - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(col, fogColor, fo * fo * (3.0 - 2.0 * fo)), a);
        }
        """;

    /// <summary>Grid spacing in world units: fine enough for the shortest wave, coarse enough to cost little.</summary>
    const float Spacing = 0.4f;
    const int MaxCells = 96;

    struct Item { public Matrix4x4 model; public WaterSurface water; public int resX, resZ; }

    readonly Shader _shader;
    readonly int _model, _viewProj, _viewPos, _time, _waves, _omega, _sunDir, _sunColor, _body, _sky, _glint, _fogColor, _fogRange;
    readonly Dictionary<int, Mesh> _grids = new();
    readonly Vector4[] _waveBuf = new Vector4[WaterSurface.MaxWaves];
    Item[] _items = new Item[16];
    int _count;
    readonly Vector3 _sun, _sunCol;

    public WaterRenderer(Vector3 sunDirGl, Vector3 sunColor)
    {
        _shader = Raylib.LoadShaderFromMemory(Vs, Fs);
        _model = Loc("model"); _viewProj = Loc("viewProj"); _viewPos = Loc("viewPos"); _time = Loc("time");
        _waves = Loc("waves"); if (_waves < 0) _waves = Loc("waves[0]"); _omega = Loc("omega"); _sunDir = Loc("sunDir"); _sunColor = Loc("sunColor");
        _body = Loc("body"); _sky = Loc("skyTint"); _glint = Loc("glint"); _fogColor = Loc("fogColor"); _fogRange = Loc("fogRange");
        _sun = Vector3.Normalize(sunDirGl);
        // The glints are the sun itself, brighter than what it lends a matt surface.
        _sunCol = sunColor * 1.6f;
    }

    int Loc(string name) => Raylib.GetShaderLocation(_shader, name);

    /// <summary>False when the program did not build: the water then goes with the other meshes.</summary>
    public bool Ok => _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault() && _viewProj >= 0 && _model >= 0;

    public int Count => _count;

    public void Begin() => _count = 0;

    /// <summary>A water plane of this frame, its world matrix already in the GL's space.</summary>
    public void Add(WaterSurface water, in Matrix4x4 world, Vector3 scale)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        ref var it = ref _items[_count++];
        it.model = world;
        it.water = water;
        it.resX = Math.Clamp((int)MathF.Ceiling(MathF.Abs(scale.X) / Spacing), 1, MaxCells);
        it.resZ = Math.Clamp((int)MathF.Ceiling(MathF.Abs(scale.Z) / Spacing), 1, MaxCells);
    }

    Mesh Grid(int rx, int rz)
    {
        int key = rx * 1024 + rz;
        if (!_grids.TryGetValue(key, out var m))
        {
            // A unit plane in x-z, as the engine's plane is, cut into rx by rz cells.
            m = Raylib.GenMeshPlane(1, 1, rx, rz);
            _grids[key] = m;
        }
        return m;
    }

    /// <summary>Every water plane of the frame into the current view, blended over what is drawn, without depth writes.</summary>
    public void Draw(in Matrix4x4 vp, Vector3 eye, Vector3 fog, Vector2 fogStartEnd, float seconds)
    {
        if (_count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProj, vp);
        V3(_viewPos, eye);
        V3(_sunDir, _sun);
        V3(_sunColor, _sunCol);
        V3(_fogColor, fog);
        var range = fogStartEnd.Y > fogStartEnd.X ? new Vector2(fogStartEnd.X, 1 / (fogStartEnd.Y - fogStartEnd.X)) : new Vector2(1e9f, 0);
        if (_fogRange >= 0) Rlgl.SetUniform(_fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        if (_time >= 0) Rlgl.SetUniform(_time, &seconds, (int)ShaderUniformDataType.Float, 1);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        WaterSurface last = null;
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            if (!ReferenceEquals(it.water, last)) { Surface(it.water); last = it.water; }
            Rlgl.SetUniformMatrix(_model, it.model);
            var mesh = Grid(it.resX, it.resZ);
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
    }

    void Surface(WaterSurface w)
    {
        var omega = Vector3.Zero;
        for (int k = 0; k < WaterSurface.MaxWaves; k++)
        {
            if (k < w.waves.Length)
            {
                var wv = w.waves[k];
                float kk = 2 * MathF.PI / MathF.Max(0.01f, wv.length);
                _waveBuf[k] = new Vector4(wv.dir.X, wv.dir.Y, wv.amplitude, kk);
                if (k == 0) omega.X = kk * wv.speed; else if (k == 1) omega.Y = kk * wv.speed; else omega.Z = kk * wv.speed;
            }
            else _waveBuf[k] = Vector4.Zero;
        }
        fixed (Vector4* p = _waveBuf) if (_waves >= 0) Rlgl.SetUniform(_waves, p, (int)ShaderUniformDataType.Vec4, WaterSurface.MaxWaves);
        V3(_omega, omega);
        var b = new Vector4(w.body.r, w.body.g, w.body.b, w.body.a);
        if (_body >= 0) Rlgl.SetUniform(_body, &b, (int)ShaderUniformDataType.Vec4, 1);
        V3(_sky, new Vector3(w.sky.r, w.sky.g, w.sky.b));
        float g = w.glint;
        if (_glint >= 0) Rlgl.SetUniform(_glint, &g, (int)ShaderUniformDataType.Float, 1);
    }

    static void V3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }

    public void Unload()
    {
        foreach (var m in _grids.Values) Raylib.UnloadMesh(m);
        _grids.Clear();
        Raylib.UnloadShader(_shader);
    }
}
