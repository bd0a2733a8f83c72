using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Slows one clip of its animation to 0.3 of its speed.</summary>
public class animation_acc_time : Behaviour
{
    public string animation_name = "";
    public Animation? anim_com;

    protected override void Start()
    {
        anim_com ??= GetComponent<Animation>();
        var state = anim_com?[animation_name];
        if (state is not null) state.speed = 0.3f;
    }
}
