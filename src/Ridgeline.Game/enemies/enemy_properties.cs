using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Remembers the index of the start position a soldier was created at.</summary>
public class enemy_properties : Behaviour
{
    private int my_id;

    /// <summary>The spawn index, as the spawner hands it over.</summary>
    public void my_spawn_id(int id)
    {
        my_id = id;
    }
}
