using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Audio;

/// <summary>
/// The vehicles' running sounds, made to loop without a seam (every pulse and tone repeats a whole
/// number of times in the loop, and the noise's end is faded into its start): the rotor's beat over a
/// turbine's whine, a diesel's throb, a tank's heavier throb with track clatter, and an outboard's buzz.
/// Mono, so the mixer can place them in 3D.
/// </summary>
public static partial class WeaponSynth
{
    /// <summary>A helicopter: blade slaps at <paramref name="bladeRate"/> a second over a turbine whine.</summary>
    public static AudioClip RotorLoop(float bladeRate = 18f, float whine = 1650f, int seed = 31) => Loop("rotor_loop", 2f, seed, (t, f) =>
    {
        float beat = Pulse(t * bladeRate, 0.22f);
        float slap = f.a.Low(f.n.White()) * (0.25f + 1.6f * beat);
        float thump = MathF.Sin(TwoPi * bladeRate * t) * 0.35f * (0.4f + beat);
        float turbine = MathF.Sin(TwoPi * whine * t) * 0.05f + MathF.Sin(TwoPi * whine * 2f * t) * 0.02f;
        return slap + thump + turbine + f.b.Band(f.n.White()) * 0.08f;
    }, 700f, 2400f);

    /// <summary>A diesel engine at a steady idle-to-cruise: firing pulses and a low growl.</summary>
    public static AudioClip DieselLoop(float firing = 34f, int seed = 32) => Loop("diesel_loop", 2f, seed, (t, f) =>
    {
        float p = Pulse(t * firing, 0.35f);
        float body = f.a.Low(f.n.Brown() * 0.8f + f.n.White() * 0.2f) * (0.6f + 1.4f * p);
        float hum = MathF.Sin(TwoPi * firing * 0.5f * t) * 0.3f + MathF.Sin(TwoPi * firing * t) * 0.25f * p;
        return body + hum + f.b.Band(f.n.White()) * 0.05f;
    }, 320f, 1200f);

    /// <summary>A tank: a deep throb and the tracks' clatter.</summary>
    public static AudioClip TankLoop(int seed = 33) => Loop("tank_loop", 2f, seed, (t, f) =>
    {
        float p = Pulse(t * 24f, 0.4f);
        float body = f.a.Low(f.n.Brown()) * (0.8f + 1.2f * p) + MathF.Sin(TwoPi * 12f * t) * 0.35f;
        float clank = f.b.Band(f.n.White()) * Pulse(t * 9f, 0.06f) * 1.4f;
        return body + clank;
    }, 220f, 2600f);

    /// <summary>An outboard motor: a buzzing two-stroke and water slapping the hull.</summary>
    public static AudioClip OutboardLoop(int seed = 34) => Loop("outboard_loop", 2f, seed, (t, f) =>
    {
        float p = Pulse(t * 62f, 0.3f);
        float buzz = f.a.Band(f.n.White()) * (0.4f + 1.2f * p) + MathF.Sin(TwoPi * 62f * t) * 0.2f;
        float slap = f.b.Low(f.n.White()) * (0.3f + 0.7f * Pulse(t * 1.5f, 0.3f));
        return buzz + slap;
    }, 900f, 500f);

    /// <summary>The two filters and the noise a loop's voice uses.</summary>
    private sealed class Filters
    {
        public Svf a, b;
        public Noise n;
    }

    /// <summary>A pulse once per whole number of <paramref name="phase"/>, <paramref name="width"/> of a cycle wide (0..1).</summary>
    private static float Pulse(float phase, float width)
    {
        float x = phase - MathF.Floor(phase);
        return x < width ? MathF.Sin(MathF.PI * x / width) : 0f;
    }

    private static AudioClip Loop(string name, float seconds, int seed, Func<float, Filters, float> voice, float cutA, float cutB)
    {
        int loop = Samples(seconds), fade = Samples(0.25f);
        var run = new float[loop + fade];
        // the filters and the noise live in a class, so each sample moves them on
        var f = new Filters { a = Svf.Make(cutA, 0.8f), b = Svf.Make(cutB, 1.2f), n = new Noise(seed) };
        for (int i = 0; i < run.Length; i++) run[i] = voice(i / (float)Rate, f);
        var buf = new float[loop];
        for (int i = 0; i < loop; i++) buf[i] = run[i];
        // what follows the loop's end is faded into its start
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            buf[i] = run[i] * MathF.Sin(k * MathF.PI * 0.5f) + run[loop + i] * MathF.Cos(k * MathF.PI * 0.5f);
        }
        float peak = 0f;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 1e-9f) for (int i = 0; i < buf.Length; i++) buf[i] *= 0.7f / peak;
        return Clip(name, buf);
    }
}
