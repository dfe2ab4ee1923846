/*
 * Checks how one side's frontline is chosen from a list of trenches and how an attack order
 * reaches it. The frontline is the owned trench nearest the enemy, with the largest x for the left
 * side and the smallest for the right, and the other owned trenches are put in skip mode. The
 * commands object listens to its trenches, chooses again when an owner changes, and raises Changed
 * until it is disposed. Each test steps the scene after adding trenches and before building the
 * commands on them.
 */
using Korvane.Battle;
using Korvane.Battle.Trenches;

namespace Korvane.Tests.Battle.Trenches;

public sealed class FrontlineTrenchCommandsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no trench or event carries over, and Dispose
    /// closes the field after each one.
    /// </summary>
    private readonly TrenchField field = new();

    public void Dispose() => field.Dispose();

    [Theory]
    [InlineData(BattleSide.LeftPlayer, "trench_b")]
    [InlineData(BattleSide.RightPlayer, "trench_a")]
    public void The_most_forward_owned_trench_is_the_frontline_and_the_rest_are_passed(BattleSide side, string frontline)
    {
        var owner = side == BattleSide.LeftPlayer ? TrenchOwner.LeftPlayer : TrenchOwner.RightPlayer;
        var a = field.AddTrench("trench_a", x: -6f, owner);
        var b = field.AddTrench("trench_b", x: -2f, owner);
        // For the left side this trench lies farther forward than both of its own, so picking by x
        // alone, without the owner, would choose it.
        var enemy = field.AddTrench("trench_c", x: 4f, side == BattleSide.LeftPlayer ? TrenchOwner.RightPlayer : TrenchOwner.LeftPlayer);
        field.Scene.Step();

        using var commands = new FrontlineTrenchCommands(new[] { a, b, enemy }, side);

        Assert.Equal(frontline, commands.Frontline!.Name);
        var rear = frontline == "trench_a" ? b : a;
        Assert.True(rear.IsSkipModeEnabled);
        Assert.False(commands.Frontline.IsSkipModeEnabled);
        Assert.False(enemy.IsSkipModeEnabled);
    }

    [Fact]
    public void Without_an_owned_trench_nothing_can_be_ordered_and_two_at_one_x_keep_the_earlier()
    {
        var a = field.AddTrench("trench_a", x: 0f);
        field.Scene.Step();
        var changed = 0;
        using (var none = new FrontlineTrenchCommands(new[] { a }, BattleSide.LeftPlayer))
        {
            // With only a neutral trench there is no frontline, and ordering an attack answers
            // false instead of throwing.
            Assert.Null(none.Frontline);
            Assert.False(none.CanAttack);
            Assert.False(none.TryOrderAttack());
        }

        var first = field.AddTrench("first", x: 3f, TrenchOwner.LeftPlayer);
        var second = field.AddTrench("second", x: 3f, TrenchOwner.LeftPlayer);
        field.Scene.Step();
        var commands = new FrontlineTrenchCommands(new[] { first, second }, BattleSide.LeftPlayer);
        commands.Changed += () => changed++;
        // At equal x the trench listed first wins, and the other counts as a rear trench and is
        // passed.
        Assert.Same(first, commands.Frontline);
        Assert.True(second.IsSkipModeEnabled);
        commands.Dispose();
        // The owner changes only after Dispose, so a count of 0 shows that the commands no longer
        // listen to the trench.
        second.SetOwner(TrenchOwner.RightPlayer);
        Assert.Equal(0, changed);
    }

    [Fact]
    public void An_order_releases_the_frontline_then_reports_and_cannot_repeat()
    {
        var trench = field.AddTrench("trench_a", x: 5f, TrenchOwner.LeftPlayer);
        field.Scene.Step();
        var commands = new FrontlineTrenchCommands(new[] { trench }, BattleSide.LeftPlayer);
        var units = new[] { field.Unit(BattleSide.LeftPlayer, 5f), field.Unit(BattleSide.LeftPlayer, 5f) };
        var order = new List<string>();
        commands.Changed += () => order.Add("Changed");
        commands.AttackOrdered += () => order.Add("AttackOrdered");
        foreach (var unit in units)
        {
            trench.TryOccupy(unit);
        }

        Assert.Equal(new[] { "Changed", "Changed" }, order);
        Assert.True(commands.CanAttack);
        order.Clear();

        Assert.True(commands.TryOrderAttack());

        // Both units leave under a single Changed, and AttackOrdered follows it.
        Assert.Equal(new[] { "Changed", "AttackOrdered" }, order);
        Assert.Empty(trench.Occupants);
        // The order emptied the trench, and an empty frontline has nobody to send, so a second
        // order is refused.
        Assert.False(commands.CanAttack);
        Assert.False(commands.TryOrderAttack());
        commands.Dispose();
    }

    [Fact]
    public void Capturing_a_trench_ahead_moves_the_frontline_and_sends_the_old_one_forward()
    {
        var rear = field.AddTrench("rear", x: 0f, TrenchOwner.LeftPlayer);
        var ahead = field.AddTrench("ahead", x: 6f);
        field.Scene.Step();
        using var commands = new FrontlineTrenchCommands(new[] { rear, ahead }, BattleSide.LeftPlayer);
        rear.TryOccupy(field.Unit(BattleSide.LeftPlayer, 0f));
        var changed = 0;
        commands.Changed += () => changed++;

        ahead.SetOwner(TrenchOwner.LeftPlayer);

        Assert.Same(ahead, commands.Frontline);
        Assert.True(rear.IsSkipModeEnabled);
        // Skip mode alone does not turn out units already inside, so the old frontline must also
        // be released when it becomes a rear trench.
        Assert.Empty(rear.Occupants);
        // The new owner, the skip mode and the release together raise Changed just once.
        Assert.Equal(1, changed);

        // Losing it again moves the frontline back and lets the rear trench be held again.
        ahead.SetOwner(TrenchOwner.RightPlayer);
        Assert.Same(rear, commands.Frontline);
        Assert.False(rear.IsSkipModeEnabled);
    }
}
