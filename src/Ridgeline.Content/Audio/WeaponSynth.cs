/*
 * Synthesises short mono effects sample by sample, and cuts or remixes clips that already exist. A
 * generator fills a float buffer with layers: noise from a seeded Noise shaped by Svf filters, and
 * sines from Partial or a running phase, with levels set by Env or a plain exponential. It may
 * then call Echo, and ends with Finish and Clip. That order matters, because Finish sets the peak
 * from the complete mix and Clip hands the buffer over. Slice and DistantBurst instead read a
 * given clip and keep its sample rate. Noise and filter states are local structs, so calls share
 * nothing.
 */
using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Audio;

/// <summary>
/// The battle sounds the engine's synthesiser does not make: the machine gun's short shot, the rocket
/// leaving its tube, bullets striking wood, sand, metal and water. Mono, 44.1 kHz; the same seed gives
/// the same samples.
/// </summary>
public static partial class WeaponSynth
{
    public const int Rate = 44100;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>A short, hard shot with little tail, so a burst stays distinct.</summary>
    public static AudioClip MachineGunShot(int seed = 21)
    {
        // The shot is written for the first 0.3 s only. The rest leaves room for the echo, which
        // starts at 0.12 s and so ends at 0.42 s.
        var buf = new float[Samples(0.5f)];
        var rng = new Noise(seed);
        var body = Svf.Make(5200f, 0.8f);
        var snap = Svf.Make(3000f, 0.7f);
        float phase = 0f;
        for (int i = 0; i < Samples(0.3f); i++)
        {
            float t = i / (float)Rate;
            // Retuning once in 8 samples saves a tangent and an exponential on the others. It also
            // runs at i = 0, replacing the cutoff given to Make: 6400 Hz at first, about 2600 Hz
            // after 20 ms, then towards 400 Hz.
            if ((i & 7) == 0) body.Set(400f + 6000f * MathF.Exp(-t / 0.02f), 0.8f);
            float n = rng.White();
            float x = body.Low(n) * (Env(t, 0.0003f, 0.025f) + 0.15f * Env(t, 0.002f, 0.09f));
            x += snap.High(n) * 1.1f * MathF.Exp(-t / 0.0012f);
            // The pitch falls from 165 Hz towards 55 Hz, so the phase is summed step by step;
            // multiplying the current frequency by t would bend the pitch wrongly.
            phase += TwoPi * (55f + 110f * MathF.Exp(-t / 0.018f)) / Rate;
            x += MathF.Sin(phase) * 0.8f * Env(t, 0.0008f, 0.05f);
            buf[i] = x;
        }
        Echo(buf, 0.12f, 0.16f, 1400f);
        Finish(buf, 0.9f, 1.5f);
        return Clip("gunshot_machine_gun", buf);
    }

    /// <summary>The rocket leaving: an ignition crack, a tearing roar that falls away as it flies off.</summary>
    public static AudioClip RocketLaunch(int seed = 22)
    {
        float seconds = 1.9f;
        var buf = new float[Samples(seconds)];
        var rng = new Noise(seed);
        var roar = Svf.Make(1800f, 0.9f);
        var hiss = Svf.Make(4000f, 1.2f);
        var crack = Svf.Make(2500f, 0.7f);
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            if ((i & 7) == 0)
            {
                roar.Set(260f + 1900f * MathF.Exp(-t / 0.45f), 0.9f);
                hiss.Set(2200f + 2600f * MathF.Exp(-t / 0.6f), 1.4f);
            }
            float away = MathF.Exp(-t / 0.55f);
            // The layers draw from one noise sequence, so adding, removing or reordering a draw
            // changes the samples that follow, even for the same seed.
            float x = roar.Low(rng.Brown() * 0.7f + rng.White() * 0.3f) * 1.6f * Env(t, 0.03f, 0.7f);
            x += hiss.Band(rng.White()) * 0.9f * Env(t, 0.01f, 0.35f) * (0.6f + 0.4f * MathF.Sin(t * 47f));
            x += crack.High(rng.White()) * 1.4f * MathF.Exp(-t / 0.004f);
            phase += TwoPi * (48f + 30f * away) / Rate;
            x += MathF.Sin(phase) * 0.7f * Env(t, 0.002f, 0.12f);
            buf[i] = x;
        }
        Echo(buf, 0.24f, 0.22f, 1200f);
        // This echo also repeats the first one, giving a faint third reflection at 0.24 + 0.61 =
        // 0.85 s.
        Echo(buf, 0.61f, 0.12f, 900f);
        Finish(buf, 0.9f, 1.4f);
        return Clip("rocket_launch", buf);
    }

    /// <summary>A bullet into timber: a dull hollow knock with a splintering crack on top.</summary>
    public static AudioClip WoodImpact(int seed = 23)
    {
        var buf = new float[Samples(0.4f)];
        var rng = new Noise(seed);
        Partial(buf, 0f, 190f, 0.9f, 0.045f, 0.0015f);
        Partial(buf, 0f, 410f, 0.45f, 0.03f, 0.001f);
        Partial(buf, 0f, 730f, 0.2f, 0.02f, 0.001f);
        var band = Svf.Make(1300f, 1.3f);
        var hi = Svf.Make(3800f, 0.8f);
        for (int i = 0; i < Samples(0.12f); i++)
        {
            float t = i / (float)Rate;
            float n = rng.White();
            buf[i] += band.Band(n) * 1.2f * Env(t, 0.0005f, 0.018f);
            buf[i] += hi.High(n) * 0.6f * Env(t, 0.0002f, 0.006f);
            // splinters: a few late ticks
            if (t > 0.01f && rng.Unit() < 0.0025f) buf[i] += 0.6f * rng.White();
        }
        Finish(buf, 0.8f, 1.3f);
        return Clip("wood_impact", buf);
    }

    /// <summary>A bullet into earth: a soft thud and the patter of grit falling back.</summary>
    public static AudioClip SandImpact(int seed = 24)
    {
        var buf = new float[Samples(0.55f)];
        var rng = new Noise(seed);
        Partial(buf, 0f, 85f, 1f, 0.05f, 0.002f);
        var low = Svf.Make(900f, 0.7f);
        var grit = Svf.Make(2600f, 1.1f);
        float level = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            buf[i] += low.Low(rng.White()) * 1.4f * Env(t, 0.001f, 0.04f);
            // A grain restarts the level at 0.25 to 0.55 instead of adding to it, so close grains
            // cannot pile up. The falling chance gives about 27 grains a clip, and the 0.994 below
            // fades each in roughly 4 ms.
            if (t > 0.03f && t < 0.45f && rng.Unit() < 0.004f * MathF.Exp(-t / 0.2f)) level = 0.25f + 0.3f * rng.Unit();
            level *= 0.994f;
            buf[i] += grit.Band(rng.White()) * level;
        }
        Finish(buf, 0.75f, 1.2f);
        return Clip("sand_impact", buf);
    }

    /// <summary>A bullet glancing off steel: a bright ringing ping and the whine of the ricochet.</summary>
    public static AudioClip MetalPing(int seed = 25)
    {
        var buf = new float[Samples(0.9f)];
        var rng = new Noise(seed);
        ReadOnlySpan<float> partials = [2650f, 4180f, 6830f, 9120f];
        // Each partial is detuned by up to 1 %, and higher ones are weaker and shorter: k = 0 has
        // level 0.7 and decay 0.16 s, k = 3 has 0.25 and about 0.074 s.
        for (int k = 0; k < partials.Length; k++)
            Partial(buf, 0f, partials[k] * (1f + rng.White() * 0.01f), 0.7f / (1f + 0.6f * k), 0.16f * (1f - 0.18f * k), 0.0003f);
        var tick = Svf.Make(5000f, 0.9f);
        for (int i = 0; i < Samples(0.006f); i++)
            buf[i] += tick.Band(rng.White()) * 1.6f * MathF.Exp(-i / (0.0008f * Rate));
        // the ricochet: a falling whistle
        float phase = 0f;
        // The whistle starts 20 ms in and t counts from there, so its envelope rises from zero.
        // The pitch runs from 4300 Hz down to about 1950 Hz.
        for (int i = Samples(0.02f); i < Samples(0.55f); i++)
        {
            float t = i / (float)Rate - 0.02f;
            float f = 3400f * MathF.Exp(-t / 0.45f) + 900f;
            phase += TwoPi * f / Rate;
            buf[i] += MathF.Sin(phase) * 0.22f * Env(t, 0.02f, 0.16f);
        }
        // Drive 0 skips the saturation, which would add overtones to the clear ring.
        Finish(buf, 0.7f, 0f);
        return Clip("metal_ping", buf);
    }

    /// <summary>A bullet into water: a sharp plop, a rush of spray and a few bubbles.</summary>
    public static AudioClip WaterSplash(int seed = 26)
    {
        var buf = new float[Samples(0.75f)];
        var rng = new Noise(seed);
        float phase = 0f;
        for (int i = 0; i < Samples(0.08f); i++)
        {
            float t = i / (float)Rate;
            phase += TwoPi * (320f + 900f * t / 0.08f) / Rate;   // the plop rises in pitch
            buf[i] += MathF.Sin(phase) * 0.8f * Env(t, 0.002f, 0.03f);
        }
        var spray = Svf.Make(3000f, 0.8f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // Env gives 0 for negative time, so the spray stays silent for the first 10 ms while
            // its filter already runs.
            buf[i] += spray.Band(rng.White()) * 0.9f * Env(t - 0.01f, 0.02f, 0.12f);
        }
        for (int k = 0; k < 5; k++)
        {
            // Starts lie at least 0.06 s apart and a bubble lasts 0.04 s, so bubbles do not
            // overlap; the last ends by 0.55 s.
            float start = 0.12f + 0.09f * k + 0.03f * rng.Unit();
            float f0 = 700f + 500f * rng.Unit();
            int s0 = Samples(start), len = Samples(0.04f);
            float ph = 0f;
            for (int i = 0; i < len && s0 + i < buf.Length; i++)
            {
                float t = i / (float)Rate;
                ph += TwoPi * f0 * (1f + 2f * t / 0.04f) / Rate;
                buf[s0 + i] += MathF.Sin(ph) * 0.18f * MathF.Exp(-t / 0.012f);
            }
        }
        Finish(buf, 0.7f, 1.1f);
        return Clip("water_splash", buf);
    }

    /// <summary>A part of a clip (from <paramref name="from"/> to <paramref name="to"/> seconds), with short fades.</summary>
    public static AudioClip Slice(AudioClip source, float from, float to, string name)
    {
        int channels = source.channels;
        // Positions count frames, not array elements. The source needs at least one frame, or the
        // upper bound drops below the lower and Math.Clamp throws.
        int s0 = Math.Clamp((int)(from * source.frequency), 0, source.samples - 1);
        // At least one frame is kept, even when the end is not after the start.
        int s1 = Math.Clamp((int)(to * source.frequency), s0 + 1, source.samples);
        var data = new float[(s1 - s0) * channels];
        source.GetData(data, s0);
        // Capped at half the slice so the two fades never overlap. A one-frame slice gets fade 0,
        // and the loop with its division is skipped.
        int fade = Math.Min(data.Length / channels / 2, (int)(0.004f * source.frequency));
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            for (int c = 0; c < channels; c++)
            {
                data[i * channels + c] *= k;
                data[data.Length - (i + 1) * channels + c] *= k;
            }
        }
        return AudioClip.Create(name, s1 - s0, channels, source.frequency, d => Array.Copy(data, d, data.Length));
    }

    /// <summary>
    /// Rifles firing a few hundred metres away: three to four uneven shots of <paramref name="shot"/>,
    /// the crack taken off by the distance (low-pass) and a little quieter each.
    /// </summary>
    public static AudioClip DistantBurst(AudioClip shot, int seed = 27)
    {
        var rng = new System.Random(seed);
        int rate = shot.frequency, channels = shot.channels;
        var one = new float[shot.samples * channels];
        shot.GetData(one, 0);
        // The first and last shots are fixed and only the middle two vary. The last start must
        // stay the latest, since the total length is computed from it.
        float[] starts = { 0f, 0.11f + 0.02f * (float)rng.NextDouble(), 0.23f + 0.03f * (float)rng.NextDouble(), 0.41f };
        int total = (int)((starts[^1] + shot.length) * rate);
        var mono = new float[total];
        for (int k = 0; k < starts.Length; k++)
        {
            int at = (int)(starts[k] * rate);
            float gain = 0.8f - 0.12f * k;
            for (int i = 0; i < shot.samples && at + i < total; i++)
            {
                float v = 0f;
                for (int c = 0; c < channels; c++) v += one[i * channels + c];
                mono[at + i] += v / channels * gain;
            }
        }
        // One-pole low-pass at 1800 Hz, derived from the clip's own rate; at 44100 Hz a is about
        // 0.23.
        float lp = 0f, a = 1f - MathF.Exp(-MathF.Tau * 1800f / rate);
        float peak = 0f;
        for (int i = 0; i < total; i++)
        {
            lp += a * (mono[i] - lp);
            mono[i] = lp;
            peak = MathF.Max(peak, MathF.Abs(lp));
        }
        // One gain for the whole burst keeps the shots' relative levels (0.8, 0.68, 0.56, 0.44); a
        // silent burst avoids dividing by zero.
        float g = peak > 0f ? 0.7f / peak : 1f;
        for (int i = 0; i < total; i++) mono[i] *= g;
        return AudioClip.Create("enemy_fire", total, 1, rate, d => Array.Copy(mono, d, total));
    }

    // ---- building blocks ----

    private static int Samples(float seconds) => Math.Max(1, (int)(seconds * Rate));

    /// <summary>
    /// The callback captures buf itself, not a copy, so the samples must be final here and left
    /// alone afterwards.
    /// </summary>
    private static AudioClip Clip(string name, float[] buf) => AudioClip.Create(name, buf.Length, 1, Rate, d => Array.Copy(buf, d, buf.Length));

    /// <summary>A linear rise over <paramref name="attack"/>, then an exponential fall.</summary>
    private static float Env(float t, float attack, float tau)
    {
        // With attack 0 the rise is skipped, so there is no division by zero.
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    private static void Partial(float[] buf, float start, float freq, float amp, float tau, float attack)
    {
        int s0 = (int)(start * Rate);
        // After seven decay times the level is about 0.001, so the rest is dropped. The buffer's
        // end can cut it sooner: MetalPing's first partial would need 1.12 s but gets 0.9 s.
        int len = Math.Min(buf.Length - s0, (int)(tau * 7f * Rate) + 1);
        float w = TwoPi * freq / Rate;
        for (int i = 0; i < len; i++) buf[s0 + i] += amp * Env(i / (float)Rate, attack, tau) * MathF.Sin(w * i);
    }

    /// <summary>A delayed, darker copy of the sound as it is so far: a reflection off the hills.</summary>
    private static void Echo(float[] buf, float delay, float gain, float cutoff)
    {
        int d = (int)(delay * Rate);
        // Reading from a copy gives a single reflection; reading buf would feed the echo back into
        // itself at every delay.
        var dry = (float[])buf.Clone();
        var lp = Svf.Make(cutoff, 0.6f);
        for (int i = 0; i + d < buf.Length; i++) buf[i + d] += lp.Low(dry[i]) * gain;
    }

    /// <summary>Saturation, no offset, soft ends and a set peak.</summary>
    private static void Finish(float[] buf, float peak, float drive)
    {
        if (drive > 0f)
        {
            // Keeps an input of 1 at 1 while lifting quieter ones: with drive 1.5, 0.2 becomes
            // about 0.32.
            float norm = 1f / MathF.Tanh(drive);
            for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) * norm;
        }
        float x1 = 0f, y1 = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            // A high-pass at roughly 3.5 Hz: a constant offset decays to zero while audible
            // pitches pass.
            float y = x - x1 + 0.9995f * y1;
            x1 = x; y1 = y;
            buf[i] = y;
        }
        int fade = Math.Min(buf.Length, Samples(0.02f));
        for (int i = 0; i < fade; i++) buf[buf.Length - 1 - i] *= i / (float)fade;
        float p = 0f;
        foreach (var v in buf) p = MathF.Max(p, MathF.Abs(v));
        // Near silence is left unscaled, as dividing by so small a peak would blow it up.
        if (p < 1e-9f) return;
        float g = peak / p;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    /// <summary>Seeded noise: white, and a darker brown.</summary>
    private struct Noise
    {
        private uint _state;
        private float _brown;

        public Noise(int seed)
        {
            _state = (uint)seed * 2654435761u ^ 0x85EBCA6Bu;
            // Xorshift never leaves state 0, so White would return -1 forever.
            if (_state == 0) _state = 1;
            _brown = 0f;
        }

        public float White()
        {
            uint x = _state;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            _state = x;
            // The top 24 bits fit a float exactly, giving -1 up to just below 1; Unit therefore
            // stays below 1.
            return (x >> 8) * (2f / 16777216f) - 1f;
        }

        public float Unit() => White() * 0.5f + 0.5f;

        public float Brown()
        {
            // The 0.996 leak pulls the running sum back towards zero, so it cannot drift away.
            _brown = (_brown + White() * 0.045f) * 0.996f;
            return _brown * 3.2f;
        }
    }

    /// <summary>A state-variable filter that stays stable while its cutoff sweeps.</summary>
    private struct Svf
    {
        /// <summary>
        /// The first four are coefficients, the last two the filter's memory. Set leaves the memory
        /// alone, so a sweep does not restart the sound.
        /// </summary>
        private float _a1, _a2, _a3, _k, _ic1, _ic2;

        public static Svf Make(float cutoff, float q)
        {
            var f = new Svf();
            f.Set(cutoff, q);
            return f;
        }

        public void Set(float cutoff, float q)
        {
            // The tangent runs to infinity at half the sample rate, so the cutoff is held to at
            // most 19845 Hz.
            float g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, Rate * 0.45f) / Rate);
            _k = 1f / MathF.Max(q, 0.05f);
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        private (float low, float band, float high) Step(float x)
        {
            float v3 = x - _ic2;
            float v1 = _a1 * _ic1 + _a2 * v3;
            float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            return (v2, v1, x - _k * v1 - v2);
        }

        /// <summary>
        /// Low, Band and High each advance the filter by one sample, so call just one of them per
        /// input sample on a given filter.
        /// </summary>
        public float Low(float x) => Step(x).low;
        public float Band(float x) => Step(x).band;
        public float High(float x) => Step(x).high;
    }
}
