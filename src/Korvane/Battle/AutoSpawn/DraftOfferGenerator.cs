/*
 * Builds one draft by drawing without replacement from candidate lists, so no offer can repeat.
 * Generate only reads the slots and makes its choices through the passed SeededRandom, so the
 * order of draws affects the result.
 */
using Korvane.Engine.Core;

namespace Korvane.Battle.AutoSpawn;

/// <summary>Draws a side's three distinct offers from its slots, a recruit among them while any card is unrecruited.</summary>
public static class DraftOfferGenerator
{
    public static DraftOffer[] Generate(IReadOnlyList<AutoSpawnSlot> slots, SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(slots);
        ArgumentNullException.ThrowIfNull(random);
        var recruits = new List<DraftOffer>();
        var pool = new List<DraftOffer>();
        for (var i = 0; i < slots.Count; i++)
        {
            // AutoSpawnSlot.Apply throws on an upgrade for an unrecruited slot and on a second
            // recruit, so each slot contributes either its recruit or its upgrades.
            if (!slots[i].IsRecruited)
            {
                recruits.Add(new DraftOffer(i, DraftOfferKind.Recruit));
                continue;
            }

            pool.Add(new DraftOffer(i, DraftOfferKind.Damage));
            pool.Add(new DraftOffer(i, DraftOfferKind.Health));
            pool.Add(new DraftOffer(i, DraftOfferKind.SpawnFrequency));
        }

        var offers = new DraftOffer[AutoSpawnModeConfig.OfferCount];
        var filled = 0;
        if (recruits.Count > 0)
        {
            offers[filled++] = Take(recruits, random);
        }

        // Recruits left after the guaranteed draw compete equally with upgrades, so a draft can
        // hold several.
        pool.AddRange(recruits);
        // Two unrecruited slots alone fail here: one recruit is taken, leaving one candidate for
        // two places.
        if (pool.Count < offers.Length - filled)
        {
            throw new InvalidOperationException("Draft pool cannot produce three distinct valid offers.");
        }

        while (filled < offers.Length)
        {
            offers[filled++] = Take(pool, random);
        }

        // The guaranteed recruit may stand in any place.
        for (var i = offers.Length - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (offers[i], offers[j]) = (offers[j], offers[i]);
        }

        return offers;
    }

    /// <summary>
    /// Removes the drawn offer from the caller's list, which must not be empty.
    /// </summary>
    private static DraftOffer Take(List<DraftOffer> pool, SeededRandom random)
    {
        var index = random.Range(0, pool.Count);
        var offer = pool[index];
        pool.RemoveAt(index);
        return offer;
    }
}
