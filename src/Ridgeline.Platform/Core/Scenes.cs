/*
 * Keeps a shared, locked list of scene recipes by name, and for each world a record of its active
 * scene and the loads asked for. A load request is checked against the registry and then written
 * into the current world's SceneState: one slot for a plain load, a list entry for a background
 * one. No recipe runs during the request, so the old scene is still active when the call returns.
 * A recipe must be registered before its scene is requested, since unknown names are logged and
 * refused.
 */
using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>A named scene. Scenes are recipes registered by the content.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    public Scene(string name) { this.name = name; }
    public string name { get; }
    /// <summary>
    /// Looked up in the registry on every read, so it is -1 while no recipe of that name is
    /// registered.
    /// </summary>
    public int buildIndex => SceneRegistry.IndexOf(name);
    /// <summary>
    /// Tests for a name, not for a recipe: a Scene made with an unregistered name passes here while
    /// its buildIndex is -1.
    /// </summary>
    public bool IsValid() => !string.IsNullOrEmpty(name);
    /// <summary>
    /// Without a current world the left side is null, so a named scene reads as not loaded.
    /// </summary>
    public bool isLoaded => World.CurrentOrNull?.Scenes.ActiveSceneName == name;
    public bool Equals(Scene other) => other.name == name;
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    /// <summary>
    /// A default Scene has a null name; it hashes to 0 instead of throwing.
    /// </summary>
    public override int GetHashCode() => name?.GetHashCode(StringComparison.Ordinal) ?? 0;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
    public override string ToString() => name;
}

/// <summary>The scene recipes the game knows, in build order.</summary>
public static class SceneRegistry
{
    /// <summary>
    /// Guards Scenes; every read and write of the list takes it.
    /// </summary>
    private static readonly object Lock = new();
    private static readonly List<(string name, Action build)> Scenes = new();

    /// <summary>Adds or replaces the recipe of a scene. The recipe creates the scene's objects.</summary>
    public static void Register(string name, Action build)
    {
        lock (Lock)
        {
            // Replacing in place keeps the build indexes steady: after A, B and A again, A is
            // still 0 and B still 1.
            int i = Scenes.FindIndex(s => s.name == name);
            if (i >= 0) Scenes[i] = (name, build); else Scenes.Add((name, build));
        }
    }

    public static bool Contains(string name) => IndexOf(name) >= 0;

    public static int IndexOf(string name)
    {
        lock (Lock) return Scenes.FindIndex(s => s.name == name);
    }

    public static string? NameAt(int index)
    {
        lock (Lock) return index >= 0 && index < Scenes.Count ? Scenes[index].name : null;
    }

    public static IReadOnlyList<string> Names
    {
        // ConvertAll makes a new list under the lock, so callers can walk it freely but do not see
        // later registrations.
        get { lock (Lock) return Scenes.ConvertAll(s => s.name); }
    }

    internal static Action? Get(string name)
    {
        lock (Lock) { int i = Scenes.FindIndex(s => s.name == name); return i >= 0 ? Scenes[i].build : null; }
    }
}

/// <summary>A background scene load. While activation is held back its progress stops at 0.9.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal readonly string SceneName;
    internal float _progress;
    internal bool _done;
    public bool allowSceneActivation = true;
    public int priority;
    public event Action<AsyncOperation>? completed;

    internal AsyncOperation(string scene) { SceneName = scene; }

    public float progress => _progress;
    public bool isDone => _done;
    /// <summary>
    /// Progress does not end the wait; a routine yielding on this resumes once Complete has set
    /// _done.
    /// </summary>
    public override bool keepWaiting => !_done;

    internal void Complete()
    {
        // Both values are set before the event is raised, so handlers already see a finished load.
        _progress = 1f;
        _done = true;
        completed?.Invoke(this);
    }
}

/// <summary>Which scene is active in a world and which load is waiting.</summary>
public sealed class SceneState
{
    /// <summary>How far a background load gets each frame until it is ready (0.9).</summary>
    public float AsyncProgressPerFrame = 0.3f;
    internal string ActiveSceneName = "";
    /// <summary>
    /// Holds one name: a second LoadScene before this is consumed replaces the first, while
    /// background loads queue up in AsyncLoads.
    /// </summary>
    internal string? PendingLoad;
    internal readonly List<AsyncOperation> AsyncLoads = new();
    public int LoadCount { get; internal set; }
}

public enum LoadSceneMode { Single }

public static class SceneManager
{
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    internal static void RaiseLoaded(Scene s)
    {
        // A handler's exception is logged here and does not reach the caller, but it ends this
        // invocation, so handlers subscribed after it are not called.
        try { sceneLoaded?.Invoke(s, LoadSceneMode.Single); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public static Scene GetActiveScene() => new(World.Current.Scenes.ActiveSceneName);

    public static int sceneCountInBuildSettings => SceneRegistry.Names.Count;

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public static void LoadScene(string sceneName)
    {
        if (!SceneRegistry.Contains(sceneName))
        {
            Debug.LogError($"Scene '{sceneName}' couldn't be loaded: no scene of that name exists");
            return;
        }
        World.Current.Scenes.PendingLoad = sceneName;
    }

    public static void LoadScene(int buildIndex)
    {
        var n = SceneRegistry.NameAt(buildIndex);
        if (n is null) { Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded: no such scene"); return; }
        LoadScene(n);
    }

    /// <summary>Loads the scene in the background; see <see cref="AsyncOperation"/>.</summary>
    public static AsyncOperation? LoadSceneAsync(string sceneName)
    {
        if (!SceneRegistry.Contains(sceneName))
        {
            Debug.LogError($"Scene '{sceneName}' couldn't be loaded: no scene of that name exists");
            // Callers get null for an unknown scene and must check before yielding on the result
            // or subscribing to it.
            return null;
        }
        var op = new AsyncOperation(sceneName);
        World.Current.Scenes.AsyncLoads.Add(op);
        return op;
    }

    public static AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        var n = SceneRegistry.NameAt(buildIndex);
        if (n is null) { Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded: no such scene"); return null; }
        return LoadSceneAsync(n);
    }
}
