using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The pause, over the race and under the settings it opens: RESUME, SETTINGS, HOME, SAVE REPLAY and QUIT.</summary>
public static class PauseCardBuilder
{
    public static void Build(ScreenKit kit)
    {
        GamesManager gm = kit.Gm;
        SceneObject pause = kit.Shaded(kit.Ui, "PausePanel");
        var column = new CardColumn(kit.E, pause, "PauseCard", top: 600, width: 860, padding: 75, gap: 30);
        column.Text("PauseTitle", "PAUSED", new Vector2(800, 130), 96, Palette.Ink);
        // A level folder's file, so a designer knows which one is playing.
        gm.PauseLevelFile = column.Text("PauseLevelFile", "", new Vector2(800, 50), 34, Palette.Ink, gapAbove: -5);
        column.Button(ButtonNames.PauseResume, "RESUME", new Vector2(560, 150), Palette.Play, gm.ResumeGame, 72, gapAbove: 5).IsMain = true;
        column.Button(ButtonNames.PauseSettings, "SETTINGS", new Vector2(480, 130), Palette.Sky, gm.SettingButton, 58, gapAbove: 35);
        column.Button(ButtonNames.PauseHome, "HOME", new Vector2(480, 130), Palette.Purple, gm.PauseHome, 58);
        column.Button(ButtonNames.PauseSaveReplay, "SAVE REPLAY", new Vector2(480, 130), Palette.Gold, gm.SaveReplay, 52);
        column.Button(ButtonNames.PauseQuit, "QUIT", new Vector2(480, 130), Palette.Danger, gm.QuitGame, 58);
        Label saved = column.Text("ReplaySavedNote", "", new Vector2(820, 110), 38, Palette.Ink, gapAbove: 15);
        gm.ReplaySavedNote = saved.GameObject.AddComponent(new BriefNote { Text = saved });
        saved.GameObject.SetActive(false);
        column.End(25);
        pause.SetActive(false);
        // The back key resumes; the autoplay never pauses, and waits out a pause someone else made.
        kit.Panels.Add(pause, back: gm.ResumeGame, autoplayWaits: true);
        gm.PausePanel = pause;
    }
}
