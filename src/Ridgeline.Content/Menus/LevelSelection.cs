/*
 * Lays out the level selection panel under the menu's canvas and hands it back hidden. Each tab
 * and each level slot is made twice at the same spot, once open and once locked, and both copies
 * go into the arrays of a locking component by mission or level index. The grid is built once with
 * the numbers 1 to 30 and serves all three missions. The small label components then write the
 * real number or name each time they are enabled, reading the static main_menu_1.mission_no, while
 * the mark under the tabs follows that value every frame.
 */
using System.Globalization;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The level selection: the three missions as tabs (locked until "levels_unlocked" reaches them),
/// and the 30 levels of the chosen mission on two pages of 15, open ones as buttons and the rest
/// locked; a button turns the page.
/// </summary>
public static class LevelSelection
{
    /// <summary>
    /// Three rows of five: the rows are 110 apart and the columns 164, which exactly fills the 820
    /// by 330 grid, so a larger page needs a larger grid too.
    /// </summary>
    public const int LevelsPerPage = 15;
    private const int Columns = 5;

    public static GameObject Build(Canvas canvas, main_menu_1 menu)
    {
        var root = Ui.Rect(canvas, MainMenuScene.LevelsName, UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        var window = MenuStyle.Panel(root, "Window", UiAnchor.Center, new Vector2(0f, -40f), new Vector2(900f, 560f), MenuStyle.PanelColor);
        var slide = window.gameObject.AddComponent<curveMove>();
        slide.curve = MenuStyle.EaseOut();
        slide.quickSlideDistance = new Vector3(0f, -120f, 0f);
        slide.speed = 3f;

        MenuStyle.Label(root, "Title", "SELECT LEVEL", UiAnchor.TopLeft, new Vector2(36f, -24f), new Vector2(600f, 56f),
            40, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true, shadow: 0.7f);

        // mission tabs
        var tabs = Ui.Rect(window, "Missions", UiAnchor.Top, new Vector2(0f, -22f), new Vector2(820f, 64f));
        var missions = tabs.gameObject.AddComponent<mission_sel_locking>();
        for (int m = 0; m < 3; m++)
        {
            // The click handler needs its own copy: a for loop has one m for all its rounds, so
            // every tab would otherwise pass 3, the value after the loop.
            int mission = m;
            // Centres at -276, 0 and 276; with tabs 260 wide that leaves a gap of 16 between them.
            var at = new Vector2((m - 1) * 276f, 0f);
            string name = Language_Changer_Manager.Format("MISSION {0}", m + 1);
            var open = MenuStyle.Button(tabs, "Mission " + (m + 1).ToString(CultureInfo.InvariantCulture), name, UiAnchor.Center, at, new Vector2(260f, 62f),
                MenuStyle.ButtonGrey, () => menu.mission_btn_pressed(mission), 26);
            // The name given above is only the starting text; this component writes it again
            // whenever the tab is enabled, so a language chosen later is picked up.
            open.GetComponentInChildren<Text>()!.gameObject.AddComponent<mission_tab_label>().mission = m;
            var chosen = Ui.Panel(open, "Chosen", UiAnchor.StretchBottom, Vector2.zero, new Vector2(-28f, 5f), MenuStyle.Accent);
            // The strip lies over the tab, so it must not take the clicks meant for the button.
            chosen.raycastTarget = false;
            chosen.gameObject.AddComponent<mission_chosen_mark>().mission = m;
            var locked = MenuStyle.Button(tabs, "Mission " + (m + 1).ToString(CultureInfo.InvariantCulture) + " Locked", "", UiAnchor.Center, at, new Vector2(260f, 62f),
                new Color(0.20f, 0.22f, 0.24f, 1f));
            locked.interactable = false;
            MenuStyle.Icon(locked, "Lock", MenuStyle.LockIcon, UiAnchor.Left, new Vector2(16f, 0f), new Vector2(40f, 40f));
            var lockedName = MenuStyle.Label(locked, "Label", name, UiAnchor.Stretch, new Vector2(22f, 0f), new Vector2(-60f, 0f), 24, TextAnchor.MiddleCenter, MenuStyle.TextDim, bold: true);
            lockedName.gameObject.AddComponent<mission_tab_label>().mission = m;
            // Missions are indexed from 0 here, whereas the level arrays filled in LevelSlot are
            // indexed from 1.
            missions.mission_unlocked[m] = open.gameObject;
            missions.mission_locked[m] = locked.gameObject;
        }

        // the level buttons, on two pages
        var grid = Ui.Rect(window, "Levels", UiAnchor.Top, new Vector2(0f, -108f), new Vector2(820f, 330f));
        var locking = grid.gameObject.AddComponent<level_selection_locking>();
        var pager = grid.gameObject.AddComponent<levelsbuttonsselections>();
        // Division rounded up: (30 + 14) / 15 gives 2 pages, and a 31st level would give a third.
        int pages = (30 + LevelsPerPage - 1) / LevelsPerPage;
        // One entry more than there are pages, because pages count from 1; entry 0 stays null.
        pager.panels = new GameObject?[pages + 1];
        for (int p = 1; p <= pages; p++)
        {
            var page = Ui.Rect(grid, "Page " + p.ToString(CultureInfo.InvariantCulture), UiAnchor.Stretch, Vector2.zero, Vector2.zero);
            pager.panels[p] = page.gameObject;
            for (int k = 0; k < LevelsPerPage; k++)
            {
                // Levels run on across the pages: page 1 holds 1 to 15, and page 2 starts at 16
                // and ends at 30.
                int level = (p - 1) * LevelsPerPage + k + 1;
                // Fills row by row from the top left: k = 7 is column 2, row 1, so (328, -110).
                var at = new Vector2((k % Columns) * 164f, -(k / Columns) * 110f);
                LevelSlot(page, menu, locking, level, at);
            }
        }

        MenuStyle.Button(window, "More Levels", "MORE LEVELS", UiAnchor.BottomRight, new Vector2(-40f, 28f), new Vector2(300f, 66f),
            MenuStyle.ButtonBlue, pager.nextpanel, 26);
        Promo.HouseAdWidgets.UnlockLevelsOffer(window, canvas, root.gameObject);
        // MainMenuScene sets menu.header_panel only after this panel is built, so the handler must
        // look it up when clicked; reading it here would give null.
        var header = (GameObject?)null;
        MenuStyle.Button(window, "Back", "BACK", UiAnchor.BottomLeft, new Vector2(40f, 28f), new Vector2(200f, 66f), MenuStyle.ButtonGrey, () =>
        {
            header ??= menu.header_panel;
            if (header != null) header.SetActive(false);
            menu.back_of_level_selection_pressed();
        }, 26);

        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// Makes the open and the locked button of one level at the same place. The level is a
    /// parameter, so each call's click handler keeps its own value without a copy.
    /// </summary>
    private static void LevelSlot(RectTransform page, main_menu_1 menu, level_selection_locking locking, int level, Vector2 at)
    {
        var size = new Vector2(148f, 96f);
        var open = MenuStyle.Button(page, "Level " + level.ToString(CultureInfo.InvariantCulture), level.ToString(CultureInfo.InvariantCulture),
            UiAnchor.TopLeft, at, size, MenuStyle.ButtonBlue, () => menu.level_btn_pressed(level), 40);
        var number = open.GetComponentInChildren<Text>()!.gameObject.AddComponent<level_number_label>();
        number.level_in_mission = level;
        // The button's target graphic has to be an Image, or this cast throws while the menu is
        // being built.
        number.button = (Image)open.targetGraphic!;

        var locked = MenuStyle.Button(page, "Level " + level.ToString(CultureInfo.InvariantCulture) + " Locked", "", UiAnchor.TopLeft, at, size,
            new Color(0.36f, 0.39f, 0.42f, 1f));
        locked.interactable = false;
        MenuStyle.Icon(locked, "Lock", MenuStyle.LockIcon, UiAnchor.Center, new Vector2(0f, 6f), new Vector2(44f, 44f));
        var lockedNumber = MenuStyle.Label(locked, "Number", level.ToString(CultureInfo.InvariantCulture), UiAnchor.BottomRight, new Vector2(-10f, 4f), new Vector2(60f, 26f),
            18, TextAnchor.MiddleRight, MenuStyle.TextDim, bold: true, shadow: 0f);
        // No button is set on this label, so a locked slot gets its number but never the tint.
        lockedNumber.gameObject.AddComponent<level_number_label>().level_in_mission = level;

        locking.unlocked_levels[level] = open.gameObject;
        locking.locked_levels[level] = locked.gameObject;
    }
}

/// <summary>A level button's number in the mission on show; the newest open level is picked out.</summary>
public class level_number_label : Behaviour
{
    /// <summary>
    /// Position within the mission, from 1, not the number shown to the player.
    /// </summary>
    public int level_in_mission = 1;
    /// <summary>The open button's background (tinted when this is the newest open level).</summary>
    public Image? button;

    protected override void OnEnable()
    {
        // With 30 levels in a mission, slot 5 of the second mission (mission_no 1) shows 35. This
        // runs only on enabling, so a change of mission while the label stays enabled is not
        // picked up here.
        int level = main_menu_1.mission_no * mission_sel_locking.levels_in_mission + level_in_mission;
        var text = GetComponent<Text>();
        if (text != null) text.text = level.ToString(CultureInfo.InvariantCulture);
        // The stored value is compared with the running number over all missions, so at most one
        // slot of the mission on show is amber; with nothing stored that is level 1.
        if (button != null)
            button.color = level == PlayerPrefs.GetInt(StoredKeys.levels_unlocked, 1) ? MenuStyle.ButtonAmber : MenuStyle.ButtonBlue;
    }
}

/// <summary>A mission tab's name in the chosen language.</summary>
public class mission_tab_label : Behaviour
{
    /// <summary>
    /// Counts from 0; the text shows it plus one.
    /// </summary>
    public int mission;

    protected override void OnEnable()
    {
        var text = GetComponent<Text>();
        if (text != null) text.text = Language_Changer_Manager.Format("MISSION {0}", mission + 1);
    }
}

/// <summary>The mark under the tab of the mission on show.</summary>
public class mission_chosen_mark : Behaviour
{
    public int mission;
    private Image? _image;

    protected override void Start() => _image = GetComponent<Image>();

    protected override void Update()
    {
        // Switches the image and not the object, since an inactive object would get no more
        // updates and could not show the mark again.
        if (_image != null) _image.enabled = main_menu_1.mission_no == mission;
    }
}
