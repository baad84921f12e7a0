using System.Reflection;

namespace Wishreel.Platform.Hosting;

/// <summary>The version every command prints for --version: the build's own, without its source revision.</summary>
public static class ProductVersion
{
    public static string Text { get; } =
        typeof(ProductVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0";

    public static bool Asked(IReadOnlyList<string> args) => args.Count == 1 && args[0] == "--version";

    public static bool HelpAsked(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h");
}
