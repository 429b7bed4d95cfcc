/*
 * Follows the steering hint through its phases: hidden before the start, showing, fading after the
 * first sideways drag, then done. What decides whether it appears is the stored FirstRaceFinished
 * preference, so a second harness given the same preferences stands for a later race. The last
 * test lets a race end without any steering.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Screens;

[Collection(GameStateCollection.Name)]
public class SteerHintTests
{
    /// <summary>
    /// Looked up anew on each call, from the harness passed in, so two harnesses never share a
    /// hint.
    /// </summary>
    private static SteerHint Hint(GameHarness h) => h.Gm.GameViewPanel.GetComponentInChildren<SteerHint>()!;

    /// <summary>
    /// Returns one step after racing begins. The name panel is dismissed only if it is up, so this
    /// also serves a harness that starts with stored preferences.
    /// </summary>
    private static void StartRace(GameHarness h)
    {
        h.Step();
        if (h.Gm.PlayerNamePanel.ActiveInHierarchy)
        {
            h.Click(ButtonNames.OkayName);
        }
        h.Click(ButtonNames.Play);
        Assert.True(h.StepUntil(() => h.Run.IsRacing, 4f));
        h.Step();
    }

    [Fact]
    public void TheFirstRaceShowsHowToSteerUntilTheRunnerFirstSteersAndLaterRacesDoNot()
    {
        var h = new GameHarness(seed: 2);
        h.Step();
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        h.Seconds(1f);
        // Not during the start pop-up: only once the runners set off.
        Assert.Equal(0f, Hint(h).Alpha);
        Assert.True(h.StepUntil(() => h.Run.IsRacing, 4f));
        h.Step();
        SteerHint hint = Hint(h);
        Assert.Equal(SteerHintPhase.Showing, hint.Phase);
        Assert.All(hint.Lines, l => Assert.Equal(1f, l.Color.A));
        Assert.Contains("drag", hint.Lines[0].Text);
        Assert.Contains("\u2190 \u2192", hint.Lines[1].Text);
        h.Seconds(1f);
        Assert.Equal(SteerHintPhase.Showing, hint.Phase);

        // One frame of a 40 unit sideways drag is enough to count as steering. The touch is
        // cleared before the next step, so the fade has to go on without further input.
        h.Engine.Input.SetTouch(new Touch { DeltaPosition = new Vector2(40f, 0f), Phase = TouchPhase.Moved });
        h.Step();
        h.Engine.Input.ClearTouches();
        h.Step();
        Assert.Equal(SteerHintPhase.Fading, hint.Phase);
        // Strictly between the ends, which proves a gradual fade rather than a switch; 0.6 seconds
        // more must finish it.
        Assert.InRange(hint.Alpha, 0.01f, 0.99f);
        h.Seconds(0.6f);
        Assert.Equal(SteerHintPhase.Done, hint.Phase);
        Assert.All(hint.Lines, l => Assert.Equal(0f, l.Color.A));

        // Steering alone must not mark the first race as finished. The preference is written when
        // the race ends, within the GameOverCall itself, as no step runs before it is read again.
        Assert.NotEqual(1, h.Prefs.GetInt(PrefKeys.FirstRaceFinished));
        h.Gm.GameOverCall("test");
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.FirstRaceFinished));

        // Only the preferences carry over; engine and game are new, so the hint's absence must
        // come from what was stored.
        var later = new GameHarness(seed: 2, prefs: h.Prefs);
        StartRace(later);
        later.Seconds(1f);
        Assert.Equal(SteerHintPhase.Done, Hint(later).Phase);
        Assert.Equal(0f, Hint(later).Alpha);
    }

    [Fact]
    public void AFirstRaceThatEndsUnsteeredTakesTheHintAwayAndStillCountsAsFinished()
    {
        var h = new GameHarness(seed: 2);
        StartRace(h);
        Assert.Equal(SteerHintPhase.Showing, Hint(h).Phase);

        // No input is given, so the race has to end by itself within 120 seconds of game time.
        Assert.True(h.StepUntil(() => GamesManager.isGameOver, 120f));
        h.Step();

        Assert.Equal(0f, Hint(h).Alpha);
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.FirstRaceFinished));
    }
}
