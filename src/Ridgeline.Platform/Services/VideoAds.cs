using System;
using System.Collections.Generic;
using System.Globalization;

namespace Ridgeline.Platform;

/// <summary>How a shown video ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>What the video-ad network tells the game.</summary>
public interface IVideoAdListener
{
    void OnVideoAdReady(string placementId);
    void OnVideoAdError(string message);
    void OnVideoAdStart(string placementId);
    void OnVideoAdFinish(string placementId, ShowResult result);
}

/// <summary>Settings handed to the network, in a category (for example "gdpr" with "consent").</summary>
public sealed class MetaData
{
    public string category { get; }
    private readonly Dictionary<string, string> _values = new();
    public MetaData(string category) { this.category = category; }
    public void Set(string key, string value) => _values[key] = value;
    public string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;
    public IReadOnlyDictionary<string, string> Values => _values;
}

/// <summary>One placement of the game's account: its id and whether the viewer may skip it.</summary>
public readonly record struct VideoPlacement(string Id, bool Skippable);

/// <summary>One still of a reel, panned from one part of the picture to another under a caption.</summary>
public sealed record ReelShot(Texture2D? Picture, Rect From, Rect To, string Caption, float Seconds, Color Tint);

/// <summary>A short full-screen promotional film.</summary>
public sealed record VideoReel(string Title, IReadOnlyList<ReelShot> Shots)
{
    public float Length
    {
        get { float s = 0f; foreach (var shot in Shots) s += shot.Seconds; return s; }
    }
}

/// <summary>
/// The video-ad network the game talks to through <see cref="Advertisement"/>. On the desktop it is
/// local: after initialisation each placement of the account becomes ready a moment later, a show
/// plays one of the game's own reels full-screen in the window with a countdown (skippable after
/// <see cref="SkipAfterSeconds"/> for skippable placements, never for the others), and the listener
/// hears finished, skipped or failed. A placement reloads after each show.
/// </summary>
public sealed class VideoAdNetwork : IWorldSystem
{
    /// <summary>Real seconds from initialisation (or the last show) until a placement is ready.</summary>
    public float ReadyDelaySeconds = 1.5f;
    public float SkipAfterSeconds = 5f;
    public readonly List<VideoReel> Reels = new();
    /// <summary>The player's texts in the game's language: a fixed text, and a pattern with one number.</summary>
    public Func<string, string> Text = key => key;
    public Func<string, int, string> Format = (pattern, n) => string.Format(CultureInfo.InvariantCulture, pattern, n);

    public bool isInitialized { get; private set; }
    public bool testMode { get; private set; }
    public string gameId { get; private set; } = "";
    public bool isShowing => _player is not null;
    public int ShowsStarted { get; private set; }
    internal video_ad_player? _player;

    private readonly List<IVideoAdListener> _listeners = new();
    private readonly Dictionary<string, MetaData> _metaData = new();
    private readonly List<(VideoPlacement placement, double readyAt, bool announced)> _placements = new();
    private int _nextReel;

    public void Initialize(string id, bool test, IReadOnlyList<VideoPlacement> placements)
    {
        if (isInitialized) { Debug.LogWarning("Video ads: the network is already initialised"); return; }
        if (string.IsNullOrWhiteSpace(id) || !ulong.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            Debug.LogError($"Video ads: '{id}' is not a game id; no video ads this run");
            Raise(l => l.OnVideoAdError("invalid game id"));
            return;
        }
        isInitialized = true;
        gameId = id;
        testMode = test;
        double now = Now;
        foreach (var p in placements) _placements.Add((p, now + ReadyDelaySeconds, false));
        string consent = GetMetaData("gdpr")?.Get("consent") ?? "not given";
        Debug.Log($"Video ads: local network initialised for game {id} (test mode {test}, consent {consent}, {Reels.Count} reels)");
    }

    public void AddListener(IVideoAdListener l) { if (!_listeners.Contains(l)) _listeners.Add(l); }
    public void RemoveListener(IVideoAdListener l) => _listeners.Remove(l);

    public void SetMetaData(MetaData data)
    {
        if (!_metaData.TryGetValue(data.category, out var held)) _metaData[data.category] = held = new MetaData(data.category);
        foreach (var (k, v) in data.Values) held.Set(k, v);
        Debug.Log($"Video ads: metadata {data.category} set");
    }

    public MetaData? GetMetaData(string category) => _metaData.TryGetValue(category, out var m) ? m : null;

    public bool IsReady(string placementId)
    {
        if (!isInitialized || isShowing || Reels.Count == 0) return false;
        int i = Find(placementId);
        return i >= 0 && Now >= _placements[i].readyAt;
    }

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            Debug.LogWarning($"Video ads: placement '{placementId}' is not ready; nothing shown");
            Raise(l => l.OnVideoAdFinish(placementId, ShowResult.Failed));
            return;
        }
        int i = Find(placementId);
        var placement = _placements[i].placement;
        _placements[i] = (placement, double.MaxValue, false);
        var reel = Reels[_nextReel++ % Reels.Count];
        ShowsStarted++;
        _player = video_ad_player.Open(this, placement, reel);
        Raise(l => l.OnVideoAdStart(placementId));
    }

    /// <summary>The player closed: the placement loads its next video.</summary>
    internal void Closed(VideoPlacement placement, ShowResult result)
    {
        _player = null;
        int i = Find(placement.Id);
        if (i >= 0) _placements[i] = (placement, Now + ReadyDelaySeconds, false);
        Debug.Log($"Video ads: '{placement.Id}' {result.ToString().ToLowerInvariant()}");
        Raise(l => l.OnVideoAdFinish(placement.Id, result));
    }

    public void AfterUpdate(float dt)
    {
        if (!isInitialized) return;
        double now = Now;
        for (int i = 0; i < _placements.Count; i++)
        {
            var (p, at, announced) = _placements[i];
            if (announced || now < at) continue;
            _placements[i] = (p, at, true);
            Raise(l => l.OnVideoAdReady(p.Id));
        }
    }

    public void OnSceneUnloaded()
    {
        // the player is persistent; nothing else to tidy
    }

    private int Find(string id)
    {
        for (int i = 0; i < _placements.Count; i++) if (_placements[i].placement.Id == id) return i;
        return -1;
    }

    private static double Now => World.Current.Time.realtimeSinceStartup;

    private void Raise(Action<IVideoAdListener> call)
    {
        // a listener may remove itself while hearing the news
        var copy = _listeners.ToArray();
        foreach (var l in copy)
        {
            try { call(l); }
            catch (Exception e) when (e is not OutOfMemoryException) { Debug.LogException(e); }
        }
    }
}

/// <summary>The game's view of the video-ad network (the current world's).</summary>
public static class Advertisement
{
    public static VideoAdNetwork Network => World.Current.GetSystem<VideoAdNetwork>();
    public static bool isInitialized => Network.isInitialized;
    public static bool isShowing => Network.isShowing;
    public static void Initialize(string gameId, bool testMode, IReadOnlyList<VideoPlacement> placements) => Network.Initialize(gameId, testMode, placements);
    public static void AddListener(IVideoAdListener listener) => Network.AddListener(listener);
    public static void RemoveListener(IVideoAdListener listener) => Network.RemoveListener(listener);
    public static bool IsReady(string placementId) => Network.IsReady(placementId);
    public static void Show(string placementId) => Network.Show(placementId);
    public static void SetMetaData(MetaData data) => Network.SetMetaData(data);
}
