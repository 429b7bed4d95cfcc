namespace Spree.Platform;

/// <summary>A social SDK stand-in that initialises at once and records nothing.</summary>
public sealed class NullSocial : ISocial
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp() { }
}
