using System.Collections.Generic;
using System.Globalization;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Mission;

/// <summary>
/// The HUD's count of what is left: the enemies alive now (soldiers and vehicles of the wave under way)
/// and the wave being fought out of the level's waves. Counted a few times a second into reused lists;
/// the texts change only when the numbers do.
/// </summary>
public class enemies_left_counter : Behaviour
{
    public Text? left_count;
    public Text? wave_count;
    public int every_frames = 10;

    private readonly List<GameObject> _found = new();
    private int _frame, _shownLeft = -1, _shownWave = -1, _shownWaves = -1;
    private enemy_spawner? _spawner;

    protected override void Update()
    {
        if (++_frame < every_frames) return;
        _frame = 0;
        GameObject.FindGameObjectsWithTag("enemy_soldier", _found);
        int left = _found.Count;
        GameObject.FindGameObjectsWithTag("Enemy", _found);
        left += _found.Count;
        if (_spawner is null) _spawner = GameObject.FindWithTag("enemy_spawner")?.GetComponent<enemy_spawner>();
        int waves = _spawner?.max_waves ?? 0;
        // the first enemies count as the opening; a released wave is the one being fought
        int wave = _spawner is null ? 0 : Mathf.Clamp(_spawner.current_wave + (_spawner.can_gen_enemies || left > 0 ? 1 : 0), 0, waves);
        if (left != _shownLeft && left_count is not null)
        {
            _shownLeft = left;
            left_count.text = left.ToString(CultureInfo.InvariantCulture);
        }
        if ((wave != _shownWave || waves != _shownWaves) && wave_count is not null)
        {
            _shownWave = wave;
            _shownWaves = waves;
            wave_count.text = wave.ToString(CultureInfo.InvariantCulture) + "/" + waves.ToString(CultureInfo.InvariantCulture);
        }
    }
}
