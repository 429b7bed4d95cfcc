namespace Spree.Game;

/// <summary>The shapes of filter a noise passes through.</summary>
public enum FilterShape
{
    BandPass,
    HighPass,
}

/// <summary>A filter for a noise: its shape, its corner or centre in Hz and its Q.</summary>
public readonly record struct SoundFilter(FilterShape Shape, float Hz, float Q)
{
    public static SoundFilter BandPass(float hz, float q) => new(FilterShape.BandPass, hz, q);

    public static SoundFilter HighPass(float hz, float q) => new(FilterShape.HighPass, hz, q);
}
