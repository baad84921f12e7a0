namespace Wishreel.Platform.Engine;

/// <summary>Opens an outside link (store pages, terms) in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when no browser could be started for it.</summary>
    bool Open(string url);
}
