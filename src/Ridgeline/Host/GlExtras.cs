/*
 * Resolves OpenGL functions by name from the system's own library and keeps them in static
 * function pointers that callers invoke directly. Load does the work once: OpenLibrary picks the
 * library for the platform and, where there is one, its address-lookup function, then Proc turns
 * each name into a pointer or null. Loaded records whether the framebuffer set is complete, while
 * HasQueries adds the query functions, which may be missing on their own. GameWindow calls Load
 * right after the window opens, because a context must be current, and only then asks for the
 * renderer's name. Callers must check Loaded or HasQueries before calling through a pointer, since
 * a null one would crash the process.
 */
using System;
using System.Runtime.InteropServices;
using System.Text;

namespace Ridgeline.Host;

/// <summary>
/// The few OpenGL entry points the drawing library does not offer: the renderer's name (to tell a
/// software renderer) and multisampled render buffers for antialiasing. Loaded from the system's
/// OpenGL library once a context exists; when that fails the features that need them are off.
/// </summary>
internal static unsafe class GlExtras
{
    /// <summary>
    /// These values are defined by OpenGL and go to the driver unchanged, so they can't be
    /// renumbered.
    /// </summary>
    public const uint Renderer = 0x1F01;
    public const uint MaxSamples = 0x8D57;
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, RenderbufferTarget = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6, ColorBufferBit = 0x4000, Nearest = 0x2600;

    /// <summary>
    /// SamplesPassed is the target given to BeginQuery and EndQuery; QueryResult asks
    /// GetQueryObjectuiv for the finished count, which waits until the GPU has it.
    /// </summary>
    public const uint SamplesPassed = 0x8914, QueryResult = 0x8866;

    /// <summary>
    /// Set before the attempt, so a failed load is remembered too and is not retried.
    /// </summary>
    private static bool _tried;
    /// <summary>
    /// Can be false while some pointers below are set, because one missing required function is
    /// enough to fail the whole set.
    /// </summary>
    public static bool Loaded { get; private set; }

    /// <summary>
    /// Unmanaged with no named convention means the platform's default, which is the one OpenGL
    /// uses; each signature must match the C prototype exactly, as nothing checks it at run time.
    /// </summary>
    public static delegate* unmanaged<uint, byte*> GetString;
    public static delegate* unmanaged<uint, int*, void> GetIntegerv;
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public static delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    public static delegate* unmanaged<int, uint*, void> GenQueries;
    public static delegate* unmanaged<int, uint*, void> DeleteQueries;
    public static delegate* unmanaged<uint, uint, void> BeginQuery;
    public static delegate* unmanaged<uint, void> EndQuery;
    public static delegate* unmanaged<uint, uint, uint*, void> GetQueryObjectuiv;

    /// <summary>True when occlusion queries can count the pixels a pass writes.</summary>
    public static bool HasQueries => Loaded && GenQueries != null && DeleteQueries != null && BeginQuery != null && EndQuery != null && GetQueryObjectuiv != null;

    /// <summary>
    /// Has to stay open as long as the pointers are in use, since they lead into code it keeps
    /// mapped.
    /// </summary>
    private static IntPtr _library;
    /// <summary>
    /// Stays null on macOS, or when the library lacks the lookup function; Proc then relies on the
    /// library's exports alone.
    /// </summary>
    private static delegate* unmanaged<byte*, IntPtr> _getProc;

    /// <summary>Loads the entry points; call with the window's context current.</summary>
    public static bool Load()
    {
        if (_tried) return Loaded;
        _tried = true;
        try
        {
            if (!OpenLibrary()) return false;
            GetString = (delegate* unmanaged<uint, byte*>)Proc("glGetString");
            GetIntegerv = (delegate* unmanaged<uint, int*, void>)Proc("glGetIntegerv");
            GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenFramebuffers");
            DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteFramebuffers");
            BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindFramebuffer");
            GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenRenderbuffers");
            DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteRenderbuffers");
            BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindRenderbuffer");
            RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Proc("glRenderbufferStorageMultisample");
            FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Proc("glFramebufferRenderbuffer");
            CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Proc("glCheckFramebufferStatus");
            BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Proc("glBlitFramebuffer");
            GenQueries = (delegate* unmanaged<int, uint*, void>)Proc("glGenQueries");
            DeleteQueries = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteQueries");
            BeginQuery = (delegate* unmanaged<uint, uint, void>)Proc("glBeginQuery");
            EndQuery = (delegate* unmanaged<uint, void>)Proc("glEndQuery");
            GetQueryObjectuiv = (delegate* unmanaged<uint, uint, uint*, void>)Proc("glGetQueryObjectuiv");
            // The five query functions are left out of this test, so a driver without them still
            // gets antialiasing and only HasQueries turns false.
            Loaded = GetString != null && GetIntegerv != null && GenFramebuffers != null && DeleteFramebuffers != null
                && BindFramebuffer != null && GenRenderbuffers != null && DeleteRenderbuffers != null && BindRenderbuffer != null
                && RenderbufferStorageMultisample != null && FramebufferRenderbuffer != null && CheckFramebufferStatus != null
                && BlitFramebuffer != null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Loaded = false;
        }
        return Loaded;
    }

    private static bool OpenLibrary()
    {
        if (OperatingSystem.IsWindows())
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out _library)) return false;
            // Failing to find the lookup function is not fatal here: the library is open and Proc
            // can still read its exports.
            if (NativeLibrary.TryGetExport(_library, "wglGetProcAddress", out var wgl)) _getProc = (delegate* unmanaged<byte*, IntPtr>)wgl;
            return true;
        }
        if (OperatingSystem.IsMacOS())
            return NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out _library);
        if (NativeLibrary.TryLoad("libGL.so.1", out _library) || NativeLibrary.TryLoad("libGL.so", out _library))
        {
            if (NativeLibrary.TryGetExport(_library, "glXGetProcAddressARB", out var glx)) _getProc = (delegate* unmanaged<byte*, IntPtr>)glx;
            return true;
        }
        // Tried only when neither libGL name loads, as on a system that has EGL alone.
        if (NativeLibrary.TryLoad("libEGL.so.1", out _library))
        {
            if (NativeLibrary.TryGetExport(_library, "eglGetProcAddress", out var egl)) _getProc = (delegate* unmanaged<byte*, IntPtr>)egl;
            return true;
        }
        return false;
    }

    private static IntPtr Proc(string name)
    {
        // The lookup function reads a C string, and GetBytes adds no terminator, hence the
        // explicit zero.
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        IntPtr p = IntPtr.Zero;
        if (_getProc != null) fixed (byte* b = bytes) p = _getProc(b);
        // wglGetProcAddress answers small numbers for functions it does not serve
        if ((long)p is >= -1 and <= 3 && NativeLibrary.TryGetExport(_library, name, out var exported)) p = exported;
        // Failure values become a plain null so that Load's checks work. For example, if the
        // lookup gives 2 and the library has no such export, p is still 2 and the result is zero.
        return (long)p is >= -1 and <= 3 ? IntPtr.Zero : p;
    }

    /// <summary>The renderer's name as the driver gives it, or "" when it cannot be asked.</summary>
    public static string RendererName()
    {
        if (!Loaded || GetString == null) return "";
        var s = GetString(Renderer);
        // The text belongs to the driver, so it is copied into a managed string and the pointer is
        // not freed.
        return s == null ? "" : Marshal.PtrToStringUTF8((IntPtr)s) ?? "";
    }

    /// <summary>True for renderers that draw with the processor instead of a graphics card.</summary>
    public static bool IsSoftwareRendererName(string name)
    {
        // Lowercased independently of the user's culture, so "GDI Generic" matches "gdi generic"
        // everywhere. An empty name matches nothing and counts as a hardware renderer.
        string n = name.ToLowerInvariant();
        return n.Contains("llvmpipe") || n.Contains("softpipe") || n.Contains("swrast") || n.Contains("software")
            || n.Contains("swiftshader") || n.Contains("gdi generic") || n.Contains("basic render");
    }

    /// <summary>
    /// Needs the context current; gives 0 when the functions are not loaded, which a caller can
    /// read as no multisampling.
    /// </summary>
    public static int MaxSampleCount()
    {
        if (!Loaded) return 0;
        int v = 0;
        GetIntegerv(MaxSamples, &v);
        return v;
    }
}
