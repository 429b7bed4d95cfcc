namespace Spree.Platform;

/// <summary>A named sound; the host turns the name into samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public override string ToString() => Name;
}
