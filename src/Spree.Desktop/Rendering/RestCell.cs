using System.Numerics;

namespace Spree.Desktop.Rendering;

/// <summary>Resting things of one square of the ground, and a sphere round them all.</summary>
internal sealed class RestCell
{
    private Vector3 lo = new(float.MaxValue);
    private Vector3 hi = new(float.MinValue);

    // The sphere round lo and hi, worked out when next read: a rebuild links in every resting thing at once.
    private Vector3 sphereCenter;
    private float sphereRadius;
    private bool boundsMoved;

    /// <summary>The first thing of its list (-1 for none).</summary>
    public int First { get; set; } = -1;

    public int Count { get; private set; }

    public bool HasShapes { get; private set; }

    /// <summary>The biggest label resting here (-1 for none).</summary>
    public float LabelSize { get; private set; } = -1f;

    public Vector3 Center
    {
        get
        {
            FitSphere();
            return sphereCenter;
        }
    }

    public float Radius
    {
        get
        {
            FitSphere();
            return sphereRadius;
        }
    }

    public void Clear()
    {
        Count = 0;
        First = -1;
        HasShapes = false;
        LabelSize = -1f;
        lo = new Vector3(float.MaxValue);
        hi = new Vector3(float.MinValue);
    }

    /// <summary>Counts a thing linked in (a label when <paramref name="labelSize"/> ≥ 0); the bounds only grow until the next rebuild.</summary>
    public void Add(Vector3 center, float radius, float labelSize)
    {
        if (labelSize >= 0f)
        {
            LabelSize = MathF.Max(LabelSize, labelSize);
        }
        else
        {
            HasShapes = true;
        }
        lo = Vector3.Min(lo, center - new Vector3(radius));
        hi = Vector3.Max(hi, center + new Vector3(radius));
        boundsMoved = true;
        Count++;
    }

    /// <summary>A thing was unlinked; the bounds stay until the next rebuild.</summary>
    public void Removed() => Count--;

    private void FitSphere()
    {
        if (boundsMoved)
        {
            sphereCenter = (lo + hi) * 0.5f;
            sphereRadius = (hi - lo).Length() * 0.5f;
            boundsMoved = false;
        }
    }
}
