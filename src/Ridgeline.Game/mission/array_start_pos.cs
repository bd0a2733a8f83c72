using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The level environment descriptor on the root of every environment template (tagged "env"): where
/// the player stands, the first enemies and their spawn points, the look limits, fog and vantage kind.
/// </summary>
public class array_start_pos : Behaviour
{
    public List<Vector3> array_enemy_pos = new();
    public List<int> level_elements = new();
    public Vector3 player_start_pos;
    /// <summary>Yaw limits: x upper, y lower, z the starting yaw.</summary>
    public Vector3 rot_x_limits = new(-360f, 360f, 0f);
    /// <summary>Pitch limits: x upper, y lower.</summary>
    public Vector3 rot_y_limits = new(-360f, 360f, 0f);
    public bool should_not_fog;
    public bool is_static = true;

    protected override void Awake()
    {
        var player = GameObject.FindWithTag("Player");
        if (player is not null) player.transform.position = player_start_pos;
    }
}
