using System.Numerics;

namespace Spree.Platform;

internal enum TweenKind
{
    Value,
    Position,
    LocalX,
    LocalY,
    LocalZ,
    Scale,
    AnchoredPosition,
}

/// <summary>
/// One running tween. Tweens are pooled: keep a reference only to set it up right after
/// creating it (SetDelay, SetEase, SetOnUpdate, SetOnComplete, SetId).
/// </summary>
public sealed class Tween
{
    internal TweenKind Kind;
    internal SceneObject? Owner;
    internal RectNode? Rect;
    internal Vector3 From;
    internal Vector3 To;
    internal bool FromCaptured;
    internal float Duration;
    internal float Delay;
    // Double, as a float sum of 1/60 steps falls short of whole seconds and would end a frame late.
    internal double Elapsed;
    internal Ease EaseKind;
    internal Action<float>? OnUpdate;
    internal Action? OnComplete;
    internal string? Id;
    internal int CreatedFrame;
    internal bool Alive;

    public Tween SetDelay(float seconds)
    {
        Delay = seconds;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        EaseKind = ease;
        return this;
    }

    public Tween SetOnUpdate(Action<float> onUpdate)
    {
        OnUpdate = onUpdate;
        return this;
    }

    public Tween SetOnComplete(Action onComplete)
    {
        OnComplete = onComplete;
        return this;
    }

    public Tween SetId(string id)
    {
        Id = id;
        return this;
    }

    internal void Reset()
    {
        Owner = null;
        Rect = null;
        OnUpdate = null;
        OnComplete = null;
        Id = null;
        Delay = 0;
        Elapsed = 0;
        EaseKind = Ease.Linear;
        FromCaptured = false;
        Alive = false;
    }
}
