using Raylib_cs;

namespace Spree.Desktop.Preview;

/// <summary>
/// How the preview draws one way a won race ends, past the end of the track: how far it reaches,
/// the colour of its runway and what it draws on it (given the track's length and the last half-width).
/// </summary>
public sealed record FinalePainter(float Depth, Color Colour)
{
    public required Action<PreviewPen, FinalePainter, float, float> Draw { get; init; }
}
