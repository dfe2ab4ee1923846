using System.Reflection;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Korvane.Engine.Storage;

/// <summary>
/// A contract modifier for formats made of fields: properties are left out unless marked
/// <see cref="JsonIncludeAttribute"/> (an accessor must never become a JSON member, nor let an
/// unknown member through unnoticed), and members keep declaration order, base class first.
/// </summary>
internal static class FieldContract
{
    public static void Apply(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        var kept = typeInfo.Properties
            .Where(static property => property.AttributeProvider is not PropertyInfo accessor || accessor.IsDefined(typeof(JsonIncludeAttribute), inherit: true))
            .OrderBy(static property => Depth((property.AttributeProvider as MemberInfo)?.DeclaringType))
            .ThenBy(static property => (property.AttributeProvider as MemberInfo)?.MetadataToken ?? 0)
            .ToList();
        typeInfo.Properties.Clear();
        foreach (var property in kept)
        {
            typeInfo.Properties.Add(property);
        }
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var current = type?.BaseType; current is not null; current = current.BaseType)
        {
            depth++;
        }

        return depth;
    }
}
