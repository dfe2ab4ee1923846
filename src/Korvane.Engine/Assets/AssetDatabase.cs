namespace Korvane.Engine.Assets;

/// <summary>
/// Every configuration asset of a content folder, read and checked as a whole: each file is one
/// asset named after the file, every reference is resolved and every asset validated. A complete
/// content folder must also hold every asset the game asks for by name, and each asset must pass
/// the checks of its first use. Any problem fails the load with one <see cref="AssetLoadException"/>
/// listing them all.
/// </summary>
public sealed class AssetDatabase
{
    private readonly List<Asset> assets;
    private readonly Dictionary<string, Asset> byName;
    private readonly Dictionary<Asset, string> paths;

    private AssetDatabase(List<Asset> assets, Dictionary<string, Asset> byName, Dictionary<Asset, string> paths)
    {
        this.assets = assets;
        this.byName = byName;
        this.paths = paths;
    }

    /// <summary>Every asset, in load order (relative paths, ordinal).</summary>
    public IReadOnlyList<Asset> Assets => assets;

    /// <summary>
    /// Reads every <c>*.json</c> file under <paramref name="contentRoot"/>, by default as the game's
    /// complete content; other files (fonts, licences) are not assets.
    /// </summary>
    public static AssetDatabase Load(string contentRoot, AssetTypeRegistry types, ContentScope scope = ContentScope.Complete)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        if (!Directory.Exists(contentRoot))
        {
            throw new DirectoryNotFoundException($"The content folder '{contentRoot}' does not exist.");
        }

        var files = Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories)
            .Select(path => (Path.GetRelativePath(contentRoot, path), File.ReadAllText(path)));
        return LoadFromTexts(files, types, scope);
    }

    /// <summary>
    /// Loads assets from (relative path, JSON text) pairs, as <see cref="Load"/> does from files;
    /// by default they are a <see cref="ContentScope.Subset"/> of some content.
    /// </summary>
    public static AssetDatabase LoadFromTexts(
        IEnumerable<(string RelativePath, string Json)> files,
        AssetTypeRegistry types,
        ContentScope scope = ContentScope.Subset)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(types);
        var sorted = files
            .Select(static file => (RelativePath: file.RelativePath.Replace('\\', '/'), file.Json))
            .OrderBy(static file => file.RelativePath, StringComparer.Ordinal)
            .ToList();

        var errors = new List<string>();
        var causes = new List<Exception>();
        var reader = new AssetReader(types);
        var assets = new List<Asset>();
        var byName = new Dictionary<string, Asset>(StringComparer.Ordinal);
        var paths = new Dictionary<Asset, string>(ReferenceEqualityComparer.Instance);
        var references = new Dictionary<Asset, IReadOnlyList<IAssetReference>>(ReferenceEqualityComparer.Instance);
        var unreadable = new HashSet<string>(StringComparer.Ordinal);

        foreach (var (relativePath, json) in sorted)
        {
            var name = Path.GetFileNameWithoutExtension(relativePath);
            if (byName.TryGetValue(name, out var sameName))
            {
                errors.Add($"{relativePath}: the asset name '{name}' is already used by {paths[sameName]}; asset names must be unique.");
                continue;
            }

            var asset = reader.Read(relativePath, json, errors, out var held);
            if (asset is null)
            {
                unreadable.Add(name);
                continue;
            }

            asset.Name = name;
            assets.Add(asset);
            byName.Add(name, asset);
            paths.Add(asset, relativePath);
            references.Add(asset, held);
        }

        var resolved = new List<Asset>();
        foreach (var asset in assets)
        {
            if (Resolve(asset, paths[asset], references[asset], byName, paths, unreadable, errors))
            {
                resolved.Add(asset);
            }
        }

        // Only assets whose references all hold are validated: a rule reading a broken reference
        // would only repeat the error above in a worse way.
        var invalid = new HashSet<Asset>(ReferenceEqualityComparer.Instance);
        foreach (var asset in resolved)
        {
            if (!Check(asset, asset.Validate, paths, errors, causes))
            {
                invalid.Add(asset);
            }
        }

        if (scope == ContentScope.Complete)
        {
            CheckRequiredAssets(types, byName, paths, unreadable, errors);

            // A first use reads the assets named here too, so it waits until they are valid.
            foreach (var asset in resolved)
            {
                if (!invalid.Contains(asset) && !references[asset].Any(reference => invalid.Contains(byName[reference.Name!])))
                {
                    Check(asset, asset.ValidateBeforeUse, paths, errors, causes);
                }
            }
        }

        var database = new AssetDatabase(assets, byName, paths);

        // Checks across the content only make sense once each asset holds on its own.
        if (scope == ContentScope.Complete && errors.Count == 0)
        {
            foreach (var asset in assets)
            {
                Check(asset, () => asset.ValidateBeforeUse(database), paths, errors, causes);
            }
        }

        if (errors.Count > 0)
        {
            // Validation failures stay reachable with their stack traces.
            var inner = causes.Count switch
            {
                0 => null,
                1 => causes[0],
                _ => new AggregateException(causes),
            };
            throw new AssetLoadException(errors, inner);
        }

        return database;
    }

    public T Get<T>(string name)
        where T : Asset
    {
        return TryGet<T>(name, out var asset)
            ? asset
            : throw new KeyNotFoundException($"No {typeof(T).Name} named '{name}'.");
    }

    public bool TryGet<T>(string name, out T asset)
        where T : Asset
    {
        ArgumentNullException.ThrowIfNull(name);
        if (byName.TryGetValue(name, out var found) && found is T typed)
        {
            asset = typed;
            return true;
        }

        asset = null!;
        return false;
    }

    /// <summary>Every asset assignable to <typeparamref name="T"/>, in load order.</summary>
    public IReadOnlyList<T> All<T>()
        where T : Asset => assets.OfType<T>().ToList();

    /// <summary>The file <paramref name="asset"/> was read from, relative to the content root with '/' separators.</summary>
    public string GetRelativePath(Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return paths.TryGetValue(asset, out var path)
            ? path
            : throw new ArgumentException($"{asset} was not loaded by this database.", nameof(asset));
    }

    private static bool Check(Asset asset, Action validation, Dictionary<Asset, string> paths, List<string> errors, List<Exception> causes)
    {
        try
        {
            validation();
            return true;
        }
        catch (Exception exception)
        {
            // Collected, not hidden: every line goes into the load's exception with its cause.
            errors.Add($"{paths[asset]}: {exception.Message}");
            causes.Add(exception);
            return false;
        }
    }

    /// <summary>Every name a registered class marks <see cref="RequiredAssetAttribute"/> is an asset of that class.</summary>
    private static void CheckRequiredAssets(
        AssetTypeRegistry types,
        Dictionary<string, Asset> byName,
        Dictionary<Asset, string> paths,
        HashSet<string> unreadable,
        List<string> errors)
    {
        foreach (var type in types.Types.Values)
        {
            foreach (var required in type.GetCustomAttributes(typeof(RequiredAssetAttribute), inherit: false).Cast<RequiredAssetAttribute>())
            {
                var name = required.Name;
                var wanted = $"the game asks for the {type.Name} '{name}' by name";
                if (byName.TryGetValue(name, out var found))
                {
                    if (!type.IsInstanceOfType(found))
                    {
                        errors.Add($"{paths[found]}: {wanted}, but this file holds a {found.GetType().Name}.");
                    }
                }
                else if (!unreadable.Contains(name))
                {
                    errors.Add($"{name}.json: {wanted}, but no content file '{name}.json' holds it.");
                }
            }
        }
    }

    private static bool Resolve(
        Asset owner,
        string ownerPath,
        IReadOnlyList<IAssetReference> held,
        Dictionary<string, Asset> byName,
        Dictionary<Asset, string> paths,
        HashSet<string> unreadable,
        List<string> errors)
    {
        var allResolved = true;
        foreach (var reference in held)
        {
            var name = reference.Name!;
            var expected = reference.AssetType.Name;
            if (!byName.TryGetValue(name, out var target))
            {
                allResolved = false;

                // The target's own file error is already listed; repeating it as missing would mislead.
                if (unreadable.Contains(name))
                {
                    continue;
                }

                errors.Add($"{ownerPath}: Asset '{owner.Name}' ({ownerPath}) references a missing {expected} '{name}'.");
            }
            else if (!reference.AssetType.IsInstanceOfType(target))
            {
                errors.Add($"{ownerPath}: Asset '{owner.Name}' ({ownerPath}) references {expected} '{name}', but {paths[target]} is a {target.GetType().Name}.");
                allResolved = false;
            }
            else
            {
                reference.Resolve(target);
            }
        }

        return allResolved;
    }
}
