using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Plays effects through raylib's audio device. Each effect gets a few voices (aliases sharing one buffer)
/// so quick repeats overlap instead of cutting each other off.</summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Voices per effect: enough for a burst of capture pops, few enough to stay quiet.</summary>
    public const int VoicesPerEffect = 4;

    private sealed class Voices
    {
        public Sound Source;
        public readonly Sound[] Aliases = new Sound[VoicesPerEffect];
        public int Next;
    }

    private readonly Dictionary<SoundEffect, Voices> _voices = new();
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the default audio device; null when there is none (see <see cref="Audio.UseDevice"/>).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // raylib and the system's sound libraries report a missing device in dozens of lines of their own; the one
        // warning Audio.UseDevice logs says all a player needs.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            QuietNativeOutput.Run(RL.InitAudioDevice);
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!RL.IsAudioDeviceReady())
        {
            return null;
        }
        return new RaylibAudioBackend();
    }

    public void Prepare(SoundEffect effect)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_voices.ContainsKey(effect))
        {
            return;
        }
        ReadOnlySpan<float> samples = effect.Samples;
        Sound source;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)effect.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into the device's format; the span need not outlive the call.
            source = RL.LoadSoundFromWave(wave);
        }
        if (!RL.IsSoundValid(source))
        {
            // A device that takes no more buffers costs this one effect, not the game.
            Log.Warning("Audio: " + effect + " could not be loaded into the sound device (" + samples.Length + " samples at " + effect.SampleRate + " Hz); it stays silent.");
            return;
        }
        var voices = new Voices { Source = source };
        voices.Aliases[0] = source;
        for (int i = 1; i < VoicesPerEffect; i++)
        {
            voices.Aliases[i] = RL.LoadSoundAlias(source);
        }
        _voices.Add(effect, voices);
    }

    public void Play(SoundEffect effect, float volume, float pitch)
    {
        if (_disposed || !_voices.TryGetValue(effect, out Voices? voices))
        {
            return;
        }
        Sound voice = voices.Aliases[voices.Next];
        voices.Next = (voices.Next + 1) % VoicesPerEffect;
        RL.SetSoundVolume(voice, volume);
        RL.SetSoundPitch(voice, pitch);
        RL.PlaySound(voice);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (Voices voices in _voices.Values)
        {
            for (int i = 1; i < VoicesPerEffect; i++)
            {
                RL.UnloadSoundAlias(voices.Aliases[i]);
            }
            RL.UnloadSound(voices.Source);
        }
        _voices.Clear();
        RL.CloseAudioDevice();
    }
}
