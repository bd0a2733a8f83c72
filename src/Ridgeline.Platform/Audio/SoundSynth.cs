using System;

namespace Ridgeline.Platform;

/// <summary>
/// The game's sounds, written in code. Each call builds a fresh clip at 44.1 kHz; the same arguments
/// always give the same samples, so a replay sounds the same and tests can rely on them.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    /// <summary>
    /// A rifle shot: a sharp noise burst that darkens as it dies, a low thump, an echo off the hills
    /// and a short tail. <paramref name="sniperCrack"/> adds the supersonic crack of a heavy round and
    /// a longer rolling echo.
    /// </summary>
    public static AudioClip Gunshot(bool sniperCrack = false, int seed = 1)
    {
        float seconds = sniperCrack ? 2.4f : 1.5f;
        var buf = new float[SynthDsp.Samples(seconds)];
        var rng = new SynthNoise(seed);
        var body = SynthFilter.Make(8000f, 0.75f);
        var snapFilter = SynthFilter.Make(2600f, 0.7f);
        float bright = sniperCrack ? 9500f : 6500f;
        float thumpPhase = 0f;
        int burstEnd = SynthDsp.Samples(0.9f);
        for (int i = 0; i < burstEnd && i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            if ((i & 7) == 0) body.Set(280f + bright * MathF.Exp(-t / 0.032f), 0.75f);
            float n = rng.White();
            float env = SynthDsp.Env(t, 0.0004f, 0.045f) + 0.22f * SynthDsp.Env(t, 0.002f, 0.22f);
            float x = body.Low(n) * env * 1.1f;
            x += snapFilter.High(n) * 1.3f * MathF.Exp(-t / 0.0016f);
            float thumpFreq = 44f + 95f * MathF.Exp(-t / 0.028f);
            thumpPhase += SynthDsp.TwoPi * thumpFreq / Rate;
            x += MathF.Sin(thumpPhase) * 0.85f * SynthDsp.Env(t, 0.001f, 0.085f);
            buf[i] = x;
        }
        if (sniperCrack)
        {
            // the N-shaped pressure wave of a bullet faster than sound: a jump, a ramp, a jump back
            int nLen = SynthDsp.Samples(0.0009f);
            for (int i = 0; i < nLen; i++) buf[i] += 1.4f * (1f - 2f * i / nLen);
        }

        var dry = (float[])buf.Clone();
        if (sniperCrack)
        {
            SynthDsp.Echo(buf, dry, 0.26f, 0.30f, 1600f);
            SynthDsp.Echo(buf, dry, 0.55f, 0.18f, 1100f);
            SynthDsp.Echo(buf, dry, 0.97f, 0.09f, 800f);
        }
        else SynthDsp.Echo(buf, dry, 0.19f, 0.20f, 1500f);

        var wet = SynthDsp.Reverb(buf, sniperCrack ? 0.86f : 0.8f, 0.45f, seed & 3);
        SynthDsp.LowPass(wet, 2600f);
        float wetGain = sniperCrack ? 0.45f : 0.32f;
        for (int i = 0; i < buf.Length; i++) buf[i] += wet[i] * wetGain;

        SynthDsp.Saturate(buf, 1.6f);
        SynthDsp.RemoveDc(buf);
        SynthDsp.Edges(buf, 0f, 0.25f);
        SynthDsp.Normalize(buf, 0.95f);
        return AudioClip.FromInterleaved(sniperCrack ? "gunshot_sniper" : "gunshot", buf, 1, Rate);
    }

    /// <summary>Working a rifle bolt: a click as it lifts, the slide back and forward, and a firm click as it locks.</summary>
    public static AudioClip BoltCycle(int seed = 2)
    {
        var buf = new float[SynthDsp.Samples(0.8f)];
        var rng = new SynthNoise(seed);
        SynthDsp.MetalHit(buf, 0.010f, 0.8f, 0.026f, [2150f, 3480f, 5230f, 7120f], ref rng);
        SynthDsp.Knock(buf, 0.010f, 210f, 0.3f, 0.018f);
        SynthDsp.Slide(buf, 0.05f, 0.28f, 1800f, 2700f, 0.16f, ref rng);
        SynthDsp.MetalHit(buf, 0.285f, 0.45f, 0.02f, [1900f, 3100f, 4600f], ref rng);
        SynthDsp.Slide(buf, 0.35f, 0.52f, 2600f, 1650f, 0.15f, ref rng);
        SynthDsp.MetalHit(buf, 0.530f, 1.0f, 0.032f, [1650f, 2750f, 4200f, 6300f], ref rng, 0.8f);
        SynthDsp.Knock(buf, 0.530f, 160f, 0.45f, 0.022f);
        return Finish("bolt_cycle", buf, 0.8f, 1.3f);
    }

    /// <summary>Changing a magazine: release click, the magazine sliding out, the new one sliding in and seating, a tap.</summary>
    public static AudioClip Reload(int seed = 3)
    {
        var buf = new float[SynthDsp.Samples(1.45f)];
        var rng = new SynthNoise(seed);
        SynthDsp.MetalHit(buf, 0.02f, 0.55f, 0.015f, [2900f, 4400f, 6100f], ref rng);
        SynthDsp.Slide(buf, 0.06f, 0.30f, 900f, 1450f, 0.24f, ref rng);
        SynthDsp.MetalHit(buf, 0.32f, 0.25f, 0.012f, [3300f, 5200f], ref rng);
        SynthDsp.Slide(buf, 0.72f, 0.92f, 1350f, 780f, 0.24f, ref rng);
        SynthDsp.MetalHit(buf, 0.93f, 1.0f, 0.03f, [1500f, 2600f, 3900f, 5600f], ref rng, 0.9f);
        SynthDsp.Knock(buf, 0.93f, 140f, 0.6f, 0.03f);
        SynthDsp.MetalHit(buf, 1.16f, 0.35f, 0.018f, [2400f, 3700f], ref rng);
        SynthDsp.Knock(buf, 1.16f, 190f, 0.2f, 0.015f);
        return Finish("reload", buf, 0.8f, 1.3f);
    }

    /// <summary>A spent brass case bouncing on hard ground, each bounce quicker and quieter.</summary>
    public static AudioClip ShellCasing(int seed = 4)
    {
        var buf = new float[SynthDsp.Samples(0.95f)];
        var rng = new SynthNoise(seed);
        ReadOnlySpan<float> times = [0.0f, 0.16f, 0.27f, 0.345f, 0.395f, 0.43f, 0.455f, 0.472f];
        ReadOnlySpan<float> amps = [1f, 0.55f, 0.38f, 0.26f, 0.17f, 0.11f, 0.07f, 0.05f];
        Span<float> partials = stackalloc float[4];
        for (int b = 0; b < times.Length; b++)
        {
            float shift = 1f + rng.White() * 0.012f;
            partials[0] = 4150f * shift; partials[1] = 6020f * shift; partials[2] = 8370f * shift; partials[3] = 10950f * shift;
            SynthDsp.MetalHit(buf, times[b] + 0.002f, amps[b], 0.085f * MathF.Pow(amps[b], 0.3f), partials, ref rng, 0.5f);
        }
        return Finish("shell_casing", buf, 0.55f, 1.1f);
    }

    /// <summary>A heavy blast: a deep boom, a long rumble that darkens, flying debris and the valley answering.</summary>
    public static AudioClip Explosion(int seed = 5)
    {
        var buf = new float[SynthDsp.Samples(4.2f)];
        var rng = new SynthNoise(seed);
        var rumble = SynthFilter.Make(2000f, 0.7f);
        var blast = SynthFilter.Make(1200f, 0.7f);
        var debris = SynthFilter.Make(2200f, 1.2f);
        float boomPhase = 0f, debrisLevel = 0f;
        int end = SynthDsp.Samples(3.6f);
        for (int i = 0; i < end; i++)
        {
            float t = i / (float)Rate;
            if ((i & 7) == 0) rumble.Set(110f + 2600f * MathF.Exp(-t / 0.22f) + 320f * MathF.Exp(-t / 1.3f), 0.7f);
            float boomFreq = 27f + 48f * MathF.Exp(-t / 0.25f);
            boomPhase += SynthDsp.TwoPi * boomFreq / Rate;
            float x = (MathF.Sin(boomPhase) + 0.3f * MathF.Sin(2f * boomPhase)) * SynthDsp.Env(t, 0.003f, 0.55f);
            x += rumble.Low(rng.Brown()) * 1.6f * (0.6f * SynthDsp.Env(t, 0.004f, 0.35f) + 0.4f * SynthDsp.Env(t, 0.01f, 1.4f));
            x += blast.High(rng.White()) * 0.9f * MathF.Exp(-t / 0.009f);
            // debris: sparse short bursts, thinning out
            if (t > 0.05f && t < 2.2f && rng.Unit() < 0.0035f * MathF.Exp(-t / 0.6f)) debrisLevel = (0.15f + 0.35f * rng.Unit()) * MathF.Exp(-t / 0.8f);
            debrisLevel *= 0.9965f;
            x += debris.Band(rng.White()) * debrisLevel * 2f;
            buf[i] = x;
        }
        SynthDsp.Saturate(buf, 1.8f);
        var wet = SynthDsp.Reverb(buf, 0.85f, 0.6f, seed & 3);
        SynthDsp.LowPass(wet, 1200f);
        for (int i = 0; i < buf.Length; i++) buf[i] += wet[i] * 0.35f;
        SynthDsp.RemoveDc(buf);
        SynthDsp.Edges(buf, 0f, 0.6f);
        SynthDsp.Normalize(buf, 0.95f);
        return AudioClip.FromInterleaved("explosion", buf, 1, Rate);
    }

    /// <summary>A short, dry tick for buttons.</summary>
    public static AudioClip UiClick()
    {
        var buf = new float[SynthDsp.Samples(0.06f)];
        var rng = new SynthNoise(11);
        SynthDsp.Partial(buf, 0f, 1850f, 0.8f, 0.006f, 0f, 0.0003f);
        SynthDsp.Partial(buf, 0f, 3700f, 0.3f, 0.003f, 0f, 0.0003f);
        SynthDsp.Partial(buf, 0f, 620f, 0.25f, 0.008f, 0f, 0.0006f);
        var hp = SynthFilter.Make(3000f, 0.7f);
        int len = SynthDsp.Samples(0.004f);
        for (int i = 0; i < len; i++) buf[i] += hp.High(rng.White()) * 0.5f * MathF.Exp(-i / (0.0004f * Rate));
        SynthDsp.Edges(buf, 0.0002f, 0.01f);
        SynthDsp.Normalize(buf, 0.5f);
        return AudioClip.FromInterleaved("ui_click", buf, 1, Rate);
    }

    /// <summary>A soft two-note bell for a purchase.</summary>
    public static AudioClip BuyChime()
    {
        var buf = new float[SynthDsp.Samples(1.3f)];
        Bell(buf, 0f, 1318.5f, 1f);
        Bell(buf, 0.11f, 1975.5f, 0.8f);
        var wet = SynthDsp.Reverb(buf, 0.78f, 0.5f);
        for (int i = 0; i < buf.Length; i++) buf[i] += wet[i] * 0.22f;
        return Finish("buy_chime", buf, 0.45f, 0f);
    }

    /// <summary>A bright rising arpeggio of bells with a held top note, for a won mission.</summary>
    public static AudioClip SuccessFanfare()
    {
        var buf = new float[SynthDsp.Samples(2.2f)];
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++) Bell(buf, i * 0.12f, notes[i], i == notes.Length - 1 ? 1f : 0.75f);
        Bell(buf, 0.48f, 1318.5f, 0.45f);
        var wet = SynthDsp.Reverb(buf, 0.8f, 0.45f);
        for (int i = 0; i < buf.Length; i++) buf[i] += wet[i] * 0.3f;
        return Finish("success_fanfare", buf, 0.5f, 0f);
    }

    private static void Bell(float[] buf, float start, float freq, float amp)
    {
        ReadOnlySpan<float> ratio = [1f, 2f, 3f, 4.2f];
        ReadOnlySpan<float> level = [1f, 0.35f, 0.12f, 0.05f];
        ReadOnlySpan<float> tau = [0.45f, 0.25f, 0.15f, 0.08f];
        for (int k = 0; k < ratio.Length; k++) SynthDsp.Partial(buf, start, freq * ratio[k], amp * level[k], tau[k], 0f, 0.004f);
    }

    /// <summary>Air rushing past: band-passed noise sweeping up and easing off, for moving to the next screen.</summary>
    public static AudioClip NextWhoosh(int seed = 6)
    {
        float seconds = 0.55f;
        var buf = new float[SynthDsp.Samples(seconds)];
        var rng = new SynthNoise(seed);
        var band = SynthFilter.Make(400f, 1.3f);
        var body = SynthFilter.Make(500f, 0.7f);
        for (int i = 0; i < buf.Length; i++)
        {
            float x = i / (float)buf.Length;
            float sweep = x < 0.65f ? x / 0.65f : 1f - (x - 0.65f) / 0.35f * 0.35f;
            if ((i & 7) == 0) band.Set(350f * MathF.Pow(10f, sweep), 1.3f);
            float env = MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(x, 0.8f)), 2f);
            float n = rng.Pink();
            buf[i] = (band.Band(n) * 2.2f + body.Low(n) * 0.6f) * env;
        }
        return Finish("next_whoosh", buf, 0.5f, 0f);
    }

    /// <summary>
    /// Stereo wind over open ground that loops without a seam: slow gusts and the odd whistle. The
    /// gusts repeat with the loop's length and the last half second is faded into the start.
    /// </summary>
    public static AudioClip WindLoop(float seconds = 8f, int seed = 7)
    {
        seconds = Math.Clamp(seconds, 2f, 60f);
        int loop = SynthDsp.Samples(seconds);
        int fade = SynthDsp.Samples(0.5f);
        var data = new float[loop * 2];
        var channel = new float[loop + fade];
        float period = loop / (float)Rate;
        for (int c = 0; c < 2; c++)
        {
            var rng = new SynthNoise(seed * 31 + c);
            var lp = SynthFilter.Make(400f, 0.6f);
            var whistle = SynthFilter.Make(700f, 9f);
            float ph = c * 0.9f;
            for (int i = 0; i < channel.Length; i++)
            {
                float t = i / (float)Rate;
                float u = SynthDsp.TwoPi * t / period;   // one turn per loop: gusts line up at the seam
                float gust = 0.6f + 0.25f * MathF.Sin(2f * u + ph) + 0.15f * MathF.Sin(5f * u + 1.3f + ph);
                if ((i & 15) == 0)
                {
                    lp.Set(380f + 220f * MathF.Sin(2f * u + 0.4f + ph) + 140f * MathF.Sin(3f * u + 2f), 0.6f);
                    whistle.Set(720f + 160f * MathF.Sin(u + ph) + 60f * MathF.Sin(4f * u), 9f);
                }
                float x = lp.Low(rng.Pink()) * 2.4f * gust;
                x += whistle.Band(rng.White()) * 0.5f * MathF.Max(0f, gust - 0.62f);
                channel[i] = x;
            }
            // the run past the loop's end is what follows the end: fade it into the start
            for (int i = 0; i < fade; i++)
            {
                float k = i / (float)fade;
                channel[i] = channel[i] * MathF.Sin(k * MathF.PI * 0.5f) + channel[loop + i] * MathF.Cos(k * MathF.PI * 0.5f);
            }
            for (int i = 0; i < loop; i++) data[2 * i + c] = channel[i];
        }
        SynthDsp.Normalize(data, 0.5f);
        return AudioClip.FromInterleaved("wind_loop", data, 2, Rate);
    }

    /// <summary>
    /// A fast jet passing low from left to right: whine and roar growing, the pitch dropping as it
    /// passes overhead, then a darker roar fading away. Stereo.
    /// </summary>
    public static AudioClip JetFlyby(int seed = 8)
    {
        const float seconds = 8f, closest = 3.6f, speed = 180f, altitude = 110f, sound = 343f;
        int n = SynthDsp.Samples(seconds);
        var data = new float[n * 2];
        var rng = new SynthNoise(seed);
        var roar = SynthFilter.Make(2000f, 0.7f);
        var rumble = SynthFilter.Make(150f, 0.7f);
        float phase1 = 0f, phase2 = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float x = speed * (t - closest);
            float d = MathF.Sqrt(x * x + altitude * altitude);
            float near = altitude / d;
            float radial = speed * x / d;                 // positive when moving away
            float doppler = sound / (sound + radial);
            float approach = Math.Clamp(-radial / speed, -1f, 1f);
            if ((i & 7) == 0) roar.Set(450f + 6500f * MathF.Pow(near, 1.5f) * (1f + 0.4f * approach), 0.7f);
            float noise = rng.Brown() * 0.7f + rng.Pink() * 0.5f;
            float y = roar.Low(noise) * 1.4f * near;
            y += rumble.Low(rng.Brown()) * 1.2f * MathF.Sqrt(near);
            phase1 += SynthDsp.TwoPi * 1400f * doppler / Rate;
            phase2 += SynthDsp.TwoPi * 2300f * doppler / Rate;
            float whine = near * near * (0.6f + 0.4f * approach);
            y += (MathF.Sin(phase1) * 0.09f + MathF.Sin(phase2) * 0.05f) * whine;
            float fade = Math.Clamp(t / 0.6f, 0f, 1f) * Math.Clamp((seconds - t) / 0.8f, 0f, 1f);
            y *= fade;
            float pan = x / MathF.Sqrt(x * x + 45f * 45f) * 0.8f;
            data[2 * i] = y * MathF.Min(1f, 1f - pan);
            data[2 * i + 1] = y * MathF.Min(1f, 1f + pan);
        }
        SynthDsp.Normalize(data, 0.8f);
        return AudioClip.FromInterleaved("jet_flyby", data, 2, Rate);
    }

    private static AudioClip Finish(string name, float[] buf, float peak, float drive)
    {
        if (drive > 0f) SynthDsp.Saturate(buf, drive);
        SynthDsp.RemoveDc(buf);
        SynthDsp.Edges(buf, 0f, 0.02f);
        SynthDsp.Normalize(buf, peak);
        return AudioClip.FromInterleaved(name, buf, 1, Rate);
    }
}
