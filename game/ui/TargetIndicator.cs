using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>An arrow lying flat on the ground that points at <see cref="target"/>; hidden when the target is closer
/// than <see cref="minDistance"/> across the ground.</summary>
public sealed class TargetIndicator : Behaviour
{
    public Transform? target;

    /// <summary>The arrow's renderer, hidden near the target.</summary>
    public MeshRenderer? renderer;

    /// <summary>World units across the ground.</summary>
    public float minDistance = 1f;

    protected override void OnUpdate()
    {
        if (!target.IsPresent())
        {
            return;
        }
        Vector3 direction = target!.Position - Transform.Position;
        direction.Y = 0f;
        float distance = direction.Length();
        bool visible = distance >= minDistance;
        if (renderer.IsPresent() && renderer!.Enabled != visible)
        {
            renderer.Enabled = visible;
        }
        // A target straight above leaves no direction to point in; the arrow keeps its last heading.
        if (visible && distance > 0f)
        {
            Transform.Forward = direction / distance;
        }
    }
}
