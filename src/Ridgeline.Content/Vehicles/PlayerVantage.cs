using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Vehicles;

/// <summary>
/// Settles how the player holds a level whose vantage moves, once the start-up has placed the
/// environment and chosen between the static hover and the route flight: a level held from the boat
/// (or a place with a "boat_wandering_pos" route and no helicopter route) is sailed (<see cref="bird_movement_Boat"/>),
/// otherwise the route is flown, beginning with the approach to its first waypoint
/// (<see cref="heli_movement"/>). The helicopter or boat the player rides is put round the player and
/// carried along. It runs before the first frame, once the starter has placed the environment.
/// </summary>
public class vantage_setup : Behaviour
{
    public GameObject? player;
    public Template? helicopter_ride;
    public Template? boat_ride;
    /// <summary>How far above the water a boat vantage's route runs (the layouts give its points this height).</summary>
    public const float BoatDeckHeight = 2.2f;
    /// <summary>The level is held from a boat (its vantage is the place's boat): sail the boat route.</summary>
    public bool by_boat;
    /// <summary>Speed of the approach to the route, units per second.</summary>
    public float approach_speed = 12f;

    /// <summary>"static", "helicopter" or "boat": what was set up.</summary>
    public string kind = "static";

    protected override void Start()
    {
        if (player is null) return;
        var flight = player.GetComponent<bird_movement_1>();
        if (flight is null || !flight.enabled || flight is bird_movement_Boat) return;   // a static vantage
        bool boatRoute = GameObject.FindWithTag("boat_wandering_pos") is not null;
        bool sails = boatRoute && (by_boat || GameObject.FindWithTag("heli_wandering_pos") is null);
        if (sails)
        {
            var boat = player.GetComponent<bird_movement_Boat>();
            if (boat is null) return;
            flight.enabled = false;
            boat.enabled = true;
            boat.vehicle = Ride(boat_ride, "player_boat");
            // the sniper rides on the wheelhouse roof: the route runs that high above the water, the hull on it
            boat.vehicle_offset = new Vector3(0f, -1.05f - BoatDeckHeight, -2.6f);
            kind = "boat";
            return;
        }
        // fly out to the route first, then follow it
        flight.vehicle = Ride(helicopter_ride, "player_heli");
        flight.vehicle_offset = new Vector3(-1.45f, -0.55f, -0.6f);
        var approach = player.GetComponent<heli_movement>();
        if (approach is not null)
        {
            flight.enabled = false;
            approach.speed = approach_speed;
            approach.enabled = true;
            var follow = player.AddComponent<ride_follow>();
            follow.approach = approach;
            follow.flight = flight;
        }
        kind = "helicopter";
    }

    private Transform? Ride(Template? ride, string tag)
    {
        if (ride is null || player is null) return null;
        var go = Instantiate(ride, player.transform.position, Quaternion.identity);
        go.tag = tag;
        return go.transform;
    }
}

/// <summary>Carries the ridden helicopter along while the approach flies, nose toward where it goes (the route flight carries it from then on).</summary>
public class ride_follow : Behaviour
{
    public heli_movement? approach;
    public bird_movement_1? flight;

    protected override void LateUpdate()
    {
        if (approach is null || !approach.enabled || flight is null || flight.vehicle is null || approach.target_transform is null) return;
        var at = approach.transform.position;
        var v = approach.target_transform.position - at;
        v.y = 0f;
        if (v.sqrMagnitude > 1e-4f) flight.heading = Quaternion.LookRotation(v);
        flight.vehicle.SetPositionAndRotation(at + flight.heading * flight.vehicle_offset, flight.heading);
    }
}

/// <summary>
/// Puts a hovering helicopter over a place that has a hover container ("heli_moving_container") on the
/// levels that send two helicopters or more (one more on top of them, there from the start).
/// </summary>
public class hover_helicopter_post : Behaviour
{
    public Template? helicopter;
    public int helicopters_of_level;

    protected override void Start()
    {
        if (helicopter is null || helicopters_of_level < 2) return;
        var container = GameObject.FindWithTag("heli_moving_container");
        if (container is null) return;
        Instantiate(helicopter, container.transform.position, Quaternion.identity);
    }
}

/// <summary>
/// Warns the player before the route reaches a waypoint that ends the mission: from one lap before it
/// "LAST PASS: CLEAR THE AREA!", and on the last leg "FUEL LOW: WE TURN BACK AT THE NEXT POINT!",
/// blinking. Reads the route the vantage flies or sails; says nothing on a static vantage.
/// </summary>
public class route_warning : Behaviour
{
    public const string LastPassKey = "LAST PASS: CLEAR THE AREA!";
    public const string TurnBackKey = "FUEL LOW: WE TURN BACK AT THE NEXT POINT!";

    public Text? label;
    public GameObject? player;
    /// <summary>Waypoints ahead of a failing one at which the first warning shows.</summary>
    public int warn_ahead = 8;

    private bird_movement_1? _route;
    private int _failAt = -2;
    private string _shown = "";

    /// <summary>The warning shown now (its key), or empty.</summary>
    public string shown => _shown;

    protected override void Update()
    {
        if (label is null) return;
        if (_route is null || !_route.isActiveAndEnabled) _route = Active();
        string key = "";
        if (_route is not null && _route.CurrentWaypoint > 0)
        {
            if (_failAt == -2) _failAt = FirstFailing(_route);
            int ahead = _failAt - _route.CurrentWaypoint;
            if (_route.CurrentCanFail) key = TurnBackKey;
            else if (_failAt > 0 && ahead > 0 && ahead <= warn_ahead) key = LastPassKey;
        }
        if (key != _shown)
        {
            _shown = key;
            label.text = key.Length == 0 ? "" : Language_Changer_Manager.Tr(key);
        }
        if (key.Length > 0)
        {
            var c = label.color;
            c.a = key == TurnBackKey ? 0.55f + 0.45f * Mathf.Abs(Mathf.Sin(Time.unscaledTime * 5f)) : 1f;
            label.color = c;
        }
    }

    private readonly System.Collections.Generic.List<bird_movement_1> _routes = new(2);

    private bird_movement_1? Active()
    {
        if (player is null) return null;
        player.GetComponents(_routes);
        foreach (var r in _routes)
            if (r.isActiveAndEnabled) return r;
        return null;
    }

    private static int FirstFailing(bird_movement_1 route)
    {
        var points = route.Route;
        for (int i = 1; i < points.Count; i++)
        {
            var sg = points[i].GetComponent<speed_giver>();
            if (sg is not null && sg.can_fail_level) return i;
        }
        return -1;
    }
}

/// <summary>
/// Ambient traffic: cars that shuttle along the place's road (the points of "car_route"), one
/// setting out from each end. A place without a road has none.
/// </summary>
public class ambient_traffic : Behaviour
{
    public int cars = 2;

    protected override void Start()
    {
        var road = GameObject.FindWithTag("car_route")?.GetComponent<class_of_trans>();
        if (road is null || road.trasn.Length < 2) return;
        var points = new System.Collections.Generic.List<Transform>();
        foreach (var t in road.trasn) if (t != null) points.Add(t);
        if (points.Count < 2) return;
        for (int i = 0; i < cars; i++)
        {
            var route = new System.Collections.Generic.List<Transform>(points);
            if (i % 2 == 1) route.Reverse();
            var from = route[0].position;
            var heading = RoutePoints.Facing(from, route[1].position, Quaternion.identity);
            var car = Instantiate(VehicleTemplates.Car(7 + i * 3), from, heading);
            var steering = car.GetComponent<moving_car_script>();
            if (steering is not null) steering.position = route;
        }
    }
}
