using System.Collections.Generic;
using System.Globalization;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Mission;

/// <summary>
/// A built-in player for <c>--autoplay</c>: it plays a mission through the same controls a person
/// uses and nothing else. It clicks START, clicks into the view to lock the pointer, turns the look
/// with locked mouse motion at a hand's pace (eased, at most <see cref="max_turn_rate"/> degrees a
/// second, with a small aim error that fades as the aim settles), holds the left button while the
/// line of sight is on the soldier it chose (its head or its body, picked anew for every shot, heads
/// preferred up close), raises the scope with the right button for far soldiers and lowers it for
/// near ones, and presses H for a medic kit when its health runs low. Enemy vehicles are targets too:
/// it takes the rocket launcher (Tab) for them while rockets are left and calls an air strike (T) when
/// several are about or it is out of rockets, and also when a crowd of soldiers is firing at it or it
/// is hard pressed with no medic kit left. Soldiers that are firing are taken first, and once a body
/// hit no longer drops a soldier it goes for heads. It reads the scene the way
/// eyes would (where the soldiers and the view are, the HUD's health and kits); it never calls the
/// weapon, the damage or the look, and never moves the player.
/// When the mission is over it waits <see cref="quit_after_frames"/> frames (the reward is stored by
/// then), makes its <see cref="result_line"/> and, when <see cref="quit_when_ended"/>, asks the world
/// to quit with <see cref="exit_won"/> or <see cref="exit_lost"/>.
/// </summary>
public class autoplay_player : Behaviour
{
    /// <summary>Set by the command line: every mission scene of the run gets an autoplay player.</summary>
    public static bool enabled_for_run;
    /// <summary>The player stays on the end screen instead of quitting (--autoplay-stay).</summary>
    public static bool stay_for_run;
    /// <summary>The result of the last mission an autoplay player finished in this process; null before.</summary>
    public static string? last_result_line;
    /// <summary>The exit code that goes with <see cref="last_result_line"/>.</summary>
    public static int last_exit_code;

    /// <summary>Fastest turn of the view, degrees per second.</summary>
    public float max_turn_rate = 110f;
    /// <summary>How fast the turn may speed up, degrees per second per second (the ease-in).</summary>
    public float turn_acceleration = 600f;
    /// <summary>Turn speed per degree still to go, per second (the ease-out).</summary>
    public float settle_gain = 7f;
    /// <summary>Largest aim error, degrees, when a new aim starts; it fades while the aim settles.</summary>
    public float aim_error = 0.5f;
    /// <summary>Seconds over which the aim error falls to about a third.</summary>
    public float aim_error_fade = 0.3f;
    /// <summary>The trigger is pulled only once the aim is this close, degrees.</summary>
    public float fire_tolerance = 0.6f;
    /// <summary>Seconds the hand leads a drifting target by (the view's own easing lag).</summary>
    public float lead_time = 0.12f;
    /// <summary>Soldiers farther than this are shot through the scope, metres.</summary>
    public float scope_distance = 55f;
    /// <summary>Soldiers nearer than this are shot in the head more often than not, metres.</summary>
    public float head_distance = 60f;
    /// <summary>A medic kit is used when the HUD shows this much health or less.</summary>
    public int medic_below = 45;
    /// <summary>An air strike is called when at least this many soldiers are firing at the player.</summary>
    public int strike_crowd = 4;
    /// <summary>How much sooner a soldier that is firing is taken than one that is not, in degrees of turn.</summary>
    public float shooter_priority = 25f;
    /// <summary>Seconds (unscaled) before START is clicked.</summary>
    public float start_delay = 0.25f;
    public int quit_after_frames = 10;
    public bool quit_when_ended = true;
    public int exit_won = 0;
    public int exit_lost = 3;

    /// <summary>The line of the finished mission: "mission L won|lost coins=C kills=K headshots=H helis=H humvees=U tanks=T frames=N".</summary>
    public string? result_line;
    /// <summary>The world frame at which the mission was seen to be over (0 while it runs).</summary>
    public int end_frame;
    /// <summary>The soldier aimed at now, if any.</summary>
    public GameObject? target;
    /// <summary>The collider of the soldier aimed at ("head" or "body").</summary>
    public Collider? aim_part;
    /// <summary>Frames in which the left button was held.</summary>
    public int trigger_frames;

    private enum Phase { Starting, Locking, Playing, Ended }

    private Phase _phase = Phase.Starting;
    private InGameGUI? _gui;
    private MouseLook? _look;
    private desktop_controls? _desktop;
    private GunHanddle? _rack;
    private GameObject? _startButton;
    private System.Random _rng = new(1);
    private float _clock;
    private float _nextStartClick;
    private int _lockTries;
    private float _nextLockClick;
    private bool _leftHeld;
    private bool _pointerClick, _rightPulse;
    private KeyCode _keyPulse = KeyCode.None;
    private float _nextSwitch;
    private Vector2 _lastWant;
    private Vector3 _lastEye;
    private bool _hadEye;
    private GameObject? _wantTarget;
    private bool _hadWant;
    private float _nextStrike;
    private float _speed;
    private Vector3 _rest;
    private bool _hasRest;
    private Vector2 _error;          // the aim error in yaw and pitch, degrees, before it fades
    private float _settled;          // seconds the aim has been close
    private float _nextPick;
    private float _nextScope;
    private float _nextMedic;
    private float _lastTargetSeen;
    private int _framesSinceEnd;
    private readonly List<GameObject> _found = new();
    private readonly List<Collider> _parts = new();
    private readonly List<GameObject> _vehicles = new();

    private static System.WeakReference<World>? _hookedWorld;
    private static bool _hooked;

    /// <summary>
    /// Gives every mission scene that <paramref name="world"/> opens an autoplay player while
    /// <see cref="enabled_for_run"/> is set. Scenes of other worlds are left alone.
    /// </summary>
    public static void Install(World world)
    {
        _hookedWorld = new System.WeakReference<World>(world);
        // a built-in player answers prompts but never follows a link: whatever it presses on an end
        // screen, a rate prompt or a house ad, the player's browser stays shut
        Application.urlOpener = LeaveLinkUnopened;
        if (_hooked) return;
        _hooked = true;
        SceneManager.sceneLoaded += (scene, _) =>
        {
            if (!enabled_for_run || scene.name != MissionScene.Name) return;
            var current = World.CurrentOrNull;
            if (current is null || _hookedWorld is null || !_hookedWorld.TryGetTarget(out var hooked) || current != hooked) return;
            new GameObject("autoplay_player").AddComponent<autoplay_player>().quit_when_ended = !stay_for_run;
        };
    }

    /// <summary>The link opener of an autoplayed run: it logs the link and opens nothing.</summary>
    public static void LeaveLinkUnopened(System.Uri link) =>
        Debug.Log($"autoplay: the built-in player opens no links; left unopened: {link.AbsoluteUri}");

    protected override void Start()
    {
        _rng = new System.Random(Random.Range(0, int.MaxValue));
        _nextStartClick = start_delay;
        Debug.Log("autoplay: the built-in player takes the controls");
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        _clock += dt;
        var input = InputState.For(World.Current);
        EndPulses(input);

        if (_gui is null || !_gui) _gui = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
        if (_gui is null) return;
        if (_gui.is_game_ended && _phase != Phase.Ended) BeginEnd(input);

        switch (_phase)
        {
            case Phase.Starting: PressStart(input); break;
            case Phase.Locking: LockPointer(input); break;
            case Phase.Playing: Play(input, dt); break;
            case Phase.Ended: Finish(); break;
        }
    }

    protected override void OnDisable()
    {
        var w = World.CurrentOrNull;
        if (w is null) return;
        var input = InputState.For(w);
        Trigger(input, false);
    }

    // ---- START and the pointer lock ----

    private void PressStart(InputState input)
    {
        if (_gui!.Mode == 0)
        {
            _phase = Phase.Locking;
            _nextLockClick = _clock + 0.1f;
            return;
        }
        if (_clock < _nextStartClick) return;
        if (_startButton is null || !_startButton) _startButton = FindStartButton();
        if (_startButton is null || !_startButton.activeInHierarchy) return;
        var at = ((RectTransform)_startButton.transform).GetScreenRect().center;
        input.PointerDown(at);
        _pointerClick = true;      // released on the next frame, as a click
        _nextStartClick = _clock + 0.5f;
    }

    private static GameObject? FindStartButton()
    {
        var starter = GameObject.Find("game_starter")?.GetComponent<game_starter>();
        var panel = starter?.start_panel ?? GameObject.Find("start_panel");
        if (panel is null) return null;
        var buttons = panel.GetComponentsInChildren<Button>(true);
        return buttons.Length > 0 ? buttons[0].gameObject : null;
    }

    // spots in the view, clear of the HUD's widgets, where a click locks the pointer
    private static readonly Vector2[] LockSpots = { new(0.5f, 0.62f), new(0.62f, 0.55f), new(0.38f, 0.7f), new(0.5f, 0.4f), new(0.7f, 0.75f) };

    private void LockPointer(InputState input)
    {
        if (_gui!.Mode != 0) return;
        if (Cursor.lockState == CursorLockMode.Locked)
        {
            _phase = Phase.Playing;
            _look = GameObject.FindWithTag("Player")?.GetComponent<MouseLook>();
            _desktop = GameObject.FindWithTag("Player")?.GetComponent<desktop_controls>();
            return;
        }
        if (_clock < _nextLockClick || _pointerClick) return;
        var spot = LockSpots[_lockTries % LockSpots.Length];
        if (_lockTries == LockSpots.Length) Debug.LogWarning("autoplay: no click in the view has locked the pointer yet; still trying");
        _lockTries++;
        input.PointerDown(new Vector2(spot.x * Screen.width, spot.y * Screen.height));
        _pointerClick = true;
        _nextLockClick = _clock + 0.2f;
    }

    // ---- play ----

    private int _killsSeen = -1;
    private float _lastKillAt;

    /// <summary>
    /// In a development build, once a minute without a kill: what holds the mission open (who is
    /// still alive and where, and what the end of the mission waits for).
    /// </summary>
    private void ReportStall()
    {
        if (GameManager.soldier_killed != _killsSeen) { _killsSeen = GameManager.soldier_killed; _lastKillAt = _clock; return; }
        if (!Debug.isDebugBuild || _clock - _lastKillAt < 60f) return;
        _lastKillAt = _clock;
        var eye = Camera.main is { } cam ? cam.transform.position : Vector3.zero;
        var sb = new System.Text.StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"autoplay: no kill for a minute; waves_completed={GameManager.waves_completed} humvees={GameManager.humvee_destroyed} helis={GameManager.heli_destroyed}");
        var gm = _gui!.GetComponent<GameManager>();
        if (gm is not null) sb.Append(CultureInfo.InvariantCulture, $" of {gm.max_humvee}/{gm.max_heli}");
        foreach (var tag in new[] { "enemy_soldier", "Enemy" })
        {
            GameObject.FindGameObjectsWithTag(tag, _found);
            foreach (var o in _found)
            {
                var p = o.transform.position;
                sb.Append(CultureInfo.InvariantCulture, $"; {tag} '{o.name}' at ({p.x:0},{p.y:0},{p.z:0}) {(p - eye).magnitude:0} m{(o == target ? " (aimed at)" : "")}");
            }
        }
        // how the aim at the target stands: off by how much, whether the mark is on it, the trigger held for how long since the last report
        if (target is not null && target)
            sb.Append(CultureInfo.InvariantCulture, $"; aim off {_lastOff:0.0} deg, mark {(_lastOnTarget ? "on" : "off")}, trigger held {trigger_frames - _reportTrigger} frames, scope {(Gun.Zooming ? "up" : "down")}, eye moving {_lastEyeSpeed:0.0} m/s");
        _reportTrigger = trigger_frames;
        Debug.Log(sb.ToString());
    }

    private float _lastOff, _lastEyeSpeed;
    private bool _lastOnTarget;
    private int _reportTrigger;

    private void Play(InputState input, float dt)
    {
        ReportStall();
        if (_gui!.Mode != 0)
        {
            // paused or over: hands off
            Trigger(input, false);
            return;
        }
        if (Cursor.lockState != CursorLockMode.Locked)
        {
            Trigger(input, false);
            _phase = Phase.Locking;
            return;
        }
        var cam = Camera.main;
        if (cam is null || _look is null || !_look) return;

        Medic(input);
        ChooseTarget(cam.transform.position, cam.transform.forward);
        Armament(input);
        var eye = cam.transform.position;
        Vector3 dir;
        float distance;
        if (target is null || aim_part is null)
        {
            // nobody to shoot: keep the view where the last soldier was, scope down
            Trigger(input, false);
            if (!_hasRest) { _rest = cam.transform.forward; _hasRest = true; }
            dir = _rest;
            distance = 0f;
            _error = Vector2.zero;
        }
        else
        {
            var to = aim_part.bounds.center - eye;
            distance = to.magnitude;
            if (distance < 0.01f) return;
            dir = to / distance;
            _rest = dir;
            _hasRest = true;
        }

        // what the eye sees (the camera, with its kick and sway) and what the hand has already sent
        // that the view has not shown yet (the look's targets against where the body faces)
        Angles(cam.transform.forward, out float camYaw, out float camPitch);
        Angles(_look.transform.forward, out float bodyYaw, out float bodyPitch);
        Angles(dir, out float wantYaw, out float wantPitch);
        var seen = new Vector2(Mathf.DeltaAngle(camYaw, wantYaw), wantPitch - camPitch);
        var pending = new Vector2(Mathf.DeltaAngle(bodyYaw, _look.rotationXtemp), _look.rotationYtemp - bodyPitch);
        var left = seen - pending;
        // the view eases after the hand: on a drifting target the hand leads by what the view lags
        if (target is not null && _hadWant && _wantTarget == target && dt > 0f)
        {
            var rate = new Vector2(Mathf.DeltaAngle(_lastWant.x, wantYaw), wantPitch - _lastWant.y) / dt;
            if (rate.magnitude < 60f) left += rate * lead_time;
        }
        float off = seen.magnitude;

        if (off < 1.5f) _settled += dt; else _settled = 0f;
        var error = _error * Mathf.Exp(-_settled / Mathf.Max(0.01f, aim_error_fade));
        left += error;
        float togo = left.magnitude;

        // eased turn: speed up at a hand's rate, slow down as the aim closes
        float want = Mathf.Min(max_turn_rate, togo * settle_gain);
        _speed = want > _speed ? Mathf.Min(want, _speed + turn_acceleration * dt) : want;
        float step = Mathf.Min(togo, _speed * dt);
        var degrees = togo > 1e-5f ? left * (step / togo) : Vector2.zero;
        // a target that drifts across the view (the vantage flies, or the target moves) is followed as
        // a hand follows it: the drift since the last frame is added to the turn, so the aim does not lag
        if (target is not null && _hadWant && _wantTarget == target)
        {
            var drift = new Vector2(Mathf.DeltaAngle(_lastWant.x, wantYaw), wantPitch - _lastWant.y);
            if (drift.magnitude < 3f) degrees += drift;
        }
        _lastWant = new Vector2(wantYaw, wantPitch);
        _wantTarget = target;
        _hadWant = target is not null;

        float perPixel = DegreesPerPixel(cam);
        var pixels = degrees / perPixel;
        if (pixels.sqrMagnitude < 0.01f) pixels += new Vector2(Noise(0.1f), Noise(0.1f));  // the hand is never quite still
        input.MoveMouseBy(pixels);

        Scope(input, distance, off);

        if (target is null) return;
        // the trigger: the line of sight is on the soldier and the aim has closed
        // from a moving vantage the aim never quite settles: the mark on the soldier is what counts
        float eyeSpeed = dt > 0f && _hadEye ? (eye - _lastEye).magnitude / dt : 0f;
        _lastEye = eye;
        _hadEye = true;
        float tolerance = eyeSpeed > 1f ? fire_tolerance * 3f : fire_tolerance;
        bool onTarget = off < tolerance && SightOn(cam, target);
        _lastOff = off;
        _lastOnTarget = onTarget;
        _lastEyeSpeed = eyeSpeed;
        if (_leftHeld && !onTarget) NewAim(); // the shot (or a miss) threw the aim off: aim again, maybe elsewhere
        Trigger(input, onTarget);
        if (onTarget) trigger_frames++;
    }

    private static void Angles(Vector3 forward, out float yaw, out float pitch)
    {
        yaw = Mathf.Atan2(forward.x, forward.z) * Mathf.Rad2Deg;
        pitch = Mathf.Asin(Mathf.Clamp(forward.y, -1f, 1f)) * Mathf.Rad2Deg;
    }

    private float DegreesPerPixel(Camera cam)
    {
        float scale = _desktop is not null && _desktop ? _desktop.mouse_look_scale : 0.5f;
        float per = scale * cam.fieldOfView / 600f * MouseLook.sensitivity;
        return per > 1e-5f ? per : 0.05f;
    }

    /// <summary>
    /// The line of sight is on the soldier: the weapon's aiming mark shows red, and the mark sits on
    /// the soldier itself. The mark also turns red over wooden structures (a watch tower's posts), so
    /// a red mark alone is not enough: the eye sees whether the soldier or the post is under it.
    /// </summary>
    private bool SightOn(Camera cam, GameObject soldier)
    {
        if (_rack is null || !_rack) _rack = GameObject.FindWithTag("Player")?.GetComponent<GunHanddle>();
        var mark = _rack is not null && _rack.CurrentGun is not null && _rack.CurrentGun ? _rack.CurrentGun.crosshair : null;
        var ray = cam.ScreenPointToRay(new Vector3(Screen.width / 2, Screen.height / 2, 0f));
        if (mark is not null && mark && mark.isActiveAndEnabled && mark.color != Color.red) return false;
        if (!Physics.Raycast(ray, out var hit, Gun.RayLength, Gun.RayMask)) return false;
        return hit.collider.transform.root.gameObject == soldier;
    }

    private void ChooseTarget(Vector3 eye, Vector3 forward)
    {
        bool alive = target is not null && target && (target.CompareTag("enemy_soldier") || target.CompareTag("Enemy")) && aim_part is not null && aim_part;
        if (alive && _clock < _nextPick) return;
        _nextPick = _clock + 0.25f;
        if (alive)
        {
            if (Visible(eye, aim_part!, target!)) { _lastTargetSeen = _clock; return; }
            if (_clock - _lastTargetSeen < 1.5f) return;     // it may come out again
        }

        GameObject.FindGameObjectsWithTag("enemy_soldier", _found);
        GameObject.FindGameObjectsWithTag("Enemy", _vehicles);
        _found.AddRange(_vehicles);
        _vehicles.Clear();
        GameObject? best = null;
        Collider? bestPart = null;
        float bestScore = float.MaxValue;
        bool bestVisible = false;
        for (int i = 0; i < _found.Count; i++)
        {
            var soldier = _found[i];
            if (!soldier.activeInHierarchy) continue;
            if (!Parts(soldier, out var head, out var body)) continue;
            var part = body ?? head!;
            var to = part.bounds.center - eye;
            float d = to.magnitude;
            if (d < 0.5f || !Reachable(to)) continue;
            bool visible = (body is not null && Visible(eye, body, soldier)) || (head is not null && Visible(eye, head, soldier));
            float angle = Vector3.Angle(forward, to);
            // the least turn first, near soldiers before far ones, the ones firing before the ones
            // that are not; hidden ones only to watch
            float score = angle + 0.15f * d + (visible ? 0f : 1000f) - (Firing(soldier) ? shooter_priority : 0f);
            if (score < bestScore) { bestScore = score; best = soldier; bestPart = part; bestVisible = visible; }
        }
        _found.Clear();
        if (best is null)
        {
            target = null;
            aim_part = null;
            return;
        }
        bool changed = best != target;
        target = best;
        if (bestVisible) _lastTargetSeen = _clock;
        if (changed || aim_part is null || !aim_part) { aim_part = bestPart; NewAim(); }
    }

    /// <summary>Head or body for the next shot (heads mostly up close), and a fresh aim error.</summary>
    private void NewAim()
    {
        _error = new Vector2(Noise(aim_error), Noise(aim_error));
        _settled = 0f;
        if (target is null || !target || !Parts(target, out var head, out var body)) return;
        var cam = Camera.main;
        var eye = cam is not null ? cam.transform.position : transform.position;
        float d = ((body ?? head!).bounds.center - eye).magnitude;
        // once a body hit no longer drops a soldier (the shop's damage figure against the soldiers of
        // this mission), the head is worth the smaller mark at any range
        double headChance = d < head_distance ? 0.75 : 0.3;
        if (target.CompareTag("enemy_soldier") && !BodyHitKills()) headChance = 0.9;
        bool wantHead = _rng.NextDouble() < headChance;
        var first = wantHead ? head ?? body : body ?? head;
        var other = first == head ? body : head;
        aim_part = first is not null && Visible(eye, first, target) ? first : other is not null && Visible(eye, other, target) ? other : first;
    }

    /// <summary>The soldier is shooting at the player (a person sees the muzzle flashes): a vehicle, or
    /// a soldier whose attack has begun and who is not running to its post.</summary>
    private static bool Firing(GameObject soldier)
    {
        if (soldier.CompareTag("Enemy")) return true;
        var burst = soldier.GetComponent<enemy_attacking_burst>();
        if (burst is not null && burst.isActiveAndEnabled) return !burst.is_running;
        var clip = soldier.GetComponent<enemy_controller>();
        return clip is not null && !clip.is_running && !clip.is_dead;
    }

    /// <summary>A body hit of the weapon in hand drops a soldier of this mission.</summary>
    private bool BodyHitKills()
    {
        if (_rack is null || !_rack) _rack = GameObject.FindWithTag("Player")?.GetComponent<GunHanddle>();
        var gun = _rack is not null ? _rack.CurrentGun : null;
        return gun is null || !gun || gun.is_rocket_launcher || gun.gun_damage >= enemy_damage.HealthPerLevel * GameManager.level_no;
    }

    private bool Parts(GameObject soldier, out Collider? head, out Collider? body)
    {
        head = body = null;
        if (soldier.CompareTag("Enemy"))
        {
            // a vehicle: its hull, the first box on it
            soldier.GetComponents(_parts);
            for (int i = 0; i < _parts.Count && body is null; i++) if (_parts[i].enabled && !_parts[i].isTrigger) body = _parts[i];
            _parts.Clear();
            return body is not null;
        }
        soldier.GetComponentsInChildren(false, _parts);
        for (int i = 0; i < _parts.Count; i++)
        {
            var c = _parts[i];
            if (!c.enabled) continue;
            var g = c.gameObject;
            // a head that has scored keeps its name but loses its tag
            if (head is null && (g.CompareTag("head") || g.name == "head")) head = c;
            else if (body is null && g.CompareTag("body")) body = c;
        }
        _parts.Clear();
        return head is not null || body is not null;
    }

    private static bool Visible(Vector3 eye, Collider part, GameObject soldier)
    {
        var to = part.bounds.center - eye;
        float d = to.magnitude;
        if (d < 1e-3f) return true;
        if (!Physics.Raycast(eye, to / d, out var hit, d + 1f, Gun.RayMask)) return false;
        return hit.collider.transform.root.gameObject == soldier;
    }

    /// <summary>Inside the look's limits (the view cannot be turned past them).</summary>
    private bool Reachable(Vector3 to)
    {
        if (_look is null || !_look) return true;
        var dir = to.normalized;
        float yawNow = _look.rotationXtemp;
        float yaw = yawNow + Mathf.DeltaAngle(yawNow, Mathf.Atan2(dir.x, dir.z) * Mathf.Rad2Deg);
        float pitch = Mathf.Asin(Mathf.Clamp(dir.y, -1f, 1f)) * Mathf.Rad2Deg;
        const float slack = 0.5f;
        return yaw >= _look.x_min_limit - slack && yaw <= _look.x_max_limit + slack
            && pitch >= _look.y_min_limit - slack && pitch <= _look.y_max_limit + slack;
    }

    private void Scope(InputState input, float distance, float off)
    {
        if (_clock < _nextScope || _rightPulse) return;
        bool far = target is not null && distance > scope_distance;
        bool wantUp = far && off < 5f;
        bool wantDown = Gun.Zooming && (target is null || distance < 0.75f * scope_distance);
        if ((wantUp && !Gun.Zooming) || wantDown)
        {
            input.PressMouse(1);
            _rightPulse = true;
            _nextScope = _clock + 0.6f;
        }
    }

    private void Medic(InputState input)
    {
        if (_keyPulse != KeyCode.None || _clock < _nextMedic) return;
        if (_gui!.player_health > medic_below || _gui.total_medic_packs <= 0) return;
        Press(input, KeyCode.H);
        _nextMedic = _clock + 3f;
    }

    private void Press(InputState input, KeyCode key)
    {
        input.PressKey(key);
        _keyPulse = key;
    }

    /// <summary>
    /// The weapon for the target: the rocket launcher for a vehicle while rockets are left, the rifle
    /// for soldiers; an air strike when two or more vehicles are about, or one and no rocket is left.
    /// </summary>
    private void Armament(InputState input)
    {
        if (_keyPulse != KeyCode.None) return;
        if (_rack is null || !_rack) _rack = GameObject.FindWithTag("Player")?.GetComponent<GunHanddle>();
        var gun = _rack is not null ? _rack.CurrentGun : null;
        bool vehicle = target is not null && target && target.CompareTag("Enemy");
        int rockets = _gui!.total_rocket_pack;
        if (_clock >= _nextStrike && _gui.total_air_strikes > 0)
        {
            GameObject.FindGameObjectsWithTag("Enemy", _vehicles);
            int vehicles = _vehicles.Count;
            _vehicles.Clear();
            // a crowd firing at the player, or fire it cannot survive without a medic kit left
            int shooters = Shooters();
            bool pressed = _gui.player_health <= medic_below && _gui.total_medic_packs <= 0 && shooters >= 2;
            if (vehicles >= 2 || shooters >= strike_crowd || pressed || (vehicle && rockets <= 0 && !(gun is not null && gun && gun.is_rocket_launcher)))
            {
                Press(input, KeyCode.T);
                _nextStrike = _clock + 12f;
                return;
            }
        }
        if (gun is null || !gun || _clock < _nextSwitch) return;
        bool launcher = gun.is_rocket_launcher;
        if ((vehicle && !launcher && rockets > 0) || (launcher && (!vehicle || rockets <= 0)))
        {
            Trigger(input, false);
            Press(input, KeyCode.Tab);
            _nextSwitch = _clock + 1.5f;
        }
    }

    private int Shooters()
    {
        GameObject.FindGameObjectsWithTag("enemy_soldier", _vehicles);
        int n = 0;
        for (int i = 0; i < _vehicles.Count; i++) if (_vehicles[i].activeInHierarchy && Firing(_vehicles[i])) n++;
        _vehicles.Clear();
        return n;
    }

    private void Trigger(InputState input, bool hold)
    {
        if (hold == _leftHeld) return;
        _leftHeld = hold;
        if (hold) input.PressMouse(0); else input.ReleaseMouse(0);
    }

    private float Noise(float amplitude) => amplitude * (float)(2.0 * _rng.NextDouble() - 1.0);

    /// <summary>Clicks, scope presses and key presses last one frame.</summary>
    private void EndPulses(InputState input)
    {
        if (_pointerClick) { input.PointerUp(); _pointerClick = false; }
        if (_rightPulse) { input.ReleaseMouse(1); _rightPulse = false; }
        if (_keyPulse != KeyCode.None) { input.ReleaseKey(_keyPulse); _keyPulse = KeyCode.None; }
    }

    // ---- the end ----

    private void BeginEnd(InputState input)
    {
        _phase = Phase.Ended;
        end_frame = Time.frameCount;
        _framesSinceEnd = 0;
        Trigger(input, false);
    }

    private void Finish()
    {
        if (result_line is not null) return;
        if (++_framesSinceEnd < quit_after_frames) return;
        var gui = _gui!;
        bool won = gui.game_status;
        result_line = string.Format(CultureInfo.InvariantCulture, "mission {0} {1} coins={2} kills={3} headshots={4} helis={5} humvees={6} tanks={7} frames={8}",
            GameManager.level_no, won ? "won" : "lost", gui.total_coins, GameManager.soldier_killed, Gun.head_shot_count,
            GameManager.heli_destroyed, GameManager.humvee_destroyed, GameManager.tank_destroyed, end_frame);
        last_result_line = result_line;
        last_exit_code = won ? exit_won : exit_lost;
        Debug.Log("autoplay: the mission is over");
        if (quit_when_ended) World.Current.RequestQuit(last_exit_code);
    }
}
