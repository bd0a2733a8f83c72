using System.Collections;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Mission;

/// <summary>
/// A standing figure to shoot at while the real soldiers are not in the missions yet: it takes
/// <c>damage_is</c>, flashes where it was hit, keeps score like a soldier and falls when its health
/// is gone.
/// </summary>
public class practice_target : Behaviour
{
    public float health = 100f;
    /// <summary>
    /// The renderers that flash. Set this before Start, which sizes _colors to match; a longer
    /// array assigned later would run past the end of _colors in Update.
    /// </summary>
    public MeshRenderer[] parts = System.Array.Empty<MeshRenderer>();
    public Color hit_color = new(1f, 0.2f, 0.15f);
    /// <summary>Shots at the player once the field is alarmed; none when unset.</summary>
    public Template? enemy_bullet;
    public float fire_interval_min = 2.5f, fire_interval_max = 5f;
    /// <summary>
    /// Negative means no shot is scheduled yet.
    /// </summary>
    private float _nextShot = -1f;
    private Color[] _colors = System.Array.Empty<Color>();
    private bool _dead;
    private float _flash;

    protected override void Start()
    {
        // it faces the ridge, where the player stands
        var player = GameObject.FindWithTag("Player");
        if (player is not null)
        {
            var to = player.transform.position - transform.position;
            to.y = 0f;
            // Height was zeroed so the figure turns without tilting. Within 1 unit of the player
            // it keeps its rotation, as a near-zero direction gives no usable heading.
            if (to.sqrMagnitude > 1f) transform.rotation = Quaternion.LookRotation(to);
        }
        _colors = new Color[parts.Length];
        for (int i = 0; i < parts.Length; i++) _colors[i] = parts[i].material.color;
    }

    public void damage_is(float amount)
    {
        // Hits on a fallen figure are ignored, so a kill counts once even when a bullet and a
        // blast land together.
        if (_dead) return;
        health -= amount;
        _flash = 0.15f;
        if (health > 0f) return;
        _dead = true;
        // The new tag takes the figure out of searches for "enemy_soldier", such as the autoplay
        // player's choice of target.
        tag = "dead_soldier";
        GameManager.soldier_killed++;
        // Sent after the count is raised, so a handler reading it sees this kill. Without a HUD
        // the kill still counts.
        GameObject.FindWithTag("ingamegui")?.SendMessage("update_soldier_killed");
        StartCoroutine(Fall());
        // The fall takes 0.4 seconds, so the figure then lies for about 4.6 more.
        Destroy(gameObject, 5f);
    }

    // blasts kill outright, as they kill soldiers
    public void die_with_air_strike() => damage_is(float.MaxValue);
    public void die_with_barrel_explosion() => damage_is(float.MaxValue);
    public void die_with_building() => damage_is(float.MaxValue);

    protected override void Update()
    {
        // Has to precede the flash check, which returns early whenever no flash is running.
        FireBack();
        if (_flash <= 0f) return;
        _flash -= Time.deltaTime;
        // The frame that brings _flash to zero or below restores the colours. With 0.06 second
        // frames, 0.15 goes to 0.09 and 0.03 (hit colour), then -0.03 (own colour).
        for (int i = 0; i < parts.Length; i++) parts[i].material.color = _flash > 0f ? hit_color : _colors[i];
    }

    // once the player's first hit has alarmed the field, the figure shoots back now and then
    private void FireBack()
    {
        if (_dead || enemy_bullet is null || !Gun.flag_alarmed || game_data.is_game_end) return;
        if (Time.timeScale <= 0f) return;
        // The first alarmed frame only picks a time, 0.5 to 5 seconds ahead by default, so figures
        // alarmed together do not fire together.
        if (_nextShot < 0f) { _nextShot = Time.time + Random.Range(0.5f, fire_interval_max); return; }
        if (Time.time < _nextShot) return;
        // Set before the player is looked up, so a missing player costs this shot and a full wait
        // rather than a retry next frame.
        _nextShot = Time.time + Random.Range(fire_interval_min, fire_interval_max);
        var player = GameObject.FindWithTag("Player");
        if (player is null) return;
        var muzzle = transform.TransformPoint(new Vector3(0.25f, 1.45f, 0.3f));
        // Offsets count from the player's feet, giving heights of 0.6 to 1.5. Sideways the point
        // can lie up to about 0.57 from the centre, outside the 0.4 capsule.
        var aim = player.transform.position + new Vector3(Random.Range(-0.4f, 0.4f), Random.Range(0.6f, 1.5f), Random.Range(-0.4f, 0.4f));
        var shot = Instantiate(enemy_bullet, muzzle, Quaternion.LookRotation(aim - muzzle));
        var mover = shot.GetComponent<enemy_bullet_mover>();
        if (mover is not null) mover.target = aim;
    }

    private IEnumerator Fall()
    {
        var start = transform.rotation;
        var end = start * Quaternion.Euler(-85f, 0f, 0f);
        // Runs t from 0 to 1 in 1 / 2.5 = 0.4 seconds. Squaring it makes the fall speed up: at
        // half time the figure has tipped a quarter of the way, about 21 degrees.
        for (float t = 0f; t < 1f; t += Time.deltaTime * 2.5f)
        {
            transform.rotation = Quaternion.Slerp(start, end, t * t);
            yield return null;
        }
        // The loop stops before drawing t = 1, so the last pose is set here.
        transform.rotation = end;
    }
}

/// <summary>The figure that <see cref="practice_target"/> animates: a body and a head to hit.</summary>
public static class PracticeTargets
{
    /// <summary>
    /// Static initialisers run in textual order, so Bullet is set after Figure; Build reads Bullet
    /// and must not run before then.
    /// </summary>
    public static Template Figure { get; } = new("practice_target", Build);

    private static readonly System.Lazy<Template> Bullet = new(() => Effects.EnemyProjectiles.EnemyBullet());

    private static GameObject Build()
    {
        var root = new GameObject("practice_target") { tag = "enemy_soldier" };
        var uniform = new Color(0.55f, 0.50f, 0.36f);
        var skin = new Color(0.78f, 0.60f, 0.45f);
        var body = Part(root, "body", MeshBuilder.Box(new Vector3(0.55f, 1.1f, 0.32f), new BoxFaceColors(uniform)), new Vector3(0, 1.05f, 0));
        body.gameObject.tag = "body";
        var bc = body.gameObject.AddComponent<BoxCollider>();
        bc.size = new Vector3(0.55f, 1.1f, 0.32f);
        // Legs fill y 0 to 0.5 and the body 0.5 to 1.6. Only body and head are given colliders
        // here.
        var legs = Part(root, "legs", MeshBuilder.Box(new Vector3(0.45f, 0.5f, 0.28f), new BoxFaceColors(uniform * 0.8f)), new Vector3(0, 0.25f, 0));
        var head = Part(root, "head", MeshBuilder.Sphere(0.16f, skin), new Vector3(0, 1.78f, 0));
        head.gameObject.tag = "head";
        head.gameObject.AddComponent<SphereCollider>().radius = 0.17f;
        var helmet = Part(root, "helmet", MeshBuilder.Sphere(0.18f, new Color(0.35f, 0.38f, 0.25f), 12, 6), new Vector3(0, 1.84f, 0));
        helmet.transform.localScale = new Vector3(1f, 0.6f, 1f);
        var t = root.AddComponent<practice_target>();
        // The helmet is left out, so it keeps its colour during a flash.
        t.parts = new[] { body, legs, head };
        t.enemy_bullet = Bullet.Value;
        return root;
    }

    /// <summary>
    /// The visible colour is passed to the mesh builder, while the material is white; the flash
    /// tints that material. Returning the renderer lets Build reach the object and list it in
    /// parts.
    /// </summary>
    private static MeshRenderer Part(GameObject root, string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = Material.Lit(Color.white);
        return r;
    }
}
