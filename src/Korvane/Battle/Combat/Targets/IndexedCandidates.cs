using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Core;

namespace Korvane.Battle.Combat.Targets;

/// <summary>
/// The candidates of one query that a walk over a side's sorted front meets, handed back in
/// registration order, so the query settles them exactly as a full pass over the registry does.
/// </summary>
/// <remarks>
/// Approximate equality is not transitive: which of a chain of near-equal distances a pass keeps
/// depends on the order it meets them in. The walk therefore keeps every qualifying candidate up
/// to the query's reach and past the nearest one by a band of near-equal distances. A candidate
/// farther than the whole chain of near-equal distances above the nearest one never takes part in
/// the outcome of a full pass: it is replaced by the first chain member met and never replaces one.
/// So the gathered candidates, in registration order, give the full pass's answer as long as that
/// chain ends inside the band, which only a crowd of candidates a hair apart can prevent; then
/// <see cref="TryGather"/> says so and the query walks the registry instead.
/// </remarks>
internal sealed class IndexedCandidates
{
    private int[] indices = new int[32];
    private float[] distances = new float[32];
    private float[] chain = new float[8];

    /// <summary>How many candidates the last walk kept.</summary>
    public int Count { get; private set; }

    /// <summary>The registry index of the n-th kept candidate, in registration order.</summary>
    public int IndexAt(int n) => indices[n];

    /// <summary>
    /// Walks <paramref name="front"/> from the seeker forward, keeping every candidate that is
    /// available, on an allowed layer and ahead (and a unit or a bunker, when
    /// <paramref name="unitsAndBunkersOnly"/>), until every remaining entry stands beyond both
    /// <paramref name="reach"/> and the band above the nearest candidate kept so far.
    /// </summary>
    /// <returns>False when the kept candidates cannot settle a chain of near-equal distances.</returns>
    public bool TryGather(
        TargetFrontIndex front,
        IReadOnlyList<ICombatTarget> candidates,
        float originX,
        float forward,
        CombatLayerMask allowedLayers,
        bool unitsAndBunkersOnly,
        float reach)
    {
        Count = 0;
        var nearest = float.PositiveInfinity;
        var step = forward > 0f ? 1 : -1;
        for (var position = front.Start(originX, forward); front.Contains(position); position += step)
        {
            if (front.IsBeyond(position, originX, forward, MathF.Max(reach, BandEnd(nearest))))
            {
                break;
            }

            var index = front.IndexAt(position);
            var candidate = candidates[index];
            if (unitsAndBunkersOnly && candidate is not (ICombatUnit or ICombatBunker))
            {
                continue;
            }

            if (!TargetingSystem.Qualifies(candidate, allowedLayers, originX, forward))
            {
                continue;
            }

            var ahead = forward * (candidate.TargetPosition.X - originX);
            Add(index, ahead);
            nearest = MathF.Min(nearest, ahead);
        }

        Array.Sort(indices, distances, 0, Count);
        return Count == 0 || ChainEndsBefore(BandEnd(nearest));
    }

    /// <summary>
    /// Wide enough that only a crowd of about a hundred candidates, each approximately as far as the
    /// next, can run a chain past it; narrow enough that the walk barely goes farther.
    /// </summary>
    private static float BandEnd(float nearest) => nearest + (nearest * 1e-4f) + 1e-3f;

    /// <summary>
    /// Whether the chain of approximately equal distances that starts at the nearest kept
    /// candidate ends clear of <paramref name="end"/>. Every candidate not kept stands beyond the
    /// band, and a distance beyond the end cannot be approximately equal to a chain end that is
    /// not approximately equal to the end itself.
    /// </summary>
    private bool ChainEndsBefore(float end)
    {
        var length = 0;
        for (var n = 0; n < Count; n++)
        {
            if (distances[n] <= end)
            {
                if (length == chain.Length)
                {
                    Array.Resize(ref chain, length * 2);
                }

                chain[length++] = distances[n];
            }
        }

        Array.Sort(chain, 0, length);
        var last = chain[0];
        for (var n = 1; n < length && FloatEquality.Approximately(chain[n], last); n++)
        {
            last = chain[n];
        }

        return !FloatEquality.Approximately(last, end);
    }

    private void Add(int index, float distance)
    {
        if (Count == indices.Length)
        {
            Array.Resize(ref indices, Count * 2);
            Array.Resize(ref distances, Count * 2);
        }

        indices[Count] = index;
        distances[Count] = distance;
        Count++;
    }
}
