namespace Dunmarrow.Talvane.Common.SplashScreen;

/// <summary>Which scene, if any, the splash screen loads when it is done.</summary>
public enum SplashSceneLoadBehaviour
{
    Disabled = 0,
    SceneWithBuildIndexOne = 1,
    CustomScene = 2,
}
