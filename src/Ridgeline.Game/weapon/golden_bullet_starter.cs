using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The golden bullet's launch: the fire sound as it appears, then the rifle barrel and the muzzle
/// flash are left behind where they stand (the flash shows for 1 s, the barrel goes after 0.5 s) and
/// the flight and the whoosh begin.
/// </summary>
public class golden_bullet_starter : Behaviour
{
    /// <summary>The barrel model the bullet leaves.</summary>
    public GameObject? barrel_obj;
    /// <summary>The flash shown at the launch.</summary>
    public GameObject? muzzle;
    public Transform? start;
    public Transform? end;
    public float speed = 20f;
    /// <summary>The launch is done; the bullet's own move towards <see cref="end"/> no longer runs.</summary>
    public bool reached;

    protected override void OnEnable() => SendMessage("play_fire_sound");

    protected override void Start()
    {
        if (barrel_obj is not null && barrel_obj) barrel_obj.transform.SetParent(null, true);
        if (muzzle is not null && muzzle) muzzle.transform.SetParent(null, true);
        reached_at_point();
    }

    protected override void Update()
    {
        if (reached || end is null || !end) return;
        var goal = end.position;
        transform.position = Vector3.MoveTowards(transform.position, goal, speed * Time.deltaTime);
        if (transform.position == goal) reached_at_point();
    }

    public void reached_at_point()
    {
        reached = true;
        if (muzzle is not null && muzzle)
        {
            muzzle.SetActive(true);
            Destroy(muzzle, 1f);
        }
        SendMessage("start_moving");
        if (barrel_obj is not null && barrel_obj) Destroy(barrel_obj, 0.5f);
        SendMessage("play_moving_sound");
    }
}
