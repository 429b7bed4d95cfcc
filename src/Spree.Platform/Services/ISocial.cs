namespace Spree.Platform;

/// <summary>The social-network SDK: initialise with a completion callback, report app activations.</summary>
public interface ISocial
{
    bool IsInitialized { get; }

    void Initialize(Action onInitialized);

    void ActivateApp();
}
