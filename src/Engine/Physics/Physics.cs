using System.Numerics;

namespace Vantics.Engine;

public enum ForceMode { Force, Impulse, VelocityChange }

/// <summary>A body moved by the physics step after every Update: gravity, forces, velocity.</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public Vector3 velocity;
    internal Vector3 pendingForce, pendingImpulse;

    /// <summary>Force acts over the next physics step only; an impulse changes velocity at once.</summary>
    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += f; break;
            case ForceMode.Impulse: pendingImpulse += f / MathF.Max(mass, 1e-6f); break;
            case ForceMode.VelocityChange: pendingImpulse += f; break;
        }
    }

    /// <summary>Still, with nothing pending: a body taken out of play and used again starts from rest.</summary>
    public void Halt()
    {
        velocity = Vector3.Zero;
        pendingForce = pendingImpulse = Vector3.Zero;
    }
}

/// <summary>An axis-aligned box in world space around the object; triggers report contacts instead of colliding.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public bool isTrigger;
    internal int id;

    public (Vector3 min, Vector3 max) Bounds()
    {
        var c = transform.TransformPoint(center);
        var half = size * 0.5f * Vector3.Abs(transform.lossyScale);
        return (c - half, c + half);
    }
}

/// <summary>Colliders as the trigger callbacks see them.</summary>
public abstract class Collider : Component { }

public sealed class PhysicsWorld
{
    public Vector3 gravity = new(0, -9.81f, 0);
    readonly List<Rigidbody> _bodies = new();
    readonly List<BoxCollider> _colliders = new();
    HashSet<long> _contacts = new(), _next = new();
    readonly List<(BoxCollider, BoxCollider)> _began = new(), _ended = new();
    readonly Dictionary<long, (BoxCollider, BoxCollider)> _pairs = new();
    int _nextId = 1;

    internal void Register(Component c)
    {
        if (c is Rigidbody rb) _bodies.Add(rb);
        else if (c is BoxCollider bc) { bc.id = _nextId++; _colliders.Add(bc); }
    }

    internal void Clear() { _bodies.Clear(); _colliders.Clear(); _contacts.Clear(); _pairs.Clear(); }

    internal void Remove(Component c)
    {
        if (c is Rigidbody rb) _bodies.Remove(rb);
        else if (c is BoxCollider bc) _colliders.Remove(bc);
    }

    internal void Step(float dt)
    {
        foreach (var b in _bodies)
        {
            if (!b.isActiveAndEnabled) continue;
            if (b.isKinematic) { b.pendingForce = b.pendingImpulse = Vector3.Zero; continue; }
            var v = b.velocity + b.pendingImpulse;
            if (dt > 0)
            {
                v += b.pendingForce / MathF.Max(b.mass, 1e-6f) * dt;
                if (b.useGravity) v += gravity * dt;
                b.pendingForce = Vector3.Zero;
            }
            b.pendingImpulse = Vector3.Zero;
            b.velocity = v;
            b.transform.position += v * dt;
        }

        // Trigger contacts: a pair counts when one is a trigger and one of the two moves with a body,
        // its own or one on an object above it (a model's colliders move with the model's body).
        _next.Clear(); _began.Clear(); _ended.Clear();
        _attached.Clear();
        for (int i = 0; i < _colliders.Count; i++) _attached.Add(AttachedBody(_colliders[i].gameObject));
        for (int i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            if (!a.isActiveAndEnabled) continue;
            var (amin, amax) = a.Bounds();
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (!b.isActiveAndEnabled || !(a.isTrigger || b.isTrigger)) continue;
                if (_attached[i] == null && _attached[j] == null) continue;
                var (bmin, bmax) = b.Bounds();
                if (amin.X > bmax.X || bmin.X > amax.X || amin.Y > bmax.Y || bmin.Y > amax.Y || amin.Z > bmax.Z || bmin.Z > amax.Z) continue;
                long key = ((long)Math.Min(a.id, b.id) << 32) | (uint)Math.Max(a.id, b.id);
                _next.Add(key);
                if (!_contacts.Contains(key)) { _began.Add((a, b)); _pairs[key] = (a, b); }
            }
        }
        foreach (var key in _contacts)
            if (!_next.Contains(key) && _pairs.Remove(key, out var pair)) _ended.Add(pair);
        (_contacts, _next) = (_next, _contacts);
        foreach (var (a, b) in _began) { NotifyBoth(a, b, true); NotifyBoth(b, a, true); }
        foreach (var (a, b) in _ended) { NotifyBoth(a, b, false); NotifyBoth(b, a, false); }
    }

    readonly List<Rigidbody> _attached = new();

    /// <summary>The body a collider moves with: on its own object or the nearest one above.</summary>
    static Rigidbody AttachedBody(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>Tells the collider's object and, when the body sits above it, the body's object too.</summary>
    static void NotifyBoth(BoxCollider self, BoxCollider other, bool enter)
    {
        Notify(self.gameObject, other, enter);
        var body = AttachedBody(self.gameObject);
        if (body != null && body.gameObject != self.gameObject) Notify(body.gameObject, other, enter);
    }

    static void Notify(GameObject go, BoxCollider other, bool enter)
    {
        if (go.destroyed) return;
        var proxy = other.gameObject.GetComponent<ColliderRef>() ?? other.gameObject.AddComponent<ColliderRef>();
        // By index over the components there now: a callback may add components to its own object.
        var cs = go.components;
        for (int i = 0, n = cs.Count; i < n; i++)
        {
            var c = cs[i];
            if (!c.isActiveAndEnabled) continue;
            c.SafeTrigger(proxy, enter);
        }
    }
}

/// <summary>What a trigger callback receives: the other collider's object.</summary>
public sealed class ColliderRef : Collider { }
