using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Common.Input;
using Dunmarrow.Common.Input.Demo.Drag;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game;
using Dunmarrow.Talvane.Common.Snapshotting;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Bench.Presentation;

/// <summary>The per-frame paths of the presentation toolkit: a drag broadcast to runner listeners, a runner's
/// follow step and a snapshot approach on a transform must allocate nothing; the sorted list is measured for its
/// binary-search insert and lookup.</summary>
[MemoryDiagnoser]
public class PresentationBenchmarks
{
    private TestWorld? _world;
    private SinglePointerRunnerInputHandler? _handler;
    private PointerEventData? _drag;
    private Transform? _mover;
    private Snapshot _target;
    private OrderedConstructedList<int>? _sorted;
    private int[] _values = Array.Empty<int>();

    [Params(10)]
    public int Runners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var area = new GameObject("Touch area");
        area.AddComponent<RectTransform>();
        _handler = area.AddComponent<SinglePointerRunnerInputHandler>();
        for (int i = 0; i < Runners; i++)
        {
            var runner = new GameObject("Runner " + i);
            runner.SetActive(false);
            runner.AddComponent<RunnerController>().SinglePointerRunnerInputHandler = _handler;
            runner.SetActive(true);
        }
        _drag = new PointerEventData(EventSystem.Current) { PointerId = 0, PressPosition = new Vector2(100, 100), Position = new Vector2(100, 100) };
        _handler.OnPointerDown(_drag);

        _mover = new GameObject("Mover").Transform;
        _target = new Snapshot(new Vector3(5, 1, 2), EngineMath.AngleAxis(80f, Vector3.UnitY), new Vector3(2));

        var random = new Random(7);
        _values = new int[1000];
        for (int i = 0; i < _values.Length; i++)
        {
            _values[i] = random.Next(0, 100_000);
        }
        _sorted = new OrderedConstructedList<int>(Comparer<int>.Default);
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    /// <summary>One drag event broadcast to every runner, as the event system delivers it each frame.</summary>
    [Benchmark]
    public void DragBroadcast()
    {
        _drag!.Position = new Vector2(_drag.Position.X > 400 ? 100 : _drag.Position.X + 3, 100);
        _handler!.OnDrag(_drag);
    }

    /// <summary>A whole headless frame with the runners following their targets.</summary>
    [Benchmark]
    public void FrameWithRunners() => _world!.Step();

    [Benchmark]
    public void SnapshotApproach()
    {
        Transform mover = _mover!;
        mover.Lerp(_target, 0.1f, Space.World);
        if (mover.TakeSnapshot(Space.World) == _target)
        {
            mover.ResetLocalPosRot();
        }
    }

    /// <summary>Builds a sorted list of 1,000 values, then looks each one up.</summary>
    [Benchmark]
    public int SortedListAddAndFind()
    {
        OrderedConstructedList<int> sorted = _sorted!;
        sorted.Clear();
        for (int i = 0; i < _values.Length; i++)
        {
            sorted.Add(_values[i]);
        }
        int found = 0;
        for (int i = 0; i < _values.Length; i++)
        {
            found += sorted.IndexOf(_values[i]) >= 0 ? 1 : 0;
        }
        return found;
    }
}
