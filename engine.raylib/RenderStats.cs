/*
 * Renderer zeroes these counters as each frame starts, then fills them while it draws.
 */
namespace Dunmarrow.Engine.Raylib;

/// <summary>What the last frame drew.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int Instances;
    public int Batches;
    public int Particles;
    public int BatchRebuilds;
    public double BatchRebuildMilliseconds;
}
