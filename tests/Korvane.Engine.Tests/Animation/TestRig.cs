/*
 * Supplies the skeleton that the animation tests share, as JSON text and a loader for it. Load
 * passes the text to the asset database under a made-up relative path, with a registry that knows
 * just SkeletonData, and then fetches the asset by the name taken from that path, "test_rig". The
 * path and the name passed to Get must therefore change together. A test can pass its own JSON
 * instead of the default, but it is still read under the same name. Because a call parses the text
 * again, a test may alter its rig without touching another's.
 */
using Korvane.Engine.Animation;
using Korvane.Engine.Assets;

namespace Korvane.Engine.Tests.Animation;

/// <summary>
/// A small rig read through the asset database: a body with an arm and a gun, times chosen as
/// binary fractions so a step of 1/16 s lands on every key exactly.
/// </summary>
internal static class TestRig
{
    /// <summary>
    /// Tests depend on these exact values, so check them before editing: SkinTests expects the
    /// slots in this order, three attachments in the default skin and no helmet there, although the
    /// helmet slot names one. TrackHandleTests counts its steps from the lengths of shoot (0.5 s)
    /// and reload (0.75 s). Keep new times to multiples of 1/16: the shoot events at 0.125, 0.375
    /// and 0.4375 fall on steps 2, 6 and 7 with no rounding, whereas 0.1 would fall between two
    /// steps and has no exact binary form.
    /// </summary>
    public const string Json = """
    {
      "$type": "SkeletonData",
      "bones": [
        { "name": "root" },
        { "name": "body", "parent": "root", "y": 1 },
        { "name": "arm", "parent": "body", "x": 0.25, "y": 0.5, "rotation": -90 },
        { "name": "gun", "parent": "arm", "x": 0.5 }
      ],
      "slots": [
        { "name": "body", "bone": "body", "attachment": "body" },
        { "name": "helmet", "bone": "body", "attachment": "helmet" },
        { "name": "arm", "bone": "arm", "attachment": "arm", "color": "#ffffff80" },
        { "name": "flash", "bone": "gun" },
        { "name": "grenade", "bone": "arm", "attachment": "grenade" }
      ],
      "skins": [
        { "name": "default", "attachments": [
          { "$type": "box", "slot": "body", "name": "body", "y": 0.25, "width": 0.5, "height": 0.5, "color": "#808080" },
          { "$type": "box", "slot": "arm", "name": "arm", "x": 0.25, "width": 0.5, "height": 0.125, "radius": 0.0625, "color": "#808080" },
          { "$type": "circle", "slot": "grenade", "name": "grenade", "x": 0.5, "radius": 0.0625, "color": "#405030" }
        ] },
        { "name": "blue", "attachments": [
          { "$type": "box", "slot": "body", "name": "body", "y": 0.25, "width": 0.5, "height": 0.5, "color": "#0000ff" }
        ] },
        { "name": "red", "attachments": [
          { "$type": "box", "slot": "body", "name": "body", "y": 0.25, "width": 0.5, "height": 0.5, "color": "#ff0000" },
          { "$type": "circle", "slot": "helmet", "name": "helmet", "y": 0.75, "radius": 0.125, "color": "#ff0000" }
        ] },
        { "name": "helmet", "attachments": [
          { "$type": "polygon", "slot": "helmet", "name": "helmet", "points": [-0.125, 0.625, 0.125, 0.625, 0, 0.875], "color": "#303030" }
        ] },
        { "name": "weapon", "attachments": [
          { "$type": "line", "slot": "flash", "name": "flash", "x1": 0, "y1": 0, "x2": 0.25, "y2": 0, "thickness": 0.0625, "color": "#ffd000" }
        ] }
      ],
      "animations": [
        { "name": "idle", "duration": 1, "bones": [
          { "bone": "body", "rotate": [[0, 0], [0.5, 10], [1, 0]] }
        ] },
        { "name": "sway", "duration": 1, "bones": [
          { "bone": "body", "curve": "smooth", "rotate": [[0, 0], [1, 10]] },
          { "bone": "arm", "curve": "stepped", "rotate": [[0, 0], [0.5, 20]] }
        ] },
        { "name": "run", "duration": 0.5, "bones": [
          { "bone": "body", "translate": [[0, 0, 0], [0.25, 0.25, 0.125], [0.5, 0, 0]] },
          { "bone": "arm", "rotate": [[0, 40]] }
        ] },
        { "name": "aim", "duration": 0.375, "bones": [
          { "bone": "arm", "rotate": [[0, 0], [0.375, 90]] }
        ] },
        { "name": "shoot", "duration": 0.5, "bones": [
          { "bone": "arm", "rotate": [[0, 90]] }
        ], "attachments": [
          { "slot": "flash", "keys": [{ "time": 0.125, "name": "flash" }, { "time": 0.25 }] }
        ], "events": [
          { "time": 0.125, "name": "shot" }, { "time": 0.375, "name": "shot" }, { "time": 0.4375, "name": "clack" }
        ] },
        { "name": "reload", "duration": 0.75, "bones": [
          { "bone": "arm", "rotate": [[0, 90], [0.375, 20], [0.75, 90]] }
        ], "attachments": [
          { "slot": "grenade", "keys": [{ "time": 0, "name": "grenade" }] }
        ], "events": [
          { "time": 0.25, "name": "clip" }
        ] },
        { "name": "death", "duration": 1, "bones": [
          { "bone": "body", "rotate": [[0, 0], [1, -90]] }
        ] },
        { "name": "tick", "duration": 0.25, "events": [
          { "time": 0, "name": "tick-start" }, { "time": 0.125, "name": "tick-middle" }
        ] },
        { "name": "muzzle-on", "duration": 0.5, "attachments": [
          { "slot": "flash", "keys": [{ "time": 0, "name": "flash" }] }
        ] },
        { "name": "muzzle-off", "duration": 0.5, "attachments": [
          { "slot": "flash", "keys": [{ "time": 0 }] }
        ] }
      ],
      "defaultMix": 0.25,
      "mixes": [
        { "from": "idle", "to": "run", "duration": 0.125 }
      ]
    }
    """;

    /// <summary>A fresh copy of the rig (identity matters: every call reads a new asset).</summary>
    public static SkeletonData Load(string json = Json) =>
        AssetDatabase.LoadFromTexts(new[] { ("skeletons/test_rig.json", json) }, new AssetTypeRegistry().Register<SkeletonData>())
            .Get<SkeletonData>("test_rig");
}
