using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The wander-position pool, on the object tagged "dest_wand". A wandering soldier asks for a position;
/// the pool picks one at random among those no soldier holds, marks it held, gives back the one the
/// soldier held before (only after the new one is found, so the soldier never gets the position it is
/// standing at) and answers through the soldier's set_next_firing_pos. Positions of dead soldiers stay
/// held for the rest of the mission.
///
/// When every position but the requester's own is held, the draw does not spin: after a bounded number
/// of random draws the pool scans the list for a free position, and if there is none it logs
/// "position_distributor: every wander position is taken" and the soldier keeps the position it holds
/// (the call-back hands it its own position again, so it stays and looks around there before asking
/// again). A soldier that holds none gets no answer and stays where it is. Empty slots in the list are
/// never handed out.
/// </summary>
public class position_distributor : Behaviour
{
    public Transform?[] wandering_pos = System.Array.Empty<Transform?>();
    /// <summary>One flag per wander position: true while a soldier holds it.</summary>
    public bool[] pos_free_lock_wand = System.Array.Empty<bool>();
    /// <summary>The index chosen by the latest allocation.</summary>
    public int counter_wand;

    protected override void Awake()
    {
        pos_free_lock_wand = new bool[wandering_pos.Length];
    }

    /// <summary>Hands <paramref name="move_script"/> a free wander position; <paramref name="recieve"/> is the index it holds, -1 for none.</summary>
    public void get_random_position(enemy_movement1 move_script, int recieve)
    {
        if (move_script is null || !move_script)
        {
            Debug.LogError("position_distributor: a wander position was asked for by no soldier");
            return;
        }
        if (pos_free_lock_wand.Length != wandering_pos.Length) pos_free_lock_wand = new bool[wandering_pos.Length];
        int chosen = Allocate(wandering_pos, pos_free_lock_wand, recieve, "position_distributor", "wander");
        if (chosen < 0) return;
        counter_wand = chosen;
        move_script.set_next_firing_pos(wandering_pos[chosen]!, chosen);
    }

    /// <summary>
    /// The draw shared by both pools: returns the index handed out, with the flags updated, or -1 when
    /// there is nothing to hand out. The requester's own index stays flagged during the draw.
    /// </summary>
    internal static int Allocate(Transform?[] positions, bool[] held, int recieve, string owner, string kind)
    {
        int n = positions.Length;
        if (recieve < -1 || recieve >= n)
        {
            Debug.LogError($"{owner}: held {kind} index {recieve} is outside the {n} positions; treated as none");
            recieve = -1;
        }
        if (n == 0)
        {
            Debug.LogError($"{owner}: there are no {kind} positions");
            return -1;
        }

        int chosen = -1;
        int tries = 4 * n + 8;
        for (int t = 0; t < tries; t++)
        {
            int i = Random.Range(0, n);
            if (!held[i] && positions[i] is not null && positions[i]) { chosen = i; break; }
        }
        if (chosen < 0)
        {
            int start = Random.Range(0, n);
            for (int k = 0; k < n; k++)
            {
                int i = (start + k) % n;
                if (!held[i] && positions[i] is not null && positions[i]) { chosen = i; break; }
            }
        }
        if (chosen < 0)
        {
            Debug.LogError($"{owner}: every {kind} position is taken");
            return recieve >= 0 && positions[recieve] is not null && positions[recieve] ? recieve : -1;
        }

        if (recieve != -1) held[recieve] = false;
        held[chosen] = true;
        return chosen;
    }
}
