namespace Dunmarrow.Talvane.Common.SplashScreen;

/// <summary>The four announced moments of the splash sequence.</summary>
public enum SplashScreenLifetimeStage
{
    /// <summary>The sequence starts; the logo is not yet made transparent.</summary>
    BeforeFadeIn = 0,

    /// <summary>The fade-in has completed; the hold starts.</summary>
    AfterFadeIn = 1,

    /// <summary>The hold is over; the fade-out is about to start.</summary>
    BeforeFadeOut = 2,

    /// <summary>The fade-out has completed; the scene load follows.</summary>
    AfterFadeOut = 3,
}
