using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Golden;

/// <summary>
/// The golden bullet's own sounds: a whoosh for the flight, written as a seamless loop (a sung tone
/// over rushing air that breathes twice a loop), and the heavy hit at the end. Same samples every run.
/// </summary>
public static class GoldenBulletSynth
{
    public const int Rate = 44100;
    /// <summary>Long enough to cover the slow-motion flight when played once.</summary>
    public const float WhooshSeconds = 2.8f;

    /// <summary>Rushing air with a sung tone; its end joins its start without a click.</summary>
    public static AudioClip Whoosh(int seed = 41)
    {
        int n = (int)(WhooshSeconds * Rate);
        int join = (int)(0.25f * Rate);
        var raw = new float[n + join];
        var noise = new Noise(seed);
        var air = new StateVariable(900f, 0.9f);
        var hiss = new StateVariable(4200f, 1.2f);
        double phase = 0, phase2 = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)Rate;
            // the air swells and fades twice a loop; the tone wavers a little
            float swell = 0.65f + 0.35f * MathF.Sin(2f * MathF.PI * 2f * t / WhooshSeconds);
            if ((i & 15) == 0) air.Tune(700f + 500f * swell, 0.9f);
            float w = noise.White();
            float x = air.Band(w) * 0.9f * swell + hiss.High(w) * 0.08f;
            double f = 520.0 * (1.0 + 0.012 * Math.Sin(2.0 * Math.PI * 3.0 * t / WhooshSeconds));
            phase += 2.0 * Math.PI * f / Rate;
            phase2 += 2.0 * Math.PI * f * 1.5 / Rate;
            x += (float)(0.16 * Math.Sin(phase) + 0.05 * Math.Sin(phase2)) * swell;
            raw[i] = x;
        }
        // loop join: the first samples blend from the continuation after the end into the start
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (i < join)
            {
                float k = i / (float)join;
                buf[i] = raw[i] * k + raw[i + n] * (1f - k);
            }
            else buf[i] = raw[i];
        }
        Normalize(buf, 0.55f);
        return Clip("golden_whoosh", buf);
    }

    /// <summary>The bullet striking home: a deep thump, a wet slap of noise and a short rumble.</summary>
    public static AudioClip Hit(int seed = 42)
    {
        int n = (int)(0.9f * Rate);
        var buf = new float[n];
        var noise = new Noise(seed);
        var slap = new StateVariable(1800f, 0.8f);
        var rumble = new StateVariable(160f, 0.7f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float w = noise.White();
            if ((i & 15) == 0) slap.Tune(400f + 2600f * MathF.Exp(-t / 0.03f), 0.8f);
            float x = slap.Band(w) * 1.4f * Env(t, 0.0005f, 0.05f);
            x += rumble.Low(w) * 1.6f * Env(t, 0.004f, 0.25f);
            double f = 48.0 + 80.0 * Math.Exp(-t / 0.04f);
            phase += 2.0 * Math.PI * f / Rate;
            x += (float)Math.Sin(phase) * 0.9f * Env(t, 0.001f, 0.14f);
            buf[i] = x;
        }
        Normalize(buf, 0.9f);
        return Clip("golden_hit", buf);
    }

    private static float Env(float t, float attack, float tau) => t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    private static void Normalize(float[] buf, float peak)
    {
        float max = 0f;
        foreach (var x in buf) max = MathF.Max(max, MathF.Abs(x));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    private static AudioClip Clip(string name, float[] buf) => AudioClip.Create(name, buf.Length, 1, Rate, d => Array.Copy(buf, d, buf.Length));

    /// <summary>A small xorshift white-noise source.</summary>
    private struct Noise
    {
        private uint _s;
        public Noise(int seed) { _s = (uint)seed * 2654435761u | 1u; }

        public float White()
        {
            uint x = _s;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            _s = x;
            return (x >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>A state-variable filter: low, band and high outputs of one input.</summary>
    private struct StateVariable
    {
        private float _f, _q, _low, _band;

        public StateVariable(float cutoff, float q) : this() => Tune(cutoff, q);

        public void Tune(float cutoff, float q)
        {
            _f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, Rate / 6f) / Rate);
            _q = 1f / MathF.Max(0.5f, q);
        }

        private float Step(float x)
        {
            _low += _f * _band;
            float high = x - _low - _q * _band;
            _band += _f * high;
            return high;
        }

        public float Low(float x) { Step(x); return _low; }
        public float Band(float x) { Step(x); return _band; }
        public float High(float x) => Step(x);
    }
}
