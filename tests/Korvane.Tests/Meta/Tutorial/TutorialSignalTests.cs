/*
 * Pins down how tutorial signals and triggers travel from the caller to the listeners of a static
 * bus. Listeners run synchronously in the order they subscribed, and what they hear is collected
 * in one list that the assertions read. As subscriptions live in static state, the bus is reset
 * before and after each test.
 */
using Korvane.Tutorial;

namespace Korvane.Tests.Meta.Tutorial;

public sealed class TutorialSignalTests : IDisposable
{
    private readonly List<string> received = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every one; without it a
    /// listener left on the bus could still answer.
    /// </summary>
    public TutorialSignalTests() => TutorialSignalBus.ResetStaticState();

    public void Dispose() => TutorialSignalBus.ResetStaticState();

    [Theory]
    [InlineData("card-7", "card-7")]
    [InlineData(null, "")]
    [InlineData("", "")]
    public void A_signal_reaches_every_listener_in_order_with_its_payload(string? payload, string expected)
    {
        TutorialSignalBus.SignalRaised += signal => received.Add("first " + signal.Name + "|" + signal.Payload);
        TutorialSignalBus.SignalRaised += signal => received.Add("second " + signal.Name + "|" + signal.Payload);

        TutorialSignalBus.RaiseSignal(TutorialSignals.DeckCardUpgraded, payload);

        Assert.Equal(new[] { "first main.deck.card.upgraded|" + expected, "second main.deck.card.upgraded|" + expected }, received);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_name_fails_only_while_somebody_listens(string? name)
    {
        // With no listener the call returns before it looks at the name, so a blank one goes
        // unnoticed here.
        TutorialSignalBus.RaiseSignal(name, "ignored");

        TutorialSignalBus.SignalRaised += signal => received.Add(signal.Name);
        var error = Assert.Throws<ArgumentException>(() => TutorialSignalBus.RaiseSignal(name, "ignored"));

        Assert.Equal("name", error.ParamName);
        Assert.StartsWith("Tutorial signal name is required.", error.Message, StringComparison.Ordinal);
        Assert.Empty(received);
    }

    [Fact]
    public void A_failing_listener_stops_the_delivery_and_reaches_the_caller()
    {
        TutorialSignalBus.SignalRaised += _ => throw new InvalidOperationException("listener failed");
        TutorialSignalBus.SignalRaised += signal => received.Add(signal.Name);

        // The exception passes through RaiseSignal unwrapped, and the second listener is never
        // reached.
        Assert.Equal("listener failed", Assert.Throws<InvalidOperationException>(() => TutorialSignalBus.RaiseSignal(TutorialSignals.CardPlayed, null)).Message);
        Assert.Empty(received);
    }

    [Fact]
    public void After_the_reset_signals_and_triggers_reach_nobody()
    {
        TutorialSignalBus.SignalRaised += signal => received.Add(signal.Name);
        TutorialSignalBus.TriggerRaised += (trigger, payload) => received.Add(trigger + "|" + payload);
        TutorialSignalBus.RaiseTrigger(TutorialTriggerKind.WinBattleChestReady, null);

        TutorialSignalBus.ResetStaticState();
        TutorialSignalBus.RaiseSignal(TutorialSignals.WinBattleChestOpened, null);
        TutorialSignalBus.RaiseTrigger(TutorialTriggerKind.MainMenuLoaded, "x");

        // The single entry comes from before the reset. It also shows that a trigger does not
        // reach the signal listeners.
        Assert.Equal(new[] { "WinBattleChestReady|" }, received);
    }

    [Fact]
    public void A_menu_signal_is_the_prefix_followed_by_the_id_as_given()
    {
        // The spaces around the id survive: it is checked for being blank but not trimmed.
        Assert.Equal("menu.opened. Deck ", TutorialSignals.MenuOpened(" Deck "));
        Assert.Equal("menuId", Assert.Throws<ArgumentException>(() => TutorialSignals.MenuOpened(" ")).ParamName);
    }
}
