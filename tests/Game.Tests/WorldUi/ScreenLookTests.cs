using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Xunit;

namespace Dunmarrow.Game.Tests.WorldUi;

public sealed class ScreenLookTests
{
    public static TheoryData<MenuTransitionStyle> Styles => new() { MenuTransitionStyle.Fade, MenuTransitionStyle.Pop, MenuTransitionStyle.SlideDown, MenuTransitionStyle.SlideUp };

    /// <summary>A screen shown while the game is paused (the perk offer) must still ease in, and one hidden halfway and
    /// shown again must start from and settle at its resting place, not where the interrupted easing left it.</summary>
    [Theory]
    [MemberData(nameof(Styles))]
    public void AScreenEasesInWhilePausedAndSettlesAtRestAfterAnInterruptedShowing(MenuTransitionStyle style)
    {
        using var world = new TestWorld();
        var screen = new GameObject("Screen");
        screen.SetActive(false);
        RectTransform rect = screen.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(10f, 20f);
        MenuTransition transition = screen.AddComponent<MenuTransition>();
        transition.style = style;
        Time.TimeScale = 0f;

        screen.SetActive(true);
        CanvasGroup group = screen.GetComponent<CanvasGroup>()!;
        Assert.True(group.Alpha < 0.01f, "a showing starts transparent, alpha " + group.Alpha);
        world.StepSeconds(0.1f);
        screen.SetActive(false);
        screen.SetActive(true);
        world.StepSeconds(1f);

        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(new Vector2(10f, 20f), rect.AnchoredPosition);
        Assert.True(Vector3.Distance(Vector3.One, screen.Transform.LocalScale) < 1e-4f, "scale " + screen.Transform.LocalScale);
        Assert.False(transition.IsAnimating);
    }

    /// <summary>Replacing a level enables the new ground before the old one is destroyed at the end of the frame; the
    /// old ground must not take the new level's fog area with it.</summary>
    [Fact]
    public void TheNextLevelsGroundKeepsItsFogAreaWhenThePreviousGroundGoes()
    {
        using var world = new TestWorld();
        GameObject old = Ground("Old", 20f);
        world.Step();
        GameObject next = Ground("Next", 30f);
        EngineObject.Destroy(old);
        world.Step();

        Assert.True(RenderSettings.HasFogArea);
        Assert.Equal(new Vector2(15f, 15f), RenderSettings.FogAreaHalfSize);
        next.SetActive(false);
        Assert.False(RenderSettings.HasFogArea);
    }

    [Theory]
    [InlineData(-1f, 5f, 2f)]
    [InlineData(5f, 5f, 0f)]
    [InlineData(5f, 5f, float.NaN)]
    public void AFogAreaWithNegativeSizesOrNoFadeIsRefused(float halfX, float halfZ, float fade)
    {
        using var world = new TestWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderSettings.SetFogArea(Vector3.Zero, new Vector2(halfX, halfZ), fade));
    }

    private static GameObject Ground(string name, float size)
    {
        var ground = new GameObject(name);
        ground.AddComponent<MeshFilter>().SharedMesh = Mesh.CreatePlane(size, size);
        ground.AddComponent<GroundFog>();
        return ground;
    }
}
