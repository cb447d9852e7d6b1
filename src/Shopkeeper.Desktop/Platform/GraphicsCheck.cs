/*
 * Asks the operating system's own OpenGL layer, through function pointers looked up at run time,
 * whether the kind of context the window needs can be had. Problem picks one of three nested
 * probes by platform; each loads the system libraries, resolves its entry points, tries the
 * request and hands back a short reason or null. Null covers both success and not being able to
 * tell, so a non-null answer is the only one to act on. The Linux and Windows probes close their
 * connection or window in finally blocks before they return.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Shopkeeper.Desktop.Platform;

/// <summary>Whether this machine's graphics offer what the window draws with: an OpenGL 3.3 core context. The window
/// library crashes the process when they do not (inside its own window creation, before the game could say why), so
/// the same context is asked of the system itself first, and let go at once: GLX on Linux, WGL on Windows, CGL on
/// macOS.</summary>
internal static unsafe class GraphicsCheck
{
    private const string Advice = "a newer graphics driver may offer it; --headless --seconds S plays without a window";

    /// <summary>Why no window can draw, or null when it can (or the check cannot tell, and the window library is left
    /// to find out). <paramref name="display"/> is the X display on Linux.</summary>
    public static string? Problem(string? display)
    {
        string? missing;
        if (OperatingSystem.IsWindows())
        {
            missing = Wgl.Missing();
        }
        else if (OperatingSystem.IsMacOS())
        {
            missing = Cgl.Missing();
        }
        else
        {
            missing = Glx.Missing(display);
        }
        // The probe's reason lands in the brackets: "no OpenGL pixel format" gives "... do not
        // offer (no OpenGL pixel format); a newer graphics driver may offer it; ...". Reasons are
        // therefore short phrases without a full stop.
        return missing == null ? null : $"the window needs OpenGL 3.3, which this machine's graphics do not offer ({missing}); {Advice}";
    }

    /// <summary>
    /// Throws on a missing symbol instead of returning 0, since calling through a null function
    /// pointer would crash the process. Each probe catches this exception and answers null, so an
    /// unusual library counts as "cannot tell".
    /// </summary>
    private static nint Export(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var f) ? f : throw new EntryPointNotFoundException(name);

    private static class Glx
    {
        /// <summary>
        /// Xlib calls this through a raw pointer, so it must be static and must not throw. It
        /// swallows the error; the refusal is noticed from the zero handle that context creation
        /// returns.
        /// </summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
        private static int IgnoreXError(nint display, nint error) => 0;

        public static string? Missing(string? display)
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            {
                return "libGL.so.1, the system's OpenGL library, is not installed";
            }
            // Without libX11 there is no display to ask, so nothing is learned about OpenGL and
            // the answer is null, unlike a missing libGL, which settles the matter.
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            {
                return null;
            }
            try
            {
                var open = (delegate* unmanaged[Cdecl]<byte*, nint>)Export(x11, "XOpenDisplay");
                var close = (delegate* unmanaged[Cdecl]<nint, int>)Export(x11, "XCloseDisplay");
                var setHandler = (delegate* unmanaged[Cdecl]<nint, nint>)Export(x11, "XSetErrorHandler");
                var sync = (delegate* unmanaged[Cdecl]<nint, int, int>)Export(x11, "XSync");
                var free = (delegate* unmanaged[Cdecl]<nint, int>)Export(x11, "XFree");
                var defaultScreen = (delegate* unmanaged[Cdecl]<nint, int>)Export(x11, "XDefaultScreen");
                var chooseConfig = (delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint*>)Export(gl, "glXChooseFBConfig");
                var getProc = (delegate* unmanaged[Cdecl]<byte*, nint>)Export(gl, "glXGetProcAddressARB");
                var destroy = (delegate* unmanaged[Cdecl]<nint, nint, void>)Export(gl, "glXDestroyContext");
                // XOpenDisplay reads a zero-terminated string, so the terminator is added by hand:
                // ":0" becomes three bytes. For a null display a null pointer is passed below
                // instead, which makes Xlib use the DISPLAY variable.
                var name = Encoding.UTF8.GetBytes((display ?? "") + "\0");
                nint connection;
                fixed (byte* p = name)
                {
                    connection = open(display == null ? null : p);
                }
                if (connection == 0)
                {
                    // The display check says this one.
                    return null;
                }
                // A refused context is an X error, whose default handler ends the process.
                var before = setHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&IgnoreXError);
                try
                {
                    // What the window asks for: a double-buffered RGBA window config, then a 3.3 core context on it.
                    int* attributes = stackalloc int[] { 0x8012, 1, 0x8010, 1, 0x8011, 1, 5, 1, 0 };
                    int count;
                    // The attribute list is read up to its closing 0. Matches come back best
                    // first, so configs[0] is the one tried below.
                    var configs = chooseConfig(connection, defaultScreen(connection), attributes, &count);
                    if (configs == null || count == 0)
                    {
                        return "the display offers no OpenGL window format";
                    }
                    try
                    {
                        fixed (byte* f = "glXCreateContextAttribsARB\0"u8)
                        {
                            var create = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)getProc(f);
                            // The function is an extension, so it is looked up through GLX and not
                            // through Export: its absence is an answer about the driver and must
                            // not turn into "cannot tell".
                            if (create == null)
                            {
                                return "its OpenGL cannot make versioned contexts";
                            }
                            int* context = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 1, 0 };
                            var made = create(connection, configs[0], 0, 1, context);
                            // X requests are buffered and their errors arrive later. Waiting for
                            // the server here makes a refusal's error arrive while IgnoreXError is
                            // still installed; otherwise it could reach the default handler and
                            // end the process.
                            sync(connection, 0);
                            if (made == 0)
                            {
                                return "the driver refused a 3.3 core context";
                            }
                            destroy(connection, made);
                            sync(connection, 0);
                            return null;
                        }
                    }
                    finally
                    {
                        free((nint)configs);
                    }
                }
                finally
                {
                    // The error handler is process-wide, so the earlier one goes back on every way
                    // out, after the syncs above have collected the probe's errors.
                    setHandler(before);
                    close(connection);
                }
            }
            catch (EntryPointNotFoundException)
            {
                return null;
            }
            finally
            {
                // Runs after the inner finally has closed the connection, so no Xlib call of this
                // probe follows the unload.
                NativeLibrary.Free(x11);
            }
        }
    }

    private static class Wgl
    {
        [StructLayout(LayoutKind.Sequential)]
        private struct PixelFormat
        {
            public ushort Size;
            public ushort Version;
            public uint Flags;
            public byte PixelType;
            public byte ColorBits;
            public fixed byte Unused1[10];
            public byte DepthBits;
            public byte StencilBits;
            public byte AuxBuffers;
            public byte LayerType;
            public byte Reserved;
            public uint LayerMask;
            public uint VisibleMask;
            public uint DamageMask;
        }

        /// <summary>
        /// WGL hands out its versioned-context function only while some context is current, so the
        /// probe climbs: hidden window, device context, pixel format, legacy context, then the 3.3
        /// core request. Failure at the format or legacy step is a definite no; a window that
        /// cannot be made, or a missing entry point, gives null.
        /// </summary>
        public static string? Missing()
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out var gl) || !NativeLibrary.TryLoad("user32.dll", out var user) ||
                !NativeLibrary.TryLoad("gdi32.dll", out var gdi))
            {
                return "opengl32.dll, the system's OpenGL library, cannot be loaded";
            }
            try
            {
                var createWindow = (delegate* unmanaged[Stdcall]<uint, char*, char*, uint, int, int, int, int, nint, nint, nint, nint, nint>)Export(user, "CreateWindowExW");
                var destroyWindow = (delegate* unmanaged[Stdcall]<nint, int>)Export(user, "DestroyWindow");
                var getDc = (delegate* unmanaged[Stdcall]<nint, nint>)Export(user, "GetDC");
                var releaseDc = (delegate* unmanaged[Stdcall]<nint, nint, int>)Export(user, "ReleaseDC");
                var choose = (delegate* unmanaged[Stdcall]<nint, PixelFormat*, int>)Export(gdi, "ChoosePixelFormat");
                var setFormat = (delegate* unmanaged[Stdcall]<nint, int, PixelFormat*, int>)Export(gdi, "SetPixelFormat");
                var createContext = (delegate* unmanaged[Stdcall]<nint, nint>)Export(gl, "wglCreateContext");
                var makeCurrent = (delegate* unmanaged[Stdcall]<nint, nint, int>)Export(gl, "wglMakeCurrent");
                var deleteContext = (delegate* unmanaged[Stdcall]<nint, int>)Export(gl, "wglDeleteContext");
                var getProc = (delegate* unmanaged[Stdcall]<byte*, nint>)Export(gl, "wglGetProcAddress");
                var getString = (delegate* unmanaged[Stdcall]<uint, byte*>)Export(gl, "glGetString");
                nint window;
                // STATIC is a window class the system registers itself, so none has to be
                // registered and removed here.
                fixed (char* cls = "STATIC", title = "")
                {
                    // A popup never shown, only for the device context the test context needs.
                    window = createWindow(0, cls, title, 0x80000000, 0, 0, 1, 1, 0, 0, 0, 0);
                }
                if (window == 0)
                {
                    return null;
                }
                var dc = getDc(window);
                // Stays 0 until a context exists, which tells the finally block whether there is
                // one to delete.
                nint legacy = 0;
                try
                {
                    var format = new PixelFormat { Size = (ushort)sizeof(PixelFormat), Version = 1, Flags = 0x4 | 0x20 | 0x1, ColorBits = 32, DepthBits = 24 };
                    var index = choose(dc, &format);
                    if (index == 0 || setFormat(dc, index, &format) == 0)
                    {
                        return "no OpenGL pixel format";
                    }
                    legacy = createContext(dc);
                    if (legacy == 0 || makeCurrent(dc, legacy) == 0)
                    {
                        return "no OpenGL context at all";
                    }
                    // Read while the legacy context is current, since glGetString gives null
                    // without one; a null becomes "?". Both strings serve only the refusal text,
                    // such as "found OpenGL 2.1 on ?" when the renderer is unknown.
                    var version = Marshal.PtrToStringUTF8((nint)getString(0x1F02)) ?? "?";
                    var renderer = Marshal.PtrToStringUTF8((nint)getString(0x1F01)) ?? "?";
                    fixed (byte* f = "wglCreateContextAttribsARB\0"u8)
                    {
                        var create = (delegate* unmanaged[Stdcall]<nint, nint, int*, nint>)getProc(f);
                        if (create == null)
                        {
                            return $"found OpenGL {version} on {renderer}";
                        }
                        int* attributes = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 1, 0 };
                        var made = create(dc, 0, attributes);
                        // Here the driver has the function but refuses 3.3 core. The message
                        // matches the one for a missing function, since in both cases the legacy
                        // context's version is what was found.
                        if (made == 0)
                        {
                            return $"found OpenGL {version} on {renderer}";
                        }
                        deleteContext(made);
                        return null;
                    }
                }
                finally
                {
                    // Undone in reverse order: the context is released from this thread and
                    // deleted, the device context goes back, and the window goes last. A context
                    // that was created but could not be made current is deleted here too.
                    if (legacy != 0)
                    {
                        makeCurrent(0, 0);
                        deleteContext(legacy);
                    }
                    releaseDc(window, dc);
                    destroyWindow(window);
                }
            }
            catch (EntryPointNotFoundException)
            {
                return null;
            }
        }
    }

    private static class Cgl
    {
        /// <summary>
        /// Stops at the pixel format: in CGL the format carries the profile, so a match is taken as
        /// a yes without creating a context.
        /// </summary>
        public static string? Missing()
        {
            if (!NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var gl))
            {
                return "the system's OpenGL framework cannot be loaded";
            }
            try
            {
                var choose = (delegate* unmanaged[Cdecl]<int*, nint*, int*, int>)Export(gl, "CGLChoosePixelFormat");
                var destroy = (delegate* unmanaged[Cdecl]<nint, int>)Export(gl, "CGLDestroyPixelFormat");
                // A core profile of 3.2 or later, as the window asks for (macOS gives 4.1 for it).
                int* attributes = stackalloc int[] { 99, 0x3200, 5, 0 };
                nint format;
                int count;
                // A non-zero result is an error code, while 0 with no format means that nothing
                // matched; both count as missing.
                if (choose(attributes, &format, &count) != 0 || format == 0)
                {
                    return "no core profile pixel format";
                }
                destroy(format);
                return null;
            }
            catch (EntryPointNotFoundException)
            {
                return null;
            }
        }
    }
}
