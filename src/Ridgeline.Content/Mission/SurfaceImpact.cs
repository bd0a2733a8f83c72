using Ridgeline.Content.Effects;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Mission;

/// <summary>
/// Shows where a player bullet landed on wood, metal or water (splinters, sparks, a splash); dust on
/// sand and blockers is the bullet's own effect. It only looks: the hit itself is the bullet's.
/// </summary>
public class surface_impact : Behaviour
{
    private player_bullet_mover? _mover;

    protected override void Awake() => _mover = GetComponent<player_bullet_mover>();

    protected override void OnDestroy()
    {
        if (_mover is null || _mover.target_object == null) return;
        if ((transform.position - _mover.target).sqrMagnitude > 1e-6f) return;   // expired in flight
        string surface = _mover.target_object.tag;
        if (surface is "sand" or "blocker") return;
        var effect = _mover.is_rocket ? null : EffectTemplates.ImpactFor(surface);
        if (effect is not null) Instantiate(effect, transform.position, Quaternion.LookRotation(-transform.forward));
    }
}
