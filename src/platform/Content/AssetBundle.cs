using Wishreel.Platform.Audio;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Content.Scenes;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Content;

/// <summary>
/// A loaded bundle: assets by name and type (each decoded once and then shared), all assets,
/// its scene paths (each registered as a loadable scene while the bundle is loaded), and
/// unload, with or without the objects loaded from it.
/// </summary>
public sealed class AssetBundle
{
    private readonly BundleArchive _archive;
    private readonly IImageDecoder _images;
    private readonly IAudioDecoder _audio;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> _audioReads = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly SceneList? _scenes;
    private readonly Dictionary<(string, string), object> _loaded;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string), object> _prefetched = new();
    private readonly List<string> _registeredScenes = [];

    internal AssetBundle(BundleArchive archive, IImageDecoder images, ILog log, SceneList? scenes, IAudioDecoder? audio = null, Dictionary<(string, string), object>? decoded = null)
    {
        _loaded = decoded ?? [];
        _archive = archive;
        _images = images;
        _audio = audio ?? new WavDecoder();
        _log = log;
        _scenes = scenes;
        if (scenes != null)
        {
            foreach (var path in archive.Index.ScenePaths)
            {
                var sceneName = Path.GetFileNameWithoutExtension(path);
                var entry = archive.Index.Assets.FirstOrDefault(a => a.Path == path);
                if (entry == null)
                    continue;
                scenes.Register(new SceneDefinition(sceneName, _ => BuildScene(entry), buildWhenAsked: true));
                _registeredScenes.Add(sceneName);
            }
        }
    }

    /// <summary>
    /// Decodes a bundle's pictures, for a worker to do before the bundle reaches the main loop:
    /// a big theme's pictures would otherwise hold up the frame that first shows them. A picture
    /// that fails is left for the main loop to report when it is asked for.
    /// </summary>
    internal static Dictionary<(string, string), object> DecodePictures(BundleArchive archive, IImageDecoder images)
    {
        var decoded = new Dictionary<(string, string), object>();
        foreach (var entry in archive.Index.Assets.Where(a => a.Type == AssetTypes.Texture))
        {
            try
            {
                var texture = images.Decode(archive.ReadBytes(entry), entry.Name);
                texture.Name = entry.Name;
                decoded.TryAdd((entry.Name, entry.Type), texture);
            }
            catch (BundleException)
            {
            }
        }
        return decoded;
    }

    /// <summary>
    /// Starts decoding the bundle's compressed clips on workers, so the first <see cref="LoadAsset"/>
    /// of one finds it ready instead of decoding it on the main loop; asked for sooner, it waits
    /// for that clip's decode. WAV clips need no decoder and are left to load as asked.
    /// </summary>
    public void PrepareAudio()
    {
        foreach (var entry in _archive.Index.Assets.Where(a => a.Type == AssetTypes.Audio))
        {
            var bytes = _archive.ReadBytes(entry);
            if (bytes.AsSpan().StartsWith("RIFF"u8))
                continue;
            var read = _audioReads.GetOrAdd(entry.Name, name => new Lazy<AudioClip>(() => DecodeAudio(bytes, name)));
            Task.Run(() =>
            {
                try
                {
                    _ = read.Value;
                }
                catch (BundleException)
                {
                    // Told on the main loop when the clip is asked for.
                }
            });
        }
    }

    /// <summary>Opens a bundle file outside the cache, checking it whole first.</summary>
    public static AssetBundle LoadFromFile(string path, ILog log, SceneList? scenes = null, IImageDecoder? images = null, IAudioDecoder? audio = null) =>
        new(BundleArchive.Open(path, verifyContent: true), images ?? new PngDecoder(), log, scenes, audio);

    public string Name => _archive.Index.Name;

    public BundleIndex Index => _archive.Index;

    public bool IsLoaded { get; private set; } = true;

    /// <summary>Raised once when the bundle is unloaded; the cache stops counting it as in use.</summary>
    public event Action<AssetBundle>? Unloaded;

    public string[] GetAllScenePaths() => [.. _archive.Index.ScenePaths];

    public string[] GetAllAssetNames() => _archive.Index.Assets.Select(a => a.Name).ToArray();

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset of that name whose type gives a <paramref name="wanted"/>; null (logged) when there is none.</summary>
    public object? LoadAsset(string name, Type wanted)
    {
        if (!IsLoaded)
        {
            _log.Error($"Bundle {Name} was unloaded; asset '{name}' is no longer available.");
            return null;
        }
        foreach (var type in TypesFor(wanted))
        {
            var entry = _archive.Find(name, type);
            if (entry == null)
                continue;
            try
            {
                return Shape(Load(entry), wanted);
            }
            catch (BundleException e)
            {
                _log.Error($"Bundle {Name}: asset '{name}' cannot be read: {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>Every asset, in index order, as its natural type (scene objects, textures, clips, manifests, text).</summary>
    public object[] LoadAllAssets()
    {
        var all = new List<object>();
        foreach (var entry in _archive.Index.Assets)
        {
            if (entry.Type == AssetTypes.Scene)
                continue;
            try
            {
                all.Add(Load(entry));
            }
            catch (BundleException e)
            {
                _log.Error($"Bundle {Name}: asset '{entry.Name}' cannot be read: {e.Message}");
            }
        }
        return [.. all];
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/>, the objects taken from
    /// it are destroyed as well; without, they stay usable and only the bundle goes.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded)
            return;
        IsLoaded = false;
        if (unloadAllLoadedObjects)
        {
            foreach (var o in _loaded.Values.OfType<SceneObject>())
            {
                if (o.Game is { } game && !o.IsDestroyed)
                    game.Destroy(o);
            }
        }
        foreach (var s in _registeredScenes)
            _scenes?.Unregister(s);
        _loaded.Clear();
        _archive.Dispose();
        Unloaded?.Invoke(this);
    }

    private static IEnumerable<string> TypesFor(Type wanted)
    {
        if (wanted == typeof(SceneObject))
            yield return AssetTypes.SceneObject;
        else if (wanted == typeof(AssetBundleManifest))
            yield return AssetTypes.Manifest;
        else if (wanted == typeof(AudioClip))
            yield return AssetTypes.Audio;
        else if (wanted == typeof(Sprite) || typeof(Texture).IsAssignableFrom(wanted))
            yield return AssetTypes.Texture;
        else if (wanted == typeof(string))
            yield return AssetTypes.Text;
        else if (wanted == typeof(object))
        {
            yield return AssetTypes.SceneObject;
            yield return AssetTypes.Texture;
            yield return AssetTypes.Audio;
            yield return AssetTypes.Manifest;
            yield return AssetTypes.Text;
        }
    }

    private static object? Shape(object asset, Type wanted) =>
        wanted == typeof(Sprite) && asset is Texture2D t ? new Sprite(t) : asset;

    /// <summary>
    /// Decodes a picture or a sound on a worker for a caller that will want it soon (a song takes
    /// longer than a frame to decode); <see cref="LoadAsset(string, Type)"/> on the main loop then
    /// finds it ready. Done at once when there is nothing to do; a failure is left for the main
    /// loop to report when the asset is asked for.
    /// </summary>
    public Task Prefetch(string name, Type wanted)
    {
        var entry = TypesFor(wanted).Select(t => _archive.Find(name, t)).FirstOrDefault(e => e != null);
        if (!IsLoaded || entry == null || entry.Type is not (AssetTypes.Audio or AssetTypes.Texture) || _loaded.ContainsKey((entry.Name, entry.Type)))
            return Task.CompletedTask;
        return Task.Run(() =>
        {
            try
            {
                _prefetched.TryAdd((entry.Name, entry.Type), Decode(entry));
            }
            catch (Exception e) when (e is BundleException or ObjectDisposedException)
            {
            }
        });
    }

    private object Load(BundleAssetEntry entry)
    {
        if (_loaded.TryGetValue((entry.Name, entry.Type), out var cached))
            return cached;
        var asset = _prefetched.TryRemove((entry.Name, entry.Type), out var ready) ? ready : Decode(entry);
        _loaded[(entry.Name, entry.Type)] = asset;
        return asset;
    }

    private object Decode(BundleAssetEntry entry)
    {
        var bytes = _archive.ReadBytes(entry);
        object asset = entry.Type switch
        {
            AssetTypes.SceneObject => SceneDocument.Read(bytes, ResolveAsset, _log).FirstOrDefault() ?? throw new BundleException("An empty document."),
            AssetTypes.Texture => _images.Decode(bytes, entry.Name),
            AssetTypes.Audio => _audioReads.TryGetValue(entry.Name, out var read) ? read.Value : DecodeAudio(bytes, entry.Name),
            AssetTypes.Manifest => AssetBundleManifest.Parse(bytes),
            AssetTypes.Text => System.Text.Encoding.UTF8.GetString(bytes),
            _ => throw new BundleException($"Asset type {entry.Type} is not one this version reads."),
        };
        if (asset is Texture tex)
            tex.Name = entry.Name;
        return asset;
    }

    private AudioClip DecodeAudio(byte[] bytes, string name)
    {
        try
        {
            // WAV needs no outside decoder, so older bundles and small fixtures read anywhere.
            var clip = bytes.AsSpan().StartsWith("RIFF"u8) ? WavDecoder.Decode(bytes, name) : _audio.Decode(bytes, name);
            return AudioClip.FromSamples(name, clip.SampleRate, clip.Channels, clip.Samples);
        }
        catch (AudioDecodeException e)
        {
            throw new BundleException(e.Message, e);
        }
    }

    private object? ResolveAsset(string name, Type wanted)
    {
        var asset = LoadAsset(name, wanted);
        if (asset == null)
            _log.Warning($"Bundle {Name}: a document refers to '{name}', which the bundle lacks.");
        return asset;
    }

    private IEnumerable<SceneObject> BuildScene(BundleAssetEntry entry)
    {
        if (!IsLoaded)
        {
            _log.Error($"Scene {entry.Name} of bundle {Name} cannot load: the bundle was unloaded.");
            return [];
        }
        return SceneDocument.Read(_archive.ReadBytes(entry), ResolveAsset, _log);
    }
}
