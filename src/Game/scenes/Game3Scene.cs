using Vantics.Engine;

namespace Vantics.Game.Scenes;

/// <summary>The javelin throw: the javelin field, the services on the intro camera, the field panels, the back dialog.</summary>
public static class Game3Scene
{
    public static void Build(GameEngine e)
    {
        JavelinField.Build(e);
        var ctrl = PanelKit.EventServices<c_game3>(e);
        PanelKit.EventCanvas(e, Game2Scene.FieldPanel<c_game3_player>, c => ctrl.g_2pblack = c);
    }
}
