/*
 * Drives the card collection screen through its deck slots, grid tiles and buttons, and checks
 * what it shows, plays, saves and raises. A test describes the player as a stored JSON document,
 * builds a CollectionRig over it and usually calls Open, which initialises and shows the menu and
 * steps forty frames so the tiles reach full size. Tests about the time before or during showing
 * leave Open out and call Initialize and Show themselves, in that order. Clicks mostly go straight
 * to OnClick.Invoke, and results are read back from the menu, the rig's id lists, the sound log
 * and the stored document. Disposing the rig puts the shipped content back, so it must be held
 * with using.
 */
using System.Numerics;
using Korvane.Audio;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;
using Korvane.Meta.UI;

namespace Korvane.Tests.Meta.UI.Collection;

public sealed class CardCollectionMenuTests
{
    /// <summary>
    /// Six ids fill the unit deck exactly, so a slice such as [..5] or [..3] is a deck with room
    /// left. Slot order follows this array, which makes index 2 the tank and index 5 the officer in
    /// the assertions below.
    /// </summary>
    private static readonly string[] FullDeck = { "rifleman", "sniper", "tank", "machine_gunner", "grenadier", "officer" };

    /// <summary>
    /// Replacing takes three steps: focus a grid card, press the action button to enter replacement
    /// mode, then tap the slot to give up. ReplacementCardId is non-null exactly while the second
    /// step waits for the third, and the label reads Cancel meanwhile.
    /// </summary>
    [Fact]
    public void With_a_full_deck_select_shakes_every_slot_and_a_slot_tap_swaps_the_card_in_saves_and_tells()
    {
        using var rig = new CollectionRig(CollectionRig.Document(FullDeck, new[] { "melee" })).Open();
        var replaced = new List<(string Old, string New)>();
        rig.Menu.CardReplaced += (old, added) => replaced.Add((old, added));
        Assert.True(rig.Menu.TryGetCollectionCard("melee", out var melee));

        melee.ClickButton.OnClick.Invoke();
        Assert.Equal((CardCollectionMenu.SelectLabel, true), (rig.ActionLabel, rig.Menu.ActionButton.Interactable));
        rig.Menu.ActionButton.OnClick.Invoke();

        Assert.Equal("melee", rig.Menu.ReplacementCardId);
        Assert.Equal(CardCollectionMenu.CancelLabel, rig.ActionLabel);
        Assert.All(rig.Menu.SelectedViews, slot => Assert.True(slot.IsShaking && slot.Outline!.ActiveSelf));
        // The tilt is driven by frames, so the scene has to advance before a slot's angle can be
        // told from zero.
        rig.Scene.Step(3);
        Assert.NotEqual(Vector3.Zero, rig.Menu.SelectedViews[2].Transform.LocalEulerAngles);

        // A grid tap keeps the mode; the slot tap makes the swap.
        rig.Menu.CollectionViews[0].ClickButton.OnClick.Invoke();
        Assert.Equal("melee", rig.Menu.ReplacementCardId);
        // Counting before the tap lets the later check ask for exactly one more sound, whatever
        // played while the mode was entered.
        var buys = rig.Played(SoundId.UiResearchBuy);
        rig.Menu.SelectedViews[2].ClickButton.OnClick.Invoke();

        // The event carries the outgoing card first and the incoming one second: the tank sat at
        // index 2, and melee takes that same index while the other five slots stay put.
        Assert.Equal(new[] { ("tank", "melee") }, replaced);
        Assert.Equal(new[] { "rifleman", "sniper", "melee", "machine_gunner", "grenadier", "officer" }, rig.SlotIds);
        Assert.Contains("tank", rig.GridIds);
        Assert.DoesNotContain("melee", rig.GridIds);
        // This reads the raw text in the preferences store, not the live data, so it fails if the
        // swap changes memory without being written out.
        Assert.Contains("\"selectedUnitCardIds\":[\"rifleman\",\"sniper\",\"melee\",", rig.Stored, StringComparison.Ordinal);
        Assert.Equal(buys + 1, rig.Played(SoundId.UiResearchBuy));
        Assert.Null(rig.Menu.ReplacementCardId);
        // Leaving the mode must also set the rotation back to zero; stopping the shake alone would
        // leave slots frozen at a slant.
        Assert.All(rig.Menu.SelectedViews, slot => Assert.Equal((false, Vector3.Zero), (slot.IsShaking, slot.Transform.LocalEulerAngles)));
        Assert.Empty(rig.LoggedMessages);
    }

    /// <summary>
    /// While a replacement is pending the same action button means Cancel, so its second press must
    /// undo the first without touching the deck.
    /// </summary>
    [Fact]
    public void Cancel_ends_the_shaking_and_restores_select()
    {
        using var rig = new CollectionRig(CollectionRig.Document(FullDeck, new[] { "melee" })).Open();
        Assert.True(rig.Menu.TryGetCollectionCard("melee", out var melee));
        melee.ClickButton.OnClick.Invoke();
        rig.Menu.ActionButton.OnClick.Invoke();
        // Letting the shake run first gives the slots a tilt to lose. The two steps after
        // cancelling then show that no leftover animation turns them again.
        rig.Scene.Step(4);

        rig.Menu.ActionButton.OnClick.Invoke();
        rig.Scene.Step(2);

        Assert.Null(rig.Menu.ReplacementCardId);
        Assert.Equal(CardCollectionMenu.SelectLabel, rig.ActionLabel);
        Assert.All(rig.Menu.SelectedViews, slot => Assert.Equal((false, false, Vector3.Zero), (slot.IsShaking, slot.Outline!.ActiveSelf, slot.Transform.LocalEulerAngles)));
        Assert.Equal(FullDeck, rig.Data.selectedUnitCardIds);
    }

    [Fact]
    public void With_room_in_the_deck_add_puts_the_card_in_the_next_slot_at_once()
    {
        // Five of the six slots are filled and the officer is unlocked outside the deck, so slot 5
        // is empty and adding needs no replacement mode.
        using var rig = new CollectionRig(CollectionRig.Document(FullDeck[..5], new[] { "officer" })).Open();
        Assert.Equal("-", rig.SlotIds.Last());
        Assert.False(rig.Menu.SelectedViews[5].ClickButton.Interactable);
        Assert.True(rig.Menu.TryGetCollectionCard("officer", out var officer));

        officer.ClickButton.OnClick.Invoke();
        Assert.Equal(CardCollectionMenu.AddLabel, rig.ActionLabel);
        rig.Menu.ActionButton.OnClick.Invoke();

        // The officer is the sixth entry of FullDeck, so landing in the first free slot reproduces
        // the whole array in order.
        Assert.Equal(FullDeck, rig.SlotIds);
        Assert.Null(rig.Menu.ReplacementCardId);
        Assert.Equal(1, rig.Played(SoundId.UiResearchBuy));
        Assert.DoesNotContain("officer", rig.GridIds);

        // The focus stays on the card, now a deck card with no action.
        Assert.True(rig.Menu.TryGetSelectedCard("officer", out var slot));
        Assert.True(slot.Outline!.ActiveSelf);
        Assert.False(rig.Menu.ActionButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Locked_cards_follow_the_unlocked_ones_in_unlock_order_and_show_their_requirement()
    {
        // The catalog lists the units backwards; the two drones share an unlock step and keep catalog order between them.
        using var rig = new CollectionRig(CollectionRig.Document(FullDeck[..3], new[] { "zeppelin", "grenadier" }), replacedContent: CollectionRig.ReversedUnitCatalog()).Open();

        // Three deck cards are absent from the grid, leaving nine tiles: two unlocked, then seven
        // locked. The stored list names zeppelin before grenadier, yet the grid shows them the
        // other way round, so the order in which ids were stored does not decide it.
        Assert.Equal(
            new[] { "grenadier", "zeppelin", "machine_gunner", "officer", "melee", "flamethrower", "machinegun_drone", "bomb_airplane", "bomb_drone" },
            rig.GridIds);

        Assert.True(rig.Menu.TryGetCollectionCard("officer", out var officer));
        // A locked tile swaps its level text for the unlock requirement; the zeppelin check
        // further down is the unlocked counterpart with all three flags inverted.
        Assert.Equal((true, true, false), (officer.LockCover!.ActiveSelf, officer.UnlockText!.GameObject.ActiveSelf, officer.LevelText!.GameObject.ActiveSelf));
        Assert.Equal("5 WINS LEFT", officer.UnlockText.Content);
        Assert.False(officer.ProgressBar!.GameObject.ActiveSelf);

        // Locked cards can still be focused. The action button then stays visible as a notice,
        // repeating the requirement, but cannot be pressed.
        officer.ClickButton.OnClick.Invoke();
        Assert.Equal("officer", rig.Menu.FocusedCardId);
        Assert.Equal(("5 WINS LEFT", true, false), (rig.ActionLabel, rig.Menu.ActionButton.GameObject.ActiveSelf, rig.Menu.ActionButton.Interactable));

        Assert.True(rig.Menu.TryGetCollectionCard("zeppelin", out var zeppelin));
        Assert.Equal((false, false, true, "Lv.1"), (zeppelin.LockCover!.ActiveSelf, zeppelin.UnlockText!.GameObject.ActiveSelf, zeppelin.LevelText!.GameObject.ActiveSelf, zeppelin.LevelText.Content));
    }

    [Fact]
    public void A_card_at_its_maximum_level_shows_no_piece_bar()
    {
        // The extra text starts with a comma because Document appends it right before the closing
        // brace. Sniper stands at level 10, where the bar disappears, and tank at level 2 with one
        // piece, where it remains.
        using var rig = new CollectionRig(CollectionRig.Document(FullDeck[..3], extra: ""","cards":[{"cardId":"sniper","level":10,"pieces":0},{"cardId":"tank","level":2,"pieces":1}]""")).Open();

        Assert.True(rig.Menu.TryGetSelectedCard("sniper", out var sniper));
        Assert.True(rig.Menu.TryGetSelectedCard("tank", out var tank));
        Assert.False(sniper.ProgressBar!.GameObject.ActiveSelf);
        Assert.True(tank.ProgressBar!.GameObject.ActiveSelf);
        // The denominator is taken from the bound card, so a change to the upgrade costs in the
        // content does not break this check.
        Assert.Equal("1/" + tank.Card!.PiecesToUpgrade, tank.ProgressBar.ProgressText!.Content);
        Assert.False(tank.ProgressBar.CardProgressFull!.ActiveSelf);
    }

    // A null cost stands for the card's own energy cost.
    [Theory]
    [InlineData(false, MetaCardKind.Unit, "rifleman", null, true)]
    [InlineData(false, MetaCardKind.Skill, CollectionRig.Skill1, null, true)]
    [InlineData(true, MetaCardKind.Skill, CollectionRig.Skill1, "CD", false)]
    public void The_cost_is_the_energy_in_classic_battles_and_cd_for_skills_in_auto_spawn_ones(bool autoSpawn, MetaCardKind kind, string cardId, string? fixedCost, bool coin)
    {
        // No document is passed, so the tiles come from the starting deck the game gives a player
        // without a stored loadout, and that deck has to contain the card named in the row.
        using var rig = new CollectionRig(kind: kind, autoSpawn: autoSpawn).Open();
        Assert.True(rig.Menu.TryGetSelectedCard(cardId, out var tile));

        var cost = fixedCost ?? tile.Card!.EnergyCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((cost, coin), (tile.CostText!.Content, tile.CoinIcon!.ActiveSelf));
    }

    [Fact]
    public void In_auto_spawn_battles_unit_tiles_show_their_production_interval_without_a_coin()
    {
        // Intervals are replaced through content, which must happen before the scene loads, so
        // they go in through the rig's constructor. The values cover a kept decimal (4.5), a whole
        // number (4), a rounding up (10.75 to 10.8) and a decimal that rounds away (12.04 to 12).
        var rules = SpawnIntervals.Rules(("card_rifleman", 4.5f), ("card_sniper", 4f), ("card_tank", 10.75f), ("card_melee", 12.04f));
        using var rig = new CollectionRig(CollectionRig.Document(FullDeck[..3], new[] { "melee" }), autoSpawn: true, replacedContent: rules).Open();

        // Deck slots and grid tiles alike; at most one decimal, none when it is zero.
        var shown = new[] { "rifleman", "sniper", "tank", "melee" }.Select(id =>
        {
            // Select is lazy: this lookup runs when the comparison below enumerates the query,
            // which is why the log is checked after it.
            Assert.True(rig.Menu.TryGetCard(id, out var tile));
            return (id, tile.CostText!.Content, tile.CoinIcon!.ActiveSelf);
        });

        Assert.Equal(new[] { ("rifleman", "4.5s", false), ("sniper", "4s", false), ("tank", "10.8s", false), ("melee", "12s", false) }, shown);
        Assert.Empty(rig.LoggedMessages);
    }

    /// <summary>
    /// Rounding comes before the zero decimal is dropped: 0.96 becomes 1.0 and reads "1s", and
    /// 12.04 becomes 12.0 and reads "12s", while 10.714286 keeps its digit as "10.7s".
    /// </summary>
    [Theory]
    [InlineData(4.5f, "4.5s")]
    [InlineData(4f, "4s")]
    [InlineData(15f, "15s")]
    [InlineData(10.714286f, "10.7s")]
    [InlineData(0.96f, "1s")]
    [InlineData(12.04f, "12s")]
    public void A_production_interval_reads_with_at_most_one_decimal_and_an_s(float seconds, string text) =>
        Assert.Equal(text, MetaCardButtonView.FormatSpawnInterval(seconds));

    [Fact]
    public void The_skill_screen_has_two_slots_and_starts_focused_on_the_first_deck_card()
    {
        // The starting skill deck holds one card for two slots, so this screen shows a filled and
        // an empty slot side by side without a custom document.
        using var rig = new CollectionRig(kind: MetaCardKind.Skill).Open();

        Assert.Equal(new[] { CollectionRig.Skill1, "-" }, rig.SlotIds);
        Assert.Equal(CollectionRig.Skill1, rig.Menu.FocusedCardId);
        Assert.True(rig.Menu.SelectedViews[0].Outline!.ActiveSelf);
        Assert.Equal((MetaCardButtonView.EmptyTitle, MetaCardButtonView.EmptyAlpha), (rig.Menu.SelectedViews[1].TitleText!.Content, rig.Menu.SelectedViews[1].CanvasGroup!.Alpha));
        Assert.Equal(new[] { "volley_fire", "gas_attack", "field_medics", "smoke_screen" }, rig.GridIds);
        // Grid objects are named after their card id, which gives a stable name to find a tile by.
        Assert.Equal("Collection_volley_fire", rig.Menu.CollectionViews[0].Name);
    }

    [Fact]
    public void An_upgrade_the_service_refuses_plays_the_negative_sound_and_raises_nothing()
    {
        // Fifty pieces but no coins: the next upgrade test differs just in its 5000 coins, so the
        // money alone causes the refusal.
        using var rig = new CollectionRig(CollectionRig.Document(FullDeck[..3], extra: ""","coins":0,"cards":[{"cardId":"rifleman","level":1,"pieces":50}]""")).Open();
        var upgraded = new List<string>();
        rig.Menu.CardUpgraded += upgraded.Add;

        // No card is tapped first; the upgrade applies to the focused card, which after opening is
        // the rifleman in slot 0.
        rig.Menu.UpgradeButton.OnClick.Invoke();

        Assert.Equal(1, rig.Played(SoundId.UiNegative));
        Assert.Equal(0, rig.Played(SoundId.UiResearchBuy));
        Assert.Empty(upgraded);
        Assert.Equal(1, rig.Cards.GetCard("rifleman").Level);
    }

    [Fact]
    public void An_upgrade_raises_card_upgraded_and_the_screen_rebuilds_from_the_service()
    {
        using var rig = new CollectionRig(CollectionRig.Document(FullDeck[..3], extra: ""","coins":5000,"cards":[{"cardId":"rifleman","level":1,"pieces":50}]""")).Open();
        var upgraded = new List<string>();
        rig.Menu.CardUpgraded += upgraded.Add;
        Assert.True(rig.Menu.TryGetFirstUpgradeableCardTarget(out var firstId, out var target, out var button));
        Assert.Equal("rifleman", firstId);
        // The target and button handed out are the slot's own objects, not copies, so a caller can
        // point at them or listen to them directly.
        Assert.Same(rig.Menu.SelectedViews[0].Target, target);
        Assert.Same(rig.Menu.SelectedViews[0].ClickButton, button);

        rig.Menu.UpgradeButton.OnClick.Invoke();

        Assert.Equal(new[] { "rifleman" }, upgraded);
        Assert.Equal((1, 0), (rig.Played(SoundId.UiResearchBuy), rig.Played(SoundId.UiNegative)));
        Assert.Equal("Lv.2", rig.Menu.SelectedViews[0].LevelText!.Content);
    }

    [Fact]
    public void Hiding_stops_listening_to_the_card_service_and_the_focus_survives_until_the_next_show()
    {
        using var rig = new CollectionRig(CollectionRig.Document(FullDeck[..3])).Open();
        Assert.True(rig.Menu.TryGetSelectedCard("tank", out var tank));
        tank.ClickButton.OnClick.Invoke();
        // Copied into an array so the later comparisons hold the tiles of this moment, even if the
        // menu changes its own list.
        var tiles = rig.Menu.CollectionViews.ToArray();

        rig.Menu.Hide();
        // The piece arrives while the menu is hidden, so the tiles must stay the same objects; the
        // next Show picks the change up, and the bar then reads one piece.
        rig.Cards.AddPieces("rifleman", 1);
        Assert.False(rig.Menu.IsVisible);
        Assert.Equal(tiles, rig.Menu.CollectionViews);

        rig.Menu.Show();
        Assert.Equal("tank", rig.Menu.FocusedCardId);
        Assert.True(rig.Menu.SelectedViews[2].Outline!.ActiveSelf);
        Assert.False(rig.Menu.SelectedViews[0].Outline!.ActiveSelf);
        Assert.Equal("1/" + rig.Menu.SelectedViews[0].Card!.PiecesToUpgrade, rig.Menu.SelectedViews[0].ProgressBar!.ProgressText!.Content);

        // While shown, a change of the service rebuilds the grid.
        rig.Cards.AddPieces("rifleman", 1);
        Assert.NotEqual(tiles[0], rig.Menu.CollectionViews[0]);
        // Destroyed objects go away as the scene advances, so one step is needed before
        // IsDestroyed can be checked.
        rig.Scene.Step();
        Assert.All(tiles, tile => Assert.True(tile.IsDestroyed));
    }

    [Fact]
    public void Showing_grows_the_screen_in_on_real_time_and_the_screen_answers_real_clicks()
    {
        using var rig = new CollectionRig(CollectionRig.Document(FullDeck[..3], new[] { "grenadier" }));
        // With the time scale at zero, scaled time stands still, so the growth can finish only if
        // it runs on real time.
        rig.Scene.Runtime.Time.TimeScale = 0f;
        rig.Menu.Initialize();
        Assert.False(rig.Menu.IsVisible);

        rig.Menu.Show();
        // Read straight after Show, before any step, to catch the starting sizes: the screen at
        // ShowScale and its tiles at zero.
        Assert.Equal(new Vector3(CardCollectionMenu.ShowScale), rig.Menu.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, rig.Menu.CollectionViews[0].Transform.LocalScale);
        rig.Scene.Step(40);
        Assert.Equal(1f, rig.Menu.Transform.LocalScale.X, 3);
        Assert.Equal(1f, rig.Menu.CollectionViews[^1].Transform.LocalScale.X, 3);
        Assert.Contains("UNITS", rig.Scene.Host.Renderer.TextsDrawn);

        // A click at a screen position passes through the scene's input, unlike OnClick.Invoke, so
        // it also proves the tile can be hit there. Grenadier comes first as the unlocked card,
        // and three free slots make the action Add.
        rig.Scene.Click(rig.ScreenCenter(rig.Menu.CollectionViews[0].Target));
        rig.Scene.Step();
        Assert.Equal("grenadier", rig.Menu.FocusedCardId);
        Assert.Equal(CardCollectionMenu.AddLabel, rig.ActionLabel);

        rig.Scene.Click(rig.ScreenCenter(rig.Menu.BackTarget));
        rig.Scene.Step();
        Assert.False(rig.Menu.IsVisible);
        Assert.Empty(rig.LoggedMessages);
    }

    [Fact]
    public void Card_lookups_take_deck_slots_first_and_refuse_a_blank_id()
    {
        using var rig = new CollectionRig(CollectionRig.Document(FullDeck[..3])).Open();

        Assert.True(rig.Menu.TryGetCard("sniper", out var sniper));
        Assert.Same(rig.Menu.SelectedViews[1], sniper);
        Assert.True(rig.Menu.TryGetCard("officer", out var officer));
        Assert.Equal(MetaCardLocation.Collection, officer.Location);
        // The collection lookup does not fall back to the deck: sniper sits in slot 1, so it
        // yields false and null.
        Assert.False(rig.Menu.TryGetCollectionCard("sniper", out var none));
        Assert.Null(none);
        Assert.False(rig.Menu.TryGetFirstUpgradeableCardTarget(out var id, out var target, out var button));
        Assert.Equal((null, null, null), (id, (object?)target, (object?)button));

        // Assert.Throws demands the exact type, so null must give a plain ArgumentException like
        // the blank strings, not the derived ArgumentNullException.
        foreach (var blank in new[] { null!, "", "  " })
        {
            var error = Assert.Throws<ArgumentException>(() => rig.Menu.TryGetCard(blank, out _));
            Assert.Equal(("Card id is required. (Parameter 'cardId')", "cardId"), (error.Message, error.ParamName));
        }
    }

    [Fact]
    public void Show_before_initialize_is_refused_and_initialize_twice_changes_nothing()
    {
        using var rig = new CollectionRig();
        var name = rig.Menu.Name;

        var error = Assert.Throws<InvalidOperationException>(rig.Menu.Show);
        Assert.Equal("CardCollectionMenu '" + name + "' is not initialized yet.", error.Message);

        rig.Menu.Initialize();
        rig.Menu.Show();
        rig.Menu.Initialize();
        Assert.True(rig.Menu.IsVisible);
        // A second Initialize must not register the back handler again, or one press would run it
        // twice.
        Assert.Equal(1, rig.Menu.BackButton.OnClick.ListenerCount);
    }

    /// <summary>
    /// Rows give the screen kind, a breakage name matched by the switch in the test below, and a
    /// message whose {0} becomes the menu's name. Units need six slots and skills two, so five and
    /// three are each off by one. A right count with a null entry gets its own message with the
    /// zero-based index.
    /// </summary>
    public static TheoryData<MetaCardKind, string, string> BrokenScreens => new()
    {
        { MetaCardKind.Unit, "five slots", "CardCollectionMenu '{0}' requires exactly 6 scene slots and all UI references." },
        { MetaCardKind.Skill, "three slots", "CardCollectionMenu '{0}' requires exactly 2 scene slots and all UI references." },
        { MetaCardKind.Unit, "no back button", "CardCollectionMenu '{0}' requires exactly 6 scene slots and all UI references." },
        { MetaCardKind.Skill, "no grid", "CardCollectionMenu '{0}' requires exactly 2 scene slots and all UI references." },
        { MetaCardKind.Unit, "no template", "CardCollectionMenu '{0}' requires exactly 6 scene slots and all UI references." },
        { MetaCardKind.Unit, "no details", "CardCollectionMenu '{0}' requires exactly 6 scene slots and all UI references." },
        { MetaCardKind.Unit, "slot 4 missing", "Selected card slot 4 is not assigned in '{0}'." },
    };

    [Theory]
    [MemberData(nameof(BrokenScreens))]
    public void Initialize_names_what_the_screen_lacks(MetaCardKind kind, string breakage, string message)
    {
        // The callback runs while the scene is being built, right after the menu itself, so the
        // damage is in place before Initialize looks at the references.
        using var rig = new CollectionRig(kind: kind, alter: menu =>
        {
            var slots = menu.SelectedSlots!.ToList();
            switch (breakage)
            {
                case "five slots": menu.SelectedSlots = slots.Take(5).ToArray(); break;
                case "three slots": menu.SelectedSlots = slots.Append(slots[0]).ToArray(); break;
                case "no back button": menu.BackButtonReference = null; break;
                case "no grid": menu.CollectionScrollView = null; break;
                case "no template": menu.CollectionTileTemplate = null; break;
                case "no details": menu.DetailsPanel = null; break;
                case "slot 4 missing": slots[4] = null; menu.SelectedSlots = slots; break;
                // A row whose name has no case fails here, instead of leaving the screen intact.
                default: throw new ArgumentOutOfRangeException(nameof(breakage), breakage, null);
            }
        });

        var error = Assert.Throws<InvalidOperationException>(rig.Menu.Initialize);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, rig.Menu.Name), error.Message);
    }

    [Fact]
    public void Destroying_the_screen_removes_the_back_button_listener()
    {
        using var rig = new CollectionRig().Open();
        // The button is fetched before the menu is destroyed, so its listener count can still be
        // read afterwards.
        var back = rig.Menu.BackButton;
        Assert.Equal(1, back.OnClick.ListenerCount);

        GameObject.Destroy(rig.Menu);
        rig.Scene.Step();

        Assert.Equal(0, back.OnClick.ListenerCount);
    }
}
