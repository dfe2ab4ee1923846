/*
 * Checks that the sprite, unit and map registries reject additions once their content is built,
 * that a template added while replacement content is being built stays out of the shipped content,
 * and that a replacement is seen only by the thread that made it. GameContent.Replace changes what
 * Current returns on the calling thread, so Dispose restores the shipped content after each test
 * to keep a replacement from reaching the next one.
 */
using System.Runtime.ExceptionServices;
using Korvane.Battle.UI;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Tests.Content;

/// <summary>The registries belong to the content they were built from and close once it is built.</summary>
public sealed class GameContentTests : IDisposable
{
    /// <summary>
    /// The registration is a delegate so that it runs inside the test's Assert.Throws; the first
    /// value must also occur as a word in the expected message.
    /// </summary>
    public static TheoryData<string, Action<GameContent>, string> LateRegistrations => new()
    {
        { "sprite", content => content.Sprites.Register(Sprite.FromShape("late", UnitWidgetSprites.LeftHealthFill.Shape!, UnitWidgetSprites.LeftHealthFill.Size)), "The sprite catalog is read-only once the content is built." },
        { "unit", content => content.Units.Register(new ObjectTemplate("late", () => new GameObject("late"))), "The unit templates are read-only once the content is built." },
        { "map", content => content.Maps.Register(new ObjectTemplate("late", () => new GameObject("late"))), "The map templates are read-only once the content is built." },
    };

    public void Dispose() => GameContent.RestoreShipped();

    [Theory]
    [MemberData(nameof(LateRegistrations))]
    public void A_registry_refuses_registrations_once_its_content_is_built(string registry, Action<GameContent> register, string message)
    {
        var content = GameContent.Create(GameContent.Current.Database);

        var failure = Assert.Throws<InvalidOperationException>(() => register(content));

        Assert.Equal(message, failure.Message);
        Assert.Contains(registry, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_added_to_replacement_content_stays_in_that_content()
    {
        var shipped = GameContent.Current;
        var soldier = shipped.Database.All<UnitConfig>().First(unit => unit.Prefab is not null);

        // The callback runs while the registries are still open; the same registration on finished
        // content throws.
        var replaced = GameContent.Replace(shipped.Database, content => content.Maps.Register(new ObjectTemplate("test_only_map", () => new GameObject("test_only_map"))));

        Assert.Same(replaced, GameContent.Current);
        Assert.True(replaced.Maps.TryGet("test_only_map", out _));
        Assert.False(shipped.Maps.TryGet("test_only_map", out _));
        // Finding a shipped map shows that the failed lookup above does not come from an empty
        // registry.
        Assert.True(shipped.Maps.TryGet("map_two_trenches", out _));

        // Each content builds its own templates and sprites from its database.
        Assert.NotSame(shipped.Units.Resolve(soldier), replaced.Units.Resolve(soldier));
        Assert.Same(shipped.Sprites.Get(soldier.Preview!), shipped.Sprites.Get(soldier.Preview!));
    }

    [Fact]
    public void Every_thread_shares_the_shipped_content_and_keeps_its_replacement_to_itself()
    {
        var replaced = GameContent.Replace(GameContent.Current.Database);
        GameContent? seenThere = null;
        // An exception escaping the other thread would end the test process, so it is captured
        // there and rethrown here with its stack trace after Join.
        ExceptionDispatchInfo? failure = null;
        var other = new Thread(() =>
        {
            try
            {
                seenThere = GameContent.Current;
            }
            catch (Exception exception)
            {
                failure = ExceptionDispatchInfo.Capture(exception);
            }
        });
        other.Start();
        other.Join();
        failure?.Throw();

        Assert.Same(replaced, GameContent.Current);
        // Current still returns the replacement on this thread, so it is restored before being
        // compared with what the other thread saw.
        GameContent.RestoreShipped();
        Assert.NotSame(replaced, seenThere);
        Assert.Same(GameContent.Current, seenThere);
    }
}
