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
/// matrix is mirrored in z on the way in.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    readonly GameEngine _e;
    readonly UiRenderer _ui;
    readonly List<ECamera> _cameras = new(4);
    readonly List<MeshRenderer> _meshes = new(256);
    readonly List<TextMesh> _labels = new(8);
    readonly List<ParticleEmitter> _particles = new(8);
    readonly Dictionary<ECamera, RenderTexture2D> _targets = new();
    readonly Dictionary<MeshKind, Model> _models = new();
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);
    Texture2D _white;
    readonly Dictionary<TextMesh, (string text, byte[] utf8)> _labelBytes = new();

    public SceneRenderer(GameEngine e, UiRenderer ui)
    {
        _e = e; _ui = ui;
        var img = Raylib.GenImageColor(2, 2, RColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        _models[MeshKind.Cube] = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1, 1, 1));
        _models[MeshKind.Sphere] = Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(0.5f, 16, 16));
        _models[MeshKind.Cylinder] = Raylib.LoadModelFromMesh(Raylib.GenMeshCylinder(0.5f, 1, 20));
        _models[MeshKind.Plane] = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(1, 1, 1, 1));
        _models[MeshKind.Quad] = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(1, 1, 1, 1));
        _models[MeshKind.Cone] = Raylib.LoadModelFromMesh(Raylib.GenMeshCone(0.5f, 1, 20));
        _models[MeshKind.Capsule] = Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(0.5f, 12, 12));
    }

    public void Unload()
    {
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        foreach (var m in _models.Values) Raylib.UnloadModel(m);
        Raylib.UnloadTexture(_white);
    }

    void Collect()
    {
        _cameras.Clear(); _meshes.Clear(); _labels.Clear(); _particles.Clear();
        var s = _e.scene;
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
        _cameras.Sort((a, b) => a.depth.CompareTo(b.depth));
    }

    public void Draw()
    {
        Collect();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        bool any3D = _meshes.Count > 0 || _labels.Count > 0 || _particles.Count > 0;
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
            var rt = Target(cam, w, h);
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(DesktopHost.ToRl(cam.clearColor));
            var c3 = ToCamera3D(cam, w / (float)h);
            Raylib.BeginMode3D(c3);
            Rlgl.DisableBackfaceCulling();
            DrawMeshes();
            DrawParticles(c3);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            DrawLabels(c3, w, h);
            Raylib.EndTextureMode();
            Raylib.DrawTextureRec(rt.Texture, new Rectangle(0, 0, w, -h), new Vector2(x, yTop), RColor.White);
        }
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

    static Camera3D ToCamera3D(ECamera cam, float aspect)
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

    void DrawMeshes()
    {
        foreach (var mr in _meshes)
        {
            var model = _models[mr.mesh];
            var world = mr.transform.localToWorld;
            if (mr.mesh == MeshKind.Cylinder || mr.mesh == MeshKind.Cone) world = Matrix4x4.CreateTranslation(0, -0.5f, 0) * world;
            else if (mr.mesh == MeshKind.Quad) world = Matrix4x4.CreateRotationX(-MathF.PI / 2) * world;
            var m = world * Mirror;
            Texture2D tex = _white;
            if (mr.texture != null && _ui.TryTexture(mr.texture, out var t)) tex = t;
            var mat = model.Materials[0];
            mat.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = DesktopHost.ToRl(mr.color);
            Raylib.DrawMesh(model.Meshes[0], mat, Matrix4x4.Transpose(m));
        }
    }

    void DrawParticles(Camera3D c3)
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

    void DrawLabels(Camera3D c3, int w, int h)
    {
        foreach (var tm in _labels)
        {
            if (string.IsNullOrEmpty(tm.text)) continue;
            if (!_labelBytes.TryGetValue(tm, out var lb) || !ReferenceEquals(lb.text, tm.text))
                _labelBytes[tm] = lb = (tm.text, Encoding.UTF8.GetBytes(tm.text + "\0"));
            var wp = M(tm.transform.position);
            // Behind the camera: not drawn.
            if (Vector3.Dot(wp - c3.Position, c3.Target - c3.Position) <= 0) continue;
            var sp = Raylib.GetWorldToScreenEx(wp, c3, w, h);
            float dist = Vector3.Distance(wp, c3.Position);
            float size = Math.Clamp(tm.characterSize * h * 1.2f / MathF.Max(dist, 0.1f), 10, 120);
            fixed (byte* p = lb.utf8)
            {
                var dim = Raylib.MeasureTextEx(_ui.Font, (sbyte*)p, size, 0);
                var pos = new Vector2(sp.X - dim.X / 2, sp.Y - dim.Y / 2);
                for (int k = 0; k < 4; k++)
                    Raylib.DrawTextEx(_ui.Font, (sbyte*)p, pos + new Vector2(k % 2 == 0 ? -2 : 2, k < 2 ? -2 : 2), size, 0, new RColor(0, 0, 0, 200));
                Raylib.DrawTextEx(_ui.Font, (sbyte*)p, pos, size, 0, DesktopHost.ToRl(tm.color));
            }
        }
    }
}
