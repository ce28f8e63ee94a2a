/*
 * Checks the button on the level-end panel that saves the fight just played as a replay file.
 * InputPilot plays and records a whole fight, and its callbacks look at the button during the
 * fight or after it, while the host is still up. Results are carried out of the callbacks in
 * captured locals and asserted once Record has returned. FindButton finds the button even while it
 * is hidden, and Tap presses it through pointer input.
 */
using System.Numerics;
using ScrapHook.Game.Content;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Replay;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Tests.Replay;

public sealed class ReplaySaverTests
{
    [Fact]
    public void Save_replay_on_the_level_end_panel_writes_the_fight_just_played_into_the_data_folder()
    {
        // Record disposes its host before it returns, so whatever the assertions need is copied
        // into these locals inside the callback.
        string? saved = null;
        ReplayFile? written = null;
        var caption = "";
        var dataFolder = "";
        var fight = InputPilot.Record(RecordedFight.Seed, afterFight: (host, recorder) =>
        {
            var button = FindButton(host);
            // The panel comes up some time after the fight ends; the limit of 600 frames turns a
            // panel that never shows into a failure instead of an endless loop.
            for (var i = 0; i < 600 && !button.SceneObject.ActiveInHierarchy; i++)
            {
                host.Step();
            }

            Assert.True(button.SceneObject.ActiveInHierarchy, "the level-end panel never showed its save button");
            Assert.True(button.Interactable);
            host.Step(30);
            Tap(host, button);
            saved = button.GetComponent<ReplaySaver>()!.SavedPath;
            dataFolder = host.DataPath;
            written = ReplayFile.Load(saved!, GameVersion.Current);
            caption = button.GetComponentInChildren<LanguageSetterText>()!.key;
            // A saved fight cannot be saved again: the button goes dead after the press.
            Assert.False(button.Interactable);
            Assert.Equal(1, recorder.FightsEnded);
        });

        Assert.NotNull(saved);
        // The added separator makes the path lie inside the data folder, not in a neighbour whose
        // name merely starts the same.
        Assert.StartsWith(dataFolder + Path.DirectorySeparatorChar, saved, StringComparison.Ordinal);
        Assert.Equal(ReplaySaver.FolderName, Path.GetFileName(Path.GetDirectoryName(saved)));
        Assert.Equal(ScreenTexts.ReplaySaved, caption);
        // The file holds the fight up to its end, not the frames played on the panel after it.
        Assert.Equal(fight.FrameCount, written!.FrameCount);
        Assert.Null(fight.Outcome!.FirstDifference(written.Outcome!));
        Assert.Equal("replay matches", HeadlessReplay.Play(written).Verdict);
    }

    // Seed 3 of level 2: the player's car is wrecked first and the panel shows while three cars fight on.
    [Fact]
    public void The_save_button_waits_for_the_cars_still_fighting_after_the_player_is_out()
    {
        var shownEarly = 0;
        var pressableEarly = 0;
        var pressableAfter = false;
        InputPilot.Record(3, everyFrame: (host, recorder) =>
        {
            var button = FindButton(host);
            // Counts only frames where the panel is up while the recorder has no finished fight
            // yet.
            if (button.SceneObject.ActiveInHierarchy && recorder.FightsEnded == 0)
            {
                shownEarly++;
                pressableEarly += button.Interactable ? 1 : 0;
            }
        }, afterFight: (host, _) =>
        {
            // One more frame lets the button react to the end of the fight before it is read.
            host.Step();
            pressableAfter = FindButton(host).Interactable;
        });

        // Without this the zero below would also hold if the panel had never shown early.
        Assert.True(shownEarly > 0, "the panel did not show before the fight was over");
        Assert.Equal(0, pressableEarly);
        Assert.True(pressableAfter);
    }

    [Fact]
    public void The_save_button_is_hidden_where_nothing_records_the_run()
    {
        // No recorder is set as the engine's FrameTap here, unlike in InputPilot.
        using var host = new HeadlessHost(1);
        HeadlessReplay.BuildWorld(host.Engine);
        host.Step(2);

        var button = FindButton(host, includeInactive: true);

        Assert.False(button.SceneObject.ActiveSelf);
    }

    private static Button FindButton(HeadlessHost host, bool includeInactive = true)
    {
        var buttons = new List<Button>();
        host.Engine.FindObjectsOfTypeAll(buttons);
        // Single throws when the scene holds no such button or more than one, so a duplicate fails
        // the test too.
        return buttons.Single(b => b.Name == "SaveReplayButton" && (includeInactive || b.SceneObject.ActiveInHierarchy));
    }

    private static void Tap(HeadlessHost host, Button button)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their average is the centre.
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        host.PointerDown(centre);
        // Press and release fall in separate frames, so the input sees both.
        host.Step();
        host.PointerUp();
        host.Step();
    }
}
