using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Fletch.Desktop;

/// <summary>The SDL library MonoGame loaded, for the few calls MonoGame does not make for us.</summary>
internal static class SdlNative
{
    private static readonly Lazy<IntPtr> Handle = new(FindLibrary);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowSizeFn(IntPtr window, int width, int height);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowPositionFn(IntPtr window, int x, int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFn([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GlFinishFn();

    private static GlFinishFn? _glFinish;
    private static bool _glFinishLooked;

    /// <summary>
    /// Waits until OpenGL has finished every command given so far (glFinish, found through SDL); does nothing when it
    /// cannot be found. Main thread, with the game's context current.
    /// </summary>
    public static void FinishGl()
    {
        if (!_glFinishLooked)
        {
            _glFinishLooked = true;
            try
            {
                if (Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, "SDL_GL_GetProcAddress", out var getProc))
                {
                    var finish = Marshal.GetDelegateForFunctionPointer<GetProcAddressFn>(getProc)("glFinish");
                    _glFinish = finish != IntPtr.Zero ? Marshal.GetDelegateForFunctionPointer<GlFinishFn>(finish) : null;
                }
            }
            catch (Exception e) when (e is EntryPointNotFoundException or MarshalDirectiveException)
            {
                _glFinish = null;
            }
        }

        _glFinish?.Invoke();
    }

    /// <summary>The library's handle; zero when it could not be found (then callers fall back to what MonoGame does).</summary>
    public static IntPtr Library => Handle.Value;

    /// <summary>
    /// Gives the window its size, centred, before it is first shown: MonoGame creates it at 800×480 and resizes it only once
    /// the device exists, so the first frames showed a small window with the loading screen cut off. False when SDL is not reachable.
    /// </summary>
    public static bool SizeWindow(IntPtr window, int width, int height)
    {
        try
        {
            if (window == IntPtr.Zero || Library == IntPtr.Zero
                || !NativeLibrary.TryGetExport(Library, "SDL_SetWindowSize", out var setSize)
                || !NativeLibrary.TryGetExport(Library, "SDL_SetWindowPosition", out var setPosition))
            {
                return false;
            }

            // SDL_WINDOWPOS_CENTERED: the window centred on its display.
            const int centred = 0x2FFF0000;
            Marshal.GetDelegateForFunctionPointer<SetWindowSizeFn>(setSize)(window, width, height);
            Marshal.GetDelegateForFunctionPointer<SetWindowPositionFn>(setPosition)(window, centred, centred);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or MarshalDirectiveException)
        {
            return false;
        }
    }

    private static IntPtr FindLibrary()
    {
        try
        {
            // MonoGame keeps the handle of the SDL it loaded; asking it avoids loading a second copy from elsewhere.
            var sdl = typeof(Game).Assembly.GetType("Sdl");
            if (sdl?.GetField("NativeLibrary", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) is IntPtr handle
                && handle != IntPtr.Zero)
            {
                return handle;
            }

            var name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
            return NativeLibrary.TryLoad(name, typeof(Game).Assembly, null, out var loaded) ? loaded : IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or TypeLoadException or FieldAccessException)
        {
            return IntPtr.Zero;
        }
    }
}
