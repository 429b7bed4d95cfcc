/*
 * Initialises the social service on waking and reports an activation once that succeeds, then
 * again on each resume.
 */
using Spree.Platform;

namespace Spree.Game;

/// <summary>Starts the social SDK and reports app activations at start and on every resume.</summary>
public sealed class FacebookManager : Component
{
    protected override void Awake()
    {
        if (Engine.Services.App.Platform == "IPhonePlayer")
        {
            Engine.Services.App.TargetFrameRate = 60;
        }
        Engine.Services.Social.Initialize(FBInitCallback);
    }

    private void FBInitCallback()
    {
        if (Engine.Services.Social.IsInitialized)
        {
            Engine.Services.Social.ActivateApp();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A resume that comes before initialisation has finished reports nothing here; the
        // callback makes the first report.
        if (!paused && Engine.Services.Social.IsInitialized)
        {
            Engine.Services.Social.ActivateApp();
        }
    }
}
