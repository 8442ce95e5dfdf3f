using System.Numerics;
using System.Text;
using Raylib_cs;
using Vantics.Engine;
using ECamera = Vantics.Engine.Camera;
using RColor = Raylib_cs.Color;

namespace Vantics.Desktop;

/// <summary>
/// Draws the 3D scene once per camera into that camera's viewport of the window (split screen: player
/// 0's camera in the lower half, player 1's in the upper half). The world is left-handed, Raylib's
/// right-handed: every matrix is mirrored in z on the way in, which also turns outward faces clockwise
/// on screen, so closed shapes are culled by their front (counter-clockwise) faces.
/// Per camera: opaque meshes (grouped by shape and texture, near to far), then transparent ones far to
/// near without depth writes, then particles, then the labels on top. Meshes that share a shape,
/// texture and culling go out as one instanced draw: on a software GL each draw call costs as much as
/// a few hundred vertices.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    /// <summary>One mesh of this frame, in Raylib's (mirrored) space, matrices as row vectors.</summary>
    struct Item
    {
        public MeshInstance inst;
        public Vector3 centre;
        public float radius;
        public uint tex;
        public int kind;
        public bool twoSided, keepsWinding, transparent;
        public Matrix4x4 model;
    }

    /// <summary>A run of instances drawn with one call.</summary>
    struct Batch { public int mesh, cull, start, count; public uint tex; }

    // The sun comes from behind the left shoulder of a camera looking along +z, high enough that every
    // side but the far one gets some of it. Given in the left-handed world; mirrored when loaded.
    static readonly Vector3 SunDirWorld = new(-0.42f, 0.82f, -0.38f);
    static readonly Vector3 SunColor = new(0.5f, 0.48f, 0.43f);
    static readonly Vector3 SkyColor = new(0.6f, 0.64f, 0.72f);
    static readonly Vector3 GroundColor = new(0.5f, 0.46f, 0.42f);
    static readonly Vector3 RimColor = new(0.2f, 0.22f, 0.26f);
    /// <summary>Below this radius on screen, in pixels, curved shapes use their coarse mesh.</summary>
    const float CoarseBelowPx = 40f;

    const int CullNone = 0, CullFront = 1, CullBack = 2;
    const int RlCullFront = 0, RlCullBack = 1;
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);
    static readonly Vector2[] s_outline = Ring8();

    GameEngine _e;
    readonly UiRenderer _ui;
    readonly List<ECamera> _cameras = new(4);
    static readonly List<MeshRenderer> s_noMeshes = new();
    static readonly List<TextMesh> s_noLabels = new();
    static readonly List<ParticleEmitter> s_noParticles = new();
    List<MeshRenderer> _meshes = s_noMeshes;
    List<TextMesh> _labels = s_noLabels;
    List<ParticleEmitter> _particles = s_noParticles;
    readonly Dictionary<TextMesh, (string text, byte[] utf8)> _labelBytes = new();
    /// <summary>Per kind two meshes, fine then coarse (the same one for flat shapes).</summary>
    Mesh[] _shapes;
    readonly Vector3[] _halfExtents;
    readonly bool[] _twoSided;
    LitShader _litTextured, _litPlain;
    WaterRenderer _water;
    bool _useLit, _made3D;
    Material _fallback;
    Texture2D _white;
    Scene _lastScene;
    /// <summary>A 1×1 target; switching to it hands the finished view to the GL's worker threads.</summary>
    RenderTexture2D _fence;

    Item[] _items = new Item[256];
    int _itemCount;
    ulong[] _opaqueKeys = new ulong[256], _alphaKeys = new ulong[256];
    int[] _opaqueOrder = new int[256], _alphaOrder = new int[256];
    int[] _meshOf = new int[256];
    MeshInstance[] _instances = new MeshInstance[256];
    Batch[] _batches = new Batch[64];
    /// <summary>Instance buffers, one per view of a frame: a buffer still being read by an earlier view
    /// would make the GL wait before it could be refilled.</summary>
    readonly List<(uint vbo, int capacity)> _instanceBuffers = new();
    float[] _labelKeys = new float[16];
    int[] _labelOrder = new int[16];
    readonly Vector4[] _planes = new Vector4[6];
    Rectangle[] _rects = new Rectangle[4];

    public SceneRenderer(GameEngine e, UiRenderer ui)
    {
        _e = e; _ui = ui;
        var img = Raylib.GenImageColor(2, 2, RColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        int n = Enum.GetValues<MeshKind>().Length;
        _halfExtents = new Vector3[n];
        _twoSided = new bool[n];
        for (int k = 0; k < n; k++)
        {
            _halfExtents[k] = PrimitiveMeshes.HalfExtents((MeshKind)k);
            _twoSided[k] = PrimitiveMeshes.TwoSided((MeshKind)k);
        }
    }

    /// <summary>
    /// The shapes, shaders and water of 3D views, made when the first scene with 3D content is drawn: the
    /// menus never need them, and the software GL's compiler stays out of memory until then.
    /// </summary>
    void Make3D()
    {
        _made3D = true;
        int n = _twoSided.Length;
        _shapes = new Mesh[n * 2];
        for (int k = 0; k < n; k++)
        {
            var kind = (MeshKind)k;
            _shapes[2 * k] = PrimitiveMeshes.Build(kind);
            _shapes[2 * k + 1] = PrimitiveMeshes.Curved(kind) ? PrimitiveMeshes.Build(kind, coarse: true) : _shapes[2 * k];
        }
        _litTextured = new LitShader(textured: true);
        _litPlain = new LitShader(textured: false);
        _useLit = _litTextured.Ok && _litPlain.Ok;
        if (_useLit)
        {
            _litTextured.SetLights(M(SunDirWorld), SunColor, SkyColor, GroundColor, RimColor);
            _litPlain.SetLights(M(SunDirWorld), SunColor, SkyColor, GroundColor, RimColor);
        }
        else _e.log.Log("3d: lit shader unavailable, drawing unlit");
        _water = new WaterRenderer(M(SunDirWorld), SunColor);
        if (_useLit && !_water.Ok) _e.log.Log("3d: water shader unavailable, drawing water flat");
        _fallback = Raylib.LoadMaterialDefault();
        _fence = Raylib.LoadRenderTexture(1, 1);
    }

    /// <summary>Draws another engine from now on: an instant replay shown in place of the live one.</summary>
    public void Show(GameEngine e) => _e = e;

    public void Unload()
    {
        if (_made3D)
        {
            for (int i = 0; i < _shapes.Length; i++)
                if (i % 2 == 0 || _shapes[i].VaoId != _shapes[i - 1].VaoId) Raylib.UnloadMesh(_shapes[i]);
            foreach (var (vbo, _) in _instanceBuffers) Rlgl.UnloadVertexBuffer(vbo);
            _instanceBuffers.Clear();
            _litTextured.Unload();
            _litPlain.Unload();
            _water.Unload();
            Raylib.UnloadRenderTexture(_fence);
            _made3D = false;
        }
        Raylib.UnloadTexture(_white);
    }

    void Collect()
    {
        _cameras.Clear();
        var s = _e.scene;
        if (s != _lastScene)
        {
            // The old scene's labels are gone.
            _labelBytes.Clear();
            _lastScene = s;
        }
        if (s == null) { _meshes = s_noMeshes; _labels = s_noLabels; _particles = s_noParticles; return; }
        // The scene keeps these lists as things are added and switched; nothing here walks it.
        var r = s.Renderables();
        _cameras.AddRange(r.cameras);
        _meshes = r.meshes; _labels = r.labels; _particles = r.particles;
        // By depth, equal depths in the order they were added; depth may change at any time, so every frame.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].depth > c.depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
    }

    public void Draw()
    {
        Collect();
        if (!_made3D && (_meshes.Count > 0 || _labels.Count > 0 || _particles.Count > 0)) Make3D();
        if (_made3D) PrepareItems();
        else _itemCount = 0;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        bool any3D = _itemCount > 0 || _labels.Count > 0 || _particles.Count > 0;
        int n = _cameras.Count;
        if (_rects.Length < n) _rects = new Rectangle[n * 2];
        for (int i = 0; i < n; i++)
        {
            var v = _cameras[i].viewport;
            int x = (int)(v.x * sw), w = (int)MathF.Round(v.w * sw);
            int h = (int)MathF.Round(v.h * sh);
            _rects[i] = new Rectangle(x, sh - (int)(v.y * sh) - h, w, h);
        }
        if (!any3D)
        {
            for (int i = 0; i < n; i++)
                if (_cameras[i].clear && _rects[i].Width > 0 && _rects[i].Height > 0)
                    Raylib.DrawRectangleRec(_rects[i], DesktopHost.ToRl(_cameras[i].clearColor));
            return;
        }
        // Every pixel a software GL shades costs: views hidden under a later clearing view are skipped,
        // and one full clear stands in for the scissored clears of views that meet nothing drawn before.
        int first = -1;
        for (int i = 0; i < n; i++)
            if (Shown(i, n)) { first = i; break; }
        if (first < 0) return;
        // Where no view draws the window stays black, so the views' colour only serves when they cover it.
        var full = _cameras[first].clear && CoverScreen(first, n, sw, sh) ? DesktopHost.ToRl(_cameras[first].clearColor) : RColor.Black;
        Raylib.ClearBackground(full);
        int views = 0;
        for (int i = first; i < n; i++)
        {
            if (!Shown(i, n)) continue;
            var cam = _cameras[i];
            var r = _rects[i];
            bool overlaps = false;
            for (int j = first; j < i; j++)
                if (Shown(j, n) && Raylib.CheckCollisionRecs(r, _rects[j]) && Area(Clip(r, _rects[j])) > 0) { overlaps = true; break; }
            var clear = cam.clear ? (overlaps || !Same(DesktopHost.ToRl(cam.clearColor), full) ? ClearColour : ClearNone) : overlaps ? ClearDepth : ClearNone;
            if (views > 0)
            {
                // Drawing elsewhere makes the GL hand the previous view to its threads now, so they draw
                // it while this one is being sent, instead of both waiting for the end of the frame.
                Raylib.BeginTextureMode(_fence);
                Raylib.ClearBackground(RColor.Blank);
                Raylib.EndTextureMode();
            }
            DrawView(cam, views++, clear, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, sh);
        }
    }

    const int ClearNone = 0, ClearColour = 1, ClearDepth = 2;

    /// <summary>Whether camera i has pixels and is not covered by a clearing camera drawn after it.</summary>
    bool Shown(int i, int n)
    {
        var r = _rects[i];
        if (r.Width <= 0 || r.Height <= 0) return false;
        for (int j = i + 1; j < n; j++)
        {
            if (!_cameras[j].clear) continue;
            var o = _rects[j];
            if (o.X <= r.X && o.Y <= r.Y && o.X + o.Width >= r.X + r.Width && o.Y + o.Height >= r.Y + r.Height) return false;
        }
        return true;
    }

    /// <summary>Whether the shown views together cover the whole window, tested cell by cell between their edges.</summary>
    bool CoverScreen(int first, int n, int sw, int sh)
    {
        if (n - first > 8) return false;
        Span<float> xs = stackalloc float[18], ys = stackalloc float[18];
        int nx = 0, ny = 0;
        xs[nx++] = 0; xs[nx++] = sw; ys[ny++] = 0; ys[ny++] = sh;
        for (int i = first; i < n; i++)
        {
            if (!Shown(i, n)) continue;
            var r = _rects[i];
            xs[nx++] = r.X; xs[nx++] = r.X + r.Width; ys[ny++] = r.Y; ys[ny++] = r.Y + r.Height;
        }
        xs[..nx].Sort(); ys[..ny].Sort();
        for (int a = 0; a + 1 < nx; a++)
            for (int b = 0; b + 1 < ny; b++)
            {
                if (xs[a + 1] <= xs[a] || ys[b + 1] <= ys[b] || xs[a] >= sw || ys[b] >= sh || xs[a + 1] <= 0 || ys[b + 1] <= 0) continue;
                float cx = (xs[a] + xs[a + 1]) / 2, cy = (ys[b] + ys[b + 1]) / 2;
                bool inside = false;
                for (int i = first; i < n && !inside; i++)
                {
                    if (!Shown(i, n)) continue;
                    var r = _rects[i];
                    inside = cx >= r.X && cx < r.X + r.Width && cy >= r.Y && cy < r.Y + r.Height;
                }
                if (!inside) return false;
            }
        return true;
    }

    static Rectangle Clip(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    static float Area(Rectangle r) => r.Width * r.Height;
    static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    void DrawView(ECamera cam, int view, int clear, int x, int yTop, int w, int h, int sh)
    {
        Raylib.BeginScissorMode(x, yTop, w, h);
        if (clear == ClearColour) Raylib.ClearBackground(DesktopHost.ToRl(cam.clearColor));
        else if (clear == ClearDepth)
        {
            // Depth only: what the cameras below drew stays.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DrawRenderBatchActive();
        float k = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        Rlgl.Viewport((int)(x * k), (int)((sh - yTop - h) * k), (int)(w * k), (int)(h * k));
        float near = MathF.Max(0.01f, cam.nearClip), far = MathF.Max(near + 1, cam.farClip);
        double top = near * Math.Tan(cam.fieldOfView * Math.PI / 360), right = top * w / h;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-right, right, -top, top, near, far);
        // The view replaces the model-view matrix, as BeginMode3D does: pushing it would redirect
        // Rlgl to its per-shape transform instead.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var t = cam.transform;
        Vector3 eye = M(t.position), fwd = M(t.forward);
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, eye + fwd, M(t.up)));
        Rlgl.EnableDepthTest();
        // Rlgl keeps matrices for column vectors; ours are row vectors.
        var vp = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        float focal = h / (2 * MathF.Tan(cam.fieldOfView * MathX.Deg2Rad / 2));

        DrawMeshes(cam, view, eye, fwd, vp, focal);
        DrawParticles();
        Rlgl.DrawRenderBatchActive();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // What BeginDrawing set: the window's pixels scaled to the drawn ones on a scaled desktop.
        Rlgl.MultMatrixf(Raymath.MatrixScale(k, Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()), 1));
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        DrawLabels(cam, eye, fwd, vp, focal, x, yTop, w, h);
        Raylib.EndScissorMode();
    }

    static Vector3 M(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>World matrices, bounds and state of every mesh, once per frame for all cameras.</summary>
    void PrepareItems()
    {
        _itemCount = 0;
        _water.Begin();
        if (_items.Length < _meshes.Count)
        {
            int cap = Math.Max(_meshes.Count, _items.Length * 2);
            _items = new Item[cap];
            _opaqueKeys = new ulong[cap]; _alphaKeys = new ulong[cap];
            _opaqueOrder = new int[cap]; _alphaOrder = new int[cap];
            _meshOf = new int[cap];
            _instances = new MeshInstance[cap];
        }
        for (int i = 0; i < _meshes.Count; i++)
        {
            var mr = _meshes[i];
            var c = mr.color;
            if (c.a <= 0.002f) continue;
            var world = mr.transform.localToWorld * Mirror;
            int kind = (int)mr.mesh;
            if ((uint)kind >= (uint)_twoSided.Length) kind = (int)MeshKind.Cube;
            if (mr.water != null && _useLit && _water.Ok) { _water.Add(mr.water, world, mr.transform.lossyScale); continue; }
            uint tex = _white.Id;
            bool texAlpha = false;
            if (mr.texture != null && _ui.TryTexture(mr.texture, out var tx)) { tex = tx.Id; texAlpha = _ui.HasAlpha(mr.texture); }
            var ax = new Vector3(world.M11, world.M12, world.M13);
            var ay = new Vector3(world.M21, world.M22, world.M23);
            var az = new Vector3(world.M31, world.M32, world.M33);
            var inst = MeshInstance.Of(world, _twoSided[kind], new Vector4(c.r, c.g, c.b, c.a), out float det);
            if (!inst.HasArea) continue;   // scaled to a line or a point
            var he = _halfExtents[kind];
            ref var it = ref _items[_itemCount++];
            it.model = world;
            it.inst = inst;
            it.centre = new Vector3(world.M41, world.M42, world.M43);
            // The box's half diagonal, an upper bound of its reach from the centre.
            it.radius = MathF.Sqrt(ax.LengthSquared() * he.X * he.X + ay.LengthSquared() * he.Y * he.Y + az.LengthSquared() * he.Z * he.Z) + 0.01f;
            it.tex = tex;
            it.kind = kind;
            it.twoSided = _twoSided[kind];
            // A negative scale in the scene cancels the mirror, and faces keep their winding.
            it.keepsWinding = det > 0;
            it.transparent = c.a < 0.998f || texAlpha;
        }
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

    static int CullOf(in Item it) => it.twoSided ? CullNone : it.keepsWinding ? CullBack : CullFront;

    void DrawMeshes(ECamera cam, int view, Vector3 eye, Vector3 fwd, in Matrix4x4 vp, float focal)
    {
        if (_itemCount == 0) return;
        FrustumPlanes(vp);
        int no = 0, na = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (!Visible(it.centre, it.radius)) continue;
            float depth = Vector3.Dot(it.centre - eye, fwd);
            bool coarse = PrimitiveMeshes.Curved((MeshKind)it.kind) && it.radius * focal < CoarseBelowPx * MathF.Max(depth, 0.01f);
            int mesh = 2 * it.kind + (coarse ? 1 : 0);
            _meshOf[i] = mesh;
            if (it.transparent)
            {
                // Far to near.
                _alphaKeys[na] = uint.MaxValue - Bits(Vector3.Distance(it.centre, eye));
                _alphaOrder[na++] = i;
            }
            else
            {
                // Same state together (textured after plain, flat shapes, the big ground among them, last),
                // then near to far.
                ulong group = (it.tex != _white.Id ? 1UL << 25 : 0) | (it.twoSided ? 1UL << 24 : 0) | (it.keepsWinding ? 1UL << 23 : 0) | ((ulong)mesh << 16) | (it.tex & 0xFFFF);
                // By the far side of the bounds: big things, the ground most of all, come after what
                // stands on them, and the depth test spares their hidden pixels.
                _opaqueKeys[no] = group << 32 | Bits(depth + it.radius);
                _opaqueOrder[no++] = i;
            }
        }
        Array.Sort(_opaqueKeys, _opaqueOrder, 0, no);
        Array.Sort(_alphaKeys, _alphaOrder, 0, na);

        if (!_useLit)
        {
            Rlgl.DisableBackfaceCulling();
            for (int k = 0; k < no; k++) DrawFallback(_opaqueOrder[k]);
            Rlgl.DisableDepthMask();
            for (int k = 0; k < na; k++) DrawFallback(_alphaOrder[k]);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            return;
        }

        // Instances in draw order, cut into runs of equal state; transparent runs only join neighbours,
        // and instances of one draw are drawn in order, so far-to-near holds.
        int ni = 0, nb = 0;
        for (int k = 0; k < no; k++) AddInstance(_opaqueOrder[k], ref ni, ref nb);
        int firstAlphaBatch = nb;
        for (int k = 0; k < na; k++) AddInstance(_alphaOrder[k], ref ni, ref nb, firstAlphaBatch);
        if (ni == 0) return;
        uint vbo = InstanceBuffer(view, ni);

        var fc = cam.clearColor;
        var fog = new Vector3(fc.r, fc.g, fc.b);
        var fogRange = cam.fog ? new Vector2(cam.fogStart, cam.fogEnd) : Vector2.Zero;
        // Both programs get this view's values; afterwards only the binding changes.
        _litTextured.BeginView(vp, eye, fog, fogRange);
        _litPlain.BeginView(vp, eye, fog, fogRange);
        LitShader bound = _litPlain;
        Rlgl.ActiveTextureSlot(0);
        int cull = -1;
        uint tex = uint.MaxValue;
        // Opaque: nothing to blend, which also saves the blending work per pixel.
        Rlgl.DisableColorBlend();
        for (int b = 0; b < nb; b++)
        {
            ref var bt = ref _batches[b];
            if (b == firstAlphaBatch)
            {
                // Water after what lies under it, before the see-through things above it.
                if (DrawWater(vp, eye, fog, fogRange)) { bound = null; tex = uint.MaxValue; cull = -1; }
                Rlgl.EnableColorBlend(); Rlgl.DisableDepthMask();
            }
            if (bt.cull != cull)
            {
                if (bt.cull == CullNone) Rlgl.DisableBackfaceCulling();
                else
                {
                    Rlgl.SetCullFace(bt.cull == CullFront ? RlCullFront : RlCullBack);
                    if (cull <= CullNone) Rlgl.EnableBackfaceCulling();
                }
                cull = bt.cull;
            }
            var want = bt.tex == _white.Id ? _litPlain : _litTextured;
            if (want != bound) { Rlgl.EnableShader(want.shader.Id); bound = want; }
            if (want == _litTextured && bt.tex != tex) { Rlgl.EnableTexture(bt.tex); tex = bt.tex; }
            var mesh = _shapes[bt.mesh];
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBuffer(vbo);
            for (int a = 0; a < MeshInstance.Locations; a++)
            {
                uint loc = (uint)(MeshInstance.FirstLocation + a);
                Rlgl.SetVertexAttribute(loc, 4, Rlgl.FLOAT, false, MeshInstance.Size, bt.start * MeshInstance.Size + a * 16);
                Rlgl.SetVertexAttributeDivisor(loc, 1);
                Rlgl.EnableVertexAttribute(loc);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, bt.count);
        }
        if (firstAlphaBatch == nb) { DrawWater(vp, eye, fog, fogRange); Rlgl.EnableColorBlend(); }
        Rlgl.EnableDepthMask();

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.EnableBackfaceCulling();
    }

    bool DrawWater(in Matrix4x4 vp, Vector3 eye, Vector3 fog, Vector2 fogRange)
    {
        if (_water.Count == 0) return false;
        _water.Draw(vp, eye, fog, fogRange, _e.time.sceneFrames * TimeState.FixedDelta);
        Rlgl.EnableShader(_litPlain.shader.Id);
        return true;
    }

    void AddInstance(int i, ref int ni, ref int nb, int firstJoinable = 0)
    {
        ref var it = ref _items[i];
        int mesh = _meshOf[i], cull = CullOf(it);
        _instances[ni] = it.inst;
        if (nb > firstJoinable)
        {
            ref var last = ref _batches[nb - 1];
            if (last.mesh == mesh && last.tex == it.tex && last.cull == cull && last.start + last.count == ni) { last.count++; ni++; return; }
        }
        if (nb == _batches.Length) Array.Resize(ref _batches, nb * 2);
        _batches[nb++] = new Batch { mesh = mesh, tex = it.tex, cull = cull, start = ni, count = 1 };
        ni++;
    }

    uint InstanceBuffer(int view, int count)
    {
        while (_instanceBuffers.Count <= view) _instanceBuffers.Add((0, 0));
        var (vbo, cap) = _instanceBuffers[view];
        fixed (MeshInstance* p = _instances)
        {
            if (count > cap)
            {
                if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
                cap = Math.Max(count, Math.Max(64, cap * 2));
                vbo = Rlgl.LoadVertexBuffer(null, cap * MeshInstance.Size, true);
                _instanceBuffers[view] = (vbo, cap);
            }
            Rlgl.UpdateVertexBuffer(vbo, p, count * MeshInstance.Size, 0);
        }
        return vbo;
    }

    void DrawFallback(int i)
    {
        ref var it = ref _items[i];
        _fallback.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = it.tex, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var c = it.inst.color;
        _fallback.Maps[(int)MaterialMapIndex.Albedo].Color = DesktopHost.ToRl(new Vantics.Engine.Color(c.X, c.Y, c.Z, c.W));
        Raylib.DrawMesh(_shapes[_meshOf[i]], _fallback, Matrix4x4.Transpose(it.model));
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
    void DrawLabels(ECamera cam, Vector3 eye, Vector3 fwd, in Matrix4x4 vp, float focal, int ox, int oy, int w, int h)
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
        float minSize = MathF.Max(13, h * 0.035f), maxSize = MathF.Max(minSize, h * 0.1f);
        var font = _ui.Font;
        for (int k = 0; k < n; k++)
        {
            var tm = _labels[_labelOrder[k]];
            float d = -_labelKeys[k];
            if (!_labelBytes.TryGetValue(tm, out var lb) || !ReferenceEquals(lb.text, tm.text))
            {
                // Into the label's own buffer: a label whose text changes often makes no garbage.
                int need = Encoding.UTF8.GetMaxByteCount(tm.text.Length) + 1;
                var buf = lb.utf8 != null && lb.utf8.Length >= need ? lb.utf8 : new byte[Math.Max(need, 32)];
                buf[Encoding.UTF8.GetBytes(tm.text, buf)] = 0;
                _labelBytes[tm] = lb = (tm.text, buf);
            }
            var clip = Vector4.Transform(new Vector4(M(tm.transform.position), 1), vp);
            if (clip.W <= 0) continue;
            float sx = ox + (clip.X / clip.W * 0.5f + 0.5f) * w, sy = oy + (0.5f - clip.Y / clip.W * 0.5f) * h;
            // About 1.4 world units per unit of character size, kept readable at any distance.
            float size = Math.Clamp(tm.characterSize * 1.4f * focal / d, minSize, maxSize);
            float o = MathF.Max(1.5f, size * 0.07f);
            var col = DesktopHost.ToRl(tm.color);
            var oc = new RColor((byte)10, (byte)14, (byte)28, (byte)(210 * tm.color.a));
            fixed (byte* p = lb.utf8)
            {
                var dim = Raylib.MeasureTextEx(font, (sbyte*)p, size, 0);
                var pos = new Vector2(MathF.Round(sx - dim.X / 2), MathF.Round(sy - dim.Y / 2));
                if (tm.keepInView)
                {
                    var a = tm.viewArea;
                    float x0 = ox + a.x * w + o, y0 = oy + (1 - a.yMax) * h + o;
                    float x1 = ox + a.xMax * w - dim.X - o, y1 = oy + (1 - a.y) * h - dim.Y - o;
                    pos = new Vector2(MathF.Round(Math.Clamp(pos.X, x0, MathF.Max(x0, x1))), MathF.Round(Math.Clamp(pos.Y, y0, MathF.Max(y0, y1))));
                }
                for (int r = 0; r < s_outline.Length; r++)
                    Raylib.DrawTextEx(font, (sbyte*)p, pos + s_outline[r] * o, size, 0, oc);
                Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 0, col);
            }
        }
    }
}
