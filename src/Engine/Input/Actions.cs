namespace Vantics.Engine;

/// <summary>
/// What a player or the menu can ask for, whatever key or pad button stands for it. The game reads
/// these, never keys; each has a keyboard binding and a pad binding, stored as settings of their own.
/// </summary>
public enum InputAction : byte
{
    None,
    // Each player's, in the events.
    Dash0, Dash1, Act, Half, Replay, Family, World, Close,
    // Each player's, on the entry screen (player 1 also joins).
    Prev, Next, Option, Ready, Nick, Join,
    // The menu's own, for whoever holds the keyboard or a pad.
    Up, Down, Left, Right, Confirm, Back, Pause,
    Slot0, Slot1, Slot2, Slot3, Slot4,
    Pick0, Pick1, Pick2, Pick3, Pick4, Pick5, Pick6,
    Random, Language, Hearts, OtherGames, Rating, News, Options, Ghost,
    // Each player's, in the events: a world row's recording from the rank window (added later, so they come last).
    Watch, WatchRow,
}

/// <summary>The screens (and the event's back dialog) an action is read on: two actions clash only where both are read.</summary>
[Flags]
public enum ActionScope : byte
{
    None = 0,
    Menu = 1,
    Other = 2,
    Entry = 4,
    Event = 8,
    Result = 16,
    Options = 32,
    /// <summary>The back dialog over an event: the event stands still, only the dialog's controls count.</summary>
    Dialog = 64,
    All = 127,
}

/// <summary>One action: its stored name, whose it is, its default key and pad button, and where each is read.</summary>
public sealed record ActionDef(InputAction Action, string Name, bool PerPlayer, Key Key0, Key Key1, PadButton Pad, ActionScope KeyScopes, ActionScope PadScopes, string TextKey)
{
    /// <summary>Player 1 only (joining); player 0 has no binding of it.</summary>
    public bool SecondPlayerOnly { get; init; }

    public Key DefaultKey(int player) => player == 1 ? Key1 : Key0;
}

/// <summary>A pad's buttons, the same on both pads; the stick counts as the D-pad.</summary>
public enum PadButton : byte { None = 255, A = 0, B, X, Y, Left, Right, Up, Down, L1, R1, Start, Select, L2, R2, L3, R3 }

/// <summary>Every action with its defaults: the keys the game has always had, far apart for two players on one keyboard.</summary>
public static class ActionTable
{
    const ActionScope Nav = ActionScope.Menu | ActionScope.Other | ActionScope.Result | ActionScope.Options | ActionScope.Dialog;

    static ActionDef P(InputAction a, string name, Key k0, Key k1, PadButton pad, ActionScope scope) =>
        new(a, name, true, k0, k1, pad, scope, pad == PadButton.None ? ActionScope.None : scope, "act_" + name);

    static ActionDef M(InputAction a, string name, Key k, PadButton pad, ActionScope keys, ActionScope pads) =>
        new(a, name, false, k, k, pad, keys, pad == PadButton.None ? ActionScope.None : pads, "act_" + name);

    public static readonly ActionDef[] All =
    {
        P(InputAction.Dash0, "dash0", Key.A, Key.Left, PadButton.A, ActionScope.Event),
        P(InputAction.Dash1, "dash1", Key.D, Key.Right, PadButton.B, ActionScope.Event),
        P(InputAction.Act, "act", Key.W, Key.Up, PadButton.X, ActionScope.Event),
        P(InputAction.Half, "half", Key.S, Key.Down, PadButton.Y, ActionScope.Event),
        P(InputAction.Replay, "replay", Key.R, Key.P, PadButton.R1, ActionScope.Event),
        P(InputAction.Family, "family", Key.Z, Key.K, PadButton.None, ActionScope.Event),
        P(InputAction.World, "world", Key.X, Key.L, PadButton.None, ActionScope.Event),
        P(InputAction.Close, "close", Key.C, Key.J, PadButton.None, ActionScope.Event),
        P(InputAction.Prev, "prev", Key.A, Key.Left, PadButton.L1, ActionScope.Entry),
        P(InputAction.Next, "next", Key.D, Key.Right, PadButton.R1, ActionScope.Entry),
        P(InputAction.Option, "option", Key.W, Key.Up, PadButton.X, ActionScope.Entry),
        P(InputAction.Ready, "ready", Key.S, Key.Down, PadButton.Y, ActionScope.Entry),
        P(InputAction.Nick, "nick", Key.E, Key.P, PadButton.None, ActionScope.Entry),
        P(InputAction.Join, "join", Key.None, Key.J, PadButton.Start, ActionScope.Entry) with { SecondPlayerOnly = true },
        // The arrows move the highlight only where no player runs on them; the D-pad everywhere a pad can point.
        M(InputAction.Up, "up", Key.Up, PadButton.Up, Nav, Nav | ActionScope.Entry),
        M(InputAction.Down, "down", Key.Down, PadButton.Down, Nav, Nav | ActionScope.Entry),
        M(InputAction.Left, "left", Key.Left, PadButton.Left, Nav, Nav | ActionScope.Entry),
        M(InputAction.Right, "right", Key.Right, PadButton.Right, Nav, Nav | ActionScope.Entry),
        M(InputAction.Confirm, "confirm", Key.Enter, PadButton.A, Nav, Nav | ActionScope.Entry),
        M(InputAction.Back, "back", Key.Escape, PadButton.B, Nav | ActionScope.Entry, Nav | ActionScope.Entry),
        M(InputAction.Pause, "pause", Key.Escape, PadButton.Start, ActionScope.Event, ActionScope.Event),
        M(InputAction.Slot0, "slot0", Key.Q, PadButton.None, ActionScope.Menu, ActionScope.None),
        M(InputAction.Slot1, "slot1", Key.W, PadButton.None, ActionScope.Menu, ActionScope.None),
        M(InputAction.Slot2, "slot2", Key.E, PadButton.None, ActionScope.Menu, ActionScope.None),
        M(InputAction.Slot3, "slot3", Key.R, PadButton.None, ActionScope.Menu, ActionScope.None),
        M(InputAction.Slot4, "slot4", Key.T, PadButton.None, ActionScope.Menu, ActionScope.None),
        // Numbered choices: an event on the menu, a language in its chooser, an app, a page of the options.
        M(InputAction.Pick0, "pick0", Key.D1, PadButton.None, ActionScope.Menu | ActionScope.Other | ActionScope.Options, ActionScope.None),
        M(InputAction.Pick1, "pick1", Key.D2, PadButton.None, ActionScope.Menu | ActionScope.Other | ActionScope.Options, ActionScope.None),
        M(InputAction.Pick2, "pick2", Key.D3, PadButton.None, ActionScope.Menu | ActionScope.Other | ActionScope.Options, ActionScope.None),
        M(InputAction.Pick3, "pick3", Key.D4, PadButton.None, ActionScope.Menu | ActionScope.Other | ActionScope.Options, ActionScope.None),
        M(InputAction.Pick4, "pick4", Key.D5, PadButton.None, ActionScope.Menu | ActionScope.Other, ActionScope.None),
        M(InputAction.Pick5, "pick5", Key.D6, PadButton.None, ActionScope.Menu | ActionScope.Other, ActionScope.None),
        M(InputAction.Pick6, "pick6", Key.D7, PadButton.None, ActionScope.Menu, ActionScope.None),
        M(InputAction.Random, "random", Key.Z, PadButton.None, ActionScope.Menu, ActionScope.None),
        M(InputAction.Language, "language", Key.L, PadButton.None, ActionScope.Menu, ActionScope.None),
        M(InputAction.Hearts, "hearts", Key.H, PadButton.None, ActionScope.Menu | ActionScope.Entry, ActionScope.None),
        M(InputAction.OtherGames, "othergames", Key.O, PadButton.None, ActionScope.Menu, ActionScope.None),
        M(InputAction.Rating, "rating", Key.G, PadButton.None, ActionScope.Menu | ActionScope.Other, ActionScope.None),
        M(InputAction.News, "news", Key.N, PadButton.None, ActionScope.Other, ActionScope.None),
        M(InputAction.Options, "options", Key.S, PadButton.None, ActionScope.Menu, ActionScope.None),
        M(InputAction.Ghost, "ghost", Key.G, PadButton.None, ActionScope.Entry, ActionScope.None),
        // Beside the rank window's keys (Z X C / K L J), far from the dash keys a player may still be mashing.
        // New actions go at the end: the bindings a recording carries are laid out in this order.
        P(InputAction.Watch, "watch", Key.V, Key.H, PadButton.Select, ActionScope.Event),
        P(InputAction.WatchRow, "watchrow", Key.B, Key.N, PadButton.Down, ActionScope.Event),
    };

    /// <summary>The first action of each later layout of the bindings: a recording laid out before it carries only the slots before it.</summary>
    public static readonly InputAction[] LaterLayouts = { InputAction.Watch };

    static readonly ActionDef[] s_byAction = Index();

    static ActionDef[] Index()
    {
        var t = new ActionDef[256];
        foreach (var d in All) t[(int)d.Action] = d;
        return t;
    }

    public static ActionDef Of(InputAction a) => s_byAction[(int)a];

    /// <summary>The i-th of a numbered run of actions: Pick0 + 2 is Pick2.</summary>
    public static InputAction Nth(InputAction first, int i) => (InputAction)((int)first + i);

    /// <summary>Keys no binding may take: the window's own (fullscreen).</summary>
    public static bool Reserved(Key k) => k == Key.F11;

    /// <summary>The stored setting of a binding: "bind.p0.dash0" for the keyboard, "pad.p0.dash0" for the pad; the menu's "bind.menu.confirm".</summary>
    public static string SettingName(ActionDef d, int player, bool pad) =>
        (pad ? "pad." : "bind.") + (d.PerPlayer ? (player == 1 ? "p1." : "p0.") : "menu.") + d.Name;

    /// <summary>The stored setting that turns a player's hold-to-run assist on (1).</summary>
    public static string AssistSetting(int player) => player == 1 ? "assist.p1" : "assist.p0";
}
