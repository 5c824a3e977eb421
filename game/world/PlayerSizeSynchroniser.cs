using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>Scales chosen scene objects once, when created, by the player's starting size (the size upgrade bought).</summary>
public sealed class PlayerSizeSynchroniser : Behaviour
{
    public Transform[] transformsToScale = Array.Empty<Transform>();

    protected override void OnCreate()
    {
        float size = Player.StartingSize();
        for (int i = 0; i < transformsToScale.Length; i++)
        {
            Transform target = transformsToScale[i];
            if (target.IsPresent())
            {
                target.LocalScale *= size;
            }
        }
    }
}
