using System.Collections;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The start of a close kill (one in the scene). The scene calls <see cref="start_the_effect"/> with
/// the killer's animation component: the game slows to a fifth, the player is turned to face the killer
/// and loses the look control, and the fade object is switched on. When the fade is complete the
/// killer's top-level object is told start_killing_player and the player object hide_gun; the rest
/// (the ragdoll and the death) is the player's <see cref="player_damage_controller.kill_the_player"/>.
/// </summary>
public class enemy_effect_controller : Behaviour
{
    public const float SlowMotion = 0.2f;

    /// <summary>The full-screen fade switched on at the start; carries a <see cref="curve_fadeout_image"/>.</summary>
    public GameObject? fade_in_object;
    /// <summary>The "Player" object.</summary>
    public GameObject? player_obj;
    /// <summary>The player's look control.</summary>
    public MouseLook? touch_script;
    /// <summary>The fade on <see cref="fade_in_object"/>.</summary>
    public curve_fadeout_image? fade_inout_script;
    /// <summary>The killer's animation component (clips or state machine).</summary>
    public Component? enemy_anim;

    protected override void Start()
    {
        FindPlayer();
        FindFade();
    }

    /// <summary>Starts the close kill by the soldier whose animation component is given.</summary>
    public void start_the_effect(Component anim_received)
    {
        if (anim_received == null)
        {
            Debug.LogError("enemy_effect_controller: start_the_effect needs the killer's animation component");
            return;
        }
        enemy_anim = anim_received;
        FindFade();
        if (fade_in_object == null) Debug.LogError("enemy_effect_controller: no fade_in_object set; the close kill goes on without a fade");
        else fade_in_object.SetActive(true);

        FindPlayer();
        if (player_obj == null)
        {
            Debug.LogError("enemy_effect_controller: there is no \"Player\" object to turn to the killer");
        }
        else
        {
            player_obj.transform.LookAt(anim_received.transform.position);
            if (touch_script != null) touch_script.enabled = false;
        }
        Time.timeScale = SlowMotion;
        StartCoroutine("Wait_for_effect_disable");
    }

    /// <summary>Waits for the fade to complete, then hands the kill to the killer and hides the weapon.</summary>
    public IEnumerator Wait_for_effect_disable()
    {
        if (fade_inout_script == null)
            Debug.LogError("enemy_effect_controller: the fade object has no curve_fadeout_image; the kill goes on at once");
        while (fade_inout_script != null && fade_inout_script.incrementStep < 1f)
            yield return null;
        if (enemy_anim != null)
            enemy_anim.transform.root.gameObject.SendMessage("start_killing_player");
        if (player_obj != null) player_obj.SendMessage("hide_gun");
    }

    private void FindPlayer()
    {
        if (player_obj == null) player_obj = GameObject.FindWithTag("Player");
        if (touch_script == null && player_obj != null) touch_script = player_obj.GetComponentInChildren<MouseLook>(true);
    }

    private void FindFade()
    {
        if (fade_inout_script == null && fade_in_object != null)
            fade_inout_script = fade_in_object.GetComponentInChildren<curve_fadeout_image>(true);
    }
}
