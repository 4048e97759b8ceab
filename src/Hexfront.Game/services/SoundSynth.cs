/// <summary>
/// Small synthesis toolkit for the game's clips: oscillators, seeded noise, a one-pole filter
/// and envelopes, all mixed into a mono float buffer. Deterministic: the same clip every run.
/// </summary>
internal sealed class SoundSynth
{
    public const int Rate = 22050;
    public readonly float[] Buffer;
    private uint _seed;

    public SoundSynth(float seconds, uint seed = 12345)
    {
        Buffer = new float[Math.Max(1, (int)(seconds * Rate))];
        _seed = seed;
    }

    public float Noise()
    {
        _seed = _seed * 1664525 + 1013904223;
        return (_seed >> 8) / 8388608f - 1f;
    }

    public enum Wave { Sine, Square, Saw, Triangle }

    public static float Osc(Wave w, float phase)
    {
        var p = phase - MathF.Floor(phase);
        return w switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Square => p < 0.5f ? 0.7f : -0.7f,
            Wave.Saw => 2f * p - 1f,
            _ => 4f * MathF.Abs(p - 0.5f) - 1f,
        };
    }

    /// <summary>A tone from <paramref name="start"/> for <paramref name="length"/> seconds, gliding from f0 to f1 Hz, with attack and exponential decay.</summary>
    public void Tone(float start, float length, float f0, float f1, float gain, Wave wave = Wave.Sine, float attack = 0.005f, float decay = 6f, float vibrato = 0)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        var phase = 0f;
        for (var i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            var t = (float)i / Rate;
            var k = (float)i / n;
            var f = f0 + (f1 - f0) * k;
            if (vibrato > 0) f *= 1 + 0.006f * MathF.Sin(t * vibrato * MathF.Tau);
            phase += f / Rate;
            var env = MathF.Min(1f, t / MathF.Max(attack, 1e-4f)) * MathF.Exp(-decay * t) * MathF.Min(1f, (n - i) / (0.01f * Rate));
            Buffer[s0 + i] += Osc(wave, phase) * env * gain;
        }
    }

    /// <summary>Noise through a low-pass whose cutoff glides from c0 to c1 Hz, with attack and exponential decay.</summary>
    public void FilteredNoise(float start, float length, float c0, float c1, float gain, float attack = 0.002f, float decay = 5f, bool highPass = false)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        var low = 0f;
        for (var i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            var t = (float)i / Rate;
            var cutoff = c0 + (c1 - c0) * ((float)i / n);
            var a = 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);
            var x = Noise();
            low += a * (x - low);
            var v = highPass ? x - low : low;
            var env = MathF.Min(1f, t / MathF.Max(attack, 1e-4f)) * MathF.Exp(-decay * t) * MathF.Min(1f, (n - i) / (0.01f * Rate));
            Buffer[s0 + i] += v * env * gain;
        }
    }

    /// <summary>Multiplies a stretch of the buffer by a slow tremolo (rotor chop, engine throb).</summary>
    public void Tremolo(float start, float length, float hz, float depth)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n && s0 + i < Buffer.Length; i++)
            Buffer[s0 + i] *= 1f - depth * (0.5f + 0.5f * MathF.Sin((float)i / Rate * hz * MathF.Tau));
    }

    /// <summary>Scales the clip so its loudest sample is at <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak = 0.8f)
    {
        var max = 0f;
        foreach (var v in Buffer) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0)
            for (var i = 0; i < Buffer.Length; i++) Buffer[i] = Buffer[i] / max * peak;
        return Buffer;
    }

    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
