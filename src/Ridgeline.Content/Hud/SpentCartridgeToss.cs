using Ridgeline.Platform;

namespace Ridgeline.Content.Hud;

/// <summary>
/// The cartridge display's "spent" effect: each time it is switched on, the empty case flips up and
/// away, turning and fading, then puts itself back and switches itself off until the next shot.
/// </summary>
public sealed class SpentCartridgeToss : Behaviour
{
    public Image? image;
    /// <summary>Seconds of game time the toss lasts.</summary>
    public float duration = 0.5f;
    /// <summary>How far it flies, in reference units: right and up.</summary>
    public Vector2 throwDistance = new(70f, 60f);

    private Vector2 _restPosition;
    private bool _haveRest;
    private float _age;
    private Color _colour = Color.white;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        if (image is not null) _colour = image.color;
    }

    protected override void OnEnable()
    {
        if (!_haveRest)
        {
            _restPosition = transform is RectTransform rt ? rt.anchoredPosition : new Vector2(transform.localPosition.x, transform.localPosition.y);
            _haveRest = true;
        }
        _age = 0f;
        Pose(0f);
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        float t = duration > 0f ? _age / duration : 1f;
        if (t >= 1f)
        {
            Pose(0f);
            gameObject.SetActive(false);
            return;
        }
        Pose(t);
    }

    private void Pose(float t)
    {
        // a short arc: up and over, falling back a little at the end
        float x = throwDistance.x * t;
        float y = throwDistance.y * (2.4f * t - 1.6f * t * t);
        if (transform is RectTransform rt) rt.anchoredPosition = _restPosition + new Vector2(x, y);
        transform.localRotation = Quaternion.Euler(0f, 0f, -540f * t);
        if (image is not null)
        {
            var c = _colour;
            c.a *= 1f - t * t;
            image.color = c;
        }
    }
}
