using System.Numerics;
using Korvane.Audio;
using Korvane.Battle.Bunkers;
using Korvane.Battle.Progress;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.Tweening;

namespace Korvane.Battle;

/// <summary>
/// The short scenes that fill the wait between the end of a match and its finish: at timeout the
/// camera pans to the wagon, which swells a few times and explodes; for a destroyed bunker the
/// camera pans to the bunker, which explodes. Both take the camera from the player and run on
/// unscaled time, so they play whatever the game's time scale is. The battle hands in the match
/// system's completion as the callback, called once at the end.
/// </summary>
public sealed class BattleTimeoutSequencePresenter : Component
{
    private readonly List<TimedExplosion> explosions = new(2);
    private Sequence? sequence;
    private Action? completion;
    private Vector3 originalWagonScale;
    private bool hasOriginalWagonScale;

    /// <summary>Scene reference (required): the camera the cinematics take over.</summary>
    public BattlefieldCameraController? BattlefieldCamera { get; set; }

    /// <summary>Scene reference (required): the wagon of the timeout cinematic; replaced by <see cref="BindWagon"/>.</summary>
    public BattleWagonActor? Wagon { get; set; }

    /// <summary>Scene reference (required): the wagon's sprite, whose centre the explosion starts from; replaced by <see cref="BindWagon"/>.</summary>
    public SpriteRenderer? WagonRenderer { get; set; }

    /// <summary>Scene reference (required): the explosion both cinematics make.</summary>
    public ObjectTemplate? ExplosionPrefab { get; set; }

    public Vector3 ExplosionScale { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Real seconds an explosion lives after it is made, in both cinematics.</summary>
    public float ExplosionLifetime { get; set; } = 4f;

    public float DelayAfterExplosion { get; set; } = 1f;

    /// <summary>Added to the bunker's target position for its explosion.</summary>
    public Vector3 BunkerExplosionOffset { get; set; } = new(0f, 0.75f, 0f);

    public Vector3 BunkerExplosionScale { get; set; } = Vector3.One;

    public float DelayAfterBunkerExplosion { get; set; } = 2f;

    public float CameraFocusDuration { get; set; } = 0.75f;

    /// <summary>The wagon's scale at the top of a pulse, relative to its scale before the cinematic.</summary>
    public float PulseScaleMultiplier { get; set; } = 1.15f;

    /// <summary>Seconds of one half of a pulse (up or down).</summary>
    public float PulseHalfCycleDuration { get; set; } = 0.18f;

    public int PulseCount { get; set; } = 3;

    /// <summary>Whether a cinematic is playing.</summary>
    public bool IsPlaying => sequence is not null;

    /// <summary>How many explosions are still alive.</summary>
    internal int LiveExplosionCount => explosions.Count;

    private EngineRuntime Engine =>
        GameObject.Runtime ?? throw new InvalidOperationException("BattleTimeoutSequencePresenter '" + Name + "' needs a running engine.");

    /// <summary>Checks the references and the timings; called when the battle wakes and before each cinematic.</summary>
    public void ValidateConfiguration()
    {
        if (BattlefieldCamera is null || Wagon is null || WagonRenderer is null || ExplosionPrefab is null)
        {
            throw new InvalidOperationException("BattleTimeoutSequencePresenter '" + Name + "' requires all scene and prefab references.");
        }

        // Written as the ranges that work, so NaN fails too.
        if (!(CameraFocusDuration > 0f) || !(PulseScaleMultiplier > 1f) || !(PulseHalfCycleDuration > 0f) || PulseCount <= 0
            || !(ExplosionLifetime > 0f) || !(DelayAfterExplosion >= 0f) || !(DelayAfterBunkerExplosion >= 0f)
            || !AllPositive(ExplosionScale) || !AllPositive(BunkerExplosionScale))
        {
            throw new InvalidOperationException("BattleTimeoutSequencePresenter '" + Name + "' contains invalid animation settings.");
        }
    }

    /// <summary>Takes the spawned map's wagon and its sprite in place of the scene's.</summary>
    public void BindWagon(BattleWagonActor battleWagon, SpriteRenderer battleWagonRenderer)
    {
        if (IsPlaying)
        {
            throw new InvalidOperationException("Cannot rebind the wagon while the timeout sequence is playing.");
        }

        ArgumentNullException.ThrowIfNull(battleWagon);
        ArgumentNullException.ThrowIfNull(battleWagonRenderer);
        Wagon = battleWagon;
        WagonRenderer = battleWagonRenderer;
    }

    /// <summary>
    /// The timeout cinematic: the camera to the wagon, its pulses, its explosion, a wait, then
    /// <paramref name="onCompleted"/>. A map whose wagon is switched off has nothing to swell or
    /// blow up, so there the camera only moves to the wagon's place and the wait follows.
    /// </summary>
    public void Play(Action onCompleted)
    {
        ValidateConfiguration();
        RefuseWhilePlaying();
        ArgumentNullException.ThrowIfNull(onCompleted);
        var wagon = Wagon!;
        var camera = BattlefieldCamera!;
        completion = onCompleted;
        var shown = wagon.GameObject.ActiveInHierarchy;
        hasOriginalWagonScale = shown;
        originalWagonScale = wagon.Transform.LocalScale;
        wagon.HideDirectionIndicators();
        camera.SetCinematicInputLocked(true);

        var timeline = Begin().Append(camera.FocusOnX(wagon.Position.X, CameraFocusDuration));
        if (shown)
        {
            var swollen = originalWagonScale * PulseScaleMultiplier;
            for (var i = 0; i < PulseCount; i++)
            {
                timeline.Append(wagon.Transform.ScaleTo(swollen, PulseHalfCycleDuration).SetEase(Ease.InOutSine));
                timeline.Append(wagon.Transform.ScaleTo(originalWagonScale, PulseHalfCycleDuration).SetEase(Ease.InOutSine));
            }

            timeline.AppendCallback(Explode);
        }

        timeline.AppendInterval(DelayAfterExplosion);
    }

    /// <summary>The bunker cinematic: the camera to the bunker, its explosion, a wait, then <paramref name="onCompleted"/>.</summary>
    public void PlayBunkerDestruction(BunkerActor bunker, Action onCompleted)
    {
        ValidateConfiguration();
        RefuseWhilePlaying();
        ArgumentNullException.ThrowIfNull(bunker);
        ArgumentNullException.ThrowIfNull(onCompleted);
        var camera = BattlefieldCamera!;
        completion = onCompleted;
        hasOriginalWagonScale = false;
        camera.SetCinematicInputLocked(true);
        Begin()
            .Append(camera.FocusOnX(bunker.TargetPosition.X, CameraFocusDuration))
            .AppendCallback(() => ExplodeBunker(bunker))
            .AppendInterval(DelayAfterBunkerExplosion);
    }

    /// <summary>
    /// Ends a running cinematic without its callback, puts the wagon's scale back and gives the
    /// camera back to the player. With nothing playing it only releases the camera.
    /// </summary>
    public void Stop()
    {
        var running = sequence;
        sequence = null;
        completion = null;
        running?.Kill();
        if (hasOriginalWagonScale && Wagon is { IsDestroyed: false } wagon)
        {
            wagon.Transform.LocalScale = originalWagonScale;
        }

        hasOriginalWagonScale = false;
        if (BattlefieldCamera is { IsDestroyed: false } camera)
        {
            camera.SetCinematicInputLocked(false);
        }
    }

    /// <summary>Explosions live on real time, as the cinematic that made them does.</summary>
    protected override void Update()
    {
        if (explosions.Count == 0)
        {
            return;
        }

        var now = Engine.Time.UnscaledTimeAsDouble;
        for (var i = explosions.Count - 1; i >= 0; i--)
        {
            if (explosions[i].DueAt <= now + 1e-6)
            {
                GameObject.Destroy(explosions[i].Target);
                explosions.RemoveAt(i);
            }
        }
    }

    protected override void OnDestroy() => Stop();

    private static bool AllPositive(Vector3 scale) => scale.X > 0f && scale.Y > 0f && scale.Z > 0f;

    private void RefuseWhilePlaying()
    {
        if (IsPlaying)
        {
            throw new InvalidOperationException("BattleTimeoutSequencePresenter '" + Name + "' is already playing.");
        }
    }

    /// <summary>An empty timeline on real time that completes the cinematic at its end; it stops with this component.</summary>
    private Sequence Begin()
    {
        var timeline = Tweens.Sequence().SetUnscaled().SetTarget(this).OnComplete(Complete);
        sequence = timeline;
        return timeline;
    }

    /// <summary>The camera stays locked and the wagon stays as it is: the match finishes and the battle is left.</summary>
    private void Complete()
    {
        sequence = null;
        var callback = completion;
        completion = null;
        callback?.Invoke();
    }

    private void Explode()
    {
        SpawnExplosion(WagonRenderer!.BoundsCenter, ExplosionScale);
        SoundManager.PlaySound(SoundId.Explosion, force: false);
        Wagon!.GameObject.SetActive(false);
    }

    private void ExplodeBunker(BunkerActor bunker)
    {
        SpawnExplosion(bunker.TargetPosition + BunkerExplosionOffset, BunkerExplosionScale);
        SoundManager.PlaySound(SoundId.Explosion, force: false);
        bunker.GameObject.SetActive(false);
    }

    private void SpawnExplosion(Vector3 position, Vector3 scale)
    {
        var explosion = ExplosionPrefab!.Instantiate(position, Quaternion.Identity);
        explosion.Transform.LocalScale *= scale;
        explosions.Add(new TimedExplosion(explosion, Engine.Time.UnscaledTimeAsDouble + ExplosionLifetime));
    }

    private readonly record struct TimedExplosion(GameObject Target, double DueAt);
}
