using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Tornado.DevScenes;

/// <summary>Keeps an object on a horizontal circle around its parent: a stand-in for the tornado's orbiting pieces
/// in the demo and developer scenes.</summary>
internal sealed class OrbitAround : Behaviour
{
    public float angle;
    public float radius = 1f;
    public float height;
    public float degreesPerSecond = 90f;

    protected override void OnUpdate()
    {
        angle = EngineMath.Repeat(angle + degreesPerSecond * Time.DeltaTime, 360f);
        float radians = angle * EngineMath.Deg2Rad;
        Transform.LocalPosition = new Vector3(MathF.Sin(radians) * radius, height, MathF.Cos(radians) * radius);
    }
}
