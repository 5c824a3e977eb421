using Xunit;

namespace Dunmarrow.Engine.Tests.UI;

/// <summary>The snapshot a UI event walks: rebuilt in place between invocations, in an array of its own while one runs.</summary>
public sealed class ListenerSnapshotTests
{
    /// <summary>A panel shown again and again adds and removes its listeners each time.</summary>
    [Fact]
    public void ListenersAddedAndRemovedBetweenInvocationsAllocateNothingOnceSized()
    {
        var onClick = new UIEvent();
        int calls = 0;
        Action a = () => calls++;
        Action b = () => calls += 10;
        Action c = () => calls += 100;
        onClick.AddListener(a);
        onClick.AddListener(b);
        onClick.AddListener(c);
        onClick.Invoke();
        onClick.RemoveListener(b);
        onClick.RemoveAllListeners();
        onClick.Invoke();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int shown = 0; shown < 5; shown++)
        {
            onClick.AddListener(c);
            onClick.AddListener(a);
            onClick.Invoke();
            onClick.RemoveListener(a);
            onClick.Invoke();
            onClick.RemoveListener(c);
            onClick.Invoke();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(111 + 5 * (101 + 100), calls);
    }

    /// <summary>A button shown with its listener for the first time: the first click walks a snapshot made when the
    /// listener joined, so it allocates nothing.</summary>
    [Fact]
    public void TheFirstInvocationAfterListenersJoinedAllocatesNothing()
    {
        var onClick = new UIEvent();
        int calls = 0;
        Action a = () => calls++;
        Action b = () => calls += 10;
        onClick.AddListener(a);
        onClick.AddListener(b);

        long before = GC.GetAllocatedBytesForCurrentThread();
        onClick.Invoke();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(11, calls);
    }

    /// <summary>A listener that changes the list and invokes the event again: the inner invocation sees the change, the
    /// outer one still walks the listeners it started with.</summary>
    [Fact]
    public void AChangeDuringAnInvocationLeavesTheRunningWalkAlone()
    {
        var onValue = new UIEvent<int>();
        var calls = new List<string>();
        Action<int>? second = null;
        Action<int> first = value =>
        {
            calls.Add("first " + value);
            if (value == 1)
            {
                onValue.RemoveListener(second!);
                onValue.AddListener(v => calls.Add("third " + v));
                onValue.Invoke(2);
            }
        };
        second = value => calls.Add("second " + value);
        onValue.AddListener(first);
        onValue.AddListener(second);

        onValue.Invoke(1);
        onValue.Invoke(3);

        Assert.Equal(new[] { "first 1", "first 2", "third 2", "second 1", "first 3", "third 3" }, calls);
    }

    /// <summary>A listener that throws must not leave the event thinking it is still walked (its next change would
    /// then never reuse the array, and a removed listener would stay in it).</summary>
    [Fact]
    public void AThrowingListenerEndsTheWalk()
    {
        var onClick = new UIEvent();
        int calls = 0;
        Action failing = () => throw new InvalidOperationException("listener failed");
        onClick.AddListener(failing);
        Assert.Throws<InvalidOperationException>(onClick.Invoke);
        onClick.RemoveListener(failing);
        onClick.AddListener(() => calls++);

        long before = GC.GetAllocatedBytesForCurrentThread();
        onClick.Invoke();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, calls);
        Assert.Equal(0, allocated);
    }
}
