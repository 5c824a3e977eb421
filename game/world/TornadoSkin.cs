using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>Root of a tornado skin template. Spins about its own forward axis at the speed the captured pieces are
/// carried around the tornado, so the visual and the debris turn together.</summary>
public class TornadoSkin : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float RotationSpeed;

    protected override void OnUpdate()
    {
        if (RotationSpeed != 0f)
        {
            Transform.Rotate(Vector3.UnitZ, RotationSpeed * Time.DeltaTime, Space.Self);
        }
    }
}
