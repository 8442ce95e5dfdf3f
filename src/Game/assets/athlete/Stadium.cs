/*
 * Build100m has an empty body, so calling it adds nothing to the scene.
 */
using Vantics.Engine;

namespace Vantics.Game;

public static class Stadium
{
    public static void Build100m(GameEngine e) { }
}
