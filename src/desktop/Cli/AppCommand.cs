namespace Wishreel.Desktop.Cli;

/// <summary>
/// How to start this app again (a batch's workers, a scheduler's tasks): through the dotnet host
/// with its assembly when it runs that way, else its own executable (a self-contained install, as
/// in the container image).
/// </summary>
internal static class AppCommand
{
    public static IReadOnlyList<string> Words()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(host) == "dotnet" ? [host, typeof(AppCommand).Assembly.Location] : [host];
    }
}
