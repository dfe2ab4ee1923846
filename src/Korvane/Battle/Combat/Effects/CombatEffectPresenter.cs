using System.Globalization;
using System.Numerics;
using Korvane.Audio;
using Korvane.Battle.Combat.Effects.Visuals;
using Korvane.Battle.Skills.PersistentAreas;
using Korvane.Battle.Skills.Targeted;
using Korvane.Engine.Core;

namespace Korvane.Battle.Combat.Effects;

/// <summary>
/// Shows what the combat systems ask to be seen and heard: a short-lived visual and a one-shot
/// sound at every impact with a look (volley hits included), and for every persistent area a
/// visual and an optional loop that last as long as the area. It changes nothing in the battle.
/// </summary>
/// <remarks>
/// Visuals are pooled per template: a finished one is hidden and taken again by the next
/// request for its template, so a warm battle shows impacts without building objects. A visual's
/// timed end runs on scaled time, with the game clock. Looping sounds are owned by the area's
/// visual object, so areas sharing a channel keep one loop until the last of them ends.
/// </remarks>
public sealed class CombatEffectPresenter : Component, IDisposable
{
    // An area's visual is taken back at the latest this long after its area ended, faded or not.
    private const float MaximumReleaseSeconds = 3f;

    private readonly Dictionary<int, PersistentAreaView> persistentViews = new();
    private readonly Dictionary<string, Stack<EffectVisual>> pools = new(StringComparer.Ordinal);
    private readonly List<TimedVisual> timedVisuals = new();
    private readonly Action<CombatImpactPresentationRequest> impactHandler;
    private readonly Action<PersistentAreaPresentationRequest> areaStartedHandler;
    private readonly Action<int> areaEndedHandler;
    private CombatEffectSystem? combatEffects;
    private PersistentAreaDamageSystem? persistentAreas;
    private SequentialTargetDamageSystem? sequentialTargetDamage;
    private bool initialized;

    public CombatEffectPresenter()
    {
        // Made once so subscribing and unsubscribing pass the same delegates.
        impactHandler = OnImpactPresented;
        areaStartedHandler = OnPersistentAreaStarted;
        areaEndedHandler = OnPersistentAreaEnded;
    }

    /// <summary>Areas whose visual is up, by area id.</summary>
    internal IReadOnlyDictionary<int, PersistentAreaView> PersistentViews => persistentViews;

    /// <summary>Impact visuals waiting for their lifetime to run out, and area visuals fading after their area ended.</summary>
    internal int TimedVisualCount => timedVisuals.Count;

    /// <summary>Visuals switched off and ready for reuse, per template.</summary>
    internal int PooledCount(string template) => pools.TryGetValue(template, out var pool) ? pool.Count : 0;

    /// <summary>Called once by the combat runtime after it built the three systems.</summary>
    public void Initialize(CombatEffectSystem system, PersistentAreaDamageSystem areaSystem, SequentialTargetDamageSystem targetDamageSystem)
    {
        if (initialized)
        {
            throw new InvalidOperationException("CombatEffectPresenter is already initialized.");
        }

        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(areaSystem);
        ArgumentNullException.ThrowIfNull(targetDamageSystem);
        combatEffects = system;
        persistentAreas = areaSystem;
        sequentialTargetDamage = targetDamageSystem;
        system.ImpactPresented += impactHandler;
        areaSystem.AreaStarted += areaStartedHandler;
        areaSystem.AreaEnded += areaEndedHandler;
        targetDamageSystem.ShotPresented += impactHandler;
        initialized = true;
    }

    /// <summary>
    /// Unsubscribes and takes down what the areas still show, stopping their loops. Impact visuals
    /// already shown run out as timed. A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (!initialized)
        {
            return;
        }

        combatEffects!.ImpactPresented -= impactHandler;
        persistentAreas!.AreaStarted -= areaStartedHandler;
        persistentAreas.AreaEnded -= areaEndedHandler;
        sequentialTargetDamage!.ShotPresented -= impactHandler;
        combatEffects = null;
        persistentAreas = null;
        sequentialTargetDamage = null;
        initialized = false;
        foreach (var view in persistentViews.Values)
        {
            if (view.Instance.GameObject.IsDestroying)
            {
                continue;
            }

            if (view.HasLoop)
            {
                SoundManager.StopLoop(view.LoopChannel, view.Instance.GameObject);
            }

            ReturnToPool(view.Instance);
        }

        persistentViews.Clear();
    }

    /// <summary>An impact or a volley hit: its visual for its lifetime, and its sound once (skipped while that sound cools down).</summary>
    internal void OnImpactPresented(CombatImpactPresentationRequest request)
    {
        var presentation = request.Presentation;

        // The battle checked every look when it started, so this only trips on a look made up since.
        presentation.ValidateBeforeUse();
        if (!string.IsNullOrEmpty(presentation.VisualPrefab))
        {
            var visual = Take(presentation.VisualPrefab, request.Position, presentation.Scale);
            timedVisuals.Add(new TimedVisual(visual, presentation.Lifetime, released: false));
        }

        if (presentation.SoundId != SoundId.None)
        {
            SoundManager.PlaySound(presentation.SoundId);
        }
    }

    internal void OnPersistentAreaStarted(PersistentAreaPresentationRequest request)
    {
        var presentation = request.Config.Presentation
            ?? throw new InvalidOperationException("Persistent area '" + request.Config.Name + "' has no presentation.");
        var visual = Take(presentation.VisualPrefab!, request.Position, presentation.VisualScale);
        var view = new PersistentAreaView(visual, presentation.LoopChannel, presentation.LoopSound != SoundId.None);
        persistentViews.Add(request.Id, view);
        if (view.HasLoop)
        {
            SoundManager.PlayLoop(presentation.LoopSound, presentation.LoopChannel, visual.GameObject);
        }
    }

    internal void OnPersistentAreaEnded(int id)
    {
        if (!persistentViews.Remove(id, out var view))
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Persistent area presentation '{0}' is not active.", id));
        }

        if (view.HasLoop)
        {
            SoundManager.StopLoop(view.LoopChannel, view.Instance.GameObject);
        }

        // The area is over: the cloud stops and thins out, then its object goes back to the pool.
        view.Instance.Release();
        timedVisuals.Add(new TimedVisual(view.Instance, MaximumReleaseSeconds, released: true));
    }

    protected override void Update()
    {
        var deltaTime = GameObject.Runtime?.Time.DeltaTime ?? 0f;
        for (var i = timedVisuals.Count - 1; i >= 0; i--)
        {
            var timed = timedVisuals[i];
            timed.Remaining -= deltaTime;
            if (timed.Remaining > 0f && !(timed.Released && timed.Visual.IsSettled))
            {
                timedVisuals[i] = timed;
                continue;
            }

            timedVisuals[i] = timedVisuals[^1];
            timedVisuals.RemoveAt(timedVisuals.Count - 1);
            if (!timed.Visual.GameObject.IsDestroying)
            {
                ReturnToPool(timed.Visual);
            }
        }
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>A visual of the template, from the pool when one is free, placed at the scene root with no rotation and shown from its start.</summary>
    private EffectVisual Take(string template, Vector3 position, Vector3 scale)
    {
        EffectVisual visual;
        if (pools.TryGetValue(template, out var pool) && pool.Count > 0)
        {
            visual = pool.Pop();
        }
        else
        {
            visual = CombatEffectVisuals.Build(template);
        }

        var transform = visual.Transform;
        transform.Position = position;
        transform.Rotation = Quaternion.Identity;
        transform.LocalScale = visual.BaseScale * scale;
        visual.Restart();
        return visual;
    }

    private void ReturnToPool(EffectVisual visual)
    {
        visual.Hide();
        if (!pools.TryGetValue(visual.TemplateName, out var pool))
        {
            pool = new Stack<EffectVisual>();
            pools.Add(visual.TemplateName, pool);
        }

        pool.Push(visual);
    }

    /// <summary>The visual of one live area, which also owns the area's loop.</summary>
    internal sealed record PersistentAreaView(EffectVisual Instance, SoundLoopChannel LoopChannel, bool HasLoop);

    private struct TimedVisual
    {
        public TimedVisual(EffectVisual visual, float remaining, bool released)
        {
            Visual = visual;
            Remaining = remaining;
            Released = released;
        }

        public EffectVisual Visual { get; }

        public float Remaining { get; set; }

        public bool Released { get; }
    }
}
