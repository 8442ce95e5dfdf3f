namespace Vantics.Tests.Window;

/// <summary>In the window: the figures under each outcome and the match's bests on the results, from the texts and the screenshots.</summary>
public partial class WindowTests
{
    // Loose enough for type drawn small, whose strokes are mostly blended into the plate.
    static bool LabelBlue(int r, int g, int b) => b > 150 && b - r > 15;
    static bool Light(int r, int g, int b) => r > 140 && g > 140 && b > 140;
    static bool Gold(int r, int g, int b) => r > 200 && g > 150 && b < 110;

    /// <summary>
    /// The figures' plate of a half (0 the lower) as drawn at a scale of the 1280x720 layout: a dark ground
    /// under the outcome, each line with its light-blue label on the left and its white figure on the right.
    /// </summary>
    internal static void AssertFigurePlate(string file, int half, double scale = 1)
    {
        var shot = ShotPixels.Load(Path.Combine(ShotDir, file));
        int S(double v) => (int)Math.Round(v * scale);
        int top = half == 0 ? 360 : 0;
        var ground = shot.Stats(S(44), S(top + 225), S(250), Math.Max(1, S(4)));
        Assert.True(ground.r < 60 && ground.b < 90 && ground.spread < 14, $"{file}: no dark plate under half {half}'s outcome: {ground}");
        for (int k = 0; k < 2; k++)
        {
            int y = top + 244 + 36 * k;
            double label = shot.Share(S(36), S(y - 10), S(100), S(20), LabelBlue), value = shot.Share(S(206), S(y - 10), S(104), S(20), Light);
            Assert.True(label > 0.02 && value > 0.02, $"{file}: line {k} of half {half} shows label {label:F3}, figure {value:F3}");
        }
    }

    static List<string> Visible(List<string> log, string name) =>
        log.Where(l => l.StartsWith("text: " + name + " = ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(" = ", StringComparison.Ordinal) + 3)..]).ToList();

    [WindowFact]
    public void A_long_jump_ends_on_the_run_up_and_take_off_angle_of_its_measured_attempt()
    {
        // One measured jump, then two overruns with the half key held through the tape and the windows.
        var script = RunUpAndRelease().Concat(new[] { "195 keydown W", "198 keyup W", "400 keydown S", "1900 shot lj_figures.png", "1901 texts", "1902 quit" })
            .Concat(Mash("A", 402, 1880, 3));
        var (log, _) = PlayEvent("game2", 1, script, "lj_figures.png");
        Assert.Equal(new[] { "Run-up", "Take-off" }, Visible(log, "te_fig_label0").Concat(Visible(log, "te_fig_label1")));
        Assert.Matches(@"^\d{2}\.\d km/h$", Assert.Single(Visible(log, "te_fig_value0")));
        Assert.Matches(@"^\d{1,2}\.\d˚$", Assert.Single(Visible(log, "te_fig_value1")));
        AssertFigurePlate("lj_figures.png", 0);
    }

    [WindowFact]
    public void A_race_in_the_smallest_window_tells_its_reaction_and_tap_rate_in_spanish()
    {
        // The photo finish goes with Enter; the figures stand under the outcome, three quarters of the size (the smallest window).
        var script = new[] { "2 set lang \"Spanish\"", "70 touch 480 450", "1400 key Enter", "1430 shot small_figures.png", "1431 texts", "1432 quit" }.Concat(Mash("A", 460, 1380, 4));
        var (log, _) = PlayEventAt("960x540", "game0", 1, script, "small_figures.png");
        Assert.Equal(new[] { "Reacción", "Cadencia" }, Visible(log, "te_fig_label0").Concat(Visible(log, "te_fig_label1")));
        Assert.Matches(@"^\d\.\d{3} s$", Assert.Single(Visible(log, "te_fig_value0")));
        Assert.Equal("15.0 toques/s", Assert.Single(Visible(log, "te_fig_value1")));
        AssertFigurePlate("small_figures.png", 0, 0.75);
    }

    /// <summary>The results' box of a player's bests (0 the left): its gold title and the first row's white figures.</summary>
    internal static void AssertBestBox(string file, int p)
    {
        var shot = ShotPixels.Load(Path.Combine(ShotDir, file));
        int x = p == 0 ? 40 : 900;
        Assert.True(shot.Share(x + 60, 502, 220, 18, Gold) > 0.05, $"{file}: no title over player {p}'s bests");
        Assert.True(shot.Share(x, 542, 150, 22, Light) > 0.03 && shot.Share(x + 190, 542, 150, 22, Light) > 0.03, $"{file}: no figures in player {p}'s bests");
    }
}
