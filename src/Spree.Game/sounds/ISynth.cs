namespace Spree.Game;

/// <summary>
/// What a sound's score is played on: the host's synthesiser, which adds each call into the
/// sound's one channel as it comes. Times are seconds from the sound's start; a random generator
/// passed in is drawn from as the call is made, so a score that draws its own numbers from the
/// same generator between calls sounds the same every time.
/// </summary>
public interface ISynth
{
    /// <summary>A note of harmonics (<paramref name="partials"/>[k] the weight of harmonic k + 1), held <paramref name="gate"/> seconds, its pitch gliding to <paramref name="hz"/> × <paramref name="glide"/>, with a vibrato of <paramref name="vibrato"/> of the pitch.</summary>
    void Note(float start, float gate, float hz, float amp, float[] partials, Envelope envelope, float glide = 1f, float vibrato = 0f);

    /// <summary>Filtered white noise, held <paramref name="gate"/> seconds.</summary>
    void Noise(float start, float gate, float amp, SoundFilter filter, Envelope envelope, Random rng);

    /// <summary>One voice of a crowd calling out: a "yeah" or a "woo" through two vowel formants.</summary>
    void Voice(float start, float length, float pitch, float amp, float formant1, float formant2, Random rng);

    /// <summary><paramref name="people"/> people clapping from <paramref name="from"/> to about <paramref name="to"/> seconds, <paramref name="loud"/> loud.</summary>
    void Claps(float from, float to, int people, float loud, Random rng);

    /// <summary>Shapes the whole sound: silent before <paramref name="start"/>, a rise over <paramref name="rise"/> seconds, a fall over the <paramref name="fall"/> seconds before <paramref name="end"/>.</summary>
    void Swell(float start, float rise, float end, float fall);
}
