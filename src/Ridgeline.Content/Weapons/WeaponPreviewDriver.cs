/*
 * Runs a scripted weapon showcase from one frame counter. Each Update passes the frame within the
 * 150-frame beat to Range, Showroom and Hud, while FirstPerson counts frames from the moment its
 * current weapon came up, so its 330-frame sequence drifts against the beat. Start builds the
 * effect templates once and leaves only the first weapon visible; Range and Showroom then spawn
 * copies of those templates on set frames. FirstPerson is a small state machine whose step, clip
 * and start frames live in the private fields.
 */
using Ridgeline.Content.Audio;
using Ridgeline.Content.Effects;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Weapons;

/// <summary>
/// Plays the weapon preview: the first-person view works through each weapon in turn (shot, bolt,
/// reload, scope raise), the showroom's machine gun spins and fires, effects go off down the range on
/// a fixed beat of frames (so a screenshot after a given number of frames always shows them), and the
/// HUD's widgets move.
/// </summary>
public sealed class WeaponPreviewDriver : Behaviour
{
    public const int Beat = 150;

    public WeaponParts[] firstPerson = System.Array.Empty<WeaponParts>();
    public WeaponParts[] showroom = System.Array.Empty<WeaponParts>();
    public AudioSource? voice;
    public Vector3 explosionAt, dustAt, woodAt, metalAt, waterAt, rocketFrom;
    public Transform? target;
    public radial_slider_zoom? slider;
    public clip_size_manager? cartridges;
    public GameObject? headShot;
    public Image? crosshair;

    private Template? _explosion, _dust, _wood, _sparks, _splash, _shell, _bullet, _rocket;
    private int _frame;
    /// <summary>
    /// Index into firstPerson of the visible weapon; it begins at 0, matching the one Start leaves
    /// active.
    /// </summary>
    private int _shown;
    private int _sequenceStart;
    /// <summary>
    /// Counted from _sequenceStart, not from the first frame of the preview.
    /// </summary>
    private int _stepStart;
    private string? _clip;
    private int _step;

    protected override void Start()
    {
        _explosion = EffectTemplates.Explosion();
        _dust = EffectTemplates.DustPuff();
        _wood = EffectTemplates.WoodSplinters();
        _sparks = EffectTemplates.MetalSparks();
        _splash = EffectTemplates.WaterSplash();
        _shell = EffectTemplates.ShellCasing(0);
        // The mover is added to the template, so Showroom can fetch it from each spawned bullet
        // without a null check.
        _bullet = EffectTemplates.Bullet(go => go.AddComponent<player_bullet_mover>());
        _rocket = EffectTemplates.Rocket(go => go.AddComponent<TracerFlight>().speed = 7f, flightSpeed: 7f);
        for (int i = 0; i < firstPerson.Length; i++) firstPerson[i].Root.SetActive(i == 0);
    }

    protected override void Update()
    {
        // The beat takes the counter before the increment and FirstPerson reads it after: on the
        // first Update f is 0 but _frame is already 1. After f = 149 the beat starts again at 0.
        int f = _frame++ % Beat;
        Range(f);
        Showroom(f);
        FirstPerson();
        Hud(f);
    }

    private void Range(int f)
    {
        if (f == 10 && _rocket is not null)
        {
            var r = Instantiate(_rocket, rocketFrom, Quaternion.Euler(0f, 90f, 0f));
            // This delay is in seconds, unlike the launch: at 60 frames a second it lasts 156
            // frames.
            Destroy(r, 2.6f);
        }
        if (f == 80 && _explosion is not null) Instantiate(_explosion, explosionAt, Quaternion.identity);
        if (f == 70 && _dust is not null) Instantiate(_dust, dustAt, Quaternion.identity);
        if (f == 74 && _wood is not null) Instantiate(_wood, woodAt, Quaternion.identity);
        if (f == 84 && _sparks is not null) Instantiate(_sparks, metalAt, Quaternion.identity);
        if (f == 76 && _splash is not null) Instantiate(_splash, waterAt, Quaternion.identity);
    }

    private void Showroom(int f)
    {
        // With fewer than four weapons the whole showroom stays still. The order of the array
        // matters, because index 0 is used as the sniper, 1 as the rifle and 2 as the machine gun.
        if (showroom.Length < 4) return;
        var sniper = showroom[0];
        if (f == 78 && _shell is not null)
        {
            var shell = Instantiate(_shell, sniper.ShellSpawn.position, sniper.ShellSpawn.rotation);
            var body = shell.GetComponent<Rigidbody>();
            body?.AddForce(2f * sniper.ShellSpawn.right);
            body?.AddTorque(new Vector3(300f, 900f, 200f));
        }
        if (f == 86 && _bullet is not null && target is not null)
        {
            var b = Instantiate(_bullet, sniper.MissileOuter.position, Quaternion.identity);
            var mover = b.GetComponent<player_bullet_mover>()!;
            mover.target = target.position;
            mover.target_object = target.gameObject;
        }
        // the machine gun fires bursts with its barrels spinning; the rifle's flash shows now and then
        var mg = showroom[2];
        // Bursts cover frames 0-35, 60-95 and 120-149; the last runs on into the next beat's
        // first, as 150 is not a multiple of 60. Within a burst the flash is on for two frames and
        // off for two.
        bool burst = f % 60 < 36;
        if (mg.Spinner?.GetComponent<rotate>() is { } spin) spin.speed = burst ? 900f : 120f;
        mg.Muzzle.SetActive(burst && f % 4 < 2);
        showroom[1].Muzzle.SetActive(f % 45 < 2 || (f >= 86 && f <= 92));
    }

    /// <summary>
    /// The first-person sequence, timed in frames and posed from the frame count (not the clock), so
    /// a screenshot after a given number of frames always shows the same moment.
    /// </summary>
    private void FirstPerson()
    {
        if (firstPerson.Length == 0) return;
        var w = firstPerson[_shown];
        // Worked example: at frame 45 of a weapon's sequence the shot, begun at 30, is posed at
        // (45 - 30) / 60 = 0.25 seconds.
        int at = _frame - _sequenceStart;
        float clipTime = (at - _stepStart) / 60f;
        // At most one step advances per frame, and each waits for its own frame count, so the
        // thresholds must rise with the step number.
        switch (_step)
        {
            case 0 when at >= 30:
                Begin(w, WeaponAnimations.Shoot, 30);
                w.Muzzle.SetActive(true);
                voice?.PlayOneShot(GameSounds.ShotFor(w.Kind), 0.6f);
                break;
            case 1 when at >= 34:
                w.Muzzle.SetActive(false);
                _step++;
                break;
            case 2 when at >= 70:
                Begin(w, WeaponAnimations.Bolt, 70);
                voice?.PlayOneShot(GameSounds.BoltStart, 0.6f);
                break;
            case 3 when at >= 130:
                Begin(w, WeaponAnimations.Reload, 130);
                voice?.PlayOneShot(GameSounds.ReloadStart, 0.6f);
                break;
            case 4 when at >= 230:
                Begin(w, WeaponAnimations.Idle, 230);
                w.Animator.SetBool(WeaponAnimations.ZoomingParameter, true);
                break;
            case 5 when at >= 290:
                w.Animator.SetBool(WeaponAnimations.ZoomingParameter, false);
                _step++;
                break;
            case 6 when at >= 330:
                // Hands over to the next weapon, wrapping to the first after the last. Resetting
                // the step, both start frames and the clip together makes the new weapon begin
                // from its own frame 0.
                w.Root.SetActive(false);
                _shown = (_shown + 1) % firstPerson.Length;
                firstPerson[_shown].Root.SetActive(true);
                _sequenceStart = _frame;
                _stepStart = 0;
                _step = 0;
                _clip = null;
                return;
        }
        if (_clip is not null && w.Animation[_clip] is { } state) state.time = clipTime;
    }

    /// <summary>
    /// Starts a clip and moves to the next step, so callers must not advance _step themselves. The
    /// planned start frame is stored for FirstPerson to measure clip time from.
    /// </summary>
    private void Begin(WeaponParts w, string clip, int startFrame)
    {
        w.Animation.Stop();
        w.Animation.Play(clip, PlayMode.StopAll);
        _clip = clip;
        _stepStart = startFrame;
        _step++;
    }

    private void Hud(int f)
    {
        float t = Time.time;
        // The sine keeps the slider between 5 and 95.
        slider?.value_change(50f + 45f * Mathf.Sin(t * 1.3f));
        // Six updates per beat: frame 0 passes 6, frame 25 passes 5, and so on down to 1 at frame
        // 125.
        if (cartridges is not null && f % 25 == 0)
        {
            cartridges.last_time_bullets = 6;
            cartridges.set_bullet_active(6 - f / 25);
        }
        if (f == 70 && headShot is not null) headShot.SetActive(true);
        if (crosshair is not null) crosshair.color = (int)(t * 0.8f) % 2 == 0 ? Color.white : Color.red;
    }
}
