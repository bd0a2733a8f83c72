/*
 * Takes the game from its command line to an exit code. Main parses the options, answers help,
 * version and level listing at once, and checks the requested mission and scene before it creates
 * the World that everything else shares. That world goes to Bench.Run, RunHeadless or RunWindow.
 * Both loops here apply scripted input, step the world and then update audio; the window loop adds
 * display changes, focus, polled input and drawing. Content is registered before the scene
 * registry is asked, and the game is configured before the first scene is opened.
 */
using System;
using Stopwatch = System.Diagnostics.Stopwatch;
using System.IO;
using Ridgeline.Content;
using Ridgeline.Host;
using Ridgeline.Platform;

namespace Ridgeline;

public static class Program
{
    public const int ExitOk = 0;
    /// <summary>
    /// Returned for arguments that cannot be parsed or that name a mission or scene that does not
    /// exist. RunWindow's 1 means that no window opened.
    /// </summary>
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Ridgeline: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.Help) { Console.WriteLine(CommandLine.Usage); return ExitOk; }
        if (options.Version) { Console.WriteLine("Ridgeline Sniper " + GameContent.Version); return ExitOk; }
        if (options.ListLevels)
        {
            foreach (var line in GameContent.LevelList()) Console.WriteLine(line);
            return ExitOk;
        }

        if (options.PromoUrl is not null) Ridgeline.Game.Get_Data_From_Server.promo_url_override = options.PromoUrl;
        GameContent.RegisterAll();
        Ridgeline.Content.Menus.PreloadingScene.LowCoinsInDevelopment = options.DevLowCoins;
        string firstScene = options.Scene ?? GameContent.FirstScene;
        // A campaign without --level starts at mission 1; a given level is kept. Either way it
        // passes the checks below.
        if (options.Campaign) options.Level ??= 1;
        if (options.Level is not null)
        {
            if (!GameContent.HasMissionScene)
            {
                Console.Error.WriteLine("Ridgeline: no mission scene exists yet; --level cannot open a mission");
                return ExitUsage;
            }
            if (options.Level < 1 || options.Level > GameContent.MissionCount)
            {
                Console.Error.WriteLine($"Ridgeline: --level {options.Level}: there is no such mission; missions are 1 to {GameContent.MissionCount}");
                return ExitUsage;
            }
            // A level overrides --scene: the mission scene opens whatever was named there.
            firstScene = GameContent.MissionScene;
        }
        if (!SceneRegistry.Contains(firstScene))
        {
            Console.Error.WriteLine($"Ridgeline: no scene is called '{firstScene}'. Scenes: {string.Join(", ", SceneRegistry.Names)}");
            return ExitUsage;
        }

        string dataDir = DataFolder.Resolve(options.DataDir);
        // Disposed when Main returns, after the run methods have released their window, renderers
        // and audio. Without --seed each start takes its seed from the system's tick count, while
        // a benchmark keeps the options' seed so that runs can be compared.
        using var world = new World(new WorldOptions
        {
            DataDir = dataDir,
            Seed = options.SeedGiven || options.Bench ? options.Seed : Environment.TickCount,
            DevelopmentBuild = options.Development,
        });
        // a second copy of the game on the same folder plays without saving and keeps its own log
        bool second = world.Prefs.IsReadOnly;
        world.Log.OpenFile(Path.Combine(dataDir, second ? "ridgeline.second.log" : "ridgeline.log"));
        world.Reachability = options.Offline ? NetworkReachability.NotReachable : null;
        world.CollectBetweenScenes = true;
        // the console keeps to warnings and errors; the game's own running commentary is for --dev
        Console.Out.WriteLine($"Ridgeline Sniper {GameContent.Version}; data folder {dataDir}");
        world.Log.ConsoleShowsInfo = options.Development;
        Debug.LogQuiet(LogType.Log, $"Ridgeline Sniper {GameContent.Version}; data folder {dataDir}");
        Ridgeline.Game.desktop_settings.Apply();
        CanvasScaler.keepReferenceWidthOnNewScalers = true;   // a 4:3 or 5:4 window shows every layout whole
        // Returns before Configure, so level, autoplay and campaign settings do not reach a
        // benchmark. It prefers the content's own first scene and uses the requested one only if
        // that is not registered.
        if (options.Bench) return Bench.Run(world, options, SceneRegistry.Contains(GameContent.FirstScene) ? GameContent.FirstScene : firstScene);
        GameContent.Configure(world, options.Level, options.Autoplay, options.AutoplayStay);
        if (options.Campaign) Ridgeline.Content.Mission.campaign_runner.Install(world, options.Level ?? 1);
        if (options.Autoplay && options.Level is null) Debug.LogWarning("--autoplay plays missions only; open one with --level N");

        int code = options.Headless ? RunHeadless(world, options, firstScene) : RunWindow(world, options, firstScene);
        if (options.Autoplay && Ridgeline.Content.Mission.autoplay_player.last_result_line is { } result) Console.Out.WriteLine(result);
        return code;
    }

    private static int RunHeadless(World world, Options options, string firstScene)
    {
        if (options.Screenshot is not null) Debug.LogWarning("--screenshot needs a window; no picture is taken when headless");
        // There is no window to report a size, so the requested one is set before the first scene
        // opens and can read it.
        Screen.width = options.Width;
        Screen.height = options.Height;
        using var audio = new AudioOutput(world, options.AudioDump, useDevice: false);
        var script = options.InputScript is null ? null : InputScript.Load(options.InputScript);
        world.SwitchScene(firstScene);
        // A fixed step, not the clock, drives the game: 600 frames are 10 seconds of game time
        // however fast they run.
        const float step = 1f / 60f;
        long frame = 0;
        while (!world.QuitRequested && (options.Frames is null || frame < options.Frames))
        {
            // The loop counts frames from 0 and scripts from 1, so a script line for frame 1 acts
            // before the very first step.
            script?.Apply(world, (int)frame + 1);
            world.Step(step);
            audio.Update(step);
            frame++;
        }
        world.Shutdown();
        // The game's own code counts only if it asked to quit; running out of --frames is a normal
        // end.
        return world.QuitRequested ? world.QuitCode : ExitOk;
    }

    /// <summary>
    /// The display settings for this run: the stored ones under the command line's. Whether the game
    /// starts in full screen follows how the last run ended (F11) once that is known; the kind of full
    /// screen is the stored mode's.
    /// </summary>
    internal static DisplaySettings StartingDisplay(PrefsStore prefs, Options options, WindowPlacement placement)
    {
        var display = DisplaySettings.Load(prefs);
        // A stored mode of Borderless stays Borderless; Windowed and Fullscreen both give
        // Fullscreen, so --fullscreen works even when the stored mode is Windowed.
        var kind = display.Mode == WindowMode.Borderless ? WindowMode.Borderless : WindowMode.Fullscreen;
        if (options.Fullscreen) display.Mode = kind;
        else if (prefs.HasKey(WindowPlacement.FullscreenKey)) display.Mode = placement.Fullscreen ? kind : WindowMode.Windowed;
        options.ApplyTo(display);
        return display;
    }

    private static int RunWindow(World world, Options options, string firstScene)
    {
        // options.Fullscreen goes in both as the value and as "given": without the switch, the
        // stored flag decides.
        var placement = WindowPlacement.Load(world.Prefs, options.Width, options.Height, options.Fullscreen, options.SizeGiven, options.Fullscreen);
        var display = StartingDisplay(world.Prefs, options, placement);
        QualitySettings.current = display.Preset;
        // Declared before the renderers because using variables are disposed in reverse order:
        // they must free their graphics resources while the window's context still exists.
        using var window = new GameWindow(placement, display);
        if (!window.IsReady)
        {
            Console.Error.WriteLine("Ridgeline: no window could be opened (is there a display?); try --headless");
            return 1;
        }
        Debug.Log($"Display: {DisplaySettings.ModeName(window.Mode)} {window.Width}x{window.Height}, vsync {(display.VSync ? "on" : "off")}, "
            + $"frame cap {(display.FrameCap == 0 ? "none" : display.FrameCap.ToString())}, quality {DisplaySettings.QualityName(display.Quality)}"
            + (window.RendererName.Length > 0 ? $", renderer {window.RendererName}" : ""));
        using var renderer = new GameRenderer(AssetPaths.Root)
        {
            Quality = display.Preset,
            Antialiasing = display.SamplesFor(window.IsSoftwareRenderer),
        };
        using var ui = new UiRenderer(AssetPaths.Root);
        using var audio = new AudioOutput(world, options.AudioDump, useDevice: true);
        var input = new InputSource();
        ShareSheet.clipboard = text => Raylib_cs.Raylib.SetClipboardText(text);
        var script = options.InputScript is null ? null : InputScript.Load(options.InputScript);
        world.SwitchScene(firstScene);
        long frame = 0;
        bool everFocused = false;
        // Started after the set-up and the scene switch, so their time does not count as part of a
        // frame.
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (!world.QuitRequested && !window.CloseRequested && (options.Frames is null || frame < options.Frames))
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            window.PollShortcuts();
            if (DisplaySettings.PendingApply is { } changed)
            {
                // Cleared as it is taken, so each request is applied once. This happens before the
                // window size is read below, so the same frame already steps and draws at the new
                // size.
                DisplaySettings.PendingApply = null;
                window.Apply(changed);
                renderer.Quality = changed.Preset;
                renderer.Antialiasing = changed.SamplesFor(window.IsSoftwareRenderer);
                QualitySettings.current = changed.Preset;
            }
            // focus counts once the window has had it (a window that never got it, as under a bare X
            // server, plays on), and scripted runs play on regardless
            bool hasFocus = window.IsFocused;
            everFocused |= hasFocus;
            bool focused = hasFocus || !everFocused || options.InputScript is not null;
            Application.isFocused = focused;
            // Losing focus mutes the sound and is reported to the game, but this loop goes on
            // stepping and drawing.
            audio.Muted = !focused;
            Screen.width = window.Width;
            Screen.height = window.Height;
            Screen.fullScreen = window.IsFullscreen;
            // Hardly any time has passed since the clock started on the first pass, so a normal
            // frame's length stands in; later frames use the measured time.
            float stepTime = frame == 0 ? 1f / 60f : dt;
            input.Poll(world, window.Width, window.Height);
            // Comes after the real devices are polled, so where both set the same input the script
            // has the last word.
            script?.Apply(world, (int)frame + 1);
            world.Step(stepTime);
            audio.Update(stepTime);
            frame++;
            // The count has already gone up, so with --frames 10 this is true on the tenth pass,
            // the last one the loop condition allows.
            bool lastFrame = options.Frames is not null && frame >= options.Frames;
            window.BeginFrame();
            renderer.Render(world, window.Width, window.Height);
            ui.Draw(world, window.Width, window.Height);
            // Pictures are taken after the interface is drawn over the 3D view and before
            // EndFrame, so they hold the whole finished frame.
            if (lastFrame && options.Screenshot is not null) window.SaveScreenshot(options.Screenshot);
            if (script is not null) foreach (var shot in script.ScreenshotsThisFrame) window.SaveScreenshot(shot);
            if (window.ScreenshotKeyPressed) window.SaveScreenshot(Path.Combine(world.DataDir, "screenshots", $"ridgeline-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
            window.EndFrame();
        }
        // Without --frames there is no last frame, so --screenshot alone ends in this warning too;
        // with --frames 100, so does quitting at frame 40.
        if (options.Screenshot is not null && !(options.Frames is not null && frame >= options.Frames))
            Debug.LogWarning("The game ended before its last frame; no screenshot was saved");
        window.Placement.Save(world.Prefs);
        world.Shutdown();
        return world.QuitRequested ? world.QuitCode : ExitOk;
    }
}

/// <summary>Where the game's files (fonts, sounds, level data) are.</summary>
public static class AssetPaths
{
    public static string Root
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "assets");
            // The folder beside the program wins; otherwise the one under the working directory is
            // returned without checking that it exists.
            return Directory.Exists(beside) ? beside : Path.Combine(Directory.GetCurrentDirectory(), "assets");
        }
    }
}
