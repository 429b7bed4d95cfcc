namespace Spree.Platform;

/// <summary>
/// A character the renderer draws from primitives and poses from its animator's pose (walk
/// cycle, lean, fall, spin...). The fields say how it looks, not what it is in the game.
/// </summary>
public sealed class CharacterModel : Component
{
    public Animator? Animator;
    public Rgba Body = new(0.2f, 0.5f, 0.95f);
    public Rgba Skin = new(1f, 0.8f, 0.65f);
    public Rgba Hair = new(0.25f, 0.15f, 0.1f);

    /// <summary>The trousers; when unset, a darker shade of the body.</summary>
    public Rgba? Legs;
    public float Height = 1.7f;

    /// <summary>Holds something up over its head: the arms stay raised except in a fall.</summary>
    public bool ArmsOverhead;

    /// <summary>A dark mask across the eyes, with bright eyes showing through and no mouth.</summary>
    public bool Masked;

    /// <summary>What it wears on its head, in <see cref="HatColor"/>; none by default.</summary>
    public Headwear? Hat;
    public Rgba HatColor = new(0.95f, 0.95f, 0.97f);

    /// <summary>A soft shadow on the ground under its feet; off for one shown in the air.</summary>
    public bool CastsShadow = true;

    /// <summary>
    /// Drawn faintly through whatever stands between it and the camera, so it is never lost
    /// behind another character or a stall.
    /// </summary>
    public bool ShowsThrough;

    /// <summary>How solid it is drawn, 1 (the default) to 0: below 1 it is see-through, as a ghost is.</summary>
    public float Opacity = 1f;
}
