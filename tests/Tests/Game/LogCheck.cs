using Vantics.Engine;

namespace Vantics.Tests.Game;

/// <summary>What no test scene may leave in its log: a component's exception or an asset it asked for in vain.</summary>
public static class LogCheck
{
    static bool Bad(string line) =>
        line.StartsWith("error in ", StringComparison.Ordinal)
        || line.StartsWith("missing ", StringComparison.Ordinal)
        || line.StartsWith("ui: ", StringComparison.Ordinal)
        || line.StartsWith("clip: ", StringComparison.Ordinal)
        || (line.StartsWith("scene ", StringComparison.Ordinal) && line.Contains(" failed to build", StringComparison.Ordinal))
        || (line.StartsWith("template ", StringComparison.Ordinal) && line.Contains(" failed", StringComparison.Ordinal));

    public static void AssertClean(GameEngine e)
    {
        var bad = e.log.Lines().Where(Bad).ToList();
        Assert.True(bad.Count == 0, "the log holds faults:\n" + string.Join("\n", bad));
    }
}
