namespace Wishreel.Platform.Remote;

/// <summary>
/// The one check of a remote configuration address, wherever it comes from (the command line,
/// the environment, content.json): an absolute http, https or file address.
/// </summary>
public static class RemoteConfigAddress
{
    public static bool TryParse(string? text, out Uri? address, out string error)
    {
        address = null;
        error = "";
        if (!string.IsNullOrWhiteSpace(text)
            && Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.IsFile))
        {
            address = uri;
            return true;
        }
        error = $"The remote configuration address \"{text}\" was refused: only http, https and file addresses are used.";
        return false;
    }
}
