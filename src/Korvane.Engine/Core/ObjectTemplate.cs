using System.Numerics;

namespace Korvane.Engine.Core;

/// <summary>
/// A template that builds a fresh object tree each time it is instantiated; references inside the
/// tree are wired by the builder, so a copy never points into another. <see cref="Inert"/> is one
/// copy built once and never woken, for inspection and validation.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameObject> build;
    private GameObject? inert;

    public ObjectTemplate(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>The inspection copy: belongs to no engine and never wakes.</summary>
    public GameObject Inert => inert ??= InertBuild.Run(BuildNamed);

    /// <summary>A new woken copy at the root, placed at a world position and rotation.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion? rotation = null) =>
        InstantiateCore(root =>
        {
            root.Transform.Position = position;
            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }
        });

    /// <summary>A new woken copy under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public GameObject Instantiate(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return InstantiateCore(root => root.Transform.SetParent(parent, worldPositionStays: false));
    }

    /// <summary>A new woken copy under <paramref name="parent"/> at a world position.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return InstantiateCore(root =>
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        });
    }

    private GameObject InstantiateCore(Action<GameObject> place)
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException($"Template '{Name}' cannot be instantiated without a running engine.");
        runtime.BeginBuild();
        try
        {
            var root = BuildNamed();
            place(root);
            return root;
        }
        finally
        {
            runtime.EndBuild();
        }
    }

    private GameObject BuildNamed()
    {
        var root = build() ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
        root.Name = Name;
        return root;
    }
}
