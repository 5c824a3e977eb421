using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Dunmarrow.Engine;

/// <summary>Candidates of a tree query, in an array that grows once and is reused.</summary>
internal sealed class ProxyBuffer
{
    public IDynamicTreeProxy[] Items = new IDynamicTreeProxy[1024];

    public int Count;

    public void Add(IDynamicTreeProxy proxy)
    {
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
        }
        Items[Count++] = proxy;
    }

    /// <summary>Drops the references so destroyed colliders are not kept alive by the buffer.</summary>
    public void Clear()
    {
        Array.Clear(Items, 0, Count);
        Count = 0;
    }
}

/// <summary>Struct sink handed to <see cref="DynamicTree.Query{TSink}(ref TSink, in Jitter2.LinearMath.JBoundingBox)"/>, so queries allocate nothing.</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    public ProxyBuffer Buffer;

    public void Add(in IDynamicTreeProxy item) => Buffer.Add(item);
}
