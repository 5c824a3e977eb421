using Jitter2.Collision;

namespace Dunmarrow.Engine;

/// <summary>Applies the layer collision matrix to every contact candidate of a step.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly uint[] _layerCollisions;

    public LayerFilter(uint[] layerCollisions)
    {
        _layerCollisions = layerCollisions;
    }

    // Runs on Jitter's worker threads during the step: reads layers and the matrix, which only the main thread
    // changes, and never while a step runs.
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }
        int layerB = b.Collider.GameObject.Layer;
        return (_layerCollisions[a.Collider.GameObject.Layer] & (1u << layerB)) != 0;
    }
}
