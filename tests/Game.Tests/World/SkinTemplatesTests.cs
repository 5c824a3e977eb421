/*
 * Builds a skin template from a column of six voxels, instantiates it and spins it for one second
 * of world time. The model's Z must become world Y, and the turn must be about that axis. The same
 * top voxel is measured before and after, so any tilt shows as a shift in its position.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.World;
using Xunit;

namespace Dunmarrow.Game.Tests.World;

public sealed class SkinTemplatesTests
{
    [Fact]
    public void AVoxelSkinStandsUpAndSpinsAboutItsOwnVerticalAxis()
    {
        using var world = new TestWorld();
        // A thin column: 1 x 1 x 6 voxels, up along MagicaVoxel's Z.
        var voxels = new Voxel[6];
        for (byte z = 0; z < 6; z++)
        {
            voxels[z] = new Voxel(0, 0, z, 1);
        }
        var vox = new VoxFile(new[] { new VoxModel(1, 1, 6, voxels) }, VoxFile.DefaultPalette(), 150);
        TornadoSkin template = SkinTemplates.Build("column", vox, Mesh.CreateCube(SkinTemplates.PieceSize), new Material());

        TornadoSkin skin = EngineObject.Instantiate(template);
        skin.RotationSpeed = 90f;
        // Index 5 is the voxel with z = 5, so the renderers must come in voxel order.
        Transform top = skin.GetComponentsInChildren<MeshRenderer>()[5].Transform;
        Assert.True(Vector3.Distance(new Vector3(0f, 1.1f, 0f), top.Position) < 1e-3f, "the top voxel should sit 1.1 units up, at " + top.Position);
        world.StepSeconds(1f, 0.05f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1.1f, 0f), top.Position) < 1e-3f, "spinning must not tip the column, top at " + top.Position);
        // 90 degrees per second for one second gives 90; the template, which nothing turns, serves
        // as the reference.
        Assert.Equal(90f, EngineMath.Angle(template.Transform.Rotation, skin.Transform.Rotation), 1);
    }
}
