using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Flies the player's vantage point (the object tagged "Player") along the level's route, the
/// positions under "heli_wandering_pos" in order, looping back to the first waypoint after the last.
/// Each waypoint's <see cref="speed_giver"/> sets the speed of the leg to it; setting out for a waypoint
/// calls the next enemy group ("show_enemy" to "env"); reaching an alarming waypoint alarms every
/// soldier and reaching a failing one loses the mission. The route is flown in curves: the vantage
/// turns toward the waypoint and moves along its heading. It holds still during the kill camera.
/// <para>
/// The player's look owns the player's rotation, so the heading is kept here and only the position is
/// moved along it; <see cref="vehicle"/> (the helicopter or boat the player rides, if any) is carried
/// at the player's position with that heading.
/// </para>
/// </summary>
public class bird_movement_1 : Behaviour
{
    private readonly List<Transform> way_points = new();
    private int rand_pt;
    private int current_pt = -1;
    private Vector3 current_target;
    private bool is_moving;
    private float chasing_speed = 10f;
    private float damping = 0.9f;
    private int frame_counter;
    private bool increase_speed_bool;
    private bool slow_speed;
    private bool can_alert_local;
    private bool can_fail_level_local;

    /// <summary>The model the player rides, carried along with the route's heading; optional.</summary>
    public Transform? vehicle;
    /// <summary>Where the ridden model sits relative to the player, in the heading's frame.</summary>
    public Vector3 vehicle_offset;
    /// <summary>The direction the route is being flown in.</summary>
    public Quaternion heading = Quaternion.identity;

    private readonly List<GameObject> _soldiers = new();

    /// <summary>Tag of the route container.</summary>
    protected virtual string RouteTag => "heli_wandering_pos";
    /// <summary>Setting out for a waypoint calls the next enemy group.</summary>
    protected virtual bool CallsGroupOnSettingOut => true;
    protected virtual void NoRoute() => Debug.Log("heli_wandering_pos Container Could not found");

    // ---- what the HUD and tests read ----
    public int CurrentWaypoint => current_pt;
    public bool IsMoving => is_moving;
    public float Speed => chasing_speed;
    public bool SpeedUp => increase_speed_bool;
    public bool SlowSpeed => slow_speed;
    public bool CurrentCanFail => can_fail_level_local;
    public bool CurrentCanAlert => can_alert_local;
    public Vector3 CurrentTarget => current_target;
    public IReadOnlyList<Transform> Route => way_points;

    protected override void Start()
    {
        // set out the way the ridden model points (after an approach), or the way the player looks
        var view = vehicle is not null && vehicle ? vehicle.forward : transform.forward;
        view.y = 0f;
        heading = Quaternion.LookRotation(view.sqrMagnitude > 1e-6f ? view : Vector3.forward);
        if (!RoutePoints.Collect(RouteTag, way_points)) NoRoute();
        next_pt();
    }

    /// <summary>Named message from the wave manager: fly at 10 until the next interjection point.</summary>
    public void increase_speed()
    {
        increase_speed_bool = true;
        chasing_speed = 10f;
    }

    public void next_pt()
    {
        if (way_points.Count < 2) return;   // no route: nothing to fly to
        rand_pt++;
        if (rand_pt >= way_points.Count) rand_pt = 1;
        current_pt = rand_pt;
        current_target = way_points[current_pt].position;
        is_moving = true;

        var env = GameObject.FindWithTag("env");
        if (env is null)
        {
            Debug.Log("Bird_Movement_1 ::: Not able to get env");
            return;
        }
        if (CallsGroupOnSettingOut) env.SendMessage("show_enemy");

        var point = way_points[current_pt].GetComponent<speed_giver>();
        if (point is null)
        {
            Debug.LogError($"{GetType().Name}: waypoint '{way_points[current_pt].name}' has no speed_giver; the leg keeps the speed it had");
            return;
        }
        slow_speed = point.interjection_point;
        if (slow_speed)
        {
            if (increase_speed_bool)
            {
                env.SendMessage("show_enemy");
                slow_speed = false;
                increase_speed_bool = false;
            }
            chasing_speed = point.speed;
        }
        else if (!increase_speed_bool)
        {
            chasing_speed = point.speed;
        }
        can_alert_local = point.can_alert;
        can_fail_level_local = point.can_fail_level;
    }

    protected override void Update()
    {
        if (golden_effect_controller.is_golden_bullet || !is_moving) return;
        var pos = transform.position;
        heading = Quaternion.Slerp(heading, RoutePoints.Facing(pos, current_target, heading), Time.deltaTime * damping);
        pos += heading * Vector3.forward * (chasing_speed * Time.deltaTime);
        transform.position = pos;
        CarryVehicle();

        if (++frame_counter >= 5)
        {
            frame_counter = 0;
            if (Vector3.Distance(pos, current_target) > 3.3f) return;
            is_moving = false;
            if (can_fail_level_local) GameObject.FindWithTag("ingamegui")?.SendMessage("game_lost_called");
            if (can_alert_local)
            {
                GameObject.FindGameObjectsWithTag("enemy_soldier", _soldiers);
                for (int i = 0; i < _soldiers.Count; i++) _soldiers[i].SendMessage("start_action");
                _soldiers.Clear();
            }
            next_pt();
        }
        else if (pos == current_target)
        {
            is_moving = false;
            next_pt();
        }
    }

    private void CarryVehicle()
    {
        if (vehicle is null || !vehicle) return;
        vehicle.SetPositionAndRotation(transform.position + heading * vehicle_offset, heading);
    }
}
