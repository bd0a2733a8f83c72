using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Hands a short text with the game's store link to the platform's share sheet (on the desktop: the
/// clipboard), and shows a short notice that says where the text went.
/// </summary>
public class Share : Behaviour, IShareSheet
{
    public const string Subject = "Real awesome game";
    public const string TextStart = "Try this game as a challenge ";

    public string title = "";
    public string content = "";
    /// <summary>Shown for a few seconds after a share (the text is copied; say so).</summary>
    public GameObject? notice;
    public float notice_seconds = 2.5f;

    private float _noticeLeft;

    public void share_game()
    {
        Debug.Log("share call start");
        bool copied = ShareSheet.Share(Application.productName, Subject, TextStart + links.rate_us_link);
        Debug.Log("share call end");
        if (copied && notice != null)
        {
            notice.SetActive(true);
            _noticeLeft = notice_seconds;
        }
    }

    protected override void Update()
    {
        if (_noticeLeft <= 0f) return;
        // real time: the notice also fades on a stopped clock (end of a mission)
        _noticeLeft -= Time.unscaledDeltaTime;
        if (_noticeLeft <= 0f && notice != null) notice.SetActive(false);
    }
}
