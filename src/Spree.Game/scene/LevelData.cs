namespace Spree.Game;

/// <summary>A level as its file describes it.</summary>
public sealed record LevelData(string Name, int Target, FinaleKind Finale, IReadOnlyList<SegmentData> Segments, IReadOnlyList<ItemData> Items, CameraKind Camera = CameraKind.Director)
{
    /// <summary>The win line stands this far before the end of the track.</summary>
    public const float WinLineFromEnd = 6f;

    public float TotalLength
    {
        get
        {
            float sum = 0f;
            foreach (SegmentData s in Segments)
            {
                sum += s.PathLength;
            }
            return sum;
        }
    }
}
