/*
 * Runs one video ad from first frame to reported result. Open builds the canvas and its widgets,
 * adds the player to it, fills its fields and draws time zero. From then on Update feeds unscaled
 * frame time to Advance, which adds it to _elapsed and either closes the reel or has Show redraw
 * the picture, caption, countdown and skip button for that time. Finishing, skipping and aborting
 * go through Close, while destruction from elsewhere lands in OnDestroy; the shared _closed flag
 * lets just one of them report to the network.
 */
using System;
using System.Globalization;

namespace Ridgeline.Platform;

/// <summary>
/// Plays one reel of the local video-ad network over everything else: the stills pan and cross-fade
/// under their captions, a countdown runs in the corner, and a skippable placement offers its skip
/// button after a few seconds. It runs on real time, so a paused game does not stop it, and its
/// backdrop takes every touch while it plays.
/// </summary>
public sealed class video_ad_player : Behaviour
{
    private VideoAdNetwork _network = null!;
    private VideoPlacement _placement;
    private VideoReel _reel = null!;
    private float _elapsed;
    private bool _closed;
    private RawImage _picture = null!;
    private Text _caption = null!, _countdown = null!, _skipHint = null!;
    private Image _progress = null!;
    private Button _skip = null!;
    /// <summary>
    /// Last countdown second and still index written to the labels. No real value is -1, so the
    /// first Show fills them.
    /// </summary>
    private int _shownSecond = -1, _shownShot = -1;

    /// <summary>Seconds the reel has played.</summary>
    public float elapsed => _elapsed;
    public bool canSkip => _placement.Skippable && _elapsed >= _network.SkipAfterSeconds;
    public VideoReel reel => _reel;

    internal static video_ad_player Open(VideoAdNetwork network, VideoPlacement placement, VideoReel reel)
    {
        var canvas = Ui.Canvas("video ad", 30000);
        DontDestroyOnLoad(canvas.gameObject);
        var root = (RectTransform)canvas.transform;
        var backdrop = Ui.Panel(root, "backdrop", UiAnchor.Stretch, Vector2.zero, Vector2.zero, Color.black);
        backdrop.raycastTarget = true;

        var picture = Ui.Rect(root, "picture", UiAnchor.Stretch, Vector2.zero, Vector2.zero).gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;

        var shade = Ui.Panel(root, "caption shade", UiAnchor.StretchBottom, Vector2.zero, new Vector2(0f, 150f), new Color(0f, 0f, 0f, 0.55f));
        shade.raycastTarget = false;
        var caption = Ui.Text(root, "caption", "", UiAnchor.StretchBottom, new Vector2(0f, 46f), new Vector2(-160f, 80f), 40, TextAnchor.MiddleCenter, Color.white, bold: true);

        var tag = Ui.Panel(root, "ad tag", UiAnchor.TopLeft, new Vector2(24f, -20f), new Vector2(64f, 34f), new Color(0.95f, 0.75f, 0.2f, 0.95f));
        tag.raycastTarget = false;
        Ui.Text(tag, "text", network.Text("AD"), UiAnchor.Stretch, Vector2.zero, Vector2.zero, 22, TextAnchor.MiddleCenter, Color.black, bold: true);
        Ui.Text(root, "title", reel.Title, UiAnchor.TopLeft, new Vector2(100f, -20f), new Vector2(700f, 34f), 24, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.85f), bold: true);

        var clock = Ui.Panel(root, "countdown", UiAnchor.TopRight, new Vector2(-24f, -20f), new Vector2(56f, 56f), new Color(0f, 0f, 0f, 0.6f));
        clock.raycastTarget = false;
        var countdown = Ui.Text(clock, "seconds", "", UiAnchor.Stretch, Vector2.zero, Vector2.zero, 28, TextAnchor.MiddleCenter, Color.white, bold: true);
        var skipHint = Ui.Text(root, "skip hint", "", UiAnchor.TopRight, new Vector2(-96f, -20f), new Vector2(260f, 56f), 20, TextAnchor.MiddleRight, new Color(1f, 1f, 1f, 0.8f));

        var track = Ui.Panel(root, "progress track", UiAnchor.StretchBottom, Vector2.zero, new Vector2(0f, 6f), new Color(1f, 1f, 1f, 0.2f));
        track.raycastTarget = false;
        var progress = Ui.Panel(track, "progress", UiAnchor.Stretch, Vector2.zero, Vector2.zero, new Color(0.95f, 0.75f, 0.2f));
        progress.raycastTarget = false;
        progress.type = Image.Type.Filled;
        progress.fillMethod = Image.FillMethod.Horizontal;
        progress.fillAmount = 0f;

        var skip = Ui.Button(root, "skip", network.Text("SKIP") + "  >", UiAnchor.BottomRight, new Vector2(-30f, 170f), new Vector2(170f, 56f), new Color(0.1f, 0.1f, 0.1f, 0.85f), null, 24);
        // Stays hidden until Show finds canSkip true. The click handler is attached further down,
        // once the player exists.
        skip.gameObject.SetActive(false);

        var player = canvas.gameObject.AddComponent<video_ad_player>();
        player._network = network;
        player._placement = placement;
        player._reel = reel;
        player._picture = picture;
        player._caption = caption;
        player._countdown = countdown;
        player._skipHint = skipHint;
        player._progress = progress;
        player._skip = skip;
        skip.onClick.AddListener(player.Skip);
        // Needs the fields above, since Show reads the reel, network, placement and widgets. It
        // puts the first still up without waiting for an Update.
        player.Show(0f);
        return player;
    }

    protected internal override void Update() => Advance(Time.unscaledDeltaTime);

    /// <summary>Moves the reel on by real seconds (the frame's update calls it).</summary>
    internal void Advance(float seconds)
    {
        if (_closed) return;
        // A negative step counts as zero, so time never runs back and a skip once allowed stays
        // allowed.
        _elapsed += MathF.Max(0f, seconds);
        // The 0.1 floor lets an empty reel still end, and it must match the one in Show, which
        // divides by it.
        float length = MathF.Max(0.1f, _reel.Length);
        if (_elapsed >= length) { Close(ShowResult.Finished); return; }
        Show(_elapsed);
    }

    public void Skip()
    {
        // Checked here too, because callers other than the button can reach this method.
        if (canSkip) Close(ShowResult.Skipped);
    }

    /// <summary>The reel cannot go on (the game is closing or the player was taken away).</summary>
    public void Abort() => Close(ShowResult.Failed);

    protected internal override void OnDestroy()
    {
        // Destroyed without Close: the network still has to hear an end. After Close the flag is
        // already set, so nothing is reported twice.
        if (!_closed) { _closed = true; _network.Closed(_placement, ShowResult.Failed); }
    }

    private void Close(ShowResult result)
    {
        if (_closed) return;
        // Set before the network is called, so a Skip or Abort made from its callback returns at
        // once.
        _closed = true;
        Destroy(gameObject);
        _network.Closed(_placement, result);
    }

    private void Show(float t)
    {
        // which still, and how far through it
        int index = 0;
        float start = 0f;
        var shots = _reel.Shots;
        // start becomes the summed length of the earlier stills. With stills of 3, 4 and 5
        // seconds, t = 4 gives index 1 and start 3. The search stops at the last still, which
        // stays up however large t gets.
        while (index < shots.Count - 1 && t >= start + shots[index].Seconds) { start += shots[index].Seconds; index++; }
        if (shots.Count > 0)
        {
            var shot = shots[index];
            // In that example k = (4 - 3) / 4 = 0.25. A still of no length counts as fully played,
            // which avoids dividing by zero.
            float k = shot.Seconds > 0f ? Mathf.Clamp01((t - start) / shot.Seconds) : 1f;
            // Eases the pan in and out: 0.25 becomes about 0.16, while 0, 0.5 and 1 stay put.
            float e = k * k * (3f - 2f * k);
            _picture.texture = shot.Picture;
            _picture.uvRect = new Rect(Mathf.Lerp(shot.From.x, shot.To.x, e), Mathf.Lerp(shot.From.y, shot.To.y, e),
                Mathf.Lerp(shot.From.width, shot.To.width, e), Mathf.Lerp(shot.From.height, shot.To.height, e));
            // a short dip to black between stills
            float fade = Mathf.Clamp01(MathF.Min(t - start, start + shot.Seconds - t) / 0.35f);
            // The reel opens at full brightness, as no still precedes the first. Elsewhere
            // brightness follows the distance to the nearer end of the still: 0.14 seconds away
            // gives 0.4.
            if (index == 0 && t - start < 0.35f) fade = 1f;
            var c = shot.Tint;
            _picture.color = new Color(c.r * fade, c.g * fade, c.b * fade, 1f);
            if (index != _shownShot) { _caption.text = _network.Text(shot.Caption); _shownShot = index; }
        }
        float length = MathF.Max(0.1f, _reel.Length);
        _progress.fillAmount = Mathf.Clamp01(t / length);
        // Rounded up, so a 15 second reel shows 15 at t = 0.2 and 1 at t = 14.2. Advance closes
        // the reel before 0 could appear.
        int left = (int)MathF.Ceiling(length - t);
        if (left != _shownSecond)
        {
            _shownSecond = left;
            _countdown.text = left.ToString(CultureInfo.InvariantCulture);
            if (!_placement.Skippable) _skipHint.text = _network.Format("REWARD IN {0} S", left);
            else
            {
                int skipIn = (int)MathF.Ceiling(_network.SkipAfterSeconds - t);
                _skipHint.text = skipIn > 0 ? _network.Format("SKIP IN {0}", skipIn) : "";
            }
        }
        // Kept outside the once-a-second block so the button appears on the very frame the wait
        // ends; the activeSelf test makes this run once.
        if (canSkip && !_skip.gameObject.activeSelf) { _skip.gameObject.SetActive(true); _skipHint.text = ""; }
    }
}
