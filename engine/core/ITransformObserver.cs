namespace Dunmarrow.Engine;

/// <summary>Told synchronously of every change of a transform or of one of its ancestors, so an engine service
/// (physics) can follow moving objects without polling thousands of transforms.</summary>
internal interface ITransformObserver
{
    void TransformChanged(Transform transform);
}
