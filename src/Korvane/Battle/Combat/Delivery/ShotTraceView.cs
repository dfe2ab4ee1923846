using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>
/// One pooled bullet streak: it grows out of the muzzle, travels at the speed that brings its head
/// onto the impact point exactly when the simulated impact lands, then shrinks into the target
/// while it fades. It keeps no renderer: each tick queues its camera-facing quad for that frame
/// only, so an idle view costs nothing.
/// </summary>
public sealed class ShotTraceView : Component
{
    private const float MinimumSideLength = 1e-5f;

    private readonly Vector3[] vertices = new Vector3[4];
    private ShotTracePresentationConfig? presentation;
    private Vector3 sourcePosition;
    private Vector3 targetPosition;
    private float distance;
    private float flightSpeed;
    private float traveledDistance;
    private bool playing;
    private bool drawnThisTick;
    private Color drawnColor;

    public bool IsPlaying => playing;

    /// <summary>The playing request's look, or none while idle.</summary>
    public ShotTracePresentationConfig? Presentation => presentation;

    /// <summary>The muzzle of the playing trace.</summary>
    public Vector3 SourcePosition => sourcePosition;

    /// <summary>The impact point raised by the look's target height: where the head stops.</summary>
    public Vector3 TargetPosition => targetPosition;

    public float Distance => distance;

    public float FlightSpeed => flightSpeed;

    /// <summary>How far the head would be from the muzzle had it not stopped at the target.</summary>
    public float TraveledDistance => traveledDistance;

    /// <summary>Whether the last tick drew the streak (it draws nothing before it has length and once it is gone).</summary>
    public bool DrewLastTick => drawnThisTick;

    /// <summary>The corners last drawn, a strip of two triangles (see <see cref="WorldQuad"/>): tail - side, tail + side, head - side, head + side.</summary>
    public WorldQuad LastQuad => new(vertices[0], vertices[1], vertices[2], vertices[3]);

    /// <summary>The colour last drawn, its alpha faded while the streak shrinks into the target.</summary>
    public Color LastColor => drawnColor;

    /// <summary>Starts the streak; a look with invalid values or a request without length is refused.</summary>
    public void Play(in ShotTracePresentationRequest request)
    {
        var look = request.Presentation;
        look.Validate();
        var source = request.SourcePosition;
        var target = request.TargetPosition + new Vector3(0f, look.TargetHeight, 0f);
        var length = Vector3.Distance(source, target);
        if (!(length > 0f))
        {
            throw new InvalidOperationException("Shot trace requires distinct source and target positions.");
        }

        presentation = look;
        sourcePosition = source;
        targetPosition = target;
        distance = length;
        traveledDistance = 0f;
        flightSpeed = length / request.FlightDuration;
        drawnThisTick = false;
        drawnColor = look.Color;
        playing = true;
    }

    /// <summary>
    /// Moves the streak on by <paramref name="deltaTime"/> scaled seconds and draws it for this
    /// frame through <paramref name="battleCamera"/>; true once its tail has reached the target, when
    /// nothing is drawn.
    /// </summary>
    public bool Tick(float deltaTime, Camera battleCamera)
    {
        var look = presentation;
        if (!playing || look is null)
        {
            throw new InvalidOperationException("ShotTraceView '" + Name + "' is not playing.");
        }

        if (deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Trace delta time cannot be negative.");
        }

        ArgumentNullException.ThrowIfNull(battleCamera);
        drawnThisTick = false;
        traveledDistance += flightSpeed * deltaTime;
        var trailLength = look.TrailLength;
        if (traveledDistance >= distance + trailLength)
        {
            playing = false;
            return true;
        }

        var head = MathF.Min(traveledDistance, distance);
        var tail = Math.Clamp(traveledDistance - trailLength, 0f, distance);
        if (head <= tail)
        {
            return false;
        }

        var span = targetPosition - sourcePosition;
        var headPoint = sourcePosition + (span * Math.Clamp(head / distance, 0f, 1f));
        var tailPoint = sourcePosition + (span * Math.Clamp(tail / distance, 0f, 1f));
        var cameraPosition = battleCamera.Transform.Position;

        // A camera moved onto the streak's own line sees it end-on: it shows again once the camera moves off.
        if (!CanFace(tailPoint, headPoint, cameraPosition))
        {
            return false;
        }

        UpdateMesh(tailPoint, headPoint, look.Width, cameraPosition);

        var color = look.Color;
        if (traveledDistance > distance)
        {
            color = color.WithAlpha(1f - ((traveledDistance - distance) / trailLength));
        }

        drawnColor = color;
        drawnThisTick = true;
        var runtime = GameObject.Runtime ?? throw new InvalidOperationException("ShotTraceView '" + Name + "' needs a running engine to draw.");
        runtime.DrawQuadThisFrame(LastQuad, color, SortingOrder);
        return false;
    }

    /// <summary>Ends the streak at once and forgets its look.</summary>
    public void Stop()
    {
        playing = false;
        presentation = null;
        drawnThisTick = false;
    }

    /// <summary>Orders the streak among what stands at the same depth: in front of the soldiers who fire it.</summary>
    public int SortingOrder { get; set; } = 100;

    /// <summary>Whether the streak from <paramref name="tail"/> to <paramref name="head"/> can face a camera at <paramref name="cameraPosition"/>.</summary>
    public static bool CanFace(Vector3 tail, Vector3 head, Vector3 cameraPosition) => SideFacing(tail, head, cameraPosition) != Vector3.Zero;

    /// <summary>The quad's corners: the streak turned about its own line to face the camera.</summary>
    private void UpdateMesh(Vector3 tail, Vector3 head, float width, Vector3 cameraPosition)
    {
        var offset = SideFacing(tail, head, cameraPosition) * (width / 2f);
        if (!(offset.LengthSquared() > 0f))
        {
            throw new InvalidOperationException("Shot trace cannot face the battle camera.");
        }

        vertices[0] = tail - offset;
        vertices[1] = tail + offset;
        vertices[2] = head - offset;
        vertices[3] = head + offset;
    }

    private static Vector3 SideFacing(Vector3 tail, Vector3 head, Vector3 cameraPosition)
    {
        var midpoint = (tail + head) / 2f;
        var side = Vector3.Cross(head - tail, cameraPosition - midpoint);
        var length = side.Length();
        return length > MinimumSideLength ? side / length : Vector3.Zero;
    }
}
