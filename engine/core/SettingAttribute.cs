namespace Dunmarrow.Engine;

/// <summary>Marks a non-public field as a setting: it is copied by <c>Instantiate</c> and can be set from content,
/// like a public field. Fields whose name starts with an underscore are run-time state and are never copied.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute
{
}
