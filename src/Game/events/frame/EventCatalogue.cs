using Vantics.Engine;
using Vantics.Game.Scenes;

namespace Vantics.Game;

/// <summary>One event of the festival: everything the menu, the texts, the rankings and the scene list need to know of it.</summary>
public sealed class EventInfo
{
    /// <summary>Position in the menu and the number in its scene name and icon path.</summary>
    public readonly int index;
    /// <summary>"game0" … "game6".</summary>
    public readonly string scene;
    /// <summary>Names the family ranking keys and the remote nodes.</summary>
    public readonly string key;
    /// <summary>Text key of the event's title ("te_game0" …).</summary>
    public readonly string titleKey;
    /// <summary>Text keys of the dash buttons' and the action button's labels; null where the event has no label.</summary>
    public readonly string dashLabelKey, actLabelKey;
    /// <summary>Distances and scores rank larger-is-better as they are; race times are turned into 1000 minus the time.</summary>
    public readonly bool higherIsBetter;
    /// <summary>The event's picture on the menu, the slots and the advertisement card.</summary>
    public readonly string icon;
    public readonly Action<GameEngine> build;
    /// <summary>A race against the clock: the start signal, the computer runner, the ghost and the photo finish belong to it.</summary>
    public readonly bool race;
    /// <summary>Its athletes wear swimwear, the ghost too.</summary>
    public readonly bool swim;
    /// <summary>Its buttons stand where they act (the shoot buttons under their trap houses), so the button-swap option leaves them.</summary>
    public readonly bool fixedButtons;

    public EventInfo(int index, string key, string dashLabelKey, string actLabelKey, bool higherIsBetter, Action<GameEngine> build,
        bool race = false, bool swim = false, bool fixedButtons = false)
    {
        this.index = index;
        var n = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        scene = "game" + n;
        this.key = key;
        titleKey = "te_game" + n;
        this.dashLabelKey = dashLabelKey;
        this.actLabelKey = actLabelKey;
        this.higherIsBetter = higherIsBetter;
        icon = "texture/event/" + n;
        this.build = build;
        this.race = race;
        this.swim = swim;
        this.fixedButtons = fixedButtons;
    }
}

/// <summary>
/// The seven events, in menu order. Every list of events in the game is read from here: an eighth event is
/// one row (its index the next number) plus its own scene, controller and icon painting.
/// </summary>
public static class EventCatalogue
{
    public static readonly EventInfo[] All =
    {
        new(0, "100m", "bu_run", null, false, Game0Scene.Build, race: true),
        new(1, "hurdle", "bu_run", "bu_jump", false, Game1Scene.Build, race: true),
        new(2, "longjump", "bu_run", "bu_jump", true, Game2Scene.Build),
        new(3, "javelinthrow", "bu_run", "bu_throw", true, Game3Scene.Build),
        new(4, "freestyle100m", "bu_swim", "bu_breath", false, Game4Scene.Build, race: true, swim: true),
        new(5, "diving", "bu_turning", "bu_enter", true, Game5Scene.Build),
        new(6, "clayshooting", "bu_shoot", null, true, Game6Scene.Build, fixedButtons: true),
    };

    public static int Count => All.Length;

    public static readonly string[] Scenes = All.Select(e => e.scene).ToArray();
    public static readonly string[] Keys = All.Select(e => e.key).ToArray();

    /// <summary>The event of a scene name, or null for a scene that is not an event.</summary>
    public static EventInfo ByScene(string scene)
    {
        foreach (var e in All) if (e.scene == scene) return e;
        return null;
    }

    public static EventInfo ByKey(string key)
    {
        foreach (var e in All) if (e.key == key) return e;
        return null;
    }
}
