/*
 * Keeps the ordered list of root objects in step with the hierarchy. RegisterObject adds each
 * object as a root, and OnParentChanged takes it out or puts it back as its parent changes, with
 * IsRegisteredRoot guarding against double entries.
 */
namespace Korvane.Engine.Core;

public sealed partial class EngineRuntime
{
    private readonly List<GameObject> roots = new();

    /// <summary>Root objects of every loaded scene and the persistent ones, in sibling order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Every live component of type T in every loaded object, in hierarchy order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (var root in roots.ToArray())
        {
            if (!root.IsDestroyed)
            {
                result.AddRange(root.GetComponentsInChildren<T>(includeInactive));
            }
        }

        return result;
    }

    internal void RegisterObject(GameObject gameObject)
    {
        gameObject.SceneName = Scenes.ActiveSceneName;
        gameObject.IsRegisteredRoot = true;
        roots.Add(gameObject);
    }

    internal void OnParentChanged(GameObject gameObject, Transform? oldParent)
    {
        var isRoot = gameObject.Transform.Parent is null;
        if (isRoot && !gameObject.IsRegisteredRoot && !gameObject.IsDestroyed)
        {
            gameObject.IsRegisteredRoot = true;
            roots.Add(gameObject);
        }
        else if (!isRoot && gameObject.IsRegisteredRoot)
        {
            gameObject.IsRegisteredRoot = false;
            roots.Remove(gameObject);
        }

        _ = oldParent;
    }

    internal int GetRootIndex(GameObject gameObject) => roots.IndexOf(gameObject);

    internal void SetRootIndex(GameObject gameObject, int index)
    {
        if (roots.Remove(gameObject))
        {
            // The index is clamped after the removal, so it means the final position: with A, B,
            // C, moving A to 2 or to 9 gives B, C, A, and a negative index puts it first. Objects
            // that are not roots are ignored.
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
        }
    }
}
