/*
 * Declares the assets, value types and components that the content tests name in their JSON.
 * Fixtures pick a type through $type and set its members by name, so renaming a type or field here
 * breaks the JSON strings and expected messages in the tests. Initial values that differ from the
 * type's default let tests tell an untouched field from one that was set.
 */
using System.Numerics;

namespace Dunmarrow.Engine.Tests.Content;

/// <summary>Types the content tests load: one of every value kind the loader supports, assets that refer to each
/// other, and components for templates.</summary>
public static class ContentSamples
{
    public enum Corner
    {
        TopLeft,
        TopRight,
        BottomLeft,
    }

    /// <summary>
    /// Read from a JSON array of names whose values are combined: Fog and Shadows give 1 | 2 = 3.
    /// </summary>
    [Flags]
    public enum Features
    {
        None = 0,
        Fog = 1,
        Shadows = 2,
    }

    [Serializable]
    public sealed record Upgrade
    {
        public float UpgradedValue;
        public int Cost;
    }

    /// <summary>
    /// A record class compares by value, so a test can show that a copied Skin is equal to the
    /// template's yet a separate object.
    /// </summary>
    [Serializable]
    public sealed record Skin(string Title, int Price);

    /// <summary>
    /// A struct has no null, so a JSON null for a field of this type is an error.
    /// </summary>
    public record struct Span(float Min, float Max);

    /// <summary>
    /// Being abstract, it cannot be created from the field type alone; the JSON must name Burn or
    /// Freeze in $type.
    /// </summary>
    [Serializable]
    public abstract class Effect
    {
        public float strength;
    }

    [Serializable]
    public sealed class Burn : Effect
    {
        public int ticks;
    }

    [Serializable]
    public sealed class Freeze : Effect
    {
        public float slow;
    }

    /// <summary>
    /// Tests read it from a colour string through a converter they register themselves.
    /// </summary>
    public readonly record struct Tint(byte R, byte G, byte B);

    public sealed class ValueKinds : Asset
    {
        public bool flag;
        public int count = -1;
        public long big;
        public float speed;
        public double precise;
        public byte small;
        public uint positive;
        public string? title = "unset";
        public Corner corner;
        public Features features;
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion rotation;
        public int[]? levels;
        public List<string>? names;
        public Dictionary<string, int>? byName;
        public Dictionary<int, string>? byIndex;
        public Dictionary<Corner, float>? byCorner;
        public Upgrade? upgrade;
        public Upgrade[]? upgrades;
        public Skin? skin;
        public Span span;
        public Effect? effect;
        public List<Effect>? effects;
        public SceneReference? scene;
        public int? optional;
        public Tint tint;
        /// <summary>
        /// The Setting attribute opens this private field to the loader; _runtime below lacks it,
        /// so a file that names _runtime is refused with an unknown field error.
        /// </summary>
        [Setting] private int hidden = -1;
        private int _runtime = 7;

        public int Hidden => hidden;

        public int Runtime => _runtime;
    }

    public sealed class Preset : Asset
    {
        /// <summary>
        /// The attribute targets the compiler-made backing field, yet files use the property name
        /// TargetFrameRate as the key.
        /// </summary>
        [field: Setting]
        public int TargetFrameRate { get; set; }
    }

    public sealed class Configurator : Asset
    {
        public Preset? fallbackPreset;
        public Dictionary<Corner, Preset>? platformPresets;
        public GameObject? template;
        public Mover? mover;
        public Transform? head;
        public Marker? marker;
        public Preset? inlinePreset;
        public int after;
    }

    /// <summary>
    /// Can refer to other assets of its own kind, which is what the reference cycle test needs.
    /// </summary>
    public sealed class Registry : Asset
    {
        public Asset[] modules = Array.Empty<Asset>();
    }

    public sealed class Hooked : Asset
    {
        public int value;

        public int Doubled { get; private set; }

        /// <summary>
        /// Gives the right result only if value is set before the hook runs; called too early it
        /// would leave 0.
        /// </summary>
        protected override void OnLoaded() => Doubled = value * 2;
    }

    public sealed class FailingHook : Asset
    {
        protected override void OnLoaded() => throw new InvalidOperationException("levels are missing");
    }

    public sealed class Mover : Behaviour
    {
        public float speed;
        public Transform? head;
        public Marker? marker;
        public GameObject? self;
        public GameObject? prefab;
        public Skin? skin;

        /// <summary>
        /// Counts OnCreate calls, so tests can tell a loaded template (0) from an instantiated copy
        /// (1).
        /// </summary>
        public int Creates { get; private set; }

        protected override void OnCreate() => Creates++;
    }

    public sealed class Marker : Behaviour
    {
        public string label = string.Empty;
    }

    /// <summary>
    /// First and Second each hold a Twin, so the short name matches two types and the loader must
    /// report it as ambiguous.
    /// </summary>
    public static class First
    {
        public sealed class Twin : Asset
        {
        }
    }

    public static class Second
    {
        public sealed class Twin : Asset
        {
        }
    }
}
