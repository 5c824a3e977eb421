namespace Dunmarrow.Talvane.Common.SplashScreen;

/// <summary>The splash screen reached a stage of its sequence.</summary>
public readonly record struct SplashScreenLifetimeEvent
{
    public SplashScreenLifetimeEvent(SplashScreenLifetimeStage lifetimeStage) => LifetimeStage = lifetimeStage;

    public SplashScreenLifetimeStage LifetimeStage { get; }
}
