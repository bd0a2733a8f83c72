using Ridgeline.Content.Environments;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Vehicles;

/// <summary>
/// A line-up of every vehicle and its wreck on the village's open ground below the ridge, seen from
/// the player's place: to look at the models (and photograph them) without a battle. The vehicles
/// stand still with their rotors and wheels turning.
/// </summary>
public static class VehiclePreview
{
    public const string SceneName = "vehicle_preview";

    public static void Register() => SceneRegistry.Register(SceneName, Build);

    public static void Build()
    {
        var env = Object.Instantiate(Places.Template(Places.DesertVillage));
        var start = env.GetComponent<array_start_pos>()!;
        var eye = start.player_start_pos + new Vector3(0f, EnvironmentBuilder.EyeHeight, 0f);

        // front row: the live vehicles; back row: their wrecks
        Place(VehicleTemplates.AttackHelicopter(), new Vector3(-30f, 0f, -52f), 150f, 8f);
        Place(VehicleTemplates.HoverHelicopter(), new Vector3(30f, 0f, -50f), 215f, 11f);
        Place(VehicleTemplates.Humvee(), new Vector3(-14f, 0f, -56f), 150f, 0f);
        Place(VehicleTemplates.Tank(), new Vector3(1f, 0f, -54f), 205f, 0f);
        Place(VehicleTemplates.Car(2), new Vector3(15f, 0f, -58f), 120f, 0f);
        Place(VehicleTemplates.HelicopterWreck, new Vector3(-24f, 0f, -40f), 130f, 0f);
        Place(VehicleTemplates.HumveeWreckTemplate, new Vector3(-9f, 0f, -42f), 170f, 0f);
        Place(VehicleTemplates.TankWreckTemplate, new Vector3(6f, 0f, -40f), 200f, 0f);
        Place(VehicleTemplates.CarWreckTemplate, new Vector3(20f, 0f, -42f), 100f, 0f);
        Place(VehicleTemplates.Boat(), new Vector3(66f, 0f, -32f), 230f, 0f, onWater: -1.05f);

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.SetPositionAndRotation(eye, Quaternion.Euler(12f, 0f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1500f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<AudioListener>();
        new GameObject("Frame rate").AddComponent<PreviewFrameRate>();
    }

    private static void Place(Template t, Vector3 at, float yaw, float lift, float? onWater = null)
    {
        float y = onWater ?? Ground(at);
        var go = Object.Instantiate(t, new Vector3(at.x, y + lift, at.z), Quaternion.Euler(0f, yaw, 0f));
        // hold still: nothing drives, flies or fires here
        foreach (var b in go.GetComponentsInChildren<Behaviour>(true))
            if (b is heli_controller or heli_moving or Humvee_Mover or BoatMovement or enemy_weapon_controller or moving_car_script or car_driver or ground_follow)
                b.enabled = false;
    }

    private static float Ground(Vector3 at)
    {
        return Physics.Raycast(new Vector3(at.x, 200f, at.z), Vector3.down, out var hit, 400f) ? hit.point.y : 0f;
    }
}
