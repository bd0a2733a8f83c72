/*
 * Renders a world's cameras into a scene target and puts that picture in the window, leaving the
 * library ready for 2D drawing. Render prepares resources, the visible rectangle and the static
 * batches once, then runs DrawCamera per camera in depth order. DrawCamera fixes lighting and fog
 * first, because Collect chooses shader variants from them, then sorts and draws the gathered
 * items. Draw relies on Apply, which loads one shared library material and skips what is already
 * set. Those skips depend on fields mirroring the card's state, so code that changes state
 * directly must reset or force them.
 */
using System;
using System.Collections.Generic;
using Raylib_cs;
using Ridgeline.Platform;
using Camera = Ridgeline.Platform.Camera;
using BlendMode = Raylib_cs.BlendMode;
using Material = Ridgeline.Platform.Material;
using Matrix4x4 = System.Numerics.Matrix4x4;
using PColor = Ridgeline.Platform.Color;
using RMaterial = Raylib_cs.Material;

namespace Ridgeline.Host;

/// <summary>
/// Draws a world's cameras: for each enabled camera, in order of depth and inside its part of the
/// screen, the sky (or a plain colour), the opaque meshes (static scenery merged into batches), the
/// transparent meshes from back to front, then particles, lines and trails. Called between the
/// window's begin and end of frame; the interface is drawn after it.
/// </summary>
public sealed unsafe class GameRenderer : IDisposable
{
    private const int CullFront = 0;   // the library's front faces (counter-clockwise) are the world's back faces
    private const int CullBack = 1;

    private readonly GpuResources _gpu;
    private readonly StaticBatches _static = new();
    /// <summary>
    /// Starts at -1 so that a scene load count of zero or more differs from it on the first Render.
    /// </summary>
    private int _sceneLoads = -1;
    /// <summary>
    /// Compares by reference, because what matters is which mesh object is in use, not whether two
    /// are alike.
    /// </summary>
    private readonly HashSet<Ridgeline.Platform.Mesh> _inUse = new(ReferenceEqualityComparer.Instance);
    private readonly EffectsDrawer _effects = new();
    private readonly SceneTarget _target = new();
    /// <summary>
    /// Handed to the effects drawer too, so both agree on which blend mode is current.
    /// </summary>
    private readonly BlendState _blend = new();
    /// <summary>
    /// Indexed by the feature flags as a number. Unused combinations stay null, and all entries are
    /// null if a used variant fails to build.
    /// </summary>
    private readonly WorldProgram?[] _programs = new WorldProgram?[ShaderVariants.Count];
    private readonly Shader _sky;
    /// <summary>
    /// The one material passed to DrawMesh; Apply overwrites its shader, texture and colour as
    /// items change.
    /// </summary>
    private RMaterial _material;
    private readonly bool _ownShader;

    private readonly List<Camera> _cameras = new();
    /// <summary>
    /// Scratch list of screen rectangles covered by solid interface graphics, refilled each frame
    /// by FindUncovered.
    /// </summary>
    private readonly List<Rect> _solid = new();
    // the part of the framebuffer the interface leaves visible, in its pixels (y up)
    private int _openX0, _openY0, _openX1, _openY1;
    // sized for a busy battle view, so it does not grow (and allocate) in the middle of one
    private DrawItem[] _opaque = new DrawItem[2048];
    private DrawItem[] _transparent = new DrawItem[64];
    private int _opaqueCount, _transparentCount;
    // cached comparisons: sorting a span with one allocates nothing
    private static readonly Comparison<DrawItem> NearFirstOrder = NearFirst;
    private static readonly Comparison<DrawItem> FarFirstOrder = FarFirst;
    /// <summary>
    /// Holds the chosen lights only while SetFrameUniforms is selecting them; their values then
    /// move to the packed arrays below.
    /// </summary>
    private readonly Light?[] _points = new Light?[Shaders.MaxPointLights];
    private int _pointCount;
    /// <summary>
    /// Four floats a light: x, y, z and range. The colour array has three a light, already
    /// multiplied by intensity.
    /// </summary>
    private readonly float[] _pointPos = new float[Shaders.MaxPointLights * 4];
    private readonly float[] _pointColor = new float[Shaders.MaxPointLights * 3];

    // what the frame's lighting and fog are, handed to each program the first time a camera uses it
    private int _pass;
    /// <summary>
    /// _sunDir is the way the sunlight travels, the opposite of the direction to the sun that the
    /// sky uses.
    /// </summary>
    private Vector3 _camPos, _sunDir;
    private PColor _sunColor, _ambSky, _ambEquator, _ambGround, _fogColor;
    private System.Numerics.Vector4 _fogParams;
    private bool _sceneFog;

    /// <summary>
    /// Sky uniform locations. A name the shader lacks gives -1, which the setters skip.
    /// </summary>
    private readonly int _sRight, _sUp, _sForward, _sTanHalf, _sTop, _sHorizon, _sGround, _sSunDir, _sSunColor, _sSunSize,
        _sTurn, _sClouds, _sFog;

    /// <summary>
    /// What _material and its program currently hold. Setting these to null makes the next Apply
    /// upload everything again.
    /// </summary>
    private Material? _applied;
    private WorldProgram? _appliedProgram;
    private bool _appliedOpaque;
    /// <summary>
    /// Mirrors of the card's culling switch and culled face. DrawSky and the effects change the
    /// switch behind them, so callers bring them back in step.
    /// </summary>
    private bool _cullingOff;
    private int _cullFace = CullFront;
    private bool _disposed;

    /// <summary>Draw calls issued in the last frame (for measurements).</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Triangles sent to the card in the last frame (for measurements).</summary>
    public int LastTriangles { get; private set; }

    /// <summary>When set, the pixels each pass writes are counted (for measuring only: it waits for the drawing).</summary>
    public FragmentCounter? Counter { get; set; }

    /// <summary>How far and how finely the world is drawn.</summary>
    public QualityPreset Quality { get; set; } = QualityPreset.High;
    /// <summary>Antialiasing samples wanted (0, 2 or 4); <see cref="Samples"/> says what the machine gave.</summary>
    public int Antialiasing { get; set; }
    public int Samples => _target.Samples;

    /// <summary>
    /// Compiles shaders and creates resources on the card, so the window and its graphics context
    /// must already exist. Dispose releases what is made here.
    /// </summary>
    public GameRenderer(string assetsDir)
    {
        // loaders may cut big meshes for drawing ahead of time now
        MeshTileSet.Drawing = true;
        _ = assetsDir;   // the 3D view needs no files: its meshes and textures are made by the game
        _gpu = new GpuResources();
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        // The library gives back its default shader when a build fails, so an id equal to this one
        // means failure just as 0 does.
        uint defaultId = Rlgl.GetShaderIdDefault();
        // every variant of the world shader is compiled now, so none is built in the middle of play
        _ownShader = true;
        // The loop number is read directly as a set of feature flags, which lets Apply find a
        // variant by casting its features to an index.
        for (int f = 0; f < ShaderVariants.Count; f++)
        {
            var features = (ShaderFeatures)f;
            if (!ShaderVariants.IsUsed(features)) continue;
            var (vs, fs) = Shaders.World(features);
            var shader = Raylib.LoadShaderFromMemory(vs, fs);
            if (shader.Id == 0 || shader.Id == defaultId)
            {
                _ownShader = false;
                break;
            }
            _programs[f] = new WorldProgram(shader);
        }
        if (!_ownShader)
        {
            Debug.LogError("The world shader could not be built (OpenGL 3.3 is needed); drawing unlit");
            // All or nothing: variants already built are unloaded and cleared, so Apply finds null
            // for each item and Dispose does not unload them twice.
            for (int f = 0; f < _programs.Length; f++)
            {
                if (_programs[f] is { } p) Raylib.UnloadShader(p.Shader);
                _programs[f] = null;
            }
        }
        if (_sky.Id == 0 || _sky.Id == defaultId) Debug.LogError("The sky shader could not be built; skies are plain colours");

        // Starts with the library's default shader, which remains in place when there are no world
        // programs.
        _material = Raylib.LoadMaterialDefault();

        _sRight = Loc(_sky, "uRight");
        _sUp = Loc(_sky, "uUp");
        _sForward = Loc(_sky, "uForward");
        _sTanHalf = Loc(_sky, "uTanHalf");
        _sTop = Loc(_sky, "uTop");
        _sHorizon = Loc(_sky, "uHorizon");
        _sGround = Loc(_sky, "uGround");
        _sSunDir = Loc(_sky, "uSunDir");
        _sSunColor = Loc(_sky, "uSunColor");
        _sSunSize = Loc(_sky, "uSunSize");
        _sTurn = Loc(_sky, "uTurn");
        _sClouds = Loc(_sky, "uClouds");
        _sFog = Loc(_sky, "uFog");
    }

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    // ---- the frame ----

    public void Render(World world, int width, int height)
    {
        // the cameras size themselves from the screen and their rects; width and height are the window's
        if (_disposed) return;
        _gpu.BeginFrame();
        // Both counters add up over all cameras of this frame, so they are cleared here and not in
        // DrawCamera.
        LastDrawCalls = 0;
        LastTriangles = 0;
        var registry = world.FindSystem<RenderRegistry>();
        // a new scene: what only the last one drew leaves the card before this one uploads its own
        // (the meshes both use, such as a place's ground built once a run, stay)
        if (world.Scenes.LoadCount != _sceneLoads)
        {
            _sceneLoads = world.Scenes.LoadCount;
            _inUse.Clear();
            // Without a registry the set stays empty and no mesh is kept.
            if (registry is not null)
            {
                var all = registry.MeshRenderers;
                for (int i = 0; i < all.Count; i++) if (all[i].mesh is { } m) _inUse.Add(m);
            }
            _gpu.ForgetAllBut(_inUse);
        }
        var env = world.GetSystem<RenderEnvironment>();
        CollectCameras(registry);
        // With nothing to draw the window is still cleared, and the early return comes before any
        // matrix or target has been touched.
        if (registry is null || _cameras.Count == 0)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            return;
        }

        // Sends queued 2D drawing now, while its own matrices and state still apply; otherwise it
        // would come out under the camera's.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        int screenW = Raylib.GetRenderWidth(), screenH = Raylib.GetRenderHeight();
        _target.Configure(screenW, screenH, Antialiasing, Quality.ResolutionScale);
        _target.Begin();
        // Camera rectangles are fractions of this size: the screen when drawing directly, else the
        // target, which may be smaller or larger.
        int fbW = _target.Direct ? screenW : _target.Width, fbH = _target.Direct ? screenH : _target.Height;
        FindUncovered(world, screenW, screenH, fbW, fbH);

        // Done once before the cameras, since draw items refer to batches by their index in this
        // list.
        _static.Update(registry);
        // The last frame's closing code and the interface set blend modes past the tracker, so its
        // memory cannot be relied on.
        _blend.Reset();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Forced, because the field may already say CullFront while the card was left on another
        // face.
        SetCullFace(CullFront, force: true);
        _cullingOff = false;

        // Later cameras have equal or greater depth, so they draw over earlier ones where their
        // rectangles overlap.
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i], registry, env, fbW, fbH);

        // hand the library back the state its 2D drawing expects
        Rlgl.DrawRenderBatchActive();
        // The last camera's scissor rectangle would otherwise cut off the stretched picture.
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        // the picture is stretched over the window as a 2D quad: the library's own culling and no blending
        SetCullFace(CullBack, force: true);
        Rlgl.DisableColorBlend();
        // Drawing directly to the screen involves no stretch, so nothing is counted for it then.
        if (!_target.Direct) Counter?.Begin(FramePass.Stretch);
        _target.End(width, height);
        Counter?.End();
        Rlgl.EnableColorBlend();
        // Viewport, matrices and switches are set once more after the target ends, so what follows
        // does not depend on the state the stretch left.
        Rlgl.Viewport(0, 0, screenW, screenH);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        SetCullFace(CullBack, force: true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Where the interface drawn over the world leaves it visible: the world is drawn only inside that
    /// rectangle (the scope's black sides, a full-screen menu hide the rest).
    /// </summary>
    private void FindUncovered(World world, int screenW, int screenH, int fbW, int fbH)
    {
        _solid.Clear();
        // A world without an interface leaves the list empty, so no rectangle is taken off the
        // screen.
        if (world.FindSystem<UISystem>() is { } ui)
        {
            var canvases = ui.canvases;
            for (int ci = 0; ci < canvases.Count; ci++)
            {
                var list = canvases[ci].graphics;
                for (int gi = 0; gi < list.Count; gi++)
                    if (ScreenCover.IsSolid(list[gi])) _solid.Add(list[gi].rectTransform.GetScreenRect());
            }
        }
        var open = ScreenCover.Uncovered(_solid, screenW, screenH);
        // Takes screen pixels to framebuffer pixels. With a 1920 wide screen and a 960 wide target
        // the factor is 0.5, so an open span of 101 to 1801 becomes 50.5 to 900.5 and is widened
        // to 50 to 901.
        float sx = (float)fbW / screenW, sy = (float)fbH / screenH;
        // whole pixels, rounded outwards, so no sliver at a panel's edge is left undrawn
        _openX0 = Math.Clamp((int)MathF.Floor(open.xMin * sx), 0, fbW);
        _openY0 = Math.Clamp((int)MathF.Floor(open.yMin * sy), 0, fbH);
        _openX1 = Math.Clamp((int)MathF.Ceiling(open.xMax * sx), 0, fbW);
        _openY1 = Math.Clamp((int)MathF.Ceiling(open.yMax * sy), 0, fbH);
    }

    private void CollectCameras(RenderRegistry? registry)
    {
        // Refilled each frame, so cameras that were disabled or changed depth are picked up
        // without any notice.
        _cameras.Clear();
        if (registry is null) return;
        var all = registry.Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled) continue;
            // insertion keeps equal depths in the order the cameras were added
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].depth > c.depth) at--;
            // Example: with depths 0, 1 and 1 in the list, a new camera of depth 0 moves past both
            // ones and lands at index 1, after the older 0.
            _cameras.Insert(at, c);
        }
    }

    private void DrawCamera(Camera cam, RenderRegistry registry, RenderEnvironment env, int fbW, int fbH)
    {
        var r = cam.rect;
        // Rounds the edges and not the width, so cameras side by side share a border: on 1365
        // pixels, 0 to 0.5 and 0.5 to 1 both meet at 682, with no gap or overlap.
        int x0 = Math.Clamp((int)MathF.Round(r.x * fbW), 0, fbW);
        int y0 = Math.Clamp((int)MathF.Round(r.y * fbH), 0, fbH);
        int x1 = Math.Clamp((int)MathF.Round((r.x + r.width) * fbW), 0, fbW);
        int y1 = Math.Clamp((int)MathF.Round((r.y + r.height) * fbH), 0, fbH);
        if (x1 <= x0 || y1 <= y0) return;
        // The part of the camera's rectangle the interface leaves open. It limits the scissor and
        // the culling, while the viewport stays whole so the picture keeps its scale.
        int sx0 = Math.Max(x0, _openX0), sy0 = Math.Max(y0, _openY0), sx1 = Math.Min(x1, _openX1), sy1 = Math.Min(y1, _openY1);
        if (sx1 <= sx0 || sy1 <= sy0) return;   // the interface hides this camera's part of the screen
        // Flushes what was queued for the previous viewport before that changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x0, y0, x1 - x0, y1 - y0);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(sx0, sy0, sx1 - sx0, sy1 - sy0);

        // The narrowing below maps the open part to -1..1 across the viewport: with x0 0, x1 800
        // and sx0 200, the left edge is 200 * 2 / 800 - 1 = -0.5.
        var view = ViewSetup.For(cam);
        // what the interface hides need not be drawn: cull against the visible part only
        if (sx0 > x0 || sx1 < x1 || sy0 > y0 || sy1 < y1)
            view.NarrowTo((sx0 - x0) * 2f / (x1 - x0) - 1f, (sx1 - x0) * 2f / (x1 - x0) - 1f,
                (sy0 - y0) * 2f / (y1 - y0) - 1f, (sy1 - y0) * 2f / (y1 - y0) - 1f);
        var sun = registry.FindSun(env);
        // A clear obeys the depth mask, so depth writing must be on or old depths would survive
        // and hide this camera's meshes.
        Rlgl.EnableDepthMask();
        // A clear flag without a case here leaves both colour and depth as the previous camera
        // left them.
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                // Only the horizon colour is needed; DrawSky covers what the opaque meshes leave
                // open later.
                env.GetSkyColors(out _, out var horizon, out _);
                ClearAll(horizon);
                break;
            case CameraClearFlags.SolidColor:
                ClearAll(cam.backgroundColor);
                break;
            case CameraClearFlags.Depth:
                // ClearScreenBuffers clears colour and depth together; masking the colour writes
                // keeps the picture below and clears depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        // DrawMesh takes view and projection from the library's current matrices, so both must be
        // in place before the first draw.
        Rlgl.SetMatrixProjection(ViewSetup.ToLibrary(view.Projection));
        Rlgl.SetMatrixModelView(ViewSetup.ToLibrary(view.View));
        // Must run before Collect, which reads _sceneFog and the packed point lights to choose
        // each item's shader variant.
        SetFrameUniforms(view, env, sun, registry);
        Collect(registry, view, y1 - y0);
        // Forces the first draw to go through UploadFrame. Without this, a program carried over
        // from the previous camera would keep that camera's position and lights.
        _applied = null;
        _appliedProgram = null;

        // opaque, nearest first so hidden surfaces fail the depth test early
        _opaque.AsSpan(0, _opaqueCount).Sort(NearFirstOrder);
        _blend.Set(BlendMode.Alpha);
        Counter?.Begin(FramePass.Opaque);
        for (int i = 0; i < _opaqueCount; i++) Draw(_opaque[i], opaque: true);

        // the sky fills what the opaque world left uncovered
        if (cam.clearFlags == CameraClearFlags.Skybox)
        {
            Counter?.Begin(FramePass.Sky);
            DrawSky(view, env, sun);
            // The sky used its own shader and set culling directly, ending with it on, so the
            // tracked values are brought back in line.
            _applied = null;
            _appliedProgram = null;
            _cullingOff = false;
        }

        // transparent, farthest first, reading depth but not writing it
        if (_transparentCount > 0)
        {
            _transparent.AsSpan(0, _transparentCount).Sort(FarFirstOrder);
            Counter?.Begin(FramePass.Transparent);
            // Transparent surfaces must not hide one another by depth, since each has to blend
            // over those behind it.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparentCount; i++)
            {
                var mat = _transparent[i].Material;
                _blend.Set(mat.blendMode == Platform.BlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
                Draw(_transparent[i], opaque: false);
            }
            Rlgl.EnableDepthMask();
            // Back to plain blending after a possibly additive last item, before the effects
            // start.
            _blend.Set(BlendMode.Alpha);
        }
        // Culling goes back on through the tracker here. The effects then switch it off and on
        // directly and end with it on, so _cullingOff is still right for the next camera.
        SetCulling(false);
        SetCullFace(CullFront);

        Counter?.Begin(FramePass.Effects);
        _effects.Draw(registry, view, env, _gpu, _blend);
        Rlgl.DrawRenderBatchActive();
        Counter?.End();
        SetCullFace(CullFront, force: true);
        // clear the references held for sorting, so removed objects can be collected
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
    }

    private static void ClearAll(PColor c)
    {
        // Alpha is fixed at 255, so a translucent background colour still clears to an opaque
        // picture. The clear covers depth too, and only the scissor rectangle.
        Color32 b = c;
        Rlgl.ClearColor(b.r, b.g, b.b, 255);
        Rlgl.ClearScreenBuffers();
    }

    // ---- sky ----

    private void DrawSky(in ViewSetup view, RenderEnvironment env, Light? sun)
    {
        env.GetSkyColors(out var top, out var horizon, out var ground);
        var sky = env.skybox;
        float turn = env.skyRotation;
        var turnQ = Quaternion.Euler(0f, turn, 0f);
        // Without a sun this direction only keeps the vector valid for normalizing; black colour
        // and zero size go with it.
        Vector3 sunDir = new(0.3f, 0.6f, 0.74f);
        PColor sunColor = PColor.black;
        float sunSize = 0f;
        if (sun is not null)
        {
            // Light travels along forward, so the sun is seen the other way. The direction is
            // turned by the sky's rotation, the same angle handed over as cosine and sine below.
            sunDir = turnQ * -sun.transform.forward;
            sunColor = sun.color * sun.intensity;
            // The sky material may set the disc's size; without a material or that property it is
            // 0.04. Cloud cover works the same way with 0 as its default.
            sunSize = sky is not null && sky.TryGetFloat("_SunSize", out var ss) ? ss : 0.04f;
        }
        float clouds = sky is not null && sky.TryGetFloat("_Clouds", out var cl) ? cl : 0f;
        // Takes the fog at 60% of the far distance as the sky's cover: a far plane at 1000 samples
        // the fog at 600.
        float fogCover = env.fog ? env.FogAmount(view.Far * 0.6f) : 0f;

        Raylib.BeginShaderMode(_sky);
        SetVec3(_sky, _sRight, view.Right);
        SetVec3(_sky, _sUp, view.Up);
        SetVec3(_sky, _sForward, view.Forward);
        SetVec2(_sky, _sTanHalf, view.TanHalfX, view.TanHalfY);
        SetColor3(_sky, _sTop, top);
        SetColor3(_sky, _sHorizon, horizon);
        SetColor3(_sky, _sGround, ground);
        SetVec3(_sky, _sSunDir, sunDir.normalized);
        SetColor3(_sky, _sSunColor, sunColor);
        SetFloat(_sky, _sSunSize, sunSize);
        float rad = turn * Mathf.Deg2Rad;
        SetVec2(_sky, _sTurn, MathF.Cos(rad), MathF.Sin(rad));
        SetFloat(_sky, _sClouds, clouds);
        var fc = env.fogColor;
        SetVec4(_sky, _sFog, fc.r, fc.g, fc.b, fogCover);

        // The sky must leave no depth behind, or it could hide the transparent meshes and effects
        // drawn next.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_gpu.WhiteTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        // The quad is only queued until here, so it has to be flushed while the sky shader, white
        // texture and depth state are still set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ---- lighting and fog for the frame ----

    private void SetFrameUniforms(in ViewSetup view, RenderEnvironment env, Light? sun, RenderRegistry registry)
    {
        // A new number makes the values held by all programs stale at once; each one is refreshed
        // by UploadFrame when first used in this camera pass.
        _pass++;
        _camPos = view.Position;
        if (sun is not null)
        {
            _sunDir = sun.transform.forward;
            _sunColor = sun.color * sun.intensity;
        }
        else
        {
            // Any unit direction would do, because black light adds nothing.
            _sunDir = new Vector3(0f, -1f, 0f);
            _sunColor = PColor.black;
        }
        float k = env.ambientIntensity;
        if (env.ambientMode == AmbientMode.Trilight)
        {
            _ambSky = env.ambientSkyColor * k;
            _ambEquator = env.ambientEquatorColor * k;
            _ambGround = env.ambientGroundColor * k;
        }
        else
        {
            // Outside trilight mode the sky colour serves for all three directions, which gives an
            // even ambient light.
            _ambSky = _ambEquator = _ambGround = env.ambientSkyColor * k;
        }
        _sceneFog = env.fog;
        _fogColor = env.fogColor;
        // Packs density, start, end and mode into one vector; the mode travels as a float.
        _fogParams = new System.Numerics.Vector4(env.fogDensity, env.fogStartDistance, env.fogEndDistance, (float)env.fogMode);

        // the nearest few point lights that reach into view
        int n = 0, most = Math.Clamp(Quality.PointLights, 0, _points.Length);
        // Fills the free places first; after that a closer light replaces the farthest one kept.
        // The quality setting decides how many places there are, within the array's length.
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type != LightType.Point || !l.isActiveAndEnabled || l.intensity <= 0f || l.range <= 0f) continue;
            var p = l.transform.position;
            // Tests the cube around the light's sphere: range 5 gives a box 10 on a side. A light
            // outside the view can still count if its reach enters it.
            if (!view.Frustum.Intersects(new Bounds(p, Vector3.one * (l.range * 2f)))) continue;
            float d = (p - view.Position).sqrMagnitude;
            if (most == 0) break;
            if (n < most) { _points[n++] = l; continue; }
            // The worst kept light is searched again for each newcomer. With squared distances 4,
            // 9 and 25 kept, one at 16 replaces the 25, while one at 30 is dropped.
            int worst = 0;
            float worstD = -1f;
            for (int j = 0; j < n; j++)
            {
                float dj = (_points[j]!.transform.position - view.Position).sqrMagnitude;
                if (dj > worstD) { worstD = dj; worst = j; }
            }
            if (d < worstD) _points[worst] = l;
        }
        for (int j = 0; j < n; j++)
        {
            var l = _points[j]!;
            var p = l.transform.position;
            _pointPos[j * 4] = p.x; _pointPos[j * 4 + 1] = p.y; _pointPos[j * 4 + 2] = p.z; _pointPos[j * 4 + 3] = l.range;
            var c = l.color * l.intensity;
            _pointColor[j * 3] = c.r; _pointColor[j * 3 + 1] = c.g; _pointColor[j * 3 + 2] = c.b;
            // Lets go of the light, so the renderer does not keep a removed one in memory.
            _points[j] = null;
        }
        _pointCount = n;
    }

    /// <summary>True when one of the frame's point lights reaches into the box.</summary>
    private bool PointLightsReach(in Bounds box)
    {
        // Reads the packed arrays, so it answers for the camera whose SetFrameUniforms ran last,
        // and only for the lights that were chosen.
        for (int j = 0; j < _pointCount; j++)
        {
            var p = new Vector3(_pointPos[j * 4], _pointPos[j * 4 + 1], _pointPos[j * 4 + 2]);
            if (ShaderVariants.Reaches(box, p, _pointPos[j * 4 + 3])) return true;
        }
        return false;
    }

    /// <summary>Hands a program this pass's camera, light and fog the first time the pass uses it.</summary>
    private void UploadFrame(WorldProgram p)
    {
        if (p.Pass == _pass) return;
        p.Pass = _pass;
        var s = p.Shader;
        SetVec3(s, p.CamPos, _camPos);
        SetVec3(s, p.SunDir, _sunDir);
        SetColor3(s, p.SunColor, _sunColor);
        SetColor3(s, p.AmbSky, _ambSky);
        SetColor3(s, p.AmbEquator, _ambEquator);
        SetColor3(s, p.AmbGround, _ambGround);
        SetColor3(s, p.FogColor, _fogColor);
        SetVec4(s, p.FogParams, _fogParams.X, _fogParams.Y, _fogParams.Z, _fogParams.W);
        // A variant without point lights has no count uniform and needs none of the light arrays.
        if (p.PointCount < 0) return;
        // The count is uploaded even when it is 0; otherwise the program would go on using lights
        // from an earlier pass.
        int count = _pointCount;
        Raylib.SetShaderValue(s, p.PointCount, &count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            fixed (float* pp = _pointPos) Raylib.SetShaderValueV(s, p.PointPos, pp, ShaderUniformDataType.Vec4, count);
            fixed (float* pc = _pointColor) Raylib.SetShaderValueV(s, p.PointColor, pc, ShaderUniformDataType.Vec3, count);
        }
    }

    // ---- gathering what to draw ----

    internal struct DrawItem
    {
        public Material Material;
        /// <summary>
        /// Null for a static batch, as is Gpu; Draw looks at Batch before touching either.
        /// </summary>
        public MeshRenderer? Renderer;
        public GpuMesh? Gpu;
        /// <summary>
        /// Index into the static batches, or -1 for a single renderer.
        /// </summary>
        public int Batch;
        /// <summary>
        /// Index into the mesh's tiles, or -1 when the mesh is drawn whole.
        /// </summary>
        public int Tile;
        public bool Coarse;
        /// <summary>
        /// Squared distance from the eye, used for sorting: to the box for opaque items, to its
        /// centre for transparent ones.
        /// </summary>
        public float Distance2;
        public int Queue;
        public int Order;
        public ShaderFeatures Features;
    }

    /// <summary>Opaque order: by queue, then nearest first, so hidden surfaces fail the depth test before they are shaded.</summary>
    internal static int NearFirst(DrawItem a, DrawItem b)
    {
        // The queue outranks distance: queue 1 at squared distance 100 is drawn before queue 2 at
        // squared distance 4.
        int q = a.Queue.CompareTo(b.Queue);
        return q != 0 ? q : a.Distance2.CompareTo(b.Distance2);
    }

    /// <summary>Transparent order: by queue, then farthest first, then by sorting order (higher on top).</summary>
    internal static int FarFirst(DrawItem a, DrawItem b)
    {
        int q = a.Queue.CompareTo(b.Queue);
        if (q != 0) return q;
        // The sorting order only settles exact ties in distance, such as flat pieces sharing one
        // centre.
        int d = b.Distance2.CompareTo(a.Distance2);
        return d != 0 ? d : a.Order.CompareTo(b.Order);
    }

    /// <summary>
    /// Fills the opaque and transparent lists for one camera from two sources: the merged static
    /// batches, then the renderers that are not part of one. viewHeight is in framebuffer pixels
    /// and feeds the choice of coarse meshes.
    /// </summary>
    private void Collect(RenderRegistry registry, in ViewSetup view, int viewHeight)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        int mask = view.CullingMask;
        // The quality setting scales the far distance; the squares spare a root for each
        // comparison.
        float reach = view.Far * Quality.ViewDistance;
        float reach2 = reach * reach;
        float detail2 = Quality.DetailDistance * Quality.DetailDistance;
        var batches = _static.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            // Cheap tests first: the layer bit, then the frustum, and distance only for what is
            // left.
            if ((mask & (1 << b.Layer)) == 0 || !view.Frustum.Intersects(b.Bounds)) continue;
            float d2 = b.Bounds.SqrDistance(view.Position);
            if (d2 > reach2) continue;
            AddOpaque(new DrawItem
            {
                Material = b.Material,
                Batch = i,
                Tile = -1,
                Distance2 = d2,
                Coarse = b.HasCoarse && MeshDetail.UseCoarse(MathF.Sqrt(d2), 1f, view.TanHalfY, viewHeight),
                Queue = b.Material.renderQueue,
                Features = ShaderVariants.For(b.Material, _sceneFog, PointLightsReach(b.Bounds)),
            });
        }
        var all = registry.MeshRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            // A batched renderer is already drawn as part of its batch, so taking it here as well
            // would draw it twice.
            if (r._hostBatched || !r.isDrawable || (mask & (1 << r.layer)) == 0) continue;
            var mat = r.sharedMaterial;
            var mesh = r.mesh;
            if (mat is null || mesh is null || mesh.vertexCount == 0) continue;
            var bounds = r.bounds;
            if (!view.Frustum.Intersects(bounds)) continue;
            bool isStatic = r.gameObject.isStatic;
            // Only static scenery is dropped beyond the view distance; moving objects stay as long
            // as the frustum holds them.
            if (isStatic && bounds.SqrDistance(view.Position) > reach2) continue;
            // Tiles are asked for only when static and opaque, because the tile loop below puts
            // its items in the opaque list and knows no transparent order.
            var gpu = _gpu.Get(mesh, tiled: isStatic && !mat.isTransparentQueue);
            if (gpu is null) continue;
            var item = new DrawItem
            {
                Material = mat,
                Renderer = r,
                Gpu = gpu,
                Batch = -1,
                Tile = -1,
                Queue = mat.renderQueue,
                Order = r.sortingOrder,
                Features = ShaderVariants.For(mat, _sceneFog, PointLightsReach(bounds)),
            };
            if (gpu.Tiles is { } tiles)
            {
                var m = r.transform.localToWorldMatrix;
                for (int t = 0; t < tiles.Length; t++)
                {
                    // Each tile is culled, measured and given its shader variant by itself, so a
                    // large ground costs only its near, visible pieces and lit variants go only
                    // where a light reaches.
                    var tb = WorldBounds(tiles[t].Bounds, m);
                    if (!view.Frustum.Intersects(tb)) continue;
                    float d2 = tb.SqrDistance(view.Position);
                    if (d2 > reach2) continue;
                    // The item is a struct that is copied into the list, so this one can be
                    // changed and added again for the next tile.
                    item.Tile = t;
                    item.Coarse = tiles[t].HasCoarse && d2 > detail2;
                    item.Distance2 = d2;
                    item.Features = ShaderVariants.For(mat, _sceneFog, PointLightsReach(tb));
                    AddOpaque(item);
                }
                // The tiles stand for the whole mesh, so it must not be added once more below.
                continue;
            }
            if (gpu.HasCoarse)
                item.Coarse = MeshDetail.UseCoarse(MathF.Sqrt(bounds.SqrDistance(view.Position)), LargestScale(r.transform.localToWorldMatrix),
                    view.TanHalfY, viewHeight);
            if (mat.isTransparentQueue)
            {
                // Measured to the centre, not to the box: for large overlapping boxes around the
                // eye the box distance could be 0 for several and give no order.
                item.Distance2 = (bounds.center - view.Position).sqrMagnitude;
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                _transparent[_transparentCount++] = item;
            }
            else
            {
                item.Distance2 = bounds.SqrDistance(view.Position);
                AddOpaque(item);
            }
        }
    }

    /// <summary>How much a placement stretches lengths at most (the longest of its axes).</summary>
    private static float LargestScale(in Matrix4x4 m)
    {
        // Squared lengths of the three rows, which are where the local x, y and z axes end up. A
        // scale of 2, 1, 3 gives 4, 1, 9 and so 3, whatever the rotation.
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static Bounds WorldBounds(in Bounds local, in Matrix4x4 m)
    {
        // The centre moves as a point, while the half sizes ignore translation. A quarter turn
        // about y takes half sizes 1, 2, 3 to 3, 2, 1.
        var c = Matrix.MultiplyPoint3x4(m, local.center);
        var e = local.extents;
        // the extents of a turned box: the absolute values of the matrix times the half sizes
        var world = new Vector3(
            MathF.Abs(m.M11) * e.x + MathF.Abs(m.M21) * e.y + MathF.Abs(m.M31) * e.z,
            MathF.Abs(m.M12) * e.x + MathF.Abs(m.M22) * e.y + MathF.Abs(m.M32) * e.z,
            MathF.Abs(m.M13) * e.x + MathF.Abs(m.M23) * e.y + MathF.Abs(m.M33) * e.z);
        // Bounds is given full sizes here, hence the doubling.
        return new Bounds(c, world * 2f);
    }

    private void AddOpaque(in DrawItem item)
    {
        // Doubles when full; the larger array is kept for later frames.
        if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
        _opaque[_opaqueCount++] = item;
    }

    // ---- drawing ----

    private void Draw(in DrawItem item, bool opaque)
    {
        // Must come before DrawMesh, which reads shader and texture from the shared _material.
        Apply(item.Material, item.Features, opaque);
        if (item.Batch >= 0)
        {
            // Batches are drawn with the identity matrix, so there is no mirroring to check for
            // and the usual face is culled.
            SetCullFace(CullFront);
            var batch = _static.Batches[item.Batch];
            var part = item.Coarse ? batch.Coarse : batch.Part;
            Raylib.DrawMesh(part, _material, Matrix4x4.Identity);
            LastDrawCalls++;
            LastTriangles += part.TriangleCount;
            return;
        }
        var r = item.Renderer!;
        var g = item.Gpu!;
        var m = r.transform.localToWorldMatrix;
        // a mirroring scale turns the winding round
        SetCullFace(m.GetDeterminant() < 0f ? CullBack : CullFront);
        var lib = ViewSetup.ToLibrary(m);
        // A tile is one mesh in either version, so a single call is enough.
        if (item.Tile >= 0)
        {
            ref var tile = ref g.Tiles![item.Tile];
            var tm = item.Coarse ? tile.Coarse : tile.Fine;
            Raylib.DrawMesh(tm, _material, lib);
            LastDrawCalls++;
            LastTriangles += tm.TriangleCount;
            return;
        }
        if (item.Coarse && g.HasCoarse)
        {
            Raylib.DrawMesh(g.Coarse, _material, lib);
            LastDrawCalls++;
            LastTriangles += g.Coarse.TriangleCount;
            return;
        }
        // The full version may be split into several meshes, and each part is a draw call of its
        // own.
        for (int p = 0; p < g.PartCount; p++)
        {
            Raylib.DrawMesh(g.Parts[p], _material, lib);
            LastDrawCalls++;
            LastTriangles += g.Parts[p].TriangleCount;
        }
    }

    private void Apply(Material mat, ShaderFeatures features, bool opaque)
    {
        var program = _programs[(int)features];
        if (!ReferenceEquals(program, _appliedProgram))
        {
            _appliedProgram = program;
            // Tint, culling flags and texture placement are stored in the program, so the same
            // material has to be uploaded again after a change of program.
            _applied = null;
            if (program is not null)
            {
                _material.Shader = program.Shader;
                UploadFrame(program);
            }
        }
        // The same material can come back with the other opaque flag, and that flag is a uniform
        // too.
        if (ReferenceEquals(mat, _applied) && _appliedOpaque == opaque) return;
        _applied = mat;
        _appliedOpaque = opaque;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.Get(mat.mainTexture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
        // Set before the null check, so two-sided materials also show both sides when drawing
        // falls back to the default shader.
        SetCulling(mat.doubleSided);
        if (program is null) return;
        var s = program.Shader;
        var c = mat.color;
        SetVec4(s, program.Tint, c.r, c.g, c.b, c.a);
        SetFloat(s, program.Opaque, opaque ? 1f : 0f);
        SetFloat(s, program.DoubleSided, mat.doubleSided ? 1f : 0f);
        SetVec4(s, program.Uv, mat.mainTextureScale.x, mat.mainTextureScale.y, mat.mainTextureOffset.x, mat.mainTextureOffset.y);
    }

    private void SetCulling(bool off)
    {
        // Skips the call when nothing changes, which is right only while _cullingOff matches the
        // card.
        if (off == _cullingOff) return;
        _cullingOff = off;
        if (off) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
    }

    private void SetCullFace(int face, bool force = false)
    {
        // Use force after code outside this method may have changed the face; the comparison alone
        // would then skip a needed call.
        if (face == _cullFace && !force) return;
        _cullFace = face;
        Rlgl.SetCullFace(face);
    }

    // ---- uniforms ----

    private static void SetFloat(Shader s, int loc, float v)
    {
        // A negative location means the shader has no such uniform, for instance one a variant
        // left out, so there is nothing to set. The other setters do the same.
        if (loc < 0) return;
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
    }

    private static void SetVec2(Shader s, int loc, float x, float y)
    {
        if (loc < 0) return;
        var v = new System.Numerics.Vector2(x, y);
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);
    }

    private static void SetVec3(Shader s, int loc, Vector3 v3)
    {
        if (loc < 0) return;
        // Copied into the numerics type, whose memory is exactly the three floats the library
        // reads through the pointer.
        var v = new System.Numerics.Vector3(v3.x, v3.y, v3.z);
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Alpha is dropped; colours that need it go through SetVec4.
    /// </summary>
    private static void SetColor3(Shader s, int loc, PColor c) => SetVec3(s, loc, new Vector3(c.r, c.g, c.b));

    private static void SetVec4(Shader s, int loc, float x, float y, float z, float w)
    {
        if (loc < 0) return;
        var v = new System.Numerics.Vector4(x, y, z, w);
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        // A second call does nothing, and Render returns at once from now on. Call it while the
        // graphics context is still alive, since it frees things on the card.
        if (_disposed) return;
        _disposed = true;
        _static.Dispose();
        _target.Dispose();
        _gpu.Dispose();
        MeshTileSet.Drawing = false;
        // the material's maps only borrowed textures from the caches: free the list, not the textures
        if (_material.Maps is not null) Raylib.MemFree(_material.Maps);
        // Cleared so the freed memory cannot be reached through the material.
        _material.Maps = null;
        for (int f = 0; f < _programs.Length; f++)
            if (_programs[f] is { } p) Raylib.UnloadShader(p.Shader);
        // The default shader belongs to the library and is still used by its 2D drawing, so it
        // must not be unloaded here.
        if (_sky.Id != 0 && _sky.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_sky);
    }
}

/// <summary>One compiled variant of the world shader and where its uniforms are (-1 for those it left out).</summary>
internal sealed class WorldProgram
{
    /// <summary>
    /// Owned by the renderer, which unloads it; this class has no clean-up of its own.
    /// </summary>
    public readonly Shader Shader;
    public readonly int Tint, Opaque, DoubleSided, Uv, CamPos, SunDir, SunColor, AmbSky, AmbEquator, AmbGround,
        FogColor, FogParams, PointCount, PointPos, PointColor;
    /// <summary>The camera pass whose frame values it holds.</summary>
    public int Pass = -1;

    /// <summary>
    /// Looks the locations up once per variant, so drawing needs no search by name. The names must
    /// match the shader source exactly, since a wrong one gives -1 and its value is silently
    /// skipped.
    /// </summary>
    public WorldProgram(Shader shader)
    {
        Shader = shader;
        Tint = Raylib.GetShaderLocation(shader, "uTint");
        Opaque = Raylib.GetShaderLocation(shader, "uOpaque");
        DoubleSided = Raylib.GetShaderLocation(shader, "uDoubleSided");
        Uv = Raylib.GetShaderLocation(shader, "uUvScaleOffset");
        CamPos = Raylib.GetShaderLocation(shader, "uCamPos");
        SunDir = Raylib.GetShaderLocation(shader, "uSunDir");
        SunColor = Raylib.GetShaderLocation(shader, "uSunColor");
        AmbSky = Raylib.GetShaderLocation(shader, "uAmbSky");
        AmbEquator = Raylib.GetShaderLocation(shader, "uAmbEquator");
        AmbGround = Raylib.GetShaderLocation(shader, "uAmbGround");
        FogColor = Raylib.GetShaderLocation(shader, "uFogColor");
        FogParams = Raylib.GetShaderLocation(shader, "uFogParams");
        PointCount = Raylib.GetShaderLocation(shader, "uPointCount");
        PointPos = Raylib.GetShaderLocation(shader, "uPointPos");
        PointColor = Raylib.GetShaderLocation(shader, "uPointColor");
    }
}
