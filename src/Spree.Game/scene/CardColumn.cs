using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// A column down a panel's card: each row stands under the one before, a gap between them, and
/// <see cref="End"/> sizes the card to hold them, its top staying where it was put. Adding a button
/// is one line, and the rows around it keep their lines. The rows are made on the panel, over the
/// card, in the panel's coordinates from its centre (y up), centred across it.
/// </summary>
public sealed class CardColumn
{
    private readonly Engine e;
    private readonly float top;
    private readonly float width;
    private readonly float gap;
    private float cursor;
    private bool first = true;

    /// <param name="e">The engine the card and rows are made in.</param>
    /// <param name="panel">The panel the card and its rows are made on.</param>
    /// <param name="card">The card's name; it is made now, under the rows.</param>
    /// <param name="top">Where the card's top edge stands, from the panel's centre.</param>
    /// <param name="width">The card's width.</param>
    /// <param name="padding">Room between the card's top and the first row.</param>
    /// <param name="gap">Room between two rows, unless a row asks for its own.</param>
    public CardColumn(Engine e, SceneObject panel, string card, float top, float width, float padding, float gap)
    {
        this.e = e;
        this.top = top;
        this.width = width;
        this.gap = gap;
        Panel = panel;
        Card = UiFactory.Panel(e, panel, card, UiFactory.Center, new Vector2(0, top), new Vector2(width, 0), Palette.Cream, 0.12f);
        cursor = top - padding;
    }

    public SceneObject Panel { get; }

    public Image Card { get; }

    /// <summary>The lower edge of the last row, or of the card once it has <see cref="End"/>ed.</summary>
    public float Bottom => cursor;

    /// <summary>
    /// Room for a row <paramref name="height"/> high under the last; returns the height of its centre.
    /// <paramref name="gapAbove"/> is this row's own gap (negative where a label's box may overlap the
    /// one above: its text is drawn in the middle of the box).
    /// </summary>
    public float Row(float height, float? gapAbove = null)
    {
        if (!first)
        {
            cursor -= gapAbove ?? gap;
        }
        first = false;
        float centre = cursor - (height / 2f);
        cursor -= height;
        return centre;
    }

    public Label Text(string name, string text, Vector2 size, float fontSize, Rgba color, float? gapAbove = null, bool outline = false) =>
        UiFactory.Text(e, Panel, name, text, UiFactory.Center, new Vector2(0, Row(size.Y, gapAbove)), size, fontSize, color, outline: outline);

    public Button Button(string name, string caption, Vector2 size, Rgba color, Action onClick, float fontSize, float? gapAbove = null) =>
        UiFactory.Button(e, Panel, name, caption, UiFactory.Center, new Vector2(0, Row(size.Y, gapAbove)), size, color, onClick, fontSize);

    /// <summary>Closes the column: the card reaches <paramref name="padding"/> below the last row.</summary>
    public Image End(float padding)
    {
        cursor -= padding;
        RectNode rect = Card.GetComponent<RectNode>()!;
        rect.SizeDelta = new Vector2(width, top - cursor);
        rect.AnchoredPosition = new Vector2(0, (top + cursor) / 2f);
        return Card;
    }
}
