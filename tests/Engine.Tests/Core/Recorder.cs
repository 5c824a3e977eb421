/*
 * Gives lifecycle tests one shared, ordered transcript: the hook overrides of a behaviour append
 * its label and the hook's name to a static list, which a test can then compare as a whole. The
 * list outlives a single test, so it has to be cleared before the behaviours under observation are
 * created.
 */
namespace Dunmarrow.Engine.Tests.Core;

/// <summary>Collects "name:Hook" lines from <see cref="RecordingBehaviour"/> instances in call order.</summary>
internal static class Recorder
{
    public static readonly List<string> Lines = new();

    public static void Clear() => Lines.Clear();
}

/// <summary>Records every lifecycle hook it receives, prefixed with its tag.</summary>
internal class RecordingBehaviour : Behaviour
{
    public string label = "";

    protected override void OnCreate() => Recorder.Lines.Add(label + ":Create");

    protected override void OnEnable() => Recorder.Lines.Add(label + ":Enable");

    protected override void OnStart() => Recorder.Lines.Add(label + ":Start");

    protected override void OnFixedUpdate() => Recorder.Lines.Add(label + ":Fixed");

    protected override void OnUpdate() => Recorder.Lines.Add(label + ":Update");

    protected override void OnLateUpdate() => Recorder.Lines.Add(label + ":Late");

    protected override void OnDisable() => Recorder.Lines.Add(label + ":Disable");

    protected override void OnDestroy() => Recorder.Lines.Add(label + ":Destroy");
}
