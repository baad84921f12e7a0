namespace Wishreel.App.Pickers;

/// <summary>What a file browser lists besides folders, and whether it shows them as thumbnails.</summary>
public sealed record FileKind(string Noun, IReadOnlyList<string> Extensions, bool Thumbnails)
{
    public static readonly FileKind Pictures = new("photo", [".jpg", ".jpeg", ".jfif", ".png", ".webp", ".bmp", ".gif"], Thumbnails: true);

    public static readonly FileKind Audio = new("song", [".mp3", ".m4a", ".aac", ".ogg", ".oga", ".opus", ".flac", ".wav"], Thumbnails: false);

    public bool Accepts(string path) => Extensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);
}
