using System.Numerics;
using Korvane.Audio;
using Korvane.Engine.Core;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;

namespace Korvane.Meta.UI;

/// <summary>
/// Flies coin icons from the middle of the screen to the coin counter: a burst around the centre,
/// then a spinning flight into the counter. Pure decoration: the coins were added by the service
/// before the flight starts. Positions are in the fly root's local space.
/// </summary>
public sealed class RewardFlyer : Component
{
    private readonly List<Sequence> activeSequences = new();
    private readonly List<GameObject> activeIcons = new();
    private Parts? parts;
    private SeededRandom? random;
    private PunchTween? counterPunch;
    private Vector3 counterRestScale = Vector3.One;

    /// <summary>Scene reference: the canvas the icons fly on; its camera maps screen points.</summary>
    public Canvas? Canvas { get; set; }

    /// <summary>Scene reference: the parent of the flying icons.</summary>
    public RectTransform? FlyRoot { get; set; }

    /// <summary>Scene reference: one flying icon, a UI rectangle with an <see cref="Image"/>.</summary>
    public ObjectTemplate? FlyingIconTemplate { get; set; }

    /// <summary>Scene reference: the coin counter the icons fly to.</summary>
    public RectTransform? CoinsTarget { get; set; }

    /// <summary>The coin picture.</summary>
    public Sprite? CoinsIcon { get; set; }

    /// <summary>Most icons per flight; 0 or less shows none and never completes.</summary>
    public int MaxVisualItems { get; set; } = 12;

    /// <summary>Delay between icon starts, seconds.</summary>
    public float SpawnInterval { get; set; } = 0.035f;

    /// <summary>Radius of the initial burst, UI units.</summary>
    public float StartSpreadRadius { get; set; } = 90f;

    public float StartPopDuration { get; set; } = 0.22f;

    public float FlightDuration { get; set; } = 0.65f;

    public float MinIconScale { get; set; } = 0.8f;

    public float MaxIconScale { get; set; } = 1.1f;

    /// <summary>How much the counter swells per arriving icon; 0 switches it off.</summary>
    public float TargetPunchScale { get; set; }

    public float TargetPunchDuration { get; set; } = 0.16f;

    /// <summary>Icons in flight now.</summary>
    public int ActiveIconCount => activeIcons.Count;

    /// <summary>Icons in flight now, in the order they started.</summary>
    public IReadOnlyList<GameObject> ActiveIcons => activeIcons;

    public void PlayCoins(int amount, Action? onComplete)
    {
        if (amount <= 0)
        {
            onComplete?.Invoke();
            return;
        }

        var wired = Wired;
        var draw = random ?? throw new InvalidOperationException("RewardFlyer '" + Name + "' has not woken.");
        SoundManager.PlaySound(SoundId.Coin);

        var flyRoot = wired.FlyRoot;
        var renderer = GameObject.Runtime?.Renderer ?? throw new InvalidOperationException("RewardFlyer '" + Name + "' is not in a running scene.");
        var screenCentre = new Vector2(renderer.ScreenWidth / 2f, renderer.ScreenHeight / 2f);
        if (!flyRoot.TryScreenPointToLocal(screenCentre, wired.Canvas.EventCamera, out var centre))
        {
            centre = Vector2.Zero;
        }

        var target = flyRoot.WorldToLocalPoint(wired.CoinsTarget.LocalToWorldPoint(Vector2.Zero));
        var count = Math.Min(amount, MaxVisualItems);
        var remaining = count;
        for (var i = 0; i < count; i++)
        {
            var icon = wired.IconTemplate.Instantiate(flyRoot.Transform);
            activeIcons.Add(icon);
            var image = icon.GetComponent<Image>()
                ?? throw new InvalidOperationException("RewardFlyer '" + Name + "' icon template '" + wired.IconTemplate.Name + "' has no image.");
            var rect = image.RectTransform;
            image.Sprite = wired.CoinsIcon;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            icon.SetActive(true);

            var scale = draw.Range(MinIconScale, MaxIconScale);
            var spread = draw.InsideUnitCircle();
            var turn = draw.Range(-220f, 220f);

            // Anchored at the root's pivot, an anchored position is a point of the root's local space.
            rect.AnchorMin = flyRoot.Pivot;
            rect.AnchorMax = flyRoot.Pivot;
            rect.AnchoredPosition = centre;
            icon.Transform.LocalScale = Vector3.Zero;
            icon.Transform.LocalEulerAngles = Vector3.Zero;

            var sequence = Tweens.Sequence().SetTarget(icon);
            sequence.AppendInterval(SpawnInterval * i)
                .Append(icon.Transform.ScaleTo(scale, StartPopDuration).SetEase(Ease.OutBack))
                .Join(rect.MoveAnchoredTo(centre + (spread * StartSpreadRadius), StartPopDuration).SetEase(Ease.OutQuad))
                .Append(rect.MoveAnchoredTo(target, FlightDuration).SetEase(Ease.InQuad))
                .Join(icon.Transform.ScaleTo(Math.Max(0.05f, 0.65f * scale), FlightDuration).SetEase(Ease.InQuad))
                .Join(icon.Transform.RotateTo(new Vector3(0f, 0f, turn), FlightDuration, RotationMode.FullTurn));
            activeSequences.Add(sequence);
            sequence.OnComplete(() =>
            {
                activeSequences.Remove(sequence);
                activeIcons.Remove(icon);
                GameObject.Destroy(icon);
                PunchCounter(wired.CoinsTarget);
                remaining--;
                if (remaining == 0)
                {
                    onComplete?.Invoke();
                }
            });
        }
    }

    protected override void Awake()
    {
        if (Canvas is not { } canvas
            || FlyRoot is not { } flyRoot
            || FlyingIconTemplate is not { } template
            || CoinsTarget is not { } coinsTarget
            || CoinsIcon is not { } coinsIcon)
        {
            throw new InvalidOperationException("RewardFlyer '" + Name + "' requires all scene references and the coins icon.");
        }

        if (MinIconScale > MaxIconScale)
        {
            throw new InvalidOperationException("RewardFlyer '" + Name + "' requires min icon scale not greater than max icon scale.");
        }

        parts = new Parts(canvas, flyRoot, template, coinsTarget, coinsIcon);

        // Looks draw from their own stream, so a flight never moves what the game's draws give.
        random = new SeededRandom(RealWorldClock.TickCount ^ unchecked((int)GameObject.InstanceId * 7919));
    }

    protected override void OnDisable() => StopAll();

    protected override void OnDestroy() => StopAll();

    private Parts Wired => parts ?? throw new InvalidOperationException("RewardFlyer '" + Name + "' has not woken.");

    private void PunchCounter(RectTransform counter)
    {
        if (TargetPunchScale <= 0f || TargetPunchDuration <= 0f || counter.IsDestroyed)
        {
            return;
        }

        // A punch cut short leaves the counter swollen; the next one starts from its rest scale,
        // taken before the first punch of a run, so overlapping arrivals never make it creep.
        if (counterPunch is not { IsActive: true })
        {
            counterRestScale = counter.Transform.LocalScale;
        }

        Tweens.Kill(counter.GameObject);
        counter.Transform.LocalScale = counterRestScale;
        counterPunch = counter.Transform.PunchScale(new Vector3(TargetPunchScale), TargetPunchDuration, 1, 0.25f);
    }

    /// <summary>Ends every flight without its completion, latest first, and removes the icons.</summary>
    private void StopAll()
    {
        for (var i = activeSequences.Count - 1; i >= 0; i--)
        {
            activeSequences[i].Kill();
        }

        foreach (var icon in activeIcons)
        {
            if (!icon.IsDestroyed)
            {
                GameObject.Destroy(icon);
            }
        }

        activeSequences.Clear();
        activeIcons.Clear();
    }

    /// <summary>The flyer's references, checked when it wakes.</summary>
    private sealed record Parts(Canvas Canvas, RectTransform FlyRoot, ObjectTemplate IconTemplate, RectTransform CoinsTarget, Sprite CoinsIcon);
}
