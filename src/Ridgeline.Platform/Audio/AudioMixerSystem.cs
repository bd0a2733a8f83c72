using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// The world's software mixer: a fixed set of voices summed into 44.1 kHz stereo floats.
/// <para>Sounds advance only as the mix is pulled, on real time: the host asks for the frame's duration
/// of samples every frame (to the sound device, or to nowhere when there is none), so playback
/// positions and <see cref="AudioSource.isPlaying"/> behave the same with or without a device. A world
/// that no host pulls from (a test stepping frames) advances its sounds itself by each frame's real
/// time; the first <see cref="MixInto"/> turns that off.</para>
/// <para>Voices are made once; starting a sound when all are busy takes over the quietest one (the
/// oldest among equals). A peak limiter on the master keeps the sum inside -1..1.</para>
/// </summary>
public sealed class AudioMixerSystem : IWorldSystem
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 64;

    /// <summary>Peak the limiter holds the master to.</summary>
    public const float LimiterThreshold = 0.95f;
    private const float LimiterReleaseSeconds = 0.12f;
    /// <summary>How far toward one side a fully 3D sound pans: the far ear still hears a quarter.</summary>
    private const float SpatialPanWidth = 0.75f;

    internal sealed class Voice
    {
        public bool active;
        public AudioSource? source;
        public AudioClip? clip;
        public bool isMain;
        public double position;     // in the clip's sample frames
        public int delay;           // output frames of silence before it starts
        public float scale;         // a one-shot's volume scale
        public float gainL, gainR;  // gains at the end of the last block, ramped from to avoid clicks
        public bool fresh;          // not mixed yet: start at its gain, no ramp that would soften the attack
        public long serial;         // start order, for stealing the oldest
    }

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly List<AudioListener> _listeners = new(2);
    private readonly float[] _scratch = new float[1024 * 2];
    private readonly float _releaseCoef = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * SampleRate));
    private float _limiterGain = 1f;
    private float _masterVolume = 1f;
    private long _serial;
    private long _framesMixed;
    private double _selfAdvanceDebt;
    private bool _warnedListeners;

    public AudioMixerSystem()
    {
        for (int i = 0; i < _voices.Length; i++) _voices[i] = new Voice();
    }

    /// <summary>Master volume, 0 to 1 (<see cref="AudioListener.volume"/>).</summary>
    public float masterVolume { get => _masterVolume; set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Holds every source except those that ignore the listener's pause (<see cref="AudioListener.pause"/>).</summary>
    public bool paused { get; set; }

    /// <summary>Silences the output without touching the volumes the player set (the window lost focus).</summary>
    public bool muted { get; set; }

    /// <summary>True once a host pulls the mix; until then the world advances its sounds by itself.</summary>
    public bool drivenByHost { get; set; }

    /// <summary>
    /// Nobody hears or keeps what the host pulls (headless, no sound file being written): the sounds move
    /// on and end sample for sample as when they are mixed, their levels are followed (they decide which
    /// voice gives way when all are busy), but no sample is computed.
    /// </summary>
    public bool outputDiscarded { get; set; }

    /// <summary>Seconds of sound mixed so far: the mixer's own clock.</summary>
    public double dspTime => _framesMixed / (double)SampleRate;

    public int activeVoices
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (v.active) n++;
            return n;
        }
    }

    /// <summary>Sounds cut short because every voice was busy.</summary>
    public int voicesStolen { get; private set; }

    /// <summary>The listener that hears: the one enabled last.</summary>
    public AudioListener? listener => _listeners.Count > 0 ? _listeners[^1] : null;

    // ---- voices ----

    internal Voice Start(AudioSource source, AudioClip clip, bool isMain, float scale, double startFrame, int delayFrames)
    {
        var v = FreeVoice() ?? Steal();
        v.active = true;
        v.source = source;
        v.clip = clip;
        v.isMain = isMain;
        v.position = startFrame;
        v.delay = Math.Max(0, delayFrames);
        v.scale = scale;
        v.fresh = true;
        v.gainL = v.gainR = 0f;
        v.serial = ++_serial;
        if (!isMain) source._oneShots++;
        return v;
    }

    private Voice? FreeVoice()
    {
        foreach (var v in _voices) if (!v.active) return v;
        return null;
    }

    private Voice Steal()
    {
        Voice victim = _voices[0];
        float quietest = float.MaxValue;
        foreach (var v in _voices)
        {
            float level = v.fresh ? (v.source is { } fs ? fs.volume * fs.userVolume : 0f) * v.scale : MathF.Max(v.gainL, v.gainR);
            if (level < quietest || (level == quietest && v.serial < victim.serial))
            {
                quietest = level;
                victim = v;
            }
        }
        voicesStolen++;
        Release(victim);
        return victim;
    }

    internal void Release(Voice v)
    {
        if (!v.active) return;
        var s = v.source;
        v.active = false;
        v.source = null;
        v.clip = null;
        if (s is null) return;
        if (v.isMain) { if (ReferenceEquals(s._main, v)) s._main = null; }
        else if (s._oneShots > 0) s._oneShots--;
        if (s._destroyWhenSilent && s._main is null && s._oneShots == 0 && !s._destroyed && s._gameObject is { } go && !go._destroyed)
            go.world.ScheduleDestroy(go, 0f);
    }

    internal void ReleaseAll(AudioSource source)
    {
        foreach (var v in _voices) if (v.active && ReferenceEquals(v.source, source)) Release(v);
    }

    // ---- listeners ----

    internal void AddListener(AudioListener l)
    {
        if (_listeners.Contains(l)) return;
        _listeners.Add(l);
        if (_listeners.Count > 1 && !_warnedListeners)
        {
            _warnedListeners = true;
            Debug.LogWarning($"Audio: {_listeners.Count} audio listeners are enabled; only the last one enabled ('{l.name}') hears");
        }
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    // ---- mixing ----

    /// <summary>
    /// Mixes the next <paramref name="frames"/> frames of 44.1 kHz stereo into
    /// <paramref name="stereoInterleaved"/> (left, right, left, ...), replacing what it held, and
    /// advances every sound by that much. Marks the mixer as pulled by a host.
    /// </summary>
    public void MixInto(Span<float> stereoInterleaved, int frames)
    {
        drivenByHost = true;
        if (frames <= 0) return;
        if (stereoInterleaved.Length < frames * 2) throw new ArgumentException($"the buffer holds {stereoInterleaved.Length / 2} frames, {frames} were asked for", nameof(stereoInterleaved));
        Mix(stereoInterleaved[..(frames * 2)], frames, outputDiscarded);
    }

    /// <summary>With no host pulling the mix, the frame's real time moves the sounds on.</summary>
    void IWorldSystem.AfterLateUpdate(float dt)
    {
        if (drivenByHost) return;
        var w = World.CurrentOrNull;
        if (w is null) return;
        if (activeVoices == 0) { _selfAdvanceDebt = 0; return; }
        _selfAdvanceDebt += w.Time.unscaledDeltaTime * (double)SampleRate;
        int frames = (int)_selfAdvanceDebt;
        _selfAdvanceDebt -= frames;
        int chunk = _scratch.Length / 2;
        while (frames > 0)
        {
            int n = Math.Min(frames, chunk);
            Mix(_scratch.AsSpan(0, n * 2), n, discard: true);   // nobody hears a self-advancing world
            frames -= n;
        }
    }

    void IWorldSystem.OnSceneUnloaded()
    {
        // sources of the old scene stopped when they were destroyed; this only guards against leftovers
        foreach (var v in _voices)
            if (v.active && (v.source is null || v.source._destroyed)) Release(v);
        _listeners.RemoveAll(static l => l._destroyed);
    }

    private void Mix(Span<float> output, int frames, bool discard)
    {
        if (!discard) output.Clear();
        var lis = listener;
        bool hasListener = lis is not null && !lis._destroyed && lis._gameObject is not null;
        Vector3 lisPos = default, lisRight = Vector3.right;
        if (hasListener)
        {
            var t = lis!.transform;
            lisPos = t.position;
            lisRight = t.right;
        }

        foreach (var v in _voices)
        {
            if (!v.active) continue;
            var src = v.source;
            if (src is null || src._destroyed || v.clip is null) { Release(v); continue; }
            if (src._paused || (paused && !src.ignoreListenerPause)) continue;
            TargetGains(src, v.scale, hasListener, lisPos, lisRight, out float gl, out float gr);
            if (v.fresh) { v.gainL = gl; v.gainR = gr; v.fresh = false; }
            if (discard) AdvanceVoice(v, src, frames, gl, gr);
            else MixVoice(v, src, output, frames, gl, gr);
        }

        if (!discard) FinishMaster(output, frames);
        _framesMixed += frames;
    }

    private static void TargetGains(AudioSource src, float scale, bool hasListener, Vector3 lisPos, Vector3 lisRight, out float gl, out float gr)
    {
        float vol = src.mute ? 0f : src.volume * src.userVolume * scale;
        float pan = src.panStereo;
        float blend = src.spatialBlend;
        if (blend > 0f && hasListener)
        {
            var d = src.transform.position - lisPos;
            float dist = d.magnitude;
            float att = Attenuation(dist, src.minDistance, src.maxDistance, src.rolloffMode);
            float pan3 = dist > 1e-4f ? Vector3.Dot(d, lisRight) / dist * SpatialPanWidth : 0f;
            vol *= 1f + (att - 1f) * blend;
            pan += (pan3 - pan) * blend;
        }
        gl = vol * MathF.Min(1f, 1f - pan);
        gr = vol * MathF.Min(1f, 1f + pan);
    }

    /// <summary>Gain of a 3D sound at <paramref name="distance"/> from the listener.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        float min = MathF.Max(minDistance, 0.01f);
        float max = MathF.Max(maxDistance, min);
        float d = Math.Clamp(distance, min, max);
        if (mode == AudioRolloffMode.Linear) return max > min ? 1f - (d - min) / (max - min) : 1f;
        return min / d;
    }

    private void MixVoice(Voice v, AudioSource src, Span<float> o, int frames, float gl, float gr)
    {
        var clip = v.clip!;
        int i = WaitOutDelay(v, frames);
        if (i >= frames) return;
        double step = clip.frequency * (double)src.pitch / SampleRate;
        if (step <= 0.0) { v.gainL = gl; v.gainR = gr; return; }   // pitch 0 holds the sound still

        int count = frames - i;
        float dl = (gl - v.gainL) / count, dr = (gr - v.gainR) / count;
        float curL = v.gainL, curR = v.gainR;
        bool loop = v.isMain && src.loop;
        var data = clip._data;
        int n = clip.samples;
        double pos = v.position;
        bool ended = false;

        if (clip.channels == 1)
        {
            for (; i < frames; i++)
            {
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                float a = data[i0];
                float b = i0 + 1 < n ? data[i0 + 1] : (loop ? data[0] : 0f);
                float s = a + (b - a) * frac;
                curL += dl; curR += dr;
                o[2 * i] += s * curL;
                o[2 * i + 1] += s * curR;
                pos += step;
                if (pos >= n)
                {
                    if (!loop) { ended = true; break; }
                    pos %= n;
                }
            }
        }
        else
        {
            for (; i < frames; i++)
            {
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int j0 = 2 * i0;
                int j1 = i0 + 1 < n ? j0 + 2 : (loop ? 0 : -1);
                float aL = data[j0], aR = data[j0 + 1];
                float bL = j1 >= 0 ? data[j1] : 0f, bR = j1 >= 0 ? data[j1 + 1] : 0f;
                curL += dl; curR += dr;
                o[2 * i] += (aL + (bL - aL) * frac) * curL;
                o[2 * i + 1] += (aR + (bR - aR) * frac) * curR;
                pos += step;
                if (pos >= n)
                {
                    if (!loop) { ended = true; break; }
                    pos %= n;
                }
            }
        }

        v.position = pos;
        v.gainL = gl;
        v.gainR = gr;
        if (ended) Release(v);
    }

    /// <summary>Counts a voice's start delay down over this block: the first frame it sounds in (frames when none).</summary>
    private static int WaitOutDelay(Voice v, int frames)
    {
        if (v.delay <= 0) return 0;
        int wait = Math.Min(v.delay, frames);
        v.delay -= wait;
        return wait;
    }

    /// <summary>What <see cref="MixVoice"/> does to a voice, without the samples: the same steps through the clip.</summary>
    private void AdvanceVoice(Voice v, AudioSource src, int frames, float gl, float gr)
    {
        var clip = v.clip!;
        int i = WaitOutDelay(v, frames);
        if (i >= frames) return;
        double step = clip.frequency * (double)src.pitch / SampleRate;
        v.gainL = gl;
        v.gainR = gr;
        if (step <= 0.0) return;
        bool loop = v.isMain && src.loop;
        int n = clip.samples;
        double pos = v.position;
        for (; i < frames; i++)
        {
            pos += step;
            if (pos >= n)
            {
                if (!loop) { v.position = pos; Release(v); return; }
                pos %= n;
            }
        }
        v.position = pos;
    }

    private void FinishMaster(Span<float> o, int frames)
    {
        float master = muted ? 0f : _masterVolume;
        float g = _limiterGain;
        float release = _releaseCoef;
        for (int i = 0; i < frames; i++)
        {
            float l = o[2 * i] * master, r = o[2 * i + 1] * master;
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (peak * g > LimiterThreshold) g = LimiterThreshold / peak;
            o[2 * i] = l * g;
            o[2 * i + 1] = r * g;
            g += (1f - g) * release;
        }
        _limiterGain = g;
    }
}
