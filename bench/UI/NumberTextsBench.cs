using System.Globalization;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;

namespace Dunmarrow.Bench.UI;

/// <summary>A label showing a changing whole number (a tornado level, a perk stage, a damage value): formatting it
/// each time it changes, against taking the text made once for the range.</summary>
[MemoryDiagnoser]
public class NumberTextsBench
{
    private const string Format = "Level {0}";
    private NumberTexts _texts = null!;
    private int _number;

    [GlobalSetup]
    public void Setup() => _texts = new NumberTexts(Format, 0, 100, CultureInfo.InvariantCulture);

    [Benchmark(Baseline = true)]
    public string FormatEachTime() => string.Format(CultureInfo.InvariantCulture, Format, Next());

    [Benchmark]
    public string PreparedText() => _texts.Get(Next());

    [Benchmark]
    public NumberTexts PrepareHundred() => new(Format, 0, 100, CultureInfo.InvariantCulture);

    private int Next() => _number = (_number + 7) % 100;
}
