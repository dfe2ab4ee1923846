/*
 * Places shipped units in a SimulationArena and checks what their skeletons show: skin, slot
 * attachments, dark colour, alpha and sorting order. A typical test places a unit, steps once so
 * that its view has dressed the skeleton, keeps a reference to a slot or skeleton, then brings
 * about a hit, a death or a shot and steps until the look should have changed. Hit sends damage
 * straight to the battle, without a weapon, and Slots reads the live slots back. The fade timing
 * test differs: it builds a bare GameObject and checks the logged exception without stepping.
 */
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Units;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Animation;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Tests.Battle.Simulation;

/// <summary>How shipped units look: dressed for their side, flashing red when hit, dropping back and fading out when dead, letting go of their payload.</summary>
public sealed class UnitLookTests
{
    /// <summary>
    /// The columns are the unit, its side, the name of the skin put on the skeleton, the name of
    /// the side skin in the skeleton data, and the expected horizontal scale: 1 on the left, -1
    /// mirrored on the right.
    /// </summary>
    public static TheoryData<string, BattleSide, string, string, float> Dress() => new()
    {
        { "rifleman", BattleSide.LeftPlayer, "unit-Rifleman-LeftPlayer", "blue", 1f },
        { "grenadier", BattleSide.RightPlayer, "unit-Grenadier-RightPlayer", "red", -1f },
        { "tank", BattleSide.RightPlayer, "tank-RightPlayer", "red", -1f },
        { "machinegun_drone", BattleSide.LeftPlayer, "drone-LeftPlayer", "blue", 1f },
    };

    [Theory]
    [MemberData(nameof(Dress))]
    public void A_unit_wears_its_sides_colours_and_faces_the_enemy(string unitName, BattleSide side, string skinName, string sideSkin, float scaleX)
    {
        using var arena = new SimulationArena();
        var unit = arena.Place(unitName, side, 0f);
        arena.Step();

        var skeleton = unit.GetComponent<SkeletonAnimator>()!.Skeleton!;
        Assert.Equal(skinName, skeleton.Skin!.Name);
        Assert.Equal(scaleX, skeleton.ScaleX);

        // Every slot the side's skin dresses shows the side's attachment, not the other side's.
        var colours = skeleton.Data.FindSkin(sideSkin)!;
        // Keeps the slots whose current attachment name also exists in the side skin at the same
        // slot index. Empty slots and slots filled only from other skins drop out here.
        var dressed = skeleton.Slots.Where(slot => slot.AttachmentName is { } name && colours.GetAttachment(slot.Data.Index, name) is not null).ToList();
        // Assert.All passes on an empty list, so this guards the next check from succeeding with
        // nothing dressed.
        Assert.NotEmpty(dressed);
        // Compared by reference, because the name was already used for the lookup and would match
        // by itself.
        Assert.All(dressed, slot => Assert.Same(colours.GetAttachment(slot.Data.Index, slot.AttachmentName!), slot.Attachment));
    }

    [Fact]
    public void A_soldier_carries_its_weapon_and_gear_skins()
    {
        using var arena = new SimulationArena();
        var unit = arena.Place("rifleman", BattleSide.LeftPlayer, 0f);
        arena.Step();

        var skeleton = unit.GetComponent<SkeletonAnimator>()!.Skeleton!;
        // The skin lookup needs both the slot's index and the attachment name; the slot must hold
        // that very object, not one of equal name from another skin.
        Assert.Same(skeleton.Data.FindSkin("weapon/rifle")!.GetAttachment(skeleton.FindSlot("weapon")!.Data.Index, "weapon"), skeleton.FindSlot("weapon")!.Attachment);
        Assert.NotNull(skeleton.FindSlot("pack")!.Attachment);
    }

    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0f, 0)]
    public void A_hit_flashes_the_unit_red_for_the_flash_duration(float duration, int redFrames)
    {
        using var arena = new SimulationArena();
        var unit = arena.Place("rifleman", BattleSide.LeftPlayer, 0f);
        var view = unit.GetComponent<UnitSpineView>()!;
        view.DamageFlashDuration = duration;
        arena.Step();

        // One point of damage, applied between steps, so the flash must already show before the
        // next step runs.
        Hit(arena, unit, 1f);
        var frames = 0;
        // With a duration of 0 the view must not be flashing even now, so the body is skipped and
        // frames stays 0, the only count from 0 up that the range below allows.
        while (view.IsFlashing)
        {
            Assert.All(Slots(unit), slot => Assert.Equal(new Color(255, 0, 0), slot.DarkColor));
            arena.Step();
            frames++;
            // Bounds the loop, so a flash that never ends fails the test instead of hanging it.
            Assert.True(frames < 60, "The flash never ended.");
        }

        // The hit frame counts; 0.1 s at 60 frames a second is six frames of red.
        Assert.InRange(frames, redFrames - 1, redFrames);
        // Black is the untinted dark colour, so the slots must return to it once the flash is
        // over.
        Assert.All(Slots(unit), slot => Assert.Equal(Color.Black, slot.DarkColor));
    }

    [Theory]
    [InlineData("rifleman")]
    [InlineData("tank")]
    [InlineData("bomb_drone")]
    public void A_dead_unit_drops_one_step_back_shows_no_flash_and_fades_out_before_it_is_removed(string unitName)
    {
        using var arena = new SimulationArena();
        var unit = arena.Place(unitName, BattleSide.LeftPlayer, 0f);
        arena.Step();
        var drawer = unit.GetComponent<SkeletonDrawer>()!;
        var skeleton = unit.GetComponent<SkeletonAnimator>()!.Skeleton!;
        // Read before the death, as the baseline for the one step back.
        var order = drawer.SortingOrder;

        Hit(arena, unit, 1e7f);
        var died = arena.Time;
        arena.Step(2);
        Assert.Equal(order - 1, drawer.SortingOrder);
        // The killing blow is a hit too, yet it must leave no red on the dead unit.
        Assert.All(skeleton.Slots, slot => Assert.Equal(Color.Black, slot.DarkColor));

        // Opaque for two seconds (give or take the frame the death fell between).
        arena.RunUntil(() => arena.Time - died >= 2f - arena.FrameTime, maxSeconds: 3f);
        Assert.Equal(1f, skeleton.Alpha);
        arena.RunUntil(() => arena.Time - died >= 2.5f, maxSeconds: 1f);
        // The fade takes one second after two opaque ones, so at 2.5 s alpha is 1 - 0.5 = 0.5.
        // Alpha changes by one FrameTime per frame, which makes the tolerance two frames either
        // way.
        Assert.InRange(skeleton.Alpha, 0.5f - (2f * arena.FrameTime), 0.5f + (2f * arena.FrameTime));
        Assert.Equal(order - 1, drawer.SortingOrder);
        arena.RunUntil(() => unit.GameObject.IsDestroyed, maxSeconds: 1f);
        // The skeleton was fetched while the unit lived, so its last alpha can still be read after
        // the object is destroyed. It must be nearly 0, or the unit would vanish visibly.
        Assert.InRange(skeleton.Alpha, 0f, 2f * arena.FrameTime);
    }

    /// <summary>
    /// Delay plus duration must fit the cleanup delay: 2 + 1 = 3 is accepted and 2.5 + 1 = 3.5 is
    /// not. A negative delay and a zero duration are refused even though their sums are small.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, true)]
    [InlineData(2.5f, 1f, false)]
    [InlineData(-0.1f, 1f, false)]
    [InlineData(1f, 0f, false)]
    public void The_death_fade_must_fit_the_units_cleanup_delay(float delay, float duration, bool accepted)
    {
        using var arena = new SimulationArena();
        var root = new GameObject("Fading");
        var unit = root.AddComponent<UnitActor>();
        var animator = root.AddComponent<SkeletonAnimator>();
        const string Message = "UnitDeathFadeView 'Fading' fade timing must fit the unit death cleanup delay.";
        if (!accepted)
        {
            // Must be registered before the component is added, since adding it is what logs the
            // exception.
            arena.Scene.ExpectLoggedException<InvalidOperationException>(Message);
        }

        // The timings are set in the initializer because the check runs as the view is added; no
        // step follows.
        root.AddComponent(new UnitDeathFadeView { UnitActor = unit, SkeletonAnimation = animator, FadeDelay = delay, FadeDuration = duration });

        if (accepted)
        {
            arena.Scene.AssertNotLogged(LogLevel.Exception);
        }
        else
        {
            arena.Scene.AssertLogged(LogLevel.Exception, Message);
        }
    }

    [Fact]
    public void A_grenadier_lets_go_of_its_grenade_at_the_throw_and_takes_the_next_with_the_reload()
    {
        using var arena = new SimulationArena();
        arena.Bunker(BattleSide.RightPlayer, 5f);
        var unit = arena.Place("grenadier", BattleSide.LeftPlayer, 0f);
        arena.Step();
        var animator = unit.GetComponent<SkeletonAnimator>()!;
        var grenade = animator.Skeleton!.FindSlot("grenade")!;
        Assert.NotNull(grenade.Attachment);
        var thrown = 0;
        unit.Shot += _ => thrown++;

        arena.RunUntil(() => thrown == 1, maxSeconds: 10f);
        // One more step lets the skeleton show the throw that the Shot event reported.
        arena.Step();
        Assert.Null(grenade.Attachment);

        arena.RunUntil(() => grenade.Attachment is not null, maxSeconds: 5f);
        // The grenade must come back while the reload is the current attack track entry, not at a
        // later attack.
        Assert.Equal(UnitAnimationContract.GetReloadName(UnitAttackAnimation.Grenade), animator.State!.GetCurrent(UnitSpineView.AttackTrack)!.Animation.Name);
    }

    [Fact]
    public void A_bomb_drone_shows_no_bomb_after_its_drop()
    {
        using var arena = new SimulationArena();
        arena.Place("tank", BattleSide.RightPlayer, 4f, TestStats.Of(maxHealth: 1e6f, attackRange: 0.5f, movementSpeed: 0.5f));
        // One shot before reload limits the drone to a single bomb, and its large health pool
        // keeps it alive to be watched after the drop.
        var unit = arena.Place("bomb_drone", BattleSide.LeftPlayer, 0f, TestStats.Of(maxHealth: 1e6f, attackRange: 1f, shotsBeforeReload: 1, attackCooldown: 0.2f, movementSpeed: 1.9f));
        arena.Step();
        var bomb = unit.GetComponent<SkeletonAnimator>()!.Skeleton!.FindSlot("bomb")!;
        Assert.NotNull(bomb.Attachment);
        var drops = 0;
        unit.Shot += _ => drops++;

        arena.RunUntil(() => drops == 1, maxSeconds: 15f);
        var seen = false;
        // Subscribed only after the drop, because the bomb is rightly visible before it. The flag
        // latches, so a bomb that reappears for one frame is still caught.
        arena.AfterStep += () => seen |= bomb.Attachment is not null;
        var dropped = arena.Time;
        // Watches for three seconds, or less if the drone is removed first.
        arena.RunUntil(() => arena.Time - dropped > 3f || unit.GameObject.IsDestroyed, maxSeconds: 4f);

        // The bomber flies off after its drop, with its bomb gone.
        Assert.False(seen);
    }

    private static IReadOnlyList<Slot> Slots(UnitActor unit) => unit.GetComponent<SkeletonAnimator>()!.Skeleton!.Slots;

    /// <summary>
    /// The damage source is only a snapshot of the opposing side, so no attacker has to be placed.
    /// The result is discarded; a refused hit shows up in the caller's later assertions.
    /// </summary>
    private static void Hit(SimulationArena arena, UnitActor unit, float amount) =>
        arena.Battle.Damage.TryApplyDamage(new DamageSourceSnapshot(unit.Side.GetOpponent()), unit, amount, DamageType.Kinetic);
}
