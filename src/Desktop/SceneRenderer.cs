using System.Numerics;
using System.Text;
using Raylib_cs;
using Vantics.Engine;
using ECamera = Vantics.Engine.Camera;
using RColor = Raylib_cs.Color;

namespace Vantics.Desktop;

/// <summary>
/// Draws the 3D scene once per camera into that camera's viewport (split screen: player 0's camera in
/// the lower half, player 1's in the upper half). The world is left-handed, Raylib's right-handed: every
/// matrix is mirrored in z on the way in, which also turns outward faces clockwise on screen, so the
/// renderer culls front faces. Per camera: opaque meshes (grouped by state, near to far), then
/// transparent ones far to near without depth writes, then particles, then the labels on top.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    /// <summary>One mesh of this frame, in Raylib's (mirrored) space, matrices as row vectors.</summary>
    struct Item
    {
        public Matrix4x4 model, normal;
        public Vector3 centre;
        public float radius;
        public Vector4 color;
        public uint tex;
        public int kind;
        public bool twoSided, keepsWinding, transparent;
    }

    // The sun comes from behind the left shoulder of a camera looking along +z, high enough that every
    // side but the far one gets some of it. Given in the left-handed world; mirrored when loaded.
    static readonly Vector3 SunDirWorld = new(-0.42f, 0.82f, -0.38f);
    static readonly Vector3 SunColor = new(0.56f, 0.53f, 0.47f);
    static readonly Vector3 SkyColor = new(0.56f, 0.6f, 0.68f);
    static readonly Vector3 GroundColor = new(0.42f, 0.39f, 0.36f);
    static readonly Vector3 RimColor = new(0.2f, 0.22f, 0.26f);

    const int CullNone = 0, CullFront = 1, CullBack = 2;
    const int RlCullFront = 0, RlCullBack = 1;
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);
    static readonly Vector2[] s_outline = Ring8();

    readonly GameEngine _e;
    readonly UiRenderer _ui;
    readonly List<ECamera> _cameras = new(4);
    readonly List<MeshRenderer> _meshes = new(256);
    readonly List<TextMesh> _labels = new(8);
    readonly List<ParticleEmitter> _particles = new(8);
    readonly Dictionary<ECamera, RenderTexture2D> _targets = new();
    readonly Dictionary<TextMesh, (string text, byte[] utf8)> _labelBytes = new();
    readonly Dictionary<string, bool> _textureHasAlpha = new();
    readonly Mesh[] _kinds;
    readonly Vector3[] _halfExtents;
    readonly bool[] _twoSided;
    readonly LitShader _lit;
    readonly bool _useLit;
    Material _fallback;
    Texture2D _white;
    Scene _lastScene;

    Item[] _items = new Item[256];
    int _itemCount;
    ulong[] _opaqueKeys = new ulong[256], _alphaKeys = new ulong[256];
    int[] _opaqueOrder = new int[256], _alphaOrder = new int[256];
    float[] _labelKeys = new float[16];
    int[] _labelOrder = new int[16];
    readonly Vector4[] _planes = new Vector4[6];
    (RenderTexture2D rt, Rectangle r)[] _composite = new (RenderTexture2D, Rectangle)[4];
    int _compositeCount;

    public SceneRenderer(GameEngine e, UiRenderer ui)
    {
        _e = e; _ui = ui;
        var img = Raylib.GenImageColor(2, 2, RColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        int n = Enum.GetValues<MeshKind>().Length;
        _kinds = new Mesh[n];
        _halfExtents = new Vector3[n];
        _twoSided = new bool[n];
        for (int k = 0; k < n; k++)
        {
            _kinds[k] = PrimitiveMeshes.Build((MeshKind)k);
            _halfExtents[k] = PrimitiveMeshes.HalfExtents((MeshKind)k);
            _twoSided[k] = PrimitiveMeshes.TwoSided((MeshKind)k);
        }
        _lit = new LitShader();
        _useLit = _lit.Ok;
        if (_useLit) _lit.SetLights(M(SunDirWorld), SunColor, SkyColor, GroundColor, RimColor);
        else _e.log.Log("3d: lit shader unavailable, drawing unlit");
        _fallback = Raylib.LoadMaterialDefault();
    }

    public void Unload()
    {
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
        foreach (var m in _kinds) Raylib.UnloadMesh(m);
        _lit.Unload();
        Raylib.UnloadTexture(_white);
    }

    void Collect()
    {
        _cameras.Clear(); _meshes.Clear(); _labels.Clear(); _particles.Clear();
        var s = _e.scene;
        if (s != _lastScene)
        {
            // Cameras and labels of the old scene are gone; so are their textures and caches.
            foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
            _targets.Clear();
            _labelBytes.Clear();
            _lastScene = s;
        }
        if (s == null) return;
        var comps = s.AllComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            switch (c)
            {
                case ECamera cam: _cameras.Add(cam); break;
                case MeshRenderer mr: _meshes.Add(mr); break;
                case TextMesh tm: _labels.Add(tm); break;
                case ParticleEmitter pe: _particles.Add(pe); break;
            }
        }
        _cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
    }

    public void Draw()
    {
        Collect();
        PrepareItems();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        bool any3D = _itemCount > 0 || _labels.Count > 0 || _particles.Count > 0;
        foreach (var cam in _cameras)
        {
            var v = cam.viewport;
            int x = (int)(v.x * sw), w = (int)MathF.Round(v.w * sw);
            int h = (int)MathF.Round(v.h * sh);
            int yTop = sh - (int)(v.y * sh) - h;
            if (w <= 0 || h <= 0) continue;
            if (!any3D)
            {
                if (cam.clear) Raylib.DrawRectangle(x, yTop, w, h, DesktopHost.ToRl(cam.clearColor));
                continue;
            }
            if (s_direct) { DrawDirect(cam, x, yTop, w, h, sh); continue; }
            var rt = Target(cam, w, h);
            if (_compositeCount == _composite.Length) Array.Resize(ref _composite, _composite.Length * 2);
            Raylib.BeginTextureMode(rt);
            // A camera that does not clear draws over the ones below it: its texture starts transparent.
            Raylib.ClearBackground(cam.clear ? DesktopHost.ToRl(cam.clearColor) : new RColor(0, 0, 0, 0));
            // Colour blends as usual; alpha accumulates coverage, so the texture holds premultiplied colour.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Rlgl.SetClipPlanes(MathF.Max(0.01f, cam.nearClip), MathF.Max(cam.nearClip + 1, cam.farClip));
            var c3 = ToCamera3D(cam);
            Raylib.BeginMode3D(c3);
            var vp = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
            var fwd = Vector3.Normalize(c3.Target - c3.Position);
            DrawMeshes(cam, c3.Position, fwd, vp);
            DrawParticles();
            Raylib.EndMode3D();
            DrawLabels(cam, c3.Position, fwd, vp, 0, 0, w, h);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            _composite[_compositeCount++] = (rt, new Rectangle(x, yTop, w, h));
        }
        // Shown only once every view is drawn: a software GL then renders one view while the next is
        // being recorded, instead of stopping to finish each before its picture is used.
        if (_compositeCount == 0) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < _compositeCount; i++)
        {
            var (rt, r) = _composite[i];
            Raylib.DrawTextureRec(rt.Texture, new Rectangle(0, 0, r.Width, -r.Height), new Vector2(r.X, r.Y), RColor.White);
        }
        Raylib.EndBlendMode();
        _compositeCount = 0;
    }

    static readonly bool s_direct = Environment.GetEnvironmentVariable("VANTICS_RT") == null;

    void DrawDirect(ECamera cam, int x, int yTop, int w, int h, int sh)
    {
        Raylib.BeginScissorMode(x, yTop, w, h);
        if (cam.clear) Raylib.ClearBackground(DesktopHost.ToRl(cam.clearColor));
        else
        {
            // Depth only: the colour below stays.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DrawRenderBatchActive();
        float k = Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth();
        Rlgl.Viewport((int)(x * k), (int)((sh - yTop - h) * k), (int)(w * k), (int)(h * k));
        float near = MathF.Max(0.01f, cam.nearClip), far = MathF.Max(near + 1, cam.farClip);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double top = near * Math.Tan(cam.fieldOfView * Math.PI / 360), right = top * w / h;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var c3 = ToCamera3D(cam);
        var view = Raymath.MatrixLookAt(c3.Position, c3.Target, c3.Up);
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        var vp = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        var fwd = Vector3.Normalize(c3.Target - c3.Position);
        DrawMeshes(cam, c3.Position, fwd, vp);
        DrawParticles();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        DrawLabels(cam, c3.Position, fwd, vp, x, yTop, w, h);
        Raylib.EndScissorMode();
    }

    RenderTexture2D Target(ECamera cam, int w, int h)
    {
        if (_targets.TryGetValue(cam, out var rt) && rt.Texture.Width == w && rt.Texture.Height == h) return rt;
        if (_targets.ContainsKey(cam)) Raylib.UnloadRenderTexture(rt);
        rt = Raylib.LoadRenderTexture(w, h);
        _targets[cam] = rt;
        return rt;
    }

    static Vector3 M(Vector3 p) => new(p.X, p.Y, -p.Z);

    static Camera3D ToCamera3D(ECamera cam)
    {
        var t = cam.transform;
        var pos = t.position;
        return new Camera3D
        {
            Position = M(pos),
            Target = M(pos + t.forward),
            Up = M(t.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>World matrices, bounds and state of every mesh, once per frame for all cameras.</summary>
    void PrepareItems()
    {
        _itemCount = 0;
        if (_items.Length < _meshes.Count)
        {
            int cap = Math.Max(_meshes.Count, _items.Length * 2);
            _items = new Item[cap];
            _opaqueKeys = new ulong[cap]; _alphaKeys = new ulong[cap];
            _opaqueOrder = new int[cap]; _alphaOrder = new int[cap];
        }
        for (int i = 0; i < _meshes.Count; i++)
        {
            var mr = _meshes[i];
            var c = mr.color;
            if (c.a <= 0.002f) continue;
            var world = mr.transform.localToWorld * Mirror;
            if (!Matrix4x4.Invert(world, out var inv)) continue;   // scaled to nothing
            int kind = (int)mr.mesh;
            if ((uint)kind >= (uint)_kinds.Length) kind = (int)MeshKind.Cube;
            uint tex = _white.Id;
            bool texAlpha = false;
            if (mr.texture != null && _ui.TryTexture(mr.texture, out var t)) { tex = t.Id; texAlpha = TextureHasAlpha(mr.texture); }
            var ax = new Vector3(world.M11, world.M12, world.M13);
            var ay = new Vector3(world.M21, world.M22, world.M23);
            var az = new Vector3(world.M31, world.M32, world.M33);
            var he = _halfExtents[kind];
            ref var it = ref _items[_itemCount++];
            it.model = world;
            it.normal = Matrix4x4.Transpose(inv);
            it.centre = new Vector3(world.M41, world.M42, world.M43);
            // The box's half diagonal, an upper bound of its reach from the centre.
            it.radius = MathF.Sqrt(ax.LengthSquared() * he.X * he.X + ay.LengthSquared() * he.Y * he.Y + az.LengthSquared() * he.Z * he.Z) + 0.01f;
            it.color = new Vector4(c.r, c.g, c.b, c.a);
            it.tex = tex;
            it.kind = kind;
            it.twoSided = _twoSided[kind];
            // A negative scale in the scene cancels the mirror, and faces keep their winding.
            it.keepsWinding = Vector3.Dot(Vector3.Cross(ax, ay), az) > 0;
            it.transparent = c.a < 0.998f || texAlpha;
        }
    }

    bool TextureHasAlpha(string path)
    {
        if (_textureHasAlpha.TryGetValue(path, out bool has)) return has;
        var data = _e.assets.GetTexture(path);
        has = false;
        if (data != null)
            for (int i = 3; i < data.Rgba.Length; i += 4)
                if (data.Rgba[i] < 250) { has = true; break; }
        _textureHasAlpha[path] = has;
        return has;
    }

    void FrustumPlanes(in Matrix4x4 vp)
    {
        // Clip = v * vp, so the planes are sums and differences of its columns.
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = len > 0 ? p / len : p;
        }
    }

    bool Visible(in Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    static uint Bits(float f) => BitConverter.SingleToUInt32Bits(MathF.Max(f, 0));

    void DrawMeshes(ECamera cam, Vector3 eye, Vector3 fwd, in Matrix4x4 vp)
    {
        if (_itemCount == 0) return;
        FrustumPlanes(vp);
        int no = 0, na = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (!Visible(it.centre, it.radius)) continue;
            if (it.transparent)
            {
                // Far to near.
                _alphaKeys[na] = uint.MaxValue - Bits(Vector3.Distance(it.centre, eye));
                _alphaOrder[na++] = i;
            }
            else
            {
                // Few state changes first (flat shapes, the big ground among them, last), then near to far.
                ulong group = (it.twoSided ? 1UL << 20 : 0) | (it.keepsWinding ? 1UL << 19 : 0) | ((ulong)it.kind << 14) | (it.tex & 0x3FFF);
                _opaqueKeys[no] = group << 32 | Bits(Vector3.Dot(it.centre - eye, fwd));
                _opaqueOrder[no++] = i;
            }
        }
        Array.Sort(_opaqueKeys, _opaqueOrder, 0, no);
        Array.Sort(_alphaKeys, _alphaOrder, 0, na);

        if (!_useLit)
        {
            Rlgl.DisableBackfaceCulling();
            for (int k = 0; k < no; k++) DrawFallback(ref _items[_opaqueOrder[k]]);
            Rlgl.DisableDepthMask();
            for (int k = 0; k < na; k++) DrawFallback(ref _items[_alphaOrder[k]]);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            return;
        }

        Rlgl.EnableShader(_lit.shader.Id);
        LitShader.Uniform(_lit.viewPos, eye);
        var fc = cam.clearColor;
        LitShader.Uniform(_lit.fogColor, new Vector3(fc.r, fc.g, fc.b));
        LitShader.Uniform(_lit.fogRange, cam.fog && cam.fogEnd > cam.fogStart ? new Vector2(cam.fogStart, cam.fogEnd) : new Vector2(1e9f, 2e9f));
        Rlgl.ActiveTextureSlot(0);
        var state = new DrawState { cull = -1, kind = -1, tex = uint.MaxValue, twoSided = -1 };

        // Opaque: nothing to blend, which also saves the blending work per pixel.
        Rlgl.DisableColorBlend();
        for (int k = 0; k < no; k++) DrawLit(ref _items[_opaqueOrder[k]], vp, ref state);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        for (int k = 0; k < na; k++) DrawLit(ref _items[_alphaOrder[k]], vp, ref state);
        Rlgl.EnableDepthMask();

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.EnableBackfaceCulling();
    }

    struct DrawState { public int cull, kind; public uint tex; public float twoSided; }

    void DrawLit(ref Item it, in Matrix4x4 vp, ref DrawState s)
    {
        int cull = it.twoSided ? CullNone : it.keepsWinding ? CullBack : CullFront;
        if (cull != s.cull)
        {
            if (cull == CullNone) Rlgl.DisableBackfaceCulling();
            else
            {
                Rlgl.SetCullFace(cull == CullFront ? RlCullFront : RlCullBack);
                if (s.cull <= CullNone) Rlgl.EnableBackfaceCulling();
            }
            s.cull = cull;
        }
        float two = it.twoSided ? 1 : 0;
        if (two != s.twoSided) { LitShader.Uniform(_lit.twoSided, two); s.twoSided = two; }
        if (it.tex != s.tex) { Rlgl.EnableTexture(it.tex); s.tex = it.tex; }
        var mesh = _kinds[it.kind];
        if (it.kind != s.kind) { Rlgl.EnableVertexArray(mesh.VaoId); s.kind = it.kind; }
        Rlgl.SetUniformMatrix(_lit.mvp, it.model * vp);
        Rlgl.SetUniformMatrix(_lit.model, it.model);
        Rlgl.SetUniformMatrix(_lit.normal, it.normal);
        LitShader.Uniform(_lit.color, it.color);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    void DrawFallback(ref Item it)
    {
        _fallback.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = it.tex, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var c = it.color;
        _fallback.Maps[(int)MaterialMapIndex.Albedo].Color = DesktopHost.ToRl(new Vantics.Engine.Color(c.X, c.Y, c.Z, c.W));
        Raylib.DrawMesh(_kinds[it.kind], _fallback, Matrix4x4.Transpose(it.model));
    }

    void DrawParticles()
    {
        foreach (var pe in _particles)
        {
            var col = DesktopHost.ToRl(pe.color);
            for (int i = 0; i < pe.count; i++)
            {
                var p = pe.particles[i];
                float fade = 1 - p.age / p.life;
                Raylib.DrawCube(M(p.pos), p.size * fade, p.size * fade, p.size * fade, col);
            }
        }
    }

    static Vector2[] Ring8()
    {
        var r = new Vector2[8];
        for (int k = 0; k < 8; k++) r[k] = new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4));
        return r;
    }

    /// <summary>Labels face the camera, over the 3D, far ones first so near ones cover them.</summary>
    void DrawLabels(ECamera cam, Vector3 eye, Vector3 fwd, in Matrix4x4 vp, int ox, int oy, int w, int h)
    {
        if (_labels.Count == 0) return;
        if (_labelKeys.Length < _labels.Count) { _labelKeys = new float[_labels.Count * 2]; _labelOrder = new int[_labels.Count * 2]; }
        float near = MathF.Max(0.01f, cam.nearClip);
        int n = 0;
        for (int i = 0; i < _labels.Count; i++)
        {
            var tm = _labels[i];
            if (string.IsNullOrEmpty(tm.text) || tm.color.a <= 0) continue;
            float d = Vector3.Dot(M(tm.transform.position) - eye, fwd);
            if (d <= near) continue;   // behind the camera
            _labelKeys[n] = -d;
            _labelOrder[n++] = i;
        }
        Array.Sort(_labelKeys, _labelOrder, 0, n);
        // Pixels per world unit at distance 1: the label keeps its world size as the camera zooms.
        float focal = h / (2 * MathF.Tan(cam.fieldOfView * MathX.Deg2Rad / 2));
        float minSize = MathF.Max(13, h * 0.035f), maxSize = MathF.Max(minSize, h * 0.1f);
        var font = _ui.Font;
        for (int k = 0; k < n; k++)
        {
            var tm = _labels[_labelOrder[k]];
            float d = -_labelKeys[k];
            if (!_labelBytes.TryGetValue(tm, out var lb) || !ReferenceEquals(lb.text, tm.text))
                _labelBytes[tm] = lb = (tm.text, Encoding.UTF8.GetBytes(tm.text + "\0"));
            var clip = Vector4.Transform(new Vector4(M(tm.transform.position), 1), vp);
            if (clip.W <= 0) continue;
            float sx = ox + (clip.X / clip.W * 0.5f + 0.5f) * w, sy = oy + (0.5f - clip.Y / clip.W * 0.5f) * h;
            float size = Math.Clamp(tm.characterSize * 1.4f * focal / d, minSize, maxSize);
            float o = MathF.Max(1.5f, size * 0.07f);
            var col = DesktopHost.ToRl(tm.color);
            var oc = new RColor((byte)10, (byte)14, (byte)28, (byte)(210 * tm.color.a));
            fixed (byte* p = lb.utf8)
            {
                var dim = Raylib.MeasureTextEx(font, (sbyte*)p, size, 0);
                var pos = new Vector2(MathF.Round(sx - dim.X / 2), MathF.Round(sy - dim.Y / 2));
                for (int r = 0; r < s_outline.Length; r++)
                    Raylib.DrawTextEx(font, (sbyte*)p, pos + s_outline[r] * o, size, 0, oc);
                Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 0, col);
            }
        }
    }
}
