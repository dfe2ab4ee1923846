/*
 * Maps discriminator strings to the concrete asset classes they select. Scan collects the marked
 * classes of the given assemblies and passes each one to Register(Type), which the generic
 * overload also uses, so a single set of checks guards the dictionary. A class that fails a check
 * throws out of Scan, and no registry is returned.
 */
using System.Reflection;

namespace Korvane.Engine.Assets;

/// <summary>The asset classes a content folder may hold, each under its <see cref="AssetTypeAttribute"/> discriminator.</summary>
public sealed class AssetTypeRegistry
{
    /// <summary>
    /// Ordinal comparison makes discriminators case-sensitive: "door" and "Door" would be two
    /// separate entries.
    /// </summary>
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Type> Types => types;

    /// <summary>A registry of every class marked <see cref="AssetTypeAttribute"/> in <paramref name="assemblies"/>.</summary>
    public static AssetTypeRegistry Scan(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var registry = new AssetTypeRegistry();
        foreach (var assembly in assemblies)
        {
            // Sorting by full name fixes the registration order, so when two classes of one
            // assembly share a discriminator, the error names them in the same order on every run.
            var marked = assembly.GetTypes()
                .Where(static type => type.IsDefined(typeof(AssetTypeAttribute), inherit: false))
                .OrderBy(static type => type.FullName, StringComparer.Ordinal);
            foreach (var type in marked)
            {
                registry.Register(type);
            }
        }

        return registry;
    }

    public AssetTypeRegistry Register<T>()
        where T : Asset => Register(typeof(T));

    /// <summary>Adds <paramref name="type"/> under the discriminator of its <see cref="AssetTypeAttribute"/>.</summary>
    public AssetTypeRegistry Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var attribute = type.GetCustomAttribute<AssetTypeAttribute>(inherit: false)
            ?? throw new ArgumentException($"{type.FullName} has no [AssetType] attribute.", nameof(type));
        if (!typeof(Asset).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
        {
            throw new ArgumentException($"{type.FullName} is marked [AssetType] but is not a concrete Asset class.", nameof(type));
        }

        // Registering the same class again throws too, for example when Scan is given one assembly
        // twice.
        if (types.TryGetValue(attribute.Discriminator, out var existing))
        {
            throw new InvalidOperationException(
                $"Asset type '{attribute.Discriminator}' is registered twice: by {existing.FullName} and by {type.FullName}.");
        }

        types.Add(attribute.Discriminator, type);
        return this;
    }
}
