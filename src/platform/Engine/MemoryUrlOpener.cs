namespace Wishreel.Platform.Engine;

/// <summary>Keeps the links asked for; the headless form of the browser.</summary>
public sealed class MemoryUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        _opened.Add(url);
        return true;
    }
}
