using Vantics.Engine;
using Vantics.Engine.Settings;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game;

/// <summary>
/// The entry screen's ghost option: whether a one-player race shows the family best as a see-through
/// runner in the spare lane. On unless turned off; kept across runs.
/// </summary>
public sealed class c_ghost_option : Component
{
    /// <summary>1 when the ghost is turned off; absent (0) leaves it on.</summary>
    public const string StoredKey = "ghost_off";
    /// <summary>The option's key unless rebound.</summary>
    public static Key ToggleKey => ActionTable.Of(InputAction.Ghost).Key0;

    public static bool On(StoredSettings s) => s.GetInt(StoredKey) != 1;

    Toggle _toggle;

    public override void Start()
    {
        _toggle = GetComponent<Toggle>();
        // Showing the stored state is not a press: nothing is written here.
        _toggle?.SetIsOnWithoutNotify(On(engine.settings));
        var label = gameObject.Find("te_ghost_option")?.GetComponent<Text>();
        if (label != null) label.text = engine.Find(Names.Cam0)?.GetComponent<c_text>()?.f_text("te_ghost_option") ?? "";
    }

    public void f_change_ghost_option()
    {
        if (_toggle == null) return;
        engine.settings.SetInt(StoredKey, _toggle.isOn ? 0 : 1);
    }

    /// <summary>The option at the top of the entry screen, between the hearts and the back button.</summary>
    public static c_ghost_option Build(GameEngine e, GameObject canvas)
    {
        var box = Box(e, "to_ghost_option", canvas, 0, -36, 330, 52, 0.5f, 1f);
        Picture(box, e, null, Color.Hex(0x1E2A4A, 0.95f), 16);
        var toggle = box.AddComponent<Toggle>();
        toggle.On<Toggle>(InputAction.Ghost);
        var option = box.AddComponent<c_ghost_option>();
        toggle.onValueChanged.Add(_ => option.f_change_ghost_option());
        var well = Box(e, "im_ghost_well", box, -26, 0, 34, 34, 1f, 0.5f);
        Picture(well, e, null, Color.Hex(0xF4F6FB), 8).raycastTarget = false;
        var check = Box(e, "im_ghost_check", well, 0, 0, 22, 22);
        Picture(check, e, null, ButtonGreen, 6).raycastTarget = false;
        toggle.checkmark = check;
        var label = Label(e, "te_ghost_option", box, "", 22, Color.White, TextAnchor.MiddleLeft, 2);
        label.gameObject.rect.Fill(18, 0, 60, 0);
        return option;
    }
}
