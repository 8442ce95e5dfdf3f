using System.Numerics;

namespace Vantics.Engine;

/// <summary>A view of the 3D scene into a part of the window (viewport in 0..1, origin bottom-left).</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public RectF viewport = new(0, 0, 1, 1);
    public Color clearColor = Color.Hex(0x87CEEB);
    public bool clear = true;
    public float depth;
    public float nearClip = 0.1f, farClip = 1000f;
    /// <summary>Distance fog toward the clear colour, starting at fogStart and full at fogEnd (world units).</summary>
    public bool fog = true;
    public float fogStart = 60f, fogEnd = 320f;
}

public enum MeshKind { Cube, Sphere, Cylinder, Plane, Quad, Capsule, Cone }

/// <summary>A primitive mesh drawn with a colour and an optional texture, sized by the object's scale.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind mesh = MeshKind.Cube;
    public Color color = Color.White;
    /// <summary>Texture asset path, or null for a plain colour.</summary>
    public string texture;
    public bool castShadow;
    /// <summary>Set by a <see cref="WaterSurface"/> on the same object: the plane is drawn as that water.</summary>
    public WaterSurface water;
}

/// <summary>Text in the 3D scene that faces the camera (name labels over athletes).</summary>
public sealed class TextMesh : Component
{
    public string text = "";
    public Color color = Color.White;
    public float characterSize = 0.5f;
    /// <summary>
    /// Drawn at the nearest place wholly inside <see cref="viewArea"/> of the view when its point is near or
    /// past its edge: a figure that must stay readable while the camera moves away from it.
    /// </summary>
    public bool keepInView;
    /// <summary>The part of the view a kept label stays in, 0 to 1 with the origin bottom-left (say, clear of the buttons).</summary>
    public RectF viewArea = new(0, 0, 1, 1);
}

/// <summary>A simple particle emitter; the engine moves the particles, the backend draws them.</summary>
public sealed class ParticleEmitter : Component, IAnimated
{
    public struct Particle { public Vector3 pos, vel; public float age, life, size; }
    public bool emitting;
    public float rate = 30f, lifetime = 1f, speed = 2f, size = 0.2f, spread = 0.5f;
    public Vector3 direction = Vector3.UnitY;
    public Vector3 gravity = new(0, -3f, 0);
    public Color color = Color.White;
    public bool playOnAwake;
    public int maxParticles = 256;
    public Particle[] particles;
    public int count;
    float _carry;
    uint _rng = 12345;

    public override void Awake()
    {
        particles = new Particle[maxParticles];
        if (playOnAwake) emitting = true;
    }

    public void Play() => emitting = true;
    public void Stop() => emitting = false;
    public bool isPlaying => emitting || count > 0;

    public void Emit(int n)
    {
        var origin = transform.position;
        var dir = Vector3.Transform(direction, transform.rotation);
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            var jitter = new Vector3(Rand() - 0.5f, Rand() - 0.5f, Rand() - 0.5f) * 2f * spread;
            particles[count++] = new Particle { pos = origin, vel = (dir + jitter) * speed, life = lifetime * (0.7f + 0.3f * Rand()), size = size };
        }
    }

    float Rand() { _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5; return (_rng & 0xFFFFFF) / 16777216f; }

    public void Advance(float dt)
    {
        if (particles == null || dt == 0) return;
        if (emitting)
        {
            _carry += rate * dt;
            int n = (int)_carry;
            _carry -= n;
            Emit(n);
        }
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.life) continue;
            p.vel += gravity * dt;
            p.pos += p.vel * dt;
            particles[w++] = p;
        }
        count = w;
    }
}
