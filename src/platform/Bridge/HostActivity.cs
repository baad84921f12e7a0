namespace Wishreel.Platform.Bridge;

/// <summary>
/// The desktop's stand-in for the player activity. Plugins post work with
/// "runOnUiThread"; it is handed to the dispatcher given at construction,
/// which runs it on the main loop as the phone's UI thread would.
/// </summary>
public sealed class HostActivity : IHostObject
{
    private readonly Action<Action> _post;

    public HostActivity(Action<Action> post)
    {
        ArgumentNullException.ThrowIfNull(post);
        _post = post;
    }

    public object? Call(string method, params object?[] args)
    {
        if (method != "runOnUiThread")
        {
            throw new HostBridgeException($"the activity has no method \"{method}\"");
        }

        if (args is not [Action work])
        {
            throw new HostBridgeException("runOnUiThread expects one Action argument");
        }

        _post(work);
        return null;
    }
}
