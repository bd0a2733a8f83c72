using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Forwards a texture number to <see cref="obj"/> as <c>change_tex</c>.</summary>
public class texture_no : Behaviour
{
    public GameObject? obj;

    public void texture_is(int n) => obj?.SendMessage("change_tex", n);
}
