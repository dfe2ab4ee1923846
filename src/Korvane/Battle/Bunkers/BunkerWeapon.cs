using System.Numerics;
using Korvane.Audio;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.Tweening;

namespace Korvane.Battle.Bunkers;

/// <summary>
/// The visible gun of a bunker. The bunker's simulation tells it where its target is and when it
/// fired; it turns towards the target on screen, kicks and flashes, and changes nothing in the battle.
/// </summary>
/// <remarks>
/// The right bunker's gun is mirrored (a negative x scale), so its barrel points the other way and
/// its aim angle is turned by half a circle.
/// </remarks>
public sealed class BunkerWeapon : Component
{
    private Camera? battleCamera;
    private ParticleSystem? mainParticleSystem;
    private Vector3 initialLocalScale = Vector3.One;
    private bool mirrored;
    private PunchTween? popupTween;

    /// <summary>Scene reference: the child object carrying the muzzle-flash particle system.</summary>
    public Transform? MainParticleObject { get; set; }

    public SoundId ShotSound { get; set; } = SoundId.MachineGun;

    /// <summary>Size of the kick as a fraction of the initial scale.</summary>
    public float PopupStrength { get; set; } = 0.12f;

    /// <summary>Seconds the kick lasts.</summary>
    public float PopupDuration { get; set; } = 0.18f;

    /// <summary>Oscillations of the kick.</summary>
    public int PopupVibrato { get; set; } = 4;

    /// <summary>How far the kick swings back past the rest scale (0..1).</summary>
    public float PopupElasticity { get; set; } = 0.6f;

    /// <summary>Turn the gun towards its target.</summary>
    public bool RotationAim { get; set; }

    /// <summary>Where the gun was last told its target is; empty until then.</summary>
    public Vector3? AimPosition { get; private set; }

    public int ShotsPlayed { get; private set; }

    /// <summary>The local scale the gun rests at; each kick starts from it.</summary>
    public Vector3 InitialLocalScale => initialLocalScale;

    public bool IsMirrored => mirrored;

    /// <summary>Every frame in which the closest enemy unit is within the bunker's weapon range.</summary>
    public void AimAt(Vector3 targetPosition)
    {
        AimPosition = targetPosition;
        if (!RotationAim)
        {
            return;
        }

        var camera = battleCamera ?? throw new InvalidOperationException("BunkerWeapon '" + Name + "' requires the main camera.");
        var angle = ScreenAimAngle(camera.WorldToScreen(Transform.Position), camera.WorldToScreen(targetPosition), mirrored);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }

    /// <summary>After each hit the damage system accepted: the sound, a kick from the rest scale, and the muzzle flash from its start.</summary>
    public void PlayShot()
    {
        ShotsPlayed++;
        SoundManager.PlaySound(ShotSound);
        popupTween?.Kill();
        Transform.LocalScale = initialLocalScale;
        popupTween = Transform.PunchScale(initialLocalScale * PopupStrength, PopupDuration, PopupVibrato, PopupElasticity);

        var flash = mainParticleSystem!;
        flash.GameObject.SetActive(true);
        flash.Stop();
        flash.Clear();
        flash.Play();
    }

    /// <summary>
    /// The gun's rotation about z, in degrees, that points its barrel from <paramref name="gun"/>
    /// to <paramref name="target"/> (screen pixels). Screen rows grow downwards, so the rise is
    /// taken upwards to match the world's counter-clockwise turn.
    /// </summary>
    public static float ScreenAimAngle(Vector2 gun, Vector2 target, bool mirrored)
    {
        var angle = MathF.Atan2(gun.Y - target.Y, target.X - gun.X) * 180f / MathF.PI;
        return mirrored ? angle + 180f : angle;
    }

    protected override void Awake()
    {
        var particleObject = MainParticleObject ?? throw new InvalidOperationException("BunkerWeapon '" + Name + "' requires a main particle object.");
        if (ShotSound == SoundId.None)
        {
            throw new InvalidOperationException("BunkerWeapon '" + Name + "' requires a shot sound.");
        }

        mainParticleSystem = particleObject.GameObject.GetComponent<ParticleSystem>()
            ?? throw new InvalidOperationException("BunkerWeapon '" + particleObject.GameObject.Name + "' requires a particle system.");
        initialLocalScale = Transform.LocalScale;
        mirrored = initialLocalScale.X < 0f;
    }

    protected override void Start() =>
        battleCamera = Camera.Main ?? throw new InvalidOperationException("BunkerWeapon '" + Name + "' requires the main camera.");

    protected override void OnDestroy() => popupTween?.Kill();
}
