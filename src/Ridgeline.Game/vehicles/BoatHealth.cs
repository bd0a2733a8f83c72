using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The health of a tank or boat. At 0 or less it is destroyed once: the kill is counted, the explosion
/// goes off, the camera shakes, the wreck takes its place with the blast sound.
/// </summary>
public class BoatHealth : Behaviour
{
    public float health = 100f;
    public Template? explosion;
    public Template? destory_boat;

    private bool _destroyed;

    public bool Destroyed => _destroyed;

    protected override void Start() => health = 2000f;

    public void damage_is(float amount)
    {
        if (_destroyed) return;
        health -= amount;
        if (health > 0f) return;
        _destroyed = true;
        GameManager.tank_destroyed += 1;
        if (explosion is not null) Instantiate(explosion, transform.position, Quaternion.identity);
        camera_shake.shake_main_camera();
        if (destory_boat is not null) Instantiate(destory_boat, transform.position, Quaternion.identity).transform.rotation = transform.rotation;
        GameObject.FindWithTag("interactive_sound")?.SendMessage("barrel_shot_sound");
        Destroy(gameObject);
    }
}
