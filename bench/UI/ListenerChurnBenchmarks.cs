using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;

namespace Dunmarrow.Bench.UI;

/// <summary>A panel shown and hidden: three buttons' click listeners added, one click, the listeners removed.</summary>
[MemoryDiagnoser]
public class ListenerChurnBenchmarks
{
    private readonly UIEvent[] _clicks = { new(), new(), new() };
    private readonly Action _onClick;
    private int _clicked;

    public ListenerChurnBenchmarks() => _onClick = () => _clicked++;

    [Benchmark]
    public int ShowClickHide()
    {
        foreach (UIEvent click in _clicks)
        {
            click.AddListener(_onClick);
        }
        _clicks[1].Invoke();
        foreach (UIEvent click in _clicks)
        {
            click.RemoveListener(_onClick);
            click.Invoke();
        }
        return _clicked;
    }
}
