using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Throws a wreck's loose parts apart when it appears: each part's rigid body gets a push of its
/// position from the wreck's centre (this object) scaled per axis, by a random factor in [<see cref="minimumForce"/>,
/// <see cref="maximumForce"/>] on the enabled axes and by 1 on the others.
/// </summary>
public class ScatterParts : Behaviour
{
    public bool x;
    public bool y;
    public bool z;
    public float minimumForce;
    public float maximumForce = 10f;
    public List<GameObject?> partsToScatter = new();

    protected override void Start()
    {
        foreach (var part in partsToScatter)
        {
            if (part is null || !part) continue;
            var body = part.GetComponent<Rigidbody>();
            if (body is null)
            {
                Debug.Log("Rigid Body is not found on " + part.name);
                continue;
            }
            var p = part.transform.position - transform.position;
            float fx = x ? Random.Range(minimumForce, maximumForce) : 1f;
            float fy = y ? Random.Range(minimumForce, maximumForce) : 1f;
            float fz = z ? Random.Range(minimumForce, maximumForce) : 1f;
            body.AddForce(new Vector3(p.x * fx, p.y * fy, p.z * fz));
        }
    }
}
