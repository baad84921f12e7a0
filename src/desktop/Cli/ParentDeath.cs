using System.Globalization;
using System.Runtime.InteropServices;

namespace Wishreel.Desktop.Cli;

/// <summary>
/// A batch's worker ends with the batch: the kernel sends it SIGTERM when the batch dies, however it
/// died (a scheduler's SIGKILL included), so it stops its row cleanly instead of finishing a video
/// that the next run, finding no row for it in the report, would make again.
/// </summary>
internal static partial class ParentDeath
{
    /// <summary>The batch's process id, which it gives each worker it starts.</summary>
    public const string Variable = "WISHREEL_BATCH_PARENT";

    private const int SetDeathSignal = 1; // PR_SET_PDEATHSIG
    private const int Terminate = 15;

    [LibraryImport("libc", EntryPoint = "prctl", SetLastError = true)]
    private static partial int Prctl(int option, nuint signal, nuint unused3, nuint unused4, nuint unused5);

    [LibraryImport("libc", EntryPoint = "getppid")]
    private static partial int ParentId();

    /// <summary>Asks for the signal; false when the batch is already gone (it died before the worker could ask).</summary>
    public static bool Arrange()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.None, CultureInfo.InvariantCulture, out int parent))
            return true;
        try
        {
            Prctl(SetDeathSignal, Terminate, 0, 0, 0);
            return ParentId() == parent;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }
}
