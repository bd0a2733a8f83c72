using System.Collections.Generic;
using System.IO;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Environments;

/// <summary>
/// The game's places: each is a layout file under assets/levels built by <see cref="EnvironmentBuilder"/>,
/// with a preview scene ("NAME_preview"; the desert village's is "village_preview") that shows it from its
/// first vantage point without the rest of the mission.
/// </summary>
public static class Places
{
    /// <summary>The first mission's place: a mud-brick village on a desert valley floor, seen from the ridge in front of it.</summary>
    public const string DesertVillage = "desert_village";
    public const string VillagePreviewScene = "village_preview";

    /// <summary>The places that ship with the game (their layouts are also built in), in the order they are met.</summary>
    public static readonly string[] Shipped = { DesertVillage, "river_port", "mountain_base", "forest_camp", "oil_refinery", "city_rooftops" };

    /// <summary>The environment template of a place, as the mission start-up places it: read and built when it is placed.</summary>
    public static Template Template(string id, EnvironmentBuilder.Dressing dressing = default) =>
        new(LayoutReader.Label(id), () =>
        {
            EnvironmentLayout layout;
            using (LoadTimings.Measure("layout")) layout = LayoutReader.Load(id);
            return EnvironmentBuilder.Build(layout, dressing);
        });

    /// <summary>Whether a place of that name exists: shipped, or a layout file beside the others.</summary>
    public static bool Exists(string id) =>
        System.Array.IndexOf(Shipped, id) >= 0 || (IsName(id) && Levels.LevelDataFile.Find(id + ".json") is not null);

    private static bool IsName(string id)
    {
        if (id.Length == 0 || id.Length > 64) return false;
        foreach (char c in id) if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_')) return false;
        return true;
    }

    public static string PreviewScene(string id) => id == DesertVillage ? VillagePreviewScene : id + "_preview";

    /// <summary>Registers the preview scenes.</summary>
    public static void Register()
    {
        foreach (var id in Shipped)
        {
            string place = id;
            SceneRegistry.Register(PreviewScene(id), () => BuildPreviewScene(place));
        }
    }

    /// <summary>
    /// The preview: the environment and a main camera where the player's eyes are, looking level along
    /// the starting yaw, so the place can be looked at (and photographed) without the rest of the mission.
    /// </summary>
    public static void BuildPreviewScene(string id)
    {
        var env = Object.Instantiate(Template(id));
        var start = env.GetComponent<array_start_pos>()!;
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.SetPositionAndRotation(start.player_start_pos + new Vector3(0f, EnvironmentBuilder.EyeHeight, 0f), Quaternion.Euler(0f, start.rot_x_limits.z, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1500f;
        cam.clearFlags = CameraClearFlags.Skybox;
        new GameObject("Frame rate").AddComponent<PreviewFrameRate>();
    }
}
