/*
 * Checks the bunker's gun by itself: the angle it turns to, the kick and flash of a shot, and the
 * errors it reports when a part is missing. Build makes a gun with the view's own attachment code,
 * lets a test alter it before it wakes, and shares one main camera between guns. Sample then runs
 * frames and tracks the gun's scale. The harness has its menu started first, so the game's
 * services, such as audio, are there for the gun.
 */
using System.Numerics;
using Korvane.Audio;
using Korvane.Battle.Bunkers;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Testing.Game.Battle;

namespace Korvane.Tests.Battle.Bunkers;

/// <summary>A bunker's gun under the game's services and a camera placed like the battle's: its kick, its flash and its aim.</summary>
public sealed class BunkerWeaponTests : IDisposable
{
    private readonly BattleHarness game = new();

    public BunkerWeaponTests() => game.StartMenu();

    public void Dispose() => game.Dispose();

    /// <summary>Screen pixels of the gun and its target, whether the gun is mirrored, and the angle it turns to.</summary>
    public static TheoryData<Vector2, Vector2, bool, float> ScreenAims => new()
    {
        { new(100f, 100f), new(200f, 100f), false, 0f },
        { new(100f, 100f), new(200f, 0f), false, 45f },
        { new(100f, 100f), new(200f, 200f), false, -45f },
        { new(100f, 100f), new(100f, 0f), false, 90f },
        { new(100f, 100f), new(0f, 100f), true, 360f },
        { new(100f, 100f), new(0f, 200f), true, 45f },
        { new(100f, 100f), new(0f, 0f), true, 315f },
    };

    /// <summary>
    /// Facing and world target. A gun facing 1 stands at x = -19.4 and one facing -1 at 19.4, so
    /// each target lies ahead of its gun, some raised or shifted in depth.
    /// </summary>
    public static TheoryData<float, Vector3> FieldAims => new()
    {
        { 1f, new Vector3(-12f, 0f, 0f) },
        { 1f, new Vector3(-16f, 4f, 1f) },
        { -1f, new Vector3(12f, 0f, 0f) },
        { -1f, new Vector3(16f, 3f, -1f) },
    };

    /// <summary>
    /// Screen y grows downwards, so a target at y 0 seen from y 100 is above and gives a positive
    /// angle. A mirrored gun adds 180 degrees without wrapping: straight left is 180 + 180 = 360,
    /// and down left is -135 + 180 = 45.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenAims))]
    public void The_aim_angle_points_from_the_gun_to_the_target_on_screen_turned_half_a_circle_when_mirrored(Vector2 gun, Vector2 target, bool mirrored, float angle) =>
        Assert.Equal(angle, BunkerWeapon.ScreenAimAngle(gun, target, mirrored), 3);

    [Theory]
    [MemberData(nameof(FieldAims))]
    public void An_aiming_gun_puts_its_barrel_on_the_target_on_screen_and_one_that_does_not_aim_never_turns(float facing, Vector3 target)
    {
        var (aiming, camera) = Build(facing, weapon => weapon.RotationAim = true);
        // The second Build finds the first one's camera and reuses it, so both guns are seen
        // through the same view.
        var still = Build(facing, weapon => weapon.RotationAim = false).Weapon;

        aiming.AimAt(target);
        still.AimAt(target);

        var origin = camera.WorldToScreen(aiming.Transform.Position);
        var angle = BunkerWeapon.ScreenAimAngle(origin, camera.WorldToScreen(target), facing < 0f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, and an angle of 360 degrees yields
        // the negative identity, hence the absolute value. A dot product above 0.99999 allows a
        // difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, aiming.Transform.Rotation)) > 0.99999f, "The gun is not turned about z by the screen angle.");

        // Turned in the world by an angle measured on screen, the barrel lies on the target up to the camera's slant.
        var barrel = camera.WorldToScreen(aiming.Transform.TransformPoint(Vector3.UnitX)) - origin;
        var wanted = camera.WorldToScreen(target) - origin;
        var cosine = Vector2.Dot(Vector2.Normalize(barrel), Vector2.Normalize(wanted));
        // The cosine limit allows up to 10 degrees. Clamp matters for the message alone: rounding
        // could push the cosine past 1, where Acos gives NaN.
        Assert.True(cosine > MathF.Cos(10f * MathF.PI / 180f), $"The barrel is off the target by {MathF.Acos(Math.Clamp(cosine, -1f, 1f)) * 180f / MathF.PI} degrees.");
        Assert.Equal(facing < 0f, aiming.IsMirrored);
        Assert.Equal(Quaternion.Identity, still.Transform.Rotation);
        // A gun that does not turn still records what it was told to aim at.
        Assert.Equal(target, still.AimPosition);
    }

    [Fact]
    public void A_second_shot_a_tenth_of_a_second_later_restarts_the_kick_from_rest_and_the_flash_from_its_start()
    {
        var weapon = Build(1f).Weapon;
        var flash = weapon.MainParticleObject!.GameObject.GetComponent<ParticleSystem>()!;
        var rest = weapon.InitialLocalScale;
        // The largest x scale a single kick may reach. A second kick that started from an already
        // enlarged gun would go beyond it.
        var widest = rest.X * (1f + weapon.PopupStrength);

        weapon.PlayShot();
        var largest = Sample(weapon, 0.1f);
        weapon.PlayShot();

        // Checked before another frame runs, so the reset has to happen inside PlayShot.
        Assert.Equal(rest, weapon.Transform.LocalScale);
        Assert.True(flash.IsEmitting);
        // Exactly one set of bursts is alive. Particles left over from the first shot would raise
        // the count above the sum.
        Assert.Equal(flash.Bursts.Sum(burst => burst.Count), flash.ParticleCount);
        // Long enough for the second kick to play out, which the return to the rest scale below
        // depends on.
        largest = MathF.Max(largest, Sample(weapon, 0.4f));
        Assert.True(largest <= widest + 1e-4f, $"The gun grew to {largest}, beyond the kick's {widest}.");
        Assert.True(largest > rest.X, "The gun never kicked.");
        Assert.Equal(rest, weapon.Transform.LocalScale);
        Assert.Equal(2, weapon.ShotsPlayed);
        Assert.Contains(game.Scene.Host.Audio.OneShots, shot => shot.Clip.Name.StartsWith(nameof(SoundId.MachineGun) + ".", StringComparison.Ordinal));
    }

    /// <summary>
    /// The missing part and the full message. The particle system error names the flash object
    /// instead of the gun.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "particle object", "BunkerWeapon 'gun' requires a main particle object." },
        { "sound", "BunkerWeapon 'gun' requires a shot sound." },
        { "particle system", "BunkerWeapon 'muzzle_flash' requires a particle system." },
        { "camera", "BunkerWeapon 'gun' requires the main camera." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_gun_that_cannot_work_says_what_it_misses(string missing, string message)
    {
        // Accepts any exception here, since the exact message is compared once the frames have
        // run.
        game.Scene.Host.ExpectLoggedException(entry => entry.Exception is not null);

        Build(1f, weapon =>
        {
            switch (missing)
            {
                case "particle object":
                    weapon.MainParticleObject = null;
                    break;
                case "sound":
                    weapon.ShotSound = SoundId.None;
                    break;
                case "particle system":
                    // Puts a bare child with the same name in place of the flash, so the reference
                    // is set and only the particle system is missing.
                    GameObject.DestroyImmediate(weapon.MainParticleObject!.GameObject);
                    var bare = GameObject.CreateChild("muzzle_flash", weapon.Transform);
                    weapon.MainParticleObject = bare.Transform;
                    break;
            }
        }, withCamera: missing != "camera");
        // Without a camera Build runs no frame, so this is the first one. In the other cases it is
        // a further frame, and Assert.Single shows the fault is not logged again.
        game.Scene.Step();

        var logged = Assert.Single(game.Scene.Log, entry => entry.Level == Engine.Core.LogLevel.Exception);
        Assert.Equal(message, logged.Exception!.Message);
    }

    /// <summary>A woken and started gun of a bunker facing <paramref name="facing"/>, at a bunker's firing slit, seen by a camera like the battle's.</summary>
    private (BunkerWeapon Weapon, Korvane.Engine.Rendering.Camera Camera) Build(float facing, Action<BunkerWeapon>? adjust = null, bool withCamera = true)
    {
        var runtime = game.Scene.Runtime;
        // Between BeginBuild and EndBuild the gun is put together before it wakes; the finally
        // block closes the build even if adjust throws.
        runtime.BeginBuild();
        BunkerWeapon weapon;
        try
        {
            if (withCamera && Korvane.Engine.Rendering.Camera.Main is null)
            {
                var cameraObject = new GameObject("Camera");
                cameraObject.Transform.Position = new Vector3(0f, 6f, -22f);
                cameraObject.AddComponent<Korvane.Engine.Rendering.Camera>();
            }

            weapon = new GameObject("gun").AddComponent<BunkerWeapon>();
            weapon.Transform.Position = new Vector3(-19.4f * facing, 1.85f, 2.75f);
            // Attached before adjust runs, so a test can take away or replace what the view has
            // set up.
            BunkerView.AttachGun(weapon, facing);
            adjust?.Invoke(weapon);
        }
        finally
        {
            runtime.EndBuild();
        }

        if (withCamera)
        {
            game.Scene.Step();
        }

        // Can be null when withCamera is false, so such a caller must not use the camera.
        return (weapon, Korvane.Engine.Rendering.Camera.Main!);
    }

    /// <summary>Runs <paramref name="seconds"/> of frames; the gun's largest x scale meanwhile.</summary>
    private float Sample(BunkerWeapon weapon, float seconds)
    {
        var largest = weapon.Transform.LocalScale.X;
        // The small tolerance stops rounding from adding a frame: at 1/60 a second, 0.1 seconds is
        // six steps. A frame time of zero counts as 1/60, so the loop still ends.
        for (var elapsed = 0f; elapsed < seconds - 1e-4f; elapsed += game.Scene.Runtime.Time.DeltaTime > 0f ? game.Scene.Runtime.Time.DeltaTime : 1f / 60f)
        {
            game.Scene.Step();
            largest = MathF.Max(largest, weapon.Transform.LocalScale.X);
        }

        return largest;
    }
}
