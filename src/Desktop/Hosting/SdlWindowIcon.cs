using System.Runtime.InteropServices;

namespace Ragbones.Desktop;

/// <summary>
/// Sets an SDL window's icon from RGBA pixels. The framework only takes an icon embedded as a
/// bitmap resource, and the repository keeps no binary art, so the icon drawn from the SVG goes
/// to SDL directly, through the same SDL library the framework has already loaded.
/// </summary>
internal static class SdlWindowIcon
{
    // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on a little-endian machine.
    private const uint PixelFormatRgba32 = 0x16762004;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    private static readonly string[] LibraryNames = OperatingSystem.IsWindows() ? ["SDL2.dll"]
        : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
        : ["libSDL2-2.0.so.0", "libSDL2.so"];

    public static bool TrySet(IntPtr window, byte[] rgba, int size, out string problem)
    {
        if (!BitConverter.IsLittleEndian) { problem = "a big-endian machine"; return false; }
        if (window == IntPtr.Zero) { problem = "the window has no handle"; return false; }
        if (!TryLoadSdl(out var sdl)) { problem = "SDL2 could not be loaded"; return false; }
        if (!NativeLibrary.TryGetExport(sdl, "SDL_CreateRGBSurfaceWithFormatFrom", out var create)
            || !NativeLibrary.TryGetExport(sdl, "SDL_SetWindowIcon", out var setIcon)
            || !NativeLibrary.TryGetExport(sdl, "SDL_FreeSurface", out var free))
        {
            problem = "the SDL2 library lacks the icon calls";
            return false;
        }
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var surface = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFrom>(create)(handle.AddrOfPinnedObject(), size, size, 32, size * 4, PixelFormatRgba32);
            if (surface == IntPtr.Zero) { problem = "SDL could not make a surface of the icon"; return false; }
            // SDL keeps its own copy of the icon, so the surface and the pixels can go at once.
            Marshal.GetDelegateForFunctionPointer<SetIcon>(setIcon)(window, surface);
            Marshal.GetDelegateForFunctionPointer<FreeSurface>(free)(surface);
        }
        finally
        {
            handle.Free();
        }
        problem = "";
        return true;
    }

    // By name first: the framework's copy is already in the process and the loader hands that
    // one back; the app's own folders after, for a start where it is not loaded yet.
    private static bool TryLoadSdl(out IntPtr sdl)
    {
        foreach (var name in LibraryNames)
            if (NativeLibrary.TryLoad(name, typeof(SdlWindowIcon).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out sdl))
                return true;
        sdl = IntPtr.Zero;
        return false;
    }
}
