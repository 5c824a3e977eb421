namespace Dunmarrow.Engine;

/// <summary>Plays sound effects through the run's backend (silent until the window installs its device), with the
/// player's master volume and mute, both kept in the save store. Main thread only; playing allocates nothing.</summary>
public static class Audio
{
    public const string VolumeKey = "audio_volume";
    public const string MutedKey = "audio_muted";
    public const float DefaultVolume = 0.8f;

    /// <summary>How much one press of a volume key changes the volume.</summary>
    public const float VolumeStep = 0.1f;

    private static AudioSystem System => EngineSystems.Get<AudioSystem>();

    public static IAudioBackend Backend => System.Backend;

    /// <summary>Makes <paramref name="backend"/> the run's backend; the previous one is disposed and every registered
    /// effect is prepared on the new one.</summary>
    public static void UseBackend(IAudioBackend backend) => System.Use(backend);

    public const string NoDeviceWarning = "Audio: no sound device could be opened; the game runs without sound.";

    /// <summary>Installs the device <paramref name="open"/> returns; when it returns null (no sound card, a server,
    /// Xvfb without a sound server) logs <see cref="NoDeviceWarning"/> once and stays silent: sound is never a reason
    /// not to play.</summary>
    public static void UseDevice(Func<IAudioBackend?> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        IAudioBackend? device = open();
        if (device is null)
        {
            Log.Warning(NoDeviceWarning);
            device = new SilentAudioBackend();
        }
        System.Use(device);
    }

    /// <summary>Prepares <paramref name="effect"/> on the backend now, so its first play costs nothing extra.</summary>
    public static void Register(SoundEffect effect) => System.Register(effect);

    /// <summary>Plays <paramref name="effect"/>; false when it was throttled, muted or the volume is 0.</summary>
    public static bool Play(SoundEffect effect, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(effect);
        return System.Play(effect, volume, pitch);
    }

    /// <summary>The effect every button plays when tapped; null for none.</summary>
    public static SoundEffect? ButtonTapSound
    {
        get => System.ButtonTap;
        set
        {
            if (value is not null)
            {
                System.Register(value);
            }
            System.ButtonTap = value;
        }
    }

    /// <summary>Played by buttons when tapped.</summary>
    public static void PlayButtonTap()
    {
        SoundEffect? tap = System.ButtonTap;
        if (tap is not null)
        {
            System.Play(tap, 1f, 1f);
        }
    }

    /// <summary>Master volume, 0-1 (values outside are clamped); remembered between runs.</summary>
    public static float Volume
    {
        get => System.Volume;
        set => System.Volume = value;
    }

    /// <summary>Remembered between runs.</summary>
    public static bool Muted
    {
        get => System.Muted;
        set => System.Muted = value;
    }

    public static void ToggleMute() => Muted = !Muted;

    /// <summary>Moves the volume by <paramref name="steps"/> of <see cref="VolumeStep"/>, snapped to the step grid so
    /// repeated presses land on round values.</summary>
    public static void ChangeVolume(int steps)
    {
        float snapped = MathF.Round(Volume / VolumeStep + steps) * VolumeStep;
        Volume = Math.Clamp(snapped, 0f, 1f);
    }
}
