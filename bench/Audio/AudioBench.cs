/*
 * Times the synthesis of the game's sounds and two loops of 1000 plays that differ only in the
 * effect played. SetUp registers both effects on a silent backend before either loop runs, and the
 * loops share them through the fields.
 */
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Bench.Audio;

/// <summary>Start-up cost of synthesising the game's effects (target: a few ms, once), and the cost of one play on the
/// per-frame path, played and throttled (target: 0 B).</summary>
[MemoryDiagnoser]
public class AudioBench
{
    /// <summary>
    /// Also given as OperationsPerInvoke, so results are per play: a loop taking 50 µs is reported
    /// as 50 ns. Loop length and attribute must stay equal.
    /// </summary>
    private const int Plays = 1000;

    private TestWorld _world = null!;
    private SoundEffect _pop = null!;
    private SoundEffect _chime = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _world = new TestWorld();
        Engine.Audio.UseBackend(new SilentAudioBackend());
        _pop = GameSounds.CapturePop;
        _chime = SoundEffect.Synthesize("Chime", 0f, SynthNote.Tone(Waveform.Sine, 880f, 0f, 0.05f));
        Engine.Audio.Register(_pop);
        Engine.Audio.Register(_chime);
        // Any work done on the chime's first play happens here, outside the measured time.
        Engine.Audio.Play(_chime);
    }

    [GlobalCleanup]
    public void CleanUp() => _world.Dispose();

    [Benchmark]
    public SoundEffect[] SynthesizeGameSounds() => GameSounds.SynthesizeAll();

    [Benchmark(OperationsPerInvoke = Plays)]
    public int PlayUnthrottled()
    {
        int played = 0;
        for (int i = 0; i < Plays; i++)
        {
            played += Engine.Audio.Play(_chime) ? 1 : 0;
        }
        // Returning the count gives the loop a result that is used, so it can't be optimised away.
        return played;
    }

    [Benchmark(OperationsPerInvoke = Plays)]
    public int PlayThrottled()
    {
        int played = 0;
        for (int i = 0; i < Plays; i++)
        {
            played += Engine.Audio.Play(_pop) ? 1 : 0;
        }
        return played;
    }
}
