using Vantics.Engine;

namespace Vantics.Game.Scenes;

/// <summary>The hurdles: the hurdles field, the services on the intro camera, the race panels with the jump button, the back dialog.</summary>
public static class Game1Scene
{
    public static void Build(GameEngine e)
    {
        HurdlesField.BuildHurdles(e);
        var ctrl = PanelKit.EventServices<c_game1>(e);
        PanelKit.EventCanvas(e, Game0Scene.RacePanel<c_game1_player>, c => ctrl.g_2pblack = c);
    }
}
