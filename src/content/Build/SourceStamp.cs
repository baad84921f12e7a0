using System.Security.Cryptography;
using System.Text;

namespace Wishreel.Content.Build;

/// <summary>
/// A fingerprint of everything a build depends on: every source file's path and bytes, and the
/// content tool itself, so a changed source or a changed tool rebuilds and nothing else does.
/// </summary>
public static class SourceStamp
{
    public const string FileName = ".build-stamp";

    public static string Compute(string sources, string? extra = null)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(ToolVersion.Current));
        hash.AppendData(Encoding.UTF8.GetBytes(extra ?? ""));
        if (Directory.Exists(sources))
        {
            foreach (var file in Directory.GetFiles(sources, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(sources, file).Replace('\\', '/')));
                hash.AppendData([0]);
                hash.AppendData(File.ReadAllBytes(file));
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    public static bool IsCurrent(string output, string stamp) =>
        File.Exists(Path.Combine(output, FileName)) && File.ReadAllText(Path.Combine(output, FileName)).Trim() == stamp;

    public static void Write(string output, string stamp) => File.WriteAllText(Path.Combine(output, FileName), stamp + "\n");
}
