using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Content.Sandbox;

/// <summary>
/// The physics corner of the sandbox, around x = -15, z = 15: a smooth ramp, a figure that drops onto it
/// shortly after the start and slides and tumbles down it limp, and a leaning stack of crates that
/// topples. Every few seconds both are put back and go again.
/// </summary>
public static class SandboxPhysics
{
    public static readonly Vector3 Center = new(-15f, 0f, 15f);

    private static readonly Color Skin = new(0.86f, 0.66f, 0.52f);
    private static readonly Color Shirt = new(0.36f, 0.43f, 0.27f);
    private static readonly Color Trousers = new(0.30f, 0.28f, 0.22f);
    private static readonly Color Boots = new(0.18f, 0.15f, 0.12f);
    private static readonly Color Hair = new(0.22f, 0.16f, 0.11f);
    private static readonly Color Wood = new(0.66f, 0.50f, 0.30f);
    private static readonly Color Slab = new(0.62f, 0.60f, 0.56f);

    public static void Build()
    {
        var material = new Material("Sandbox physics");
        float ground = SandboxScene.Land.Height(Center.x, Center.z);

        // the ramp: 24° down towards the camera, its low edge on the ground
        const float slope = 24f, length = 7f, width = 4f, thick = 0.4f;
        float a = slope * Mathf.Deg2Rad;
        var lowEdge = new Vector3(Center.x, ground, Center.z - 2f);
        var along = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));    // up the ramp
        var normal = new Vector3(0f, MathF.Cos(a), -MathF.Sin(a));  // out of its top face
        var rampCenter = lowEdge + along * (length * 0.5f) - normal * (thick * 0.5f) + Vector3.down * 0.05f;
        var ramp = Solid("Ramp", MeshBuilder.Box(new Vector3(width, thick, length), Slab), material, rampCenter, Quaternion.Euler(-slope, 0f, 0f), isStatic: true);
        var rampCollider = ramp.AddComponent<BoxCollider>();
        rampCollider.size = new Vector3(width, thick, length);
        rampCollider.sharedMaterial = new PhysicsMaterial("Smooth concrete") { dynamicFriction = 0.25f };

        // the figure, held in the air over the top of the ramp until it is let go
        var top = lowEdge + along * (length * 0.85f);
        Figure(material, top + new Vector3(0f, 2.2f, 0f), Quaternion.Euler(25f, 170f, 10f), out var bones);

        // a leaning tower of crates beside the ramp's foot
        var crates = new List<Rigidbody>();
        var crateMesh = MeshBuilder.Box(new Vector3(0.8f, 0.8f, 0.8f), new BoxFaceColors(Wood, Wood * 1.1f, Wood * 0.8f));
        var stackBase = new Vector3(Center.x + 4f, SandboxScene.Land.Height(Center.x + 4f, Center.z - 1f), Center.z - 1f);
        for (int i = 0; i < 5; i++)
        {
            var pos = stackBase + new Vector3(i * 0.22f, 0.4f + i * 0.8f, i * 0.05f);
            var crate = Solid("Crate " + (i + 1), crateMesh, material, pos, Quaternion.Euler(0f, i * 7f, 0f));
            crate.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
            var rb = crate.AddComponent<Rigidbody>();
            rb.mass = 15f;
            rb.isKinematic = true;   // held until the show starts
            crates.Add(rb);
        }

        var show = new GameObject("Physics show").AddComponent<PhysicsShow>();
        show.bones = bones;
        show.crates = crates;
    }

    private static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, bool isStatic = false)
    {
        var go = new GameObject(name) { isStatic = isStatic };
        go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// A ten-bone figure 1.8 m tall: torso, head, upper and lower arms, thighs and shins, each bone a
    /// kinematic body with its own collider, joined to its parent bone at the bone's origin.
    /// </summary>
    private static GameObject Figure(Material material, Vector3 position, Quaternion rotation, out List<Rigidbody> bones)
    {
        var list = new List<Rigidbody>();
        var root = new GameObject("Ragdoll");
        root.transform.SetPositionAndRotation(position, rotation);

        // shape adds the bone's collider and returns how it looks
        Transform Bone(string name, Transform parent, Vector3 localPos, float mass, Func<GameObject, MeshBuilder> shape, float swing, float twist)
        {
            var g = new GameObject(name);
            g.transform.SetParent(parent, false);
            g.transform.localPosition = localPos;
            g.AddComponent<MeshFilter>().sharedMesh = shape(g).ToMesh(name);
            g.AddComponent<MeshRenderer>().sharedMaterial = material;
            var rb = g.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.isKinematic = true;
            rb.angularDrag = 0.5f;
            list.Add(rb);
            var parentBody = parent.GetComponent<Rigidbody>();
            if (parentBody is not null)
            {
                var joint = g.AddComponent<CharacterJoint>();
                joint.connectedBody = parentBody;
                joint.swingLimit = swing;
                joint.lowTwistLimit = -twist;
                joint.highTwistLimit = twist;
            }
            return g.transform;
        }

        // a limb hangs down from its joint: a capsule, with a round end in another colour (hand, boot)
        Func<GameObject, MeshBuilder> Limb(float length, float radius, Color color, Color end) => g =>
        {
            var c = g.AddComponent<CapsuleCollider>();
            c.radius = radius;
            c.height = length;
            c.center = new Vector3(0f, -length / 2f, 0f);
            return new MeshBuilder()
                .AddCapsule(new Vector3(0f, -length / 2f, 0f), radius, length, color, 10, 3)
                .AddSphere(new Vector3(0f, -length + radius, 0f), radius * 1.08f, end, 8, 5);
        };

        var torso = Bone("Torso", root.transform, new Vector3(0f, 0.95f, 0f), 20f, g =>
        {
            var box = g.AddComponent<BoxCollider>();
            box.size = new Vector3(0.36f, 0.6f, 0.2f);
            box.center = new Vector3(0f, 0.25f, 0f);
            return new MeshBuilder()
                .AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(0.38f, 0.52f, 0.22f), Shirt)
                .AddBox(new Vector3(0f, 0.0f, 0f), new Vector3(0.36f, 0.12f, 0.21f), Trousers);
        }, 0f, 0f);

        Bone("Head", torso, new Vector3(0f, 0.58f, 0f), 5f, g =>
        {
            var skull = g.AddComponent<SphereCollider>();
            skull.radius = 0.115f;
            skull.center = new Vector3(0f, 0.12f, 0f);
            return new MeshBuilder()
                .AddSphere(new Vector3(0f, 0.12f, 0f), 0.115f, Skin, 12, 8)
                .AddSphere(new Vector3(0f, 0.155f, -0.02f), 0.11f, Hair, 10, 6)
                .AddCylinder(new Vector3(0f, -0.02f, 0f), 0.05f, 0.1f, Skin, 8);
        }, 30f, 30f);

        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0f ? ".L" : ".R";
            var upperArm = Bone("UpperArm" + s, torso, new Vector3(side * 0.24f, 0.5f, 0f), 2.5f, Limb(0.3f, 0.055f, Shirt, Shirt), 70f, 40f);
            Bone("ForeArm" + s, upperArm, new Vector3(0f, -0.3f, 0f), 1.5f, Limb(0.28f, 0.045f, Shirt, Skin), 60f, 20f);
            var thigh = Bone("Thigh" + s, torso, new Vector3(side * 0.1f, -0.03f, 0f), 8f, Limb(0.45f, 0.075f, Trousers, Trousers), 60f, 20f);
            Bone("Shin" + s, thigh, new Vector3(0f, -0.45f, 0f), 4f, Limb(0.45f, 0.06f, Trousers, Boots), 60f, 10f);
        }
        bones = list;
        return root;
    }
}

/// <summary>
/// Runs the physics corner: lets the figure and the crates go a moment after the start, and every
/// <see cref="period"/> seconds puts them back where they began and lets them go again.
/// </summary>
public sealed class PhysicsShow : Behaviour
{
    public List<Rigidbody> bones = new();
    public List<Rigidbody> crates = new();
    public float dropDelay = 1f;
    public float period = 9f;

    private readonly List<(Transform t, Vector3 pos, Quaternion rot)> _start = new();
    private float _clock;
    private bool _dropped;

    protected override void Start()
    {
        foreach (var rb in bones) _start.Add((rb.transform, rb.transform.localPosition, rb.transform.localRotation));
        foreach (var rb in crates) _start.Add((rb.transform, rb.transform.localPosition, rb.transform.localRotation));
    }

    protected override void Update()
    {
        _clock += Time.deltaTime;
        if (!_dropped && _clock >= dropDelay)
        {
            _dropped = true;
            foreach (var rb in bones) rb.isKinematic = false;
            foreach (var rb in crates) rb.isKinematic = false;
            // a shove so the figure tumbles rather than lands flat
            if (bones.Count > 0) bones[0].AddForce(new Vector3(0f, 0f, -60f), ForceMode.Impulse);
        }
        if (_clock >= period)
        {
            _clock = 0f;
            _dropped = false;
            foreach (var rb in bones) rb.isKinematic = true;
            foreach (var rb in crates) rb.isKinematic = true;
            foreach (var (t, pos, rot) in _start) t.SetLocalPositionAndRotation(pos, rot);
        }
    }
}
