using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Hands the draws issued so far to the driver (<c>glFlush</c>). With Mesa's software rasteriser the vertex work
/// runs on the calling thread as draws are issued, while the pixels are shaded by its worker threads only once the
/// commands are flushed, normally at the buffer swap: flushing after the large opaque passes lets the workers shade
/// them while this thread prepares the rest of the frame. Raylib does not expose the call, so it is looked up in the
/// system's OpenGL library; where it cannot be found, flushing does nothing and the swap flushes as before.</summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static bool Available => Flush != null;

    public static void Now()
    {
        if (Flush != null)
        {
            // Raylib's own batch of immediate-mode quads goes first, so the order of what is drawn is kept.
            Rlgl.DrawRenderBatchActive();
            Flush();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "glFlush", out IntPtr export))
            {
                return (delegate* unmanaged<void>)export;
            }
        }
        return null;
    }
}
