using Korvane.Battle.Spawning;
using Korvane.Engine.Animation;
using Korvane.Engine.Core;
using Korvane.Engine.Physics;

namespace Korvane.Battle.Units.Views;

/// <summary>
/// Builds the object templates of units with the view their appearance needs: a soldier template
/// per skeleton (its view requires its appearance's skeleton), one tank template per skeleton, and
/// drone templates that load their appearance's skeleton when they start.
/// </summary>
public static class UnitViewTemplates
{
    /// <summary>Registers a template under the prefab name of every unit; units sharing a prefab must share a kind of view.</summary>
    public static void RegisterAll(IEnumerable<UnitConfig> units)
    {
        ArgumentNullException.ThrowIfNull(units);
        var registered = new Dictionary<string, UnitConfig>(StringComparer.Ordinal);
        foreach (var unit in units)
        {
            var prefab = unit.Prefab;
            if (string.IsNullOrWhiteSpace(prefab))
            {
                throw new InvalidOperationException("UnitConfig '" + unit.Name + "' requires a unit prefab.");
            }

            if (registered.TryGetValue(prefab, out var first))
            {
                if (!SharesTemplate(first, unit))
                {
                    throw new InvalidOperationException(
                        "UnitConfig '" + unit.Name + "' and UnitConfig '" + first.Name + "' share the prefab '" + prefab + "' but need different unit templates.");
                }

                continue;
            }

            registered.Add(prefab, unit);
            UnitTemplates.Register(CreateTemplate(unit));
        }
    }

    /// <summary>A template named after the unit's prefab, building a unit with the view its appearance needs.</summary>
    public static ObjectTemplate CreateTemplate(UnitConfig unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var name = unit.Prefab ?? throw new InvalidOperationException("UnitConfig '" + unit.Name + "' requires a unit prefab.");
        var appearance = unit.Appearance ?? throw new InvalidOperationException("UnitConfig '" + unit.Name + "' requires an appearance config.");
        return appearance switch
        {
            UnitAppearanceConfig soldier => new ObjectTemplate(name, () => BuildSoldier(name, RequireSkeleton(soldier))),
            TankAppearanceConfig tank => new ObjectTemplate(name, () => BuildTank(name, RequireSkeleton(tank))),
            DroneAppearanceConfig => new ObjectTemplate(name, () => BuildDrone(name)),
            _ => throw new InvalidOperationException("UnitConfig '" + unit.Name + "' has an appearance no unit view shows."),
        };
    }

    /// <summary>A soldier with its four movement animations taken from the skeleton by the contract's names.</summary>
    public static GameObject BuildSoldier(string name, SkeletonData skeleton)
    {
        var root = new GameObject(name);
        var unit = AddUnitActor(root);
        var animator = AddAnimator(root, skeleton);
        var view = root.AddComponent<UnitSpineView>();
        view.UnitActor = unit;
        view.SkeletonAnimation = animator;
        view.SkeletonRenderer = AddDrawer(root, animator);
        view.IdleAnimation = new UnitAnimationReference(skeleton, UnitAnimationContract.IdleMovement);
        view.RunAnimation = new UnitAnimationReference(skeleton, UnitAnimationContract.RunMovement);
        view.JumpAnimation = new UnitAnimationReference(skeleton, UnitAnimationContract.JumpMovement);
        view.DeathAnimation = new UnitAnimationReference(skeleton, UnitAnimationContract.DeathMovement);
        return root;
    }

    public static GameObject BuildTank(string name, SkeletonData skeleton)
    {
        var root = new GameObject(name);
        var unit = AddUnitActor(root);
        var animator = AddAnimator(root, skeleton);
        var view = root.AddComponent<TankSpineView>();
        view.UnitActor = unit;
        view.SkeletonAnimation = animator;
        view.SkeletonRenderer = AddDrawer(root, animator);
        return root;
    }

    /// <summary>The skeleton comes from the unit's appearance when the view starts.</summary>
    public static GameObject BuildDrone(string name)
    {
        var root = new GameObject(name);
        var unit = AddUnitActor(root);
        var animator = root.AddComponent<SkeletonAnimator>();
        var view = root.AddComponent<DroneSpineView>();
        view.UnitActor = unit;
        view.SkeletonAnimation = animator;
        view.SkeletonRenderer = AddDrawer(root, animator);
        return root;
    }

    private static bool SharesTemplate(UnitConfig first, UnitConfig second) => (first.Appearance, second.Appearance) switch
    {
        (DroneAppearanceConfig, DroneAppearanceConfig) => true,
        (UnitAppearanceConfig a, UnitAppearanceConfig b) => ReferenceEquals(a.SkeletonDataAsset, b.SkeletonDataAsset),
        (TankAppearanceConfig a, TankAppearanceConfig b) => ReferenceEquals(a.SkeletonDataAsset, b.SkeletonDataAsset),
        _ => false,
    };

    private static SkeletonData RequireSkeleton(UnitPresentationConfig appearance) =>
        appearance.SkeletonDataAsset ?? throw new InvalidOperationException(appearance.GetType().Name + " '" + appearance.Name + "' requires a skeleton data asset.");

    /// <summary>The unit and the point the trench volumes detect it by.</summary>
    private static UnitActor AddUnitActor(GameObject root)
    {
        var unit = root.AddComponent<UnitActor>();
        root.AddComponent<TriggerBody>();
        return unit;
    }

    private static SkeletonAnimator AddAnimator(GameObject root, SkeletonData skeleton)
    {
        var animator = root.AddComponent<SkeletonAnimator>();
        animator.SkeletonData = skeleton;
        return animator;
    }

    private static SkeletonDrawer AddDrawer(GameObject root, SkeletonAnimator animator)
    {
        var drawer = root.AddComponent<SkeletonDrawer>();
        drawer.Animator = animator;
        return drawer;
    }
}
