using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Kiva.Engine.Raylib;

/// <summary>
/// OpenGL entry points raylib does not wrap, read from the pointers its loader filled in inside the window library.
/// They are read again for every use that outlives a window: closing a window unloads the GL library, and the next
/// window's loader may find it at another address.
/// </summary>
internal sealed unsafe class GlFunctions
{
    public delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public delegate* unmanaged<int, uint, void> BindFramebuffer;
    public delegate* unmanaged<int, int> CheckFramebufferStatus;
    public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public delegate* unmanaged<int, uint, void> BindRenderbuffer;
    public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
    public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
    public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
    public delegate* unmanaged<int, int*, void> GetIntegerv;
    public delegate* unmanaged<int, byte*> GetString;

    private const int RendererName = 0x1F01;

    private static readonly string[] Names =
    [
        "glGenFramebuffers", "glDeleteFramebuffers", "glBindFramebuffer", "glCheckFramebufferStatus", "glGenRenderbuffers",
        "glDeleteRenderbuffers", "glBindRenderbuffer", "glRenderbufferStorageMultisample", "glFramebufferRenderbuffer",
        "glBlitFramebuffer", "glGetIntegerv", "glGetString",
    ];

    /// <summary>The driver's name for what draws (for instance "llvmpipe (LLVM 15.0.6, 256 bits)").</summary>
    public string Renderer => Marshal.PtrToStringUTF8((IntPtr)GetString(RendererName)) ?? "";

    /// <summary>The addresses of the loader's pointer variables, or null when the library does not export them.</summary>
    public static IntPtr[]? Exports()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var library)) return null;
        var slots = new IntPtr[Names.Length];
        for (var i = 0; i < Names.Length; i++)
            if (!NativeLibrary.TryGetExport(library, "glad_" + Names[i], out slots[i])) return null;
        return slots;
    }

    /// <summary>The entry points once a window has loaded them; null before, or when one is missing.</summary>
    public static GlFunctions? Load()
    {
        if (Exports() is not { } slots) return null;
        var p = new IntPtr[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            p[i] = *(IntPtr*)slots[i];
            if (p[i] == IntPtr.Zero) return null;
        }
        return new GlFunctions
        {
            GenFramebuffers = (delegate* unmanaged<int, uint*, void>)p[0],
            DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)p[1],
            BindFramebuffer = (delegate* unmanaged<int, uint, void>)p[2],
            CheckFramebufferStatus = (delegate* unmanaged<int, int>)p[3],
            GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)p[4],
            DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)p[5],
            BindRenderbuffer = (delegate* unmanaged<int, uint, void>)p[6],
            RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)p[7],
            FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)p[8],
            BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)p[9],
            GetIntegerv = (delegate* unmanaged<int, int*, void>)p[10],
            GetString = (delegate* unmanaged<int, byte*>)p[11],
        };
    }
}
