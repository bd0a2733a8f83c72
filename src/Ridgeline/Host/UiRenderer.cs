/*
 * Turns the interface's graphics into rlgl batch calls, once a frame. Draw has the world's
 * UISystem lay itself out, then walks its canvases; DrawGraphic sends a Text through DrawText and
 * DrawLines, and has other graphics fill a mesh that DrawMesh and Emit pass on as vertices. The
 * mesh, the point array and the effect list are scratch buffers refilled for one graphic after
 * another, so drawing cannot be nested or shared between threads. The constructor also makes this
 * object's fonts the global text measurer, and Dispose takes that back.
 */
using System;
using System.Collections.Generic;
using System.IO;
using RL = Raylib_cs;
using Ridgeline.Platform;
using SVector2 = System.Numerics.Vector2;
using SVector3 = System.Numerics.Vector3;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Color = Ridgeline.Platform.Color;
using Font = Ridgeline.Platform.Font;

namespace Ridgeline.Host;

/// <summary>
/// Draws the world's interface canvases over the 3D picture: every active canvas in sorting order and
/// its elements in hierarchy order — shapes as textured triangles (filled and sliced images included),
/// texts glyph by glyph — each after its shadows and outlines. Interface space is screen pixels from
/// the bottom-left; the window's is from the top-left, so y flips here and only here.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly UiFonts _fonts;
    private readonly UiTextures _textures = new();
    private int _sceneLoads = -1;
    private readonly UiMesh _mesh = new();
    private readonly List<Shadow> _effects = new(4);
    /// <summary>
    /// Graphics that have thrown while drawing, compared by reference. They are still tried every
    /// frame, but each logs only its first error.
    /// </summary>
    private readonly HashSet<Graphic> _failed = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Window positions of the current mesh, index for index with its vertices. It grows to twice
    /// the need: 100 vertices allocate 200 places.
    /// </summary>
    private SVector2[] _points = new SVector2[64];
    private bool _disposed;

    public UiRenderer(string assetsDir)
    {
        _fonts = new UiFonts(Path.Combine(assetsDir, "fonts"));
        Text.measurer = _fonts;   // layout measures with the real fonts from now on
    }

    public void Draw(World world, int width, int height)
    {
        _ = width;
        if (_disposed) return;
        // a new scene: the pictures only the last one showed leave the card
        if (world.Scenes.LoadCount != _sceneLoads)
        {
            // Runs before this frame's first interface quad is queued, and the last Draw flushed
            // its own, so no waiting interface quad uses a freed texture id.
            _sceneLoads = world.Scenes.LoadCount;
            _textures.ForgetAll();
        }
        var ui = world.FindSystem<UISystem>();
        // EndFrame runs even without an interface, because it advances the frame count by which
        // unused textures age.
        if (ui is null) { _textures.EndFrame(); return; }
        world.MakeCurrent();
        ui.Layout();
        // Flushes what is already queued under the old state before changing it. Culling goes off
        // because flipping y reverses the triangles' winding, and depth testing because order
        // alone decides what lies on top.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        var canvases = ui.canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var list = canvases[ci].graphics;
            for (int gi = 0; gi < list.Count; gi++) DrawGraphic(list[gi], height);
        }
        // The last quads must be drawn while culling is still off, or the flipped ones could
        // vanish.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        _textures.EndFrame();
    }

    private void DrawGraphic(Graphic g, int screenHeight)
    {
        var color = g.drawColor;
        // 0.001 is about a quarter of one 8-bit alpha step, so nothing visible is lost; the
        // graphic's shadows and outlines are skipped with it.
        if (color.a <= 0.001f || g._destroyed) return;
        try
        {
            if (g is Text text) { DrawText(text, color, screenHeight); return; }
            _mesh.Clear();
            g.PopulateMesh(_mesh);
            if (_mesh.indices.Count == 0) return;
            var tex = g.mainTexture;
            // The default texture is a single white pixel, so an untextured graphic shows its
            // plain colour.
            uint id = tex is null ? RL.Rlgl.GetTextureIdDefault() : _textures.Get(tex);
            var m = g.rectTransform.localToWorldMatrix;
            g.GetEffects(_effects);
            Span<Vector2> offsets = stackalloc Vector2[4];
            foreach (var e in _effects)
            {
                int n = e.GetOffsets(offsets);
                var ec = ToRl(e.ColorFor(color));
                for (int k = 0; k < n; k++) DrawMesh(m, offsets[k], id, ec, screenHeight);
            }
            DrawMesh(m, Vector2.zero, id, ToRl(color), screenHeight);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (_failed.Add(g)) Debug.LogError($"UI: '{g.name}' ({g.GetType().Name}) could not be drawn: {e.GetType().Name}: {e.Message}");
        }
    }

    private void DrawMesh(in Matrix4x4 m, Vector2 offset, uint texture, RL.Color color, int screenHeight)
    {
        var verts = _mesh.vertices;
        int n = verts.Count;
        if (_points.Length < n) _points = new SVector2[n * 2];
        for (int i = 0; i < n; i++)
        {
            var v = verts[i].position;
            // The offset is added before the transform, so shadows scale and turn with their
            // element: at scale 2, an offset of (1, -1) lands 2 pixels right and 2 down.
            var p = SVector3.Transform(new SVector3(v.x + offset.x, v.y + offset.y, 0f), m);
            _points[i] = new SVector2(p.X, screenHeight - p.Y);
        }
        var idx = _mesh.indices;
        // Reserves four vertices a triangle, so 6 indices ask for 8. Asking before Begin lets a
        // full batch be flushed between meshes.
        RL.Rlgl.CheckRenderBatchLimit(idx.Count / 3 * 4);
        RL.Rlgl.SetTexture(texture);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // each triangle goes in as a quad with its last corner twice (the batch draws quads)
        for (int t = 0; t + 2 < idx.Count; t += 3)
        {
            Emit(idx[t]);
            Emit(idx[t + 1]);
            Emit(idx[t + 2]);
            Emit(idx[t + 2]);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    private void Emit(int i)
    {
        var uv = _mesh.vertices[i].uv;
        var p = _points[i];
        // The coordinate must come first: rlgl stores the current one with each vertex as it
        // arrives.
        RL.Rlgl.TexCoord2f(uv.x, uv.y);
        RL.Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(Text text, Color color, int screenHeight)
    {
        var layout = text.GetLayout();
        if (layout.lines.Count == 0) return;
        var face = _fonts.FaceFor(layout.font);
        if (face is null) return;
        var rt = text.rectTransform;
        float scale = MathF.Abs(rt.lossyScale.y);
        if (scale < 1e-4f) return;
        // Font size in pixels: 24 at a vertical scale of 1.5 gives 36. The scale is absolute, so
        // mirrored text keeps a positive size.
        float em = layout.fontSize * scale;
        var m = rt.localToWorldMatrix;
        text.GetEffects(_effects);
        Span<Vector2> offsets = stackalloc Vector2[4];
        foreach (var e in _effects)
        {
            int n = e.GetOffsets(offsets);
            var ec = ToRl(e.ColorFor(color));
            for (int k = 0; k < n; k++) DrawLines(layout, face, m, em, offsets[k], ec, screenHeight);
        }
        DrawLines(layout, face, m, em, Vector2.zero, ToRl(color), screenHeight);
    }

    private void DrawLines(TextLayout layout, UiFonts.Face face, in Matrix4x4 m, float em, Vector2 offset, RL.Color color, int screenHeight)
    {
        var lines = layout.lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.length == 0) continue;
            var p = SVector3.Transform(new SVector3(line.x + offset.x, line.y + offset.y, 0f), m);
            // Only the line's start goes through the matrix; DrawRun gets a point and a size, so
            // rotation moves a line without tilting it. Rounding starts the line on a whole pixel.
            _fonts.DrawRun(face, layout.text.AsSpan(line.start, line.length), MathF.Round(p.X), MathF.Round(screenHeight - p.Y), em, color);
        }
    }

    private static RL.Color ToRl(Color c)
    {
        Color32 b = c;
        return new RL.Color(b.r, b.g, b.b, b.a);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Another renderer may have installed its own fonts since; only ours are replaced, and
        // before they are disposed, so no later layout measures with them.
        if (ReferenceEquals(Text.measurer, _fonts)) Text.measurer = EstimatedTextMeasurer.Instance;
        _fonts.Dispose();
        _textures.Dispose();
    }
}
