/*
 * Exercises the static Audio class against a RecordingAudioBackend, which keeps the sounds it
 * receives so that tests can check their effect, volume, pitch and time. Each test opens its own
 * TestWorld before touching Audio and disposes it at the end, which also ends the run and its
 * backend. Settings go through Preferences, and KeepOpenStore lets one store serve two worlds in a
 * row to imitate a restart.
 */
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Sound;

/// <summary>Playing through the run's backend: throttling in real time, volume and mute applied and remembered in the
/// save store, backends swapped and disposed, and the silent run when there is no sound device.</summary>
public sealed class AudioTests
{
    /// <summary>
    /// Throttled to one play per 0.05 s, while Chime below has an interval of 0 and is never held
    /// back. Both are shared by the tests and recognised by reference, so a second effect with
    /// equal settings would not count as the same one.
    /// </summary>
    private static readonly SoundEffect Pop = SoundEffect.Synthesize("Pop", 0.05f, new SynthNote(Waveform.Noise, 3000f, 800f, 0f, 0.04f));
    private static readonly SoundEffect Chime = SoundEffect.Synthesize("Chime", 0f, SynthNote.Tone(Waveform.Sine, 880f, 0f, 0.2f));

    [Fact]
    public void Plays_reach_the_backend_with_master_volume_and_effect_gain()
    {
        using var world = new TestWorld();
        var backend = new RecordingAudioBackend();
        Audio.UseBackend(backend);
        Audio.Volume = 0.5f;

        Assert.True(Audio.Play(Chime, volume: 0.6f, pitch: 1.25f));

        PlayedSound played = Assert.Single(backend.Played);
        Assert.Same(Chime, played.Effect);
        // Master volume 0.5 times the play's own 0.6 gives 0.3, compared to five decimals because
        // the product is a float.
        Assert.Equal(0.3f, played.Volume, 5);
        Assert.Equal(1.25f, played.Pitch);
    }

    [Fact]
    public void A_throttled_effect_plays_at_most_once_per_interval_of_real_time_even_while_time_stands_still()
    {
        using var world = new TestWorld();
        var backend = new RecordingAudioBackend();
        Audio.UseBackend(backend);
        // Stops scaled time, so a throttle that measured it would let the first pop through and
        // then no more.
        Time.TimeScale = 0f;

        // Thirty steps of 0.01 s make 0.3 s, with pops due at 0, 0.05 and so on up to 0.25, six in
        // all. Float rounding can delay a pop by a frame; if that happened each time, pops at
        // frames 0, 6, 12, 18 and 24 would leave five, hence the range in the assertion.
        for (int frame = 0; frame < 30; frame++)
        {
            for (int i = 0; i < 20; i++)
            {
                // Twenty requests fall within one frame at the same clock time, so at most one of
                // them may get through.
                Audio.Play(Pop);
            }
            Audio.Play(Chime);
            world.Step(0.01f);
        }

        // 0.3 s of real time at one pop per 0.05 s; the unthrottled chime plays every time.
        Assert.InRange(backend.CountOf(Pop), 5, 7);
        Assert.Equal(30, backend.CountOf(Chime));
        for (int i = 1; i < backend.Played.Count; i++)
        {
            if (ReferenceEquals(backend.Played[i].Effect, Pop))
            {
                float gap = backend.Played[i].UnscaledTime - LastPopBefore(backend, i);
                // The small allowance absorbs float error in the summed clock.
                Assert.True(gap >= Pop.MinimumInterval - 1e-4f, "pops " + gap + " s apart");
            }
        }
    }

    private static float LastPopBefore(RecordingAudioBackend backend, int index)
    {
        for (int i = index - 1; i >= 0; i--)
        {
            if (ReferenceEquals(backend.Played[i].Effect, Pop))
            {
                return backend.Played[i].UnscaledTime;
            }
        }
        // The first pop has no predecessor; this makes its gap infinite, so the caller's check
        // passes without a special case.
        return float.NegativeInfinity;
    }

    [Fact]
    public void Muted_or_at_zero_volume_nothing_reaches_the_backend()
    {
        using var world = new TestWorld();
        var backend = new RecordingAudioBackend();
        Audio.UseBackend(backend);

        Audio.ToggleMute();
        Assert.False(Audio.Play(Chime));
        // Unmutes again, so the next refusal can come only from the zero volume.
        Audio.ToggleMute();
        Audio.Volume = 0f;
        Assert.False(Audio.Play(Chime));
        Audio.Volume = 1f;
        Assert.True(Audio.Play(Chime));

        // Play returning false is not enough: the single record shows that the two refused plays
        // did not reach the backend either.
        Assert.Single(backend.Played);
    }

    [Fact]
    public void Volume_and_mute_are_remembered_in_the_save_store_for_the_next_run()
    {
        var store = new MemoryPreferenceStore();
        using (var world = new TestWorld())
        {
            // The wrapper is needed because the store must still be usable after this world is
            // disposed.
            Preferences.UseStore(new KeepOpenStore(store));
            Assert.Equal(Audio.DefaultVolume, Audio.Volume);
            Assert.False(Audio.Muted);
            Audio.ChangeVolume(-3);
            Audio.ToggleMute();
        }

        using (var world = new TestWorld())
        {
            Preferences.UseStore(new KeepOpenStore(store));
            // Three steps of 0.1 below the default volume. The number is written out, so a change
            // to the default or to the step size must be made here too.
            Assert.Equal(0.5f, Audio.Volume, 5);
            Assert.True(Audio.Muted);
        }
    }

    /// <summary>
    /// Covers what a damaged save could hold: NaN has no nearest valid value and falls back to the
    /// default, numbers outside 0 to 1 go to the nearer end, and a valid one is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, Audio.DefaultVolume)]
    [InlineData(7f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.35f, 0.35f)]
    public void A_damaged_stored_volume_is_brought_back_into_range(float stored, float expected)
    {
        using var world = new TestWorld();
        Preferences.SetFloat(Audio.VolumeKey, stored);
        Assert.Equal(expected, Audio.Volume, 5);
    }

    /// <summary>
    /// Steps are tenths. From 0.33 one step up gives 0.4, not 0.43, so an off-grid volume returns
    /// to the grid; 0.8 plus two steps stops at 1, and 0.05 minus one step stops at 0.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 2, 1f)]
    [InlineData(0.8f, -1, 0.7f)]
    [InlineData(0.33f, 1, 0.4f)]
    [InlineData(0.05f, -1, 0f)]
    [InlineData(0f, -1, 0f)]
    public void Volume_steps_land_on_the_step_grid_and_stay_in_range(float start, int steps, float expected)
    {
        using var world = new TestWorld();
        Audio.Volume = start;
        Audio.ChangeVolume(steps);
        Assert.Equal(expected, Audio.Volume, 5);
    }

    [Fact]
    public void A_new_backend_gets_every_registered_effect_and_the_old_one_is_disposed()
    {
        using var world = new TestWorld();
        var first = new RecordingAudioBackend();
        Audio.UseBackend(first);
        Audio.Register(Pop);
        Audio.Register(Chime);
        Audio.Register(Pop);

        var second = new RecordingAudioBackend();
        Audio.UseBackend(second);

        Assert.True(first.IsDisposed);
        // Pop was registered twice but is prepared once, and the effects arrive in the order of
        // their first registration.
        Assert.Equal(new[] { Pop, Chime }, second.Prepared);
        Assert.True(Audio.Play(Chime));
        Assert.Single(second.Played);
    }

    [Fact]
    public void The_run_ending_disposes_its_backend()
    {
        var backend = new RecordingAudioBackend();
        using (var world = new TestWorld())
        {
            Audio.UseBackend(backend);
        }
        // Checked after the using block, because disposing the world is what ends the run.
        Assert.True(backend.IsDisposed);
    }

    [Fact]
    public void Without_a_sound_device_the_run_stays_silent_with_exactly_one_warning()
    {
        using var world = new TestWorld();

        // A factory that returns null plays the part of a machine without a sound device.
        Audio.UseDevice(static () => null);
        for (int i = 0; i < 10; i++)
        {
            Audio.Play(Chime);
            world.Step();
        }

        Assert.IsType<SilentAudioBackend>(Audio.Backend);
        // The filter takes in everything from warnings upwards, so a logged error would fail the
        // test as well as a repeated warning.
        LogEntry warning = Assert.Single(world.Logs.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(Audio.NoDeviceWarning, warning.Message);
    }

    [Fact]
    public void Buttons_play_the_tap_sound_when_clicked_and_not_when_they_cannot_be_clicked()
    {
        using var world = new TestWorld();
        var backend = new RecordingAudioBackend();
        Audio.UseBackend(backend);
        Audio.ButtonTapSound = Chime;
        var buttonObject = new GameObject("Button");
        buttonObject.AddComponent<RectTransform>();
        Button button = buttonObject.AddComponent<Button>();

        button.Click();
        button.Interactable = false;
        button.Click();

        // Two clicks but one sound: the second click came after the button was made
        // non-interactable.
        Assert.Equal(1, backend.CountOf(Chime));
    }

    /// <summary>Lets one in-memory store outlive the run that installed it, as the save file outlives the process.</summary>
    private sealed class KeepOpenStore(MemoryPreferenceStore inner) : IPreferenceStore
    {
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);
        public string? GetString(string key, string? defaultValue) => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Save() => inner.Save();
        /// <summary>
        /// Left empty on purpose: disposing the wrapper must leave the inner store open for the
        /// next world.
        /// </summary>
        public void Dispose() { }
    }
}
