/*
 * Checks the flight of coin icons from a reward to the coin counter: landing, completion, the
 * counter's swell, interruption and faulty setup. The flight tests take the flyer from a running
 * menu's trophy road, call PlayCoins and step frames while they watch the active icons and the
 * counter's scale. The setup test builds a lone flyer and breaks one setting before it wakes.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Meta.Progression;
using Korvane.Meta.UI;
using Korvane.Scenes;
using Korvane.Scenes.Menu;
using Korvane.Testing;
using Korvane.Tests.Meta.UI.MainMenu;

namespace Korvane.Tests.Meta.UI.Result;

public sealed class RewardFlyerTests : IDisposable
{
    private SceneFixture? fixture;

    public void Dispose() => fixture?.Dispose();

    [Fact]
    public void A_flight_lands_every_icon_on_the_counter_and_completes_once()
    {
        fixture = MainMenuTestScene.Start();
        var flyer = MainMenuTestScene.Controller(fixture).TrophyRoadMenu!.RewardFlyer;
        var completed = 0;
        // Taken in world space before the flight, to be compared with the icons' last positions.
        var target = flyer.CoinsTarget!.LocalToWorldPoint(Vector2.Zero);

        flyer.PlayCoins(5, () => completed++);
        // Copied now because the flyer's active icons drop to none as they land. The rects are
        // fetched at the same time, since the icons are destroyed by the time their positions are
        // checked.
        var icons = flyer.ActiveIcons.ToArray();
        var rects = icons.Select(icon => icon.GetComponent<RectTransform>()!).ToArray();
        Assert.Equal(5, icons.Length);
        Assert.All(icons, icon => Assert.Equal(Vector3.Zero, icon.Transform.LocalScale));
        fixture.Step(30);
        Assert.Equal(0, completed);
        Assert.Equal(5, flyer.ActiveIconCount);

        fixture.RunUntil(() => flyer.ActiveIconCount == 0, 120);
        // Ten more frames after the last landing would expose a second call of the completion.
        fixture.Step(10);
        Assert.Equal(1, completed);
        Assert.All(icons, icon => Assert.True(icon.IsDestroyed));
        Assert.All(rects, rect => Assert.InRange(Vector3.Distance(target, rect.Transform.Position), 0f, 0.5f));

        // Nothing to fly completes at once.
        flyer.PlayCoins(0, () => completed++);
        Assert.Equal(2, completed);
        Assert.Equal(0, flyer.ActiveIconCount);
    }

    /// <summary>
    /// Pairs a punch scale with the swells expected from three icons: none at zero, and one for
    /// each icon at 0.2.
    /// </summary>
    public static TheoryData<float, int> Punches => new()
    {
        { 0f, 0 },
        { 0.2f, 3 },
    };

    [Theory]
    [MemberData(nameof(Punches))]
    public void The_counter_swells_once_per_arriving_icon_when_a_punch_is_set(float punch, int swells)
    {
        fixture = MainMenuTestScene.Start();
        var flyer = MainMenuTestScene.Controller(fixture).TrophyRoadMenu!.RewardFlyer;
        flyer.TargetPunchScale = punch;

        // Far apart, so each punch ends before the next icon lands.
        flyer.SpawnInterval = 0.5f;
        var counter = flyer.CoinsTarget!.Transform;
        var rest = counter.LocalScale;
        var seen = 0;
        var swollen = false;

        flyer.PlayCoins(3, null);
        // Counts changes from rest to swollen, not swollen frames, so a swell that lasts several
        // frames adds one. The 240 frames last 4 s, which leaves room for three icons spawned 0.5
        // s apart.
        for (var frame = 0; frame < 240; frame++)
        {
            fixture.Step();
            var now = counter.LocalScale != rest;
            if (now && !swollen)
            {
                seen++;
            }

            swollen = now;
        }

        Assert.Equal(swells, seen);
        Assert.Equal(rest, counter.LocalScale);
    }

    [Fact]
    public void Icons_landing_close_together_leave_the_counter_at_its_own_size()
    {
        fixture = MainMenuTestScene.Start();
        var flyer = MainMenuTestScene.Controller(fixture).TrophyRoadMenu!.RewardFlyer;
        flyer.TargetPunchScale = 0.3f;
        var counter = flyer.CoinsTarget!.Transform;
        var rest = counter.LocalScale;

        // Many icons at the default interval make the punches overlap. A punch that took an
        // already swollen size as its base would leave the counter too large, and the exact
        // comparison below would fail.
        flyer.PlayCoins(40, null);
        fixture.RunUntil(() => flyer.ActiveIconCount == 0, 240);
        fixture.Step(30);

        Assert.Equal(rest, counter.LocalScale);
    }

    public static TheoryData<string> Interruptions => new() { "leave the scene", "disable the flyer" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Stopping_mid_flight_removes_the_icons_without_the_completion(string interruption)
    {
        fixture = ResultMenuScene.AfterBattle(new BattleRewardSummary(BattleOutcome.Victory, 16, 80));
        var flyer = ResultMenuScene.Controller(fixture).TrophyRoadMenu!.RewardFlyer;
        var completed = 0;
        flyer.PlayCoins(6, () => completed++);
        // After a quarter of a second all six icons are still in the air, so the interruption hits
        // a flight that has not begun to land.
        fixture.Step(15);
        var icons = flyer.ActiveIcons.ToArray();
        Assert.Equal(6, icons.Length);

        if (interruption == "leave the scene")
        {
            fixture.LoadScene(MainMenuScene.Name);
        }
        else
        {
            flyer.GameObject.SetActive(false);
        }

        // Steps well past the time a flight needs, so a completion that had survived the
        // interruption would show up in the count.
        fixture.Step(120);

        Assert.All(icons, icon => Assert.True(icon.IsDestroyed));
        Assert.Equal(0, flyer.ActiveIconCount);
        Assert.Equal(0, completed);
    }

    /// <summary>
    /// Each name selects one change in the switch below. The five missing references share a
    /// message, while the scale range has its own.
    /// </summary>
    public static TheoryData<string, string> Misconfigurations => new()
    {
        { "canvas", "RewardFlyer 'RewardFlyRoot' requires all scene references and the coins icon." },
        { "root", "RewardFlyer 'RewardFlyRoot' requires all scene references and the coins icon." },
        { "template", "RewardFlyer 'RewardFlyRoot' requires all scene references and the coins icon." },
        { "target", "RewardFlyer 'RewardFlyRoot' requires all scene references and the coins icon." },
        { "icon", "RewardFlyer 'RewardFlyRoot' requires all scene references and the coins icon." },
        { "scales", "RewardFlyer 'RewardFlyRoot' requires min icon scale not greater than max icon scale." },
    };

    [Theory]
    [MemberData(nameof(Misconfigurations))]
    public void A_misconfigured_flyer_says_what_it_lacks_when_it_wakes(string change, string message)
    {
        fixture = new SceneFixture();
        fixture.ExpectLoggedException<InvalidOperationException>(message);

        MenuWidgetBuilder.Build(fixture.Runtime, canvas =>
        {
            var flyer = RewardFlyerBuilder.Build(canvas, UiBuilder.Place("Coins", canvas, new Vector2(1f, 1f), Vector2.Zero, new Vector2(56f, 56f)), GameContent.Current.Sprites);
            switch (change)
            {
                case "canvas": flyer.Canvas = null; break;
                case "root": flyer.FlyRoot = null; break;
                case "template": flyer.FlyingIconTemplate = null; break;
                case "target": flyer.CoinsTarget = null; break;
                case "icon": flyer.CoinsIcon = null; break;
                // Reached by "scales": a minimum of 1.2 over a maximum of 1.1 breaks the rule that
                // the minimum may not be greater.
                default: (flyer.MinIconScale, flyer.MaxIconScale) = (1.2f, 1.1f); break;
            }

            return flyer;
        });
        fixture.Step();

        Assert.Contains(fixture.Log, entry => entry.Exception?.Message == message);
    }
}
