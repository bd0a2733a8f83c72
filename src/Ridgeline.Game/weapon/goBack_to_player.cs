using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The kill camera's way home: after the hit it flies back to where the player stood at the launch,
/// looking at the golden bullet while that still exists; within 5 units of the player it ends the
/// golden-bullet sequence and removes itself.
/// </summary>
public class goBack_to_player : Behaviour
{
    /// <summary>Closer than this to the player, the camera is home.</summary>
    public const float HomeDistance = 5f;

    public bool start_going_back;
    public float speed = 300f;
    /// <summary>What the camera looks at on its way (the golden bullet).</summary>
    public GameObject? target_obj;
    /// <summary>The player's position.</summary>
    public Vector3 player_trans;

    private bool _knowsPlayer;

    protected override void Start()
    {
        var player = GameObject.FindWithTag("Player");
        if (player is null)
        {
            Debug.LogError($"goBack_to_player on '{name}': no object tagged \"Player\"; the camera ends where the bullet hit");
            return;
        }
        player_trans = player.transform.position;
        _knowsPlayer = true;
    }

    public void start_backing(GameObject obj)
    {
        target_obj = obj;
        start_going_back = true;
        if (!_knowsPlayer) arrived();
    }

    protected override void Update()
    {
        if (!start_going_back) return;
        if (target_obj is not null && target_obj) transform.LookAt(target_obj.transform);
        transform.position = Vector3.MoveTowards(transform.position, player_trans, speed * Time.deltaTime);
        float d = Vector3.Distance(transform.position, player_trans);
        if (d < HomeDistance || transform.position == player_trans) arrived();
    }

    /// <summary>The camera is home at once (the player skipped the way back).</summary>
    public void home_now()
    {
        if (this && !_home) arrived();
    }

    private bool _home;

    private void arrived()
    {
        _home = true;
        start_going_back = false;
        golden_effect_controller.is_golden_bullet = false;
        Destroy(gameObject);
    }
}
