using Ridgeline.Platform;

namespace Ridgeline.Content.Sandbox;

/// <summary>
/// The sandbox corner that shows the sound at work: wind all over the ground, a watchtower at the
/// far right whose rifle fires every few seconds (a 3D source playing overlapping one-shots: the
/// shot, the bolt, the case), and a click for the sandbox's UI button.
/// </summary>
public static class SandboxAudio
{
    public const string SoundsName = "Sandbox Sounds";
    public const string UiSoundsName = "Sandbox UI Sounds";
    public const string TowerName = "Sound Tower";
    public static readonly Vector3 TowerPosition = new(30f, 0f, 45f);

    public static void Build()
    {
        // the camera hears the scene
        var cam = GameObject.FindWithTag("MainCamera");
        if (cam is not null && cam.GetComponent<AudioListener>() is null) cam.AddComponent<AudioListener>();

        var sounds = new GameObject(SoundsName);
        var wind = sounds.AddComponent<AudioSource>();
        wind.clip = SoundSynth.WindLoop();
        wind.loop = true;
        wind.volume = 0.22f;

        var ui = new GameObject(UiSoundsName);
        ui.transform.SetParent(sounds.transform, false);
        var uiSource = ui.AddComponent<AudioSource>();
        uiSource.playOnAwake = false;
        uiSource.ignoreListenerPause = true;
        ui.AddComponent<SandboxUiSounds>();

        var tower = BuildTower();
        var gun = tower.AddComponent<AudioSource>();
        gun.playOnAwake = false;
        gun.spatialBlend = 1f;
        gun.minDistance = 15f;
        gun.maxDistance = 600f;
        tower.AddComponent<SandboxGunfire>();
    }

    /// <summary>Plays the UI click; the sandbox's button calls this when pressed.</summary>
    public static void PlayClick()
    {
        var sounds = GameObject.Find(UiSoundsName)?.GetComponent<SandboxUiSounds>();
        if (sounds is null) { Debug.LogWarning("SandboxAudio.PlayClick: the sandbox's UI sounds are not in this scene"); return; }
        sounds.Click();
    }

    private static GameObject BuildTower()
    {
        var wood = new Color(0.45f, 0.32f, 0.2f, 1f);
        var dark = new Color(0.3f, 0.22f, 0.14f, 1f);
        var roof = new Color(0.35f, 0.15f, 0.1f, 1f);
        var b = new MeshBuilder();
        const float h = 9f, w = 1.6f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -w : w, z = (i & 2) == 0 ? -w : w;
            b.AddCylinder(new Vector3(x * 1.25f, 0f, z * 1.25f), new Vector3(x, h, z), 0.18f, wood);
        }
        b.AddBox(new Vector3(0f, h, 0f), new Vector3(w * 2.6f, 0.3f, w * 2.6f), dark);
        b.AddBox(new Vector3(0f, h + 0.6f, -w * 1.25f), new Vector3(w * 2.6f, 1f, 0.15f), wood);
        b.AddBox(new Vector3(0f, h + 0.6f, w * 1.25f), new Vector3(w * 2.6f, 1f, 0.15f), wood);
        b.AddCone(new Vector3(0f, h + 2.4f, 0f), w * 2.1f, 1.8f, roof, 4);
        var tower = new GameObject(TowerName);
        tower.transform.position = TowerPosition;
        tower.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Sound Tower");
        tower.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white, "Sound Tower");
        return tower;
    }
}

/// <summary>The sandbox UI's sounds, played through its own flat (2D) source.</summary>
public sealed class SandboxUiSounds : Behaviour
{
    private AudioSource? _source;
    private AudioClip? _click;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        _click = SoundSynth.UiClick();
    }

    public void Click() => _source?.PlayOneShot(_click, 0.8f);
}

/// <summary>A rifle on the watchtower: fires, works the bolt, drops the case; again every few seconds.</summary>
public sealed class SandboxGunfire : Behaviour
{
    public float interval = 4f;
    public float firstShot = 1.5f;
    public float boltDelay = 1.1f;
    public float caseDelay = 1.45f;

    private AudioSource? _source;
    private AudioClip? _shot, _bolt, _case;
    private float _untilShot, _untilBolt = -1f, _untilCase = -1f;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        _shot = SoundSynth.Gunshot(sniperCrack: true);
        _bolt = SoundSynth.BoltCycle();
        _case = SoundSynth.ShellCasing();
        _untilShot = firstShot;
    }

    protected override void Update()
    {
        if (_source is null) return;
        float dt = Time.deltaTime;
        if ((_untilShot -= dt) <= 0f)
        {
            _untilShot += interval;
            _source.PlayOneShot(_shot, 1f);
            _untilBolt = boltDelay;
            _untilCase = caseDelay;
        }
        if (_untilBolt > 0f && (_untilBolt -= dt) <= 0f) _source.PlayOneShot(_bolt, 0.7f);
        if (_untilCase > 0f && (_untilCase -= dt) <= 0f) _source.PlayOneShot(_case, 0.6f);
    }
}
