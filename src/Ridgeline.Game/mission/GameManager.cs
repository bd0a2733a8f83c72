using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The mission counters, the win test (every 6th frame) and the single hand-off of the mission's
/// outcome to the HUD. Lives on the object tagged "ingamegui" next to <see cref="InGameGUI"/>.
/// </summary>
public class GameManager : Behaviour
{
    // mission counters: they live as long as the program
    public static int level_no;
    public static int humvee_destroyed;
    public static int heli_destroyed;
    public static int tank_destroyed;
    public static int soldier_killed;
    public static bool waves_completed;

    public int counter;
    public bool is_game_end;
    public int max_humvee;
    public int max_heli;
    public bool game_end_called;
    public bool is_game_status;

    private readonly List<GameObject> _found = new();

    protected override void Awake() => ReadQuotas();

    private void ReadQuotas()
    {
        // the player's stored volumes and look sensitivity hold however the mission was reached
        VolumeSetting.ApplyStored();
        var spawner = GameObject.FindWithTag("enemy_spawner")?.GetComponent<IVehicleQuota>();
        if (spawner is null) return;
        max_humvee = spawner.HumveesFor(level_no);
        max_heli = spawner.HelisFor(level_no);
    }

    protected override void Start()
    {
        // read again now the level's environment stands: only vehicles it has spawn points for count
        ReadQuotas();
        humvee_destroyed = 0;
        heli_destroyed = 0;
        soldier_killed = 0;
        tank_destroyed = 0;
        waves_completed = false;
        is_game_end = false;
    }

    protected override void Update()
    {
        if (is_game_end || !waves_completed) return;
        counter++;
        if (counter < 6) return;
        counter = 0;

        GameObject.FindGameObjectsWithTag("enemy_soldier", _found);
        int alive = _found.Count;
        GameObject.FindGameObjectsWithTag("Enemy", _found);
        alive += _found.Count;
        if (alive > 0) return;

        if (humvee_destroyed >= max_humvee && heli_destroyed >= max_heli && waves_completed)
        {
            is_game_end = true;
            is_game_status = true;
            call_game_end();
        }
    }

    /// <summary>The player's health is used up.</summary>
    public void player_dead()
    {
        is_game_status = false;
        call_game_end();
    }

    /// <summary>The player's route reached a waypoint that fails the mission.</summary>
    public void game_lost_called()
    {
        is_game_status = false;
        call_game_end();
    }

    public void call_game_end()
    {
        if (game_end_called) return;
        game_end_called = true;
        Invoke(nameof(send_msg_for_game_end), 0.4f);
        var voice = GameObject.FindWithTag("interactive_sound");
        if (voice is null) return;
        voice.SendMessage(is_game_status ? "play_mission_accomplished" : "play_generic_mission_fail");
    }

    public void send_msg_for_game_end()
    {
        var gui = GetComponent<InGameGUI>();
        if (gui is null)
        {
            Debug.LogError("GameManager: no InGameGUI next to it; the end of the mission cannot be shown");
            return;
        }
        gui.game_is_ended(is_game_status);
    }

    public bool is_game_ended() => game_end_called;
}

/// <summary>How many humvees and helicopters a level asks to be destroyed (the enemy spawner knows).</summary>
public interface IVehicleQuota
{
    int HumveesFor(int level);
    int HelisFor(int level);
}
