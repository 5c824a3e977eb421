namespace Dunmarrow.Engine;

/// <summary>The kind of value a preference key holds. The numbers are stored in the preference file: never renumber.</summary>
public enum PreferenceKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
