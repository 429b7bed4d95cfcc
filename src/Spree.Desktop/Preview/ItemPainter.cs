using Spree.Game;

namespace Spree.Desktop.Preview;

/// <summary>
/// How the preview draws one kind of track item: a band along the road under everything else
/// (zones), a mark at its place (which no label may cover), and its label.
/// </summary>
public sealed record ItemPainter
{
    /// <summary>Drawn on the road, under the distance marks and the items' marks.</summary>
    public Action<PreviewPen, ItemData>? Band { get; init; }

    /// <summary>Drawn at the item's place, for an item that starts within the column.</summary>
    public Action<PreviewPen, ItemData>? Mark { get; init; }

    public required Action<LabelPen, ItemData> Label { get; init; }
}
