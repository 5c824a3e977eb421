using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>Destroys its whole object <see cref="delay"/> seconds after it was created.</summary>
public sealed class DestroyAfter : Behaviour
{
    public float delay;

    protected override void OnCreate() => Destroy(GameObject, delay);
}
