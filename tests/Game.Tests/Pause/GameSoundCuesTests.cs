/*
 * Plays short stretches of a level and checks which sound effects reach the audio device.
 * StartLevel puts a recording backend in place of the device, builds the cues and then a level,
 * and each test acts through the fixture and steps the world before counting effects. Tests that
 * care about only part of a level clear the recording once the lead-in is over.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Tests.Loop;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;
using Xunit;

namespace Dunmarrow.Game.Tests.Pause;

/// <summary>The sounds the game asks for as a level is played, heard by a recording backend.</summary>
public sealed class GameSoundCuesTests
{
    /// <summary>
    /// The caller owns the returned loop and disposes it with using, which also ends the world it
    /// runs in.
    /// </summary>
    private static (LoopFixture Loop, RecordingAudioBackend Sound) StartLevel(int voxelObjects = 2)
    {
        var loop = new LoopFixture();
        var sound = new RecordingAudioBackend();
        // The backend is installed before the cues and the level exist, so the recording misses
        // nothing they ask of the device.
        Audio.UseBackend(sound);
        GameSoundCues.Build();
        loop.BuildLevel(voxelObjects);
        return (loop, sound);
    }

    [Fact]
    public void Every_effect_is_ready_on_the_device_before_its_first_play()
    {
        (LoopFixture loop, RecordingAudioBackend sound) = StartLevel();
        using (loop)
        {
            Assert.Equal(GameSounds.All, sound.Prepared);
            Assert.Same(GameSounds.ButtonTap, Audio.ButtonTapSound);
        }
    }

    [Fact]
    public void Tap_to_play_then_captures_pop_at_a_throttled_rate_and_a_level_up_chimes_once()
    {
        (LoopFixture loop, RecordingAudioBackend sound) = StartLevel();
        using (loop)
        {
            loop.TapToPlay();
            loop.World.Step();
            Assert.Equal(GameSounds.ButtonTap, Assert.Single(sound.Played).Effect);

            // Ten pieces a frame for a quarter of a second: one level-up (at 50) and far more captures than pops.
            for (int frame = 0; frame < 15; frame++)
            {
                loop.CapturePieces(10);
                loop.World.Step();
            }

            int pops = sound.CountOf(GameSounds.CapturePop);
            // The 15 frames make 150 captures, yet 3 to 5 pops are allowed, about one every 3 to 5
            // frames. The range leaves room for where the throttle's first and last pops fall.
            Assert.InRange(pops, 3, 5);
            Assert.Equal(1, sound.CountOf(GameSounds.LevelUp));
        }
    }

    [Fact]
    public void Picking_a_perk_and_winning_each_play_their_effect()
    {
        (LoopFixture loop, RecordingAudioBackend sound) = StartLevel(voxelObjects: 1);
        using (loop)
        {
            loop.TapToPlay();
            // Fifty pieces reach the fixture's first experience limit of 50. The level-up then
            // stops time for the perk cards, and that is what the wait below looks for.
            loop.CapturePieces(50);
            loop.World.StepUntil(() => Time.TimeScale == 0f, maximumFrames: 120);
            // Drops the tap, pops and level-up heard so far, leaving only the perk and the win to
            // count.
            sound.Clear();

            loop.Menus!.Play.PerkOfferUI!.PerkOfferButtons[0].GameObject.GetComponent<Button>()!.Click();
            EventBus<VoxelObjectDestroyed>.Emit(this, default);
            loop.World.Step();

            Assert.Equal(1, sound.CountOf(GameSounds.PerkPicked));
            Assert.Equal(1, sound.CountOf(GameSounds.Win));
            Assert.Equal(0, sound.CountOf(GameSounds.Fail));
        }
    }

    [Fact]
    public void Running_out_of_fuel_plays_the_fail_effect_once()
    {
        (LoopFixture loop, RecordingAudioBackend sound) = StartLevel();
        using (loop)
        {
            loop.TapToPlay();
            loop.World.Step();
            // So little fuel is gone early in the simulated second; the rest of that second would
            // reveal a fail effect that repeats.
            LevelPlayState.TornadoModel!.Fuel = 0.05f;
            loop.World.StepSeconds(1f);

            Assert.Equal(1, sound.CountOf(GameSounds.Fail));
            Assert.Equal(0, sound.CountOf(GameSounds.Win));
        }
    }

    [Fact]
    public void Muted_the_game_asks_for_its_sounds_but_none_reaches_the_device_and_M_brings_them_back()
    {
        (LoopFixture loop, RecordingAudioBackend sound) = StartLevel();
        using (loop)
        {
            GameSoundCues cues = EngineObject.FindObjectOfType<GameSoundCues>()!;
            Input.Feed.KeyDown(Key.M);
            loop.World.Step();
            Assert.True(Audio.Muted);
            Assert.Equal(PauseMenu.SoundOffText, cues.noticeLabel!.Text);
            Assert.Equal(1f, cues.noticeGroup!.Alpha);
            loop.TapToPlay();
            loop.World.Step();
            // The tap started play, but while muted its sound was held back before the backend.
            Assert.Empty(sound.Played);

            // M has to be released and a frame stepped before it can count as a new press; a key
            // that stays down would not toggle again.
            Input.Feed.KeyUp(Key.M);
            loop.World.Step();
            Input.Feed.KeyDown(Key.M);
            loop.World.Step();
            loop.CapturePieces(3);
            loop.World.Step();

            Assert.False(Audio.Muted);
            Assert.Equal("VOLUME 80%", cues.noticeLabel.Text);
            // Three captures in one frame share a single pop because of the throttle.
            Assert.Equal(1, sound.CountOf(GameSounds.CapturePop));
            loop.World.StepSeconds(2f);
            Assert.Equal(0f, cues.noticeGroup.Alpha);
        }
    }
}
