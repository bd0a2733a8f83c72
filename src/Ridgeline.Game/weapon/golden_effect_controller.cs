using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The golden bullet's flight and kill camera, on the root of the golden bullet. When it is created it
/// stops every soldier, slows the clock to 0.5, raises <see cref="is_golden_bullet"/> and hides the scope
/// overlay. Once launched (<see cref="start_moving"/>) it flies from where it was made to the hit point
/// in <see cref="time_of_lerper"/> seconds of game time while the clock sinks towards 0.1; on arrival it
/// kills the soldier (10000), lets the body fall, restores the clock, sends the kill camera home and
/// removes itself. While <see cref="is_golden_bullet"/> is set soldiers, enemy tanks and boats and the
/// player's vantage-point movers hold still; the camera clears it when it is back at the player.
/// </summary>
public partial class golden_effect_controller : Behaviour
{
    /// <summary>A golden-bullet sequence is running.</summary>
    public static bool is_golden_bullet;
    private static int _skippedFrame = -1;
    private static World? _skippedIn;

    /// <summary>The player skipped a sequence in this frame (the press that skipped fires nothing).</summary>
    public static bool skipped_this_frame => _skippedFrame == Time.frameCount && ReferenceEquals(_skippedIn, World.CurrentOrNull);

    /// <summary>The kill camera's move; the flight lasts its length / <see cref="ClipToFlight"/>.</summary>
    public const string CamClip = "cam_anim1";
    /// <summary>Clip length over flight time.</summary>
    public const float ClipToFlight = 14.5f;
    /// <summary>Playback speed of the camera's clip during the flight.</summary>
    public const float CamClipSpeed = 2.5f;
    /// <summary>What the golden bullet deals on arrival.</summary>
    public const float KillDamage = 10000f;
    /// <summary>The clock at launch, the clock it sinks towards, and how fast (per second of game time).</summary>
    public const float LaunchTimeScale = 0.5f;
    public const float SlowestTimeScale = 0.1f;
    public const float TimeScaleFall = 0.5f;

    /// <summary>The kill camera: a child of the golden bullet with the clip "cam_anim1".</summary>
    public GameObject? cam_object;
    /// <summary>The hit point.</summary>
    public Vector3 final_target;
    /// <summary>The object that was hit.</summary>
    public GameObject? final_gb;
    /// <summary>The flight has begun.</summary>
    public bool start_movement;
    /// <summary>The scope overlay, hidden during the sequence (found by its tag "zoom_panel").</summary>
    public GameObject? zoom_panel;
    /// <summary>The kill camera's clip player.</summary>
    public Animation? cam_anim;
    /// <summary>Flight progress, 0 to 1.</summary>
    public float speed_lerper;
    /// <summary>Flight duration in seconds of game time.</summary>
    public float time_of_lerper = 0.25f;
    /// <summary>Where the flight starts.</summary>
    public Vector3 start_position;

    private bool _panelHidden;
    private bool _finished;
    private bool _warnedCam;
    private readonly List<GameObject> _found = new();

    protected override void Awake()
    {
        GameObject.FindGameObjectsWithTag("enemy_soldier", _found);
        for (int i = 0; i < _found.Count; i++) _found[i].SendMessage("golden_shot_stop_navmesh_agent");
        _found.Clear();
        Time.timeScale = LaunchTimeScale;
        is_golden_bullet = true;
        var panel = GameObject.FindWithTag("zoom_panel");
        if (panel is not null)
        {
            zoom_panel = panel;
            panel.SetActive(false);
            _panelHidden = true;
        }
    }

    protected override void Start()
    {
        GameObject.FindWithTag("interactive_sound")?.SendMessage("play_golden_shot");
        start_position = transform.position;
        if (!FindCamAnimation()) return;
        var clip = cam_anim![CamClip];
        if (clip is null)
        {
            Debug.LogError($"golden bullet '{name}': the kill camera has no clip \"{CamClip}\"; the flight takes {time_of_lerper} s");
            return;
        }
        if (clip.length > 0f) time_of_lerper = clip.length / ClipToFlight;
        else Debug.LogError($"golden bullet '{name}': clip \"{CamClip}\" has no length; the flight takes {time_of_lerper} s");
        clip.speed = CamClipSpeed;
    }

    /// <summary>The point the bullet flies to; the bullet turns towards it.</summary>
    public void set_final_target(Vector3 point)
    {
        final_target = point;
        if (point != transform.position) transform.LookAt(point);
    }

    /// <summary>The object that was hit.</summary>
    public void set_final_gb(GameObject target)
    {
        if (target is not null && target) final_gb = target;
    }

    /// <summary>The launch is over: the flight begins and the camera starts its move.</summary>
    public void start_moving()
    {
        if (_finished) return;   // skipped before the launch was over
        start_movement = true;
        SendMessage("fade_out");
        Time.timeScale = LaunchTimeScale;
        start_cam_animation();
    }

    public void start_cam_animation()
    {
        if (!FindCamAnimation()) return;
        cam_anim!.CrossFade(CamClip, 0.01f);
    }

    /// <summary>The camera leaves the bullet, stops its move and flies back to the player.</summary>
    public void stop_cam_nullparent()
    {
        if (cam_object is null || !cam_object)
        {
            // nothing will fly home to end the sequence: end it here
            Debug.LogError($"golden bullet '{name}': no kill camera to send home; the sequence ends at the hit");
            is_golden_bullet = false;
            return;
        }
        cam_object.transform.SetParent(null, true);
        if (cam_anim is not null && cam_anim) cam_anim.Stop();
        cam_object.SendMessage("start_backing", gameObject);
    }

    protected override void Update()
    {
        if (Time.timeScale == 0f || !start_movement || _finished) return;
        float dt = Time.deltaTime;
        speed_lerper += time_of_lerper > 0f ? dt / time_of_lerper : 1f;
        Time.timeScale = Mathf.MoveTowards(Time.timeScale, SlowestTimeScale, TimeScaleFall * dt);
        transform.position = start_position + (final_target - start_position) * Mathf.Clamp01(speed_lerper);
        if (speed_lerper < 1f) return;
        _finished = true;
        if (final_gb is not null && final_gb) final_effect(final_gb);
        else
        {
            // the target went while the bullet flew: no kill, but the mission must not stay in slow motion
            Debug.LogError($"golden bullet '{name}': the target is gone; the sequence ends without a kill");
            end_sequence();
        }
    }

    /// <summary>
    /// The player skips the rest of the kill camera: the hit lands now, exactly as at the end of the
    /// flight (the soldier dies and falls, the clock is back to 1, the scope overlay is back), and the
    /// camera is home at once. Does nothing once the flight has ended; the camera's way home is cut
    /// short by <see cref="skip_running"/>.
    /// </summary>
    public void skip_sequence()
    {
        if (_finished) return;
        _finished = true;
        speed_lerper = 1f;
        transform.position = final_target;
        var cam = cam_object;
        if (final_gb is not null && final_gb) final_effect(final_gb);
        else end_sequence();
        var home = cam is not null && cam ? cam.GetComponent<goBack_to_player>() : null;
        if (home is not null) home.home_now();
    }

    /// <summary>Skips whatever part of a golden-bullet sequence is running (flight or the camera's way
    /// home); true when there was one.</summary>
    public static bool skip_running()
    {
        if (!is_golden_bullet) return false;
        _skippedFrame = Time.frameCount;
        _skippedIn = World.CurrentOrNull;
        var flight = Object.FindObjectOfType<golden_effect_controller>();
        if (flight is not null && !flight._finished)
        {
            flight.skip_sequence();
            return true;
        }
        var home = Object.FindObjectOfType<goBack_to_player>();
        if (home is not null) home.home_now();
        else is_golden_bullet = false;   // nothing left that would end it
        return true;
    }

    private void final_effect(GameObject hit)
    {
        var root = hit.transform.root.gameObject;
        bool rootIsSoldier = root.CompareTag("enemy_soldier");
        var health = root.GetComponent<enemy_damage>();
        if (hit.CompareTag("enemy_soldier") || hit.CompareTag("body") || rootIsSoldier)
        {
            if (hit.CompareTag("body") || rootIsSoldier)
            {
                if (health is not null) health.damage_is(KillDamage);
                else
                {
                    // a soldier that keeps its own health (the clip-animated one) takes it as a message
                    Debug.Log($"golden bullet: '{root.name}' has no enemy_damage; the hit goes to it as a message");
                    root.SendMessage("damage_is", KillDamage);
                }
            }
            else hit.SendMessage("damage_is", KillDamage);
        }

        // the weapon froze the soldier's animator at the launch: let the body fall
        var animator = health is not null && health.animator is not null ? health.animator : root.GetComponentInChildren<Animator>(true);
        if (animator is not null && animator) animator.speed = 1f;
        end_sequence();
    }

    private void end_sequence()
    {
        Time.timeScale = 1f;
        SendMessage("play_hit_sound");
        stop_cam_nullparent();
        if (_panelHidden && zoom_panel is not null && zoom_panel) zoom_panel.SetActive(true);
        _panelHidden = false;
        Destroy(gameObject);
    }

    private bool FindCamAnimation()
    {
        if (cam_anim is not null && cam_anim) return true;
        if (cam_object is not null && cam_object)
        {
            cam_anim = cam_object.GetComponent<Animation>();
            if (cam_anim is not null) return true;
        }
        if (_warnedCam) return false;
        _warnedCam = true;
        if (cam_object is null || !cam_object) Debug.LogError($"golden bullet '{name}': no kill camera (cam_object) set");
        else Debug.LogError($"golden bullet '{name}': the kill camera '{cam_object.name}' has no Animation");
        return false;
    }
}
