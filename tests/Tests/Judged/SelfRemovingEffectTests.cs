/*
 * Checks that an object with c_autodestroy leaves the scene on time, whether frame counts or an
 * animation clip set its end. Each test builds its objects in the callback given to TestWorld.Run,
 * steps the engine and asks Gone for the outcome. Asserts stand on both sides of each deadline, so
 * leaving too early fails as well as leaving too late.
 */
using Vantics.Engine;
using Vantics.Game;
using Vantics.Tests.Engine;

namespace Vantics.Tests.Judged;

/// <summary>The short-lived effects (shots, dust, score labels) take themselves away.</summary>
public class SelfRemovingEffectTests
{
    /// <summary>
    /// Destroyed and merely inactive both count, so the tests do not fix which way an effect
    /// leaves.
    /// </summary>
    static bool Gone(GameObject go) => go.isDestroyed || !go.activeInHierarchy;

    [Theory]
    [InlineData(40, 60)]
    [InlineData(1, 2)]
    public void A_timed_effect_stops_emitting_at_its_stop_frame_and_goes_at_its_last(int stop, int last)
    {
        GameObject fx = null;
        ParticleEmitter emitter = null;
        using var e = TestWorld.Run(w =>
        {
            fx = w.CreateObject("fx");
            emitter = fx.AddComponent<ParticleEmitter>();
            emitter.emitting = true;
            var life = fx.AddComponent<c_autodestroy>();
            life.in_stop = stop;
            life.in_destroy = last;
        });
        // With 40 and 60: frame 39 still emits, frame 40 stops, frame 59 keeps the object and
        // frame 60 removes it.
        e.Ticks(stop - 1);
        Assert.True(emitter.emitting);
        e.Tick();
        Assert.False(emitter.emitting);
        e.Ticks(last - stop - 1);
        Assert.False(Gone(fx));
        e.Tick();
        Assert.True(Gone(fx));
    }

    [Fact]
    public void A_clip_effect_goes_when_its_clip_ends_and_one_without_a_clip_goes_at_once()
    {
        GameObject fx = null, bare = null;
        using var e = TestWorld.Run(w =>
        {
            fx = w.CreateObject("fx");
            var anim = fx.AddComponent<Animation>();
            anim.AddClip(new Clip("burst", 0.5f));
            anim.Play("burst");
            fx.AddComponent<c_autodestroy>().bo_ani = true;
            bare = w.CreateObject("bare");
            bare.AddComponent<c_autodestroy>().bo_ani = true;
        });
        e.Tick();
        Assert.True(Gone(bare));
        // The checks after 21 and 41 frames bracket the clip's end without fixing its exact frame.
        e.Ticks(20);
        Assert.False(Gone(fx));
        e.Ticks(20);
        Assert.True(Gone(fx));
    }
}
