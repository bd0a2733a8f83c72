using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Hud;

/// <summary>
/// A label that names the keys of actions: the key bound now, or the gamepad's button while the
/// gamepad is in use. With a <see cref="pattern"/> (a key of the language tables with {0}, {1}... for
/// the actions' keys) it shows the translated sentence; without one, just the first action's key.
/// The text is written again only when a binding, the device or the language changes.
/// </summary>
public class key_hint : Behaviour
{
    public Text? text;
    public string? pattern;
    public GameAction[] actions = System.Array.Empty<GameAction>();

    private int _version = -1;
    private InputDevice _device;
    private int _language = -1;

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void OnEnable() => _version = -1;

    protected override void Update() => Refresh(force: false);

    public void Refresh(bool force)
    {
        if (text is null || actions.Length == 0) return;
        var device = Input.State.lastDevice;
        if (device == InputDevice.Touch) device = InputDevice.KeyboardMouse;
        int language = PlayerPrefs.GetInt(StoredKeys.language_selected, 0);
        key_bindings.KeyOf(actions[0]);   // loads the bindings of this store, so the version below is current
        if (!force && _version == key_bindings.Version && _device == device && _language == language) return;
        _version = key_bindings.Version;
        _device = device;
        _language = language;
        if (pattern is null)
        {
            text.text = key_bindings.Hint(actions[0], device);
            return;
        }
        var keys = new object[actions.Length];
        for (int i = 0; i < actions.Length; i++) keys[i] = key_bindings.Hint(actions[i], device);
        text.text = Language_Changer_Manager.Format(pattern, keys);
    }

    /// <summary>Puts a hint on a label.</summary>
    public static key_hint On(Text label, string? pattern, params GameAction[] actions)
    {
        var h = label.gameObject.AddComponent<key_hint>();
        h.text = label;
        h.pattern = pattern;
        h.actions = actions;
        return h;
    }
}
