using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Turns its object towards the landmark tagged "look", once, before play.</summary>
public class lookat : Behaviour
{
    public GameObject? look;

    protected override void Start()
    {
        look = GameObject.FindWithTag("look");
        if (look is not null) transform.LookAt(look.transform.position);
    }
}
