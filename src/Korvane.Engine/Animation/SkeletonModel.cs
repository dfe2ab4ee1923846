/*
 * Turns the parsed skeleton records into arrays and name lookups through one entry point, Build.
 * It handles bones, slots, skins, animations and mixes in that order, because later stages look up
 * names that earlier ones stored. Faults are added to one shared problem list and the work goes
 * on, so a single run reports as many as it can; Build throws at the end if the list is not empty.
 * Bone and slot indexes are positions in their arrays, and skins and timelines refer to bones and
 * slots by these numbers.
 */
namespace Korvane.Engine.Animation;

/// <summary>The runtime form of a skeleton file, checked as a whole: every problem is listed in one exception.</summary>
internal sealed class SkeletonModel
{
    /// <summary>
    /// Private so that instances come from Build, which hands out a model only after all stages ran
    /// without a problem.
    /// </summary>
    private SkeletonModel()
    {
    }

    /// <summary>
    /// In file order, with each bone's index equal to its position here and parents ahead of their
    /// children, so one forward pass meets a parent before its child.
    /// </summary>
    public BoneData[] Bones { get; private set; } = Array.Empty<BoneData>();

    public SlotData[] Slots { get; private set; } = Array.Empty<SlotData>();

    public Skin[] Skins { get; private set; } = Array.Empty<Skin>();

    public AnimationClip[] Animations { get; private set; } = Array.Empty<AnimationClip>();

    /// <summary>
    /// The skin listed under SkeletonData.DefaultSkinName, or null when there is none; its absence
    /// is not reported as a problem.
    /// </summary>
    public Skin? DefaultSkin { get; private set; }

    /// <summary>
    /// Ordinal comparison makes names case-sensitive, so "Arm" and "arm" are two bones. The other
    /// name lookups follow the same rule.
    /// </summary>
    public Dictionary<string, BoneData> BonesByName { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, SlotData> SlotsByName { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Skin> SkinsByName { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, AnimationClip> AnimationsByName { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Keyed by direction, so (walk, run) and (run, walk) are separate entries. A pair without a
    /// record has no entry.
    /// </summary>
    public Dictionary<(string From, string To), float> Mixes { get; } = new();

    public static SkeletonModel Build(
        string skeletonName,
        List<BoneRecord> boneRecords,
        List<SlotRecord> slotRecords,
        List<SkinRecord> skinRecords,
        List<AnimationRecord> animationRecords,
        float defaultMix,
        List<MixRecord> mixRecords)
    {
        var model = new SkeletonModel();
        var problems = new List<string>();
        // The order of these calls matters: slots need BonesByName, skins need SlotsByName,
        // animations need bones, slots and Skins, and mixes need AnimationsByName. Run earlier, a
        // stage would report names as missing that are in fact listed. A null list counts as
        // empty.
        model.BuildBones(boneRecords ?? new(), problems);
        model.BuildSlots(slotRecords ?? new(), problems);
        model.BuildSkins(skinRecords ?? new(), problems);
        model.BuildAnimations(animationRecords ?? new(), problems);
        model.BuildMixes(defaultMix, mixRecords ?? new(), problems);
        if (problems.Count > 0)
        {
            throw new InvalidOperationException($"Skeleton '{skeletonName}' is invalid:{Environment.NewLine}  {string.Join($"{Environment.NewLine}  ", problems)}");
        }

        return model;
    }

    /// <summary>
    /// Fills Bones and BonesByName together. A bone is added to the lookup only after its own
    /// parent was looked up, so naming itself or a later bone as parent fails.
    /// </summary>
    private void BuildBones(List<BoneRecord> records, List<string> problems)
    {
        var list = new List<BoneData>();
        foreach (var record in records)
        {
            if (record is null || string.IsNullOrWhiteSpace(record.name))
            {
                problems.Add("a bone has no name.");
                continue;
            }

            if (BonesByName.ContainsKey(record.name))
            {
                problems.Add($"bone '{record.name}' is listed twice.");
                continue;
            }

            BoneData? parent = null;
            // Counts accepted bones, not records: when a nameless first record is skipped, the
            // next usable one is treated as the root.
            if (list.Count == 0)
            {
                if (record.parent is not null)
                {
                    problems.Add($"the first bone '{record.name}' is the root and cannot have a parent.");
                }
            }
            else if (record.parent is null)
            {
                problems.Add($"bone '{record.name}' needs a parent; only the first bone is the root.");
            }
            else if (!BonesByName.TryGetValue(record.parent, out parent))
            {
                problems.Add($"bone '{record.name}' names parent '{record.parent}', which is not listed before it.");
            }

            // A bone with a bad parent is still added, with whatever parent was found or null.
            // Bones and slots that name it then raise no follow-on problems, and the model is
            // never returned because the fault is already listed.
            var bone = new BoneData(list.Count, record.name, parent, record.x, record.y, record.rotation, record.scaleX, record.scaleY, record.length);
            list.Add(bone);
            BonesByName.Add(bone.Name, bone);
        }

        if (list.Count == 0)
        {
            problems.Add("it has no bones; the first bone is the root.");
        }

        Bones = list.ToArray();
    }

    private void BuildSlots(List<SlotRecord> records, List<string> problems)
    {
        var list = new List<SlotData>();
        foreach (var record in records)
        {
            if (record is null || string.IsNullOrWhiteSpace(record.name))
            {
                problems.Add("a slot has no name.");
                continue;
            }

            if (SlotsByName.ContainsKey(record.name))
            {
                problems.Add($"slot '{record.name}' is listed twice.");
                continue;
            }

            // A dictionary lookup throws on a null key, so null is replaced first and ends up
            // reported as a missing bone.
            if (!BonesByName.TryGetValue(record.bone ?? string.Empty, out var bone))
            {
                problems.Add($"slot '{record.name}' names missing bone '{record.bone}'.");
                continue;
            }

            if (!TryParseColor(record.color, $"slot '{record.name}'", problems, out var color))
            {
                continue;
            }

            // The index is the count of slots accepted so far, so skipped records leave no gaps.
            // The starting attachment stays a name at this point, since skins are built after
            // slots.
            var slot = new SlotData(list.Count, record.name, bone, color, string.IsNullOrWhiteSpace(record.attachment) ? null : record.attachment);
            list.Add(slot);
            SlotsByName.Add(slot.Name, slot);
        }

        Slots = list.ToArray();
    }

    /// <summary>
    /// Builds the skins and files each attachment under its slot index and name. A faulty
    /// attachment is reported and left out while the rest of the skin is still read.
    /// </summary>
    private void BuildSkins(List<SkinRecord> records, List<string> problems)
    {
        var list = new List<Skin>();
        foreach (var record in records)
        {
            if (record is null || string.IsNullOrWhiteSpace(record.name))
            {
                problems.Add("a skin has no name.");
                continue;
            }

            if (SkinsByName.ContainsKey(record.name))
            {
                problems.Add($"skin '{record.name}' is listed twice.");
                continue;
            }

            var skin = new Skin(record.name);
            foreach (var shape in record.attachments ?? new())
            {
                var where = $"skin '{record.name}'";
                if (shape is null || string.IsNullOrWhiteSpace(shape.name))
                {
                    problems.Add($"{where} has an attachment without a name.");
                    continue;
                }

                where = $"{where} attachment '{shape.slot}/{shape.name}'";
                if (!SlotsByName.TryGetValue(shape.slot ?? string.Empty, out var slot))
                {
                    problems.Add($"{where} names missing slot '{shape.slot}'.");
                    continue;
                }

                // Uniqueness holds per skin and slot: the same name may appear in another slot or
                // another skin, which is how skins can swap the look of one attachment.
                if (skin.GetAttachment(slot.Index, shape.name) is not null)
                {
                    problems.Add($"{where} is listed twice.");
                    continue;
                }

                if (!TryParseColor(shape.color, where, problems, out var color))
                {
                    continue;
                }

                try
                {
                    // Build raises FormatException for shape values it refuses, and
                    // ArgumentException is caught as well. Both become lines in the list; other
                    // exceptions pass through and end the whole build.
                    skin.SetAttachment(slot.Index, shape.Build(color));
                }
                catch (Exception exception) when (exception is FormatException or ArgumentException)
                {
                    problems.Add($"{where}: {exception.Message}");
                }
            }

            // Added even when some attachments failed, so the animation checks can still find
            // those that worked.
            list.Add(skin);
            SkinsByName.Add(skin.Name, skin);
        }

        Skins = list.ToArray();
        DefaultSkin = SkinsByName.GetValueOrDefault(SkeletonData.DefaultSkinName);
    }

    /// <summary>
    /// Gathers one list of timelines per animation from its bone keys, attachment keys and events,
    /// then wraps them in a clip. Clips are created only for animations that raised no problem.
    /// </summary>
    private void BuildAnimations(List<AnimationRecord> records, List<string> problems)
    {
        var list = new List<AnimationClip>();
        foreach (var record in records)
        {
            if (record is null || string.IsNullOrWhiteSpace(record.name))
            {
                problems.Add("an animation has no name.");
                continue;
            }

            if (AnimationsByName.ContainsKey(record.name))
            {
                problems.Add($"animation '{record.name}' is listed twice.");
                continue;
            }

            var where = $"animation '{record.name}'";
            // The finite test is needed next to the comparison, because NaN <= 0 is false and NaN
            // would pass.
            if (!float.IsFinite(record.duration) || record.duration <= 0f)
            {
                problems.Add($"{where} needs a positive duration.");
                continue;
            }

            var timelines = new List<Timeline>();
            // Remembers how long the list was before this animation. With 3 earlier problems and
            // one bad key here the list grows to 4, so this animation is skipped; the earlier 3
            // alone would not stop it.
            var count = problems.Count;
            foreach (var keys in record.bones ?? new())
            {
                AddBoneTimelines(keys, record.duration, where, timelines, problems);
            }

            foreach (var keys in record.attachments ?? new())
            {
                AddAttachmentTimeline(keys, record.duration, where, timelines, problems);
            }

            var events = new List<TimelineEvent>();
            foreach (var e in record.events ?? new())
            {
                if (e is null || string.IsNullOrWhiteSpace(e.name) || !float.IsFinite(e.time) || e.time < 0f || e.time > record.duration)
                {
                    problems.Add($"{where} has an event without a name or outside 0..{record.duration} s.");
                    continue;
                }

                events.Add(new TimelineEvent(e.name, e.time));
            }

            if (events.Count > 0)
            {
                timelines.Add(new EventTimeline(events));
            }

            if (problems.Count > count)
            {
                // The animation stays out of AnimationsByName, so a mix that names it is reported
                // as well.
                continue;
            }

            try
            {
                var clip = new AnimationClip(record.name, record.duration, timelines);
                list.Add(clip);
                AnimationsByName.Add(clip.Name, clip);
            }
            catch (ArgumentException exception)
            {
                problems.Add($"{where}: {exception.Message}");
            }
        }

        Animations = list.ToArray();
    }

    /// <summary>
    /// Adds up to three timelines for one bone: rotation, translation and scale. They share one
    /// curve, so an unknown curve drops all three.
    /// </summary>
    private void AddBoneTimelines(BoneKeysRecord? keys, float duration, string where, List<Timeline> timelines, List<string> problems)
    {
        if (keys is null || !BonesByName.TryGetValue(keys.bone ?? string.Empty, out var bone))
        {
            problems.Add($"{where} keys missing bone '{keys?.bone}'.");
            return;
        }

        KeyCurve curve;
        switch (keys.curve)
        {
            case null or "linear":
                curve = KeyCurve.Linear;
                break;
            case "stepped":
                curve = KeyCurve.Stepped;
                break;
            case "smooth":
                curve = KeyCurve.Smooth;
                break;
            default:
                problems.Add($"{where} bone '{keys.bone}' has unknown curve '{keys.curve}' (linear, stepped or smooth).");
                return;
        }

        Add(keys.rotate, BoneProperty.Rotation, "rotate", 2);
        Add(keys.translate, BoneProperty.Translation, "translate", 3);
        Add(keys.scale, BoneProperty.Scale, "scale", 3);

        // Checks and converts one kind of key. The first malformed or late key abandons this
        // timeline only; the calls for the bone's other properties still run. A null list means
        // the property is not animated.
        void Add(float[][]? raw, BoneProperty property, string member, int width)
        {
            if (raw is null)
            {
                return;
            }

            var parsed = new List<(float Time, float X, float Y)>();
            foreach (var key in raw)
            {
                if (key is null || key.Length != width)
                {
                    problems.Add($"{where} bone '{keys.bone}' {member} keys must be [{(width == 2 ? "time, degrees" : "time, x, y")}].");
                    return;
                }

                if (key[0] > duration)
                {
                    problems.Add($"{where} bone '{keys.bone}' has a {member} key at {key[0]} s, after the end at {duration} s.");
                    return;
                }

                // Both key shapes go into one tuple: the rotation key [0.5, 90] becomes (0.5, 90,
                // 0), while the translation key [0.5, 1, 2] becomes (0.5, 1, 2).
                parsed.Add((key[0], key[1], width == 3 ? key[2] : 0f));
            }

            try
            {
                timelines.Add(new BoneTimeline(bone.Index, property, curve, parsed));
            }
            catch (ArgumentException exception)
            {
                problems.Add($"{where} bone '{keys.bone}' {member}: {exception.Message}");
            }
        }
    }

    /// <summary>
    /// Builds the timeline that switches a slot's attachment. One bad key drops the whole timeline,
    /// so a partial sequence is not added.
    /// </summary>
    private void AddAttachmentTimeline(AttachmentKeysRecord? keys, float duration, string where, List<Timeline> timelines, List<string> problems)
    {
        if (keys is null || !SlotsByName.TryGetValue(keys.slot ?? string.Empty, out var slot))
        {
            problems.Add($"{where} keys missing slot '{keys?.slot}'.");
            return;
        }

        var parsed = new List<(float Time, string? Name)>();
        foreach (var key in keys.keys ?? new())
        {
            if (key is null || key.time > duration)
            {
                problems.Add($"{where} slot '{keys.slot}' has an attachment key outside 0..{duration} s.");
                return;
            }

            // A blank name is treated like an absent one: null, which hides the slot from that
            // time on.
            var name = string.IsNullOrWhiteSpace(key.name) ? null : key.name;
            // One skin having the name for this slot is enough, so a key may name an attachment
            // that other skins lack. Skins must already be filled, or each named key would fail
            // here.
            if (name is not null && !Skins.Any(skin => skin.GetAttachment(slot.Index, name) is not null))
            {
                problems.Add($"{where} slot '{keys.slot}' switches to attachment '{name}', which no skin has for that slot.");
                return;
            }

            parsed.Add((key.time, name));
        }

        try
        {
            timelines.Add(new AttachmentTimeline(slot.Index, parsed));
        }
        catch (ArgumentException exception)
        {
            problems.Add($"{where} slot '{keys.slot}': {exception.Message}");
        }
    }

    /// <summary>
    /// Stores the durations for single pairs in Mixes. The default mix is only checked here; the
    /// model does not keep it.
    /// </summary>
    private void BuildMixes(float defaultMix, List<MixRecord> records, List<string> problems)
    {
        if (!float.IsFinite(defaultMix) || defaultMix < 0f)
        {
            problems.Add("defaultMix must be a finite number of at least 0.");
        }

        foreach (var record in records)
        {
            if (record is null || !AnimationsByName.ContainsKey(record.from ?? string.Empty) || !AnimationsByName.ContainsKey(record.to ?? string.Empty))
            {
                problems.Add($"mix '{record?.from}' -> '{record?.to}' names a missing animation.");
                continue;
            }

            // Zero is allowed here, unlike for an animation's duration.
            if (!float.IsFinite(record.duration) || record.duration < 0f)
            {
                problems.Add($"mix '{record.from}' -> '{record.to}' needs a duration of at least 0.");
                continue;
            }

            // TryAdd keeps the first duration for a pair and returns false for a repeat, which is
            // then reported.
            if (!Mixes.TryAdd((record.from!, record.to!), record.duration))
            {
                problems.Add($"mix '{record.from}' -> '{record.to}' is listed twice.");
            }
        }
    }

    /// <summary>
    /// Wraps ShapeRecord.ParseColor so that a bad colour becomes a listed problem instead of an
    /// exception. Null text gives white. When it returns false the colour is just the default
    /// value, so callers skip the entry.
    /// </summary>
    private static bool TryParseColor(string? text, string where, List<string> problems, out Rendering.Color color)
    {
        try
        {
            color = ShapeRecord.ParseColor(text ?? "#ffffff");
            return true;
        }
        catch (FormatException exception)
        {
            problems.Add($"{where}: {exception.Message}");
            color = default;
            return false;
        }
    }
}
