namespace Spree.Game;

/// <summary>A level as its file describes it.</summary>
public sealed record LevelData(string Name, int Target, FinaleKind Finale, IReadOnlyList<SegmentData> Segments, IReadOnlyList<ItemData> Items, CameraKind Camera = CameraKind.Director)
{
    /// <summary>The win line stands this far before the end of the track.</summary>
    public const float WinLineFromEnd = 6f;

    /// <summary>The most boxes a runner can carry to this level's finale: a box per shop up to 50, and every cash pickup.</summary>
    public int MostBoxes
    {
        get
        {
            int shops = 0;
            int cash = 0;
            foreach (ItemData item in Items)
            {
                if (item.Kind == ItemKind.Shop)
                {
                    shops++;
                }
                else if (item.Kind == ItemKind.Cash)
                {
                    cash = Tally.Add(cash, item.Amount);
                }
            }
            return PlayerManager.StackPlus(Math.Min(shops, PlayerManager.MostBought), cash);
        }
    }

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
