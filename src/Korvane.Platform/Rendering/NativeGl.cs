using System.Runtime.InteropServices;

namespace Korvane.Platform.Rendering;

/// <summary>The one OpenGL entry the graphics library does not wrap: waiting for the driver to finish the frame's drawing.</summary>
internal static unsafe class NativeGl
{
    private static delegate* unmanaged[Cdecl]<void> _finish;
    private static delegate* unmanaged[Stdcall]<void> _finishWindows;
    private static bool _looked;

    /// <summary>
    /// Blocks until everything drawn so far is done (glFinish); false when the GL library could not
    /// be found. A software rasteriser waits the same time in the buffer swap that follows, so
    /// waiting here first costs nothing and tells the frame's true cost apart from the swap's.
    /// </summary>
    public static bool Finish()
    {
        if (!_looked)
        {
            _looked = true;
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (NativeLibrary.TryLoad(lib, out IntPtr handle) && NativeLibrary.TryGetExport(handle, "glFinish", out IntPtr fn))
            {
                if (OperatingSystem.IsWindows())
                {
                    _finishWindows = (delegate* unmanaged[Stdcall]<void>)fn;
                }
                else
                {
                    _finish = (delegate* unmanaged[Cdecl]<void>)fn;
                }
            }
        }

        if (_finish is not null)
        {
            _finish();
            return true;
        }

        if (_finishWindows is not null)
        {
            _finishWindows();
            return true;
        }

        return false;
    }
}
