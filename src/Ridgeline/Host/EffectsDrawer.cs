/*
 * Draws a camera's particles, lines and trails as camera-facing quads, and holds the blend mode
 * tracker they share with the mesh drawing. Draw gathers the visible candidates into one list,
 * sorts it by distance from the eye and sends each entry to the method for its kind. That method
 * picks texture, tint and blend mode through Begin; lines and trails then fill the shared point
 * arrays, which Ribbon turns into a strip. Those arrays are scratch space, overwritten by the next
 * line or trail. Depth writing and culling are off during the loop and come back only after the
 * batch is flushed.
 */
using System;
using System.Collections.Generic;
using Raylib_cs;
using Ridgeline.Platform;
using BlendMode = Raylib_cs.BlendMode;
using Material = Ridgeline.Platform.Material;
using PColor = Ridgeline.Platform.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Ridgeline.Host;

/// <summary>
/// Particles, lines and trails: quads and ribbons turned towards the camera, queued in the library's
/// batch with its plain textured shader. Fog is applied to their colours here, since that shader
/// knows none. Drawn after the transparent meshes, farthest first, without writing depth.
/// </summary>
internal sealed class EffectsDrawer
{
    private enum Kind : byte { Particles, Line, Trail }

    private struct Item
    {
        /// <summary>
        /// Says which registry list Index points into. The pair is good only while those lists keep
        /// their order, so the items are gathered anew in each Draw.
        /// </summary>
        public Kind Kind;
        public int Index;
        public float Distance2;
    }

    /// <summary>
    /// Swapping the operands gives descending order: squared distances 4 and 25 come out as 25, 4,
    /// so a near quad blends over a far one.
    /// </summary>
    private static int FarthestFirst(Item a, Item b) => b.Distance2.CompareTo(a.Distance2);

    // a cached comparison: sorting a span with one allocates nothing
    private static readonly Comparison<Item> Order = FarthestFirst;
    private Item[] _items = new Item[64];
    private int _count;
    /// <summary>
    /// These three arrays share one length and are indexed by ribbon point; Ensure grows them
    /// together.
    /// </summary>
    private Vector3[] _side = new Vector3[64];
    private Vector3[] _points = new Vector3[64];
    private float[] _along = new float[64];

    public void Draw(RenderRegistry reg, in ViewSetup view, RenderEnvironment env, GpuResources gpu, BlendState blend)
    {
        _count = 0;
        var systems = reg.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            // Systems are chosen by layer mask alone, without a frustum test, and sort as a whole
            // by their transform's position, not particle by particle.
            var ps = systems[i];
            if (!ps.isDrawable || !InMask(view.CullingMask, ps.gameObject.layer)) continue;
            Add(Kind.Particles, i, ps.transform.position, view.Position);
        }
        var lines = reg.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.isDrawable || l.positionCount < 2 || !InMask(view.CullingMask, l.layer)) continue;
            var b = l.bounds;
            if (!view.Frustum.Intersects(b)) continue;
            Add(Kind.Line, i, b.center, view.Position);
        }
        var trails = reg.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            // One stored point is enough here, because DrawTrail may add the moving head as the
            // second.
            if (!t.isDrawable || t.positionCount < 1 || !InMask(view.CullingMask, t.layer)) continue;
            var b = t.bounds;
            if (!view.Frustum.Intersects(b)) continue;
            Add(Kind.Trail, i, b.center, view.Position);
        }
        if (_count == 0) return;
        _items.AsSpan(0, _count).Sort(Order);

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _count; i++)
        {
            var it = _items[i];
            switch (it.Kind)
            {
                case Kind.Particles: DrawParticles(systems[it.Index], view, env, gpu, blend); break;
                case Kind.Line: DrawLine(lines[it.Index], view, env, gpu, blend); break;
                case Kind.Trail: DrawTrail(trails[it.Index], view, env, gpu, blend); break;
            }
        }
        // Queued quads take the depth and culling state in force when the batch is sent, so flush
        // before switching those back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        blend.Set(BlendMode.Alpha);
    }

    /// <summary>
    /// Layer n is bit n of the mask: mask 8 (binary 1000) lets through layer 3 only.
    /// </summary>
    private static bool InMask(int mask, int layer) => (mask & (1 << layer)) != 0;

    private void Add(Kind kind, int index, Vector3 at, Vector3 eye)
    {
        // Doubles when full and keeps its size between frames, so a steady scene stops allocating.
        // The distance stays squared because it is only compared.
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = new Item { Kind = kind, Index = index, Distance2 = (at - eye).sqrMagnitude };
    }

    /// <summary>
    /// Without a material the effect is white, alpha blended, fogged and uses the fallback texture.
    /// </summary>
    private static void Begin(Material? mat, RTexture fallback, GpuResources gpu, BlendState blend, out PColor tint, out bool additive, out bool fogged)
    {
        additive = mat is not null && mat.blendMode == Platform.BlendMode.Additive;
        fogged = mat is null || !mat.ignoreFog;
        tint = mat?.tintColor ?? PColor.white;
        var tex = mat?.mainTexture is { } t ? gpu.Get(t) : fallback;
        // Set the blend mode before the texture: a change of mode flushes the batch, and a flush
        // puts the batch's texture back to the library's default.
        blend.Set(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(tex.Id);
    }

    /// <summary>A colour as drawn at this distance: fogged towards the fog colour, or faded out if it adds light.</summary>
    private static Raylib_cs.Color Shade(PColor c, float fog, bool additive, PColor fogColor)
    {
        // With fog 0.25, an additive red of 0.8 becomes 0.8 * 0.75 = 0.6, while a blended one over
        // fog red 0.4 becomes 0.8 - 0.4 * 0.25 = 0.7. Alpha is left alone in both cases.
        if (fog > 0f)
        {
            if (additive) { float k = 1f - fog; c.r *= k; c.g *= k; c.b *= k; }
            else { c.r += (fogColor.r - c.r) * fog; c.g += (fogColor.g - c.g) * fog; c.b += (fogColor.b - c.b) * fog; }
        }
        return new Raylib_cs.Color(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    }

    /// <summary>
    /// Clamps before the cast, so bright colours above 1 stay at 255 instead of wrapping; adding
    /// 0.5 rounds to nearest, so 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float f) => f <= 0f ? (byte)0 : f >= 1f ? (byte)255 : (byte)(f * 255f + 0.5f);

    private static void Vertex(Vector3 p, float u, float v, Raylib_cs.Color c)
    {
        // Colour and texture coordinate come first, since Vertex3f stores the vertex with whatever
        // values are current.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.x, p.y, p.z);
    }

    private static void DrawParticles(ParticleSystem ps, in ViewSetup view, RenderEnvironment env, GpuResources gpu, BlendState blend)
    {
        Begin(ps.material, gpu.SoftDotTexture, gpu, blend, out var tint, out bool additive, out bool fogged);
        // Local particles are carried through the transform's matrix; others already hold world
        // positions. Only the position is transformed, so the transform's scale does not change
        // p.size.
        bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = ps.transform.localToWorldMatrix;
        var parts = ps.particles;
        var right = view.Right;
        var up = view.Up;
        var fogColor = env.fogColor;
        float fog = 0f;
        // One fog amount serves the whole system, measured from the eye to the transform; it stays
        // 0 if the material or the scene has fog off.
        if (fogged && env.fog) fog = env.FogAmount((ps.transform.position - view.Position).magnitude);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var pos = local ? Matrix.MultiplyPoint3x4(m, p.position) : p.position;
            float h = p.size * 0.5f;
            Vector3 r, u;
            if (p.rotation != 0f)
            {
                // Turns the quad's axes in the view plane. At 90 degrees r becomes up * h and u
                // becomes -right * h, a quarter turn counter-clockwise.
                float a = p.rotation * Mathf.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                r = (right * cs + up * sn) * h;
                u = (up * cs - right * sn) * h;
            }
            else { r = right * h; u = up * h; }
            var c = Shade(p.color * tint, fog, additive, fogColor);
            // Makes room for four vertices beforehand, so a full batch is flushed between quads
            // and not in the middle of one.
            Rlgl.CheckRenderBatchLimit(4);
            // clockwise on screen, as the world's other front faces (culling is off for effects anyway)
            Vertex(pos - r - u, 0f, 0f, c);
            Vertex(pos + r - u, 1f, 0f, c);
            Vertex(pos + r + u, 1f, 1f, c);
            Vertex(pos - r + u, 0f, 1f, c);
        }
        Rlgl.End();
    }

    private void DrawLine(LineRenderer l, in ViewSetup view, RenderEnvironment env, GpuResources gpu, BlendState blend)
    {
        Begin(l.sharedMaterial, gpu.WhiteTexture, gpu, blend, out var tint, out bool additive, out bool fogged);
        int n = l.positionCount;
        // A loop repeats its first point to close the strip: 4 points give a count of 5, and 4 % 4
        // is point 0 again.
        int count = l.loop ? n + 1 : n;
        Ensure(count);
        for (int i = 0; i < count; i++)
        {
            _points[i] = l.GetWorldPosition(i % n);
            // Spreads width and colour by point number, not by length: 5 points get 0, 0.25, 0.5,
            // 0.75, 1. Draw has already dropped lines under two points, so the divisor is at least
            // 1.
            _along[i] = (float)i / (count - 1);
        }
        float fog = fogged && env.fog ? env.FogAmount((l.bounds.center - view.Position).magnitude) : 0f;
        Ribbon(count, view, l.startWidth * l.widthMultiplier, l.endWidth * l.widthMultiplier,
            l.startColor * tint, l.endColor * tint, fog, additive, env.fogColor);
    }

    private void DrawTrail(TrailRenderer t, in ViewSetup view, RenderEnvironment env, GpuResources gpu, BlendState blend)
    {
        Begin(t.sharedMaterial, gpu.WhiteTexture, gpu, blend, out var tint, out bool additive, out bool fogged);
        int n = t.positionCount;
        var head = t.transform.position;
        // The head joins only when it is more than 0.0001 units from the newest point; a closer
        // one would add a segment with almost no direction.
        bool withHead = t.emitting && n > 0 && (head - t.GetPosition(n - 1)).sqrMagnitude > 1e-8f;
        int count = n + (withHead ? 1 : 0);
        if (count < 2) return;
        Ensure(count);
        float now = World.Current.Time.time;
        // The floor keeps a trail time of zero from dividing by zero below.
        float life = MathF.Max(1e-4f, t.time);
        // ribbon parameter: 0 at the oldest point (end values), 1 at the head (start values)
        for (int i = 0; i < n; i++)
        {
            _points[i] = t.GetPosition(i);
            // With a life of 2 seconds, a point laid 0.5 seconds ago gets 1 - 0.25 = 0.75; one
            // past its life is held at 0.
            _along[i] = 1f - Mathf.Clamp01((now - t.GetPointTime(i)) / life);
        }
        if (withHead) { _points[n] = head; _along[n] = 1f; }
        float fog = fogged && env.fog ? env.FogAmount((t.bounds.center - view.Position).magnitude) : 0f;
        // End values are passed first because 0 on the ribbon is the old end of the trail.
        Ribbon(count, view, t.endWidth * t.widthMultiplier, t.startWidth * t.widthMultiplier,
            t.endColor * tint, t.startColor * tint, fog, additive, env.fogColor);
    }

    private void Ensure(int count)
    {
        // Old contents are not copied, so call this before filling the arrays.
        if (_side.Length >= count) return;
        int size = Math.Max(count, _side.Length * 2);
        _side = new Vector3[size];
        _points = new Vector3[size];
        _along = new float[size];
    }

    /// <summary>
    /// A strip through the gathered points, each widened sideways across the view; each point's place
    /// from 0 (first width and colour) to 1 (second ones) is in the along list.
    /// </summary>
    private void Ribbon(int count, in ViewSetup view, float w0, float w1, PColor c0, PColor c1, float fog, bool additive, PColor fogColor)
    {
        for (int i = 0; i < count; i++)
        {
            var p = _points[i];
            // Uses the neighbours on both sides for a smooth bend; at the two ends the index is
            // clamped, leaving the single adjoining segment.
            var tangent = _points[Math.Min(count - 1, i + 1)] - _points[Math.Max(0, i - 1)];
            var side = Vector3.Cross(tangent, view.Position - p);
            float len = side.magnitude;
            // The cross product vanishes where neighbouring points coincide or the strip points
            // straight at the eye; the view's right then stands in, avoiding a division by zero.
            _side[i] = len > 1e-9f ? side / len : view.Right;
        }
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < count - 1; i++)
        {
            float t0 = _along[i], t1 = _along[i + 1];
            var pa = _points[i];
            var pb = _points[i + 1];
            // Half the width goes to each side: widths 1 and 3 at t 0.5 give a width of 2, so an
            // offset of 1.
            var sa = _side[i] * (0.5f * (w0 + (w1 - w0) * t0));
            var sb = _side[i + 1] * (0.5f * (w0 + (w1 - w0) * t1));
            var ca = Shade(PColor.LerpUnclamped(c0, c1, t0), fog, additive, fogColor);
            var cb = Shade(PColor.LerpUnclamped(c0, c1, t1), fog, additive, fogColor);
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(pa - sa, t0, 0f, ca);
            Vertex(pa + sa, t0, 1f, ca);
            Vertex(pb + sb, t1, 1f, cb);
            Vertex(pb - sb, t1, 0f, cb);
        }
        Rlgl.End();
    }
}

/// <summary>Tracks the blend mode so it changes (and flushes the batch) only when needed.</summary>
internal sealed class BlendState
{
    /// <summary>
    /// -1 equals no real mode, so the first Set after construction or Reset gets through.
    /// </summary>
    private BlendMode _current = (BlendMode)(-1);

    /// <summary>
    /// Needed whenever other code may have changed the blend mode directly, or Set would wrongly
    /// skip a change.
    /// </summary>
    public void Reset() => _current = (BlendMode)(-1);

    public void Set(BlendMode mode)
    {
        if (mode == _current) return;
        _current = mode;
        // The factors are only stored by the first call; selecting the custom mode puts them to
        // use, so keep this order.
        if (mode == BlendMode.Alpha)
        {
            // colour blends by alpha; the picture's own alpha stays opaque
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
        else Rlgl.SetBlendMode(mode);
    }
}
