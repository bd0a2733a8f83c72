using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Switches its animator back on whenever something left it off, except while a house interstitial is open.</summary>
public class check : Behaviour
{
    public Animator? anim;

    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (Custom_Interstitial.custom_ins_started || anim is null) return;
        if (!anim.enabled) anim.enabled = true;
    }
}
