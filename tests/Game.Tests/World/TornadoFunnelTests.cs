/*
 * Checks the tornado's funnel in two ways. One test needs no world: it reads a shell mesh triangle
 * by triangle and vertex by vertex, and derives facing, lighting side and shading from the raw
 * data. The other builds red and blue skin templates, compares their layer materials, then
 * instantiates one and steps the world to see a layer turn.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.World;
using Xunit;

namespace Dunmarrow.Game.Tests.World;

public sealed class TornadoFunnelTests
{
    /// <summary>Both walls of a shell face the eye that looks at them (outside out, inside in), or half the funnel is
    /// culled away; the streaks vary around the ring, or the spin cannot be seen; the top is lighter than the foot.</summary>
    [Fact]
    public void AShellIsTwoSidedStreakedAndLighterAtTheTop()
    {
        Mesh mesh = TornadoFunnel.ShellMesh("shell", 0.3f, 1.8f, 4f, 3, 2.4f);
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<int> indices = mesh.Indices;
        ReadOnlySpan<Vector3> normals = mesh.Normals;
        int outward = 0;
        int inward = 0;
        int litFromBehind = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            Vector3 a = v[indices[t]], b = v[indices[t + 1]], c = v[indices[t + 2]];
            Vector3 centre = (a + b + c) / 3f;
            // Front faces are those whose cross(b - a, c - a) points at the viewer.
            Vector3 front = Vector3.Cross(b - a, c - a);
            // The funnel stands on the Y axis, so the centre without its height points straight
            // away from the axis. A positive product means a wall seen from outside, a negative
            // one a wall seen from inside; zero counts as neither.
            float facing = Vector3.Dot(front, new Vector3(centre.X, 0f, centre.Z));
            if (facing > 0f)
            {
                outward++;
            }
            else if (facing < 0f)
            {
                inward++;
            }
            // The normal must lie on the side the winding faces, so the two opposite walls need
            // opposite normals. A triangle without area gives zero and is counted here too.
            if (Vector3.Dot(front, normals[indices[t]]) <= 0f)
            {
                litFromBehind++;
            }
        }
        // Asking for at least one outward triangle keeps an empty mesh from passing with 0 == 0.
        Assert.True(outward > 0 && outward == inward, "outward " + outward + ", inward " + inward);
        Assert.True(litFromBehind == 0, litFromBehind + " triangles face away from their normals and would be lit from behind");

        ReadOnlySpan<Vector4> colors = mesh.Colors;
        float lowest = float.MaxValue;
        float highest = float.MinValue;
        float footShade = 0f;
        float topShade = 0f;
        for (int i = 0; i < v.Length; i++)
        {
            // Only vertices between 1.7 and 2.3, around half of the height of 4, are compared, so
            // the spread comes from going round the ring and not from a fade along the height.
            // With no vertex in the band the difference would be hugely negative and the check
            // would fail.
            if (MathF.Abs(v[i].Y - 2f) < 0.3f)
            {
                lowest = MathF.Min(lowest, colors[i].W);
                highest = MathF.Max(highest, colors[i].W);
            }
            if (v[i].Y < 1e-4f)
            {
                // Red alone stands for lightness, and the last vertex found at that height
                // decides.
                footShade = colors[i].X;
            }
            if (v[i].Y > 4f - 1e-4f)
            {
                topShade = colors[i].X;
            }
        }
        Assert.True(highest - lowest > 0.3f, "streaks should vary the alpha around the ring, from " + lowest + " to " + highest);
        Assert.True(topShade > footShade, "the top (" + topShade + ") should be lighter than the foot (" + footShade + ")");
    }

    [Fact]
    public void SkinsOfTwoColoursGetFunnelsOfTheirColour()
    {
        using var world = new TestWorld();
        TornadoSkin red = TornadoFunnel.CreateSkinTemplate("Red", new Vector4(0.9f, 0.2f, 0.2f, 1f));
        TornadoSkin blue = TornadoFunnel.CreateSkinTemplate("Blue", new Vector4(0.2f, 0.3f, 0.9f, 1f));
        Vector4 redLayer = red.GetComponentsInChildren<MeshRenderer>()[0].SharedMaterial!.color;
        Vector4 blueLayer = blue.GetComponentsInChildren<MeshRenderer>()[0].SharedMaterial!.color;
        // Comparing red with blue inside each colour allows the layer to be lighter or darker than
        // the colour passed in.
        Assert.True(redLayer.X > redLayer.Z && blueLayer.Z > blueLayer.X, "red " + redLayer + ", blue " + blueLayer);
        Assert.True(redLayer.W is > 0f and < 1f, "the funnel should be translucent, alpha " + redLayer.W);

        TornadoSkin skin = EngineObject.Instantiate(red);
        Transform layer = skin.GetComponentInChildren<TornadoFunnel>()!.layers[0];
        Quaternion before = layer.LocalRotation;
        world.StepSeconds(0.5f);
        // Local rotation leaves out any turn of the parent skin, so only the layer's own spin
        // counts.
        Assert.True(EngineMath.Angle(before, layer.LocalRotation) > 10f, "the layers should turn on their own");
    }
}
