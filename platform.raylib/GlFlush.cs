using System.Runtime.InteropServices;

namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// Hands the drawing commands given so far to the renderer without waiting for them. A software
/// renderer (llvmpipe) sorts a frame's triangles on the drawing thread and only shades them on its
/// worker threads once the frame is handed over; handed over in parts, the workers shade the first
/// part while the drawing thread sorts the next. The picture is the same.
/// </summary>
static unsafe class GlFlush
{
    // Looked up once in the OpenGL library the window draws with; null where there is none to ask.
    static readonly delegate* unmanaged<void> flush = Find();

    static delegate* unmanaged<void> Find()
    {
        string? library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsLinux() ? "libGL.so.1" : null;
        if (library == null || !NativeLibrary.TryLoad(library, out var handle)) return null;
        return NativeLibrary.TryGetExport(handle, "glFlush", out var f) ? (delegate* unmanaged<void>)f : null;
    }

    public static void HandOff()
    {
        if (flush != null) flush();
    }
}
