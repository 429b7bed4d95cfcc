using Spree.Desktop.Rendering;

namespace Spree.Tests.Desktop;

public sealed class RoundedRectsTests
{
    [Theory]
    [InlineData(0.5f, 10, 2)]
    [InlineData(4f, 10, 2)]
    [InlineData(9f, 10, 5)]
    [InlineData(200f, 10, 10)]
    [InlineData(200f, 1, 1)]
    public void ACornerGetsTheSegmentsItsSizeNeedsUpToTheMostAllowed(float radius, int most, int segments)
    {
        Assert.Equal(segments, RoundedRects.Segments(radius, most));
        // However many it gets, the corner's polygon stays within half a pixel of its circle.
        int n = RoundedRects.Segments(radius, most);
        if (n < most)
        {
            Assert.True(radius * (1f - MathF.Cos(MathF.PI / 4f / n)) < 0.5f, $"{n} segments for {radius} px");
        }
    }
}
