using Ridgeline.Content.Menus;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Mission;

/// <summary>
/// The first mission's instruction panels under the object tagged "tutorial" — look around, zoom,
/// shoot, each with a button to the next step. The object starts switched off; the mission start
/// switches it on, and the tutorial then retires itself, so the panels stay hidden in play.
/// </summary>
public static class TutorialPanels
{
    public static GameObject Build(Canvas canvas)
    {
        var root = Ui.Rect(canvas, "tutorial", UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        root.gameObject.tag = "tutorial";
        var tut = root.gameObject.AddComponent<tutorial>();
        tut.move_tut_panel = Step(root, "move_tut_panel", "DRAG TO LOOK AROUND", "NEXT", tut.Zoom_tut);
        tut.zoom_btn_panel = Step(root, "zoom_btn_panel", "SLIDE THE ARC TO ZOOM IN", "NEXT", tut.zoom_move_tut);
        tut.shoot_tut_panel = Step(root, "shoot_tut_panel", "PRESS FIRE TO SHOOT", "GOT IT", tut.complete_tut);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    private static GameObject Step(RectTransform root, string name, string text, string button, System.Action onClick)
    {
        var card = MenuStyle.Panel(root, name, UiAnchor.Top, new Vector2(0f, -90f), new Vector2(520f, 130f), MenuStyle.PanelColor);
        MenuStyle.Label(card, "text", text, UiAnchor.Top, new Vector2(0f, -14f), new Vector2(480f, 44f), 26, bold: true);
        MenuStyle.Button(card, "next", button, UiAnchor.Bottom, new Vector2(0f, 14f), new Vector2(180f, 52f), MenuStyle.ButtonGreen, onClick, 22);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
