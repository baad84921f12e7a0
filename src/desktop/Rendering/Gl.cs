/*
 * Binds a handful of OpenGL functions straight to the system's GL library, with the constants they
 * take and return. The calls act on the GL context current on the calling thread, so one must be
 * current there first. Renderer.KeepLayers shows the pattern: bind a target as ReadFramebuffer,
 * then ReadPixels into a pinned buffer.
 */
using System.Runtime.InteropServices;

namespace Wishreel.Desktop.Rendering;

/// <summary>The few GL entry points and values the read-back calls directly, past the window library.</summary>
internal static unsafe class Gl
{
    public const uint Rgba = 0x1908;
    public const uint UnsignedByte = 0x1401;
    public const uint PackInvertMesa = 0x8758;
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint Texture2D = 0x0DE1;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint SyncGpuCommandsComplete = 0x9117;
    public const uint SyncFlushCommandsBit = 0x1;
    public const uint TimeoutExpired = 0x911B;
    public const uint WaitFailed = 0x911D;

    private const string Library = "libGL.so.1";

    [DllImport(Library, EntryPoint = "glPixelStorei")]
    public static extern void PixelStorei(uint name, int value);

    /// <summary>
    /// Returns one recorded error and clears it, so an error left by an earlier call can show up
    /// here.
    /// </summary>
    [DllImport(Library, EntryPoint = "glGetError")]
    public static extern uint GetError();

    [DllImport(Library, EntryPoint = "glFinish")]
    public static extern void Finish();

    [DllImport(Library, EntryPoint = "glFlush")]
    public static extern void Flush();

    [DllImport(Library, EntryPoint = "glBindFramebuffer")]
    public static extern void BindFramebuffer(uint target, uint framebuffer);

    [DllImport(Library, EntryPoint = "glGenFramebuffers")]
    public static extern void GenFramebuffers(int count, uint* ids);

    [DllImport(Library, EntryPoint = "glDeleteFramebuffers")]
    public static extern void DeleteFramebuffers(int count, uint* ids);

    [DllImport(Library, EntryPoint = "glFramebufferTexture2D")]
    public static extern void FramebufferTexture2D(uint target, uint attachment, uint textureTarget, uint texture, int level);

    [DllImport(Library, EntryPoint = "glCheckFramebufferStatus")]
    public static extern uint CheckFramebufferStatus(uint target);

    /// <summary>
    /// The returned handle lives until DeleteSync; flags must be 0.
    /// </summary>
    [DllImport(Library, EntryPoint = "glFenceSync")]
    public static extern nint FenceSync(uint condition, uint flags);

    /// <summary>
    /// The timeout is in nanoseconds. SyncFlushCommandsBit makes sure the fence itself is
    /// submitted, without which the wait might not end.
    /// </summary>
    [DllImport(Library, EntryPoint = "glClientWaitSync")]
    public static extern uint ClientWaitSync(nint sync, uint flags, ulong timeout);

    [DllImport(Library, EntryPoint = "glDeleteSync")]
    public static extern void DeleteSync(nint sync);

    /// <summary>
    /// Writes through a raw pointer with no bounds check: Rgba with UnsignedByte needs width *
    /// height * 4 bytes, bottom row first.
    /// </summary>
    [DllImport(Library, EntryPoint = "glReadPixels")]
    public static extern void ReadPixels(int x, int y, int width, int height, uint format, uint type, void* data);
}
