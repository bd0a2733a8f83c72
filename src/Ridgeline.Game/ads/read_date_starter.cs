namespace Ridgeline.Game;

/// <summary>A second release check with its own date; it shares the "dev_rel" latch with <see cref="read_date"/>.</summary>
public class read_date_starter : release_check
{
    public static bool dev_release;

    protected override void SetRelease(bool released) => dev_release = released;
}
