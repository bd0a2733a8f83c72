using System.Collections;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The air-strike jet. It lines up on the player's position, calls for the strike over the radio, waits
/// 1.5 s, then flies over at 120 units a second: on its first moving frame every enemy vehicle is
/// destroyed at once and the soldiers it saw at that moment die one after another, 0.1 s apart. The jet
/// lives 8 s; soldiers still waiting by then are spared.
/// </summary>
public class air_strike_movement : Behaviour
{
    public const float Speed = 120f;
    public const float RunUpDelay = 1.5f;
    public const float LifeTime = 8f;
    public const float SoldierInterval = 0.1f;
    public const int VehicleDamage = 10000;

    /// <summary>The player's position object.</summary>
    public Transform? player_trans;
    public Vector3 start_pos;
    public Vector3 final_pos;
    public bool can_move;
    /// <summary>Set once the strike has been delivered (on the first moving frame).</summary>
    public bool call_destruction;

    private readonly WaitForSeconds _interval = new(SoldierInterval);

    protected override void Start()
    {
        var player = GameObject.FindWithTag("Player");
        if (player is not null)
        {
            player_trans = player.transform;
            var q = player_trans.position;
            // the world's forward axis seen from the jet's own frame
            var d = transform.InverseTransformDirection(Vector3.forward);
            start_pos = q - 50f * d;
            final_pos = q + 150f * d;
            transform.position = start_pos;
            transform.LookAt(q);
            GameObject.FindWithTag("interactive_sound")?.SendMessage("play_request_air_support");
            Invoke(nameof(make_runable), RunUpDelay);
        }
        else
        {
            Debug.Log("Player not found");
        }
        Destroy(gameObject, LifeTime);
    }

    public void make_runable() => can_move = true;

    protected override void Update()
    {
        if (!can_move || player_trans is null || !player_trans) return;
        transform.position = Vector3.MoveTowards(transform.position, final_pos, Speed * Time.deltaTime);
        if (call_destruction) return;
        call_destruction = true;

        var vehicles = GameObject.FindGameObjectsWithTag("Enemy");
        for (int i = 0; i < vehicles.Length; i++)
            vehicles[i].SendMessage("damage_is", VehicleDamage, SendMessageOptions.RequireReceiver);
        StartCoroutine(destroy_all_enemies());
    }

    /// <summary>Kills the soldiers present now, one every 0.1 s of game time.</summary>
    public IEnumerator destroy_all_enemies()
    {
        var soldiers = GameObject.FindGameObjectsWithTag("enemy_soldier");
        if (soldiers.Length == 0) yield break;
        for (int i = 0; i < soldiers.Length; i++)
        {
            var s = soldiers[i];
            if (s is not null && s) s.SendMessage("die_with_air_strike", SendMessageOptions.DontRequireReceiver);
            yield return _interval;
        }
    }
}
