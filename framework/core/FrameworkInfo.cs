namespace Dunmarrow.Talvane;

/// <summary>Identifies the framework assembly, for start-up hook scanning.</summary>
public static class FrameworkInfo
{
    public static System.Reflection.Assembly Assembly => typeof(FrameworkInfo).Assembly;
}
