/*
 * Checks what the card details panel shows, hides and refuses, using a DetailsPanelRig that builds
 * the panel in a running menu scene. A typical test creates a rig, gets a MetaCardView from
 * DetailsPanelRig.Card, passes it with stat rows to Show, and then reads the panel's widgets
 * directly. Two layout tests also step the scene and measure the text commands of the last drawn
 * frame. Rigs are held in using declarations, since disposing one closes its scene and restores
 * the shared game content.
 */
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Meta.Cards;
using Korvane.Meta.UI;

namespace Korvane.Tests.Meta.UI.Details;

public sealed class CardDetailsPanelViewTests
{
    /// <summary>
    /// One message covers a missing reference and too few holders; a gap in the holders or a broken
    /// holder has its own message.
    /// </summary>
    private const string IncompletePanel = "CardDetailsPanelView 'CardDetails' requires all UI references and at least six stat holders.";

    /// <summary>
    /// Each row holds a label used only in the failure text, a change made to the built panel
    /// before it wakes, and the exact message expected. The "holder gap" row keeps six entries with
    /// a null at index 2, so it passes the count check and fails on the single entry, while "five
    /// holders" fails on the count.
    /// </summary>
    public static TheoryData<string, Action<CardDetailsPanelView>, string> Misbuilt => new()
    {
        { "picture", panel => panel.PreviewImage = null, IncompletePanel },
        { "piece bar", panel => panel.ProgressBar = null, IncompletePanel },
        { "energy text", panel => panel.EnergyValue = null, IncompletePanel },
        { "action label", panel => panel.ActionButtonText = null, IncompletePanel },
        { "buy button's button", panel => panel.BuyButton!.Button = null, IncompletePanel },
        { "speed icon", panel => panel.SpeedStatIcon = null, IncompletePanel },
        { "five holders", panel => panel.StatHolders = panel.StatHolders!.Take(5).ToArray(), IncompletePanel },
        { "holder gap", panel => panel.StatHolders = panel.StatHolders!.Select((holder, i) => i == 2 ? null : holder).ToArray(), "Stat holder 2 is not assigned in 'CardDetails'." },
        { "holder delta text", panel => panel.StatHolders![4]!.StatDeltaValueText = null, "StatHolderView 'Stat_4' requires its icon, name, value and delta references." },
    };

    /// <summary>
    /// Types share icons: the ten types here map to five sprites, with movement speed, cooldown and
    /// duration all using the speed icon.
    /// </summary>
    public static TheoryData<MetaCardStatType, string?> Icons => new()
    {
        { MetaCardStatType.Health, CardArt.HealthStatIconName },
        { MetaCardStatType.Healing, CardArt.HealthStatIconName },
        { MetaCardStatType.Damage, CardArt.DamageStatIconName },
        { MetaCardStatType.DamageType, CardArt.DamageStatIconName },
        { MetaCardStatType.AttackRange, CardArt.RangeStatIconName },
        { MetaCardStatType.Radius, CardArt.RangeStatIconName },
        { MetaCardStatType.MovementSpeed, CardArt.SpeedStatIconName },
        { MetaCardStatType.Cooldown, CardArt.SpeedStatIconName },
        { MetaCardStatType.Duration, CardArt.SpeedStatIconName },
        { MetaCardStatType.UnitsPerWave, CardArt.SquadStatIconName },
    };

    [Theory]
    [MemberData(nameof(Misbuilt))]
    public void A_misbuilt_panel_fails_when_it_wakes_with_the_message_of_the_part_at_fault(string fault, Action<CardDetailsPanelView> breakIt, string message)
    {
        // The change runs while the scene is being built, and expectFailure announces the
        // InvalidOperationException that waking will log.
        using var rig = new DetailsPanelRig(alter: breakIt, expectFailure: true);

        Assert.True(rig.LoggedMessages.Contains(message), fault + ": " + string.Join(" | ", rig.LoggedMessages));
    }

    [Fact]
    public void A_unit_card_at_its_maximum_level_shows_six_rows_without_changes_its_resistances_and_no_upgrade()
    {
        using var rig = new DetailsPanelRig();
        var tank = GameContent.Current.Database.Get<UnitDeploymentCardConfig>("card_tank");
        // Level 10 is this card's last level, so there is no next level to compare with: the
        // deltas, the buy button and the piece bar should all be hidden.
        var presentation = MetaCardPresentationResolver.Resolve(tank, 10);
        var card = DetailsPanelRig.Card(level: 10, resistances: presentation.ResistanceText, settings: tank.Progression);

        // A null label hides the action button, which the last assertion checks.
        rig.Panel.Show(card, presentation.Stats, null, null, null);

        Assert.True(rig.Panel.GameObject.ActiveSelf);
        Assert.Equal("LEVEL 10", rig.Panel.LevelText!.Content);
        Assert.All(rig.Holders, holder => Assert.True(holder.GameObject.ActiveSelf));
        Assert.All(rig.Holders, holder => Assert.False(holder.StatDeltaValueText!.GameObject.ActiveSelf));
        Assert.Equal(["HP", "Damage", "Attack Range", "Movement Speed", "Units Per Wave", "Damage Type"], rig.Holders.Select(holder => holder.StatNameText!.Content));
        Assert.False(rig.Panel.BuyButton!.GameObject.ActiveSelf);
        Assert.False(rig.Panel.ProgressBar!.GameObject.ActiveSelf);
        Assert.True(rig.Panel.ResistanceText!.GameObject.ActiveSelf);
        Assert.StartsWith("<size=38>Resistance</size>", rig.Panel.ResistanceText.Content, StringComparison.Ordinal);
        Assert.False(rig.Panel.ActionButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Four_resistance_lines_fit_between_the_last_stat_row_and_the_bottom_of_the_panel()
    {
        using var rig = new DetailsPanelRig();
        var tank = GameContent.Current.Database.Get<UnitDeploymentCardConfig>("card_tank");
        var presentation = MetaCardPresentationResolver.Resolve(tank, 10);
        // Guards the premise of the test: one heading line plus four resistance lines. With fewer
        // lines the measurements below would pass without covering the tallest text.
        Assert.Equal(5, presentation.ResistanceText.Split('\n').Length);
        var card = DetailsPanelRig.Card(level: 10, resistances: presentation.ResistanceText, settings: tank.Progression);
        rig.Panel.Show(card, presentation.Stats, "REMOVE", () => { }, null);

        rig.Scene.Step();

        var renderer = rig.Scene.Host.Renderer;
        var texts = renderer.LastFrame.Where(command => command.Kind == DrawCommandKind.Text).ToList();
        // Single also demands that the label is drawn exactly once, so a missing or doubled row
        // fails here.
        var lastRow = texts.Single(command => command.Text == "Damage Type").Bounds;
        // The heading is matched without its size tag, because the drawn command carries only the
        // visible text.
        var heading = texts.Single(command => command.Text == "Resistance").Bounds;
        // The last command containing 100% is taken as the bottom resistance line.
        var toxic = texts.Last(command => command.Text!.Contains("100%", StringComparison.Ordinal)).Bounds;
        var action = texts.Single(command => command.Text == "REMOVE").Bounds;
        // The rig centres the panel on the screen and Y grows downwards, so its bottom edge is
        // half the screen height plus half the panel height after canvas scaling.
        var panelBottom = (renderer.ScreenHeight / 2f) + (Canvas.ScaleFactorFor(renderer.ScreenWidth, renderer.ScreenHeight) * Korvane.Scenes.Menu.CardDetailsPanelBuilder.PanelSize.Y / 2f);
        Assert.True(heading.Y >= lastRow.Y + lastRow.Height, $"The resistance heading (top {heading.Y}) overlaps the last stat row (bottom {lastRow.Y + lastRow.Height}).");
        Assert.True(toxic.Y + toxic.Height <= panelBottom, $"The last resistance line (bottom {toxic.Y + toxic.Height}) runs out of the panel (bottom {panelBottom}).");
        // Either layout will do: the text starts to the right of the button, or the button starts
        // below the last line.
        Assert.True(heading.X >= action.X + action.Width || action.Y >= toxic.Y + toxic.Height, "The resistances cover the action button.");
    }

    /// <summary>
    /// Level 2 asks for 4 pieces and 100 coins. With 4 pieces and coins both conditions hold; with
    /// 3 pieces the button is dead but the price stays white; with 9 pieces and no coins the price
    /// turns red and the button is dead as well.
    /// </summary>
    [Theory]
    [InlineData(4, true, true, true)]
    [InlineData(3, true, false, true)]
    [InlineData(9, false, false, false)]
    public void An_upgradable_card_shows_its_price_hides_its_resistances_and_can_be_upgraded_only_when_both_are_enough(int pieces, bool coins, bool available, bool priceAffordable)
    {
        using var rig = new DetailsPanelRig();
        var card = DetailsPanelRig.Card(level: 2, pieces: pieces, enoughCoins: coins, resistances: "<size=38>Resistance</size>\nline");
        var upgrades = 0;

        rig.Panel.Show(card, Rows(card), "ADD", () => { }, () => upgrades++);

        var buy = rig.Panel.BuyButton!;
        Assert.True(buy.GameObject.ActiveSelf);
        Assert.Equal("100", buy.CostText!.Content);
        Assert.Equal(available, buy.Button!.Interactable);
        Assert.Same(available ? buy.ActiveSprite : buy.InactiveSprite, buy.Button.Image!.Sprite);
        // Keeps the sprite check above meaningful: if both sprites were the same, it would pass
        // for either state.
        Assert.NotSame(buy.ActiveSprite, buy.InactiveSprite);
        Assert.Equal(priceAffordable ? Color.White : Color.FromFloats(1f, 0f, 0f, 1f), buy.CostText.Color);
        Assert.False(rig.Panel.ResistanceText!.GameObject.ActiveSelf);
        Assert.Equal("LEVEL 2", rig.Panel.LevelText!.Content);
        // The piece count is written unclamped, so the third case reads 9/4.
        Assert.Equal($"{pieces}/4", rig.Panel.ProgressBar!.ProgressText!.Content);

        // Invoking OnClick directly does not depend on Interactable, so the callback runs once
        // even in the two cases where the button is dead.
        rig.Panel.UpgradeButton.OnClick.Invoke();
        Assert.Equal(1, upgrades);
    }

    [Fact]
    public void A_locked_card_shows_its_requirement_on_a_dead_action_button_and_its_resistances()
    {
        using var rig = new DetailsPanelRig();
        var card = DetailsPanelRig.Card(unlocked: false, requirement: "3 WINS LEFT", resistances: "<size=38>Resistance</size>\nline");

        // A label with a null callback gives a button that is visible but cannot be pressed.
        rig.Panel.Show(card, Rows(card), card.UnlockRequirement, null, () => { });

        // For a locked card the requirement takes the place of the level in the heading.
        Assert.Equal("3 WINS LEFT", rig.Panel.LevelText!.Content);
        Assert.True(rig.Panel.ActionButton!.GameObject.ActiveSelf);
        Assert.False(rig.Panel.ActionButton.Interactable);
        Assert.Equal("3 WINS LEFT", rig.Panel.ActionButtonText!.Content);
        Assert.False(rig.Panel.BuyButton!.GameObject.ActiveSelf);
        Assert.False(rig.Panel.ProgressBar!.GameObject.ActiveSelf);
        Assert.True(rig.Panel.ResistanceText!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true, "")]
    [InlineData(true, false, "\n\nSquad spawns every 4.5s after recruitment.")]
    public void The_energy_cost_shows_only_in_the_classic_mode_and_auto_spawn_tells_how_often_the_squad_comes(bool autoSpawn, bool shown, string production)
    {
        // Sets the rifleman's interval to 4.5 so that the expected sentence does not hang on the
        // shipped balance numbers.
        using var rig = new DetailsPanelRig(autoSpawn, replacedContent: SpawnIntervals.Rules(("card_rifleman", 4.5f)));
        var card = DetailsPanelRig.Card();

        rig.Panel.Show(card, Rows(card), null, null, null);

        Assert.Equal("3", rig.Panel.EnergyValue!.Content);
        // The mode switches the parent that holds the cost, not the text itself, which reads 3 in
        // both modes.
        Assert.Equal(shown, rig.Panel.EnergyValue.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal("A squad of riflemen: cheap, steady fire." + production, rig.Panel.DescriptionText!.Content);

        // Shown again, the sentence is not added twice.
        rig.Panel.Show(card, Rows(card), null, null, null);
        Assert.Equal("A squad of riflemen: cheap, steady fire." + production, rig.Panel.DescriptionText.Content);
    }

    [Fact]
    public void In_auto_spawn_mode_every_unit_cards_description_with_its_production_sentence_stays_above_the_piece_bar()
    {
        using var rig = new DetailsPanelRig(autoSpawn: true);
        // The top of the piece bar is the limit for each description below, and it is measured
        // once for all cards.
        var pieces = rig.Panel.ProgressBar!.GameObject.RequireComponent<RectTransform>().ScreenBounds(null);
        var cards = Korvane.Global.G.Cards!;
        foreach (var unit in cards.Catalog!.UnitCards)
        {
            // Cards come from the card service here, so the real description of each unit in the
            // catalog is measured.
            var card = cards.GetCard(unit!.Id!);
            rig.Panel.Show(card, Rows(card), null, null, null);
            rig.Scene.Step();

            var description = rig.Panel.DescriptionText!.Content;
            var box = rig.Panel.DescriptionText.RectTransform.ScreenBounds(null);
            // Converts the font size from canvas units to screen pixels. For example, a box 600
            // units wide that is drawn 300 pixels wide has scale 0.5, so size 30 is drawn at 15.
            var size = rig.Panel.DescriptionText.FontSize * box.Width / rig.Panel.DescriptionText.RectTransform.SizeDelta.X;

            // The description's lines: in its column, at its size, and each a piece of it.
            var lines = rig.Scene.Host.Renderer.LastFrame
                .Where(command => command.Kind == DrawCommandKind.Text && command.Bounds.X >= box.X - 1f && Math.Abs(command.Size - size) < 0.5f
                    && !string.IsNullOrWhiteSpace(command.Text) && description.Contains(command.Text, StringComparison.Ordinal))
                .ToList();
            // Proves that the filter caught the production sentence; otherwise the bottom could be
            // taken from the ordinary description alone.
            Assert.Contains(lines, line => line.Text!.Contains("recruitment.", StringComparison.Ordinal));
            var bottom = lines.Max(line => line.Bounds.Y + line.Bounds.Height);
            Assert.True(bottom <= pieces.Y, $"The description of '{card.Id}' (bottom {bottom}) runs into the piece bar (top {pieces.Y}).");
        }
    }

    [Fact]
    public void In_auto_spawn_mode_a_skill_card_gets_no_production_sentence()
    {
        using var rig = new DetailsPanelRig(autoSpawn: true);
        // Only the kind differs from the default unit card, so the text is still the rifleman's
        // and a missing sentence can only come from the kind.
        var card = DetailsPanelRig.Card(kind: MetaCardKind.Skill);

        rig.Panel.Show(card, Rows(card), null, null, null);

        Assert.Equal("A squad of riflemen: cheap, steady fire.", rig.Panel.DescriptionText!.Content);
        Assert.False(rig.Panel.EnergyValue!.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_buttons_run_the_callbacks_of_the_last_show_and_nothing_once_hidden()
    {
        using var rig = new DetailsPanelRig();
        var card = DetailsPanelRig.Card();
        var calls = new List<string>();
        rig.Panel.Show(card, Rows(card), "ADD", () => calls.Add("add"), () => calls.Add("upgrade"));
        // SetAction replaces the label and the action callback but leaves the upgrade callback
        // from Show, hence "cancel" followed by "upgrade" and no "add".
        rig.Panel.SetAction("CANCEL", true, () => calls.Add("cancel"));

        rig.Panel.ActionButton!.OnClick.Invoke();
        rig.Panel.UpgradeButton.OnClick.Invoke();
        rig.Panel.Hide();
        // Invoking works on a hidden button too, so an unchanged list shows that Hide let go of
        // both callbacks.
        rig.Panel.ActionButton.OnClick.Invoke();
        rig.Panel.UpgradeButton.OnClick.Invoke();

        Assert.Equal(["cancel", "upgrade"], calls);
        Assert.False(rig.Panel.GameObject.ActiveSelf);
        // Hide leaves the last label in place.
        Assert.Equal("CANCEL", rig.Panel.ActionButtonText!.Content);
    }

    /// <summary>
    /// Null is written as an empty string, while a label of spaces is written as it stands; both
    /// hide the button.
    /// </summary>
    [Theory]
    [InlineData(null, false, "")]
    [InlineData("  ", false, "  ")]
    [InlineData("SELECT", true, "SELECT")]
    public void A_blank_action_label_hides_the_action_button(string? label, bool shown, string written)
    {
        using var rig = new DetailsPanelRig();
        // Starts with a visible "ADD" button, so that a hidden one afterwards is the work of
        // SetAction.
        rig.Panel.Show(DetailsPanelRig.Card(), Rows(DetailsPanelRig.Card()), "ADD", () => { }, null);

        rig.Panel.SetAction(label, true, null);

        Assert.Equal(shown, rig.Panel.ActionButton!.GameObject.ActiveSelf);
        Assert.Equal(written, rig.Panel.ActionButtonText!.Content);
    }

    [Fact]
    public void A_skill_after_a_unit_fills_the_first_rows_and_clears_the_rest_and_more_rows_than_holders_fail()
    {
        using var rig = new DetailsPanelRig();
        var unit = DetailsPanelRig.Card();
        // Fills all six rows first, so that the shorter skill has old values to clear.
        rig.Panel.Show(unit, Rows(unit), null, null, null);
        var stats = MetaCardPresentationResolver.Resolve(GameContent.Current.Database.Get<ArtillerySkillConfig>("skill_field_medics"), 1).Stats;

        rig.Panel.Show(DetailsPanelRig.Card(kind: MetaCardKind.Skill), stats, null, null, null);

        Assert.Equal([true, true, true, false, false, false], rig.Holders.Select(holder => holder.GameObject.ActiveSelf));
        // This row grows by 2 at the next level and shows its delta; the row at index 0 does not
        // change, so its delta stays hidden.
        Assert.Equal(("Healing / Tick", "20", "+2"), (rig.Holders[1].StatNameText!.Content, rig.Holders[1].StatValueText!.Content, rig.Holders[1].StatDeltaValueText!.Content));
        Assert.True(rig.Holders[1].StatDeltaValueText!.GameObject.ActiveSelf);
        Assert.False(rig.Holders[0].StatDeltaValueText!.GameObject.ActiveSelf);
        Assert.Same(DetailsPanelRig.Art(CardArt.HealthStatIconName), rig.Holders[1].StatIcon!.Sprite);
        // An unused row is emptied as well as hidden, so no value of the unit remains in it.
        Assert.Equal(string.Empty, rig.Holders[3].StatValueText!.Content);

        // One row more than the six holders must throw instead of dropping the last stat.
        var seven = Enumerable.Repeat(stats[0], 7).ToArray();
        var failure = Assert.Throws<InvalidOperationException>(() => rig.Panel.BindStats(seven));
        Assert.Equal("CardDetailsPanelView 'CardDetails' has 6 stat holders, but received 7 stats.", failure.Message);
        Assert.Equal("stats", Assert.Throws<ArgumentNullException>(() => rig.Panel.BindStats(null!)).ParamName);
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void Each_stat_type_has_its_icon(MetaCardStatType type, string? sprite)
    {
        using var rig = new DetailsPanelRig();

        Assert.Same(sprite is null ? null : DetailsPanelRig.Art(sprite), rig.Panel.ResolveIcon(type));
    }

    [Fact]
    public void An_unknown_stat_type_has_no_icon_and_a_missing_squad_icon_is_allowed()
    {
        // The squad icon is the one exception to the required references: the panel still wakes
        // without it and resolves to null.
        using var rig = new DetailsPanelRig(alter: panel => panel.SquadStatIcon = null);

        Assert.Null(rig.Panel.ResolveIcon(MetaCardStatType.UnitsPerWave));
        // 99 lies outside the enum's known values, and such a value throws instead of returning
        // null.
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => rig.Panel.ResolveIcon((MetaCardStatType)99));
        Assert.Equal("type", failure.ParamName);
    }

    [Fact]
    public void Destroying_the_panel_takes_its_listeners_off_the_buttons()
    {
        using var rig = new DetailsPanelRig();
        var action = rig.Panel.ActionButton!;
        var upgrade = rig.Panel.UpgradeButton;
        Assert.Equal((1, 1), (action.OnClick.ListenerCount, upgrade.OnClick.ListenerCount));

        // Destroys only the panel component, not its object, so the listener counts of the buttons
        // can be compared before and after.
        GameObject.Destroy(rig.Panel);
        rig.Scene.Step();

        Assert.Equal((0, 0), (action.OnClick.ListenerCount, upgrade.OnClick.ListenerCount));
    }

    /// <summary>
    /// Rows are always the rifleman's at the card's level, whatever card is passed; nothing but the
    /// level is read from it. Tests that need another card's stats resolve them themselves.
    /// </summary>
    private static IReadOnlyList<MetaCardStat> Rows(MetaCardView card) =>
        MetaCardPresentationResolver.Resolve(GameContent.Current.Database.Get<UnitDeploymentCardConfig>("card_rifleman"), card.Level).Stats;
}
