namespace Dunmarrow.Engine;

/// <summary>The audio state of one engine run: the backend, the effects known to it, when each was last played
/// (for throttling) and the player's volume and mute, read from the save store on first use.</summary>
internal sealed class AudioSystem : EngineSystem
{
    private IAudioBackend _backend = new SilentAudioBackend();
    private readonly List<SoundEffect> _registered = new();
    private readonly HashSet<SoundEffect> _prepared = new();
    private readonly Dictionary<SoundEffect, float> _lastPlayed = new();
    private bool _settingsLoaded;
    private float _volume = Audio.DefaultVolume;
    private bool _muted;

    public IAudioBackend Backend => _backend;

    public SoundEffect? ButtonTap { get; set; }

    public void Use(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend))
        {
            return;
        }
        IAudioBackend previous = _backend;
        _backend = backend;
        _prepared.Clear();
        previous.Dispose();
        foreach (SoundEffect effect in _registered)
        {
            Prepare(effect);
        }
    }

    public void Register(SoundEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (!_registered.Contains(effect))
        {
            _registered.Add(effect);
            _lastPlayed[effect] = float.NegativeInfinity;
        }
        Prepare(effect);
    }

    public bool Play(SoundEffect effect, float volume, float pitch)
    {
        if (!_prepared.Contains(effect))
        {
            // An effect nobody registered: accept it, once, at the cost of preparing it now.
            Register(effect);
        }
        LoadSettings();
        float now = Time.UnscaledTime;
        if (now - _lastPlayed[effect] < effect.MinimumInterval)
        {
            return false;
        }
        _lastPlayed[effect] = now;
        if (_muted || _volume <= 0f)
        {
            return false;
        }
        float loudness = Math.Clamp(volume, 0f, 1f) * effect.Gain * _volume;
        _backend.Play(effect, loudness, pitch > 0f && float.IsFinite(pitch) ? pitch : 1f);
        return true;
    }

    public float Volume
    {
        get
        {
            LoadSettings();
            return _volume;
        }
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Audio.Volume must be a number between 0 and 1.");
            }
            LoadSettings();
            _volume = Math.Clamp(value, 0f, 1f);
            if (HasStore())
            {
                Preferences.SetFloat(Audio.VolumeKey, _volume);
            }
        }
    }

    public bool Muted
    {
        get
        {
            LoadSettings();
            return _muted;
        }
        set
        {
            LoadSettings();
            _muted = value;
            if (HasStore())
            {
                Preferences.SetInt(Audio.MutedKey, value ? 1 : 0);
            }
        }
    }

    private void LoadSettings()
    {
        if (_settingsLoaded || !HasStore())
        {
            return;
        }
        _settingsLoaded = true;
        float stored = Preferences.GetFloat(Audio.VolumeKey, Audio.DefaultVolume);
        // A hand-edited or damaged value must not silence or blast the game: out of range is clamped, NaN ignored.
        _volume = float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : Audio.DefaultVolume;
        _muted = Preferences.GetInt(Audio.MutedKey, 0) != 0;
    }

    private void Prepare(SoundEffect effect)
    {
        if (_prepared.Add(effect))
        {
            _backend.Prepare(effect);
        }
    }

    // Tools and some tests run without a save store; settings then live for the run only.
    private static bool HasStore() => EngineSystems.Get<PreferencesSystem>().HasStore;

    protected internal override void OnShutdown()
    {
        IAudioBackend backend = _backend;
        _backend = new SilentAudioBackend();
        backend.Dispose();
    }
}
