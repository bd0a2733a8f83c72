using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

/// <summary>A quiet world for one test, stepped at 60 frames a second.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly World W;
    public TestWorld(int seed = 1) { W = new World(new WorldOptions { LogToConsole = false, Seed = seed }); }
    public void Frames(int n, float dt = 1f / 60f) { for (int i = 0; i < n; i++) W.Step(dt); }
    public void Dispose() => W.Dispose();
}

/// <summary>Writes every hook it receives into a shared journal as "name.Hook".</summary>
public class Recorder : Behaviour
{
    public List<string> journal = new();
    public string label = "";
    private string L => label.Length > 0 ? label : gameObject.name;
    protected internal override void Awake() => journal.Add(L + ".Awake");
    protected internal override void OnEnable() => journal.Add(L + ".OnEnable");
    protected internal override void Start() => journal.Add(L + ".Start");
    protected internal override void Update() => journal.Add(L + ".Update");
    protected internal override void LateUpdate() => journal.Add(L + ".LateUpdate");
    protected internal override void FixedUpdate() => journal.Add(L + ".FixedUpdate");
    protected internal override void OnDisable() => journal.Add(L + ".OnDisable");
    protected internal override void OnDestroy() => journal.Add(L + ".OnDestroy");
}

/// <summary>
/// Bytes allocated on this thread by steady work. The test host itself allocates on the test thread
/// now and then while other tests run, so the work is measured over several windows and the least is
/// taken: code that allocates every frame still shows in every window.
/// </summary>
public static class Allocations
{
    public static long Least(Action window, int windows = 5)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
