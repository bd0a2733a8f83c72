/*
 * Builds the main menu scene entirely in code, under the name that Register gives to
 * SceneRegistry. Build first settles the stored settings, then makes the landscape and camera, and
 * then the interface, where the loading screen must exist before the level grid because the open
 * level buttons hold on to it. A click on such a button goes to StartLevel, which leaves the
 * chosen number in GameManager.level_no and hands over to the loading screen. Progress comes from
 * the stored "levels_unlocked" value, which is read once per build.
 */
using System;
using System.Globalization;
using Ridgeline.Content.Models;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// A first main menu: a camera over a quiet valley, the title, the coin balance, a grid of level
/// buttons (levels 1 to "levels_unlocked" open, the others locked), the item store, and the loading
/// screen that takes the chosen level into the mission scene.
/// </summary>
public static class SimpleMainMenu
{
    public const string SceneName = "main_menu";
    public const string MissionScene = "assult_scene";
    public const string CanvasName = "Main Menu";
    public const string LevelPanelName = "Levels";
    public const string StoreButtonName = "Store Button";

    /// <summary>Level buttons shown: one mission of 30 levels.</summary>
    public const int LevelCount = 30;
    /// <summary>
    /// Thirty levels in six columns make five rows; the panel and grid sizes follow from this and
    /// LevelCount.
    /// </summary>
    private const int Columns = 6;

    public static void Register() => SceneRegistry.Register(SceneName, Build);

    public static void Build()
    {
        // Has to come first: it sets the shared volumes before the music is started, and the
        // stored level count before the grid reads it.
        PrepareSettings();
        var camera = BuildBackdrop();
        Audio.MusicPlayer.Menu();
        ClickSounds.AddTo(camera);

        var canvas = Ui.Canvas(CanvasName);
        var menu = Ui.Rect(canvas, "Menu", UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        // a soft dark wash at the top and bottom keeps the texts readable over the sky and the ground
        MenuStyle.Shade(menu, "Top Shade", UiAnchor.StretchTop, Vector2.zero, new Vector2(0f, 220f), new Color(0f, 0f, 0f, 0.55f), fromTop: true);
        MenuStyle.Shade(menu, "Bottom Shade", UiAnchor.StretchBottom, Vector2.zero, new Vector2(0f, 160f), new Color(0f, 0f, 0f, 0.45f), fromTop: false);

        var title = MenuStyle.Label(menu, "Title", "Ridgeline Sniper", UiAnchor.Top, new Vector2(0f, -22f), new Vector2(1000f, 92f),
            70, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true, shadow: 0f);
        var outline = title.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0f, 0f, 0f, 0.7f);
        outline.effectDistance = new Vector2(2f, 2f);
        var slide = title.gameObject.AddComponent<curveMove>();
        slide.curve = MenuStyle.EaseOut();
        slide.quickSlideDistance = new Vector3(0f, 140f, 0f);
        slide.speed = 2.5f;
        MenuStyle.Label(menu, "Subtitle", "HOLD THE RIDGE. CLEAR THE VALLEY.", UiAnchor.Top, new Vector2(0f, -112f), new Vector2(800f, 34f),
            22, TextAnchor.MiddleCenter, MenuStyle.Accent, bold: true, shadow: 0.7f);

        ItemStorePanel.CoinBalance(menu, UiAnchor.TopRight, new Vector2(-28f, -28f));
        MenuStyle.Label(menu, "Version", "v" + GameContent.Version, UiAnchor.BottomLeft, new Vector2(24f, 18f), new Vector2(200f, 30f),
            18, TextAnchor.MiddleLeft, MenuStyle.TextDim);

        // The loading screen gets the menu object to hide, so it sits on a canvas of its own; as a
        // child of the menu it would vanish along with it.
        var loading = LoadingScreen.BuildOnOwnCanvas(hideWhileLoading: menu.gameObject);
        BuildLevelGrid(menu, loading);

        // Built on the canvas, beside the menu object and not inside it. The button's handler
        // below keeps the returned store and opens it at the rockets group.
        var store = ItemStorePanel.Build(canvas);
        var storeButton = MenuStyle.Button(menu, StoreButtonName, "", UiAnchor.BottomRight, new Vector2(-28f, 24f), new Vector2(250f, 76f),
            MenuStyle.ButtonGreen, () => store.Open(ItemStorePanel.RocketsGroup));
        MenuStyle.Icon(storeButton, "Icon", MenuStyle.RocketIcon, UiAnchor.Left, new Vector2(16f, 0f), new Vector2(50f, 50f));
        // The label fills the button but is 80 narrower and moved 30 to the right, which leaves 70
        // free on the left for the icon (16 to 66) and 10 on the right.
        MenuStyle.Label(storeButton, "Label", "STORE", UiAnchor.Stretch, new Vector2(30f, 0f), new Vector2(-80f, 0f),
            32, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true, shadow: 0.6f);
    }

    /// <summary>The stored values the menu relies on, created on first need; the shared volumes from them.</summary>
    private static void PrepareSettings()
    {
        // The time scale and the end flag are global and outlast a scene change, so values left by
        // a finished or paused mission are reset here.
        Time.timeScale = 1f;
        game_data.is_game_end = false;
        // Defaults are written only for missing keys, so a volume the player has set to 0 stays 0.
        // A first launch gets level 1 and both volumes at 0.5.
        if (!PlayerPrefs.HasKey(StoredKeys.levels_unlocked)) PlayerPrefs.SetInt(StoredKeys.levels_unlocked, 1);
        if (!PlayerPrefs.HasKey(StoredKeys.sound_value)) PlayerPrefs.SetFloat(StoredKeys.sound_value, 0.5f);
        if (!PlayerPrefs.HasKey(StoredKeys.music_value)) PlayerPrefs.SetFloat(StoredKeys.music_value, 0.5f);
        // Read after the defaults are in place, so both keys exist by now.
        GameManager1.sound_volume = PlayerPrefs.GetFloat(StoredKeys.sound_value);
        GameManager1.music_volume = PlayerPrefs.GetFloat(StoredKeys.music_value);
    }

    private static void BuildLevelGrid(RectTransform menu, loading_text loading)
    {
        // A stored 0 or negative number still opens level 1. There is no upper limit here; the
        // count shown in the header is capped separately.
        int unlocked = Math.Max(1, PlayerPrefs.GetInt(StoredKeys.levels_unlocked, 1));
        // Division rounded up, so a partly filled last row still gets its space: 30 levels give 35
        // / 6 = 5 rows, and 31 would give 6.
        int rows = (LevelCount + Columns - 1) / Columns;
        const float cellW = 112f, cellH = 80f, buttonW = 96f, buttonH = 66f;

        // With five rows this comes to 736 by 510: the cells plus 64 for the side margins and 110
        // for the header and the space below.
        var panel = MenuStyle.Panel(menu, LevelPanelName, UiAnchor.Center, new Vector2(0f, -46f),
            new Vector2(Columns * cellW + 64f, rows * cellH + 110f), MenuStyle.PanelColor);
        var slide = panel.gameObject.AddComponent<curveMove>();
        slide.curve = MenuStyle.EaseOut();
        slide.quickSlideDistance = new Vector3(0f, -120f, 0f);
        slide.speed = 2.5f;

        MenuStyle.Label(panel, "Header", "SELECT LEVEL", UiAnchor.TopLeft, new Vector2(34f, -18f), new Vector2(400f, 46f),
            30, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true);
        // Capped for the text only. A stored 31 shows "30 / 30 OPEN", and as no button then equals
        // the unlocked number, none gets the amber colour.
        int open = Math.Min(unlocked, LevelCount);
        MenuStyle.Label(panel, "Open Count", open.ToString(CultureInfo.InvariantCulture) + " / " + LevelCount.ToString(CultureInfo.InvariantCulture) + " OPEN",
            UiAnchor.TopRight, new Vector2(-34f, -18f), new Vector2(300f, 46f), 22, TextAnchor.MiddleRight, MenuStyle.TextDim, bold: true);

        var grid = Ui.Rect(panel, "Grid", UiAnchor.Top, new Vector2(0f, -84f), new Vector2(Columns * cellW, rows * cellH));
        for (int level = 1; level <= LevelCount; level++)
        {
            int i = level - 1;
            // Centres each button in its cell, with y running downwards as negative numbers. Level
            // 8 has i = 7, so column 1 and row 1: x = 112 + 8 = 120 and y = -80 - 7 = -87.
            var at = new Vector2((i % Columns) * cellW + (cellW - buttonW) * 0.5f, -(i / Columns) * cellH - (cellH - buttonH) * 0.5f);
            // The level goes in as an argument, so each button's click handler captures its own
            // number and not the shared loop variable.
            LevelButton(grid, level, level <= unlocked, level == unlocked, at, new Vector2(buttonW, buttonH), loading);
        }
    }

    private static readonly Color LockedColor = new(0.46f, 0.49f, 0.52f, 1f);

    /// <summary>
    /// An open button starts its level on a click, in amber for the newest and blue for the rest. A
    /// locked one gets no action, is not interactable, and carries a lock with the number small in
    /// the corner.
    /// </summary>
    private static void LevelButton(RectTransform grid, int level, bool isOpen, bool newest, Vector2 at, Vector2 size, loading_text loading)
    {
        string number = level.ToString(CultureInfo.InvariantCulture);
        if (!isOpen)
        {
            var locked = MenuStyle.Button(grid, "Level " + number, "", UiAnchor.TopLeft, at, size, LockedColor);
            locked.interactable = false;
            MenuStyle.Icon(locked, "Lock", MenuStyle.LockIcon, UiAnchor.Center, new Vector2(0f, 4f), new Vector2(40f, 40f));
            MenuStyle.Label(locked, "Number", number, UiAnchor.BottomRight, new Vector2(-8f, 2f), new Vector2(40f, 24f),
                16, TextAnchor.MiddleRight, MenuStyle.TextDim, bold: true, shadow: 0f);
            return;
        }
        MenuStyle.Button(grid, "Level " + number, number, UiAnchor.TopLeft, at, size,
            newest ? MenuStyle.ButtonAmber : MenuStyle.ButtonBlue, () => StartLevel(level, loading), 32);
    }

    /// <summary>Takes the player into the mission scene at <paramref name="level"/> through the loading screen.</summary>
    public static void StartLevel(int level, loading_text loading)
    {
        // Checked before anything changes: without a registered mission scene the error is logged,
        // the level number keeps its old value and the menu stays in view.
        if (!SceneRegistry.Contains(MissionScene))
        {
            Debug.LogError($"main_menu: there is no mission scene \"{MissionScene}\" to start level {level} in");
            return;
        }
        // Set before loading starts, so the number is already there when the mission scene is
        // built.
        GameManager.level_no = level;
        play_fx.send("Play");
        // The object must be active before start_loading, since components on an inactive object
        // get no frame updates.
        loading.gameObject.SetActive(true);
        loading.start_loading(MissionScene);
    }

    // ---- the view behind the menu ----

    private static readonly Landscape Land = new() { hillHeight = 9f, mountainHeight = 95f, mountainStart = 90f, seed = 2.3f };

    /// <summary>
    /// Makes the camera, sun, sky, fog, ground and trees, and returns the camera object so that
    /// Build can attach the click sounds to it.
    /// </summary>
    private static GameObject BuildBackdrop()
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.SetPositionAndRotation(new Vector3(0f, 16f, -46f), Quaternion.Euler(4f, 8f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.3f;
        // Reaches past the farthest ground corner, which at (800, 1200) is about 1480 units from
        // the camera.
        cam.farClipPlane = 1600f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<AudioListener>();

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Quaternion.Euler(22f, -60f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.80f, 0.60f);
        sun.intensity = 0.95f;
        sun.shadows = LightShadows.Soft;

        // late afternoon: warm low sun, a hazy sky
        var sky = Material.Sky(new Color(0.30f, 0.45f, 0.72f), new Color(0.92f, 0.76f, 0.58f), new Color(0.42f, 0.40f, 0.36f));
        sky.SetFloat("_Clouds", 0.45f);
        // These render settings are global to the scene, not tied to the camera made above.
        RenderSettings.skybox = sky;
        RenderSettings.sun = sun;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.52f, 0.54f, 0.62f);
        RenderSettings.ambientEquatorColor = new Color(0.52f, 0.46f, 0.40f);
        RenderSettings.ambientGroundColor = new Color(0.30f, 0.26f, 0.22f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = new Color(0.86f, 0.76f, 0.64f);
        // With squared exponential fog, about 37% of a surface's own colour is left at 357 units
        // and under 1% at 800, so the outer ground fades into the haze.
        RenderSettings.fogDensity = 0.0028f;

        var ground = new Material("Menu ground");
        // The rectangle's y axis stands for world z, so it covers x from -80 to 80 and z from -60
        // to 140, with the camera inside. The detailed ground, the far pieces and the seam all
        // take this same rectangle; change it here and not in one call.
        var near = new Rect(-80f, -60f, 160f, 200f);
        Place("Ground", Land.BuildDetail(new Vector2(near.xMin, near.yMin), new Vector2(near.xMax, near.yMax)), ground);
        foreach (var piece in Land.BuildFar(new Vector2(-800f, -600f), new Vector2(800f, 1200f), 20f, 4, near))
            Place("Ground (far)", piece, ground);
        Place("Ground (seam)", Land.BuildSeam(near, 20f), ground);

        // A fixed seed, so the pines stand in the same places each time the menu is built.
        var random = new System.Random(5);
        var trees = new MeshBuilder();
        // n counts trees placed and attempt counts tries, so a rejected spot does not use up a
        // tree and the loop ends after 600 tries at the latest. Roughly 7% of spots fall in the
        // open strip, so 90 trees take about 97 tries.
        for (int n = 0, attempt = 0; n < 90 && attempt < 600; attempt++)
        {
            // Together with the next line this keeps trunks at least 2 units inside the detailed
            // ground's edges. Each try draws x, then z, then a height only if the spot is kept, so
            // changing a range or the order rearranges the whole wood.
            float x = -78f + 156f * (float)random.NextDouble();
            float z = -20f + 158f * (float)random.NextDouble();
            if (MathF.Abs(x) < 14f && z < 40f) continue;   // keep the view down the valley open
            float h = 5f + 5f * (float)random.NextDouble();
            // The base is sunk 0.2 below the ground height so that it does not hang in the air on
            // a slope.
            Props.AddPine(trees, new Vector3(x, Land.Height(x, z) - 0.2f, z), h, n);
            n++;
        }
        // All the pines form one mesh and so one object, drawn with the same material as the
        // ground.
        Place("Pines", trees.ToMesh("Menu pines"), ground);
        return camGo;
    }

    /// <summary>
    /// Makes a static object for one mesh. The material is assigned as shared, so the ground pieces
    /// and the pines use a single instance and a change to it shows on all of them.
    /// </summary>
    private static void Place(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name) { isStatic = true };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
