namespace Dunmarrow.Engine;

/// <summary>Receives changes of a transform's own local placement or parent (see <see cref="Transform.ChangeListener"/>).</summary>
internal interface ITransformChangeListener
{
    void OnTransformChanged(Transform transform);
}
