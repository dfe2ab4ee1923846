using Korvane.Engine.Animation;

namespace Korvane.Gallery;

/// <summary>
/// Puts a dressed skeleton into one of the gallery's poses the way the game plays them: soldiers
/// and the tank aim and attack on track 1 over their idle on track 0; flying rigs play their one
/// attack clip alone and, having no aim clip, show their idle as their aim.
/// </summary>
internal static class RigPoser
{
    private const float IdleTime = 0.3f;

    // Just past the shot, so muzzle flashes and flames are on.
    private const float AfterShot = 0.03f;

    public static void Pose(Skeleton skeleton, string pose)
    {
        var data = skeleton.Data;
        var state = new AnimationState(data);
        var layered = data.FindAnimation("movement/idle") is not null;
        var idle = Find(data, "movement/idle", "idle");
        switch (pose)
        {
            case "idle":
                state.SetAnimation(0, idle, true);
                state.Update(IdleTime);
                break;
            case "run":
                var run = Find(data, "movement/run", "run");
                state.SetAnimation(0, run, true);
                state.Update(run.Duration * 0.25f);
                break;
            case "aim":
                var aim = FindPrefixed(data, "aiming/");
                if (aim is null)
                {
                    state.SetAnimation(0, idle, true);
                    state.Update(IdleTime);
                    break;
                }

                Layer(state, layered, idle, aim);
                state.Update(aim.Duration);
                break;
            case "attack":
                var attack = FindPrefixed(data, "attacks/") ?? Find(data, "attack");
                Layer(state, layered, idle, attack);
                state.Update(FirstShot(attack) + AfterShot);
                break;
            case "death":
                var death = Find(data, "movement/death", "death");
                state.SetAnimation(0, death, false);
                state.Update(death.Duration);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(pose), pose, "Unknown pose.");
        }

        state.Apply(skeleton);
    }

    private static void Layer(AnimationState state, bool layered, AnimationClip idle, AnimationClip clip)
    {
        if (layered)
        {
            state.SetAnimation(0, idle, true);
            state.SetAnimation(1, clip, false);
        }
        else
        {
            state.SetAnimation(0, clip, false);
        }
    }

    private static AnimationClip Find(SkeletonData data, params string[] names)
    {
        foreach (var name in names)
        {
            if (data.FindAnimation(name) is { } clip)
            {
                return clip;
            }
        }

        throw new InvalidOperationException($"Rig '{data.Name}' has none of the animations {string.Join(", ", names)}.");
    }

    private static AnimationClip? FindPrefixed(SkeletonData data, string prefix) =>
        data.Animations.FirstOrDefault(a => a.Name.StartsWith(prefix, StringComparison.Ordinal));

    // The main shot when the clip has one (the tank also fires its machine gun), else its first event.
    private static float FirstShot(AnimationClip clip)
    {
        var events = clip.Timelines.OfType<EventTimeline>().SelectMany(t => t.Events).ToList();
        var shots = events.Where(e => e.Name is "shot" or "shoot").ToList();
        var chosen = shots.Count > 0 ? shots : events;
        return chosen.Count > 0 ? chosen.Min(e => e.Time) : clip.Duration * 0.4f;
    }
}
