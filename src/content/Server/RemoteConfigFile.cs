using System.Text.Json;
using Wishreel.Platform.Remote;

namespace Wishreel.Content.Server;

/// <summary>The remote configuration as the build writes it: a flat JSON object of string values.</summary>
public static class RemoteConfigFile
{
    public const string FileName = "remote-config.json";

    /// <summary>The key whose value is the scrambled content base address.</summary>
    public const string AddressKey = "PhotoOfRoad2";

    /// <summary>
    /// Writes the document. With a base address (content on another host or CDN) the scrambled
    /// address goes in; without one, the serving content server fills in its own.
    /// </summary>
    public static void Write(string folder, string? bundleBase, int offset)
    {
        var values = new Dictionary<string, string> { ["link_"] = "default local string" };
        if (!string.IsNullOrEmpty(bundleBase))
            values[AddressKey] = ContentAddressScramble.Scramble(bundleBase.TrimEnd('/'), offset);
        var path = Path.Combine(folder, FileName);
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(values, new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temp, path, overwrite: true);
    }
}
