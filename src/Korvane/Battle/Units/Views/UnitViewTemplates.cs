using System.Numerics;
using Korvane.Battle.Spawning;
using Korvane.Battle.UI;
using Korvane.Engine.Animation;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Battle.Units.Views;

/// <summary>
/// Builds the object templates of units with the view their appearance needs: a soldier template
/// per skeleton (its view requires its appearance's skeleton), one tank template per skeleton, and
/// drone templates that load their appearance's skeleton when they start. Every unit also carries
/// its death fade, a health bar and its effect icons over its head.
/// </summary>
public static class UnitViewTemplates
{
    /// <summary>The effects units carry that show an icon: trench cover and an officer's command.</summary>
    public static readonly string[] IconEffects = { "effect_trench_cover", "effect_trench_light_cover", "effect_officer_command" };

    /// <summary>Where the widgets of a drone template start when no skeleton tells: above a small drone's body.</summary>
    public const float DefaultDroneWidgetHeight = 0.9f;

    // Canvas units of the bar; the canvas scale makes it about a soldier's width.
    private const float BarWidth = 100f;
    private const float BarHeight = 15f;
    private const float BarScale = 0.011f;
    private const float BarBorder = 2.5f;
    private const float GapOverHead = 0.22f;
    private const float IconSize = 0.6f;
    private const float IconSpacing = 0.66f;

    // Over the unit at the same depth, and over the icons' own units.
    private const int IconSortingOrder = 100;

    private static readonly Color BarBackground = new(16, 16, 18, 210);

    /// <summary>
    /// Registers a template under the prefab name of every unit of <paramref name="content"/>, whose
    /// effects its icons show; units sharing a prefab must share a kind of view.
    /// </summary>
    public static void RegisterAll(UnitTemplates templates, AssetDatabase content)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(content);
        var units = content.All<UnitConfig>();
        var groups = new Dictionary<string, List<UnitConfig>>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var unit in units)
        {
            var prefab = unit.Prefab;
            if (string.IsNullOrWhiteSpace(prefab))
            {
                throw new InvalidOperationException("UnitConfig '" + unit.Name + "' requires a unit prefab.");
            }

            if (groups.TryGetValue(prefab, out var group))
            {
                if (!SharesTemplate(group[0], unit))
                {
                    throw new InvalidOperationException(
                        "UnitConfig '" + unit.Name + "' and UnitConfig '" + group[0].Name + "' share the prefab '" + prefab + "' but need different unit templates.");
                }

                group.Add(unit);
                continue;
            }

            groups.Add(prefab, new List<UnitConfig> { unit });
            order.Add(prefab);
        }

        foreach (var prefab in order)
        {
            var group = groups[prefab];
            templates.Register(CreateTemplate(group[0], group.Max(WidgetHeightOf), content));
        }
    }

    /// <summary>A template named after the unit's prefab, building a unit with the view its appearance needs; its icons show effects of <paramref name="content"/>.</summary>
    public static ObjectTemplate CreateTemplate(UnitConfig unit, AssetDatabase content)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(content);
        return CreateTemplate(unit, WidgetHeightOf(unit), content);
    }

    /// <summary>A soldier with its four movement animations taken from the skeleton by the contract's names.</summary>
    public static GameObject BuildSoldier(string name, SkeletonData skeleton, AssetDatabase content)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        ArgumentNullException.ThrowIfNull(content);
        return BuildSoldier(name, skeleton, WidgetHeightOf(skeleton), content);
    }

    public static GameObject BuildTank(string name, SkeletonData skeleton, AssetDatabase content)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        ArgumentNullException.ThrowIfNull(content);
        return BuildTank(name, skeleton, WidgetHeightOf(skeleton), content);
    }

    /// <summary>The skeleton comes from the unit's appearance when the view starts.</summary>
    public static GameObject BuildDrone(string name, AssetDatabase content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return BuildDrone(name, DefaultDroneWidgetHeight, content);
    }

    /// <summary>
    /// The height over a unit's origin at which its widgets start: a little above the top of its
    /// skeleton dressed in every skin it ships, in the setup pose.
    /// </summary>
    public static float WidgetHeightOf(SkeletonData skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        var dressed = new Skin("widget-bounds");
        foreach (var skin in skeleton.Skins)
        {
            dressed.AddSkin(skin);
        }

        var posed = new Skeleton(skeleton);
        posed.SetSkin(dressed);
        posed.SetSlotsToSetupPose();
        posed.UpdateWorldTransform();
        return (SkeletonBounds.TryOf(posed, out var bounds) ? bounds.Max.Y : 0f) + GapOverHead;
    }

    private static float WidgetHeightOf(UnitConfig unit) =>
        unit.Appearance?.SkeletonDataAsset is { } skeleton ? WidgetHeightOf(skeleton) : DefaultDroneWidgetHeight;

    private static ObjectTemplate CreateTemplate(UnitConfig unit, float widgetHeight, AssetDatabase content)
    {
        var name = unit.Prefab ?? throw new InvalidOperationException("UnitConfig '" + unit.Name + "' requires a unit prefab.");
        var appearance = unit.Appearance ?? throw new InvalidOperationException("UnitConfig '" + unit.Name + "' requires an appearance config.");
        return appearance switch
        {
            UnitAppearanceConfig soldier => new ObjectTemplate(name, () => BuildSoldier(name, RequireSkeleton(soldier), widgetHeight, content)),
            TankAppearanceConfig tank => new ObjectTemplate(name, () => BuildTank(name, RequireSkeleton(tank), widgetHeight, content)),
            DroneAppearanceConfig => new ObjectTemplate(name, () => BuildDrone(name, widgetHeight, content)),
            _ => throw new InvalidOperationException("UnitConfig '" + unit.Name + "' has an appearance no unit view shows."),
        };
    }

    private static GameObject BuildSoldier(string name, SkeletonData skeleton, float widgetHeight, AssetDatabase content) =>
        BuildUnit<UnitSpineView>(name, skeleton, widgetHeight, content, view =>
        {
            view.IdleAnimation = new UnitAnimationReference(skeleton, UnitAnimationContract.IdleMovement);
            view.RunAnimation = new UnitAnimationReference(skeleton, UnitAnimationContract.RunMovement);
            view.JumpAnimation = new UnitAnimationReference(skeleton, UnitAnimationContract.JumpMovement);
            view.DeathAnimation = new UnitAnimationReference(skeleton, UnitAnimationContract.DeathMovement);
        });

    private static GameObject BuildTank(string name, SkeletonData skeleton, float widgetHeight, AssetDatabase content) =>
        BuildUnit<TankSpineView>(name, skeleton, widgetHeight, content);

    private static GameObject BuildDrone(string name, float widgetHeight, AssetDatabase content) =>
        BuildUnit<DroneSpineView>(name, null, widgetHeight, content);

    /// <summary>
    /// A unit with its view of kind <typeparamref name="TView"/> over the skeleton (none: the view
    /// loads one when it starts) and the presentation every unit carries.
    /// </summary>
    private static GameObject BuildUnit<TView>(string name, SkeletonData? skeleton, float widgetHeight, AssetDatabase content, Action<TView>? configure = null)
        where TView : UnitSkeletonView, new()
    {
        var root = new GameObject(name);
        var unit = AddUnitActor(root);
        var animator = root.AddComponent<SkeletonAnimator>();
        if (skeleton is not null)
        {
            animator.SkeletonData = skeleton;
        }

        var view = root.AddComponent<TView>();
        view.UnitActor = unit;
        view.SkeletonAnimation = animator;
        view.SkeletonRenderer = AddDrawer(root, animator);
        configure?.Invoke(view);
        AddPresentation(root, unit, animator, widgetHeight, content);
        return root;
    }

    /// <summary>The death fade, the health bar and the effect icons every unit carries.</summary>
    private static void AddPresentation(GameObject root, UnitActor unit, SkeletonAnimator animator, float widgetHeight, AssetDatabase content)
    {
        // Widgets check their references when they wake, which outside a template build is as
        // soon as they are added: each comes with its references already set.
        root.AddComponent(new UnitDeathFadeView { UnitActor = unit, SkeletonAnimation = animator });
        AddHealthBar(root, unit, widgetHeight);
        AddEffectIcons(root, unit, widgetHeight + (BarHeight * BarScale) + (IconSize * 0.6f), content);
    }

    /// <summary>
    /// A world-space canvas of its own, inactive while hidden, so a unit at full health costs the
    /// frame nothing; the fill image is drawn without hit tests so bars never catch the pointer.
    /// </summary>
    private static void AddHealthBar(GameObject root, UnitActor unit, float height)
    {
        var bar = UiBuilder.WorldCanvas("HealthBar", root.Transform, new Vector2(BarWidth, BarHeight), new Vector3(0f, height + (BarHeight * BarScale / 2f), 0f), BarScale);
        UiBuilder.Paint(UiBuilder.Fill("Back", bar), BarBackground).RaycastTarget = false;

        root.AddComponent(new UnitHealthBarView
        {
            Unit = unit,
            HealthBar = bar.GameObject,
            HealthProgressImage = HealthBars.AddFill("Fill", bar, BarBorder),
            LeftPlayerProgressSprite = UnitWidgetSprites.LeftHealthFill,
            RightPlayerProgressSprite = UnitWidgetSprites.RightHealthFill,
        });
    }

    /// <summary>
    /// One icon per effect in a row; the two trench covers share a place, since a unit holds one
    /// trench at a time.
    /// </summary>
    private static void AddEffectIcons(GameObject root, UnitActor unit, float height, AssetDatabase database)
    {
        var icons = new[]
        {
            (Effect: IconEffects[0], Sprite: UnitWidgetSprites.TrenchCoverIcon, X: -IconSpacing / 2f),
            (Effect: IconEffects[1], Sprite: UnitWidgetSprites.TrenchLightCoverIcon, X: -IconSpacing / 2f),
            (Effect: IconEffects[2], Sprite: UnitWidgetSprites.OfficerCommandIcon, X: IconSpacing / 2f),
        };
        var bindings = new EffectIconBinding[icons.Length];
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = GameObject.CreateChild("Effect " + icons[i].Effect, root.Transform);
            icon.Transform.LocalPosition = new Vector3(icons[i].X, height, 0f);
            var renderer = icon.AddComponent<SpriteRenderer>();
            renderer.Sprite = icons[i].Sprite;
            renderer.Size = new Vector2(IconSize, IconSize);
            renderer.SortingOrder = IconSortingOrder;
            bindings[i] = new EffectIconBinding(database.Get<UnitEffectConfig>(icons[i].Effect), icon);
        }

        root.AddComponent(new UnitStatusEffectView { Unit = unit, Bindings = bindings });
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

    private static SkeletonDrawer AddDrawer(GameObject root, SkeletonAnimator animator)
    {
        var drawer = root.AddComponent<SkeletonDrawer>();
        drawer.Animator = animator;
        return drawer;
    }
}
