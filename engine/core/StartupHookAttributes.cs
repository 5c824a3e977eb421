namespace Dunmarrow.Engine;

/// <summary>Marks a static, parameterless method to run once per run before the first scene loads.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class BeforeFirstSceneAttribute : Attribute
{
}

/// <summary>Marks a static, parameterless method to run once per run after the first scene has loaded.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class AfterFirstSceneAttribute : Attribute
{
}
