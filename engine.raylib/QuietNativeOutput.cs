using System.Runtime.InteropServices;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Runs a native call with the process's standard error pointed at /dev/null. Sound libraries probing for a
/// device (ALSA above all) print dozens of lines of their own there; the caller reports the outcome in one line.</summary>
internal static partial class QuietNativeOutput
{
    private const int StandardError = 2;

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux())
        {
            call();
            return;
        }
        Console.Error.Flush();
        int saved = Dup(StandardError);
        int devNull = saved < 0 ? -1 : Open("/dev/null", 1 /* O_WRONLY */);
        if (devNull < 0)
        {
            if (saved >= 0)
            {
                Close(saved);
            }
            call();
            return;
        }
        Dup2(devNull, StandardError);
        Close(devNull);
        try
        {
            call();
        }
        finally
        {
            Dup2(saved, StandardError);
            Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
