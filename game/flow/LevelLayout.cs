using Dunmarrow.Engine;

namespace Dunmarrow.Game.Flow;

/// <summary>A level as designers write it (content/Resources/Layouts/*.json): the fuel, the ground and the voxel objects
/// with their models, places, turns and health. <see cref="Dunmarrow.Game.World.LevelTemplateBuilder"/> turns every
/// layout into the level template "Levels/NAME" that the level database names.</summary>
public sealed class LevelLayout : Asset
{
    /// <summary>Seconds of fuel at the start of the level.</summary>
    public float fuel = 60f;

    /// <summary>Multiplies the health of every object of the layout, so a level can be made tougher as a whole without
    /// editing each object; the game's health scale by level number applies on top.</summary>
    public float healthFactor = 1f;

    /// <summary>Side of the square ground, in world units; the walls stand on its edges.</summary>
    public float groundSize = 30f;

    /// <summary>The ground as a map of tiles of <see cref="GroundTiles.TileSize"/> units, one text per row from the far
    /// edge (+z) to the near one, one letter per tile from left to right (see <see cref="GroundTiles"/> for the letters).
    /// Empty for plain grass. The map covers the ground exactly: as many rows, and letters per row, as groundSize / 5.</summary>
    public string[] tiles = Array.Empty<string>();

    public LayoutObject[] objects = Array.Empty<LayoutObject>();

    /// <summary>Instructions of a tutorial level, shown one by one after the tap to play, each until the next press;
    /// empty for an ordinary level.</summary>
    public string[] tutorialSteps = Array.Empty<string>();

    protected override void OnLoaded()
    {
        if (!(fuel > 0f))
        {
            throw new ContentValidationException("fuel", "expected a positive number of seconds");
        }
        if (!(healthFactor > 0f) || float.IsInfinity(healthFactor))
        {
            throw new ContentValidationException("healthFactor", "expected a positive number (1 keeps the objects' own health)");
        }
        if (!(groundSize >= 10f))
        {
            throw new ContentValidationException("groundSize", "expected at least 10 world units");
        }
        GroundTiles.Check(tiles ?? Array.Empty<string>(), groundSize);
        for (int i = 0; i < objects.Length; i++)
        {
            LayoutObject item = objects[i];
            if (item is null || string.IsNullOrWhiteSpace(item.model))
            {
                throw new ContentValidationException("objects[" + i + "].model", "expected the name of a voxel model in content/Voxels");
            }
            if (!(item.health > 0f))
            {
                throw new ContentValidationException("objects[" + i + "].health", "expected a positive health");
            }
            if (MathF.Abs(item.x) > groundSize * 0.5f || MathF.Abs(item.z) > groundSize * 0.5f)
            {
                throw new ContentValidationException("objects[" + i + "]", "expected a place on the ground (|x| and |z| at most " + groundSize * 0.5f + ")");
            }
        }
    }

    /// <summary>One voxel object of a layout.</summary>
    [Serializable]
    public sealed class LayoutObject
    {
        /// <summary>The file name of the model in content/Voxels, without ".vox".</summary>
        public string model = string.Empty;
        public float x;
        public float z;

        /// <summary>Degrees about the up axis.</summary>
        public float turn;

        public float health = 50f;
    }
}
