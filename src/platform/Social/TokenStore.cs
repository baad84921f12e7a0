using System.Text.Json;

namespace Wishreel.Platform.Social;

/// <summary>An access token and when it stops being valid.</summary>
public sealed record StoredToken(string AccessToken, DateTimeOffset ExpiresAt);

/// <summary>Where the access token is kept between runs. Nothing else may hold it.</summary>
public interface ITokenStore
{
    /// <summary>A short name of the store for the log ("secret service", "file").</summary>
    string Kind { get; }

    StoredToken? Load();

    void Save(StoredToken token);

    void Delete();
}

/// <summary>
/// The token in a file only the user can read and write (0600), written atomically: a
/// temporary file made with those rights, flushed, then renamed over the old one.
/// </summary>
public sealed class FileTokenStore(string path) : ITokenStore
{
    public const string FileName = "social-token.json";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public string Kind => "file";

    public string Path { get; } = path;

    public StoredToken? Load()
    {
        try
        {
            if (!File.Exists(Path))
                return null;
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(Path) & ~OwnerOnly) != 0)
                File.SetUnixFileMode(Path, OwnerOnly);
            var token = JsonSerializer.Deserialize<StoredToken>(File.ReadAllBytes(Path));
            return token is { AccessToken.Length: > 0 } ? token : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    public void Save(StoredToken token)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        var temp = Path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temp, options))
        {
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(stream.SafeFileHandle, OwnerOnly);
            JsonSerializer.Serialize(stream, token);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
    }

    public void Delete()
    {
        if (File.Exists(Path))
            File.Delete(Path);
    }
}

/// <summary>
/// A store made on its first use, which the social client only makes off the main loop: finding
/// the secret service is itself a call over the session bus.
/// </summary>
public sealed class OpenedOnUseTokenStore(Func<ITokenStore> open) : ITokenStore
{
    private readonly Lazy<ITokenStore> _store = new(open, LazyThreadSafetyMode.ExecutionAndPublication);

    public string Kind => _store.IsValueCreated ? _store.Value.Kind : "not yet opened";

    public StoredToken? Load() => _store.Value.Load();

    public void Save(StoredToken token) => _store.Value.Save(token);

    public void Delete() => _store.Value.Delete();
}

/// <summary>
/// The secret store first; when it refuses a save (locked, gone) the file store keeps the token
/// instead, so a login never fails only for where it is kept. Loading and deleting see both.
/// </summary>
public sealed class FallbackTokenStore(ITokenStore primary, ITokenStore fallback, Logging.ILog log) : ITokenStore
{
    public string Kind => $"{primary.Kind} (else {fallback.Kind})";

    public StoredToken? Load() => primary.Load() ?? fallback.Load();

    public void Save(StoredToken token)
    {
        try
        {
            primary.Save(token);
            fallback.Delete();
        }
        catch (IOException e)
        {
            log.Info($"The {primary.Kind} store did not take the login ({e.Message}); it is kept in the {fallback.Kind} store.");
            fallback.Save(token);
        }
    }

    public void Delete()
    {
        primary.Delete();
        fallback.Delete();
    }
}
