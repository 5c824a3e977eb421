using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.SplashScreen;

/// <summary>Builds the splash scene: a screen canvas with a dark backdrop, the logo group the controller fades, and
/// the controller itself. Timings and the scene that follows come from <see cref="SplashScreenConfigModule"/>.</summary>
public static class SplashScreenScene
{
    public const string Path = "Scenes/Splash";

    public const string LogoText = "DUNMARROW";

    /// <summary>Above every canvas of the scene that may be preloaded underneath.</summary>
    public const int SortingOrder = 1000;

    /// <summary>The canvas is laid out for a portrait phone of this size and scaled to the real screen.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    private static readonly Vector4 BackdropColor = new(0.07f, 0.08f, 0.11f, 1f);
    private static readonly Vector4 LogoColor = new(0.95f, 0.95f, 0.97f, 1f);

    /// <summary>The scene builder to register with <see cref="SceneManager.AddToBuild"/> (as build index 0).</summary>
    public static void Build(Scene scene) => BuildContent();

    /// <summary>Creates the splash objects in the scene being built (or the active scene).</summary>
    public static SplashScreenController BuildContent()
    {
        var canvasObject = new GameObject("Splash Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().SortingOrder = SortingOrder;
        CanvasGroup cover = canvasObject.AddComponent<CanvasGroup>();
        CanvasScaler scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;

        GameObject backdrop = Child(canvasObject, "Backdrop");
        backdrop.GetComponent<RectTransform>()!.Stretch();
        backdrop.AddComponent<Image>().Color = BackdropColor;

        GameObject logoObject = Child(canvasObject, "Logo");
        logoObject.GetComponent<RectTransform>()!.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 240f));
        CanvasGroup logo = logoObject.AddComponent<CanvasGroup>();
        logo.Alpha = 0f;

        GameObject title = Child(logoObject, "Logo Text");
        title.GetComponent<RectTransform>()!.Stretch();
        Label label = title.AddComponent<Label>();
        label.Text = LogoText;
        label.FontSize = 120f;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Color = LogoColor;

        var controllerObject = new GameObject("Splash Screen");
        controllerObject.SetActive(false);
        SplashScreenController controller = controllerObject.AddComponent<SplashScreenController>();
        controller.Logo = logo;
        controller.Cover = cover;
        controllerObject.SetActive(true);
        return controller;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<RectTransform>();
        return child;
    }
}
