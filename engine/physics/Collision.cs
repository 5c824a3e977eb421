namespace Dunmarrow.Engine;

/// <summary>What a behaviour learns about a contact that began.</summary>
public sealed class Collision
{
    public Collider? Collider { get; internal set; }

    public GameObject? GameObject => Collider?.GameObject;
}
