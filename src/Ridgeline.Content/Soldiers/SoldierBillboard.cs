using Ridgeline.Platform;

namespace Ridgeline.Content.Soldiers;

/// <summary>Keeps an object (a soldier's health bar, its pointer arrow) turned to the main camera, and optionally bobbing.</summary>
public sealed class SoldierBillboard : Behaviour
{
    /// <summary>Height of the bob in local units; 0 holds still.</summary>
    public float bob;
    public float bobSpeed = 3f;
    private Vector3 _rest;
    private bool _haveRest;

    protected override void LateUpdate()
    {
        if (!_haveRest) { _rest = transform.localPosition; _haveRest = true; }
        var cam = Camera.main;
        if (cam is not null) transform.rotation = cam.transform.rotation;
        if (bob != 0f) transform.localPosition = _rest + new Vector3(0f, bob * Mathf.Sin(Time.time * bobSpeed), 0f);
    }
}
