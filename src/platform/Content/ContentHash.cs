using System.Security.Cryptography;
using System.Text;

namespace Wishreel.Platform.Content;

/// <summary>SHA-256 in lower-case hex, the one hash the content side uses.</summary>
public static class ContentHash
{
    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static string OfFile(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>The index's content hash: each asset's path, a zero byte, its bytes, in order.</summary>
    public static string OfAssets(IEnumerable<(string Path, byte[] Bytes)> assets)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (path, bytes) in assets)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(path));
            hash.AppendData([0]);
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
