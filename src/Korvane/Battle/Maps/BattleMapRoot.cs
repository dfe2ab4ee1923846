using Korvane.Battle.Bunkers;
using Korvane.Battle.Progress;
using Korvane.Battle.Spawning;
using Korvane.Battle.Trenches;
using Korvane.Battle.UI;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Maps;

/// <summary>
/// The root of every map template: everything the simulation needs on the field. Its references
/// are wired by the template's builder and checked by <see cref="ValidateConfiguration"/>.
/// </summary>
public sealed class BattleMapRoot : Component
{
    private bool trenchesEnabled = true;
    private TrenchActor?[]? trenchArray;
    private IReadOnlyList<TrenchActor>? activeTrenches;
    private TrenchCanvasView?[]? trenchViewArray;
    private IReadOnlyList<TrenchCanvasView>? activeTrenchViews;

    public BunkerActor? LeftBunker { get; set; }

    public BunkerActor? RightBunker { get; set; }

    public Transform? LeftUnitsRoot { get; set; }

    public Transform? RightUnitsRoot { get; set; }

    public SpawnPointLayout? LeftSpawnPointLayout { get; set; }

    public SpawnPointLayout? RightSpawnPointLayout { get; set; }

    public BattleWagonActor? Wagon { get; set; }

    /// <summary>The wagon's sprite, handed to the end cinematic; it sits on the wagon's own object.</summary>
    public SpriteRenderer? WagonRenderer { get; set; }

    /// <summary>Template data: the trenches ordered by increasing x.</summary>
    public TrenchActor?[]? TrenchArray
    {
        get => trenchArray;
        set
        {
            trenchArray = value;
            activeTrenches = null;
        }
    }

    /// <summary>The trenches that take part: the template's list while trenches are enabled, else none.</summary>
    public IReadOnlyList<TrenchActor> TrenchesLeftToRight => Present(trenchArray, ref activeTrenches);

    /// <summary>Template data: view i describes trench i.</summary>
    public TrenchCanvasView?[]? TrenchViewArray
    {
        get => trenchViewArray;
        set
        {
            trenchViewArray = value;
            activeTrenchViews = null;
        }
    }

    /// <summary>The canvases of the trenches that take part, in trench order.</summary>
    public IReadOnlyList<TrenchCanvasView> TrenchViewsLeftToRight => Present(trenchViewArray, ref activeTrenchViews);

    public bool TrenchesEnabled => trenchesEnabled;

    private string Prefix => "BattleMapRoot '" + GameObject.Name;

    /// <summary>Checks the map in order: itself, bunkers, deployment, wagon and trenches; stops at the first fault.</summary>
    public void ValidateConfiguration(bool requireTrenches)
    {
        if (!GameObject.ActiveSelf)
        {
            throw Invalid("' must be active in its prefab.");
        }

        if (LeftBunker is null || RightBunker is null || ReferenceEquals(LeftBunker, RightBunker))
        {
            throw Invalid("' requires distinct bunkers for both sides.");
        }

        if (LeftBunker.Side != BattleSide.LeftPlayer || RightBunker.Side != BattleSide.RightPlayer)
        {
            throw Invalid("' bunker sides do not match their map slots.");
        }

        RequireInside(LeftBunker.Transform, "leftBunker");
        RequireInside(RightBunker.Transform, "rightBunker");

        if (LeftUnitsRoot is null || RightUnitsRoot is null || ReferenceEquals(LeftUnitsRoot, RightUnitsRoot))
        {
            throw Invalid("' requires distinct unit roots for both sides.");
        }

        if (LeftSpawnPointLayout is null || RightSpawnPointLayout is null || ReferenceEquals(LeftSpawnPointLayout, RightSpawnPointLayout))
        {
            throw Invalid("' requires distinct spawn layouts for both sides.");
        }

        RequireInside(LeftUnitsRoot, "leftUnitsRoot");
        RequireInside(RightUnitsRoot, "rightUnitsRoot");
        RequireInside(LeftSpawnPointLayout.Transform, "leftSpawnPointLayout");
        RequireInside(RightSpawnPointLayout.Transform, "rightSpawnPointLayout");
        LeftSpawnPointLayout.Validate();
        RightSpawnPointLayout.Validate();

        // The wagon is required on every map, also when the map switches it off.
        if (Wagon is null || WagonRenderer is null)
        {
            throw Invalid("' requires wagon and wagon renderer references.");
        }

        RequireInside(Wagon.Transform, "wagon");
        RequireInside(WagonRenderer.Transform, "wagonRenderer");
        if (!ReferenceEquals(WagonRenderer.GameObject, Wagon.GameObject))
        {
            throw Invalid("' wagon renderer must be on the wagon object.");
        }

        ValidateTrenches(requireTrenches);
    }

    /// <summary>Switches the listed trenches on or off; set once when the map is spawned.</summary>
    public void SetTrenchesEnabled(bool enabled)
    {
        trenchesEnabled = enabled;
        if (TrenchArray is null)
        {
            return;
        }

        for (var i = 0; i < TrenchArray.Length; i++)
        {
            if (TrenchViewArray is { } views && i < views.Length)
            {
                views[i]?.GameObject.SetActive(enabled);
            }

            TrenchArray[i]?.GameObject.SetActive(enabled);
        }
    }

    /// <summary>Gives <paramref name="battle"/> to the bunkers, trenches and trench canvases of the map, before they start.</summary>
    public void HandDown(BattleContext battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        foreach (var bunker in new[] { LeftBunker, RightBunker })
        {
            if (bunker is not null)
            {
                bunker.Battle = battle;
            }
        }

        foreach (var trench in TrenchArray ?? Array.Empty<TrenchActor?>())
        {
            if (trench is not null)
            {
                trench.Battle = battle;
            }
        }

        foreach (var view in TrenchViewArray ?? Array.Empty<TrenchCanvasView?>())
        {
            if (view is not null)
            {
                view.Battle = battle;
            }
        }
    }

    public void SetWagonEnabled(bool enabled)
    {
        var wagon = Wagon ?? throw Invalid("' requires a wagon before its state can be changed.");
        wagon.GameObject.SetActive(enabled);
    }

    private void ValidateTrenches(bool requireTrenches)
    {
        var trenches = TrenchArray;
        if (trenches is null || (requireTrenches && trenches.Length == 0))
        {
            throw Invalid("' requires active trenches ordered from left to right.");
        }

        var views = TrenchViewArray;
        if (views is null || views.Length != trenches.Length)
        {
            throw Invalid("' requires one trench view per active trench.");
        }

        var seen = new HashSet<TrenchActor>();
        var seenViews = new HashSet<TrenchCanvasView>();
        for (var i = 0; i < trenches.Length; i++)
        {
            var trench = trenches[i] ?? throw new InvalidOperationException($"Map trench at index {i} is null.");
            var view = views[i];
            if (view is null || !seenViews.Add(view))
            {
                throw new InvalidOperationException($"Map trench view at index {i} is null or duplicated.");
            }

            if (!ReferenceEquals(view.Trench, trench))
            {
                throw new InvalidOperationException($"Map trench view at index {i} must reference trench '{trench.GameObject.Name}'.");
            }

            if (!seen.Add(trench))
            {
                throw new InvalidOperationException("Map trenches contain duplicate '" + trench.GameObject.Name + "'.");
            }

            if (!trench.GameObject.ActiveSelf)
            {
                throw new InvalidOperationException("Map trench '" + trench.GameObject.Name + "' is disabled and cannot be part of the active trench list.");
            }

            RequireInside(trench.Transform, $"trenchesLeftToRight[{i}]");
            RequireInside(view.Transform, $"trenchViewsLeftToRight[{i}]");
            if (i > 0 && !(trenches[i - 1]!.Transform.Position.X < trench.Transform.Position.X))
            {
                throw new InvalidOperationException("Map trenches must be ordered from leftmost to rightmost.");
            }
        }
    }

    private void RequireInside(Transform reference, string field)
    {
        if (!reference.IsChildOf(Transform))
        {
            throw Invalid("' field '" + field + "' must reference an object inside the map root.");
        }
    }

    private InvalidOperationException Invalid(string tail) => new(Prefix + tail);

    /// <summary>The template's entries that are set, listed once and kept until the template changes; none while trenches are off.</summary>
    private IReadOnlyList<T> Present<T>(T?[]? template, ref IReadOnlyList<T>? listed)
        where T : class =>
        !trenchesEnabled || template is null
            ? Array.Empty<T>()
            : listed ??= template.Where(item => item is not null).Select(item => item!).ToArray();
}
