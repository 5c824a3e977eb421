using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A visible static batch: rebuild its merged mesh from <see cref="StaticBatchRoot.GetPieces"/> when
/// <see cref="Version"/> differs from the one last built, then draw it with <see cref="WorldMatrix"/>.</summary>
public readonly record struct StaticBatchDrawItem(StaticBatchRoot Root, int Version, Matrix4x4 WorldMatrix, Material? Material);
