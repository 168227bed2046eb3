using Engine.Rendering;

namespace Engine.SceneData;

/// <summary>
/// Assets that scene fields refer to: by path (files under <see cref="ContentRoot"/>, read by a loader
/// registered per type; templates are built in) or by a name registered in code (generated meshes, sounds).
/// Registrations outlive an engine reset; loaded files and lazily made named assets are
/// dropped by it.
/// </summary>
public static class Assets
{
    sealed class Named
    {
        public required Type Type;
        public object? Instance;
        public Func<object>? Factory;
        public bool Made;
    }

    static readonly object gate = new();
    static readonly Dictionary<Type, Func<string, object>> loaders = new();
    static readonly Dictionary<string, Named> named = new(StringComparer.Ordinal);
    static readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    static readonly Dictionary<object, string> keys = new(ReferenceEqualityComparer.Instance);
    static readonly HashSet<Type> assetTypes = new() { typeof(Mesh), typeof(SceneTemplate) };
    static readonly HashSet<Type> readsMissingFiles = new();
    static string contentRoot = Path.Combine(AppContext.BaseDirectory, "Content");

    static Assets() => RenderingAssets.Register();

    /// <summary>The folder that asset and template paths in scene files are relative to.</summary>
    public static string ContentRoot
    {
        get => contentRoot;
        set => contentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
    }

    /// <summary>
    /// Reads files of type <typeparamref name="T"/>; the loader gets the full path and throws on a bad file.
    /// Register at start-up, or in <typeparamref name="T"/>'s static constructor (scene files run it before
    /// they read a field of that type).
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T> load) where T : class => RegisterLoader(load, readsMissingFiles: false);

    /// <summary>
    /// As <see cref="RegisterLoader{T}(Func{string, T})"/>; with <paramref name="readsMissingFiles"/> the loader is
    /// also called for a file that does not exist, for assets that stand in for themselves (a sound that is
    /// missing plays silently instead of stopping the scene).
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T> load, bool readsMissingFiles) where T : class
    {
        lock (gate)
        {
            loaders[typeof(T)] = path => load(path);
            if (readsMissingFiles) Assets.readsMissingFiles.Add(typeof(T));
            else Assets.readsMissingFiles.Remove(typeof(T));
            AddAssetType(typeof(T));
        }
    }

    /// <summary>Registers an asset under a name (replacing an earlier one of that name).</summary>
    public static void Register<T>(string name, T asset) where T : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        lock (gate)
        {
            Forget(name);
            named[name] = new Named { Type = typeof(T), Instance = asset, Made = true };
            keys[asset] = name;
            AddAssetType(typeof(T));
        }
    }

    /// <summary>Registers an asset made on first use (after a reset it is made again).</summary>
    public static void Register<T>(string name, Func<T> factory) where T : class
    {
        lock (gate)
        {
            Forget(name);
            named[name] = new Named { Type = typeof(T), Factory = factory };
            AddAssetType(typeof(T));
        }
    }

    /// <summary>Marks a type as shared data: fields of it hold a reference to one instance, which clones share.</summary>
    public static void RegisterAssetType<T>() where T : class
    {
        lock (gate) AddAssetType(typeof(T));
    }

    public static bool IsAssetType(Type type)
    {
        lock (gate)
        {
            if (assetTypes.Contains(type)) return true;
            foreach (var t in assetTypes) if (type.IsAssignableFrom(t) && type != typeof(object)) return true;
            return false;
        }
    }

    static void AddAssetType(Type t)
    {
        if (assetTypes.Add(t)) TypeShape.Forget();
    }

    static void Forget(string name)
    {
        if (named.TryGetValue(name, out var old) && old.Instance != null) keys.Remove(old.Instance);
    }

    internal static void ForgetLoaded()
    {
        lock (gate)
        {
            foreach (var a in loaded.Values) keys.Remove(a);
            loaded.Clear();
            foreach (var (name, n) in named)
            {
                if (n.Factory == null || !n.Made) continue;
                if (n.Instance != null) keys.Remove(n.Instance);
                n.Instance = null;
                n.Made = false;
            }
            SceneFiles.Forget();
        }
    }

    /// <summary>The asset registered under <paramref name="name"/>, if it is a <typeparamref name="T"/>.</summary>
    public static bool TryGet<T>(string name, out T? asset) where T : class
    {
        asset = null;
        if (!TryGetNamed(typeof(T), name, out var a, out _)) return false;
        asset = (T)a!;
        return true;
    }

    /// <summary>Loads a file under the content folder (cached until the next reset). Throws on a bad path or file.</summary>
    public static T Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(SceneTemplate)) return (T)(object)SceneFiles.LoadTemplate(path);
        if (!TryResolveContentPath(path, out var full, out var error)) throw new ArgumentException(error, nameof(path));
        if (!TryLoadFile(typeof(T), full, out var asset, out error)) throw new IOException(error);
        return (T)asset!;
    }

    /// <summary>The name or content path a file should use for <paramref name="asset"/>; null for assets of unknown origin.</summary>
    public static string? KeyOf(object asset)
    {
        if (asset is SceneTemplate t) return t.Path;
        lock (gate) return keys.TryGetValue(asset, out var k) ? k : null;
    }

    internal static bool TryGetNamed(Type type, string name, out object? asset, out Type? foundType)
    {
        asset = null;
        foundType = null;
        Named? n;
        lock (gate)
        {
            if (!named.TryGetValue(name, out n)) return false;
            foundType = n.Type;
            if (!type.IsAssignableFrom(n.Type)) return false;
            if (n.Made) { asset = n.Instance; return asset != null; }
        }
        var made = n.Factory!();
        lock (gate)
        {
            if (n.Made) { asset = n.Instance; return asset != null; }
            n.Instance = made;
            n.Made = true;
            if (made != null) keys[made] = name;
            asset = made;
        }
        return asset != null;
    }

    internal static bool HasLoader(Type type)
    {
        lock (gate) return FindLoader(type) != null;
    }

    static Func<string, object>? FindLoader(Type type)
    {
        if (loaders.TryGetValue(type, out var l)) return l;
        foreach (var (t, loader) in loaders) if (type.IsAssignableFrom(t)) return loader;
        return null;
    }

    internal static bool TryLoadFile(Type type, string fullPath, out object? asset, out string error)
    {
        asset = null;
        error = "";
        Func<string, object>? loader;
        lock (gate)
        {
            if (loaded.TryGetValue(fullPath, out var cached))
            {
                if (type.IsInstanceOfType(cached)) { asset = cached; return true; }
                error = $"'{DisplayPath(fullPath)}' holds a {cached.GetType().Name}, not a {type.Name}";
                return false;
            }
            loader = FindLoader(type);
        }
        if (loader == null) { error = $"no loader reads {type.Name} files"; return false; }
        bool lenient;
        lock (gate) lenient = readsMissingFiles.Contains(type);
        if (!lenient && !File.Exists(fullPath)) { error = $"file '{DisplayPath(fullPath)}' does not exist"; return false; }
        try { asset = loader(fullPath); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            error = $"cannot read '{DisplayPath(fullPath)}': {ex.Message}";
            return false;
        }
        if (asset == null || !type.IsInstanceOfType(asset)) { error = $"the {type.Name} loader gave nothing for '{DisplayPath(fullPath)}'"; asset = null; return false; }
        lock (gate)
        {
            loaded[fullPath] = asset;
            keys.TryAdd(asset, RelativeKey(fullPath));
        }
        return true;
    }

    /// <summary>
    /// Turns a path written in a content file into a full path under <see cref="ContentRoot"/>. Absolute paths and
    /// paths with ".." segments are refused, so content never reaches outside its folder.
    /// </summary>
    public static bool TryResolveContentPath(string path, out string fullPath, out string error)
    {
        fullPath = "";
        error = "";
        if (string.IsNullOrWhiteSpace(path)) { error = "the path is empty"; return false; }
        foreach (var c in path)
            if (char.IsControl(c)) { error = $"path {Logging.LogText.Quote(path, 80)} contains a control character"; return false; }
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') || path.Contains(':'))
        {
            error = $"path '{path}' must be relative to the content folder";
            return false;
        }
        var segments = path.Split('/', '\\');
        foreach (var s in segments)
        {
            if (s == "..") { error = $"path '{path}' must not leave the content folder ('..')"; return false; }
            if (s.Length == 0 || s == ".") { error = $"path '{path}' has an empty or '.' segment"; return false; }
        }
        var root = ContentRoot;
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(segments)));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            error = $"path '{path}' must stay inside the content folder";
            return false;
        }
        fullPath = full;
        return true;
    }

    /// <summary>A full path as shown in messages: relative to the content folder when inside it.</summary>
    public static string DisplayPath(string fullPath)
    {
        var root = ContentRoot + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(root, StringComparison.Ordinal) ? RelativeKey(fullPath) : fullPath;
    }

    /// <summary>The content-relative key ('/' separated) of a file under the content folder, or null.</summary>
    public static string? ContentKey(string fullPath)
    {
        var root = ContentRoot + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(root, StringComparison.Ordinal) ? RelativeKey(fullPath) : null;
    }

    static string RelativeKey(string fullPath) =>
        Path.GetRelativePath(ContentRoot, fullPath).Replace(Path.DirectorySeparatorChar, '/');
}
