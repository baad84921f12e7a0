using Wishreel.Platform.Bridge;
using Wishreel.Platform.Engine;

namespace Wishreel.Desktop.Plugins;

/// <summary>
/// The desktop form of the media plugin: its share call opens the app's own share panel with the
/// video's path. Photos and songs are picked through the game's pickers, not through here.
/// </summary>
public sealed class MediaClass(Game game) : IHostClass
{
    public object? CallStatic(string method, object?[] args)
    {
        switch (method)
        {
            case "launchShareActivity":
                if (args is not [_, string video])
                    throw new HostBridgeException("launchShareActivity takes the activity and a video's path");
                game.SendMessage(Wishreel.App.Recording.UIShare.CanvasName, nameof(Wishreel.App.Recording.UIShare.OpenShare), video);
                return null;
            default:
                throw new HostBridgeException($"{HostClassNames.Media} has no static method \"{method}\"");
        }
    }

    public IHostObject NewInstance(object?[] args) => throw new HostBridgeException($"{HostClassNames.Media} has only static methods");
}
