using System.Globalization;
using Korvane.Battle;
using Korvane.Battle.Units;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Tests.Battle.Simulation;

namespace Korvane.Tests.Content;

/// <summary>
/// Why the content load refuses a soldier rig whose "shot" key falls in the attack's mix-out, or in
/// the frame that reaches it: a shot there that kills an uncommitted target makes the view finish
/// an interrupted attack while the reload already holds the attack track. The rig here plays its
/// attack for 0.5 s, so the reload starts mixing in at 0.4 s.
/// </summary>
public sealed class LateShotKeyTests
{
    private const string Failure = "cannot finish an interrupted attack without an active attack animation.";

    // The game steps 1/60 s a frame: the frame that reaches 0.4 s also raises a key after 0.383 s.
    [Theory]
    [InlineData(0.35f, false)]
    [InlineData(0.38f, false)]
    [InlineData(0.39f, true)]
    [InlineData(0.4f, true)]
    [InlineData(0.45f, true)]
    public void A_killing_shot_inside_the_mix_out_breaks_the_frame_exactly_where_the_load_refuses_the_rig(float shotTime, bool refused)
    {
        var content = Content(shotTime);
        var appearance = content.Get<UnitAppearanceConfig>("late_look");
        using var arena = new SimulationArena();
        var target = arena.Bunker(BattleSide.RightPlayer, 3f, health: 5f);
        var unit = arena.Place(content.Get<UnitConfig>("late_soldier"), name => UnitViewTemplates.BuildSoldier(name, content.Get<Engine.Animation.SkeletonData>("late_rig"), GameContent.Current.Database), BattleSide.LeftPlayer, 0f, ViewContent.Stats(1, 0f));
        if (refused)
        {
            // The unit is left finishing an interruption the view never took on, so the reload's end breaks it again.
            arena.Scene.ExpectLoggedException<InvalidOperationException>(Failure);
            arena.Scene.ExpectLoggedException<InvalidOperationException>("completed a normal attack sequence while finishing an interrupted attack.");
        }

        arena.RunUntil(() => !target.IsAlive, maxSeconds: 3f);
        arena.Step(60);

        if (refused)
        {
            arena.Scene.AssertLogged(LogLevel.Exception, "UnitSpineView '" + unit.Name + "' " + Failure);
            Assert.Throws<InvalidOperationException>(appearance.ValidateBeforeUse);
        }
        else
        {
            arena.Scene.AssertNotLogged(LogLevel.Exception);
            Assert.False(unit.IsAttackSequenceInProgress);
            appearance.ValidateBeforeUse();
        }
    }

    /// <summary>A soldier whose one-shot magazine is fired by a key at <paramref name="shotTime"/>; loaded as a subset, so the rig itself is not refused.</summary>
    private static AssetDatabase Content(float shotTime)
    {
        var shot = shotTime.ToString(CultureInfo.InvariantCulture);
        var skins = string.Join(", ", new[] { "default", "blue", "red", "weapon" }.Select(skin => "{\"name\": \"" + skin + "\", \"attachments\": []}"));
        var rig = "{\"$type\": \"SkeletonData\", \"bones\": [{\"name\": \"root\"}], \"slots\": [], \"skins\": [" + skins + "], \"defaultMix\": 0, \"animations\": ["
            + "{\"name\": \"movement/idle\", \"duration\": 1}, {\"name\": \"movement/run\", \"duration\": 0.6}, {\"name\": \"movement/jump\", \"duration\": 0.6}, "
            + "{\"name\": \"movement/death\", \"duration\": 1}, {\"name\": \"aim\", \"duration\": 0.3}, "
            + "{\"name\": \"shoot\", \"duration\": 0.5, \"events\": [{\"name\": \"shot\", \"time\": " + shot + "}]}, {\"name\": \"reload\", \"duration\": 0.4}]}";
        (string, string)[] files =
        {
            ("rigs/late_rig.json", rig),
            ("looks/late_look.json", """
                {"$type": "UnitAppearanceConfig", "unitClass": "Rifleman", "skeletonDataAsset": "late_rig", "attackAnimationType": "Rifle",
                 "leftSideSkin": "blue", "rightSideSkin": "red", "weaponSkin": "weapon",
                 "aimingAnimation": {"skeletonDataAsset": "late_rig", "animationName": "aim"},
                 "attackAnimation": {"skeletonDataAsset": "late_rig", "animationName": "shoot"},
                 "reloadAnimation": {"skeletonDataAsset": "late_rig", "animationName": "reload"}}
                """),
            ("support/late_engagement.json", """{"$type": "LaneRangedEngagementConfig"}"""),
            ("support/late_delivery.json", """{"$type": "ImmediateAttackDeliveryConfig"}"""),
            ("support/late_impact.json", """{"$type": "CombatImpactConfig", "payloads": ["late_hit"]}"""),
            ("support/late_hit.json", """{"$type": "DirectDamagePayloadConfig"}"""),
            ("units/late_soldier.json", """
                {"$type": "UnitConfig", "id": "late_soldier", "appearance": "late_look", "engagementProfile": "late_engagement",
                 "attackDelivery": "late_delivery", "attackImpact": "late_impact", "attackSound": "RifleShot", "attackTargetLayers": "Ground"}
                """),
        };
        return TestAssets.Load(files);
    }
}
