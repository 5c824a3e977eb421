namespace Dunmarrow.Engine;

/// <summary>Receives changes of a transform's own local placement or parent (see <see cref="Transform.ChangeListener"/>),
/// or of its version (see <see cref="Transform.VersionListener"/>).</summary>
internal interface ITransformChangeListener
{
    void OnTransformChanged(Transform transform);
}
