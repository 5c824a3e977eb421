using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>On a prop that is animated until it should collapse: <see cref="GoPhysical"/> stops its animators and
/// hands its bodies to physics.</summary>
public sealed class ObjectPhysicToggler : Behaviour
{
    public Rigidbody[] bodies = Array.Empty<Rigidbody>();

    public Animator[] animators = Array.Empty<Animator>();

    public void GoPhysical()
    {
        // Animators first, so no clip moves a body after physics took it over.
        for (int i = 0; i < animators.Length; i++)
        {
            if (animators[i].IsPresent())
            {
                animators[i].Enabled = false;
            }
        }
        for (int i = 0; i < bodies.Length; i++)
        {
            if (bodies[i].IsPresent())
            {
                bodies[i].IsKinematic = false;
            }
        }
    }
}
