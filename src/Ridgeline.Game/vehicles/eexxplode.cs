using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Something falling (a bomb, a burning part) that explodes where it hits the ground or a blocker.</summary>
public class eexxplode : Behaviour
{
    public Template? explosion;

    private bool _done;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_done) return;
        var other = collision.gameObject;
        if (!other.CompareTag("blocker") && !other.CompareTag("ground")) return;
        _done = true;
        if (explosion is not null) Instantiate(explosion, transform.position, transform.rotation);
        Destroy(gameObject);
    }
}
