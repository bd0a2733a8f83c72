using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Releases a mission's enemies after the first ones: soldiers in waves at the environment's spawn
/// points (one per frame), and after each wave at most one helicopter, one humvee and one tank until the
/// level's counts are reached. When the last wave is out it releases every vehicle still owed and raises
/// <see cref="GameManager.waves_completed"/>. Lives on the object tagged "enemy_spawner". It counts
/// frames, not seconds, so it keeps going while the clock is frozen.
/// </summary>
public class enemy_spawner : Behaviour, IVehicleQuota
{
    // ---- designer-set, per level (index = mission number; index 0 is not a level) ----
    public List<int> number_of_waves = new();
    /// <summary>Upper bound (exclusive) of the random wave size.</summary>
    public List<int> max_number_of_waves = new();
    public List<int> number_of_helis = new();
    public List<int> number_of_humvees = new();
    public List<int> number_of_tank = new();

    public Template? enemy_soldier_template;
    public Template? heli_template;
    public Template? humvee_template;
    public Template? tank_template;

    /// <summary>A new wave starts when at most this many enemies are alive.</summary>
    public int min_enemies;

    // ---- state ----
    public int level_no;
    /// <summary>Idle frames counted since start; never reset.</summary>
    public int counter;
    /// <summary>A wave is being released.</summary>
    public bool can_gen_enemies;
    public int number_to_generate;
    public int start_rand;
    public int max_start_pos;
    public int current_wave;
    public int max_waves;
    public int max_of_wave;
    /// <summary>Local copy of the mission flag.</summary>
    public bool waves_completed;
    public int heli_generated;
    public int humvee_generated;
    public int tank_generated;
    public int ran_heli_start_pos;
    public int humvee_rand_pos;
    public int tank_rand_pos;
    public int max_heli_start_pos;
    public int max_humvee_start_pos;
    public int max_tank_start_pos;

    public array_start_pos? start_positions_script;
    public class_of_trans? heli_start_pos;
    public class_of_trans? start_pos_script;
    public class_of_trans? start_pos_script_tank;

    private readonly List<GameObject> _found = new();
    private bool _told_no_soldier_spawns;

    protected override void Awake()
    {
        level_no = GameManager.level_no == 0 ? 1 : GameManager.level_no;
        if (level_no < 0 || level_no >= number_of_helis.Count || level_no >= number_of_humvees.Count)
            Debug.Log("problem is with the level number and array in enemy_spawner");
        if (!PlayerPrefs.HasKey(StoredKeys.saved_missiles)) PlayerPrefs.SetInt(StoredKeys.saved_missiles, 0);
        if (GameObject.FindWithTag("ingamegui") is null) Debug.Log("enemy spawner::: issue in finding ingamegui script");
    }

    protected override void Start()
    {
        waves_completed = false;
        can_gen_enemies = false;
        current_wave = 0;

        start_positions_script = GameObject.FindWithTag("env")?.GetComponent<array_start_pos>();
        max_start_pos = start_positions_script is null ? 0 : start_positions_script.array_enemy_pos.Count;

        if (level_no >= 0 && level_no < number_of_waves.Count) max_waves = number_of_waves[level_no];
        else
        {
            Debug.LogError($"enemy_spawner: number_of_waves has no entry for level {level_no}; the level gets no waves");
            max_waves = 0;
        }

        start_pos_script = SpawnList("humvee_spawn_pos");
        max_humvee_start_pos = Length(start_pos_script);
        humvee_rand_pos = Random.Range(0, max_humvee_start_pos);
        start_pos_script_tank = SpawnList("tank_spawn_pos");
        max_tank_start_pos = Length(start_pos_script_tank);
        tank_rand_pos = Random.Range(0, max_tank_start_pos);
        heli_start_pos = SpawnList("heli_spawn_pos");
        max_heli_start_pos = Length(heli_start_pos);
        ran_heli_start_pos = Random.Range(0, max_heli_start_pos);

        if (level_no >= 1 && level_no < max_number_of_waves.Count) max_of_wave = max_number_of_waves[level_no];
        else
        {
            max_of_wave = Random.Range(10, 15);
            Debug.Log("maximum number of waves is not defined in aray");
        }
    }

    protected override void Update()
    {
        if (current_wave >= max_waves)
        {
            if (!waves_completed) GameManager.waves_completed = true;
            waves_completed = true;
            return;
        }

        if (!can_gen_enemies)
        {
            counter++;
            if (counter < 5) return;
            if (AliveEnemies() > min_enemies) return;
            StartWave();
            return;
        }

        if (number_to_generate <= 0)
        {
            FinishWave();
            return;
        }

        ReleaseSoldier();
    }

    /// <summary>Soldiers plus enemy vehicles now alive.</summary>
    private int AliveEnemies()
    {
        GameObject.FindGameObjectsWithTag("enemy_soldier", _found);
        int alive = _found.Count;
        GameObject.FindGameObjectsWithTag("Enemy", _found);
        return alive + _found.Count;
    }

    private void StartWave()
    {
        number_to_generate = Mathf.Clamp(Random.Range(1, max_of_wave), 2, 10);
        start_rand = 0;
        can_gen_enemies = true;
        var voice = GameObject.FindWithTag("interactive_sound");
        if (voice is not null) voice.SendMessage("play_wave_sound");
    }

    private void FinishWave()
    {
        can_gen_enemies = false;
        current_wave++;
        if (heli_generated < Count(number_of_helis)) { make_heli(); heli_generated++; }
        if (humvee_generated < Count(number_of_humvees)) { make_humvee(); humvee_generated++; }
        if (tank_generated < Count(number_of_tank)) { make_tank(); tank_generated++; }
        if (current_wave < max_waves) return;

        GameManager.waves_completed = true;
        for (int n = Count(number_of_humvees); humvee_generated < n; humvee_generated++) make_humvee();
        for (int n = Count(number_of_helis); heli_generated < n; heli_generated++) make_heli();
        for (int n = Count(number_of_tank); tank_generated < n; tank_generated++) make_tank();
    }

    private void ReleaseSoldier()
    {
        // a wave that has nowhere to stand or nothing to create is over at once, so the level still ends
        if (enemy_soldier_template is null || max_start_pos <= 0 || start_positions_script is null)
        {
            if (!_told_no_soldier_spawns)
            {
                _told_no_soldier_spawns = true;
                Debug.LogError(enemy_soldier_template is null
                    ? "enemy_spawner: enemy_soldier_template is not set; waves release no soldiers"
                    : "enemy_spawner: the \"env\" object has no array_enemy_pos spawn points; waves release no soldiers");
            }
            number_to_generate = 0;
            return;
        }

        var soldier = Instantiate(enemy_soldier_template, start_positions_script.array_enemy_pos[start_rand], Quaternion.identity);
        soldier.SendMessage("start_shooting", null, SendMessageOptions.DontRequireReceiver);
        soldier.SendMessage("my_spawn_id", start_rand);
        number_to_generate--;
        start_rand++;
        if (start_rand >= max_start_pos) start_rand = 0;
    }

    /// <summary>Releases one helicopter at the next helicopter spawn point (usable as a delayed call).</summary>
    public void make_heli()
    {
        if (heli_template is null) return;
        if (!SpawnPoint(heli_start_pos, ran_heli_start_pos, "heli_spawn_pos", out var at)) return;
        var heli = Instantiate(heli_template, at, Quaternion.identity);
        heli.SendMessage("my_spawn_id", ran_heli_start_pos);
        ran_heli_start_pos = Next(ran_heli_start_pos, max_heli_start_pos);
    }

    /// <summary>Releases one humvee at the next humvee spawn point (usable as a delayed call).</summary>
    public void make_humvee()
    {
        if (humvee_template is null) return;
        if (!SpawnPoint(start_pos_script, humvee_rand_pos, "humvee_spawn_pos", out var at)) return;
        var humvee = Instantiate(humvee_template, at, Quaternion.identity);
        humvee.SendMessage("set_spawn_id", humvee_rand_pos);
        humvee_rand_pos = Next(humvee_rand_pos, max_humvee_start_pos);
    }

    /// <summary>Releases one tank at the next tank spawn point and sends it to a random end point (usable as a delayed call).</summary>
    public void make_tank()
    {
        if (tank_template is null) return;
        var ends = SpawnList("tank_end_pos");
        if (!SpawnPoint(start_pos_script_tank, tank_rand_pos, "tank_spawn_pos", out var at)) return;
        var tank = Instantiate(tank_template, at, Quaternion.identity);
        int pick = Random.Range(0, Length(ends));
        var end = ends is not null && pick < ends.trasn.Length ? ends.trasn[pick] : null;
        if (end != null) tank.SendMessage("SetDestination", end.position);
        else Debug.LogError("enemy_spawner: no end point on the object tagged \"tank_end_pos\"; the tank has no destination");
        tank_rand_pos = Next(tank_rand_pos, max_tank_start_pos);
    }

    /// <summary>Timed release of the level's humvees instead of the wave-driven one: one every 10 s.</summary>
    public void invoke_humvees()
    {
        humvee_rand_pos = Random.Range(0, max_humvee_start_pos);
        int n = Count(number_of_humvees);
        for (int i = 1; i <= n; i++) Invoke(nameof(make_humvee), 10f * i);
    }

    /// <summary>Timed release of the level's tanks: one every 10 s.</summary>
    public void invoke_tanks()
    {
        tank_rand_pos = Random.Range(0, max_tank_start_pos);
        int n = Count(number_of_tank);
        for (int i = 1; i <= n; i++) Invoke(nameof(make_tank), 10f * i);
    }

    /// <summary>Timed release of the level's helicopters: one every 12 s.</summary>
    public void invoke_heli()
    {
        int n = Count(number_of_helis);
        for (int i = 1; i <= n; i++) Invoke(nameof(make_heli), 12f * i);
    }

    // ---- the humvee and helicopter quotas the win test reads ----

    // Only what can be made counts: a level that asks for a kind its environment has no template or
    // spawn point for could never be won otherwise. The cause is logged once per kind.

    public int HumveesFor(int level) => Makeable(number_of_humvees, level, humvee_template, "humvee_spawn_pos", "humvees", ref _told_no_humvees);
    public int HelisFor(int level) => Makeable(number_of_helis, level, heli_template, "heli_spawn_pos", "helicopters", ref _told_no_helis);

    private bool _told_no_humvees, _told_no_helis;

    private static int Makeable(List<int> perLevel, int level, Template? template, string spawnTag, string kind, ref bool told)
    {
        if (level == 0) level = 1;
        int wanted = Entry(perLevel, level);
        string? cause = template is null ? "no template"
            : Length(SpawnList(spawnTag)) == 0 ? $"no spawn point on the object tagged \"{spawnTag}\""
            : null;
        // before the environment is placed nothing can be told yet: the quota is read again once it is
        if (cause is null || wanted == 0 || GameObject.FindWithTag("env") is null) return wanted;
        if (!told)
        {
            told = true;
            Debug.LogWarning($"enemy_spawner: level {level} lists {wanted} {kind} but there is {cause}; none are made and none need to be destroyed to win");
        }
        return 0;
    }

    // ---- helpers ----

    /// <summary>This level's entry of a per-level list; a level the list does not reach counts as 0 (logged when created).</summary>
    private int Count(List<int> perLevel) => Entry(perLevel, level_no);

    private static int Entry(List<int> perLevel, int level) => level >= 0 && level < perLevel.Count ? perLevel[level] : 0;

    private static class_of_trans? SpawnList(string tag) => GameObject.FindWithTag(tag)?.GetComponent<class_of_trans>();

    private static int Length(class_of_trans? list) => list is null ? 0 : list.trasn.Length;

    private static int Next(int index, int length) => index + 1 >= length ? 0 : index + 1;

    private static bool SpawnPoint(class_of_trans? list, int index, string tag, out Vector3 at)
    {
        var t = list is not null && index >= 0 && index < list.trasn.Length ? list.trasn[index] : null;
        if (t == null)
        {
            Debug.LogError($"enemy_spawner: no spawn point {index} on the object tagged \"{tag}\"; the vehicle is not created");
            at = default;
            return false;
        }
        at = t.position;
        return true;
    }
}
