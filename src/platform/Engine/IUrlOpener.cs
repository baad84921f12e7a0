namespace Wishreel.Platform.Engine;

/// <summary>Opens an outside link (store pages, terms) in the user's browser.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
