namespace Wishreel.Platform.Logging;

/// <summary>
/// Where services report what happened. Passed in to every service that can
/// fail quietly (bad files, missing devices) so the failure is seen without throwing.
/// </summary>
public interface ILog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}
