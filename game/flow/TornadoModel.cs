namespace Dunmarrow.Game.Flow;

/// <summary>The player's tornado during one level: experience towards the next tornado level, that level's index and
/// the fuel countdown in seconds. Replaced, never reset, when the next level's play state is created.</summary>
public sealed class TornadoModel
{
    private float _xp;
    private int _levelIndexIndex;
    private readonly float _initialFuel;
    private float _fuel;

    public TornadoModel(float initialFuel)
    {
        _xp = 0f;
        _levelIndexIndex = 0;
        _initialFuel = initialFuel;
        _fuel = initialFuel;
    }

    public float Xp
    {
        get => _xp;
        set => _xp = value;
    }

    public int LevelIndex
    {
        get => _levelIndexIndex;
        set => _levelIndexIndex = value;
    }

    public float Fuel
    {
        get => _fuel;
        set => _fuel = value;
    }

    /// <summary>Fuel left as a share of the starting fuel, in [0, 1]. A level that starts with no fuel reads 0
    /// (not a division by zero).</summary>
    public float RemainingFuelUnit
    {
        get
        {
            if (!(_initialFuel > 0f))
            {
                return 0f;
            }
            return Math.Clamp(_fuel / _initialFuel, 0f, 1f);
        }
    }

    /// <summary>Experience as a share of the current level's limit; not clamped (it can exceed 1). Past the last
    /// limit the bar never fills again: 0. A limit of 0 or less counts as full once any experience is gathered
    /// (instead of reporting infinity or NaN to the level bar).</summary>
    public float XpProgresssion
    {
        get
        {
            int[] limits = GameDesignSettings.Instance.TornadoLevelXPLimits;
            if (_levelIndexIndex < 0 || _levelIndexIndex >= limits.Length)
            {
                return 0f;
            }
            float limit = limits[_levelIndexIndex];
            return limit > 0f ? _xp / limit : _xp > 0f ? 1f : 0f;
        }
    }
}
