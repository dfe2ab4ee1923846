/*
 * Checks how a unit with several weapons turns an animation event name into an attack channel. The
 * constructor loads one tank with a primary cannon and two additional channels, and the tests look
 * them up through ResolveAttackChannel, which throws on an unknown name, or
 * TryResolveAttackChannel, which returns false. The last test turns a channel's muzzle offset into
 * a world position.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Audio;
using Korvane.Battle;
using Korvane.Battle.Units;

namespace Korvane.Tests.Battle.Units;

public sealed class UnitAttackChannelTests
{
    private readonly UnitConfig tank;

    public UnitAttackChannelTests()
    {
        var json = UnitTestContent.UnitWith("""{"primaryAttackEvent": "cannon", "attackSound": "TankFire", "shotTracePresentation": "test_shot_trace"}""");
        var machineGun = UnitTestContent.Channel("machinegun");
        // The multiplier and offset are set on this channel alone, so the tests can tell its
        // values from those of the primary weapon.
        machineGun["damageMultiplier"] = 0.25f;
        machineGun["shotTraceOriginOffset"] = JsonNode.Parse("""{"x": 1.2, "y": 1.9, "z": 0.1}""");
        var second = UnitTestContent.Channel("machinegun_burst");
        json["additionalAttackChannels"] = new JsonArray(machineGun, second);
        tank = UnitTestContent.LoadUnit(json);
    }

    [Fact]
    public void The_primary_event_resolves_to_the_primary_weapon_with_multiplier_one_and_the_appearance_muzzle()
    {
        var channel = tank.ResolveAttackChannel("cannon");

        Assert.Equal("cannon", channel.AnimationEvent);
        Assert.Equal(1f, channel.DamageMultiplier);
        Assert.Same(tank.AttackDelivery, channel.AttackDelivery);
        Assert.Same(tank.AttackImpact, channel.AttackImpact);
        Assert.Same(tank.ShotTracePresentation, channel.ShotTracePresentation);
        Assert.Equal(SoundId.TankFire, channel.AttackSound);
        // The primary weapon has no offset of its own and takes it from the unit's appearance,
        // whereas an additional channel carries its own.
        Assert.Equal(tank.Appearance!.ShotTraceOriginOffset, channel.ShotTraceOriginOffset);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), channel.ShotTraceOriginOffset);
    }

    [Fact]
    public void An_additional_event_resolves_to_its_own_weapon()
    {
        Assert.True(tank.TryResolveAttackChannel("machinegun", out var channel));

        Assert.Equal("machinegun", channel.AnimationEvent);
        Assert.Equal(0.25f, channel.DamageMultiplier);
        // Guards against an additional channel falling back to the primary weapon's impact.
        Assert.NotSame(tank.AttackImpact, channel.AttackImpact);
        Assert.Null(channel.ShotTracePresentation);
        Assert.Equal(SoundId.MachineGun, channel.AttackSound);
        Assert.Equal(new Vector3(1.2f, 1.9f, 0.1f), channel.ShotTraceOriginOffset);
        Assert.Equal("machinegun_burst", tank.ResolveAttackChannel("machinegun_burst").AnimationEvent);
    }

    /// <summary>
    /// Names must match exactly: a different case, a trailing space and an empty name all find
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("shot")]
    [InlineData("Cannon")]
    [InlineData("machinegun ")]
    [InlineData("")]
    public void An_unknown_event_resolves_to_nothing(string animationEvent)
    {
        Assert.False(tank.TryResolveAttackChannel(animationEvent, out var channel));
        Assert.Equal(default, channel);

        var failure = Assert.Throws<InvalidOperationException>(() => tank.ResolveAttackChannel(animationEvent));
        Assert.Equal("UnitConfig 'test_unit' has no attack channel for animation event '" + animationEvent + "'.", failure.Message);
    }

    /// <summary>
    /// The x offset of 0.5 follows the forward direction, 10 + 0.5 for the left side and 10 - 0.5
    /// for the right, while the height offset of 1 is added unchanged for both.
    /// </summary>
    [Theory]
    [InlineData(BattleSide.LeftPlayer, 10.5f)]
    [InlineData(BattleSide.RightPlayer, 9.5f)]
    public void The_muzzle_offset_is_mirrored_for_the_right_side(BattleSide side, float expectedX)
    {
        var channel = tank.ResolveAttackChannel("cannon");

        var origin = channel.GetShotTraceOriginPosition(new Vector3(10f, 0f, 2f), side.GetForwardDirection());

        Assert.Equal(new Vector3(expectedX, 1f, 2f), origin);
    }
}
