/*
 * Builds a small flying scene in code and runs its controls and camera. Register only hands Build
 * to the scene registry; Build then makes the light, ground, landmarks, helicopter, buttons and
 * camera, and joins them by setting fields on the components. In each frame flight_controls.Update
 * turns buttons and keys into a steering value and an engine force on the shared heli_mov, and
 * chase_camera.LateUpdate then moves the camera after the helicopter's transform.
 */
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Vehicles;

/// <summary>
/// A small scene to fly the helicopter flight model by hand: a desert plain with a few landmarks, the
/// helicopter on a pad, a chase camera, and on-screen LEFT and RIGHT buttons beside the keys (A/D or the
/// arrows steer, W/S raise and lower the engine, the engine value shows top left).
/// </summary>
public static class FlightSandbox
{
    public const string SceneName = "heli_flight";

    public static void Register() => SceneRegistry.Register(SceneName, Build);

    public static void Build()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quaternion.Euler(40f, 30f, 0f);
        RenderSettings.skybox = Material.Sky(new Color(0.38f, 0.58f, 0.84f), new Color(0.88f, 0.81f, 0.68f), new Color(0.74f, 0.64f, 0.50f), "Flight sky");
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.5f, 0.53f, 0.58f);
        RenderSettings.ambientEquatorColor = new Color(0.56f, 0.48f, 0.39f);
        RenderSettings.ambientGroundColor = new Color(0.42f, 0.34f, 0.26f);

        var ground = new GameObject("ground") { tag = "ground" };
        ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(800f, 800f, 40, 40, new Color(0.86f, 0.74f, 0.54f));
        ground.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white, "Plain");
        var floor = ground.AddComponent<BoxCollider>();
        // With a height of 1, a centre at -0.5 puts the collider's top face at y = 0.
        floor.center = new Vector3(0f, -0.5f, 0f);
        floor.size = new Vector3(800f, 1f, 800f);
        for (int i = 0; i < 12; i++)
        {
            var post = new GameObject("landmark");
            // Radii cycle through 60, 85 and 110 while the angle steps by 30 degrees: i = 4 gives
            // 120 degrees at 85, so about (73.6, 0, -42.5).
            float a = i * 30f * Mathf.Deg2Rad, r = 60f + 25f * (i % 3);
            post.transform.position = new Vector3(Mathf.Sin(a) * r, 0f, Mathf.Cos(a) * r);
            post.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(4f, 6f + 4f * (i % 4), 4f), new Color(0.72f, 0.53f, 0.38f));
            post.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white, "Landmark");
        }

        var heli = Object.Instantiate(VehicleTemplates.PlayerHelicopter(), new Vector3(0f, 0.6f, 0f), Quaternion.identity);
        heli.name = "flown_helicopter";
        var box = heli.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1.5f, 0f);
        box.size = new Vector3(2.4f, 2.2f, 6f);
        var body = heli.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 0.6f;
        body.angularDrag = 2f;
        var model = heli.AddComponent<heli_mov>();
        model.HelicopterModel = body;

        var canvas = Ui.Canvas("Flight controls");
        // The label starts empty and is handed to the flight model; flight_controls never writes
        // to it.
        model.engine_force_text = Ui.Text(canvas, "engine", "", UiAnchor.TopLeft, new Vector2(20f, -20f), new Vector2(420f, 36f), 24, TextAnchor.MiddleLeft, Color.white);
        var left = Ui.Button(canvas, "LEFT", "LEFT", UiAnchor.BottomLeft, new Vector2(40f, 40f), new Vector2(180f, 90f), new Color(0.15f, 0.2f, 0.25f, 0.8f));
        var right = Ui.Button(canvas, "RIGHT", "RIGHT", UiAnchor.BottomRight, new Vector2(-40f, 40f), new Vector2(180f, 90f), new Color(0.15f, 0.2f, 0.25f, 0.8f));
        var pilot = heli.AddComponent<flight_controls>();
        pilot.model = model;
        pilot.left = left;
        pilot.right = right;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 1500f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<AudioListener>();
        // No position is set on the camera, so it starts at the origin and eases out to its place
        // behind the helicopter.
        camGo.AddComponent<chase_camera>().target = heli.transform;
    }
}

/// <summary>The flight sandbox's controls: the held on-screen buttons and the keys feed the flight model.</summary>
public class flight_controls : Behaviour
{
    public heli_mov? model;
    public Button? left;
    public Button? right;
    /// <summary>Engine force per second while W or S is held.</summary>
    public float engine_rate = 12f;

    protected override void Start()
    {
        if (model is not null) model.EngineForce = 14f;   // about a hover at low height
    }

    protected override void Update()
    {
        if (model is null) return;
        float steer = 0f;
        // Button and keys share one condition, so holding several for a side still counts once;
        // holding both sides gives -1 + 1 = 0.
        if ((left is not null && left.IsHeld) || Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow)) steer -= 1f;
        if ((right is not null && right.IsHeld) || Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow)) steer += 1f;
        // Passed on in every frame, zero included, so that letting go reaches the model too.
        model.right_left_val = steer;
        model.right_left_values(steer);
        float engine = model.EngineForce;
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) engine += engine_rate * Time.deltaTime;
        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) engine -= engine_rate * Time.deltaTime;
        // From 14, at 12 per second, the upper limit of 40 is reached after about 2.2 seconds.
        engine = Mathf.Clamp(engine, 0f, 40f);
        // At a limit, or with no key held, the value is unchanged and the assignment is skipped.
        if (engine != model.EngineForce) model.EngineForce = engine;
    }
}

/// <summary>Follows behind and above its target, looking at it.</summary>
public class chase_camera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 6f, -16f);

    protected override void LateUpdate()
    {
        if (target is null || !target) return;
        // Only the yaw is taken, so pitch and roll don't swing the camera; at a yaw of 90 degrees
        // the offset becomes (-16, 6, 0).
        var yaw = Quaternion.Euler(0f, target.eulerAngles.y, 0f);
        var want = target.position + yaw * offset;
        // Closes a share of the gap per frame, 8% at 0.02 s; the clamp stops a frame longer than
        // 0.25 s from overshooting.
        transform.position = Vector3.Lerp(transform.position, want, Mathf.Clamp01(4f * Time.deltaTime));
        // Has to follow the move, since the view direction depends on the new position.
        transform.LookAt(target.position + Vector3.up * 1.5f);
    }
}
