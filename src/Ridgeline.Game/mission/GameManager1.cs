using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Settings shared by every scene, for as long as the program runs.</summary>
public class GameManager1 : Behaviour
{
    /// <summary>Effects volume; effects, clicks and voice lines are skipped while it is 0 or less.</summary>
    public static float sound_volume;
    public static float music_volume;
    /// <summary>The player left a won mission through "next": the menu opens on the level selection.</summary>
    public static bool make_weapon_selection;
}
