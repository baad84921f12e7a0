using Wishreel.Platform.Bridge;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Storage;

namespace Wishreel.Platform.Hosting;

/// <summary>
/// The one way a host makes its game: the services every host shares (preferences in the data
/// folder, the recording service, content made with the game, the bridge's activity), then the
/// host's own replacements in order, then the game. The desktop replaces the window, sound,
/// ffmpeg and plugin edges; the headless host little more than the encoders; a test whatever it
/// fakes.
/// </summary>
public sealed class GameBuilder
{
    private readonly List<Func<GameServices, GameServices>> _changes = [];

    public GameBuilder(string dataFolder, ILog log)
    {
        DataFolder = dataFolder;
        Log = log;
    }

    public string DataFolder { get; }

    public ILog Log { get; }

    /// <summary>Encodes recordings; counting encoders unless the host has real ones.</summary>
    public IVideoEncoderFactory Encoders { get; set; } = new MemoryVideoEncoders();

    /// <summary>The wall clock every service reads; a test's can be moved.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Replaces services: <c>s =&gt; s with { Audio = mixer }</c>. Later changes see earlier ones.</summary>
    public GameBuilder With(Func<GameServices, GameServices> change)
    {
        _changes.Add(change);
        return this;
    }

    public GameServices BuildServices()
    {
        var services = new GameServices
        {
            DataFolder = DataFolder,
            Log = Log,
            Prefs = new PreferenceStore(Path.Combine(DataFolder, "prefs.json"), Log, Clock),
            Recording = new VideoRecording(Encoders),
            Clock = Clock,
        };
        foreach (var change in _changes)
            services = change(services);
        return services;
    }

    public Game Build(SceneList scenes)
    {
        var game = new Game(BuildServices(), scenes);
        game.Bridge.CurrentActivity = new HostActivity(game.Post);
        return game;
    }
}
