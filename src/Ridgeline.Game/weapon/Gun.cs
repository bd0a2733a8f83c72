using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// One of the player's weapons: a bolt-action rifle, a semi-automatic or automatic weapon, a machine
/// gun or the rocket launcher, chosen by its flags. It runs the weapon's state machine (0 ready,
/// 1 cooling down, 2 bolting, 3 out of cartridges, 4 reloading), fires along the line of sight through
/// the screen centre, decides from the tags of what it hit where the shot goes and how much it carries,
/// launches the visible bullet or the golden bullet, punishes repeated misses, drives the scope zoom and
/// feeds the view kick and sway. The weapon object shown is tagged "gun".
/// </summary>
public class Gun : Behaviour
{
    /// <summary>The aim and fire rays reach this far.</summary>
    public const float RayLength = 1500f;
    /// <summary>Layer 8 is invisible to the weapon's rays.</summary>
    public const int RayMask = ~(1 << 8);

    // ---- what kind of weapon ----
    public bool Active = true;
    /// <summary>Every shot costs one <see cref="Clip"/>; no cool-down, only the fire interval.</summary>
    public bool SemiAuto;
    /// <summary>Reloading refills <see cref="Clip"/> without taking from <see cref="AmmoPack"/>.</summary>
    public bool InfinityAmmo = true;
    public bool is_machine_gun;
    /// <summary>Only enlarges the clip as a machine gun's would be.</summary>
    public bool is_machine_gun_else;
    public bool is_rocket_launcher;

    // ---- timing and kick ----
    /// <summary>Least seconds of game time between two shots.</summary>
    public float FireRate = 0.2f;
    /// <summary>The view kick of one shot.</summary>
    public float KickPower = 10f;
    /// <summary>Seconds of game time a bolt-action weapon waits after a shot.</summary>
    public float CooldownTime = 0.8f;
    /// <summary>Normalized time of the bolt clip at which the spent shell flies out.</summary>
    public float BoltTime = 0.35f;

    // ---- cartridges ----
    public int Clip = 30;
    public int ClipSize = 30;
    public int AmmoIn = 1;
    public int AmmoPack = 90;

    // ---- zoom and look ----
    /// <summary>Zoom steps; the entry at <see cref="IndexZoom"/> scales the zoomed look sensitivity.</summary>
    public List<float> ZoomFOVLists = new();
    /// <summary>Look sensitivity multiplier when not zoomed.</summary>
    public float MouseSensitive = 1f;
    public bool HideGunWhileZooming = true;

    // ---- the model's clips ----
    public string IdlePose = "Idle";
    public string ShootPose = "Shoot";
    public string ReloadPose = "Reload";
    public string BoltPose = "Bolt";

    // ---- parts of the scene ----
    /// <summary>The player's view camera; its field of view is the zoom.</summary>
    public Camera? NormalCamera;
    /// <summary>Where the visible bullet starts.</summary>
    public Transform? MissileOuter;
    /// <summary>The visible bullet or rocket (carries <see cref="player_bullet_mover"/>).</summary>
    public Template? player_bullet;
    /// <summary>Tracer of a shot that hits nothing.</summary>
    public Template? Bullets;
    public float LifeTimeBullet = 5f;
    public Template? Shell;
    public Transform? ShellSpawn;
    public GameObject? muzzle;
    /// <summary>The rocket model visible in the launcher.</summary>
    public GameObject? rocket;
    /// <summary>The aiming mark, tinted red over an enemy.</summary>
    public Image? crosshair;
    public GameObject? zoom_btn;
    public GameObject? shoot_btn;
    public GameObject? switch_btn;
    /// <summary>Scope overlay.</summary>
    public GameObject? zoom_panel;
    /// <summary>Overlay when not zoomed.</summary>
    public GameObject? non_zoom_panel;
    /// <summary>Hide the zoom button's image.</summary>
    public bool hide_zoom;
    /// <summary>The cartridge display.</summary>
    public GameObject? clip_size_panel;
    /// <summary>The marker shown on a head shot.</summary>
    public GameObject? head_shot_obj;
    public Template? golden_bullet_obj;
    public Transform? golden_bullet_pos;
    /// <summary>The music player, told when the battle starts.</summary>
    public GameObject? ingame_music;
    public AudioClip? SoundGunFire;
    public AudioClip? SoundBoltStart;
    public AudioClip? SoundBoltEnd;
    public AudioClip? SoundReloadStart;

    // ---- shared by every weapon ----
    public static bool Zooming;
    public static int IndexZoom;
    /// <summary>The soldiers have been alarmed.</summary>
    public static bool flag_alarmed;
    /// <summary>Head shots this mission.</summary>
    public static int head_shot_count;

    // ---- state ----
    /// <summary>Damage of a body hit.</summary>
    public float gun_damage;
    /// <summary>Field of view when not zoomed.</summary>
    public float fovTemp;
    /// <summary>The player's view kick and sway controller.</summary>
    public FPSController? FPSmotor;

    private int gunState;
    private int clip_size_bullets;
    private float timefire;
    private float cooldowntime;
    private bool boltout;
    private int cons_bullet_miss;
    private float zoom_threshold;
    private float value_radial_slider;
    private bool called;
    private bool zoom_pressed;
    private bool zoom_temp_bool;
    private bool once;
    private float MouseSensitiveZoom = 0.5f;
    private float screen_width_mid;
    private float screen_height_mid;
    private float lerper;
    private float gun_assign_speed;
    private rotate? rot;
    private Quaternion rotationTemp = Quaternion.identity;
    private Vector3 positionTemp;
    private AudioSource? audiosource;
    private interactive_sound_player? sound_player;
    private Animator? anim_controller;
    private GameObject? in_game_gui;

    private Animation? _model;
    private CharacterController? _character;
    private bool _warnedNoCamera;
    private bool _warnedZoomIndex;
    private bool _warnedNoBolt;
    private readonly List<GameObject> _found = new();

    /// <summary>The mission (player rig) whose shared weapon counters were last cleared.</summary>
    private static Transform? _countersClearedFor;

    /// <summary>0 ready, 1 cooling down, 2 bolting, 3 out of cartridges, 4 reloading.</summary>
    public int GunState => gunState;

    protected override void Awake()
    {
        positionTemp = transform.localPosition;
        rotationTemp = transform.localRotation;
        in_game_gui = GameObject.FindWithTag("ingamegui");
    }

    protected override void OnEnable()
    {
        SetButtons(true);
        if (!is_rocket_launcher) return;
        AmmoPack = SavedValues.GetInt(StoredKeys.rocket_count);
        SendGui("update_rocket_value", AmmoPack);
    }

    protected override void OnDisable()
    {
        if (!is_rocket_launcher && muzzle is not null && muzzle) muzzle.SetActive(false);
    }

    protected override void Start()
    {
        ClearMissionCounters();
        _model = GetComponentInChildren<Animation>(true);
        if (_model is not null) _model.cullingType = AnimationCullingType.AlwaysAnimate;
        FPSmotor = transform.root.GetComponentInChildren<FPSController>(true);
        if (zoom_panel is not null && zoom_panel) zoom_panel.SetActive(false);
        audiosource = GetComponent<AudioSource>();
        if (NormalCamera is not null && NormalCamera) fovTemp = NormalCamera.fieldOfView;

        SetCartridges();
        if (is_rocket_launcher) SendGui("update_rocket_value", AmmoPack);

        screen_width_mid = Screen.width / 2;
        screen_height_mid = Screen.height / 2;
        zoom_threshold = ZoomRange(game_data.Instance.zoom);
        if (is_machine_gun)
        {
            rot = GetComponentInChildren<rotate>(true);
            gun_assign_speed = 500f;
        }
        anim_controller = GetComponentInChildren<Animator>(true);
        if (hide_zoom && zoom_btn is not null && zoom_btn)
        {
            var image = zoom_btn.GetComponent<Image>();
            if (image is not null) image.enabled = false;
        }
        sound_player = GameObject.FindWithTag("interactive_sound")?.GetComponent<interactive_sound_player>();
        gun_damage = GameManager.level_no < 4 ? 150f : 40f * game_data.Instance.ist_damage_level;
        _character = transform.root.GetComponentInChildren<CharacterController>(true);
    }

    /// <summary>
    /// The counters every weapon shares start from zero once per mission. A weapon that is first shown
    /// mid-mission (the rocket launcher) must not wipe the head shots and the alarm of the others.
    /// </summary>
    private void ClearMissionCounters()
    {
        var rig = transform.root;
        if (_countersClearedFor is not null && _countersClearedFor == rig) return;
        _countersClearedFor = rig;
        head_shot_count = 0;
        flag_alarmed = false;
        IndexZoom = 0;
        Zooming = false;
    }

    /// <summary>Clip size from the equipped weapon's clip-size level and the kind of weapon.</summary>
    private void SetCartridges()
    {
        int level = game_data.Instance.ist_clipsize;
        int size;
        if (!SemiAuto || !InfinityAmmo) size = level;
        else if (is_machine_gun || is_machine_gun_else) size = 100 * level;
        else size = 50 * level + 10;
        clip_size_bullets = ClipSize = AmmoIn = Clip = size;
        if (!is_rocket_launcher) return;
        clip_size_bullets = 1;
        AmmoIn = 1;
        Clip = 0;
        ClipSize = 1;
        AmmoPack = SavedValues.GetInt(StoredKeys.rocket_count);
    }

    // ---- operations ----

    /// <summary>Shows or hides the weapon; the zoom is always reset.</summary>
    public void SetActive(bool b)
    {
        Active = b;
        gameObject.SetActive(b);
        Zooming = false;
        if (zoom_panel is not null && zoom_panel) zoom_panel.SetActive(false);
        IndexZoom = 0;
        if (NormalCamera is not null && NormalCamera) NormalCamera.fieldOfView = fovTemp;
    }

    /// <summary>Toggles the zoom.</summary>
    public void Zoom()
    {
        Zooming = !Zooming;
        if (Zooming)
        {
            SetAnimatorZooming(true);
            zoom_pressed = true;
            if (!is_machine_gun && non_zoom_panel is not null && non_zoom_panel) non_zoom_panel.SetActive(false);
            return;
        }
        zoom_pressed = false;
        once = false;
        zoom_temp_bool = false;
        SetAnimatorZooming(false);
        if (zoom_panel is not null && zoom_panel) zoom_panel.SetActive(false);
        if (non_zoom_panel is not null && non_zoom_panel) non_zoom_panel.SetActive(true);
    }

    /// <summary>Positive: the next zoom step, if any; zero or negative: the previous one, if any.</summary>
    public void ZoomDelta(int delta)
    {
        if (delta > 0)
        {
            if (IndexZoom < ZoomFOVLists.Count - 1) IndexZoom++;
        }
        else if (IndexZoom > 0) IndexZoom--;
    }

    public void Reload()
    {
        SetAnimatorZooming(false);
        if (gunState == 0) gunState = 3;
    }

    /// <summary>The item store bought rockets: take the stored count again.</summary>
    public void update_rocket()
    {
        if (!is_rocket_launcher) return;
        AmmoPack = SavedValues.GetInt(StoredKeys.rocket_count);
        SendGui("update_rocket_value", AmmoPack);
    }

    /// <summary>The radial zoom slider's value, 0 to 100.</summary>
    public void fov_radial_slider_value(float value) => value_radial_slider = value;

    /// <summary>Tells the cartridge display how many are in hand.</summary>
    public void bullet_fired()
    {
        if (clip_size_panel is not null && clip_size_panel) clip_size_panel.SendMessage("set_bullet_active", AmmoIn);
    }

    /// <summary>The first hit of the mission: every soldier starts shooting and the music turns.</summary>
    public void alarm_enemies()
    {
        GameObject.FindGameObjectsWithTag("enemy_soldier", _found);
        for (int i = 0; i < _found.Count; i++) _found[i].SendMessage("start_shooting");
        _found.Clear();
        if (ingame_music is not null && ingame_music) ingame_music.SendMessage("change_music", 2);
    }

    public IEnumerator flash_the_muzzel()
    {
        if (muzzle is null || !muzzle) yield break;
        muzzle.SetActive(true);
        yield return new WaitForSeconds(0.05f);
        if (muzzle is not null && muzzle) muzzle.SetActive(false);
    }

    // ---- firing ----

    public void Shoot()
    {
        if (!Active || !(Time.time > timefire + FireRate) || gunState != 0 || AmmoIn < 1) return;
        // the kill camera is flying: a second golden bullet at the same soldier would start it twice
        if (golden_effect_controller.is_golden_bullet) return;

        if (FPSmotor is not null && FPSmotor) FPSmotor.stunY = KickPower;
        PlayOnce(SoundGunFire);

        if (is_rocket_launcher)
        {
            if (rocket is not null && rocket) rocket.SetActive(false);
            SendGui("rocket_used");
        }
        if (SemiAuto) StartCoroutine(flash_the_muzzel());

        bool aimed = AimRay(out var hit);
        Vector3 point = aimed ? hit.point : Vector3.zero;
        GameObject? hitObject = aimed ? hit.collider.gameObject : null;

        if (hitObject is not null) ResolveHit(hitObject, point);
        else ShootIntoNothing();

        if (is_machine_gun) SpinBarrel(1f, 50f);

        boltout = false;
        if (_model is not null && _model)
        {
            _model.Stop();
            if (_model[ShootPose] is not null) _model.Play(ShootPose, PlayMode.StopAll);
        }
        timefire = cooldowntime = Time.time;

        if (SemiAuto)
        {
            EjectShell();
            if (Clip <= 0) gunState = 3;
            else
            {
                AmmoIn = clip_size_bullets;
                bullet_fired();
                Clip -= 1;
            }
        }
        else
        {
            gunState = 1;
            AmmoIn -= 1;
        }
        bullet_fired();
    }

    /// <summary>What a shot that hit something does: alarm, head shot, target and damage, the bullet.</summary>
    private void ResolveHit(GameObject hitObject, Vector3 point)
    {
        if (PlayerPrefs.GetInt(StoredKeys.tut) == 4) SendTo("tutorial", "complete_tut");
        if (!flag_alarmed)
        {
            flag_alarmed = true;
            alarm_enemies();
        }

        float damage = 0f;
        GameObject target = hitObject;

        if (hitObject.CompareTag("head"))
        {
            if (head_shot_obj is not null && head_shot_obj)
            {
                // a head scores once
                hitObject.tag = "Untagged";
                head_shot_count += 1;
                head_shot_obj.SetActive(true);
                if (sound_player is not null && sound_player) sound_player.play_head_shot();
            }
            else Debug.Log("head shot blip is missing");
            target = hitObject.transform.root.gameObject;
            cons_bullet_miss = 0;
            damage = 100f;
        }

        var root = target.transform.root.gameObject;
        bool soldier = target.CompareTag("enemy_soldier") || root.CompareTag("enemy_soldier");
        bool visibleBullet = true;

        if (target.CompareTag("blocker"))
        {
            cons_bullet_miss += 1;
        }
        else if (soldier && bullet_manager.Instance.should_golden_bullet())
        {
            if (!is_rocket_launcher && golden_bullet_obj is not null)
            {
                // the last soldier: freeze it and let the golden bullet's camera finish the job
                var animator = root.GetComponentInChildren<Animator>(true);
                if (animator is not null) animator.speed = 0f;
                var from = golden_bullet_pos is not null && golden_bullet_pos ? golden_bullet_pos.position : transform.position;
                var golden = Instantiate(golden_bullet_obj, from, Quaternion.identity);
                golden.SendMessage("set_final_target", point);
                golden.SendMessage("set_final_gb", target);
                cons_bullet_miss = 0;
                visibleBullet = false;
            }
            else if (is_rocket_launcher)
            {
                // a rocket kills outright and still flies
                root.SendMessage("damage_is", 15000f);
            }
            else
            {
                Debug.LogError("golden bullet template is missing: the last soldier takes an ordinary bullet");
                target = root;
                cons_bullet_miss = 0;
                damage += gun_damage;
            }
        }
        else if (target.CompareTag("Enemy") || soldier)
        {
            target = root;
            cons_bullet_miss = 0;
            damage += gun_damage;
        }
        else
        {
            cons_bullet_miss += 1;
        }

        if (visibleBullet) LaunchBullet(target, damage, point);

        if (cons_bullet_miss == 2 && flag_alarmed)
        {
            cons_bullet_miss = 0;
            if (!is_machine_gun && !SemiAuto && InfinityAmmo)
                SendTo("Player", "make_damage", GameManager.level_no < 8 ? 12f : 6f);
        }
    }

    private void LaunchBullet(GameObject target, float damage, Vector3 point)
    {
        if (player_bullet is null)
        {
            Debug.LogError("Gun " + name + ": no player bullet template, the shot is lost");
            return;
        }
        var from = MissileOuter is not null && MissileOuter ? MissileOuter.position : transform.position;
        var bullet = Instantiate(player_bullet, from, Quaternion.identity);
        var mover = bullet.GetComponentInChildren<player_bullet_mover>(true);
        if (mover is null)
        {
            Debug.LogError("Gun " + name + ": the player bullet has no player_bullet_mover");
            return;
        }
        mover.target_object = target;
        mover.damage_is = damage;
        mover.sound_player = sound_player;
        if (point != Vector3.zero)
        {
            mover.target = point + new Vector3(Random.Range(-0.35f, 0.35f), Random.Range(-0.35f, 0.35f), Random.Range(-0.35f, 0.35f));
        }
        else
        {
            var cam = Camera.main;
            var eye = cam is not null ? cam.transform.position : transform.position;
            mover.target = eye + 150f * transform.forward;
        }
    }

    /// <summary>A shot at the sky: only the tracer, if there is one.</summary>
    private void ShootIntoNothing()
    {
        if (Bullets is null) return;
        var cam = Camera.main;
        if (cam is null) return;
        var start = cam.ScreenToWorldPoint(new Vector3(0f, 0f, cam.nearClipPlane));
        var tracer = Instantiate(Bullets, start, cam.transform.rotation);
        tracer.transform.forward = cam.transform.forward;
        Destroy(tracer, LifeTimeBullet);
    }

    private void EjectShell()
    {
        if (Shell is null || ShellSpawn is null || !ShellSpawn) return;
        var shell = Instantiate(Shell, ShellSpawn.position, ShellSpawn.rotation);
        var body = shell.GetComponentInChildren<Rigidbody>(true);
        if (body is not null)
        {
            body.AddForce(2f * ShellSpawn.right);
            body.AddTorque(10f * Random.rotation.eulerAngles);
        }
        Destroy(shell, 5f);
    }

    // ---- every frame ----

    protected override void Update()
    {
        // the aiming mark: red over an enemy, white over anything else, unchanged over the sky
        if (AimRay(out var hit) && crosshair is not null && crosshair)
        {
            var over = hit.collider.gameObject;
            bool enemy = over.transform.root.CompareTag("enemy_soldier") || over.CompareTag("wood") || over.CompareTag("Enemy");
            crosshair.color = enemy ? Color.red : Color.white;
        }

        if (is_rocket_launcher && AmmoPack == 0 && RocketHidden) SendGui("rocket_finished");

        if (HideGunWhileZooming && FPSmotor is not null && FPSmotor && NormalCamera is not null && NormalCamera && NormalCamera.enabled)
            FPSmotor.HideGun(!Zooming);

        if (ClipTime(BoltPose) > 0.9f) SetButtons(true);

        if (is_rocket_launcher && ClipTime(ReloadPose) >= 0.4f && AmmoPack > 0 && rocket is not null && rocket)
            rocket.SetActive(true);

        if (zoom_pressed && ScopeRaised() && !once)
        {
            if (PlayerPrefs.GetInt(StoredKeys.tut) == 2) SendTo("tutorial", "zoom_move_tut");
            zoom_temp_bool = true;
            once = true;
            zoom_pressed = false;
        }

        if (_model is null || !_model || !Active) return;

        if (is_machine_gun)
        {
            // the barrel winds down after firing stops; holding F winds it up as firing does
            if (Input.GetKey(KeyCode.F)) SpinBarrel(1f, 50f);
            else SpinBarrel(0f, 1f);
        }

        StateStep();

        if (FPSmotor is not null && FPSmotor)
        {
            float sensitivity = Zooming ? MouseSensitiveZoom : MouseSensitive;
            FPSmotor.sensitivityXMult = sensitivity;
            FPSmotor.sensitivityYMult = sensitivity;
            FPSmotor.Noise = Zooming;
        }

        UpdateFieldOfView();

        if (audiosource is not null && audiosource) audiosource.pitch = Mathf.Max(Time.timeScale, 0.5f);
    }

    /// <summary>The narrowest view the scope may give, degrees.</summary>
    public const float NarrowestFieldOfView = 2f;

    /// <summary>The zoom range of a stability level: how many degrees the slider takes off the scope's 40.</summary>
    public static float ZoomRange(int stabilityLevel) => 5 * stabilityLevel + 20;

    /// <summary>
    /// The scope's field of view for a slider position (0 to 1) and a zoom range: 40 degrees less the
    /// slider's share of the range. From stability level 4 on the range reaches the whole 40 degrees, so
    /// the top of the slider would turn the view to nothing (or inside out): it stops at
    /// <see cref="NarrowestFieldOfView"/>.
    /// </summary>
    public static float ZoomedFieldOfView(float slider, float range) => Mathf.Max(NarrowestFieldOfView, 40f - slider * range);

    private void UpdateFieldOfView()
    {
        if (NormalCamera is null || !NormalCamera) return;
        if (Zooming)
        {
            if (ZoomFOVLists.Count == 0 || !zoom_temp_bool) return;
            MouseSensitiveZoom = MouseSensitive * 0.16f / 10f * ZoomFOVLists[ZoomStep()];
            float s = value_radial_slider * 0.01f;
            if (s >= 0.05f && !called)
            {
                SendTo("fade", "fade_in");
                called = true;
            }
            else if (s <= 0.05f && called)
            {
                SendTo("fade", "fade_in");
                SendMessageUpwards("zoom_pressed");
                SendTo("Player", "now_move");
                called = false;
            }
            NormalCamera.fieldOfView = ZoomedFieldOfView(s, zoom_threshold);
            if (is_machine_gun)
            {
                if (non_zoom_panel is not null && non_zoom_panel) non_zoom_panel.SetActive(false);
                if (zoom_panel is not null && zoom_panel) zoom_panel.SetActive(true);
            }
            return;
        }
        NormalCamera.fieldOfView += (fovTemp - NormalCamera.fieldOfView) / 10f;
    }

    /// <summary>The zoom step as an index into the list (the step buttons may go past a short list).</summary>
    private int ZoomStep()
    {
        int i = IndexZoom;
        if (i >= 0 && i < ZoomFOVLists.Count) return i;
        if (!_warnedZoomIndex)
        {
            _warnedZoomIndex = true;
            Debug.LogWarning("Gun " + name + ": zoom step " + i + " is beyond its " + ZoomFOVLists.Count + " zoom entries; the nearest one is used");
        }
        return i < 0 ? 0 : ZoomFOVLists.Count - 1;
    }

    private void StateStep()
    {
        var model = _model!;
        switch (gunState)
        {
            case 0:
                if (model[ShootPose] is { } shoot)
                {
                    model.clip = shoot.clip;
                    model.CrossFade(ShootPose, 1f, PlayMode.StopAll);
                }
                if (AmmoIn >= 1) return;
                if (Clip < 1)
                {
                    gunState = 3;
                    return;
                }
                if (model[BoltPose] is { } bolt)
                {
                    model.clip = bolt.clip;
                    model.CrossFade(BoltPose, 0.5f, PlayMode.StopAll);
                }
                gunState = 2;
                if (Zooming && FPSmotor is not null && FPSmotor)
                {
                    FPSmotor.localCameraRotationOffset = new Vector3(0f, 0f, 20f);
                    FPSmotor.stunY = 0.2f;
                }
                PlayOnce(SoundBoltStart);
                Clip -= 1;
                return;

            case 1:
                if (Time.time >= cooldowntime + CooldownTime) gunState = 0;
                return;

            case 2:
            {
                model.Play();
                float t;
                if (model[BoltPose] is { } working) t = working.normalizedTime;
                else
                {
                    // no bolt clip: the bolt is worked at once
                    if (!_warnedNoBolt)
                    {
                        _warnedNoBolt = true;
                        Debug.LogWarning("Gun " + name + ": no '" + BoltPose + "' clip; the bolt is worked at once");
                    }
                    t = 1f;
                }
                if (t > BoltTime && !boltout)
                {
                    EjectShell();
                    boltout = true;
                    if (Zooming && FPSmotor is not null && FPSmotor)
                    {
                        FPSmotor.localCameraRotationOffset = new Vector3(0f, 0f, -5f);
                        FPSmotor.stunY = 0.1f;
                    }
                }
                if (t > 0.9f)
                {
                    gunState = 0;
                    SetButtons(true);
                    AmmoIn = clip_size_bullets;
                    bullet_fired();
                    if (model[IdlePose] is not null) model.CrossFade(IdlePose);
                    PlayOnce(SoundBoltEnd);
                }
                return;
            }

            case 3:
            {
                Zooming = !Zooming;
                if (!Zooming)
                {
                    Zooming = true;
                    Zoom();
                }
                SetButtons(is_rocket_launcher && AmmoPack == 0 && RocketHidden);
                if (model[ReloadPose] is { } reload && AmmoPack >= 1)
                {
                    model.clip = reload.clip;
                    model.CrossFade(ReloadPose, 1f, PlayMode.StopAll);
                    gunState = 4;
                    Zooming = false;
                    PlayOnce(SoundReloadStart);
                }
                return;
            }

            case 4:
            {
                if (model[ReloadPose] is not { } reload || reload.normalizedTime < 0.9f) return;
                gunState = 0;
                if (InfinityAmmo)
                {
                    Clip = ClipSize;
                    if (SemiAuto) SetButtons(true);
                    return;
                }
                if (AmmoPack >= ClipSize)
                {
                    Clip = ClipSize;
                    AmmoPack -= ClipSize;
                }
                else
                {
                    Clip = AmmoPack;
                    AmmoPack = 0;
                }
                if (is_rocket_launcher) SendGui("update_rocket_value", AmmoPack);
                return;
            }
        }
    }

    // ---- weapon bob and sway, every physics step ----

    protected override void FixedUpdate()
    {
        if (FPSmotor is null || !FPSmotor || !Active) return;
        float step = Time.deltaTime;
        float speed = _character is not null && _character ? _character.velocity.magnitude : 0f;
        float v = Mathf.Clamp(0.5f * speed, 0f, 10f);
        float amplitude, frequency;
        if (v > 2f) { amplitude = 0.2f; frequency = 1.4f; }
        else if (v < 1f) { amplitude = 0.05f; frequency = 0f; }
        else { amplitude = 0.1f; frequency = 1f; }

        float t = Time.time;
        var bob = new Vector3(0.2f * amplitude * Mathf.Sin(frequency * 5f * t), 0.3f * amplitude * Mathf.Cos(frequency * 10f * t), 0f);
        transform.localPosition = Vector3.Lerp(transform.localPosition, positionTemp + bob, Mathf.Clamp01(4f * step));

        var sway = new Vector3(FPSmotor.rotationDif.x, FPSmotor.rotationDif.y, 7f * FPSmotor.direction.x);
        transform.localRotation = Quaternion.Slerp(transform.localRotation, Quaternion.Euler(rotationTemp.eulerAngles + sway), 3f * step);
    }

    // ---- helpers ----

    /// <summary>The line of sight: from the main camera through the screen centre.</summary>
    private bool AimRay(out RaycastHit hit)
    {
        hit = default;
        var cam = Camera.main;
        if (cam is null)
        {
            if (!_warnedNoCamera)
            {
                _warnedNoCamera = true;
                Debug.LogError("Gun " + name + ": no main camera to aim with");
            }
            return false;
        }
        // the centre follows the screen, which the window may resize
        screen_width_mid = Screen.width / 2;
        screen_height_mid = Screen.height / 2;
        var ray = cam.ScreenPointToRay(new Vector3(screen_width_mid, screen_height_mid, 0f));
        return Physics.Raycast(ray, out hit, RayLength, RayMask);
    }

    /// <summary>Normalized time of a clip of the model; 0 when there is no such clip.</summary>
    private float ClipTime(string clipName)
    {
        if (_model is null || !_model) return 0f;
        var state = _model[clipName];
        return state is null ? 0f : state.normalizedTime;
    }

    /// <summary>The scope raise has played out. A weapon without an animator has no raise to wait for.</summary>
    private bool ScopeRaised()
    {
        if (anim_controller is null || !anim_controller || anim_controller.layerCount == 0) return true;
        var info = anim_controller.GetCurrentAnimatorStateInfo(0);
        return info.IsName("state1") && info.normalizedTime >= 1f;
    }

    private void SetAnimatorZooming(bool value)
    {
        if (anim_controller is not null && anim_controller) anim_controller.SetBool("zooming", value);
    }

    private bool RocketHidden => rocket is null || !rocket || !rocket.activeSelf;

    private void SetButtons(bool shown)
    {
        if (zoom_btn is not null && zoom_btn) zoom_btn.SetActive(shown);
        if (shoot_btn is not null && shoot_btn) shoot_btn.SetActive(shown);
        if (switch_btn is not null && switch_btn) switch_btn.SetActive(shown);
    }

    /// <summary>Barrel speed from the spin-up fraction, then the fraction moves towards its goal.</summary>
    private void SpinBarrel(float goal, float rate)
    {
        if (rot is not null && rot) rot.speed = Mathf.Lerp(0f, gun_assign_speed, lerper);
        lerper = Mathf.MoveTowards(lerper, goal, rate * Time.deltaTime);
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is null || audiosource is null || !audiosource) return;
        audiosource.PlayOneShot(clip);
    }

    private void SendGui(string message, object? value = null)
    {
        if (in_game_gui is null || !in_game_gui) in_game_gui = GameObject.FindWithTag("ingamegui");
        if (in_game_gui is not null) in_game_gui.SendMessage(message, value);
    }

    private static void SendTo(string tag, string message, object? value = null)
    {
        GameObject.FindWithTag(tag)?.SendMessage(message, value);
    }
}
