/*
 * Drives the pause menu through real key presses and screen taps in the full game scene that
 * PausedGame builds. Most tests bring the level to a certain state, press Esc, wait half a second
 * for the menu to fade in, use one control and then check the time scale, the menu and the level's
 * state machine. PlayLevel taps past the start screen and tutorial, so tests that leave it out
 * pause earlier, on the start screen or in the tutorial. The menu's fade runs on while the time
 * scale is 0, so waiting works even when the level stands still.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Talvane.Common.LevelManagement;
using Xunit;

namespace Dunmarrow.Game.Tests.Pause;

/// <summary>Esc in the shipped game: time stands still under the pause menu, Esc or Resume continue, Restart plays the
/// level again from its start, Quit ends the run, and the menu stays shut where there is no level to pause.</summary>
public sealed class PauseMenuTests
{
    [Fact]
    public void Esc_stops_time_under_the_menu_and_Esc_again_lets_the_level_run_on()
    {
        using var game = new PausedGame();
        game.PlayLevel();
        // Accepts states derived from LevelPlayState as well, which IsType would reject.
        Assert.IsAssignableFrom<LevelPlayState>(game.Machine.CurrentState);

        game.PressKey(Key.Escape);
        game.World.StepSeconds(0.5f);
        Assert.True(PauseMenu.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(game.MenuShown);
        float fuel = LevelPlayState.TornadoModel!.Fuel;
        game.World.StepSeconds(2f);
        // Exact equality is intended: two more seconds under the menu must not use up any fuel at
        // all.
        Assert.Equal(fuel, LevelPlayState.TornadoModel.Fuel);

        game.PressKey(Key.Escape);
        game.World.StepSeconds(0.5f);
        Assert.False(PauseMenu.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(game.MenuHidden);
        Assert.True(LevelPlayState.TornadoModel.Fuel < fuel);
    }

    [Fact]
    public void Resume_gives_back_the_time_scale_a_waiting_perk_offer_had_set()
    {
        using var game = new PausedGame();
        game.PlayLevel();
        // Set before Esc, because the menu has to remember the scale it finds when it opens.
        // Resume must then return to 0, where a plain reset to 1 would let the level run behind
        // the cards.
        Time.TimeScale = 0f; // as while the perk cards are shown
        game.PressKey(Key.Escape);
        game.World.StepSeconds(0.5f);

        game.Tap(game.Menu.resumeButton!);

        Assert.False(PauseMenu.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Presses_on_the_menu_do_not_reach_the_level_under_it()
    {
        using var game = new PausedGame();
        // One tap only leaves the start screen. The tutorial then waits for a tap, so any press
        // leaking through the menu would show as a changed state or step.
        game.TapScreen();
        var tutorial = Assert.IsType<TutorialState>(game.Machine.CurrentState);
        int step = tutorial.StepIndex;

        game.PressKey(Key.Escape);
        game.World.StepSeconds(0.5f);
        game.Tap(game.Menu.soundButton!);
        Input.Feed.Tap(Input.MouseLeftPointerId, new System.Numerics.Vector2(270f, 300f)); // the backdrop between buttons
        game.World.StepFrames(2);
        // A tap on the backdrop neither resumes the game nor reaches the tutorial.
        Assert.True(PauseMenu.IsPaused);
        game.Tap(game.Menu.resumeButton!);
        game.World.StepFrames(2);

        Assert.Same(tutorial, game.Machine.CurrentState);
        Assert.Equal(step, tutorial.StepIndex);
    }

    [Fact]
    public void Restart_plays_the_level_again_from_its_start_screen_in_normal_time()
    {
        using var game = new PausedGame();
        game.PlayLevel();
        int levelIndex = game.Loader.CurrentLevelIndex;
        int virtualIndex = game.Loader.VirtualCurrentLevelIndex;
        GameObject level = game.Level;
        // Three seconds of play use up fuel, so the later check for the initial amount proves a
        // reset.
        game.World.StepSeconds(3f);
        Time.TimeScale = 0f; // a perk offer was waiting: it goes with the level
        game.PressKey(Key.Escape);
        game.World.StepSeconds(0.5f);

        game.Tap(game.Menu.restartButton!);
        // The reload spans frames: first the loader has to finish, then a few more frames let the
        // new level's machine enter its start state.
        game.World.StepUntil(() => !game.Loader.IsLoading);
        game.World.StepFrames(3);

        Assert.False(level.IsPresent());
        // Level is looked up anew on each access, so it now gives the rebuilt level, while the
        // local still holds the old one.
        Assert.NotSame(level, game.Level);
        Assert.Equal(levelIndex, game.Loader.CurrentLevelIndex);
        Assert.Equal(virtualIndex, game.Loader.VirtualCurrentLevelIndex);
        Assert.IsType<LevelStartState>(game.Machine.CurrentState);
        Assert.Equal(game.Machine.GameObject.GetComponent<LevelPlayState>()!.initialFuel, LevelPlayState.TornadoModel!.Fuel);
        // Unlike Resume, Restart does not bring back the 0 set before the pause, since the offer
        // behind it is gone.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PauseMenu.IsPaused);
        game.World.StepSeconds(0.5f);
        Assert.True(game.MenuHidden);
        Assert.Empty(game.World.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Restart_over_waiting_perk_cards_takes_them_away_with_the_level()
    {
        using var game = new PausedGame();
        game.PlayLevel();
        // The full name is needed because a plain Player here means the namespace
        // Dunmarrow.Game.Tests.Player, as the PlayerFixture call below shows.
        Dunmarrow.Game.World.Player player = EngineObject.FindObjectOfType<Dunmarrow.Game.World.Player>()!;
        PerkOfferUI cards = LevelPlayMenu.Instance!.PerkOfferUI!;
        // The condition also does the work: each check captures one more piece, until enough
        // experience brings up the perk cards or 600 frames have passed.
        game.World.StepUntil(() =>
        {
            Player.PlayerFixture.Capture(player.Tornados[0].TornadoPhysic);
            return cards.GameObject.ActiveSelf;
        }, maximumFrames: 600);
        Assert.Equal(0f, Time.TimeScale);
        game.PressKey(Key.Escape);
        game.World.StepSeconds(0.5f);

        game.Tap(game.Menu.restartButton!);
        game.World.StepFrames(3);
        game.PlayLevel();

        Assert.IsAssignableFrom<LevelPlayState>(game.Machine.CurrentState);
        // Checked once play has begun again, since that is when leftover cards could reappear with
        // the play menu.
        Assert.False(cards.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Quit_ends_the_run()
    {
        using var game = new PausedGame();
        game.PressKey(Key.Escape);
        game.World.StepSeconds(0.5f);

        game.Tap(game.Menu.quitButton!);

        // Only the request is recorded, so the test process itself carries on.
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// Each name selects a case in the switch below. A new name without its own case would silently
    /// run the skin inventory one.
    /// </summary>
    public static TheoryData<string> NoLevelInPlay => new() { "won", "lost", "skin inventory" };

    [Theory]
    [MemberData(nameof(NoLevelInPlay))]
    public void Esc_opens_nothing_when_no_level_is_in_play(string situation)
    {
        using var game = new PausedGame();
        game.PlayLevel();
        switch (situation)
        {
            case "won":
                // The win is reported to the progression first and the machine then moved by hand,
                // so no crate has to be destroyed.
                ProgressionManager.Instance.HandleLevelComplete(true);
                game.Machine.TransitionTo(game.Machine.GameObject.GetComponent<LevelSuccessState>()!);
                break;
            case "lost":
                // So little fuel that a single step ends the level.
                LevelPlayState.TornadoModel!.Fuel = 0.001f;
                game.World.Step();
                Assert.IsType<LevelFailState>(game.Machine.CurrentState);
                break;
            default:
                // Additive loading keeps the game scene and its pause menu loaded, so Esc still
                // has a menu that could wrongly open.
                SceneManager.LoadScene(SkinInventorySceneBuilder.ScenePath, LoadSceneMode.Additive);
                game.World.Step();
                break;
        }
        // Read here instead of assumed to be 1, as each situation may leave a different scale; Esc
        // must not alter it.
        float timeScale = Time.TimeScale;

        Input.Feed.KeyDown(Key.Escape);
        game.World.Step();

        Assert.False(PauseMenu.IsPaused);
        Assert.False(game.Menu.overlay!.ActiveInHierarchy);
        Assert.Equal(timeScale, Time.TimeScale);
    }

    [Fact]
    public void Sound_controls_and_keys_change_the_remembered_settings_and_the_labels_follow()
    {
        using var game = new PausedGame();
        game.PressKey(Key.Escape);
        game.World.StepSeconds(0.5f);
        Assert.Equal("VOLUME 80%", game.Menu.volumeLabel!.Text);
        Assert.Equal(PauseMenu.SoundOnText, game.Menu.soundLabel!.Text);

        game.Tap(game.Menu.volumeDownButton!);
        game.Tap(game.Menu.volumeDownButton!);
        // The volume goes 80, 70, 60 with the two taps and back to 70 with this key.
        game.PressKey(Key.Equals);
        game.Tap(game.Menu.soundButton!);
        game.PressKey(Key.M);
        // The button turns the sound off, the first M turns it on and the second off again, so the
        // stored flag ends at 1.
        game.PressKey(Key.M);

        // Compared to five decimals, because stepping a float by tenths may not land exactly on
        // 0.7.
        Assert.Equal(0.7f, Preferences.GetFloat(Audio.VolumeKey), 5);
        Assert.Equal(1, Preferences.GetInt(Audio.MutedKey));
        Assert.Equal("VOLUME 70%", game.Menu.volumeLabel.Text);
        Assert.Equal(PauseMenu.SoundOffText, game.Menu.soundLabel.Text);
    }
}
