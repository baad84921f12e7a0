using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Wishreel.Content.Build;

/// <summary>
/// The version of the code that turns sources into bundles: this tool and every Wishreel assembly
/// it draws on (scene documents, the widget kit), so a change to any of them rebuilds.
/// </summary>
public static class ToolVersion
{
    private static readonly Lazy<string> Value = new(Compute);

    public static string Current => Value.Value;

    private static string Compute()
    {
        var seen = new SortedDictionary<string, Guid>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>([typeof(ToolVersion).Assembly]);
        while (pending.Count > 0)
        {
            var assembly = pending.Pop();
            var name = assembly.GetName().Name ?? "";
            if (seen.ContainsKey(name))
                continue;
            seen[name] = assembly.ManifestModule.ModuleVersionId;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name is { } n && n.StartsWith("wishreel", StringComparison.OrdinalIgnoreCase) && !seen.ContainsKey(n))
                    pending.Push(Assembly.Load(reference));
            }
        }
        var text = string.Join('\n', seen.Select(p => $"{p.Key} {p.Value}"));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
    }
}
