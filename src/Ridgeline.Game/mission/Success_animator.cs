using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The success screen's entrance: each time the screen is shown its animators are told the parent is
/// active, the objects of <see cref="disable"/> are hidden, <see cref="level_obj"/> is shown and the
/// screen's sound plays.
/// </summary>
public class Success_animator : Behaviour
{
    public Animator?[] animators = System.Array.Empty<Animator?>();
    public GameObject?[] disable = System.Array.Empty<GameObject?>();
    public GameObject? level_obj;
    public AudioClip? sound;
    private AudioSource? _source;

    protected override void OnEnable()
    {
        foreach (var a in animators) if (a != null) a.SetBool("Parent_active", true);
        foreach (var d in disable) if (d != null) d.SetActive(false);
        if (level_obj != null) level_obj.SetActive(true);
        if (sound is null || GameManager1.sound_volume <= 0f) return;
        _source ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        _source.PlayOneShot(sound, GameManager1.sound_volume);
    }
}
