/*
 * Checks how skins fill a skeleton's slots with attachments, using the skeleton data that TestRig
 * loads. Tests either set one of the rig's skins by name or merge several through Combine, then
 * read the slots of a new Skeleton. An attachment is looked up by slot and name, first in the skin
 * that is set and then in the default skin. The remaining tests cover the reset to the setup pose
 * and lookups by unknown names.
 */
using Korvane.Engine.Animation;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Tests.Animation;

public sealed class SkinTests
{
    private static readonly Color Blue = new(0, 0, 255);
    private static readonly Color Red = new(255, 0, 0);
    private static readonly Color Grey = new(128, 128, 128);

    /// <summary>
    /// xUnit builds a new instance of the class per test case, so this rig is not shared between
    /// tests.
    /// </summary>
    private readonly SkeletonData data = TestRig.Load();

    /// <summary>
    /// Merges the named rig skins in argument order, which decides who wins: with "red" then "blue"
    /// the body ends up blue. The names must exist in the rig, since a null from FindSkin is
    /// suppressed here.
    /// </summary>
    private Skin Combine(string name, params string[] skins)
    {
        var combined = new Skin(name);
        foreach (var skin in skins)
        {
            combined.AddSkin(data.FindSkin(skin)!);
        }

        return combined;
    }

    [Theory]
    [InlineData(new[] { "default", "blue" }, "body", "#0000ff")]
    [InlineData(new[] { "default", "blue", "red" }, "body", "#ff0000")]
    [InlineData(new[] { "default", "red", "blue" }, "body", "#0000ff")]
    [InlineData(new[] { "default", "red", "blue" }, "arm", "#808080")] // nothing later replaces the base skin's arm
    public void A_later_skin_replaces_an_earlier_ones_attachment_for_the_same_slot_and_name(string[] skins, string slot, string expectedColor)
    {
        var skeleton = new Skeleton(data);

        skeleton.SetSkin(Combine("unit-Rifleman-LeftPlayer", skins));

        Assert.Equal(expectedColor, Hex(skeleton.FindSlot(slot)!.Attachment!.Color));
    }

    [Fact]
    public void A_combined_skin_is_a_new_named_skin_and_leaves_the_skins_it_was_built_from_alone()
    {
        var combined = Combine("unit-Sniper-RightPlayer", "default", "red", "helmet");

        Assert.Equal("unit-Sniper-RightPlayer", combined.Name);
        Assert.IsType<PolygonAttachment>(combined.GetAttachment(data.FindSlot("helmet")!.Index, "helmet"));
        Assert.IsType<CircleAttachment>(data.FindSkin("red")!.GetAttachment(data.FindSlot("helmet")!.Index, "helmet"));
        // Default holds body, arm and grenade. Had the merge written into it, the helmet would
        // make the count 4.
        Assert.Equal(3, data.FindSkin("default")!.Count);
        Assert.Null(data.FindSkin("unit-Sniper-RightPlayer"));
    }

    [Fact]
    public void Attachments_missing_from_the_skin_come_from_the_default_skin_and_slots_keep_their_names_across_skins()
    {
        var skeleton = new Skeleton(data);
        var helmet = skeleton.FindSlot("helmet")!;
        Assert.Null(helmet.Attachment); // named "helmet" in the setup pose, but the default skin has none

        skeleton.SetSkin("red");
        Assert.Equal(Red, skeleton.FindSlot("body")!.Attachment!.Color);
        Assert.Equal(Grey, skeleton.FindSlot("arm")!.Attachment!.Color);
        Assert.IsType<CircleAttachment>(helmet.Attachment);

        skeleton.SetSkin("blue");
        Assert.Equal(Blue, skeleton.FindSlot("body")!.Attachment!.Color);
        // Neither blue nor default has a helmet, so the slot empties, yet it keeps the wanted name
        // for the next skin.
        Assert.Null(helmet.Attachment);
        Assert.Equal("helmet", helmet.AttachmentName);
    }

    [Fact]
    public void Resetting_the_slots_brings_back_setup_attachments_colours_and_a_neutral_dark_colour()
    {
        var skeleton = new Skeleton(data);
        var body = skeleton.FindSlot("body")!;
        body.ClearAttachment();
        body.DarkColor = new Color(255, 0, 0);
        body.Color = Color.Transparent;

        skeleton.SetSlotsToSetupPose();

        Assert.Equal("body", body.Attachment?.Name);
        Assert.Equal(Color.Black, body.DarkColor);
        Assert.Equal(Color.White, body.Color);
        // The rig gives the arm slot "#ffffff80", and hex 80 is alpha 128.
        Assert.Equal(new Color(255, 255, 255, 128), skeleton.FindSlot("arm")!.Color);
    }

    [Fact]
    public void Lookups_by_name_answer_null_for_unknown_names_and_setting_an_unknown_skin_by_name_throws()
    {
        var skeleton = new Skeleton(data);

        Assert.Null(skeleton.FindSlot("tail"));
        Assert.Null(data.FindSkin("green"));
        Assert.Null(data.FindAnimation("dance"));
        Assert.Equal(new[] { "body", "helmet", "arm", "flash", "grenade" }, skeleton.Slots.Select(s => s.Name));
        var error = Assert.Throws<InvalidOperationException>(() => skeleton.SetSkin("green"));
        Assert.Contains("no skin 'green'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Leaves alpha out and writes two lower-case digits per channel, so 128 grey becomes "#808080"
    /// as the inline data spells it.
    /// </summary>
    private static string Hex(Color color) => $"#{color.R:x2}{color.G:x2}{color.B:x2}";
}
