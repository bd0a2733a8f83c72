using System;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Threading;
using Ridgeline.Content.Audio;
using Ridgeline.Content.Environments;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Mission;

/// <summary>
/// What a mission needs that is plain data, the same for every mission scene — the mission music, the
/// radio voice lines, the HUD's pictures, the weapons' meshes, the game's, the golden bullet's and the
/// engines' sounds, the house ads' pictures, the ground of the chosen level's place and the game's own
/// code compiled — made on a worker
/// thread while the menu is shown, so that pressing play does not wait for it. Each of these is built
/// once per run behind a lock, so a mission opened before the worker is done waits for what the worker
/// is making and makes the rest itself, as it would have without the worker. Nothing here touches an
/// object of a scene.
/// </summary>
public static class MissionWarmup
{
    private static int _started;

    /// <summary>True once <see cref="Begin"/> has run in this process.</summary>
    public static bool Started => Volatile.Read(ref _started) != 0;

    /// <summary>Starts the worker (once per run) for the level about to be chosen.</summary>
    public static void Begin(int level)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var worker = new Thread(() => Run(level)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "mission warm-up" };
        worker.Start();
    }

    private static void Run(int level)
    {
        // the longest first; the mission scene asks for the sounds first, then the HUD, the music and the ground
        Try("music", () => { _ = MusicSynth.CalmTrack; _ = MusicSynth.AlarmTrack; });
        Try("the HUD's pictures", Hud.HudTextures.Prewarm);
        Try("voice lines", VoiceLines.Prewarm);
        Try("the weapons' meshes", Weapons.WeaponModels.Prewarm);
        Try("the ground", () =>
        {
            var table = Levels.LevelTables.Load();
            int n = level >= 1 && level <= table.Levels ? level : 1;
            var (near, far) = EnvironmentBuilder.GroundMeshes(LayoutReader.Load(table.environment[n]));
            // and cut for drawing, when something draws
            MeshTileSet.Prepare(near);
            MeshTileSet.Prepare(far);
        });
        Try("sounds", GameSounds.Prewarm);
        Try("the golden bullet", Golden.GoldenBullet.Prewarm);
        Try("the house ads", () => Promo.PromoAssets.HouseAds());
        Try("engine sounds", Vehicles.VehicleTemplates.Prewarm);
        Try("wrecks", Vehicles.VehicleTemplates.PrewarmWrecks);
        Try("the air strike", Support.AirStrikeJet.PrewarmSound);
        // last, and the most of the load: the mission's own code, compiled here instead of on the
        // main thread the first time each method runs while the scene is built and first drawn
        Try("the mission's code", () =>
        {
            Compile(typeof(MissionScene).Assembly);
            Compile(typeof(GameManager).Assembly);
            Compile(typeof(World).Assembly);
        });
    }

    private static void Compile(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t is not null)!; }
        foreach (var type in types)
        {
            // open generic code is compiled for each type it is used with, when it is used
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all)) Compile(method);
            foreach (var ctor in type.GetConstructors(all)) Compile(ctor);
        }
    }

    private static void Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        // a method the runtime will not compile ahead is compiled when it first runs, as before
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException) { }
    }

    private static void Try(string what, Action make)
    {
        // a failure here is met again, and logged, when the mission makes the same thing itself
        try { make(); }
        catch (Exception e) { Console.Error.WriteLine($"Ridgeline: warming up {what} for the mission failed ({e.GetType().Name}: {e.Message})"); }
        // painting and synthesizing leave big scratch buffers behind: give them back before the next
        // item adds its own, so the menu does not hold them all at once
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
    }
}

/// <summary>On the menu: starts the mission warm-up once the menu's first frames are on the screen, so the menu shows first.</summary>
public sealed class mission_warmup : Behaviour
{
    private int _frames;

    protected override void Update()
    {
        if (++_frames < 3) return;
        // the level asked for (the command line, the last one played), else the furthest one open
        int level = GameManager.level_no >= 1 ? GameManager.level_no : PlayerPrefs.GetInt(StoredKeys.levels_unlocked, 1);
        MissionWarmup.Begin(level);
        enabled = false;
    }
}
