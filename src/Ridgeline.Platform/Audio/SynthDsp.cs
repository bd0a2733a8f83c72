using System;

namespace Ridgeline.Platform;

/// <summary>Seeded white noise, the same sequence for the same seed on every run.</summary>
internal struct SynthNoise
{
    private uint _state;
    private float _brown;
    private float _p0, _p1, _p2;

    public SynthNoise(int seed)
    {
        _state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_state == 0) _state = 1;
        _brown = _p0 = _p1 = _p2 = 0f;
    }

    /// <summary>-1..1, equal energy at every frequency.</summary>
    public float White()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>0..1.</summary>
    public float Unit() => White() * 0.5f + 0.5f;

    /// <summary>Noise falling 6 dB an octave: rumble and roar. About -1..1.</summary>
    public float Brown()
    {
        _brown = (_brown + White() * 0.045f) * 0.996f;
        return _brown * 3.2f;
    }

    /// <summary>Noise falling 3 dB an octave (three leaky integrators): wind and air. About -1..1.</summary>
    public float Pink()
    {
        float w = White();
        _p0 = 0.99765f * _p0 + w * 0.0990460f;
        _p1 = 0.96300f * _p1 + w * 0.2965164f;
        _p2 = 0.57000f * _p2 + w * 1.0526913f;
        return (_p0 + _p1 + _p2 + w * 0.1848f) * 0.2f;
    }
}

/// <summary>A state-variable filter (trapezoidal form: stable while its cutoff sweeps).</summary>
internal struct SynthFilter
{
    private float _a1, _a2, _a3, _k;
    private float _ic1, _ic2;
    public float low, band, high;

    public static SynthFilter Make(float cutoff, float q)
    {
        var f = new SynthFilter();
        f.Set(cutoff, q);
        return f;
    }

    public void Set(float cutoff, float q)
    {
        float fc = Math.Clamp(cutoff, 10f, SoundSynth.Rate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / SoundSynth.Rate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Process(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        low = v2;
        band = v1;
        high = x - _k * v1 - v2;
    }

    public float Low(float x) { Process(x); return low; }
    public float Band(float x) { Process(x); return band; }
    public float High(float x) { Process(x); return high; }
}

/// <summary>Building blocks the synthesiser writes its sounds with, all on mono float buffers.</summary>
internal static class SynthDsp
{
    public const float TwoPi = MathF.PI * 2f;

    public static int Samples(float seconds) => Math.Max(1, (int)(seconds * SoundSynth.Rate));

    /// <summary>Linear rise over <paramref name="attack"/>, then exponential fall with time constant <paramref name="tau"/>.</summary>
    public static float Env(float t, float attack, float tau)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>Adds a decaying sine at <paramref name="start"/> seconds.</summary>
    public static void Partial(float[] buf, float start, float freq, float amp, float tau, float phase = 0f, float attack = 0.0004f)
    {
        int s0 = (int)(start * SoundSynth.Rate);
        int len = Math.Min(buf.Length - s0, (int)(tau * 7f * SoundSynth.Rate) + 1);
        float w = TwoPi * freq / SoundSynth.Rate;
        for (int i = 0; i < len; i++)
        {
            if (s0 + i < 0) continue;
            float t = i / (float)SoundSynth.Rate;
            buf[s0 + i] += amp * Env(t, attack, tau) * MathF.Sin(w * i + phase);
        }
    }

    /// <summary>
    /// A hard metal-on-metal hit: a short bright noise tick and a handful of inharmonic ringing
    /// partials, higher ones dying faster.
    /// </summary>
    public static void MetalHit(float[] buf, float start, float amp, float tau, ReadOnlySpan<float> partials, ref SynthNoise rng, float tick = 0.6f)
    {
        for (int k = 0; k < partials.Length; k++)
        {
            float detune = 1f + rng.White() * 0.015f;
            float a = amp / (1f + 0.45f * k);
            float tk = tau * MathF.Max(0.25f, 1f - 0.15f * k);
            Partial(buf, start, partials[k] * detune, a, tk, rng.Unit() * TwoPi);
        }
        var f = SynthFilter.Make(4500f, 0.9f);
        int s0 = (int)(start * SoundSynth.Rate);
        int len = Math.Min(buf.Length - s0, Samples(0.006f));
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            buf[s0 + i] += f.Band(rng.White()) * amp * tick * 2.5f * MathF.Exp(-t / 0.0007f);
        }
    }

    /// <summary>A dull knock (the body of a part seating home).</summary>
    public static void Knock(float[] buf, float start, float freq, float amp, float tau) =>
        Partial(buf, start, freq, amp, tau, 0f, 0.0015f);

    /// <summary>Metal sliding on metal: band-passed noise swept between two centres, with a rough grain.</summary>
    public static void Slide(float[] buf, float start, float end, float f0, float f1, float amp, ref SynthNoise rng)
    {
        int s0 = (int)(start * SoundSynth.Rate), s1 = Math.Min(buf.Length, (int)(end * SoundSynth.Rate));
        var f = SynthFilter.Make(f0, 2.2f);
        var grain = SynthFilter.Make(60f, 0.7f);
        for (int i = s0; i < s1; i++)
        {
            float x = (i - s0) / (float)Math.Max(1, s1 - s0);
            if ((i & 7) == 0) f.Set(f0 * MathF.Pow(f1 / f0, x), 2.2f);
            float rough = 0.55f + 0.45f * Math.Clamp(grain.Low(rng.White()) * 14f, -1f, 1f);
            float env = MathF.Pow(MathF.Sin(MathF.PI * x), 0.6f);
            buf[i] += f.Band(rng.White()) * amp * env * rough * 3f;
        }
    }

    /// <summary>Adds a delayed, darker copy: a reflection off distant ground.</summary>
    public static void Echo(float[] buf, ReadOnlySpan<float> source, float delay, float gain, float cutoff)
    {
        int d = (int)(delay * SoundSynth.Rate);
        var lp = SynthFilter.Make(cutoff, 0.6f);
        for (int i = 0; i + d < buf.Length && i < source.Length; i++) buf[i + d] += lp.Low(source[i]) * gain;
    }

    /// <summary>
    /// A small room of feedback delays: four combs with damping in their loops, then two all-pass
    /// diffusers. Returns only the reverberated part.
    /// </summary>
    public static float[] Reverb(ReadOnlySpan<float> dry, float feedback, float damping, int seedOffset = 0)
    {
        Span<int> combs = stackalloc int[] { 1433, 1601, 1867, 2053 };
        Span<int> passes = stackalloc int[] { 347, 113 };
        var wet = new float[dry.Length];
        for (int c = 0; c < combs.Length; c++)
        {
            int len = combs[c] + seedOffset * 7 * (c + 1);
            var line = new float[len];
            int at = 0;
            float store = 0f;
            for (int i = 0; i < dry.Length; i++)
            {
                float y = line[at];
                store = y * (1f - damping) + store * damping;
                line[at] = dry[i] + store * feedback;
                if (++at == len) at = 0;
                wet[i] += y * 0.25f;
            }
        }
        foreach (int len in passes)
        {
            var line = new float[len];
            int at = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                float buffered = line[at];
                float x = wet[i];
                line[at] = x + buffered * 0.5f;
                wet[i] = buffered - x * 0.5f;
                if (++at == len) at = 0;
            }
        }
        return wet;
    }

    public static void LowPass(float[] buf, float cutoff)
    {
        var f = SynthFilter.Make(cutoff, 0.7f);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.Low(buf[i]);
    }

    public static void HighPass(float[] buf, float cutoff)
    {
        var f = SynthFilter.Make(cutoff, 0.7f);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.High(buf[i]);
    }

    /// <summary>Gentle tape-like saturation: rounds the loudest peaks, keeps quiet parts linear.</summary>
    public static void Saturate(float[] buf, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) * norm;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float p = 0f;
        foreach (var v in buf) p = MathF.Max(p, MathF.Abs(v));
        if (p < 1e-9f) return;
        float g = peak / p;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    /// <summary>Short fades at both ends so the clip never starts or stops on a step.</summary>
    public static void Edges(float[] buf, float fadeIn, float fadeOut)
    {
        int a = Math.Min(buf.Length, Samples(fadeIn)), b = Math.Min(buf.Length, Samples(fadeOut));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Removes any constant offset a filter or saturation left behind.</summary>
    public static void RemoveDc(float[] buf)
    {
        float x1 = 0f, y1 = 0f;
        const float r = 0.9995f;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            float y = x - x1 + r * y1;
            x1 = x; y1 = y;
            buf[i] = y;
        }
    }
}
