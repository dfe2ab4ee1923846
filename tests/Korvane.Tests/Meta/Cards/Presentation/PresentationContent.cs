/*
 * Loads the shipped content together with one altered unit and two test cards. The unit is made by
 * editing the rifleman's JSON text, and Card supplies the JSON of the cards that refer to it and
 * to the unmodified rifleman.
 */
using Korvane.Engine.Assets;

namespace Korvane.Tests.Meta.Cards.Presentation;

/// <summary>The shipped content with a few cards whose growth the shipped ones do not show: shrinking stats and a change too small to print.</summary>
public sealed class PresentationContent
{
    public PresentationContent()
    {
        var rifleman = File.ReadAllText(Path.Combine(ContentLocator.FindContentRoot(), "battle", "units", "rifleman.json"));
        // Replace returns its input unchanged when the text is absent, so these patterns must
        // match the spacing and values in rifleman.json exactly.
        var fragile = rifleman.Replace("\"maxHealth\": 100", "\"maxHealth\": 25", StringComparison.Ordinal)
            .Replace("\"movementSpeed\": 1.2,", "\"movementSpeed\": 1.2, \"damageMultipliers\": { \"kinetic\": 0.8, \"explosive\": 1.25 },", StringComparison.Ordinal);
        // Assets are looked up by file name without extension: card_test_shrinking, not the id
        // "shrinking".
        Database = TestAssets.ShippedContentWith(
            ("test/unit_test_fragile.json", fragile),
            ("test/card_test_shrinking.json", Card("shrinking", "unit_test_fragile", "-0.1")),
            ("test/card_test_flat.json", Card("flat", "rifleman", "1e-12")));
    }

    public AssetDatabase Database { get; }

    private static string Card(string id, string unit, string growth) => $$"""
        {
          "$type": "UnitDeploymentCardConfig",
          "id": "{{id}}",
          "unit": "{{unit}}",
          "unitCount": 2,
          "energyCost": 3,
          "progression": { "maximumCardLevel": 5, "statIncreasePerLevel": {{growth}} }
        }
        """;
}
