namespace Spree.Game;

/// <summary>A level as its file describes it.</summary>
public sealed record LevelData(string Name, int Target, FinaleKind Finale, IReadOnlyList<SegmentData> Segments, IReadOnlyList<ItemData> Items, CameraKind Camera = CameraKind.Director)
{
    /// <summary>The win line stands this far before the end of the track.</summary>
    public const float WinLineFromEnd = 6f;

    /// <summary>
    /// The most boxes a runner can carry to this level's finale: a box per shop up to 50, and every
    /// cash pickup; with a doubling gate on the track, the stack's whole cap.
    /// </summary>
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
                else if (item.Kind == ItemKind.Gate)
                {
                    return PlayerManager.MaxStack;
                }
            }
            return PlayerManager.StackPlus(Math.Min(shops, PlayerManager.MostBought), cash);
        }
    }

    /// <summary>Seconds for the start pop-up and the finale together, with room to spare.</summary>
    public const float StartAndFinaleSeconds = 60f;

    /// <summary>
    /// The longest a race on this level can take, in seconds of game time, from the main screen to
    /// the end of its finale: the start and the finale, the track at the slower runner's speed (the
    /// bot's 5.7), and what each item can add (<see cref="ItemKindRow.Seconds"/>: every slow zone at the
    /// slow speed of 2, a 3 s fall at every obstacle and sweeper). Every level
    /// the checker accepts finishes within it (the tests race levels at every bound); --balance gives a
    /// race this long before it counts it unfinished.
    /// </summary>
    public float MostRaceSeconds
    {
        get
        {
            float items = 0f;
            foreach (ItemData item in Items)
            {
                items += ItemTable.Of(item.Kind).Seconds?.Invoke(item) ?? 0f;
            }
            return StartAndFinaleSeconds + (TotalLength / 5.7f) + items;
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
