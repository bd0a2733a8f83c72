using System.Collections;
using Ridgeline.Platform;

namespace Ridgeline.Game;

public enum selectType
{
    HORIZONTAL = 0,
    VERTICAL = 1,
}

/// <summary>
/// Slides a level board so that the mark of the highest open level comes to a fixed reference on
/// screen, over a number of frames; a drag stops the slide, and the board returns to its place when
/// the panel closes.
/// </summary>
public class LevelSelectionScroll : Behaviour
{
    public selectType Scroll_Type = selectType.HORIZONTAL;
    public float frames = 20f;
    public Transform? Com1;
    public Transform? panel;
    public Vector3 OriginalPos_PanelObj;
    public GameObject?[] Levels_Unlocked = System.Array.Empty<GameObject?>();
    public int UnLocked_Level;
    public bool start;
    public float distance;
    public Vector3 InitalPos;
    public Vector3 DestPos;
    public float time_Fac = 0.1f;

    private bool _moved;

    protected override void OnEnable() => StartCoroutine(Slide());

    private IEnumerator Slide()
    {
        yield return null;
        if (panel == null || Com1 == null) yield break;
        time_Fac = 1f / frames;
        OriginalPos_PanelObj = panel.position;
        _moved = true;
        var locking = GetComponent<level_selection_locking>();
        if (locking is not null) Levels_Unlocked = locking.unlocked_levels;
        UnLocked_Level = PlayerPrefs.GetInt(StoredKeys.levels_unlocked);
        if (UnLocked_Level > 30) UnLocked_Level = 1;
        if (UnLocked_Level < 0 || UnLocked_Level >= Levels_Unlocked.Length || Levels_Unlocked[UnLocked_Level] == null) yield break;
        var mark = Levels_Unlocked[UnLocked_Level]!.transform.position;
        distance = Scroll_Type == selectType.HORIZONTAL ? Mathf.Abs(Com1.position.x - mark.x) : Mathf.Abs(Com1.position.y - mark.y);
        InitalPos = panel.position;
        DestPos = Scroll_Type == selectType.HORIZONTAL ? InitalPos - new Vector3(distance, 0f, 0f) : InitalPos + new Vector3(0f, distance, 0f);
        start = true;
    }

    protected override void Update()
    {
        if (!start || panel == null) return;
        if (time_Fac > 1f)
        {
            // the last step lands on the destination (stepping by fractions stops just short of it)
            panel.position = DestPos;
            start = false;
            return;
        }
        panel.position = InitalPos + (DestPos - InitalPos) * Mathf.Clamp01(time_Fac);
        time_Fac += 1f / frames;
    }

    public void StartDrag() => start = false;

    protected override void OnDisable()
    {
        start = false;
        if (_moved && panel != null) panel.position = OriginalPos_PanelObj;
    }
}
