using Vantics.Engine;

namespace Vantics.Game.Scenes;

/// <summary>The freestyle swim: the pool, the services on the intro camera, the race panels with the breath button, the back dialog.</summary>
public static class Game4Scene
{
    public static void Build(GameEngine e)
    {
        SwimPool.Build(e);
        var ctrl = PanelKit.EventServices<c_game4>(e);
        PanelKit.EventCanvas(e, Game0Scene.RacePanel<c_game4_player>, c => ctrl.g_2pblack = c);
    }
}
