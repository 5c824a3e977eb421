using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>Shows floating damage numbers where perks and projectiles hurt voxel objects. One per level scene.</summary>
public sealed class DamageNumberManager : SceneSingleton<DamageNumberManager>
{
    /// <summary>Style of the floating numbers; design setting. Levels that set none get the package's default look.</summary>
    public FloatingNumber? damageNumberTemplate;

    private FloatingNumber? _defaultStyle;

    /// <summary>Shows <paramref name="number"/> at the world position <paramref name="position"/>.</summary>
    public void Play(Vector3 position, float number)
    {
        Style().Spawn(position, number);
    }

    /// <summary>Makes the style and the texts of the usual damage values now, so the first hits of a level allocate
    /// nothing.</summary>
    public void Prepare() => Style().PrepareTexts();

    private FloatingNumber Style() => EngineObject.IsPresent(damageNumberTemplate) ? damageNumberTemplate! : DefaultStyle();

    private FloatingNumber DefaultStyle()
    {
        if (!EngineObject.IsPresent(_defaultStyle))
        {
            _defaultStyle = GameObject.CreateTemplate("DamageNumber").AddComponent<FloatingNumber>();
        }
        return _defaultStyle!;
    }
}
