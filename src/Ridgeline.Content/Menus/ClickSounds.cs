using System;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The button sounds of a scene: <see cref="play_fx"/> on the main camera with a click, a "play"
/// whoosh, a purchase chime and a "next" whoosh, and a flat (non-positional) sound source that keeps
/// playing through the pause on a child of the camera (a source on the camera itself would take the
/// "Play" message as its own Play()).
/// </summary>
public static class ClickSounds
{
    private static readonly Lazy<AudioClip> Click = new(SoundSynth.UiClick);
    private static readonly Lazy<AudioClip> Chime = new(SoundSynth.BuyChime);
    private static readonly Lazy<AudioClip> Whoosh = new(() => SoundSynth.NextWhoosh());
    private static readonly Lazy<AudioClip> PlayWhoosh = new(() => SoundSynth.NextWhoosh(seed: 9));

    public const string SourceName = "Button Sounds";

    /// <summary>Puts the button sounds on <paramref name="mainCamera"/>.</summary>
    public static play_fx AddTo(GameObject mainCamera)
    {
        var holder = new GameObject(SourceName);
        holder.transform.SetParent(mainCamera.transform, false);
        var source = holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = false;
        source.spatialBlend = 0f;
        source.ignoreListenerPause = true;
        source.volume = 0.6f;

        var fx = mainCamera.GetComponent<play_fx>() ?? mainCamera.AddComponent<play_fx>();
        fx.click_sound = Click.Value;
        fx.play_sound = PlayWhoosh.Value;
        fx.buy_sound = Chime.Value;
        fx.next_sound = Whoosh.Value;
        return fx;
    }
}
