using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// The navigation service of one world: its baked grid, the path search over it, and the agents it
/// moves after Update on game time. A scene change drops the grid; the next scene bakes its own.
/// </summary>
public sealed class NavigationSystem : IWorldSystem
{
    private NavMeshData? _data;
    private NavPathfinder? _finder;
    private readonly List<NavMeshAgent> _agents = new(64);
    private int _bakes;

    /// <summary>How far from the grid a start or a goal may lie and still be moved onto it.</summary>
    public float sampleDistance = 2f;
    /// <summary>Moving agents ease apart when their radii overlap.</summary>
    public bool separation = true;
    /// <summary>Off: paths keep every cell centre of the search (to compare in tests).</summary>
    internal bool smoothPaths = true;

    public NavMeshData? data => _data;
    public IReadOnlyList<NavMeshAgent> agents => _agents;
    /// <summary>Cells the last path search looked at (for tuning).</summary>
    public int lastSearchExpanded => _finder?.lastExpanded ?? 0;

    /// <summary>Puts a baked grid in use (null: none). Agents move onto the new grid on their next step.</summary>
    public void SetData(NavMeshData? baked)
    {
        _data = baked;
        _finder = null;
        if (baked is null) return;
        baked.version = ++_bakes;
        _finder = new NavPathfinder(baked);
    }

    public void OnSceneUnloaded() => SetData(null);

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    // ---- queries ----

    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (_data is null) return false;
        if (!(maxDistance >= 0f) || !Finite(source)) return false;
        if (!Sample(_data, source, maxDistance, out var p, out int cell)) return false;
        hit = new NavMeshHit { position = p, normal = _data.NormalAt(cell), distance = Vector3.Distance(p, source), hit = true };
        return true;
    }

    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        if (path is null)
        {
            Debug.LogError("NavMesh.CalculatePath needs a path to fill");
            return false;
        }
        path.ClearCorners();
        var d = _data;
        if (d is null || _finder is null) return false;
        if (!Finite(from) || !Finite(to))
        {
            Debug.LogWarning($"NavMesh.CalculatePath: {from} to {to} is not a place; no path");
            return false;
        }
        if (!Sample(d, from, sampleDistance, out var start, out int startCell)) return false;
        if (!Sample(d, to, sampleDistance, out var goal, out int goalCell)) return false;
        if (d.regions[startCell] != d.regions[goalCell]) return false;
        if (!_finder.FindPath(startCell, start, goalCell, goal, path._corners, smoothPaths)) return false;
        path.status = NavMeshPathStatus.PathComplete;
        return true;
    }

    public bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit)
    {
        hit = default;
        var d = _data;
        if (d is null || !Finite(source) || !Finite(target)) return true;
        int startCell = d.CellIndex(source.x, source.z);
        if (startCell < 0 || d.regions[startCell] < 0)
        {
            hit = new NavMeshHit { position = source, normal = Vector3.up, distance = 0f, hit = true };
            return true;
        }
        if (NavGridLine.Trace(d, source.x, source.z, target.x, target.z, out float t, out int cell, out int dir))
        {
            int end = d.CellIndex(target.x, target.z);
            float y = end >= 0 && d.regions[end] >= 0 ? d.SurfaceHeight(end, target.x, target.z) : target.y;
            hit = new NavMeshHit { position = new Vector3(target.x, y, target.z), normal = Vector3.up, distance = Horizontal(target - source), hit = false };
            return false;
        }
        var at = Vector3.LerpUnclamped(source, target, t);
        at.y = d.SurfaceHeight(cell, at.x, at.z);
        var normal = new Vector3(-NavMeshData.DirX[dir], 0f, -NavMeshData.DirZ[dir]).normalized;
        hit = new NavMeshHit { position = at, normal = normal, distance = Horizontal(at - source), hit = true };
        return true;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, looking
    /// outwards ring by ring from its cell. A point up to an agent's height above the ground (or a step
    /// below it) counts as standing on it, so markers and spawn points placed in the air still work.
    /// </summary>
    internal static bool Sample(NavMeshData d, Vector3 p, float maxDistance, out Vector3 found, out int foundCell)
    {
        found = p;
        foundCell = -1;
        float cs = d.cellSize;
        d.CellOf(p, out int cx, out int cz);
        float best = maxDistance * maxDistance + 1e-6f;
        float inset = cs * 0.02f;
        float above = d.settings.agentHeight, below = d.settings.stepHeight;
        // a point far outside the grid: start at the ring that first reaches the grid; no ring
        // beyond the far side of the grid is needed
        int firstRing = Math.Max(0, Math.Max(Math.Max(-cx, cx - (d.width - 1)), Math.Max(-cz, cz - (d.depth - 1))));
        int rings = (int)MathF.Min(MathF.Ceiling(maxDistance / cs) + 1f, firstRing + Math.Max(d.width, d.depth) + 1f);
        for (int r = firstRing; r <= rings; r++)
        {
            float near = (r - 1) * cs;
            if (r > 1 && near * near > best) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= d.depth) continue;
                bool edgeRow = dz == -r || dz == r;
                int step = edgeRow ? 1 : 2 * r;   // inner rows: only the two ends belong to the ring
                for (int dx = -r; dx <= r; dx += step)
                {
                    int x = cx + dx;
                    if (x < 0 || x >= d.width) continue;
                    int i = z * d.width + x;
                    if (d.regions[i] < 0) continue;
                    float px = p.x, pz = p.z;
                    if (r > 0)   // a neighbouring cell: its nearest point, a hair inside it
                    {
                        float x0 = d.originX + x * cs, z0 = d.originZ + z * cs;
                        px = Math.Clamp(p.x, x0 + inset, x0 + cs - inset);
                        pz = Math.Clamp(p.z, z0 + inset, z0 + cs - inset);
                    }
                    float py = d.SurfaceHeight(i, px, pz);
                    float ex = px - p.x, ez = pz - p.z;
                    float ey = p.y >= py ? MathF.Max(0f, p.y - py - above) : MathF.Max(0f, py - p.y - below);
                    float dist = ex * ex + ey * ey + ez * ez;
                    if (dist < best)
                    {
                        best = dist;
                        found = new Vector3(px, py, pz);
                        foundCell = i;
                    }
                }
            }
        }
        return foundCell >= 0;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.x * v.x + v.z * v.z);

    private static bool Finite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    // ---- moving the agents ----

    public void AfterUpdate(float dt)
    {
        if (!(dt > 0f)) return;   // a stopped clock holds every agent
        var d = _data;
        int count = _agents.Count;
        for (int i = 0; i < count; i++) _agents[i].Advance(this, d, dt);
        if (d is not null && separation) Separate(d, dt);
        for (int i = 0; i < count; i++) _agents[i].Commit(dt);
    }

    private const float AvoidHorizon = 1f;   // seconds ahead an agent looks for others in its way

    /// <summary>
    /// Walking agents keep out of each other's way: they sidestep one that will come too close within
    /// the next second (to the right when meeting head on) and ease out of any overlap. Agents that
    /// stand still are not pushed. A shift the grid does not allow is skipped.
    /// </summary>
    private void Separate(NavMeshData d, float dt)
    {
        int count = _agents.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _agents[i];
            if (!a.IsWalking) continue;
            Vector3 pa = a._pos, ha = a.HeadingXZ;
            float vax = ha.x * a.CurrentSpeed, vaz = ha.z * a.CurrentSpeed;
            float pushX = 0f, pushZ = 0f, sideX = 0f, sideZ = 0f;
            for (int j = 0; j < count; j++)
            {
                if (j == i) continue;
                var b = _agents[j];
                if (!b.IsPlacedOn(d)) continue;
                float rx = pa.x - b._pos.x, rz = pa.z - b._pos.z;
                float reach = a.radius + b.radius;
                float dist2 = rx * rx + rz * rz;
                float look = reach + (a.speed + b.speed) * AvoidHorizon;
                if (dist2 > look * look) continue;
                if (dist2 < reach * reach && dist2 > 1e-10f)
                {
                    float dist = MathF.Sqrt(dist2);
                    pushX += rx / dist * (reach - dist);
                    pushZ += rz / dist * (reach - dist);
                }
                // nearest approach over the next moments, both keeping their present velocity
                float vb = b.IsWalking ? b.CurrentSpeed : 0f;
                float wx = vax - b.HeadingXZ.x * vb, wz = vaz - b.HeadingXZ.z * vb;
                float w2 = wx * wx + wz * wz;
                if (w2 < 1e-6f) continue;
                float tc = -(rx * wx + rz * wz) / w2;
                if (tc <= 0f || tc >= AvoidHorizon) continue;
                float cx = rx + wx * tc, cz = rz + wz * tc;
                float miss = MathF.Sqrt(cx * cx + cz * cz);
                if (miss >= reach) continue;
                float weight = (reach - miss) / reach * (1f - tc / AvoidHorizon);
                if (miss < 1e-3f) { cx = ha.z; cz = -ha.x; miss = 1f; }   // dead ahead: keep right
                sideX += cx / miss * weight;
                sideZ += cz / miss * weight;
            }
            // a sidestep never pulls the agent back along its way
            float back = sideX * ha.x + sideZ * ha.z;
            if (back < 0f) { sideX -= back * ha.x; sideZ -= back * ha.z; }
            float limit = a.speed * dt * 0.75f;
            float mx = pushX * 0.5f + sideX * limit, mz = pushZ * 0.5f + sideZ * limit;
            float mag = MathF.Sqrt(mx * mx + mz * mz);
            if (mag < 1e-6f) continue;
            if (mag > limit) { mx *= limit / mag; mz *= limit / mag; }
            a.TryShift(d, mx, mz);
        }
    }
}
