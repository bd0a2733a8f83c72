/*
 * Plays a menu stretch and then a mission, and turns the cost of the frames into a report. Run
 * sets up the content, then hands one BenchResult to RunHeadless or RunRendered. Both step the
 * menu, call OpenMission to time the load, play the unrecorded warm-up frames and then record the
 * battle as FrameSample values. BeginBattle must come before the first measured step and EndBattle
 * after the last, since the collection counts are differences between the two. Back in Run, the
 * memory figures are added and the result is printed, then saved as JSON if a path was given.
 */
using System;
using System.Collections.Generic;
using Process = System.Diagnostics.Process;
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using Ridgeline.Content;
using Ridgeline.Host;
using Ridgeline.Platform;

namespace Ridgeline;

/// <summary>
/// The benchmark: a fixed, seeded stretch of the menu and then of a busy mission played by the
/// built-in player, on fixed 1/60 s steps so that every run simulates the same frames. It records the
/// time of each frame split into update, render and present, the draws and triangles, the bytes the
/// main thread allocated and the collections, and prints one summary (and writes it as JSON on request).
/// </summary>
public static class Bench
{
    public const int DefaultLevel = 30;
    /// <summary>
    /// At 1/60 s a step this is two simulated seconds. It also sizes the Menu list in BenchResult.
    /// </summary>
    public const int MenuFrames = 120;
    /// <summary>Mission frames played before measuring: the start panel is dismissed and the first waves are out.</summary>
    public const int WarmupFrames = 300;
    /// <summary>
    /// Used when the options give no frame count. The warm-up comes on top, so a default run steps
    /// the mission 300 + 600 = 900 times after its first frame.
    /// </summary>
    public const int DefaultBattleFrames = 600;
    private const float Step = 1f / 60f;

    /// <summary>
    /// Returns the process exit code: 0 when the figures were reported, 1 when no window opened or
    /// the JSON could not be written. A window closed early still counts as 0.
    /// </summary>
    public static int Run(World world, Options options, string menuScene)
    {
        var r = new BenchResult
        {
            Level = options.Level ?? DefaultLevel,
            Seed = options.Seed,
            Rendered = !options.Headless,
            Width = options.Width,
            Height = options.Height,
            ExtraSoldiers = options.BenchSoldiers,
        };
        // Counts measured frames only; both run methods add WarmupFrames to it themselves.
        int battleFrames = options.Frames ?? DefaultBattleFrames;
        GameContent.Configure(world, r.Level, autoplay: true);
        // --dev: who allocates during the battle, by hook, system and template
        if (options.Development) world.Allocations = new AllocationProfile();

        if (options.Headless) RunHeadless(world, menuScene, battleFrames, r);
        else
        {
            int code = RunRendered(world, options, menuScene, battleFrames, r);
            if (code != 0) return code;
        }

        using (var self = Process.GetCurrentProcess())
        {
            // Drops any cached process figures so the peak is current. The peak is a high-water
            // mark for the whole process, so it still covers the window and renderers that
            // RunRendered has already disposed.
            self.Refresh();
            r.PeakMemoryMb = self.PeakWorkingSet64 / (1024.0 * 1024.0);
            // what of the working set is the collected heap (its peak after the last collection) and what is native:
            // textures and buffers of the graphics driver, the mixer, the physics world
            var gc = GC.GetGCMemoryInfo(GCKind.Any);
            // Both heap figures describe the state at the most recent collection, not at this
            // moment, and no collection is forced here to refresh them.
            r.ManagedHeapMb = gc.HeapSizeBytes / (1024.0 * 1024.0);
            r.ManagedCommittedMb = gc.TotalCommittedBytes / (1024.0 * 1024.0);
        }
        world.Shutdown();
        Console.Out.Write(r.ToText());
        // Present only when profiling was switched on above, so a normal run prints just the
        // summary.
        if (world.Allocations is { } profile)
        {
            Console.Out.Write(profile.Report());
            var stock = world.Recycler;
            Console.Out.WriteLine($"recycled copies since the start: {stock.Reused} taken back, {stock.Built} built; {stock.ParkedTotal} parked now");
        }
        if (options.BenchJson is not null)
        {
            // The summary is already on the console by now, so a bad path loses only the file. It
            // still gives exit code 1, so a script waiting for the JSON notices. Exceptions
            // outside the filter are passed on.
            try
            {
                // Made absolute first so that a bare file name also yields a directory, the
                // current one. The directory is created when missing, because WriteAllText does
                // not do that.
                var full = Path.GetFullPath(options.BenchJson);
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllText(full, r.ToJson());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine($"Ridgeline: the benchmark figures could not be written to {options.BenchJson}: {e.Message}");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>
    /// Measures simulation and sound only. Render and Present stay zero in these samples, so a
    /// frame's Total equals its Update.
    /// </summary>
    private static void RunHeadless(World world, string menuScene, int battleFrames, BenchResult r)
    {
        using var audio = new AudioOutput(world, null, useDevice: false);
        world.SwitchScene(menuScene);
        // One variable serves the whole menu loop: FrameSample is a struct, so Add stores a copy
        // and later writes leave earlier samples alone.
        var sample = new FrameSample();
        for (int i = 0; i < MenuFrames && !world.QuitRequested; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Step);
            // Runs before the second timestamp, so the cost of sound is part of the update time,
            // as it is in the rendered run.
            audio.Update(Step);
            sample.Update = Ms(t0, Stopwatch.GetTimestamp());
            if (i == 0) r.FirstMenuFrameMs = SinceProcessStart();
            r.Menu.Add(sample);
        }
        OpenMission(world, r, () => { world.Step(Step); audio.Update(Step); });
        // With the default count, steps 0 to 299 are warm-up and 300 to 899 are measured. A quit
        // request ends the loop early and leaves fewer battle samples.
        for (int i = 0; i < WarmupFrames + battleFrames && !world.QuitRequested; i++)
        {
            bool measured = i >= WarmupFrames;
            // Happens once, before the first measured step, so warm-up collections and allocations
            // stay out of the battle figures.
            if (i == WarmupFrames) { r.BeginBattle(); world.Allocations?.Reset(); }
            // Counts this thread's allocations only; what other threads allocate does not show up.
            // It is read outside the timed span, as are the profiler's own calls.
            long a0 = measured ? GC.GetAllocatedBytesForCurrentThread() : 0;
            if (measured) world.Allocations?.BeginFrame();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Step);
            // A static lambda cannot capture locals, so one delegate is reused. A capturing one
            // would allocate in every measured frame and distort the very figure being taken.
            Bracket(world, audio, static a => a.Update(Step), "AudioOutput.Update");
            long t1 = Stopwatch.GetTimestamp();
            if (!measured) continue;
            world.Allocations?.EndFrame();
            sample = new FrameSample { Update = Ms(t0, t1), Allocated = GC.GetAllocatedBytesForCurrentThread() - a0 };
            r.Battle.Add(sample);
            // Half a simulated second apart: steps 300, 330 and so on, 20 counts in a default run.
            // It comes after the sample is stored, so the tag search is in neither the time nor
            // the bytes of a frame.
            if (i % 30 == 0) r.CountSoldiers();
        }
        r.EndBattle();
    }

    /// <summary>
    /// Returns 1 only when no window opens. Every other way out returns 0, and Run then reports
    /// whatever was collected.
    /// </summary>
    private static int RunRendered(World world, Options options, string menuScene, int battleFrames, BenchResult r)
    {
        // the benchmark measures what the machine can do: no waiting for the display, no frame cap
        var display = DisplaySettings.Load(world.Prefs);
        // The command line is applied over the saved settings first, and the three assignments
        // after it win over both. Moving this call below them would let an option bring back a
        // frame cap or display sync.
        options.ApplyTo(display);
        display.Mode = WindowMode.Windowed;
        display.VSync = false;
        display.FrameCap = 0;
        r.Quality = DisplaySettings.QualityName(display.Quality);
        QualitySettings.current = display.Preset;
        using var window = new GameWindow(new WindowPlacement { Width = options.Width, Height = options.Height }, display);
        if (!window.IsReady)
        {
            Console.Error.WriteLine("Ridgeline: no window could be opened (is there a display?); try --bench --headless");
            return 1;
        }
        r.SoftwareRenderer = window.IsSoftwareRenderer;
        // The using declarations are disposed in reverse order, so the renderers are released
        // before the window they draw to. Keep the window declared first.
        using var renderer = new GameRenderer(AssetPaths.Root)
        {
            Quality = display.Preset,
            Antialiasing = display.SamplesFor(window.IsSoftwareRenderer),
        };
        using var ui = new UiRenderer(AssetPaths.Root);
        // Null unless fragment counting was asked for. A using declaration accepts null, and the
        // calls on it in Frame are null-conditional.
        using var counter = options.BenchFragments ? new FragmentCounter() : null;
        renderer.Counter = counter;
        using var audio = new AudioOutput(world, null, useDevice: false);
        world.SwitchScene(menuScene);

        // Plays one full frame and returns false once the window has been asked to close. A null
        // list means the frame is played but not recorded, as in the warm-up and the mission's
        // first frame.
        bool Frame(List<FrameSample>? into, bool measureAllocations)
        {
            long a0 = measureAllocations ? GC.GetAllocatedBytesForCurrentThread() : 0;
            var profile = measureAllocations ? world.Allocations : null;
            profile?.BeginFrame();
            long t0 = Stopwatch.GetTimestamp();
            // Set before the step because canvas layout reads Screen during it; set later, a
            // resized window would be laid out for the previous frame's size.
            Screen.width = window.Width;
            Screen.height = window.Height;
            // When OpenMission plays the first frame, this section and the render and ui ones run
            // inside its "first frame" section, which is how the load is broken down further.
            using (LoadTimings.Measure("step")) world.Step(Step);
            Bracket(world, audio, static a => a.Update(Step), "AudioOutput.Update");
            // Ends the update span and starts the render span, so the window's BeginFrame and both
            // renderers count as render time.
            long t1 = Stopwatch.GetTimestamp();
            window.BeginFrame();
            using (LoadTimings.Measure("render")) Bracket(world, renderer, static g => g.Render(World.Current, Screen.width, Screen.height), "GameRenderer.Render");
            counter?.Begin(FramePass.Interface);
            using (LoadTimings.Measure("ui")) Bracket(world, ui, static u => u.Draw(World.Current, Screen.width, Screen.height), "UiRenderer.Draw");
            if (into is not null) counter?.EndFrame(); else counter?.End();
            long t2 = Stopwatch.GetTimestamp();
            // the seeded moment as a picture, to compare how a change looks (taken after the timing)
            if (into is not null && into.Count == battleFrames - 1 && options.Screenshot is not null) window.SaveScreenshot(options.Screenshot);
            window.EndFrame();
            long t3 = Stopwatch.GetTimestamp();
            profile?.EndFrame();
            // Leaves before a sample is built; the close request is still passed back to the
            // caller.
            if (into is null) return !window.CloseRequested;
            // The allocation difference is worked out before Add runs, so a list that has to grow
            // does not add to this frame's bytes. Menu frames are recorded with the flag off and
            // carry 0 there.
            into.Add(new FrameSample
            {
                Update = Ms(t0, t1),
                Render = Ms(t1, t2),
                Present = Ms(t2, t3),
                Draws = renderer.LastDrawCalls,
                Triangles = renderer.LastTriangles,
                Allocated = measureAllocations ? GC.GetAllocatedBytesForCurrentThread() - a0 : 0,
            });
            return !window.CloseRequested;
        }

        for (int i = 0; i < MenuFrames && !world.QuitRequested; i++)
        {
            // Closing the window ends the run without an error; the summary is made from the
            // frames recorded up to then.
            if (!Frame(r.Menu, false)) return 0;
            // Taken from the renderer after it has drawn, so the report shows the sample count in
            // effect rather than the one requested.
            r.Antialiasing = renderer.Samples;
            if (i == 0) r.FirstMenuFrameMs = SinceProcessStart();
        }
        OpenMission(world, r, () => Frame(null, false));
        for (int i = 0; i < WarmupFrames + battleFrames && !world.QuitRequested; i++)
        {
            bool measured = i >= WarmupFrames;
            if (i == WarmupFrames) { r.BeginBattle(); world.Allocations?.Reset(); }
            if (!Frame(measured ? r.Battle : null, measured)) return 0;
            if (measured && i % 30 == 0) r.CountSoldiers();
        }
        r.EndBattle();
        // The pattern fails both for no counter and for one the driver cannot support. The else
        // branch tells them apart, so the warning appears only when counting was requested.
        if (counter is { Available: true })
        {
            // Widened before multiplying so the product is computed as a long. The window's own
            // size is used, not the requested one; 1280 by 720 gives 921,600 pixels.
            long pixels = (long)window.Width * window.Height;
            for (int p = 0; p < FragmentCounter.Passes; p++) r.Fragments[p] = counter.PerPixel((FramePass)p, pixels);
            r.FragmentsCounted = true;
        }
        else if (counter is not null) Console.Error.WriteLine("Ridgeline: this graphics driver cannot count pixels; --bench-fragments ignored");
        return 0;
    }

    /// <summary>Builds the mission scene and plays its first frame, timing both as the load.</summary>
    private static void OpenMission(World world, BenchResult r, Action firstFrame)
    {
        // Read before the scene switch, while the menu is still the loaded scene, to compare with
        // the figure taken after the first mission frame.
        r.MenuMemoryMb = WorkingSetMb();
        LoadTimings.Begin();
        long t0 = Stopwatch.GetTimestamp();
        using (LoadTimings.Measure("scene build")) world.SwitchScene(GameContent.MissionScene);
        long t1 = Stopwatch.GetTimestamp();
        using (LoadTimings.Measure("first frame")) firstFrame();
        long t2 = Stopwatch.GetTimestamp();
        LoadTimings.End();
        // Both spans start at the same moment, so the load contains the build. A 400 ms build and
        // a 100 ms first frame give 400 and 500, which must not be added together.
        r.MissionBuildMs = Ms(t0, t1);
        r.MissionLoadMs = Ms(t0, t2);
        r.LoadSections = LoadTimings.Entries();
        r.LoadedMemoryMb = WorkingSetMb();
        // Last on purpose: the extra crowd enters neither the load times nor the loaded memory
        // figure, though it does weigh on the battle.
        if (r.ExtraSoldiers > 0) AddSoldiers(r.ExtraSoldiers);
    }

    /// <summary>
    /// Releases a crowd on top of the mission's own soldiers, the way the spawner releases a wave: at its
    /// spawn points in turn, each a little aside of the one before at the same point.
    /// </summary>
    private static void AddSoldiers(int count)
    {
        var spawner = GameObject.FindWithTag("enemy_spawner")?.GetComponent<Ridgeline.Game.enemy_spawner>();
        var points = GameObject.FindWithTag("env")?.GetComponent<Ridgeline.Game.array_start_pos>();
        // Any missing piece, or an empty point list, ends in a warning and a run without the
        // crowd. The empty check also protects the division and remainder by n below.
        if (spawner?.enemy_soldier_template is not { } template || points is null || points.array_enemy_pos.Count == 0)
        {
            Debug.LogWarning("bench: this mission has no soldier template or spawn points; no extra soldiers");
            return;
        }
        int n = points.array_enemy_pos.Count;
        for (int i = 0; i < count; i++)
        {
            // The remainder picks the point and the quotient how many soldiers already stand
            // there. With three points, soldier 7 goes to point 1 in round 2, moved by 2.4 in x
            // and 1.6 in z.
            var at = points.array_enemy_pos[i % n] + new Vector3(1.2f * (i / n), 0f, 0.8f * (i / n));
            var soldier = Ridgeline.Platform.Object.Instantiate(template, at, Quaternion.identity);
            soldier.SendMessage("start_shooting", null, SendMessageOptions.DontRequireReceiver);
            // Passes the index of the point the soldier was placed at, so the two must be derived
            // the same way.
            soldier.SendMessage("my_spawn_id", i % n);
        }
    }

    /// <summary>Runs one piece of the host's frame, counted as its own row when allocations are profiled.</summary>
    private static void Bracket<T>(World world, T part, Action<T> run, string label)
    {
        // Without a profile both calls are skipped and the part simply runs. The part is passed
        // through as an argument so that callers can use lambdas that capture nothing.
        world.Allocations?.Begin();
        run(part);
        world.Allocations?.End(label, "");
    }

    /// <summary>
    /// Opens a new Process object for each reading, so no cached value is returned. The working set
    /// covers native memory as well as the managed heap.
    /// </summary>
    private static double WorkingSetMb()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>Milliseconds since the operating system started this process (the runtime's start-up included).</summary>
    private static double SinceProcessStart()
    {
        // Uses wall-clock time because the process start is only known as a local DateTime; the
        // Stopwatch readings used elsewhere have no such starting point.
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// Stopwatch ticks depend on the machine, hence the division by Frequency. Multiplying by
    /// 1000.0 first keeps the arithmetic in double: 25,000 ticks at 10,000,000 a second are 2.5 ms.
    /// </summary>
    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}

/// <summary>What one benchmark frame cost.</summary>
public struct FrameSample
{
    /// <summary>
    /// Milliseconds of three adjoining spans with no gap or overlap, which is why Total can add
    /// them up.
    /// </summary>
    public double Update, Render, Present;
    public int Draws, Triangles;
    /// <summary>
    /// Bytes allocated by the main thread, filled in for battle frames only.
    /// </summary>
    public long Allocated;
    public readonly double Total => Update + Render + Present;
}

/// <summary>The figures of one benchmark run, as text and as JSON.</summary>
public sealed class BenchResult
{
    public int Level, Seed, Width, Height, ExtraSoldiers;
    public bool Rendered;
    public string Quality = "";
    /// <summary>
    /// Zero is printed as "off" in the text, and is also what a headless run leaves here.
    /// </summary>
    public int Antialiasing;
    public bool SoftwareRenderer;
    public readonly List<FrameSample> Menu = new(Bench.MenuFrames);
    /// <summary>
    /// Sized for a default run, so storing its samples needs no regrowth; a longer run makes the
    /// list grow.
    /// </summary>
    public readonly List<FrameSample> Battle = new(Bench.DefaultBattleFrames);
    public double FirstMenuFrameMs, MissionBuildMs, MissionLoadMs, PeakMemoryMb;
    /// <summary>The working set at the end of the menu stretch and after the mission's first frame.</summary>
    public double MenuMemoryMb, LoadedMemoryMb;
    /// <summary>Where the mission load's time went, section by section.</summary>
    public List<LoadTimings.Entry> LoadSections = new();
    /// <summary>The collected heap at the end of the run, and what the collector holds from the system for it.</summary>
    public double ManagedHeapMb, ManagedCommittedMb;
    /// <summary>
    /// Collections during the battle alone. A higher generation's collection also counts for the
    /// lower ones, so 10, 3 and 1 mean ten collections in all, not fourteen.
    /// </summary>
    public int Gen0, Gen1, Gen2;
    public int SoldiersMax;
    /// <summary>With --bench-fragments: pixels written per screen pixel by each pass (see <see cref="FramePass"/>).</summary>
    public readonly double[] Fragments = new double[FragmentCounter.Passes];
    /// <summary>
    /// Set only after a rendered battle with a working counter; while false, both reports leave the
    /// pixel figures out.
    /// </summary>
    public bool FragmentsCounted;
    /// <summary>
    /// The runtime's counters as they stood at BeginBattle, which EndBattle subtracts.
    /// </summary>
    private int _g0, _g1, _g2;
    private long _soldierSum;
    private int _soldierCounts;
    /// <summary>
    /// Kept between counts so that each search can reuse the list's storage.
    /// </summary>
    private readonly List<GameObject> _found = new();

    /// <summary>
    /// The cast forces a fractional result, so 45 soldiers over 2 counts give 22.5. With no counts
    /// yet it is 0 instead of a division by zero.
    /// </summary>
    public double SoldiersAverage => _soldierCounts == 0 ? 0 : (double)_soldierSum / _soldierCounts;

    public void BeginBattle()
    {
        // These counters run from the start of the process, so menu, load and warm-up collections
        // have to be taken off later.
        _g0 = GC.CollectionCount(0);
        _g1 = GC.CollectionCount(1);
        _g2 = GC.CollectionCount(2);
    }

    public void EndBattle()
    {
        Gen0 = GC.CollectionCount(0) - _g0;
        Gen1 = GC.CollectionCount(1) - _g1;
        Gen2 = GC.CollectionCount(2) - _g2;
    }

    public void CountSoldiers()
    {
        // Having the tag is not enough to count as alive: the object must also carry an
        // enemy_damage component that is enabled.
        GameObject.FindGameObjectsWithTag("enemy_soldier", _found);
        int alive = 0;
        for (int i = 0; i < _found.Count; i++)
            if (_found[i].GetComponent<Ridgeline.Game.enemy_damage>() is { } d && d.enabled) alive++;
        _soldierSum += alive;
        _soldierCounts++;
        // The maximum covers the moments sampled, not every frame.
        if (alive > SoldiersMax) SoldiersMax = alive;
    }

    /// <summary>The value below which the given share of the samples lies (nearest rank).</summary>
    public static double Percentile(List<FrameSample> samples, Func<FrameSample, double> of, double share)
    {
        if (samples.Count == 0) return 0;
        var values = new double[samples.Count];
        // Copied into a separate array so that sorting leaves the samples in frame order.
        for (int i = 0; i < values.Length; i++) values[i] = of(samples[i]);
        Array.Sort(values);
        // For 10 samples, a share of 0.5 gives index 4, the fifth smallest, and 0.99 gives index
        // 9, the largest. A share of 0 would give -1, which the clamp raises to 0.
        int rank = (int)Math.Ceiling(share * values.Length) - 1;
        return values[Math.Clamp(rank, 0, values.Length - 1)];
    }

    public static double Mean(List<FrameSample> samples, Func<FrameSample, double> of)
    {
        // Dividing by zero samples would give NaN, which the JSON serializer rejects by default; 0
        // keeps a run that ended early reportable.
        if (samples.Count == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += of(s);
        return sum / samples.Count;
    }

    private Dictionary<string, object> Figures()
    {
        static Dictionary<string, double> Spread(List<FrameSample> s, Func<FrameSample, double> of) => new()
        {
            ["p50"] = Round(Percentile(s, of, 0.50)),
            ["p95"] = Round(Percentile(s, of, 0.95)),
            ["p99"] = Round(Percentile(s, of, 0.99)),
            ["mean"] = Round(Mean(s, of)),
        };
        // The simulation speed comes from update time alone: a mean of 4 ms reads as 250 frames a
        // second, whatever rendering cost.
        double meanUpdate = Mean(Battle, f => f.Update);
        var figures = new Dictionary<string, object>
        {
            ["level"] = Level,
            ["seed"] = Seed,
            ["extra_soldiers"] = ExtraSoldiers,
            ["rendered"] = Rendered,
            ["width"] = Width,
            ["height"] = Height,
            ["quality"] = Quality,
            ["antialiasing"] = Antialiasing,
            ["software_renderer"] = SoftwareRenderer,
            ["battle_frames"] = Battle.Count,
            ["frame_ms"] = Spread(Battle, f => f.Total),
            ["update_ms"] = Spread(Battle, f => f.Update),
            ["render_ms"] = Spread(Battle, f => f.Render),
            ["present_ms"] = Spread(Battle, f => f.Present),
            ["menu_frame_ms"] = Spread(Menu, f => f.Total),
            ["simulated_frames_per_second"] = Round(meanUpdate > 0 ? 1000.0 / meanUpdate : 0),
            ["draw_calls"] = Round(Mean(Battle, f => f.Draws)),
            ["triangles"] = Round(Mean(Battle, f => f.Triangles)),
            ["allocated_bytes_per_frame"] = Round(Mean(Battle, f => f.Allocated)),
            ["collections"] = new Dictionary<string, int> { ["gen0"] = Gen0, ["gen1"] = Gen1, ["gen2"] = Gen2 },
            ["soldiers_average"] = Round(SoldiersAverage),
            ["soldiers_max"] = SoldiersMax,
            ["first_menu_frame_ms"] = Round(FirstMenuFrameMs),
            ["mission_build_ms"] = Round(MissionBuildMs),
            ["mission_load_ms"] = Round(MissionLoadMs),
            ["mission_load_sections"] = LoadSectionsJson(),
            ["peak_memory_mb"] = Round(PeakMemoryMb),
            ["menu_memory_mb"] = Round(MenuMemoryMb),
            ["loaded_memory_mb"] = Round(LoadedMemoryMb),
            ["managed_heap_mb"] = Round(ManagedHeapMb),
            ["managed_committed_mb"] = Round(ManagedCommittedMb),
        };
        if (FragmentsCounted)
        {
            var f = new Dictionary<string, double>();
            // Adds the unrounded values, so the total can differ slightly from the sum of the
            // printed ones: three passes of 0.124 show as 0.12 each but total 0.37.
            double sum = 0;
            for (int p = 0; p < Fragments.Length; p++) { f[((FramePass)p).ToString().ToLowerInvariant()] = Round(Fragments[p]); sum += Fragments[p]; }
            f["total"] = Round(sum);
            figures["fragments_per_pixel"] = f;
        }
        return figures;
    }

    private static double Round(double v) => Math.Round(v, 2);

    /// <summary>
    /// Lists each section however short, whereas ToText drops those under a millisecond. Depth is
    /// kept as a number so that a reader can rebuild the nesting.
    /// </summary>
    private List<Dictionary<string, object>> LoadSectionsJson()
    {
        var list = new List<Dictionary<string, object>>(LoadSections.Count);
        foreach (var e in LoadSections)
            list.Add(new Dictionary<string, object>
            {
                ["name"] = e.Name, ["depth"] = e.Depth, ["ms"] = Round(e.Milliseconds), ["count"] = e.Count,
                ["allocated_mb"] = Round(e.Allocated / 1048576.0),
            });
        return list;
    }

    public string ToJson() => JsonSerializer.Serialize(Figures(), new JsonSerializerOptions { WriteIndented = true }) + "\n";

    public string ToText()
    {
        // Fixes the decimal point whatever the machine's language, so that reports from different
        // machines can be compared.
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        // The name column is ten characters wide, exactly the length of "menu frame"; a longer
        // name would push its figures out of line.
        string Line(string name, List<FrameSample> s, Func<FrameSample, double> of)
            => string.Format(c, "  {0,-10} p50 {1,7:0.00}  p95 {2,7:0.00}  p99 {3,7:0.00}  mean {4,7:0.00} ms\n",
                name, Percentile(s, of, 0.5), Percentile(s, of, 0.95), Percentile(s, of, 0.99), Mean(s, of));
        sb.Append(string.Format(c, "bench: mission {0}{1}, seed {2}, {3}", Level, ExtraSoldiers > 0 ? $" with {ExtraSoldiers} extra soldiers" : "", Seed,
            Rendered ? $"rendered {Width}x{Height}, quality {Quality}, antialiasing {(Antialiasing == 0 ? "off" : Antialiasing + "x")}{(SoftwareRenderer ? ", software renderer" : "")}" : "headless"));
        sb.Append(string.Format(c, ", {0} battle frames\n", Battle.Count));
        sb.Append(Line("frame", Battle, f => f.Total));
        sb.Append(Line("update", Battle, f => f.Update));
        // Headless samples hold zeros for these two, so the lines are left out.
        if (Rendered)
        {
            sb.Append(Line("render", Battle, f => f.Render));
            sb.Append(Line("present", Battle, f => f.Present));
        }
        sb.Append(Line("menu frame", Menu, f => f.Total));
        double meanUpdate = Mean(Battle, f => f.Update);
        sb.Append(string.Format(c, "  simulation {0:0} frames/s; soldiers alive {1:0.0} on average, {2} at most\n",
            meanUpdate > 0 ? 1000.0 / meanUpdate : 0, SoldiersAverage, SoldiersMax));
        if (Rendered)
            sb.Append(string.Format(c, "  draws {0:0} and triangles {1:0} a frame\n", Mean(Battle, f => f.Draws), Mean(Battle, f => f.Triangles)));
        if (FragmentsCounted)
        {
            double sum = 0;
            foreach (var f in Fragments) sum += f;
            // The labels are matched to the array by position, so a change to the order or number
            // of FramePass values must be repeated here. The JSON takes its names from the enum
            // itself.
            sb.Append(string.Format(c, "  pixels written per screen pixel {0:0.00}: opaque {1:0.00}, sky {2:0.00}, transparent {3:0.00}, effects {4:0.00}, stretch {5:0.00}, interface {6:0.00} (counted: frame times not comparable)\n",
                sum, Fragments[0], Fragments[1], Fragments[2], Fragments[3], Fragments[4], Fragments[5]));
        }
        sb.Append(string.Format(c, "  allocated {0:0} B a frame; collections gen0 {1}, gen1 {2}, gen2 {3}\n",
            Mean(Battle, f => f.Allocated), Gen0, Gen1, Gen2));
        sb.Append(string.Format(c, "  first menu frame {0:0} ms after start; mission load {1:0} ms (scene build {2:0} ms)\n",
            FirstMenuFrameMs, MissionLoadMs, MissionBuildMs));
        foreach (var e in LoadSections)
        {
            if (e.Milliseconds < 1.0) continue;   // the long tail of tiny sections says nothing
            // Nested sections are indented two more spaces per level, and a repeat count is added
            // only for a section entered more than once.
            sb.Append(string.Format(c, "    {0}{1} {2:0.0} ms, {3:0.0} MB allocated{4}\n", new string(' ', 2 * e.Depth), e.Name, e.Milliseconds, e.Allocated / 1048576.0,
                e.Count > 1 ? $" (x{e.Count})" : ""));
        }
        sb.Append(string.Format(c, "  peak memory {0:0} MB (after the menu {1:0} MB, after the mission's first frame {2:0} MB); collected heap {3:0} MB ({4:0} MB committed)\n",
            PeakMemoryMb, MenuMemoryMb, LoadedMemoryMb, ManagedHeapMb, ManagedCommittedMb));
        return sb.ToString();
    }
}
