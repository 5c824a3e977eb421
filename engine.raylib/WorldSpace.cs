using System.Numerics;

namespace Dunmarrow.Engine.Raylib;

/// <summary>The engine's world is left-handed (+Z forward); OpenGL's is right-handed. Mirroring Z maps one onto the
/// other so that world +X stays screen right when the camera looks along +Z.</summary>
internal static class WorldSpace
{
    public static Vector3 ToGl(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>Mirror matrix M = diag(1, 1, -1): a row-vector world matrix W becomes M * W * M.</summary>
    public static Matrix4x4 ToGl(Matrix4x4 engineWorld)
    {
        Matrix4x4 m = engineWorld;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M43 = -m.M43;
        m.M34 = -m.M34;
        return m;
    }

    /// <summary>Raylib's matrices are column-major in memory: a System.Numerics row-vector matrix is passed transposed.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
