namespace Dunmarrow.Engine;

/// <summary>Holds the (shared) mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [Setting]
    private Mesh? sharedMesh;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            if (sharedMesh == value)
            {
                return;
            }
            sharedMesh = value;
            GameObject.GetComponent<MeshRenderer>()?.OnMeshChanged();
        }
    }
}
