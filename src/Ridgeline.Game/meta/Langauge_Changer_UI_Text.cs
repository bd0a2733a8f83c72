using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Translates the label on its object: the text it was authored with is the key, and every time the
/// label becomes active it shows that key's translation in the chosen language.
/// </summary>
public class Langauge_Changer_UI_Text : Behaviour
{
    private string temp = "";
    private bool save_orignal_word;

    /// <summary>The key this label translates (its authored text).</summary>
    public string key => temp;

    protected override void OnEnable() => refresh();

    /// <summary>Shows the translation again (after the language changed while the label was visible).</summary>
    public void refresh()
    {
        var text = GetComponent<Text>();
        if (!save_orignal_word)
        {
            save_orignal_word = true;
            if (text != null) temp = text.text;
        }
        var manager = Language_Changer_Manager.Instance;
        if (manager != null && text != null) text.text = manager.GetText(temp);
    }

    /// <summary>Gives the label a new key and shows its translation.</summary>
    public void change_key(string newKey)
    {
        save_orignal_word = true;
        temp = newKey;
        var text = GetComponent<Text>();
        if (text == null) return;
        var manager = Language_Changer_Manager.Instance;
        text.text = manager != null ? manager.GetText(temp) : temp;
    }
}
