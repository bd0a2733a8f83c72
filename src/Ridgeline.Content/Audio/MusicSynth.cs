using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Audio;

/// <summary>
/// The game's music, synthesized when first asked for: a calm and an alarm track for missions and a
/// menu track, each a little over a minute, mono at 22.05 kHz. A track is written into a buffer of
/// exactly its loop's length and every note, echo and reverb tail that runs past the end is wrapped
/// to the beginning, so the loop has no seam. Levels stay well under the voice lines.
/// </summary>
public static class MusicSynth
{
    public const int Rate = 22050;
    /// <summary>The loudest a track gets.</summary>
    public const float Peak = 0.4f;

    private static readonly Lazy<AudioClip> CalmClip = new(() => Calm());
    private static readonly Lazy<AudioClip> AlarmClip = new(() => Alarm());
    private static readonly Lazy<AudioClip> MenuClip = new(() => Menu());

    /// <summary>The mission's calm track (before the enemy is alarmed).</summary>
    public static AudioClip CalmTrack => CalmClip.Value;
    /// <summary>The mission's alarm track (the battle).</summary>
    public static AudioClip AlarmTrack => AlarmClip.Value;
    /// <summary>The menu's track.</summary>
    public static AudioClip MenuTrack => MenuClip.Value;

    // ---- the tracks ----

    /// <summary>D minor at 70 beats a minute: a slow pad, a picked arpeggio, a low drum now and then.</summary>
    public static AudioClip Calm()
    {
        var s = new Score(70f, 20);
        int[][] chords =
        {
            new[] { 50, 53, 57 }, new[] { 46, 50, 53 }, new[] { 41, 45, 48, 53 }, new[] { 48, 52, 55 },
            new[] { 50, 53, 57 }, new[] { 43, 46, 50 }, new[] { 46, 50, 53 }, new[] { 45, 49, 52 },
        };
        int[] arp = { 0, 1, 2, 1, 2, 1, 0, 1 };
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var c = chords[bar % chords.Length];
            float t = s.Bar(bar);
            foreach (int n in c) s.Pad(t, s.BarLength * 1.15f, n, 0.11f, 900f);
            s.Bass(t, s.BarLength * 0.95f, c[0] - 12, 0.22f, 240f);
            bool picked = bar >= 4 && bar % 8 != 7;
            if (picked)
                for (int k = 0; k < 8; k++)
                {
                    int note = c[arp[k] % c.Length] + 12;
                    s.Pluck(t + k * s.Beat * 0.5f, 1.6f, note, k == 0 ? 0.14f : 0.09f);
                }
            if (bar % 2 == 1) s.Tom(t + s.Beat * 3f, 58f, 0.22f, 0.9f);
            if (bar % 4 == 0) s.Tom(t, 46f, 0.28f, 1.3f);
            if (bar >= 8 && bar < 16 && bar % 2 == 0)
            {
                // a distant horn answers every other bar in the middle
                s.Lead(t + s.Beat * 2f, s.Beat * 1.8f, c[2] + 12, 0.07f, 1400f);
                s.Lead(t + s.Beat * 3.5f, s.Beat * 0.45f, c[1] + 12, 0.06f, 1400f);
            }
        }
        return s.Finish("music_calm", reverb: 0.55f);
    }

    /// <summary>E minor at 132 beats a minute: a driving bass, war drums, brass stabs and a string line.</summary>
    public static AudioClip Alarm()
    {
        var s = new Score(132f, 36);
        int[][] chords = { new[] { 52, 55, 59 }, new[] { 48, 52, 55 }, new[] { 50, 54, 57 }, new[] { 47, 51, 54 } };
        int[] melody = { 64, 66, 67, 71, 69, 67, 66, 62 };
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var c = chords[(bar / 2) % chords.Length];
            float t = s.Bar(bar);
            int section = bar / 8;   // 0 drums and bass, 1 stabs, 2 strings and tune, 3 the drums alone, then the turn
            bool breakdown = section == 3;
            // the bass: sixteenths on the root with a jump to the octave
            if (!breakdown)
                for (int k = 0; k < 16; k++)
                {
                    int note = c[0] - 12 + (k % 4 == 2 ? 12 : 0) + (k == 14 ? 7 : 0);
                    s.Bass(t + k * s.Beat * 0.25f, s.Beat * 0.22f, note, k % 4 == 0 ? 0.26f : 0.18f, 520f);
                }
            else s.Bass(t, s.BarLength, c[0] - 12, 0.2f, 300f);
            // drums
            for (int b = 0; b < 4; b++)
            {
                float bt = t + b * s.Beat;
                if (b == 0 || b == 2 || (b == 3 && bar % 2 == 1)) s.Kick(bt, 0.55f);
                if (b == 1 || b == 3) s.Snare(bt, breakdown ? 0.18f : 0.3f);
                s.Hat(bt, 0.06f);
                s.Hat(bt + s.Beat * 0.5f, 0.09f);
            }
            if (breakdown || bar % 4 == 3)
                for (int k = 0; k < 4; k++) s.Tom(t + s.Beat * (k + 0.5f), 70f - k * 6f, 0.3f, 0.5f);
            // brass stabs on the chord changes
            if (section >= 1 && bar % 2 == 0 && !breakdown)
                foreach (int n in c)
                {
                    s.Lead(t, s.Beat * 0.55f, n + 12, 0.07f, 2600f);
                    s.Lead(t + s.Beat * 1.5f, s.Beat * 0.3f, n + 12, 0.05f, 2200f);
                }
            // strings underneath and the tune over them
            if (section >= 2)
                foreach (int n in c) s.Pad(t, s.BarLength * 1.05f, n, breakdown ? 0.1f : 0.07f, 1600f);
            if (section == 2)
                for (int k = 0; k < 2; k++)
                    s.Lead(t + k * s.Beat * 2f, s.Beat * 1.9f, melody[(bar * 2 + k) % melody.Length], 0.08f, 1800f);
        }
        return s.Finish("music_alarm", reverb: 0.3f);
    }

    /// <summary>G minor at 96 beats a minute: a marching snare, a horn theme over strings.</summary>
    public static AudioClip Menu()
    {
        var s = new Score(96f, 26);
        int[][] chords =
        {
            new[] { 55, 58, 62 }, new[] { 51, 55, 58 }, new[] { 53, 57, 60 }, new[] { 50, 54, 57 },
            new[] { 55, 58, 62 }, new[] { 48, 51, 55 }, new[] { 51, 55, 58 }, new[] { 50, 54, 57 },
        };
        // the theme, two notes a bar: (note, beats)
        (int note, float beats)[] theme =
        {
            (67, 3f), (70, 1f), (69, 2f), (67, 2f), (65, 3f), (62, 1f), (66, 4f),
            (67, 3f), (74, 1f), (72, 2f), (70, 2f), (69, 2f), (67, 2f), (66, 2f), (62, 2f),
        };
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var c = chords[bar % chords.Length];
            float t = s.Bar(bar);
            foreach (int n in c) s.Pad(t, s.BarLength * 1.1f, n, 0.08f, 1300f);
            s.Bass(t, s.Beat * 1.9f, c[0] - 12, 0.22f, 320f);
            s.Bass(t + s.Beat * 2f, s.Beat * 1.9f, c[0] - 12 + (bar % 2 == 0 ? 7 : 0), 0.18f, 320f);
            // march: the snare's roll into every fourth bar
            for (int b = 0; b < 4; b++)
            {
                float bt = t + b * s.Beat;
                if (b % 2 == 0) s.Kick(bt, 0.4f);
                s.Snare(bt + s.Beat * 0.5f, 0.12f);
                if (b == 3) s.Snare(bt + s.Beat * 0.75f, 0.1f);
            }
            if (bar % 4 == 3)
                for (int k = 0; k < 8; k++) s.Snare(t + s.Beat * (2f + k * 0.25f), 0.08f + k * 0.015f);
        }
        // the theme from bar 2, twice, the second time an octave up and fuller
        for (int pass = 0; pass < 2; pass++)
        {
            float at = s.Bar(2 + pass * 12);
            foreach (var (note, beats) in theme)
            {
                s.Lead(at, s.Beat * beats * 0.95f, note + pass * 12 - 12, 0.12f, 1500f + pass * 600f);
                if (pass == 1) s.Lead(at, s.Beat * beats * 0.95f, note - 12, 0.07f, 1100f);
                at += s.Beat * beats;
            }
        }
        return s.Finish("music_menu", reverb: 0.45f);
    }

    // ---- the score ----

    /// <summary>A loop of whole bars written note by note into one wrapping buffer.</summary>
    private sealed class Score
    {
        public readonly float Beat, BarLength;
        public readonly int Bars;
        private readonly float[] _buf;
        private uint _noise = 0x2545F491u;

        public Score(float bpm, int bars)
        {
            Beat = 60f / bpm;
            BarLength = Beat * 4f;
            Bars = bars;
            _buf = new float[(int)MathF.Round(BarLength * bars * Rate)];
        }

        public float Bar(int i) => i * BarLength;

        private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

        private void Add(int i, float v) => _buf[(int)((uint)i % (uint)_buf.Length)] += v;

        private float Noise()
        {
            _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
            return _noise / (float)uint.MaxValue * 2f - 1f;
        }

        /// <summary>Three slightly detuned saws through a soft low-pass, slow in and slow out.</summary>
        public void Pad(float at, float length, int midi, float amp, float cutoff)
        {
            float f = Hz(midi);
            int start = (int)(at * Rate), n = (int)((length + 0.8f) * Rate);
            float p0 = 0f, p1 = 0.33f, p2 = 0.67f, lp = 0f;
            float a = 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, t / 0.6f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.25f));
                p0 += f / Rate; p1 += f * 1.004f / Rate; p2 += f * 0.996f / Rate;
                p0 -= MathF.Floor(p0); p1 -= MathF.Floor(p1); p2 -= MathF.Floor(p2);
                float saw = (p0 + p1 + p2) * (2f / 3f) - 1f;
                lp += a * (saw - lp);
                Add(start + i, lp * env * amp);
            }
        }

        /// <summary>A picked string: a few decaying partials.</summary>
        public void Pluck(float at, float length, int midi, float amp)
        {
            float f = Hz(midi);
            int start = (int)(at * Rate), n = (int)(length * Rate);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float w = MathF.Tau * f * t;
                float v = MathF.Sin(w) * MathF.Exp(-t / 0.5f) + 0.5f * MathF.Sin(2f * w) * MathF.Exp(-t / 0.22f) + 0.25f * MathF.Sin(3f * w) * MathF.Exp(-t / 0.1f);
                Add(start + i, v * amp * MathF.Min(1f, t / 0.003f));
            }
        }

        /// <summary>A round bass: a saw and a sine under a low-pass, short release.</summary>
        public void Bass(float at, float length, int midi, float amp, float cutoff)
        {
            float f = Hz(midi);
            int start = (int)(at * Rate), n = (int)((length + 0.08f) * Rate);
            float p = 0f, lp = 0f;
            float a = 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, t / 0.008f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.02f));
                p += f / Rate; p -= MathF.Floor(p);
                float v = (2f * p - 1f) * 0.6f + MathF.Sin(MathF.Tau * p) * 0.7f;
                lp += a * (v - lp);
                Add(start + i, lp * env * amp);
            }
        }

        /// <summary>A horn or brass voice: a saw whose filter opens with the note, a little vibrato.</summary>
        public void Lead(float at, float length, int midi, float amp, float cutoff)
        {
            float f = Hz(midi);
            int start = (int)(at * Rate), n = (int)((length + 0.2f) * Rate);
            float p = 0f, lp1 = 0f, lp2 = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, t / 0.05f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.07f));
                float vib = 1f + 0.004f * MathF.Sin(MathF.Tau * 5.2f * t) * MathF.Min(1f, t / 0.4f);
                p += f * vib / Rate; p -= MathF.Floor(p);
                float c = cutoff * (0.35f + 0.65f * MathF.Min(1f, t / 0.12f));
                float a = 1f - MathF.Exp(-MathF.Tau * c / Rate);
                lp1 += a * ((2f * p - 1f) - lp1);
                lp2 += a * (lp1 - lp2);
                Add(start + i, lp2 * env * amp);
            }
        }

        /// <summary>A kick: a falling sine with a click.</summary>
        public void Kick(float at, float amp)
        {
            int start = (int)(at * Rate), n = (int)(0.35f * Rate);
            float ph = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float f = 45f + 90f * MathF.Exp(-t / 0.03f);
                ph += MathF.Tau * f / Rate;
                Add(start + i, (MathF.Sin(ph) * MathF.Exp(-t / 0.12f) + (i < 40 ? Noise() * 0.3f : 0f)) * amp);
            }
        }

        /// <summary>A low drum: a falling sine, a little skin noise.</summary>
        public void Tom(float at, float hz, float amp, float decay)
        {
            int start = (int)(at * Rate), n = (int)(decay * 2.5f * Rate);
            float ph = 0f, lp = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float f = hz * (1f + 0.6f * MathF.Exp(-t / 0.05f));
                ph += MathF.Tau * f / Rate;
                lp += 0.1f * (Noise() - lp);
                Add(start + i, (MathF.Sin(ph) + lp * 0.8f * MathF.Exp(-t / 0.05f)) * MathF.Exp(-t / (decay * 0.45f)) * amp);
            }
        }

        /// <summary>A snare: a tone and a burst of bright noise.</summary>
        public void Snare(float at, float amp)
        {
            int start = (int)(at * Rate), n = (int)(0.22f * Rate);
            float prev = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float w = Noise();
                float hp = w - prev; prev = w;
                float v = hp * 0.7f * MathF.Exp(-t / 0.06f) + MathF.Sin(MathF.Tau * 185f * t) * 0.5f * MathF.Exp(-t / 0.03f);
                Add(start + i, v * amp);
            }
        }

        /// <summary>A closed hat: a very short hiss.</summary>
        public void Hat(float at, float amp)
        {
            int start = (int)(at * Rate), n = (int)(0.05f * Rate);
            float prev = 0f;
            for (int i = 0; i < n; i++)
            {
                float w = Noise();
                Add(start + i, (w - prev) * 0.5f * MathF.Exp(-i / (0.012f * Rate)) * amp);
                prev = w;
            }
        }

        /// <summary>Room around the mix (wrapping, so the tail of the end sounds over the start), then a gentle limit to <see cref="Peak"/>.</summary>
        public AudioClip Finish(string name, float reverb)
        {
            int len = _buf.Length;
            var wet = new float[len];
            int[] combs = { 1557, 1617, 1491, 1422 };
            foreach (int d in combs)
            {
                var line = new float[d];
                int k = 0;
                float lp = 0f;
                // two rounds: the first fills the lines from the end of the loop, the second is kept
                for (int round = 0; round < 2; round++)
                    for (int i = 0; i < len; i++)
                    {
                        float y = line[k];
                        lp += 0.45f * (y - lp);
                        line[k] = _buf[i] + lp * 0.8f;
                        if (++k == d) k = 0;
                        if (round == 1) wet[i] += y * 0.25f;
                    }
            }
            float max = 0f;
            for (int i = 0; i < len; i++)
            {
                float v = _buf[i] + wet[i] * reverb;
                v = MathF.Tanh(v * 1.2f);
                _buf[i] = v;
                max = MathF.Max(max, MathF.Abs(v));
            }
            float g = max > 0f ? Peak / max : 1f;
            for (int i = 0; i < len; i++) _buf[i] *= g;
            var data = _buf;
            return AudioClip.Create(name, len, 1, Rate, dst => Array.Copy(data, dst, len));
        }
    }
}
