using System.Numerics;
using Xunit;

namespace Dunmarrow.Engine.Tests.Jobs;

public sealed class NativeArrayTests
{
    [Fact]
    public void ANewArrayIsZeroFilledAndCopiesShareTheMemory()
    {
        var array = new NativeArray<Vector3>(1000);
        NativeArray<Vector3> copy = array;
        try
        {
            Assert.All(array.ToArray(), v => Assert.Equal(Vector3.Zero, v));
            copy[999] = new Vector3(1, 2, 3);
            array[0].Y = 5f;
            Assert.Equal(new Vector3(1, 2, 3), array[999]);
            Assert.Equal(5f, copy[0].Y);
        }
        finally
        {
            array.Dispose();
        }
        Assert.False(copy.IsCreated);
        copy.Dispose();
        Assert.Throws<ObjectDisposedException>(() => copy.ToArray());
    }

    [Fact]
    public void CopyFromNeedsTheExactLength()
    {
        using var array = new NativeArray<int>(3);
        array.CopyFrom(new[] { 1, 2, 3 });
        Assert.Equal(new[] { 1, 2, 3 }, array.ToArray());
        Assert.Throws<ArgumentException>(() => array.CopyFrom(new[] { 1, 2 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new NativeArray<int>(-1));
    }

    [Fact]
    public void AnArrayThatWasNeverCreatedSaysSo()
    {
        NativeArray<int> array = default;
        Assert.False(array.IsCreated);
        array.Dispose();
        var error = Assert.Throws<InvalidOperationException>(() => array.AsSpan());
        Assert.Contains("new NativeArray<Int32>(length)", error.Message, StringComparison.Ordinal);
    }

#if DEBUG
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    [InlineData(int.MaxValue)]
    public void DebugBuildsCheckIndices(int index)
    {
        using var array = new NativeArray<int>(10);
        var error = Assert.Throws<IndexOutOfRangeException>(() => array[index]);
        Assert.Contains("length 10", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DebugBuildsRefuseAccessAfterDispose()
    {
        var array = new NativeArray<int>(10);
        array.Dispose();
        Assert.Throws<ObjectDisposedException>(() => array[0]);
    }
#endif
}
