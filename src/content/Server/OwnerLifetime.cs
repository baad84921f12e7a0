using Microsoft.Extensions.Hosting;

namespace Wishreel.Content.Server;

/// <summary>
/// Leaves Ctrl+C and SIGTERM to whoever runs the server. The default console lifetime takes
/// them for itself: it stopped the app's embedded server and kept the app running, and left
/// `content serve` waiting forever.
/// </summary>
internal sealed class OwnerLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
