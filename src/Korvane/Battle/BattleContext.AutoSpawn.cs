using Korvane.Battle.AI;
using Korvane.Battle.AutoSpawn;
using Korvane.Battle.Modes;
using Korvane.Battle.Spawning;

namespace Korvane.Battle;

/// <summary>
/// The auto-spawn mode runtime and the draft pause: while a draft is open the global time scale
/// stands at 0, the camera ignores drags, skill commands are off and the battle reports
/// <see cref="BattleMatchState.ChoosingCards"/>; only the draft's real-time countdown runs.
/// </summary>
public sealed partial class BattleContext
{
    private AutoSpawnBattleRuntime? autoSpawnRuntime;
    private bool choicePaused;
    private float timeScaleBeforeChoice = 1f;

    /// <summary>The auto-spawn runtime; only in the auto-spawn scene.</summary>
    public AutoSpawnBattleRuntime AutoSpawn =>
        autoSpawnRuntime ?? throw new InvalidOperationException("Auto spawn API requires the auto spawn scene.");

    /// <summary>A running match reads as choosing while the draft pause holds it.</summary>
    private BattleMatchState ObserveChoice(BattleMatchState state) =>
        choicePaused && state == BattleMatchState.Running ? BattleMatchState.ChoosingCards : state;

    /// <summary>The auto-spawn runtime, after the combat runtime and the match system exist.</summary>
    private void BuildAutoSpawnRuntime()
    {
        if (leftPlayerSetup is null || rightPlayerSetup is null || GameMode != BattleGameMode.AutoSpawn)
        {
            return;
        }

        ApplyAutoSpawnBotProfileOverride(leftPlayerSetup, LeftBotProfileOverride);
        ApplyAutoSpawnBotProfileOverride(rightPlayerSetup, RightBotProfileOverride);
        var rules = BattleModes.AutoSpawnRules;
        var leftLoadout = CreateLoadout(leftPlayerSetup);
        var rightLoadout = CreateLoadout(rightPlayerSetup);
        var runtime = new AutoSpawnBattleRuntime(
            rules,
            leftPlayerSetup,
            rightPlayerSetup,
            skillTargetArea!,
            Combat.Targets,
            Combat.CombatEffects,
            Combat.AttackDeliveries,
            mapSelection!.Root.TrenchesLeftToRight,
            leftLoadout,
            rightLoadout,
            Random,
            Content.Units,
            this);
        autoSpawnRuntime = runtime;
        playerRuntime = runtime;
        runtime.ChoiceStateChanged += OnChoiceStateChanged;
    }

    /// <summary>The last step of waking: the first draft may open at once.</summary>
    private void StartAutoSpawn() => autoSpawnRuntime?.Start();

    /// <summary>While a draft is open only its countdown runs, on real time; true when it took the frame.</summary>
    private bool TickAutoSpawnChoice()
    {
        if (autoSpawnRuntime is not { } runtime || MatchState != BattleMatchState.ChoosingCards)
        {
            return false;
        }

        runtime.TickChoice(Engine.Time.UnscaledDeltaTime);
        return true;
    }

    /// <summary>The battle never steps past the moment the next draft is due.</summary>
    private float LimitAutoSpawnDelta(float deltaTime) => autoSpawnRuntime?.LimitSimulationDelta(deltaTime) ?? deltaTime;

    /// <summary>The last step of a running frame: opens the draft that has come due, unless the match stopped in this frame.</summary>
    private void AfterAutoSpawnSimulation()
    {
        if (MatchState == BattleMatchState.Running)
        {
            autoSpawnRuntime?.AfterSimulation();
        }
    }

    private void OnChoiceStateChanged()
    {
        var previous = MatchState;
        if (AutoSpawn.IsChoosing)
        {
            timeScaleBeforeChoice = Engine.Time.TimeScale;
            choicePaused = true;
            Engine.Time.TimeScale = 0f;
            BattlefieldCamera?.SetDraftInputLocked(true);
        }
        else
        {
            RestoreChoiceTime();
        }

        Skills.CommandsEnabled = !choicePaused && matchSystem?.State == BattleMatchState.Running;
        MatchStateChanged?.Invoke(previous, MatchState);
    }

    private void RestoreChoiceTime()
    {
        if (!choicePaused)
        {
            return;
        }

        Engine.Time.TimeScale = timeScaleBeforeChoice;
        choicePaused = false;
        if (BattlefieldCamera is { IsDestroyed: false } camera)
        {
            camera.SetDraftInputLocked(false);
        }
    }

    /// <summary>Teardown: the draft pause never outlives the battle.</summary>
    private void TearDownAutoSpawn()
    {
        if (autoSpawnRuntime is { } runtime)
        {
            runtime.ChoiceStateChanged -= OnChoiceStateChanged;
        }

        RestoreChoiceTime();
    }

    /// <summary>As the classic override, checked without the classic energy rules.</summary>
    private static void ApplyAutoSpawnBotProfileOverride(BattlePlayerSetup setup, BattleBotConfig? profile)
    {
        if (profile is null || setup.ControlMode != BattlePlayerControlMode.Bot)
        {
            return;
        }

        setup.BotConfig = profile;
        setup.Validate(setup.Side, requiresClassicCommands: false);
    }
}
