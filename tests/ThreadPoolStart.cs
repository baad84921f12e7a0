using System.Runtime.CompilerServices;

namespace Wishreel.Tests;

internal static class ThreadPoolStart
{
    /// <summary>
    /// Test classes run side by side and many of them block a pool thread while a game runs its
    /// frames; without more threads at hand a download's continuation can wait seconds for one.
    /// </summary>
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), Math.Max(io, 4 * Environment.ProcessorCount));
    }
}
