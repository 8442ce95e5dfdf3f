/*
 * Checks the engine clock and FixedStepper, which turns real elapsed seconds into whole steps of a
 * sixtieth of a second. The clock tests tick an engine a fixed number of frames and compare scaled
 * time, unscaled scene time and frame counts. The stepper tests feed made-up durations to a single
 * FixedStepper, whose remainder carries over from call to call.
 */
using Vantics.Engine;

namespace Vantics.Tests.Engine;

public sealed class TimeTests
{
    /// <summary>
    /// The builder fills the captured locals while Run loads the scene, so they are set when the
    /// tuple is returned. The caller must dispose the engine.
    /// </summary>
    static (GameEngine e, Animation anim, Probe probe) MovingScene()
    {
        Animation anim = null;
        Probe probe = null;
        var clip = new Clip("slide", 1f);
        clip.Track("", ClipProperty.Position).Key(0, 0).Key(1, 10);
        var e = TestWorld.Run(e =>
        {
            var box = e.CreateObject("box");
            anim = box.AddComponent<Animation>();
            anim.AddClip(clip);
            anim.playAutomatically = "slide";
            probe = box.AddComponent(new Probe(new List<string>(), "p"));
        });
        return (e, anim, probe);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_clock_and_clips_while_Update_still_runs()
    {
        var (e, anim, probe) = MovingScene();
        using var _ = e;
        // Fifteen frames are a quarter of the one-second clip, so the freeze catches it in
        // mid-motion.
        e.Ticks(15);
        float clock = e.time.time, clipTime = anim["slide"].time, x = anim.transform.localPosition.X;
        Assert.True(clock > 0 && clipTime > 0 && x > 0);

        e.time.timeScale = 0;
        e.Ticks(30);

        // Exact equality is meant: a frozen clock may not drift by even a rounding error over 30
        // frames.
        Assert.Equal(clock, e.time.time);
        Assert.Equal(clipTime, anim["slide"].time);
        Assert.Equal(x, anim.transform.localPosition.X);
        Assert.True(anim.IsPlaying("slide"));
        Assert.Equal(45, probe.updates);
        Assert.Equal(45, e.sceneFrame);
        Assert.Equal(0f, e.time.deltaTime);

        e.time.timeScale = 1;
        e.Tick();
        Assert.True(anim["slide"].time > clipTime);
        Assert.True(anim.transform.localPosition.X > x);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_second_of_frames_advances_the_clock_by_the_time_scale(float scale, float seconds)
    {
        using var e = TestWorld.Empty();
        e.time.timeScale = scale;
        e.Ticks(60);
        Assert.Equal(seconds, e.time.time, 3);
        // Scene time ignores the scale: 60 frames make one second even when the clock stands
        // still. Negative and NaN scales act as zero.
        Assert.Equal(1f, e.time.sceneTime, 4);
        Assert.Equal(60, e.time.frameCount);
    }

    /// <summary>
    /// Each row pairs durations with the steps each call returns. With 1.5/60 twice, the first call
    /// makes one step and keeps half; the second has two steps' worth. The 0.5 stall is worth 30
    /// steps but yields 4, and the next normal frame yields 1.
    /// </summary>
    public static TheoryData<double[], int[]> StepperCases => new()
    {
        { new[] { 1.0 / 60 }, new[] { 1 } },
        { new[] { 1.0 / 120, 1.0 / 120 }, new[] { 0, 1 } },
        { new[] { 1.0 / 30 }, new[] { 2 } },
        { new[] { 1.5 / 60, 1.5 / 60 }, new[] { 1, 2 } },
        { new[] { (double)(1f / 60) }, new[] { 1 } },
        // A stall is capped and the backlog dropped, so the game slows down instead of racing ahead.
        { new[] { 0.5, 1.0 / 60 }, new[] { 4, 1 } },
        { new[] { double.PositiveInfinity, 1.0 / 60 }, new[] { 4, 1 } },
        // A clock going backwards or broken neither steps nor eats what was gathered.
        { new[] { -1.0 }, new[] { 0 } },
        { new[] { double.NaN }, new[] { 0 } },
        { new[] { 1.0 / 120, -5.0, double.NaN, 1.0 / 120 }, new[] { 0, 0, 0, 1 } },
    };

    [Theory, MemberData(nameof(StepperCases))]
    public void FixedStepper_turns_real_seconds_into_steps(double[] seconds, int[] steps)
    {
        var s = new FixedStepper();
        // ToArray pulls the calls through one stepper in order, which the carried remainder
        // depends on.
        Assert.Equal(steps, seconds.Select(s.Steps).ToArray());
        Assert.InRange(s.Alpha, 0f, 1f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(120)]
    [InlineData(144)]
    [InlineData(240)]
    public void FixedStepper_makes_sixty_steps_from_any_display_rate(int hz)
    {
        var s = new FixedStepper();
        int total = 0, max = 0;
        // Ten seconds of frames: at 144 Hz, 1440 calls must yield 600 steps, with no step lost or
        // gained to rounding of 1.0 / hz.
        for (int i = 0; i < hz * 10; i++)
        {
            int n = s.Steps(1.0 / hz);
            total += n;
            max = Math.Max(max, n);
        }
        Assert.Equal(600, total);
        // No frame catches up by two: the picture would stutter.
        Assert.Equal(1, max);
    }
}
