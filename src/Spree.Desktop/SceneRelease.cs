namespace Spree.Desktop;

/// <summary>
/// Frees what a scene load left behind, in the window. A scene is loaded at the end of a step, after
/// the game's frame hook (the autoplay) ran with the old one; the walker and the renderer let go of
/// the old scene as they walk and draw the new one, and the hook in the next frame. So the next
/// frame, once drawn, frees the old scene and the build's garbage, and notes the resident size for
/// the report.
/// </summary>
public sealed class SceneRelease
{
    // The last scene load seen, and whether its leftovers are still to be freed.
    private int loadsSeen;
    private bool releaseDue;

    /// <summary>After a drawn frame.</summary>
    public void AfterDrawn(int sceneLoads, RunReport report)
    {
        if (sceneLoads != loadsSeen)
        {
            loadsSeen = sceneLoads;
            releaseDue = true;
            return;
        }
        if (!releaseDue)
        {
            return;
        }
        releaseDue = false;
        double ms = SceneMemory.Release();
        report.AddResident(SceneMemory.ResidentBytes(), ms);
    }

    /// <summary>At the run's end: what it holds with the last scene still up.</summary>
    public static void AtEnd(RunReport report)
    {
        double ms = SceneMemory.Release();
        report.AddResident(SceneMemory.ResidentBytes(), ms);
    }
}
