namespace Shelter.Desktop;

/// <summary>Makes a short, soft blip for a sound that has no file; the pitch and length follow from its name.</summary>
public static class ToneSynth
{
    public const int SampleRate = 22050;

    /// <summary>Mono 16-bit samples of the blip for <paramref name="name"/>.</summary>
    public static short[] Blip(string name)
    {
        var hash = 2166136261u;
        foreach (var ch in name)
        {
            hash = (hash ^ ch) * 16777619u;
        }

        // Notes of a pentatonic scale, so that many placeholder sounds together still sound tidy.
        int[] steps = { 0, 2, 4, 7, 9 };
        var note = steps[hash % 5] + 12 * (int)(hash / 5 % 2);
        var frequency = 440.0 * Math.Pow(2, (note + 3) / 12.0);
        var seconds = 0.06 + hash / 10 % 8 * 0.01;
        var count = (int)(SampleRate * seconds);
        var samples = new short[count];
        const double attack = 0.005;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var envelope = Math.Min(1.0, t / attack) * Math.Pow(1.0 - (double)i / count, 2);
            var wave = Math.Sin(2 * Math.PI * frequency * t) + 0.3 * Math.Sin(4 * Math.PI * frequency * t);
            samples[i] = (short)Math.Round(wave / 1.3 * envelope * 0.35 * short.MaxValue);
        }

        return samples;
    }
}
