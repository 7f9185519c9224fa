namespace TwinFrames.Engine.Platform;

/// <summary>
/// The game's named assets, found by resource path ("Flags/Banderas"). The game registers providers
/// for a path; <see cref="LoadAll{T}"/> gathers the assets of a type under a path (the path itself and
/// every path below it), in the order the providers were registered. Each provider runs once, the first
/// time its assets are asked for, so assets that are painted on demand are painted once.
/// </summary>
public sealed class Resources
{
    private readonly List<Provider> _providers = [];

    internal Resources(World world) => World = world;

    internal World World { get; }

    /// <summary>Adds a provider of the assets at <paramref name="path"/>; several may share a path.</summary>
    public void Register<T>(string path, Func<IEnumerable<T>> provider) where T : class
    {
        ArgumentNullException.ThrowIfNull(provider);
        _providers.Add(new Provider(Normalize(path), () => provider()));
    }

    /// <summary>Whether a provider has been added for exactly this path.</summary>
    public bool HasProvider(string path)
    {
        var wanted = Normalize(path);
        return _providers.Exists(p => p.Path == wanted);
    }

    /// <summary>Every asset of type <typeparamref name="T"/> at or under <paramref name="path"/>; empty when there is none.</summary>
    public T[] LoadAll<T>(string path) where T : class
    {
        var wanted = Normalize(path);
        var found = new List<T>();
        foreach (var provider in _providers)
        {
            if (!IsUnder(provider.Path, wanted)) continue;
            foreach (var asset in provider.Assets())
            {
                if (asset is T match) found.Add(match);
            }
        }
        return [.. found];
    }

    private static bool IsUnder(string path, string folder) =>
        folder.Length == 0
        || path == folder
        || (path.Length > folder.Length && path.StartsWith(folder, StringComparison.Ordinal) && path[folder.Length] == '/');

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private sealed class Provider(string path, Func<IEnumerable<object>> load)
    {
        private object[]? _assets;

        public string Path { get; } = path;

        public object[] Assets()
        {
            if (_assets is not null) return _assets;
            try
            {
                _assets = [.. load()];
            }
            catch (Exception e)
            {
                Log.Error($"Resources: the provider of \"{Path}\" failed: {e}");
                _assets = [];
            }
            return _assets;
        }
    }
}
