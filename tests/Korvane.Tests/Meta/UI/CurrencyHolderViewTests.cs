/*
 * Checks how a coin counter built by MenuWidgetBuilder follows the balance held by G.Resources:
 * when built, after AddCoins, while disabled, once destroyed, and when something it needs is
 * missing. Each test starts its own scene, stores it in the fixture field and leaves it to
 * Dispose, because xUnit makes a new instance of the class for each case. The scene has to exist
 * before the counter is built, as the counter needs the resource service while it is being
 * enabled.
 */
using Korvane.Global;
using Korvane.Testing;

namespace Korvane.Tests.Meta.UI;

public sealed class CurrencyHolderViewTests : IDisposable
{
    private SceneFixture? fixture;

    public void Dispose() => fixture?.Dispose();

    [Fact]
    public void The_counter_shows_the_balance_compactly_and_follows_every_change()
    {
        fixture = MenuTestScene.Start("""{"coins":1500}""");
        var view = MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.CoinCounter(canvas));
        Assert.Equal("1.5k", view.AmountText!.Content);

        // 1,500 + 998,500 = 1,000,000, which the counter writes as 1M.
        G.Resources!.AddCoins(998_500);

        Assert.Equal("1M", view.AmountText.Content);
    }

    [Fact]
    public void A_disabled_counter_stops_listening_and_catches_up_when_enabled_again()
    {
        fixture = MenuTestScene.Start("""{"coins":999}""");
        var view = MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.CoinCounter(canvas));

        view.GameObject.SetActive(false);
        // A listener still attached would overwrite this marker on the next AddCoins.
        view.AmountText!.Content = "stale";
        // 999 + 11,346 = 12,345, which reads 12.3k once the counter is enabled again.
        G.Resources!.AddCoins(11_346);
        Assert.Equal("stale", view.AmountText.Content);

        view.GameObject.SetActive(true);
        Assert.Equal("12.3k", view.AmountText.Content);
    }

    [Fact]
    public void A_destroyed_counter_leaves_the_coin_service_alone()
    {
        fixture = MenuTestScene.Start();
        var view = MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.CoinCounter(canvas));
        Korvane.Engine.Core.GameObject.Destroy(view.GameObject);
        fixture.Step();
        view.AmountText!.Content = "gone";

        G.Resources!.AddCoins(5);

        Assert.Equal("gone", view.AmountText.Content);
    }

    [Theory]
    [InlineData(false, true, "CurrencyHolderView 'Coins' requires an amount text reference.")]
    [InlineData(true, false, "CurrencyHolderView 'Coins' requires an active resource service.")]
    public void Enabling_without_its_text_or_the_coin_service_fails_with_the_reason(bool withText, bool withServices, string message)
    {
        fixture = withServices ? MenuTestScene.Start() : new SceneFixture();
        // Registered before the build, because the counter is enabled during it and the failure
        // reaches the log, not the caller.
        fixture.ExpectLoggedException<InvalidOperationException>(message);

        MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.CoinCounter(canvas, withText));

        Assert.Contains(fixture.Log, e => e.Exception?.Message == message);
    }
}
