using System.Globalization;
using Korvane.Audio;
using Korvane.Battle.AI;
using Korvane.Battle.AutoSpawn;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Utils;

namespace Korvane.Battle.UI;

/// <summary>
/// The auto-spawn battle's HUD root for one side: the match timer and skill bar of the classic
/// HUD, the side's six production slots, and while a reinforcement draft is open the panel of
/// three offers with its countdown. It only reads the auto-spawn runtime and submits the side's
/// pick; every rule of production and the draft is the runtime's.
/// </summary>
public sealed class AutoSpawnBattleCanvasView : Component
{
    public const int SlotCount = AutoSpawnModeConfig.SlotCount;
    public const int OfferCount = AutoSpawnModeConfig.OfferCount;
    public const string BattlePausedText = "BATTLE PAUSED";
    public const string ChooseTitle = "CHOOSE YOUR REINFORCEMENT";
    public const string WaitingTitle = "WAITING FOR OPPONENT";
    public const string EmptySlotText = "EMPTY SLOT";
    public const string LockedText = "LOCKED";
    public const string UnlockMoreText = "UNLOCK MORE UNITS";

    /// <summary>The tint of a slot's picture before its card is recruited.</summary>
    public static readonly Color UnrecruitedTint = Color.FromFloats(0.3f, 0.3f, 0.3f, 1f);

    private readonly Action[] actions;
    private readonly Action choiceStateChanged;
    private Wiring? wiring;
    private AutoSpawnBattleRuntime? runtime;
    private int displayedRound;
    private bool initialized;
    private bool acceptsCommands;

    // The texts that change with time are rewritten only when what they show changes, so a steady frame builds no strings.
    private int shownNextChoiceSeconds = int.MinValue;
    private int shownChoiceSeconds = int.MinValue;
    private int shownTitle = -1;

    public AutoSpawnBattleCanvasView()
    {
        actions = new Action[OfferCount];
        for (var i = 0; i < OfferCount; i++)
        {
            var index = i;
            actions[i] = () => Pick(index);
        }

        choiceStateChanged = RefreshChoice;
    }

    /// <summary>Scene reference.</summary>
    public BattleContext? BattleContext { get; set; }

    /// <summary>Scene data: the side this HUD shows and controls.</summary>
    public BattleSide PlayerSide { get; set; } = BattleSide.LeftPlayer;

    public BattleMatchHudView? MatchHud { get; set; }

    public BattleSkillPanelView? SkillPanel { get; set; }

    /// <summary>Scene references: one widget per production slot, exactly <see cref="SlotCount"/>.</summary>
    public IReadOnlyList<SlotWidget?>? Slots { get; set; }

    /// <summary>Scene reference: the draft panel, shown while this side chooses.</summary>
    public GameObject? ChoiceRoot { get; set; }

    public Text? ChoiceTitle { get; set; }

    public Text? ChoiceTimer { get; set; }

    /// <summary>Scene reference: the time to the next draft, or that the battle is paused.</summary>
    public Text? NextChoiceText { get; set; }

    /// <summary>Scene references: one widget per draft offer, exactly <see cref="OfferCount"/>.</summary>
    public IReadOnlyList<OfferWidget?>? Offers { get; set; }

    public bool IsInitialized => initialized;

    /// <summary>The draft round whose offers are on screen; 0 before the first.</summary>
    public int DisplayedRound => displayedRound;

    public bool AcceptsCommands => acceptsCommands;

    /// <summary>The text of an offer's description for a slot of its side.</summary>
    public static string DescribeOffer(DraftOfferKind kind, AutoSpawnSlot slot, AutoSpawnModeConfig rules)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(rules);
        var culture = CultureInfo.InvariantCulture;
        return kind switch
        {
            DraftOfferKind.Recruit => string.Format(culture, "RECRUIT\n{0} units every {1:0.#}s", slot.Card.UnitCount, slot.SpawnInterval),
            DraftOfferKind.Damage => string.Format(culture, "+{0:0}% DAMAGE\nAll {1}\nfor this battle", rules.DamageBonus * 100f, UnitName(slot)),
            DraftOfferKind.Health => string.Format(culture, "+{0:0}% HEALTH\nAll {1}\nfor this battle", rules.HealthBonus * 100f, UnitName(slot)),
            DraftOfferKind.SpawnFrequency => string.Format(culture, "+{0:0}% SPAWN RATE\nFaster reinforcements\nfor this battle", rules.SpawnFrequencyBonus * 100f),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown draft offer kind."),
        };
    }

    /// <summary>Runs once every component of the scene woke, so the battle and its runtime are built.</summary>
    protected override void Start()
    {
        // The engine switches off a battle that failed to wake; it has reported why, and the HUD has nothing to show.
        if (BattleContext is { Enabled: false })
        {
            return;
        }

        var wired = Validate();
        var battle = wired.Battle;
        var mode = battle.AutoSpawn;
        acceptsCommands = battle.GetControlMode(PlayerSide) == BattlePlayerControlMode.Human;
        wired.MatchHud.Initialize(battle, PlayerSide, acceptsCommands);
        wired.SkillPanel.Initialize(battle, PlayerSide, acceptsCommands);
        for (var i = 0; i < OfferCount; i++)
        {
            wired.Offers[i].Button.OnClick.AddListener(actions[i]);
        }

        runtime = mode;
        wiring = wired;
        mode.ChoiceStateChanged += choiceStateChanged;
        initialized = true;
        RefreshChoice();
        RefreshSlots(wired, mode);
    }

    protected override void Update()
    {
        if (!initialized || wiring is not { } wired || runtime is not { } mode)
        {
            return;
        }

        RefreshSlots(wired, mode);
        var choosing = mode.IsChoosing;
        var nextSeconds = choosing ? -1 : WholeSeconds(mode.NextChoiceRemaining);
        if (nextSeconds != shownNextChoiceSeconds)
        {
            shownNextChoiceSeconds = nextSeconds;
            wired.NextChoiceText.Content = choosing
                ? BattlePausedText
                : string.Format(CultureInfo.InvariantCulture, "NEXT CHOICE IN {0}s", nextSeconds);
        }

        if (!choosing)
        {
            return;
        }

        var selected = mode.HasSelected(PlayerSide);
        var title = selected ? 1 : 0;
        if (title != shownTitle)
        {
            shownTitle = title;
            wired.ChoiceTitle.Content = selected ? WaitingTitle : ChooseTitle;
        }

        var choiceSeconds = WholeSeconds(mode.ChoiceTimeRemaining);
        if (choiceSeconds != shownChoiceSeconds)
        {
            shownChoiceSeconds = choiceSeconds;
            wired.ChoiceTimer.Content = string.Format(CultureInfo.InvariantCulture, "{0}s  \u2022  Auto-pick when time ends", choiceSeconds);
        }

        var open = acceptsCommands && !selected;
        foreach (var offer in wired.Offers)
        {
            offer.Button.Interactable = open;
        }
    }

    protected override void OnDestroy()
    {
        if (!initialized || wiring is not { } wired)
        {
            return;
        }

        if (runtime is { } mode)
        {
            mode.ChoiceStateChanged -= choiceStateChanged;
        }

        for (var i = 0; i < OfferCount; i++)
        {
            if (!wired.Offers[i].Button.IsDestroyed)
            {
                wired.Offers[i].Button.OnClick.RemoveListener(actions[i]);
            }
        }

        wired.SkillPanel.Dispose();
        wired.MatchHud.Dispose();
        initialized = false;
        wiring = null;
        runtime = null;
    }

    private static int WholeSeconds(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds));

    private static string UnitName(AutoSpawnSlot slot) => slot.Card.Unit?.DisplayName ?? string.Empty;

    private Wiring Validate()
    {
        if (BattleContext is not { } battle || MatchHud is not { } matchHud || SkillPanel is not { } skills
            || ChoiceRoot is not { } choiceRoot || ChoiceTitle is not { } choiceTitle || ChoiceTimer is not { } choiceTimer
            || NextChoiceText is not { } nextChoice || Slots is not { Count: SlotCount } slotList || Offers is not { Count: OfferCount } offerList)
        {
            throw new InvalidOperationException("Auto spawn canvas requires six slots, three offers and all scene references.");
        }

        var slots = new SlotParts[SlotCount];
        for (var i = 0; i < SlotCount; i++)
        {
            if (slotList[i] is not { Icon: { } icon, Progress: { } progress, Status: { } status, Bonuses: { } bonuses })
            {
                throw new InvalidOperationException("Auto spawn slot UI is incomplete.");
            }

            slots[i] = new SlotParts(icon, progress, status, bonuses);
        }

        var offers = new OfferParts[OfferCount];
        for (var i = 0; i < OfferCount; i++)
        {
            if (offerList[i] is not { Button: { } button, Icon: { } icon, Title: { } title, Description: { } description })
            {
                throw new InvalidOperationException("Draft offer UI is incomplete.");
            }

            offers[i] = new OfferParts(button, icon, title, description);
        }

        return new Wiring(battle, matchHud, skills, slots, choiceRoot, choiceTitle, choiceTimer, nextChoice, offers);
    }

    /// <summary>On start and whenever a draft opens or closes.</summary>
    private void RefreshChoice()
    {
        if (!initialized || wiring is not { } wired || runtime is not { } mode)
        {
            return;
        }

        var choosing = mode.IsChoosing;
        wired.ChoiceRoot.SetActive(choosing && acceptsCommands);
        wired.SkillPanel.SetCommandsEnabled(!choosing && wired.Battle.MatchState == BattleMatchState.Running);

        // The per-frame texts are written afresh for the new state.
        shownNextChoiceSeconds = int.MinValue;
        shownChoiceSeconds = int.MinValue;
        shownTitle = -1;
        if (!choosing)
        {
            return;
        }

        displayedRound = mode.RoundId;
        var offers = mode.GetOffers(PlayerSide)
            ?? throw new InvalidOperationException("An open draft has no offers for " + PlayerSide + ".");
        var slots = mode.GetSlots(PlayerSide);
        var sprites = wired.Battle.Content.Sprites;
        var open = acceptsCommands && !mode.HasSelected(PlayerSide);
        for (var i = 0; i < OfferCount; i++)
        {
            var offer = offers[i];
            var slot = slots[offer.SlotIndex];
            var widget = wired.Offers[i];
            widget.Icon.Sprite = PreviewOf(slot, sprites);
            widget.Title.Content = UnitName(slot);
            widget.Description.Content = DescribeOffer(offer.Kind, slot, mode.Config);
            widget.Button.Interactable = open;
        }
    }

    private void RefreshSlots(Wiring wired, AutoSpawnBattleRuntime mode)
    {
        var slots = mode.GetSlots(PlayerSide);
        var sprites = wired.Battle.Content.Sprites;
        for (var i = 0; i < SlotCount; i++)
        {
            var widget = wired.Slots[i];
            if (i >= slots.Count)
            {
                widget.Show(null, sprites);
                continue;
            }

            widget.Show(slots[i], sprites);
        }
    }

    private static Sprite? PreviewOf(AutoSpawnSlot slot, SpriteCatalog sprites) =>
        string.IsNullOrEmpty(slot.Card.Preview) ? null : sprites.Get(slot.Card.Preview);

    private void Pick(int index)
    {
        // A late or second pick is refused by the runtime, and is silent.
        if (runtime is { } mode && mode.TrySelect(PlayerSide, displayedRound, index))
        {
            SoundManager.PlaySound(SoundId.UiButtonClick, force: true);
        }
    }

    /// <summary>The widgets of one production slot.</summary>
    public sealed class SlotWidget
    {
        /// <summary>The card's picture, grey until it is recruited.</summary>
        public Image? Icon { get; set; }

        /// <summary>A filled image: how far the next squad is.</summary>
        public Image? Progress { get; set; }

        public Text? Status { get; set; }

        public Text? Bonuses { get; set; }
    }

    /// <summary>The widgets of one draft offer.</summary>
    public sealed class OfferWidget
    {
        public Button? Button { get; set; }

        public Image? Icon { get; set; }

        public Text? Title { get; set; }

        public Text? Description { get; set; }
    }

    /// <summary>A slot's references, checked at start; it remembers what it shows so a steady frame writes nothing.</summary>
    private sealed class SlotParts(Image icon, Image progress, Text status, Text bonuses)
    {
        private AutoSpawnSlot? shownSlot;
        private bool shown;
        private bool shownRecruited;
        private int shownTenths = int.MinValue;
        private float shownDamage = float.NaN;
        private float shownHealth = float.NaN;
        private float shownFrequency = float.NaN;

        /// <summary>Shows <paramref name="slot"/>, or a locked slot when the side has none here.</summary>
        public void Show(AutoSpawnSlot? slot, SpriteCatalog sprites)
        {
            if (slot is null)
            {
                if (shown && shownSlot is null)
                {
                    return;
                }

                shown = true;
                shownSlot = null;
                icon.Enabled = false;
                progress.FillAmount = 0f;
                status.Content = LockedText;
                bonuses.Content = UnlockMoreText;
                return;
            }

            var recruited = slot.IsRecruited;
            if (!shown || !ReferenceEquals(shownSlot, slot) || recruited != shownRecruited)
            {
                shown = true;
                shownSlot = slot;
                shownRecruited = recruited;
                shownTenths = int.MinValue;
                shownDamage = float.NaN;
                icon.Enabled = true;
                icon.Sprite = PreviewOf(slot, sprites);
                icon.Color = recruited ? Color.White : UnrecruitedTint;
                if (!recruited)
                {
                    progress.FillAmount = 0f;
                    status.Content = EmptySlotText;
                    bonuses.Content = UnitName(slot);
                }
            }

            if (!recruited)
            {
                return;
            }

            progress.FillAmount = Math.Clamp(slot.ProductionProgress, 0f, 1f);
            var remaining = Math.Max(0f, slot.RemainingSpawnTime);
            var tenths = (int)MathF.Round(remaining * 10f, MidpointRounding.AwayFromZero);
            if (tenths != shownTenths)
            {
                shownTenths = tenths;
                status.Content = string.Format(CultureInfo.InvariantCulture, "x{0}  \u2022  {1:0.0}s", slot.Card.UnitCount, remaining);
            }

            var damage = slot.DamageMultiplier;
            var health = slot.HealthMultiplier;
            var frequency = slot.FrequencyMultiplier;
            if (damage != shownDamage || health != shownHealth || frequency != shownFrequency)
            {
                shownDamage = damage;
                shownHealth = health;
                shownFrequency = frequency;
                bonuses.Content = string.Format(
                    CultureInfo.InvariantCulture, "DMG +{0:0}%\nHP +{1:0}%\nRATE +{2:0}%", (damage - 1f) * 100f, (health - 1f) * 100f, (frequency - 1f) * 100f);
            }
        }
    }

    private sealed record OfferParts(Button Button, Image Icon, Text Title, Text Description);

    /// <summary>The references checked at start, so nothing later rereads the settable ones; arrays, so a frame's loops allocate nothing.</summary>
    private sealed record Wiring(
        BattleContext Battle,
        BattleMatchHudView MatchHud,
        BattleSkillPanelView SkillPanel,
        SlotParts[] Slots,
        GameObject ChoiceRoot,
        Text ChoiceTitle,
        Text ChoiceTimer,
        Text NextChoiceText,
        OfferParts[] Offers);
}
