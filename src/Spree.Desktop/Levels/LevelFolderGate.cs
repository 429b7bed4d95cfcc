using Spree.Desktop.Input;
using Spree.Platform;

namespace Spree.Desktop.Levels;

/// <summary>
/// The window's part in playing a --levels folder: its problems are shown instead of the game
/// (<see cref="LevelProblemsOverlay"/>) until F5 or a saved file finds them fixed, and a level file
/// saved while the game plays reloads the folder as F5 does.
/// </summary>
public sealed class LevelFolderGate : IDisposable
{
    private readonly LevelProblemsOverlay overlay;
    private readonly string directory;
    private readonly DesktopInput input;
    private readonly ILog log;
    private readonly LevelFolderWatch watch;
    private bool reloadPending;

    /// <summary>Checks the folder at once and starts watching it.</summary>
    public LevelFolderGate(LevelProblemsOverlay overlay, string directory, DesktopInput input, ILog log)
    {
        this.overlay = overlay;
        this.directory = directory;
        this.input = input;
        this.log = log;
        overlay.Check(directory);
        watch = new LevelFolderWatch(directory, log);
    }

    public LevelProblemsOverlay Overlay => overlay;

    /// <summary>Whether the game steps this frame: not while the problems are shown (they are drawn instead).</summary>
    public bool Open(Engine engine)
    {
        bool saved = watch.Changed();
        if (saved)
        {
            log.Log("spree: a level file was saved; reading the folder again");
        }
        if (overlay.Showing)
        {
            // Shown, not played, until F5 (heard through the game's input, so a quick press counts)
            // or a save finds the files fixed.
            input.FeedButtons(engine);
            if (overlay.Update(saved || engine.Input.GetButtonDown(HostButtons.Reload), directory))
            {
                reloadPending = true;
            }
            overlay.Draw();
            return false;
        }
        reloadPending |= saved;
        return true;
    }

    /// <summary>Whether a save (or the files found fixed) asks for a reload; asking clears it.</summary>
    public bool TakeReload()
    {
        bool pending = reloadPending;
        reloadPending = false;
        return pending;
    }

    /// <summary>Checks the files again before a reload; true when they have problems (shown from the next frame).</summary>
    public bool HasProblems() => overlay.Check(directory);

    public void Dispose() => watch.Dispose();
}
