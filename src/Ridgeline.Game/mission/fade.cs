using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The scope transition: on <c>fade_in</c> it cross-fades its animation to the clip <see cref="anim_name"/>.</summary>
public class fade : Behaviour
{
    public string anim_name = "";
    public Animation? anim;

    protected override void Awake()
    {
        anim ??= GetComponent<Animation>();
    }

    public void fade_in()
    {
        if (anim is null || string.IsNullOrEmpty(anim_name)) return;
        anim.CrossFade(anim_name);
    }
}
