using Ridgeline.Platform;

namespace Ridgeline.Content.Sandbox;

/// <summary>
/// The sandbox corner that shows navigation at work: a concrete wall with a crate by one end, the
/// walkable grid baked from the ground and them, and a walker that goes back and forth from one side of
/// the wall to the other, round its end, with the way it is taking drawn on the ground.
/// </summary>
public static class SandboxNavigation
{
    public const string WalkerName = "Nav Walker";
    public static readonly Vector3 Center = new(15f, 0f, 15f);
    /// <summary>The two ends of the walk: in front of the wall and behind it.</summary>
    public static readonly Vector3 PointA = new(15.5f, 0f, 10.5f);
    public static readonly Vector3 PointB = new(14.5f, 0f, 19.5f);
    /// <summary>The ground baked for the walker.</summary>
    public static readonly Bounds Area = new(new Vector3(15f, 0f, 15f), new Vector3(20f, 12f, 20f));

    private static readonly Color Concrete = new(0.64f, 0.62f, 0.58f);
    private static readonly Color ConcreteTop = new(0.72f, 0.70f, 0.66f);
    private static readonly Color Uniform = new(0.30f, 0.36f, 0.22f);
    private static readonly Color Skin = new(0.80f, 0.62f, 0.48f);
    private static readonly Color Gear = new(0.20f, 0.18f, 0.13f);

    public static void Build()
    {
        var material = new Material("Sandbox navigation");

        // the wall across the way, and a crate that narrows the way round its right-hand end
        var wall = new GameObject("Nav Wall") { isStatic = true };
        wall.transform.position = Center;
        wall.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.65f, 0f), new Vector3(6f, 1.3f, 0.4f), new BoxFaceColors(Concrete, ConcreteTop, Concrete))
            .AddBox(new Vector3(0f, 1.35f, 0f), new Vector3(6.1f, 0.1f, 0.5f), new BoxFaceColors(ConcreteTop))
            .ToMesh("Nav wall");
        wall.AddComponent<MeshRenderer>().sharedMaterial = material;
        var wallBox = wall.AddComponent<BoxCollider>();
        wallBox.center = new Vector3(0f, 0.7f, 0f);
        wallBox.size = new Vector3(6.1f, 1.4f, 0.5f);

        var crateMesh = Models.Props.Crate(1.1f);
        var crate = new GameObject("Nav Crate") { isStatic = true };
        crate.transform.SetPositionAndRotation(Center + new Vector3(4.2f, 0f, 0.9f), Quaternion.Euler(0f, 20f, 0f));
        crate.AddComponent<MeshFilter>().sharedMesh = crateMesh;
        crate.AddComponent<MeshRenderer>().sharedMaterial = material;
        var crateBox = crate.AddComponent<BoxCollider>();
        crateBox.center = crateMesh.bounds.center;
        crateBox.size = crateMesh.bounds.size;

        // the grid: from the ground's collider and everything standing on it
        var grid = NavMesh.Bake(Area, new NavBakeSettings());
        if (grid is null || grid.walkableCellCount == 0)
            Debug.LogWarning("Sandbox navigation: no walkable ground was found round the wall; the walker stays put");

        var walker = BuildWalker(material);
        walker.transform.SetPositionAndRotation(PointA, Quaternion.Euler(0f, 180f, 0f));
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.speed = 2.2f;
        agent.radius = 0.35f;

        var line = new GameObject("Nav Path");
        var trail = line.AddComponent<LineRenderer>();
        trail.sharedMaterial = Material.Unlit(Color.white, "Nav path");
        trail.startWidth = trail.endWidth = 0.12f;
        trail.startColor = new Color(1f, 0.85f, 0.2f);
        trail.endColor = new Color(1f, 0.45f, 0.1f);
        trail.positionCount = 0;

        var patrol = walker.AddComponent<SandboxPatrol>();
        patrol.agent = agent;
        patrol.pointA = PointA;
        patrol.pointB = PointB;
        patrol.path = trail;
    }

    /// <summary>A plain figure: body, head, a visor that shows which way it faces, and a pack.</summary>
    private static GameObject BuildWalker(Material material)
    {
        var go = new GameObject(WalkerName);
        go.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder()
            .AddCapsule(new Vector3(0f, 0.78f, 0f), 0.27f, 1.4f, Uniform)
            .AddSphere(new Vector3(0f, 1.62f, 0f), 0.17f, Skin, 12, 8)
            .AddBox(new Vector3(0f, 1.64f, 0.14f), new Vector3(0.24f, 0.07f, 0.08f), new BoxFaceColors(Gear))
            .AddBox(new Vector3(0f, 1.05f, -0.3f), new Vector3(0.34f, 0.42f, 0.16f), new BoxFaceColors(Gear))
            .ToMesh("Nav walker");
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}

/// <summary>
/// Walks its agent back and forth between two points, resting a moment at each, and lays the rest of
/// the way it is taking on the ground as a line.
/// </summary>
public sealed class SandboxPatrol : Behaviour
{
    public NavMeshAgent? agent;
    public LineRenderer? path;
    public Vector3 pointA;
    public Vector3 pointB;
    /// <summary>Seconds spent at each end before turning back.</summary>
    public float rest = 1.2f;

    private bool _toB = true;
    private float _resting;
    private int _legs;

    /// <summary>How many times the walker has set out (tests watch it go back and forth).</summary>
    public int legs => _legs;

    protected override void Start() => SetOut();

    protected override void Update()
    {
        if (agent is null) return;
        if (_resting > 0f)
        {
            _resting -= Time.deltaTime;
            if (_resting <= 0f) SetOut();
            return;
        }
        if (!agent.hasPath || agent.remainingDistance <= agent.stoppingDistance + 0.05f)
        {
            _toB = !_toB;
            _resting = rest;
        }
    }

    protected override void LateUpdate()
    {
        if (path is null || agent is null) return;
        if (!agent.hasPath || _resting > 0f)
        {
            path.positionCount = 0;
            return;
        }
        // from the walker to the goal through the corners still ahead
        var corners = agent.path.corners;
        int first = corners.Count;
        for (int i = 1; i < corners.Count; i++)
        {
            if ((corners[i] - agent.steeringTarget).sqrMagnitude < 1e-8f) { first = i; break; }
        }
        int count = corners.Count - first + 1;
        path.positionCount = count;
        var lift = new Vector3(0f, 0.06f, 0f);
        path.SetPosition(0, agent.nextPosition - new Vector3(0f, agent.baseOffset, 0f) + lift);
        for (int i = first; i < corners.Count; i++) path.SetPosition(i - first + 1, corners[i] + lift);
    }

    private void SetOut()
    {
        if (agent is null) return;
        _legs++;
        if (!agent.SetDestination(_toB ? pointB : pointA))
        {
            Debug.LogWarning($"Sandbox navigation: {name} finds no way to {(_toB ? pointB : pointA)}");
            _resting = rest * 3f;   // try again in a while
        }
    }
}
