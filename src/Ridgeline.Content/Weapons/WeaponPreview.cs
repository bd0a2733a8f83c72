/*
 * Lays out a demonstration scene once and then hands it over: Build makes the light, range,
 * cameras, models and HUD, and passes what must move later to a WeaponPreviewDriver through its
 * fields. The class holds no state, so the driver's references are the link between setup and
 * playback. Two cameras share the world, and layers keep them apart: the showroom models go on
 * layer 0 for the main camera, while the first-person set stays on the weapon layer that the main
 * camera masks out. Positions are fixed world coordinates that must agree between methods, for
 * instance the effect points in Build with the props in BuildRange.
 */
using System.Collections.Generic;
using Ridgeline.Content.Audio;
using Ridgeline.Content.Effects;
using Ridgeline.Content.Hud;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Weapons;

/// <summary>
/// A look at the weapon content in one picture: the four weapon models side by side in front of the
/// camera, a first-person view (bottom middle) working through each weapon's clips, explosions and
/// bullet impacts going off down a firing range, and the HUD — the widgets where the mission has
/// them, the scope overlay and the start panel in small frames at the top.
/// </summary>
public static class WeaponPreview
{
    public const string SceneName = "weapon_preview";

    /// <summary>
    /// Passes Build as a delegate instead of calling it, so the scene is made when the registry
    /// invokes it.
    /// </summary>
    public static void Register() => SceneRegistry.Register(SceneName, Build);

    public static void Build()
    {
        GameSounds.Prewarm();
        BuildAtmosphere();
        var range = BuildRange();

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        // Pitched 5 degrees down from 1.6 high, the view's centre line crosses the showroom plane
        // at z = 0 at about y = 1.34. The model rows at 1.48 and 1.85 therefore sit above
        // mid-picture, leaving the bottom for the first-person inset.
        camGo.transform.SetPositionAndRotation(new Vector3(0f, 1.6f, -3f), Quaternion.Euler(5f, 0f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 46f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 800f;
        // Clears only bit 8, so this camera skips the first-person weapons held at z = 3.5, which
        // would otherwise appear in the middle of the range.
        cam.cullingMask = ~(1 << WeaponModels.Layer);
        camGo.AddComponent<AudioListener>();

        // The component is added before its fields are filled, so anything it does at the moment
        // of being added sees them unset.
        var driver = new GameObject("Preview driver").AddComponent<WeaponPreviewDriver>();
        driver.showroom = BuildShowroom();
        driver.firstPerson = BuildFirstPerson(out var voice);
        driver.voice = voice;
        driver.explosionAt = new Vector3(0f, 0f, 16f);
        driver.dustAt = new Vector3(-3f, 0.05f, 9.5f);
        driver.woodAt = range.wood;
        driver.metalAt = range.metal;
        // Just above the puddle, whose top is at y = 0.02 (centre 0.01 plus half of 0.02); if the
        // puddle in BuildRange moves, this point must follow.
        driver.waterAt = new Vector3(1.6f, 0.03f, 9f);
        driver.rocketFrom = new Vector3(-7f, 3.2f, 14f);
        driver.target = range.target;
        BuildHud(driver);
    }


    private static void BuildAtmosphere()
    {
        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Quaternion.Euler(42f, -30f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.92f, 0.8f);
        sun.intensity = 0.9f;
        sun.shadows = LightShadows.Soft;
        RenderSettings.skybox = Material.Sky(new Color(0.34f, 0.55f, 0.84f), new Color(0.82f, 0.86f, 0.9f), new Color(0.52f, 0.5f, 0.44f));
        RenderSettings.sun = sun;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.52f, 0.57f, 0.64f);
        RenderSettings.ambientEquatorColor = new Color(0.48f, 0.47f, 0.44f);
        RenderSettings.ambientGroundColor = new Color(0.34f, 0.31f, 0.26f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = new Color(0.78f, 0.83f, 0.88f);
        // Squared fog keeps exp(-(density * distance)^2) of a colour: at 12 units nearly
        // everything, at 150 units about 44 percent, so the hills fade while the targets stay
        // clear.
        RenderSettings.fogDensity = 0.006f;
    }

    /// <summary>The ground, the range's targets and a little cover; returns where the wood and metal targets are.</summary>
    private static (Vector3 wood, Vector3 metal, Transform target) BuildRange()
    {
        var scenery = new Material("Preview scenery");
        var sand = new Color(0.72f, 0.63f, 0.47f);
        var ground = Solid("Ground", MeshBuilder.Plane(400f, 400f, 40, 40, sand), scenery, new Vector3(0f, 0f, 150f));
        ground.tag = "sand";
        // Two tenths thick and centred at -0.1, so its top lies at y = 0, flush with the visible
        // ground. Solid adds no collider, which leaves the props in the range without one.
        var collider = ground.AddComponent<BoxCollider>();
        collider.size = new Vector3(400f, 0.2f, 400f);
        collider.center = new Vector3(0f, -0.1f, 0f);

        // One builder collects every prop below, so they become a single mesh with one renderer.
        // Odd sandbag rows shift by 0.27, about half the 0.55 spacing, to stagger the joints like
        // brickwork.
        var b = new MeshBuilder();
        // sandbag wall on the left, a wooden target board, a steel plate, a puddle and some posts
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 5; i++)
                b.AddBox(new Vector3(-4.2f + i * 0.55f + (row % 2) * 0.27f, 0.14f + row * 0.26f, 11f), new Vector3(0.52f, 0.26f, 0.32f),
                    new BoxFaceColors(new Color(0.62f, 0.55f, 0.4f), new Color(0.7f, 0.62f, 0.46f), new Color(0.5f, 0.44f, 0.32f)));
        b.AddBox(new Vector3(-1.5f, 0.9f, 10.5f), new Vector3(1.1f, 1.1f, 0.08f), new Color(0.6f, 0.42f, 0.22f));
        b.AddBox(new Vector3(-1.8f, 0.4f, 10.56f), new Vector3(0.08f, 0.8f, 0.08f), new Color(0.45f, 0.3f, 0.15f));
        b.AddBox(new Vector3(-1.2f, 0.4f, 10.56f), new Vector3(0.08f, 0.8f, 0.08f), new Color(0.45f, 0.3f, 0.15f));
        b.AddBox(new Vector3(0.2f, 0.7f, 10.5f), new Vector3(0.7f, 0.9f, 0.05f), new Color(0.42f, 0.44f, 0.46f));
        b.AddBox(new Vector3(0.2f, 0.12f, 10.5f), new Vector3(0.9f, 0.24f, 0.3f), new Color(0.3f, 0.3f, 0.3f));
        b.AddBox(new Vector3(1.6f, 0.01f, 9f), new Vector3(1.8f, 0.02f, 1.2f), new Color(0.28f, 0.42f, 0.5f));
        for (int i = 0; i < 6; i++)
            b.AddBox(new Vector3(-10f + i * 4f, 0.6f, 24f), new Vector3(0.15f, 1.2f, 0.15f), new Color(0.45f, 0.32f, 0.2f));
        // a crate stack and a low hill line at the back
        b.AddBox(new Vector3(5.5f, 0.5f, 13f), new Vector3(1f, 1f, 1f), new Color(0.55f, 0.42f, 0.25f));
        b.AddBox(new Vector3(6.3f, 0.4f, 12.6f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.5f, 0.38f, 0.22f));
        // The centres lie 6 below ground and the radii run from 22 to 37, so just the caps show,
        // rising 16 to 31 units.
        for (int i = 0; i < 9; i++)
            b.AddSphere(new Vector3(-80f + i * 20f, -6f, 140f + (i % 3) * 12f), 22f + (i % 4) * 5f, new Color(0.55f, 0.56f, 0.42f), 8, 5, smooth: false);
        Solid("Range", b.ToMesh("Range"), scenery, Vector3.zero);

        var target = new GameObject("Bullet target");
        target.transform.position = new Vector3(-1.5f, 0.9f, 10.45f);
        // Both points lie slightly nearer the camera than the surfaces they belong to: the board's
        // face is at z = 10.46 and the plate's at 10.475, against 10.4 here, so effects are not
        // buried in the mesh.
        return (new Vector3(-1.5f, 0.9f, 10.4f), new Vector3(0.2f, 0.75f, 10.4f), target.transform);
    }

    private static GameObject Solid(string name, Mesh mesh, Material mat, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        return go;
    }

    /// <summary>The four models shown from their right-hand side, two by two, each centred on its place.</summary>
    private static WeaponParts[] BuildShowroom()
    {
        var places = new[]
        {
            new Vector3(-0.7f, 1.85f, 0f), new Vector3(0.7f, 1.85f, 0f),
            new Vector3(-0.7f, 1.48f, 0f), new Vector3(0.7f, 1.48f, 0f),
        };
        // Indexed by the WeaponKind value, like the array in BuildFirstPerson; a new kind needs a
        // larger count in both and another entry in places.
        var parts = new WeaponParts[4];
        var bounds = new List<MeshRenderer>();
        for (int i = 0; i < 4; i++)
        {
            var p = WeaponModels.Build((WeaponKind)i, hands: false, layer: 0);
            // The quarter turn points the barrel (+Z) along world +X and turns the model's right
            // side to -Z, towards the main camera.
            p.Root.transform.SetPositionAndRotation(places[i], Quaternion.Euler(0f, 90f, 0f));
            // Runs after the pose is set because renderer bounds are in world space. Passing true
            // includes inactive children as well.
            p.Root.GetComponentsInChildren(true, bounds);
            if (bounds.Count > 0)
            {
                // Starts from a real renderer's box, since an empty one would drag the world
                // origin into the union.
                var box = bounds[0].bounds;
                foreach (var r in bounds) box.Encapsulate(r.bounds);
                // The root's origin is the eye point, not the middle of the gun, so the model is
                // shifted by the gap between its box centre and its place. With no renderers it
                // simply stays with its origin there.
                p.Root.transform.position += places[i] - box.center;
            }
            parts[i] = p;
        }
        return parts;
    }

    /// <summary>A small camera with each weapon held in front of it, as the player sees it.</summary>
    private static WeaponParts[] BuildFirstPerson(out AudioSource voice)
    {
        var rig = new GameObject("First-person view");
        // Stands 3.5 units beyond the showroom and looks away from it, so those models are behind
        // this camera.
        rig.transform.SetPositionAndRotation(new Vector3(0f, 1.6f, 3.5f), Quaternion.Euler(2f, 0f, 0f));
        var cam = rig.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.03f;
        cam.farClipPlane = 800f;
        // The higher depth draws this camera after the main one, as an inset over the bottom
        // middle of the picture.
        cam.depth = 1f;
        cam.rect = new Rect(0.33f, 0.012f, 0.34f, 0.34f);
        voice = rig.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        var parts = new WeaponParts[4];
        for (int i = 0; i < 4; i++)
        {
            parts[i] = WeaponModels.Build((WeaponKind)i);
            // Keeping the local pose puts the model's origin exactly at the camera, the viewpoint
            // it was built for. All four overlap there and are left active, so which one shows is
            // not decided here.
            parts[i].Root.transform.SetParent(rig.transform, false);
        }
        return parts;
    }

    private static void BuildHud(WeaponPreviewDriver driver)
    {
        var canvas = Ui.Canvas("Preview HUD");
        var screen = canvas.rectTransform;
        ScopeOverlay.NonZoomPanel(screen);
        driver.crosshair = HudWidgets.Crosshair(screen);

        var clip = HudWidgets.CartridgeDisplay(screen);
        // The widget supplies the visual pieces and this component gets references to them; the
        // driver then holds the component, not the widget. The zoom slider below is wired the same
        // way.
        var manager = clip.Panel.AddComponent<clip_size_manager>();
        manager.bullets = clip.Bullets;
        manager.fired_bullet_anim = clip.FiredBulletAnim;
        driver.cartridges = manager;

        var slider = HudWidgets.ZoomSlider(screen);
        var zoom = slider.Root.AddComponent<radial_slider_zoom>();
        zoom._bar = slider.Bar;
        zoom.button = slider.Knob;
        driver.slider = zoom;

        HudWidgets.ZoomStepButtons(screen);
        HudWidgets.WeaponSwitchButton(screen);
        HudWidgets.FireButton(screen);
        driver.headShot = HudWidgets.HeadShotMarker(screen);
        // shown here under the caption rather than over the crosshair, to keep the models in view
        ((RectTransform)driver.headShot.transform).anchoredPosition = new Vector2(0f, 262f);

        // the scope overlay and the start panel, each on a small copy of the screen
        var scopeFrame = MiniScreen(screen, "Scope overlay (small)", UiAnchor.TopLeft, new Vector2(14f, -14f));
        ScopeOverlay.ZoomPanel(scopeFrame);
        // A frame is 720 * 0.2 + 6 = 150 high, so the first one, starting at -14, ends at -164 and
        // this one leaves a gap of 12.
        var startFrame = MiniScreen(screen, "Start panel (small)", UiAnchor.TopLeft, new Vector2(14f, -176f));
        HudWidgets.StartPanel(startFrame, 3);

        Ui.Text(screen, "Caption", "WEAPON CONTENT PREVIEW", UiAnchor.Top, new Vector2(0f, -14f), new Vector2(420f, 30f), 20,
            TextAnchor.MiddleCenter, Color.white, bold: true).gameObject.AddComponent<Shadow>();
    }

    /// <summary>
    /// Returns the inner rectangle, not the frame, so callers can lay out a panel at full 1280 by
    /// 720 size and have it shrunk as a whole.
    /// </summary>
    private static RectTransform MiniScreen(RectTransform screen, string name, UiAnchor corner, Vector2 at)
    {
        const float scale = 0.2f;
        // The extra 6 units leave a pale border of 3 on each side of the 256 by 144 picture.
        var frame = Ui.Panel(screen, name + " frame", corner, at, new Vector2(1280f * scale + 6f, 720f * scale + 6f), new Color(1f, 1f, 1f, 0.85f));
        // Keeps the decorative frame from catching pointer input meant for controls.
        frame.raycastTarget = false;
        var inner = Ui.Rect(frame, name, UiAnchor.Center, Vector2.zero, new Vector2(1280f, 720f));
        inner.localScale = new Vector3(scale, scale, 1f);
        return inner;
    }
}
