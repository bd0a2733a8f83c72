/*
 * Moves three things from one component. Update bends the flag's mesh afresh from the rest
 * vertices that Start stored, and sets the sky's rotation from the clock. The crate runs apart
 * from that: Start schedules BeginHopping, which launches the HopForever coroutine.
 */
using System.Collections;
using Ridgeline.Platform;

namespace Ridgeline.Content.Sandbox;

/// <summary>
/// Keeps the sandbox alive: the flag on the watch tower waves every frame, the sky drifts round, and a
/// moment after the start a crate begins to hop every few seconds.
/// </summary>
public sealed class SandboxMover : Behaviour
{
    public MeshFilter? flag;
    public Transform? crate;
    /// <summary>Degrees a second the sky turns.</summary>
    public float skyTurnSpeed = 1.5f;
    public float hopHeight = 1.2f;
    public float hopDuration = 0.7f;
    public float hopPause = 2.5f;
    public float firstHopDelay = 1.5f;

    private Vector3[] _rest = System.Array.Empty<Vector3>();
    private Vector3[] _waving = System.Array.Empty<Vector3>();
    private float _flagWidth = 1f;
    private Vector3 _crateRest;
    private WaitForSeconds? _pause;
    private int _hops;

    public int hops => _hops;

    protected override void Start()
    {
        if (flag is not null && flag.sharedMesh is { } m)
        {
            _rest = m.vertices;
            _waving = m.vertices;
            // The floor of 0.01 keeps Update from dividing by zero for a mesh with no width.
            _flagWidth = System.MathF.Max(0.01f, m.bounds.size.x);
        }
        if (crate is not null) _crateRest = crate.localPosition;
        _pause = new WaitForSeconds(hopPause);
        Invoke(nameof(BeginHopping), firstHopDelay);
    }

    protected override void Update()
    {
        float t = Time.time;
        // The count check skips the flag if Start stored no vertices or a mesh of another size has
        // since taken its place.
        if (flag is not null && flag.sharedMesh is { } mesh && _rest.Length == mesh.vertexCount)
        {
            for (int i = 0; i < _rest.Length; i++)
            {
                var p = _rest[i];
                float along = p.x / _flagWidth;   // 0 at the pole, 1 at the free end
                float wave = System.MathF.Sin(t * 5.2f - p.x * 2.4f) * 0.22f + System.MathF.Sin(t * 3.3f - p.x * 1.4f + p.y * 1.7f) * 0.09f;
                // Scaling by along holds the pole edge still, while the free end sways up to 0.22
                // + 0.09 = 0.31 and droops by 0.06.
                _waving[i] = new Vector3(p.x * (1f - 0.04f * along), p.y - 0.06f * along * along, wave * along);
            }
            mesh.vertices = _waving;
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
        var sky = RenderSettings.skybox;
        if (sky is not null) sky.SetFloat("_Rotation", t * skyTurnSpeed);
    }

    private void BeginHopping()
    {
        if (crate is null) return;
        StartCoroutine(HopForever());
    }

    private IEnumerator HopForever()
    {
        while (true)
        {
            float start = Time.time;
            while (Time.time - start < hopDuration)
            {
                float k = (Time.time - start) / hopDuration;
                // A parabola: 0 at k = 0, the full hopHeight at k = 0.5, and with a height of 1.2
                // it gives 0.9 at k = 0.25.
                crate!.localPosition = _crateRest + new Vector3(0f, 4f * hopHeight * k * (1f - k), 0f);
                crate.localRotation = Quaternion.Euler(0f, 90f * (_hops + k), 0f);
                yield return null;
            }
            // The loop ends without showing k = 1, so the crate is set exactly on its rest place
            // and, once _hops has grown, on its next quarter turn.
            crate!.localPosition = _crateRest;
            _hops++;
            crate.localRotation = Quaternion.Euler(0f, 90f * _hops, 0f);
            yield return _pause;
        }
    }
}
