/*
 * Animates scene objects over time from a pool of reusable Tween objects. The creation methods
 * take a tween through Make, which adds it to the active list, and the caller then sets its delay,
 * easing and callbacks. Step, meant to run once per frame, advances each live tween, eases its
 * progress, writes the result to the owner and afterwards returns dead tweens to the pool.
 * Cancelling only clears the Alive flag, so the list never shifts under a Step whose callbacks
 * cancel or create tweens.
 */
using System.Numerics;

namespace Spree.Platform;

/// <summary>
/// Float, position, one-coordinate, scale and anchored-position tweens. A tween takes its first
/// step in the frame after the one that created it. Its owner's destruction kills it without
/// its completion action.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine engine;
    // Room for the most tweens a race runs at once (a finale's boxes fly two tweens each), made with the engine.
    private const int Room = 128;

    private readonly List<Tween> active = new(Room);
    private readonly Stack<Tween> pool = new(Room);

    internal TweenRunner(Engine engine)
    {
        this.engine = engine;
        for (int i = 0; i < Room; i++)
        {
            pool.Push(new Tween());
        }
    }

    /// <summary>
    /// Counts cancelled tweens too, until the next Step sweeps them out.
    /// </summary>
    public int ActiveCount => active.Count;

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, reporting each value to <paramref name="onUpdate"/>.</summary>
    public Tween Value(SceneObject owner, float from, float to, float duration, Action<float> onUpdate)
    {
        Tween t = Make(TweenKind.Value, owner, duration);
        t.From = new Vector3(from, 0, 0);
        t.To = new Vector3(to, 0, 0);
        // The start is given here, so Step must not read one from the owner.
        t.FromCaptured = true;
        t.OnUpdate = onUpdate;
        return t;
    }

    /// <summary>Moves the object's world position.</summary>
    public Tween Move(SceneObject obj, Vector3 to, float duration)
    {
        Tween t = Make(TweenKind.Position, obj, duration);
        t.To = to;
        return t;
    }

    /// <summary>Moves one local coordinate (0 x, 1 y, 2 z).</summary>
    public Tween MoveLocal(SceneObject obj, int axis, float to, float duration)
    {
        Tween t = Make(axis switch { 0 => TweenKind.LocalX, 1 => TweenKind.LocalY, _ => TweenKind.LocalZ }, obj, duration);
        // The target fills all three components, so Write can take whichever one matches the axis.
        t.To = new Vector3(to, to, to);
        return t;
    }

    public Tween Scale(SceneObject obj, Vector3 to, float duration)
    {
        Tween t = Make(TweenKind.Scale, obj, duration);
        t.To = to;
        return t;
    }

    public Tween AnchoredPosition(RectNode rect, Vector2 to, float duration)
    {
        // The rect's object becomes the owner, so destroying it or cancelling by owner also ends
        // this tween.
        Tween t = Make(TweenKind.AnchoredPosition, rect.GameObject, duration);
        t.Rect = rect;
        t.To = new Vector3(to, 0);
        return t;
    }

    /// <summary>Tweens only the anchored y, keeping x as it is when the tween begins.</summary>
    public Tween AnchoredY(RectNode rect, float y, float duration)
    {
        // NaN marks x as not tweened; Write tests for it.
        Tween t = AnchoredPosition(rect, new Vector2(float.NaN, y), duration);
        return t;
    }

    /// <summary>Stops every tween with this id; no completion actions run.</summary>
    public void Cancel(string id)
    {
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i].Alive && active[i].Id == id)
            {
                active[i].Alive = false;
            }
        }
    }

    /// <summary>Stops every tween owned by <paramref name="owner"/>; no completion actions run.</summary>
    public void Cancel(SceneObject owner)
    {
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i].Alive && active[i].Owner == owner)
            {
                active[i].Alive = false;
            }
        }
    }

    public bool IsTweening(SceneObject owner)
    {
        foreach (Tween t in active)
        {
            if (t.Alive && t.Owner == owner)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Returns all tweens to the pool at once, without completion actions.
    /// </summary>
    internal void Clear()
    {
        foreach (Tween t in active)
        {
            Release(t);
        }
        active.Clear();
    }

    internal void Step(float dt)
    {
        int frame = engine.FrameCount;
        // The count is taken before the loop, so tweens appended by callbacks are left for a later
        // frame.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = active[i];
            if (!t.Alive || t.CreatedFrame >= frame)
            {
                continue;
            }
            if (t.Owner is null || t.Owner.IsDestroyed)
            {
                t.Alive = false;
                continue;
            }
            t.Elapsed += dt;
            // The small allowance lets a sum that falls just short of the delay or the end still
            // count as reached. With a delay of 0.5, an elapsed 0.49999996 gives a run just above
            // 0, so the tween begins.
            double run = t.Elapsed - t.Delay + 1e-7;
            if (run < 0)
            {
                continue;
            }
            // The start is read only once the delay has passed, so movement during the delay is
            // taken into account.
            if (!t.FromCaptured)
            {
                t.From = Read(t);
                t.FromCaptured = true;
            }
            // A zero or negative duration jumps straight to the end, avoiding a division by zero.
            // Otherwise a run of 0.5 over a duration of 2 gives 0.25.
            float x = t.Duration <= 0f ? 1f : MathX.Clamp01((float)(run / t.Duration));
            float e = Easing.Apply(t.EaseKind, x);
            Write(t, e);
            if (x >= 1f)
            {
                // Marked dead before the callback, so IsTweening no longer counts this tween
                // there. It reaches the pool only in the sweep below, so a tween created by the
                // callback cannot reuse this object while it is still listed.
                t.Alive = false;
                t.OnComplete?.Invoke();
            }
        }
        // Drop finished tweens, keeping the creation order of the rest.
        int w = 0;
        // Live tweens slide down to index w: A, dead, C becomes A, C with w at 2, and the leftover
        // tail is cut. This loop uses the current count, so tweens added by callbacks are kept.
        for (int r = 0; r < active.Count; r++)
        {
            Tween t = active[r];
            if (t.Alive)
            {
                active[w++] = t;
            }
            else
            {
                Release(t);
            }
        }
        active.RemoveRange(w, active.Count - w);
    }

    private Tween Make(TweenKind kind, SceneObject owner, float duration)
    {
        Tween t = pool.Count > 0 ? pool.Pop() : new Tween();
        // Reset leaves the kind, endpoints, duration and frame alone; they are set below, by the
        // creation method or by Step.
        t.Reset();
        t.Kind = kind;
        t.Owner = owner;
        t.Duration = duration;
        t.CreatedFrame = engine.FrameCount;
        t.Alive = true;
        active.Add(t);
        return t;
    }

    /// <summary>
    /// Resetting drops the owner and callbacks, so the pool does not keep them reachable. Release a
    /// tween once only, or two callers could be given the same object.
    /// </summary>
    private void Release(Tween t)
    {
        t.Reset();
        pool.Push(t);
    }

    /// <summary>
    /// Single coordinates are copied into all three components, matching the target built by
    /// MoveLocal.
    /// </summary>
    private static Vector3 Read(Tween t)
    {
        SceneNode n = t.Owner!.Node;
        return t.Kind switch
        {
            TweenKind.Position => n.Position,
            TweenKind.LocalX => new Vector3(n.LocalPosition.X),
            TweenKind.LocalY => new Vector3(n.LocalPosition.Y),
            TweenKind.LocalZ => new Vector3(n.LocalPosition.Z),
            TweenKind.Scale => n.LocalScale,
            TweenKind.AnchoredPosition => new Vector3(t.Rect!.AnchoredPosition, 0),
            _ => t.From,
        };
    }

    private static void Write(Tween t, float e)
    {
        Vector3 v = t.From + (t.To - t.From) * e;
        SceneNode n = t.Owner!.Node;
        switch (t.Kind)
        {
            case TweenKind.Value:
                // Value tweens report the interpolated number; the other kinds report the eased
                // fraction at the end of this method.
                t.OnUpdate?.Invoke(v.X);
                return;
            case TweenKind.Position:
                n.Position = v;
                break;
            case TweenKind.LocalX:
                n.LocalPosition = n.LocalPosition with { X = v.X };
                break;
            case TweenKind.LocalY:
                n.LocalPosition = n.LocalPosition with { Y = v.Y };
                break;
            case TweenKind.LocalZ:
                n.LocalPosition = n.LocalPosition with { Z = v.Z };
                break;
            case TweenKind.Scale:
                n.LocalScale = v;
                break;
            case TweenKind.AnchoredPosition:
                // With a NaN target, x is read afresh at each step, so other code may move it
                // while y is tweening.
                float x = float.IsNaN(t.To.X) ? t.Rect!.AnchoredPosition.X : v.X;
                t.Rect!.AnchoredPosition = new Vector2(x, v.Y);
                break;
        }
        t.OnUpdate?.Invoke(e);
    }
}
