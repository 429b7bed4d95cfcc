using Spree.Desktop.Levels;
using Spree.Desktop.Input;
using Spree.Desktop.Replay;
using Spree.Desktop.Services;
using Spree.Platform;

namespace Spree.Desktop.Windowing;

/// <summary>
/// The window's own keys, read from the game's input after the host wrote it: F11 (or Alt+Enter)
/// fullscreen, F12 a numbered screenshot, F5 (or a level file saved) the level files read again and
/// the race restarted, a recorded event, unless the folder now has problems to show.
/// </summary>
public sealed class HotKeys
{
    private readonly DesktopWindow window;
    private readonly NumberedScreenshots screenshots;
    private readonly Func<string, bool> takePicture;
    private readonly LevelFolderGate? levels;
    private readonly HostedGame game;
    private readonly RunRecording recording;
    private readonly string? levelsDirectory;
    private readonly ResourceStore resources;
    private readonly ILog log;

    public HotKeys(DesktopWindow window, NumberedScreenshots screenshots, Func<string, bool> takePicture, LevelFolderGate? levels, HostedGame game, RunRecording recording, string? levelsDirectory, ResourceStore resources, ILog log)
    {
        this.window = window;
        this.screenshots = screenshots;
        this.takePicture = takePicture;
        this.levels = levels;
        this.game = game;
        this.recording = recording;
        this.levelsDirectory = levelsDirectory;
        this.resources = resources;
        this.log = log;
    }

    public void Read(Engine engine)
    {
        InputState input = engine.Input;
        if (input.GetButtonDown(HostButtons.Fullscreen))
        {
            window.ToggleFullscreen();
        }
        if (input.GetButtonDown(HostButtons.Screenshot))
        {
            screenshots.SaveNext(takePicture);
        }
        // Taken whether or not F5 is down, so a save and a press together reload once.
        bool saved = levels?.TakeReload() == true;
        if ((input.GetButtonDown(HostButtons.Reload) || saved) && levels?.HasProblems() != true)
        {
            recording.AddEvent(new HostEvent(HostEventKind.LevelsReloaded, LevelHash.Of(levelsDirectory, resources)));
            game.ReloadLevels(engine);
            log.Log("spree: read the level files again; the race starts afresh");
        }
    }
}
