using System.Numerics;

namespace Vantics.Engine;

/// <summary>
/// Turns the plane of a <see cref="MeshRenderer"/> into water: a few travelling waves over its surface,
/// lit and seen through by the window's water shader. The waves are a function of the scene's frame
/// count only, so every run of a seed shows the same water, and <see cref="Height"/> gives the game the
/// same surface the player sees.
/// </summary>
public sealed class WaterSurface : Component
{
    /// <summary>One travelling wave: unit direction in x-z, height, length and speed in units (per second).</summary>
    public struct Wave { public Vector2 dir; public float amplitude, length, speed; }

    /// <summary>The colour of the water looked straight into; its alpha is how much of the bottom it hides.</summary>
    public Color body = new(0.1f, 0.42f, 0.78f, 0.5f);
    /// <summary>The colour it mirrors at grazing angles.</summary>
    public Color sky = new(0.72f, 0.86f, 0.98f, 1f);
    /// <summary>Strength of the sun's glints (0 none).</summary>
    public float glint = 0.9f;
    /// <summary>Up to <see cref="MaxWaves"/> waves; the renderer reads the first <see cref="MaxWaves"/>.</summary>
    public Wave[] waves = Calm();
    public const int MaxWaves = 3;

    /// <summary>Seconds of water time: scene frames over 60, whatever the time scale (waves roll on in a pause).</summary>
    public float time => gameObject?.engine == null ? 0 : gameObject.engine.time.sceneFrames * TimeState.FixedDelta;

    /// <summary>Three small waves across each other, none lined up with the pool's sides.</summary>
    public static Wave[] Calm() => new[]
    {
        new Wave { dir = Vector2.Normalize(new Vector2(1, 0.35f)), amplitude = 0.035f, length = 3.1f, speed = 1.2f },
        new Wave { dir = Vector2.Normalize(new Vector2(-0.4f, 1)), amplitude = 0.025f, length = 1.9f, speed = 0.9f },
        new Wave { dir = Vector2.Normalize(new Vector2(0.8f, -0.7f)), amplitude = 0.015f, length = 1.1f, speed = 0.7f },
    };

    public override void Awake()
    {
        var mr = GetComponent<MeshRenderer>();
        if (mr != null) mr.water = this;
    }

    /// <summary>The surface's height over its rest level at world x, z and water time t.</summary>
    public float Height(float x, float z, float t)
    {
        float h = 0;
        int n = Math.Min(MaxWaves, waves.Length);
        for (int i = 0; i < n; i++)
        {
            ref var w = ref waves[i];
            float k = 2 * MathF.PI / MathF.Max(0.01f, w.length);
            h += w.amplitude * MathF.Sin(k * (w.dir.X * x + w.dir.Y * z - w.speed * t));
        }
        return h;
    }
}
