/*
 * Stores only links and local poses for the object tree and computes world poses on demand, so a
 * world read walks up the ancestors and costs more the deeper the object sits. World setters
 * convert the value back to local through the parent. SetParent changes both ends of a link and
 * keeps the ancestors' uiCount totals and the scene's uiDirty flag in step.
 */
using System.Numerics;

namespace Vantics.Engine;

/// <summary>Place of an object in the hierarchy: parent, children and the local pose.</summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    Transform _parent;
    internal readonly List<Transform> children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(GameObject go) { gameObject = go; }

    public Transform parent => _parent;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    /// <summary>
    /// The live list, not a copy: calling SetParent or SetAsLastSibling on a child while
    /// enumerating it makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public string name => gameObject.name;

    public Vector3 localPosition { get => _localPosition; set => _localPosition = value; }
    /// <summary>
    /// Normalized on the way in, so products along the parent chain stay rotations and add no
    /// scale.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 localScale { get => _localScale; set => _localScale = value; }
    public Vector3 localEulerAngles { get => MathX.ToEuler(_localRotation); set => _localRotation = MathX.Euler(value); }

    /// <summary>
    /// With row vectors the leftmost factor acts first. Scale 2 and position (5,0,0) take the point
    /// (1,0,0) to (7,0,0); translating first would give 12.
    /// </summary>
    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 localToWorld
    {
        get
        {
            var m = localMatrix;
            for (var p = _parent; p != null; p = p._parent) m *= p.localMatrix;
            return m;
        }
    }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorld);
        set => _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            var q = _localRotation;
            // Quaternion products apply the right factor first, so parents go on the left,
            // opposite to the matrix order in localToWorld.
            for (var p = _parent; p != null; p = p._parent) q = p._localRotation * q;
            return q;
        }
        set => _localRotation = Quaternion.Normalize(_parent == null ? value : Quaternion.Inverse(_parent.rotation) * value);
    }

    public Vector3 eulerAngles { get => MathX.ToEuler(rotation); set => rotation = MathX.Euler(value); }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplied axis by axis without regard to rotation: under a parent scaled (2,1,1), a
            // child turned 90 degrees about Z still reports 2 on X.
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorld);
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(localToWorld, out var inv);
        return Vector3.Transform(p, inv);
    }

    public void Translate(Vector3 delta) => position += delta;
    /// <summary>
    /// Multiplying on the right turns about the object's own axes, whereas Translate moves along
    /// world axes.
    /// </summary>
    public void Rotate(float x, float y, float z) => _localRotation = Quaternion.Normalize(_localRotation * MathX.Euler(x, y, z));

    /// <summary>Turn so that forward points at the target's position.</summary>
    public void LookAt(Transform target) => LookAt(target.position);
    public void LookAt(Vector3 worldPoint) => rotation = MathX.LookRotation(worldPoint - position, Vector3.UnitY);

    /// <summary>Re-parent; with worldPositionStays the world pose is kept (the default).</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Checked before anything changes, so a throw leaves the tree intact. The walk starts at
        // newParent itself, so self-parenting throws too.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent an object to its own descendant");
        Vector3 wp = default, ws = default; Quaternion wr = default;
        // Must be read before _parent changes, because these getters walk the parent chain.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        int ui = gameObject.uiCount;
        // The whole subtree's count leaves the old ancestors here and joins the new ones below; an
        // ancestor common to both ends up unchanged.
        for (var p = _parent; p != null && ui != 0; p = p._parent) p.gameObject.uiCount -= ui;
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        for (var p = newParent; p != null && ui != 0; p = p._parent) p.gameObject.uiCount += ui;
        if (ui != 0 && gameObject.scene != null) gameObject.scene.uiDirty = true;
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            // World scale 6 under a parent of scale 2 becomes local 3.
            var ps = newParent == null ? Vector3.One : newParent.lossyScale;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        gameObject.OnHierarchyChanged();
    }

    /// <summary>
    /// A parent axis scaled to zero keeps the world value instead of producing infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>A descendant by a path of child names ("g_buttons/bu_act"), inactive ones included.</summary>
    public Transform Find(string path)
    {
        var t = this;
        int start = 0;
        while (t != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform next = null;
            // The first live match in child order wins, with no backtracking into a later sibling
            // of the same name.
            foreach (var c in t.children)
                if (!c.gameObject.destroyed && part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
        return null;
    }

    /// <summary>
    /// Roots take their index from the scene's list, or 0 without a scene.
    /// </summary>
    public int GetSiblingIndex() => _parent == null ? gameObject.scene?.roots.IndexOf(gameObject) ?? 0 : _parent.children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        _parent.children.Add(this);
        // The UI draws in hierarchy order.
        if (gameObject.uiCount != 0 && gameObject.scene != null) gameObject.scene.uiDirty = true;
    }
}
