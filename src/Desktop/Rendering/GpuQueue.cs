using System.Runtime.InteropServices;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// Hands the GL commands issued so far to the driver without waiting for them. A software rasteriser starts
/// its worker threads on a flush, so the next frame's simulation can run while the picture is still being filled.
/// </summary>
internal static unsafe class GpuQueue
{
    private static readonly delegate* unmanaged<void> Flush = Resolve();

    /// <summary>False where no GL library with glFlush could be found (then nothing is overlapped, nothing breaks).</summary>
    public static bool Available => Flush != null;

    public static void Submit()
    {
        if (Flush != null)
        {
            Flush();
        }
    }

    private static delegate* unmanaged<void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
            {
                return (delegate* unmanaged<void>)fn;
            }
        }

        return null;
    }
}
