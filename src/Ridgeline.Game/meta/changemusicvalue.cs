using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Keeps the music source on its object at the stored music volume.</summary>
public class changemusicvalue : Behaviour
{
    private AudioSource? src;

    protected override void Start() => src = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (src != null) src.volume = SavedValues.GetFloat(StoredKeys.music_value, 0.5f);
    }
}
