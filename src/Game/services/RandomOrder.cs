using Vantics.Engine;

namespace Vantics.Game;

/// <summary>A random order of 0 … n - 1 from the game's one random source, the same draws on every run with a seed.</summary>
public static class RandomOrder
{
    /// <summary>Each position draws until a value not yet placed comes up.</summary>
    public static int[] Of(GameRandom random, int n)
    {
        var order = new int[Math.Max(0, n)];
        Array.Fill(order, -1);
        for (int i = 0; i < order.Length; i++)
        {
            int v;
            do v = random.Range(0, n); while (Array.IndexOf(order, v, 0, i) >= 0);
            order[i] = v;
        }
        return order;
    }

    /// <summary>The order with the values of ns taken out, the rest keeping their places.</summary>
    public static int[] Without(int[] order, int[] ns) =>
        ns == null || ns.Length == 0 ? order : order.Where(v => Array.IndexOf(ns, v) < 0).ToArray();
}
