using System.Numerics;

namespace Spree.Platform;

/// <summary>
/// A layout rectangle: anchors within the parent rectangle, a pivot, an anchored position and a size.
/// The node's local scale scales it about its pivot.
/// </summary>
public sealed class RectNode : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>The rectangle in canvas reference pixels, unscaled.</summary>
    public UiRect GetRect()
    {
        UiRect parent = ParentRect();
        float ax0 = parent.X + parent.W * AnchorMin.X;
        float ay0 = parent.Y + parent.H * AnchorMin.Y;
        float ax1 = parent.X + parent.W * AnchorMax.X;
        float ay1 = parent.Y + parent.H * AnchorMax.Y;
        float w = ax1 - ax0 + SizeDelta.X;
        float h = ay1 - ay0 + SizeDelta.Y;
        // The pivot sits at the anchor reference point plus the anchored position; the node's
        // local position adds to it, so code that moves a label by its local position moves it on screen.
        Vector3 local = Node.LocalPosition;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X + local.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y + local.Y;
        return new UiRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The rectangle as drawn: scaled about the pivot by this and every parent rectangle's scale.</summary>
    public UiRect GetScaledRect()
    {
        UiRect r = GetRect();
        Vector2 pivot = new(r.X + r.W * Pivot.X, r.Y + r.H * Pivot.Y);
        Vector3 s = Node.LocalScale;
        var scaled = new UiRect(pivot.X - r.W * Pivot.X * s.X, pivot.Y - r.H * Pivot.Y * s.Y, r.W * s.X, r.H * s.Y);
        for (SceneNode? n = Node.Parent; n is not null; n = n.Parent)
        {
            RectNode? pr = n.Object.GetComponent<RectNode>();
            if (pr is null)
            {
                break;
            }
            Vector3 ps = n.LocalScale;
            if (ps.X != 1f || ps.Y != 1f)
            {
                UiRect prr = pr.GetRect();
                Vector2 pp = new(prr.X + prr.W * pr.Pivot.X, prr.Y + prr.H * pr.Pivot.Y);
                scaled = new UiRect(pp.X + (scaled.X - pp.X) * ps.X, pp.Y + (scaled.Y - pp.Y) * ps.Y, scaled.W * ps.X, scaled.H * ps.Y);
            }
        }
        return scaled;
    }

    public Canvas? FindCanvas() => GameObject.GetComponentInParent<Canvas>();

    private UiRect ParentRect()
    {
        SceneNode? p = Node.Parent;
        if (p is not null)
        {
            RectNode? pr = p.Object.GetComponent<RectNode>();
            if (pr is not null)
            {
                return pr.GetRect();
            }
            Canvas? c = p.Object.GetComponent<Canvas>();
            if (c is not null && c.WorldSpace)
            {
                return new UiRect(0, 0, c.WorldSize.X, c.WorldSize.Y);
            }
        }
        return new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }
}
