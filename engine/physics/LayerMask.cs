/*
 * Keeps one bit per layer, bit n for layer n, and converts implicitly to and from int, so it fits
 * the int mask parameters of the physics queries.
 */
namespace Dunmarrow.Engine;

/// <summary>A set of layers (0-31) as a bit mask; converts to and from int.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>
    /// All 32 bits set; a constant, so it can be a default argument.
    /// </summary>
    public const int Everything = -1;

    public LayerMask(int value)
    {
        Value = value;
    }

    public int Value { get; }

    public static LayerMask All => new(Everything);

    public static LayerMask None => new(0);

    /// <summary>
    /// Without the range check layer 32 would read as layer 0, since an int shift uses only the low
    /// five bits of its count.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the given layers.</summary>
    public static LayerMask FromLayers(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        int value = 0;
        foreach (int layer in layers)
        {
            if (layer is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), layer, "Layers must be between 0 and 31.");
            }
            // Layers 0 and 3 give 1 | 8 = 9; a repeated layer changes nothing, and layer 31 makes
            // the value negative.
            value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override int GetHashCode() => Value;

    public static bool operator ==(LayerMask left, LayerMask right) => left.Value == right.Value;

    public static bool operator !=(LayerMask left, LayerMask right) => left.Value != right.Value;

    public override string ToString() => "LayerMask(0x" + Value.ToString("X8", System.Globalization.CultureInfo.InvariantCulture) + ")";
}
