using Spree.Desktop.Audio;

namespace Spree.Tests.Desktop;

/// <summary>
/// The meter against what BS.1770-4 and EBU Tech 3341 say known signals read: the K-weighting's
/// published 48 kHz coefficients, tones whose loudness follows from the definitions, the two
/// gates, and true peaks that fall between the samples.
/// </summary>
public sealed class LoudnessMeterTests
{
    [Fact]
    public void TheKWeightingAt48kHzIsTheStandardsTable()
    {
        (LoudnessMeter.Coefficients shelf, LoudnessMeter.Coefficients highPass) = LoudnessMeter.KWeighting(48000);

        double[] expectedShelf = [1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585];
        double[] expectedHighPass = [1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621];
        double[] gotShelf = [shelf.B0, shelf.B1, shelf.B2, shelf.A1, shelf.A2];
        double[] gotHighPass = [highPass.B0, highPass.B1, highPass.B2, highPass.A1, highPass.A2];
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(expectedShelf[i], gotShelf[i], 1e-8);
            Assert.Equal(expectedHighPass[i], gotHighPass[i], 1e-8);
        }
    }

    // (what, sample rate, stretches of (seconds, dBFS of a 997 Hz sine, channels it is in: "L" or "LR"), integrated LUFS)
    public static TheoryData<string, int, (double Seconds, double Dbfs, string Where)[], double> Tones() => new()
    {
        // A full-scale sine in one channel: half its square, and +0.691 dB of K-weighting at 1 kHz, so −3.01.
        { "full scale, left only", 48000, [(10, 0, "L")], -3.01 },
        // Both channels at −20: twice half of 0.01 is 0.01, so −20 exactly.
        { "−20 dBFS in both, 48 kHz", 48000, [(10, -20, "LR")], -20.0 },
        { "−20 dBFS in both, 44.1 kHz", 44100, [(10, -20, "LR")], -20.0 },
        { "EBU 1: −23 dBFS in both", 48000, [(20, -23, "LR")], -23.0 },
        { "EBU 2: −33 dBFS in both", 44100, [(20, -33, "LR")], -33.0 },
        // The relative gate leaves out what lies 10 LU under the rest.
        { "EBU 3: −36, −23, −36", 48000, [(10, -36, "LR"), (60, -23, "LR"), (10, -36, "LR")], -23.0 },
        // The absolute gate leaves out what lies under −70 LUFS.
        { "EBU 4: −72, −36, −23, −36, −72", 44100, [(10, -72, "LR"), (10, -36, "LR"), (60, -23, "LR"), (10, -36, "LR"), (10, -72, "LR")], -23.0 },
        // Blocks within 10 LU all count, by their energy.
        { "EBU 5: −26, −20, −26", 48000, [(20, -26, "LR"), (20.1, -20, "LR"), (20, -26, "LR")], -23.0 },
    };

    [Theory]
    [MemberData(nameof(Tones))]
    public void TonesReadTheLoudnessTheStandardGivesThem(string what, int rate, (double Seconds, double Dbfs, string Where)[] parts, double integrated)
    {
        float[] signal = Tone(rate, parts);
        var meter = LoudnessMeter.Of(signal, rate, 2);

        Assert.True(Math.Abs(meter.Integrated - integrated) <= 0.1, $"{what}: {meter.Integrated:F2} LUFS");
        double loudest = parts.Max(p => p.Dbfs + (p.Where == "L" ? -3.01 : 0));
        Assert.True(Math.Abs(meter.MaxMomentary - loudest) <= 0.1, $"{what}: momentary {meter.MaxMomentary:F2}");
        Assert.True(Math.Abs(meter.MaxShortTerm - loudest) <= 0.1, $"{what}: short-term {meter.MaxShortTerm:F2}");
    }

    [Fact]
    public void MomentaryAndShortTermLookBack400MsAnd3s()
    {
        // One second of tone in ten of silence: the 400 ms window sees all of it, the 3 s one a third.
        float[] signal = Tone(48000, [(4, -100, "LR"), (1, -20, "LR"), (5, -100, "LR")]);
        var meter = LoudnessMeter.Of(signal, 48000, 2);

        Assert.Equal(-20.0, meter.MomentaryAt(4.8), 1);
        Assert.True(meter.MomentaryAt(4.2) < -23, "the momentary reading waits for its window");
        Assert.Equal(-20 + 10 * Math.Log10(1 / 3.0), meter.MaxShortTerm, 1);
        Assert.Equal(-20 + 10 * Math.Log10(1 / 3.0), meter.ShortTermAt(6.0), 1);
    }

    [Theory]
    [InlineData(48000)]
    [InlineData(44100)]
    public void TheTruePeakFindsTheCrestThatFallsBetweenTheSamples(int rate)
    {
        // A quarter of the rate at 45°: every sample is at 0.707 of the crest, 3 dB under it. It
        // fades in, as a sudden start would itself ring past the crest.
        double hz = rate / 4.0;
        float[] signal = new float[rate * 2];
        for (int i = 0; i < rate; i++)
        {
            float x = (float)(0.5 * Math.Min(1.0, i / (0.1 * rate)) * Math.Sin(2 * Math.PI * hz * (i % 4) / rate + Math.PI / 4));
            signal[2 * i] = x;
            signal[2 * i + 1] = x;
        }
        var meter = LoudnessMeter.Of(signal, rate, 2);

        Assert.Equal(20 * Math.Log10(0.5 * Math.Sqrt(0.5)), 20 * Math.Log10(signal.Max(MathF.Abs)), 2);
        Assert.True(Math.Abs(meter.TruePeakDb - 20 * Math.Log10(0.5)) <= 0.1, $"{meter.TruePeakDb:F2} dBTP");
    }

    private static float[] Tone(int rate, (double Seconds, double Dbfs, string Where)[] parts)
    {
        int total = parts.Sum(p => (int)Math.Round(p.Seconds * rate));
        float[] s = new float[total * 2];
        int at = 0;
        foreach ((double seconds, double dbfs, string where) in parts)
        {
            double a = Math.Pow(10, dbfs / 20);
            int n = (int)Math.Round(seconds * rate);
            for (int i = 0; i < n; i++, at++)
            {
                float x = (float)(a * Math.Sin(2 * Math.PI * 997 * at / rate));
                s[2 * at] = x;
                s[2 * at + 1] = where == "LR" ? x : 0f;
            }
        }
        return s;
    }
}
