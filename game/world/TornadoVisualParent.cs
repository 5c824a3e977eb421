using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>Holds the one skin instance of a tornado and swaps it.</summary>
public sealed class TornadoVisualParent : Behaviour
{
    private TornadoSkin? _skin;

    /// <summary>The template <see cref="_skin"/> was copied from.</summary>
    private TornadoSkin? _skinTemplate;

    /// <summary>The current skin: the cached one, else the first <see cref="TornadoSkin"/> on this object or below it.</summary>
    public TornadoSkin? _Skin
    {
        get
        {
            if (!_skin.IsPresent())
            {
                _skin = GameObject.GetComponentInChildren<TornadoSkin>(includeInactive: true);
            }
            return _skin;
        }
    }

    /// <summary>Destroys the current skin (at the end of the frame) and puts a copy of <paramref name="template"/> in its
    /// place, the template's position and rotation taken as local, spinning at <paramref name="rotationSpeed"/>.</summary>
    public TornadoSkin ChangeSkin(TornadoSkin template, float rotationSpeed)
    {
        if (!template.IsPresent())
        {
            throw new ArgumentException("TornadoVisualParent on '" + GameObject.Name + "': the skin template is missing or destroyed; check the skin's Template in the SkinDatabase.", nameof(template));
        }
        TornadoSkin? current = _Skin;
        if (current is not null && ReferenceEquals(_skinTemplate, template) && ReferenceEquals(current, _skin))
        {
            // Already wearing a copy of it (a tornado is dressed when it joins the player, and the player dresses its
            // tornados again when it starts): copying the skin again would only throw the first copy away.
            current.RotationSpeed = rotationSpeed;
            return current;
        }
        if (current is not null)
        {
            Destroy(current.GameObject);
        }
        TornadoSkin skin = Instantiate(template, Transform, instantiateInWorldSpace: false);
        skin.RotationSpeed = rotationSpeed;
        _skin = skin;
        _skinTemplate = template;
        return skin;
    }

    public void ChangeRotationSpeed(float rotationSpeed)
    {
        TornadoSkin? skin = _Skin;
        if (skin is not null)
        {
            skin.RotationSpeed = rotationSpeed;
        }
    }
}
