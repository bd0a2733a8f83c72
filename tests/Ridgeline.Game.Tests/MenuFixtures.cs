using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>Counts the named messages the menus send to the main camera and to the mission's screen.</summary>
public sealed class MenuMessageLog : Behaviour
{
    public readonly List<string> got = new();

    public int Count(string name)
    {
        int n = 0;
        foreach (var m in got) if (m == name) n++;
        return n;
    }

    public void Click() => got.Add(nameof(Click));
    public void play_click_sound() => got.Add(nameof(play_click_sound));
    public void Play() => got.Add(nameof(Play));
    public void Buy() => got.Add(nameof(Buy));
    public void Next() => got.Add(nameof(Next));
    public void success_effect_completed() => got.Add(nameof(success_effect_completed));
    public void Hide_Banner() => got.Add(nameof(Hide_Banner));
}

public static class MenuFixtures
{
    /// <summary>A main camera that writes down the button sounds asked of it.</summary>
    public static MenuMessageLog MainCamera()
    {
        var cam = new GameObject("camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        return cam.AddComponent<MenuMessageLog>();
    }

    /// <summary>The mission's screen object, tagged "ingamegui", as a message log.</summary>
    public static MenuMessageLog Screen()
    {
        var gui = new GameObject("gui") { tag = "ingamegui" };
        return gui.AddComponent<MenuMessageLog>();
    }

    /// <summary>A clip holding one level throughout, so a mix of it tells which clip played and how loud.</summary>
    public static AudioClip Level(string name, float level) =>
        AudioClip.Create(name, 4410, 1, 44100, data => System.Array.Fill(data, level));

    /// <summary>The left channel of the next few mixed frames (every sound of the world at once).</summary>
    public static float MixedLevel(World w)
    {
        var buffer = new float[64 * 2];
        w.GetSystem<AudioMixerSystem>().MixInto(buffer, 64);
        return buffer[2 * 32];
    }
}
