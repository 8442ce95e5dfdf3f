using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// Keeps the saucers in sight: the boxes at the top of a clay panel (the event's title, the score and the
/// two record windows) fade while a saucer of that player's range, with its reticle, flies behind one,
/// and come back once it has passed. Only what is drawn changes; the boxes keep working.
/// </summary>
public sealed class c_game6_clear : Component
{
    /// <summary>The panel's player, whose camera and range it watches. Set by the scene.</summary>
    public int in_p;
    /// <summary>How far a box fades, and how much of that it goes each frame.</summary>
    public const float Faded = 0.15f, Step = 0.12f;
    /// <summary>A saucer's reach on the screen, in world units about it: its reticle at the largest.</summary>
    public const float Reach = 1.3f;

    static readonly string[] s_boxes = { "im_event", "im_score", Names.FamilyRecord, Names.WorldRecord };

    c_game6 _c;
    Camera _cam;
    readonly GameObject[] _box = new GameObject[s_boxes.Length];
    readonly float[] _k = new float[s_boxes.Length];
    readonly GraphicFade[] _fades = new GraphicFade[s_boxes.Length];
    /// <summary>This frame's saucers in flight as the camera sees them: x, y and reach in pixels.</summary>
    readonly List<Vector3> _seen = new(c_game6.Saucers);

    /// <summary>How far box i is shown now, 1 whole, <see cref="Faded"/> at the least.</summary>
    public float Shown(int i) => _k[i];
    public static int BoxCount => s_boxes.Length;
    public static string BoxName(int i) => s_boxes[i];

    public override void Start()
    {
        _c = engine.Find(Names.PointCam)?.GetComponent<c_game6>();
        _cam = engine.Find(Names.Cam(in_p))?.GetComponent<Camera>();
        for (int i = 0; i < s_boxes.Length; i++)
        {
            _k[i] = 1;
            _box[i] = gameObject.Find(s_boxes[i]);
            _fades[i] = new GraphicFade(_box[i]);
        }
    }

    public override void LateUpdate()
    {
        if (_c == null || _cam == null || in_p >= _c.g_saucers.Length) return;
        var saucers = _c.g_saucers[in_p];
        int w = engine.input.screenWidth, h = engine.input.screenHeight;
        // Each saucer is placed on the screen once a frame, whatever number of boxes it is tested against.
        _seen.Clear();
        for (int s = 0; s < saucers.Count; s++)
        {
            var go = saucers[s];
            if (go == null || go.isDestroyed || !go.activeInHierarchy) continue;
            if (ToScreen(_cam, go.transform.position, w, h, out var at, out float perUnit)) _seen.Add(new Vector3(at.X, at.Y, Reach * perUnit));
        }
        for (int i = 0; i < _box.Length; i++)
        {
            var box = _box[i];
            if (box == null) continue;
            bool behind = false;
            if (box.activeInHierarchy)
            {
                var r = box.rect.DrawRect(out _);
                for (int s = 0; s < _seen.Count && !behind; s++)
                {
                    var (x, y, reach) = (_seen[s].X, _seen[s].Y, _seen[s].Z);
                    behind = x + reach > r.x && x - reach < r.xMax && y + reach > r.y && y - reach < r.yMax;
                }
            }
            float k = Math.Clamp(_k[i] + (behind ? -Step : Step), Faded, 1);
            if (k == _k[i]) continue;
            _k[i] = k;
            _fades[i].Set(k);
        }
    }

    /// <summary>
    /// Where a point of the world falls in a camera's view, in window pixels from the bottom-left, and
    /// how many pixels a world unit there takes; false behind the camera.
    /// </summary>
    public static bool ToScreen(Camera cam, Vector3 world, int screenW, int screenH, out Vector2 at, out float perUnit)
    {
        var t = cam.transform;
        var d = world - t.position;
        float z = Vector3.Dot(d, t.forward);
        at = default;
        perUnit = 0;
        if (z <= cam.nearClip) return false;
        var vp = cam.viewport;
        float vw = screenW * vp.w, vh = screenH * vp.h;
        float tan = MathF.Tan(cam.fieldOfView * MathX.Deg2Rad / 2);
        float focal = vh / (2 * tan);
        perUnit = focal / z;
        at = new Vector2(screenW * vp.x + vw / 2 + Vector3.Dot(d, t.right) * perUnit, screenH * vp.y + vh / 2 + Vector3.Dot(d, t.up) * perUnit);
        return true;
    }
}
