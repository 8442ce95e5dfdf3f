/*
 * Checks what the engine writes to its log when something goes wrong: a component that throws, and
 * assets requested under unknown paths. Each test builds a small scene through TestWorld.Run,
 * provokes the fault, then reads the log lines back.
 */
using Vantics.Engine;

namespace Vantics.Tests.Engine;

public class FaultReportingTests
{
    sealed class Thrower : Component
    {
        public int updates;
        /// <summary>
        /// Counts before throwing, so updates tells how often the component was visited although
        /// each visit fails.
        /// </summary>
        public override void Update() { updates++; throw new InvalidOperationException("boom"); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throwing_component_is_logged_and_passed_over_or_in_tests_fails_the_frame(bool rethrow)
    {
        using var e = TestWorld.Run(g => g.CreateObject("x").AddComponent<Thrower>());
        e.rethrowExceptions = rethrow;
        if (rethrow) Assert.Throws<InvalidOperationException>(() => e.Tick());
        else
        {
            e.Tick();
            e.Tick();
            // Two visits in two frames show that a failure does not take the component out of the
            // update list.
            Assert.Equal(2, e.Find("x").GetComponent<Thrower>().updates);
        }
        Assert.Contains(e.log.Lines(), l => l.StartsWith("error in Thrower on x: InvalidOperationException: boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_texture_or_sound_asked_for_but_never_registered_is_logged_once()
    {
        using var e = TestWorld.Run(g =>
        {
            // This path is registered but its maker returns null, so playing it must not be logged
            // as missing.
            g.assets.Sound("wav/here", () => null);
            var src = g.CreateObject("a").AddComponent<AudioSource>();
            src.clip = "wav/nowhere";
        });
        var a = e.Find("a").GetComponent<AudioSource>();
        a.Play();
        a.Play();
        a.PlayOneShot("wav/here");
        Assert.Null(e.assets.Sprite("texture/nowhere"));
        Assert.Null(e.assets.Sprite("texture/nowhere"));
        var missing = e.log.Lines().Where(l => l.StartsWith("missing ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "missing sound: wav/nowhere", "missing texture: texture/nowhere" }, missing);
    }
}
