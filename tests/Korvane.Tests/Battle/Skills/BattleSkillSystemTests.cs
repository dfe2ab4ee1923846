/*
 * Exercises the battle skill system: its cooldowns, energy costs, target area, loadout checks and
 * creative casts. The tests work through a SkillRange, which supplies skill assets, an energy
 * system that starts both sides at 10, and an artillery system whose PendingImpacts show what a
 * cast has scheduled. A typical test builds a BattleSkillSystem from it and calls
 * SkillRange.CoolDown, because a new system starts with its skills on cooldown. It then casts and
 * compares energy, cooldowns and pending impacts, which for a refused cast must be unchanged.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Skills;
using Korvane.Meta.Cards;

namespace Korvane.Tests.Battle.Skills;

public sealed class BattleSkillSystemTests : IDisposable
{
    private const BattleSide Left = BattleSide.LeftPlayer;
    private const BattleSide Right = BattleSide.RightPlayer;
    /// <summary>
    /// Lies inside the default area, but at height 0 instead of the landing height 0.05, and its X
    /// of 1 is below the limit of 5 that the side validator test sets.
    /// </summary>
    private static readonly Vector3 Aim = new(1f, 0f, 0.5f);

    // Skills only the refusal cases use; one range holds them all, since a test runs one engine.
    private static readonly (string, string)[] Faulty =
    {
        ("twin", SkillRange.SkillJson("shell", "")),
        ("bare", """{"$type": "ArtillerySkillConfig", "id": "bare", "icon": "icon", "targetingIndicator": "ring"}"""),
        ("blank", SkillRange.SkillJson(" ", "")),
        ("free", SkillRange.SkillJson("free", "\"energyCost\": 0")),
        ("dear", SkillRange.SkillJson("dear", "\"energyCost\": 11")),
        ("instant", SkillRange.SkillJson("instant", "\"cooldown\": 0")),
        ("silent", SkillRange.SkillJson("silent", "\"shotCount\": 0")),
        ("wide", SkillRange.SkillJson("wide", "\"scatterRadius\": -1")),
    };

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so energy and pending impacts do not
    /// carry over between tests. The maximum of 10 matters to the loadout checks: "dear" costs 11,
    /// one more than a side can hold.
    /// </summary>
    private readonly SkillRange range = new(10, 10, Faulty);

    public void Dispose() => range.Dispose();

    /// <summary>
    /// The shell starts on its full 10 s cooldown. After 9.5 s it is still refused, and the next
    /// 0.5 s brings it to zero. Both steps are exact in binary floating point, so the comparison
    /// with 0 needs no tolerance.
    /// </summary>
    [Fact]
    public void No_skill_can_be_cast_before_its_full_cooldown_has_run()
    {
        var skills = range.EnergySystem(SkillRange.Shell);
        var shell = range.Skill(SkillRange.Shell);

        skills.Tick(9.5f);
        Assert.False(skills.CanCast(Left, shell));
        Assert.False(skills.TryCast(Left, shell, Aim));
        Assert.Equal(10f, range.Energy.GetCurrent(Left));

        skills.Tick(0.5f);
        Assert.True(skills.CanCast(Left, shell));
        Assert.Equal(0f, skills.GetCooldownRemaining(Left, shell));
    }

    /// <summary>
    /// Casting the flare (cost 2, cooldown 6) puts the shell on its own 10 s, not on the flare's 6
    /// s. Left's energy goes from 10 to 8, while Right keeps its 10 and has both skills ready.
    /// </summary>
    [Fact]
    public void A_cast_puts_both_skills_of_its_side_on_their_own_full_cooldowns_and_leaves_the_other_side_alone()
    {
        var skills = range.EnergySystem(SkillRange.Shell, SkillRange.Flare);
        var (shell, flare) = (range.Skill(SkillRange.Shell), range.Skill(SkillRange.Flare));
        SkillRange.CoolDown(skills);
        var casts = new List<SkillCast>();
        skills.SkillCast += casts.Add;

        Assert.True(skills.TryCast(Left, flare, Aim));

        Assert.Equal((10f, 6f), (skills.GetCooldownRemaining(Left, shell), skills.GetCooldownRemaining(Left, flare)));
        Assert.Equal((0f, 0f), (skills.GetCooldownRemaining(Right, shell), skills.GetCooldownRemaining(Right, flare)));
        Assert.Equal((8f, 10f), (range.Energy.GetCurrent(Left), range.Energy.GetCurrent(Right)));
        // The event reports the landing position, not the requested one: Aim's height of 0 has
        // become the area's 0.05.
        Assert.Equal(new SkillCast(Left, flare, new Vector3(1f, 0.05f, 0.5f)), Assert.Single(casts));
        Assert.False(skills.CanCast(Left, shell));
        Assert.True(skills.CanCast(Right, shell));

        // Cooldowns count down with the step and stop at zero.
        skills.Tick(0f);
        Assert.Equal(6f, skills.GetCooldownRemaining(Left, flare));
        // Seven seconds take the shell from 10 to 3, while the flare stops at 0 instead of going
        // from 6 to -1.
        skills.Tick(7f);
        Assert.Equal((3f, 0f), (skills.GetCooldownRemaining(Left, shell), skills.GetCooldownRemaining(Left, flare)));
    }

    [Fact]
    public void With_energy_a_cast_the_side_cannot_afford_is_refused_and_changes_nothing()
    {
        var skills = range.EnergySystem(SkillRange.Shell, SkillRange.Flare);
        var shell = range.Skill(SkillRange.Shell);
        SkillRange.CoolDown(skills);
        // Leaves 3 energy, one less than the shell's cost of 4. The cooldowns have already run
        // out, so cost is the reason for the refusal.
        Assert.True(range.Energy.TrySpend(Left, 7));

        Assert.True(skills.UsesEnergy);
        Assert.False(skills.CanCast(Left, shell));
        Assert.False(skills.TryCast(Left, shell, Aim));

        Assert.Equal(3f, range.Energy.GetCurrent(Left));
        // The flare is read here because a successful shell cast would have put it on 6 s. Zero
        // shows that the refusal did not start the shared cooldown.
        Assert.Equal(0f, skills.GetCooldownRemaining(Left, range.Skill(SkillRange.Flare)));
        Assert.Empty(range.Artillery.PendingImpacts);
    }

    [Fact]
    public void Cooldown_only_casts_spend_nothing_but_still_share_the_cooldown()
    {
        var skills = range.CooldownOnlySystem(SkillRange.Shell, SkillRange.Flare);
        var shell = range.Skill(SkillRange.Shell);
        SkillRange.CoolDown(skills);
        // Empties Left's energy, so the shell's cost of 4 could not be paid and the cast below can
        // succeed only if the cost policy ignores energy.
        range.Energy.TrySpend(Left, 10);

        Assert.False(skills.UsesEnergy);
        Assert.True(skills.TryCast(Left, shell, Aim));

        Assert.Equal(0f, range.Energy.GetCurrent(Left));
        Assert.Equal(6f, skills.GetCooldownRemaining(Left, range.Skill(SkillRange.Flare)));
        // Refused because the first cast put the shell back on its 10 s cooldown.
        Assert.False(skills.TryCast(Left, shell, Aim));
    }

    /// <summary>
    /// The bounds are inclusive. The first three rows sit exactly on them, and the others go 0.0001
    /// past one bound with the other coordinate at 0, so a failing row points to a single edge.
    /// </summary>
    public static TheoryData<string, float, float, bool> AreaEdges => new()
    {
        { "left edge", -9.25f, 0f, true },
        { "far corner", 9.25f, 3.57f, true },
        { "near corner", -9.25f, -3.57f, true },
        { "past the left edge", -9.2501f, 0f, false },
        { "past the right edge", 9.2501f, 0f, false },
        { "past the far edge", 0f, 3.5701f, false },
        { "past the near edge", 0f, -3.5701f, false },
    };

    [Theory]
    [MemberData(nameof(AreaEdges))]
    public void A_cast_on_the_area_boundary_lands_and_one_just_outside_is_refused_without_spending(string where, float x, float z, bool lands)
    {
        var skills = range.EnergySystem(SkillRange.Shell);
        var shell = range.Skill(SkillRange.Shell);
        SkillRange.CoolDown(skills);
        var target = new Vector3(x, 7f, z);

        Assert.Equal(lands, skills.IsValidTarget(Left, shell, target));
        Assert.True(lands == skills.TryCast(Left, shell, target), where);

        // A landed cast takes 4 of the 10 energy, starts the 10 s cooldown and schedules three
        // shots.
        Assert.Equal(lands ? 6f : 10f, range.Energy.GetCurrent(Left));
        Assert.Equal(lands ? 10f : 0f, skills.GetCooldownRemaining(Left, shell));
        // Assert.All below passes on an empty list, so this count is what shows that a refused
        // cast scheduled nothing.
        Assert.Equal(lands ? 3 : 0, range.Artillery.PendingImpacts.Count);

        // Whatever height the caller gives, shots land at the area's.
        Assert.All(range.Artillery.PendingImpacts, shot => Assert.Equal(new Vector3(x, 0.05f, z), shot.Position));
    }

    [Fact]
    public void A_side_validator_narrows_the_area_until_it_is_cleared_and_disabled_commands_refuse_every_cast()
    {
        var skills = range.EnergySystem(SkillRange.Shell);
        var shell = range.Skill(SkillRange.Shell);
        SkillRange.CoolDown(skills);
        // Aim's X is 1, so this validator rejects a point that the area itself accepts. Right has
        // no validator and still finds the same point valid.
        skills.SetCastTargetValidator(Left, (_, position) => position.X > 5f);

        Assert.False(skills.TryCast(Left, shell, Aim));
        Assert.True(skills.IsValidTarget(Right, shell, Aim));
        // Null is not a way to remove a validator; ClearCastTargetValidator does that.
        Assert.Equal("validator", Assert.Throws<ArgumentNullException>(() => skills.SetCastTargetValidator(Left, null!)).ParamName);

        skills.ClearCastTargetValidator(Left);
        skills.CommandsEnabled = false;
        Assert.False(skills.CanCast(Left, shell));
        Assert.False(skills.TryCast(Left, shell, Aim));
        Assert.Equal(10f, range.Energy.GetCurrent(Left));

        skills.CommandsEnabled = true;
        // The same skill and aim now succeed, which shows that the validator and the disabled
        // commands caused the earlier refusals, and that neither left a cooldown behind.
        Assert.True(skills.TryCast(Left, shell, Aim));
    }

    [Fact]
    public void A_cast_is_scheduled_at_the_power_of_the_sides_card_level()
    {
        var shell = range.Skill(SkillRange.Shell);
        // Only Left holds the shell at level 3, and Right gets it at level 1. The asset's base
        // damage is 40 and level 3 raises it to 48, so a cast that ignored the card level would
        // show up in the pending shots.
        var left = new BattleSideLoadout(Array.Empty<UnitCardLoadoutEntry>(), new[] { new SkillCardLoadoutEntry(shell, 3) });
        var skills = new BattleSkillSystem(range.Artillery, range.Energy, range.Area, left, SkillRange.Loadout(shell));
        SkillRange.CoolDown(skills);

        Assert.True(skills.TryCast(Left, shell, Aim));

        Assert.Equal(3, skills.GetCardLevel(Left, shell));
        Assert.All(range.Artillery.PendingImpacts, shot => Assert.Equal(shell.GetBaseDamage(3), shot.BaseDamage, 4));
        Assert.Equal(48f, shell.GetBaseDamage(3), 4);
    }

    /// <summary>
    /// Each row passes null for one side and a sound loadout for the other, so the reported
    /// parameter name must match the missing side.
    /// </summary>
    [Theory]
    [InlineData("leftLoadout")]
    [InlineData("rightLoadout")]
    public void A_missing_loadout_is_refused_when_the_system_is_built(string missing)
    {
        var loadout = SkillRange.Loadout(range.Skill(SkillRange.Shell));

        var error = Assert.Throws<ArgumentNullException>(() => new BattleSkillSystem(
            range.Artillery,
            range.Energy,
            range.Area,
            missing == "leftLoadout" ? null! : loadout,
            missing == "rightLoadout" ? null! : loadout));

        Assert.Equal(missing, error.ParamName);
    }

    [Fact]
    public void An_unordered_target_area_is_refused_when_the_system_is_built()
    {
        var loadout = SkillRange.Loadout(range.Skill(SkillRange.Shell));
        // Both corners have X 1 while Z runs from -1 to 1, so the area has no width. Equal bounds
        // therefore count as unordered, not just reversed ones.
        var area = new BattlefieldTargetArea(new Vector2(1f, -1f), new Vector2(1f, 1f), 0f);

        var error = Assert.Throws<InvalidOperationException>(() => new BattleSkillSystem(range.Artillery, range.Energy, area, loadout, loadout));

        Assert.Equal("Battlefield target area requires ordered XZ bounds.", error.Message);
    }

    /// <summary>
    /// Left's loadout is sound in every row, so the pool messages name RightPlayer. Indexes count
    /// from zero: index 1 is the entry after the good shell. An incomplete skill is reported by its
    /// index, and one with bad values by its id.
    /// </summary>
    public static TheoryData<string, string> BrokenLoadouts => new()
    {
        { "the same skill twice", "RightPlayer skill pool contains duplicate 'shell'." },
        { "two skills of one id", "RightPlayer skill pool contains duplicate 'shell'." },
        { "no impact", "RightPlayer artillery skill at index 1 is incomplete." },
        { "blank id", "RightPlayer artillery skill at index 1 is incomplete." },
        { "free with energy", "ArtillerySkillConfig 'free' contains invalid values." },
        { "dearer than the cap", "ArtillerySkillConfig 'dear' contains invalid values." },
        { "no cooldown", "ArtillerySkillConfig 'instant' contains invalid values." },
        { "no shots", "ArtillerySkillConfig 'silent' contains invalid values." },
        { "negative scatter", "ArtillerySkillConfig 'wide' contains invalid values." },
    };

    [Theory]
    [MemberData(nameof(BrokenLoadouts))]
    public void A_broken_right_loadout_stops_the_battle_being_built(string fault, string message)
    {
        var shell = range.Skill(SkillRange.Shell);
        // "twin" is a separate asset whose id is also "shell", so duplicates are found by id and
        // not by object. The last arm takes any unlisted fault, so a new row in BrokenLoadouts
        // needs its own arm or it will silently test "wide".
        var entries = fault switch
        {
            "the same skill twice" => new[] { Entry(shell), Entry(shell) },
            "two skills of one id" => new[] { Entry(shell), Entry(range.Skill("twin")) },
            "no impact" => new[] { Entry(shell), Entry(range.Skill("bare")) },
            "blank id" => new[] { Entry(shell), Entry(range.Skill("blank")) },
            "free with energy" => new[] { Entry(range.Skill("free")) },
            "dearer than the cap" => new[] { Entry(range.Skill("dear")) },
            "no cooldown" => new[] { Entry(range.Skill("instant")) },
            "no shots" => new[] { Entry(range.Skill("silent")) },
            _ => new[] { Entry(range.Skill("wide")) },
        };
        var right = new BattleSideLoadout(Array.Empty<UnitCardLoadoutEntry>(), entries);

        var error = Assert.Throws<InvalidOperationException>(() => new BattleSkillSystem(range.Artillery, range.Energy, range.Area, SkillRange.Loadout(shell), right));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void The_cooldown_only_policy_accepts_any_cost()
    {
        // The energy system refuses these same two skills, for a cost of 0 and a cost of 11
        // against a cap of 10. Without energy, neither cost is checked.
        var skills = range.CooldownOnlySystem("free", "dear");

        Assert.Equal(2, skills.GetLoadout(Left).Count);
    }

    [Fact]
    public void Asking_about_a_skill_the_side_lacks_throws()
    {
        var skills = range.EnergySystem(SkillRange.Shell);
        var flare = range.Skill(SkillRange.Flare);

        // A skill outside the side's loadout is treated as a caller's mistake and throws, unlike a
        // cast refused for cooldown, energy or target, which returns false.
        Assert.Equal("Skill 'flare' is not assigned to LeftPlayer.", Assert.Throws<InvalidOperationException>(() => skills.TryCast(Left, flare, Aim)).Message);
        Assert.Equal("skill", Assert.Throws<ArgumentNullException>(() => skills.GetCooldownRemaining(Left, null!)).ParamName);
        // Negative time is rejected, whereas a step of zero is accepted and changes nothing.
        Assert.Throws<ArgumentOutOfRangeException>(() => skills.Tick(-0.01f));
    }

    [Fact]
    public void A_creative_cast_adds_a_missing_skill_casts_it_free_at_its_level_and_cools_the_whole_side()
    {
        var skills = range.EnergySystem(SkillRange.Shell);
        var (shell, flare) = (range.Skill(SkillRange.Shell), range.Skill(SkillRange.Flare));
        var changed = new List<BattleSide>();
        skills.LoadoutChanged += changed.Add;

        // There is no CoolDown call before this, so the creative cast itself must make the flare
        // ready. It also adds the flare to Left's loadout at level 4 and raises LoadoutChanged
        // once.
        Assert.True(skills.TryCastCreativeSkill(Left, flare, 4, Aim));

        Assert.Equal(new[] { shell, flare }, skills.GetLoadout(Left));
        Assert.Equal(new[] { Left }, changed);
        Assert.Equal((10f, 6f), (skills.GetCooldownRemaining(Left, shell), skills.GetCooldownRemaining(Left, flare)));
        // The flare normally costs 2, so a full 10 shows that the creative cast was free.
        Assert.Equal(10f, range.Energy.GetCurrent(Left));
        Assert.Equal(flare.GetBaseDamage(4), Assert.Single(range.Artillery.PendingImpacts).BaseDamage);

        // Outside the area the skill is still made ready, and nothing is cast.
        Assert.False(skills.TryCastCreativeSkill(Left, flare, 1, new Vector3(20f, 0f, 0f)));
        // The flare was on 6 s from the first cast. The failed one still cleared that, but the
        // requested level 1 did not replace the held level 4, and no second change was raised.
        Assert.Equal(0f, skills.GetCooldownRemaining(Left, flare));
        Assert.Equal(4, skills.GetCardLevel(Left, flare));
        Assert.Single(changed);
        Assert.Throws<ArgumentOutOfRangeException>(() => skills.ActivateCreativeSkill(Left, flare, 0));
    }

    private static SkillCardLoadoutEntry Entry(ArtillerySkillConfig skill) => new(skill, 1);
}
