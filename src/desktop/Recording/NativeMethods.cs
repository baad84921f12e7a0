using System.Runtime.InteropServices;

namespace Wishreel.Desktop.Recording;

/// <summary>The few libc calls the recorder needs: named pipes, pipe sizes, the environment the GL driver reads, and which cores threads run on.</summary>
internal static partial class NativeMethods
{
    private const int FSetPipeSize = 1031;

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, uint mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static partial int SchedSetAffinity(int tid, nint size, ulong[] mask);

    [LibraryImport("libc", EntryPoint = "sched_getaffinity", SetLastError = true)]
    private static partial int SchedGetAffinity(int tid, nint size, ulong[] mask);

    private const int MaskWords = 16;

    /// <summary>The cores a thread (0: the calling one) may run on; empty when that cannot be read.</summary>
    public static IReadOnlyList<int> GetCores(int tid)
    {
        var mask = new ulong[MaskWords];
        try
        {
            if (SchedGetAffinity(tid, MaskWords * sizeof(ulong), mask) != 0)
                return [];
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return [];
        }
        var cores = new List<int>();
        for (int i = 0; i < MaskWords * 64; i++)
        {
            if ((mask[i / 64] & (1UL << (i % 64))) != 0)
                cores.Add(i);
        }
        return cores;
    }

    /// <summary>Keeps a thread to the given cores; false when it is gone or may not be moved.</summary>
    public static bool SetCores(int tid, IEnumerable<int> cores)
    {
        var mask = new ulong[MaskWords];
        foreach (var c in cores)
        {
            if (c >= 0 && c < MaskWords * 64)
                mask[c / 64] |= 1UL << (c % 64);
        }
        try
        {
            return SchedSetAffinity(tid, MaskWords * sizeof(ulong), mask) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Opens and closes the reading end of a named pipe without waiting, which lets a writer blocked in open go on.</summary>
    public static void TouchFifoReader(string path)
    {
        const int readOnlyNonBlocking = 0x800;
        int fd = Open(path, readOnlyNonBlocking);
        if (fd >= 0)
            Close(fd);
    }

    public static void MakeFifo(string path)
    {
        if (MkFifo(path, 0x180) != 0)
            throw new IOException($"could not make the pipe {path} (error {Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Asks for a larger pipe buffer; the kernel may give less, which is only slower.</summary>
    public static void TryGrowPipe(SafeHandle handle, int bytes)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            Fcntl((int)handle.DangerousGetHandle(), FSetPipeSize, bytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    /// <summary>Sets a variable in the process's native environment, where libraries loaded later read it.</summary>
    public static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        SetEnv(name, value, 1);
    }
}
