using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Small moves shared by the soldiers' movement and attack behaviours.</summary>
internal static class SoldierMotion
{
    /// <summary>
    /// Turns the soldier about the vertical only, so that a soldier facing a player high on a tower or
    /// in a helicopter stays upright. Nothing happens when the point is straight above or below.
    /// </summary>
    public static void Face(Transform self, Vector3 point)
    {
        var from = self.position;
        var flat = new Vector3(point.x, from.y, point.z);
        if ((flat - from).sqrMagnitude < 1e-8f) return;
        self.LookAt(flat);
    }

    /// <summary>One frame of a straight walk or run: at most <paramref name="speed"/> × frame time, landing exactly on the point.</summary>
    /// <summary>The soldier's animator is in the named state on layer 0 (false without an animator).</summary>
    public static bool IsIn(Animator? animator, string stateName)
        => animator is not null && animator.GetCurrentAnimatorStateInfo(0).IsName(stateName);

    /// <summary>Sets a bool of the soldier's animator, if it has one.</summary>
    public static void SetBool(Animator? animator, string parameter, bool value)
    {
        if (animator is not null) animator.SetBool(parameter, value);
    }

    /// <summary>Sets a float of the soldier's animator, if it has one.</summary>
    public static void SetFloat(Animator? animator, string parameter, float value)
    {
        if (animator is not null) animator.SetFloat(parameter, value);
    }

    /// <summary>
    /// One step of the run to an attack post; on every fifth frame (the counter) it tells whether the
    /// post is reached, within 0.2.
    /// </summary>
    public static bool RunToPost(Transform self, Vector3 post, float speed, ref int counter)
    {
        StepToward(self, post, speed);
        if (++counter < 5) return false;
        counter = 0;
        return Vector3.Distance(self.position, post) < 0.2f;
    }

    public static void StepToward(Transform self, Vector3 point, float speed)
    {
        self.position = Vector3.MoveTowards(self.position, point, speed * Time.deltaTime);
        Face(self, point);
    }
}
