using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public sealed partial class SoldierRig
{
    // ---- the animator-driven soldier ----

    /// <summary>
    /// "alive" (a looping sway of the spine) until the bool "died" sends it to "dead"; "scared_run" is
    /// there for the alarm.
    /// </summary>
    public static AnimatorController SoldierController()
    {
        var c = new AnimatorController("soldier");
        c.AddBool("died").AddBool("scared_run").AddBool("being_hit").AddBool("being_react").AddBool("running")
            .AddBool("hide").AddBool("attack").AddBool("shoot")
            .AddFloat("mover_speed", 0.1f).AddFloat("rand_idle").AddFloat("rand_reaction").AddFloat("rand_running");
        var sway = new AnimationClip("sway", WrapMode.Loop);
        sway.AddRotationKeys("hips/spine", (0f, Vector3.zero), (0.5f, new Vector3(0f, 0f, 5f)), (1f, Vector3.zero));
        var alive = c.AddState("alive", sway);
        var dead = c.AddState("dead", new AnimationClip("fall", WrapMode.Once).AddRotationKeys("hips", (0f, Vector3.zero), (0.5f, Vector3.zero)));
        alive.AddTransition(dead, 0f).If("died");
        return c;
    }

    /// <summary>
    /// An animator-driven soldier at <paramref name="at"/>: root tagged "enemy_soldier" with its health;
    /// a "model" child with the animator; bones hips → spine → head, each a rigid body with a collider,
    /// joined by character joints (the ragdoll), standing on the ground.
    /// </summary>
    public enemy_damage Soldier(Vector3 at, System.Action<GameObject>? extra = null) => G.Build(() =>
    {
        var root = new GameObject("soldier") { tag = "enemy_soldier" };
        root.transform.position = at;
        var health = root.AddComponent<enemy_damage>();
        health.blood = BloodFx;
        health.explosion = ExplosionFx;
        var model = new GameObject("model");
        model.transform.SetParent(root.transform, false);
        model.AddComponent<Animator>().runtimeAnimatorController = SoldierController();
        Rigidbody? parent = null;
        Transform holder = model.transform;
        foreach (var (bone, y, tag) in new[] { ("hips", 1f, "body"), ("spine", 0.6f, "body"), ("head", 0.5f, "head") })
        {
            var b = new GameObject(bone) { tag = tag };
            b.transform.SetParent(holder, false);
            b.transform.localPosition = new Vector3(0f, y, 0f);
            b.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
            var body = b.AddComponent<Rigidbody>();
            if (parent is not null) b.AddComponent<CharacterJoint>().connectedBody = parent;
            parent = body;
            holder = b.transform;
        }
        extra?.Invoke(root);
        return health;
    });

    public static List<Rigidbody> Bones(enemy_damage soldier) => new(soldier.GetComponentsInChildren<Rigidbody>(true));
}
