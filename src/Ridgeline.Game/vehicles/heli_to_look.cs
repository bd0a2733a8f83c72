using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Turns its object the way the marker tagged "lookingpos" faces, once.</summary>
public class heli_to_look : Behaviour
{
    protected override void Start()
    {
        var marker = GameObject.FindWithTag("lookingpos");
        if (marker is not null) transform.rotation = marker.transform.rotation;
    }
}
