using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The cartridge display: icon i of <see cref="bullets"/> shows while at least i cartridges are in hand
/// (icon 0 is left as the scene has it), and the spent-cartridge effect shows whenever fewer are left
/// than the weapon's clip-size level.
/// </summary>
public class clip_size_manager : Behaviour
{
    /// <summary>The cartridge icons.</summary>
    public List<GameObject?> bullets = new();
    /// <summary>Shown once a cartridge is spent.</summary>
    public GameObject? fired_bullet_anim;
    /// <summary>The equipped weapon's clip-size level, the count of a full clip.</summary>
    public int last_time_bullets;

    protected override void Start()
    {
        var data = game_data.Instance;
        if (data is null || !data)
        {
            Debug.LogError("clip_size_manager: no game_data; the cartridge display keeps the scene's icons");
            return;
        }
        int level = data.ist_clip_size;
        set_bullet_active(level);
        last_time_bullets = level;
    }

    /// <summary>Shows <paramref name="n"/> cartridges.</summary>
    public void set_bullet_active(int n)
    {
        if (n < last_time_bullets && fired_bullet_anim is not null && fired_bullet_anim) fired_bullet_anim.SetActive(true);
        for (int i = 1; i < bullets.Count; i++)
        {
            var icon = bullets[i];
            if (icon is null || !icon)
            {
                Debug.LogError($"clip_size_manager: cartridge icon {i} is missing");
                continue;
            }
            icon.SetActive(i <= n);
        }
    }
}
