using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Battle.Progress;

/// <summary>
/// The wagon in the middle of the front. It only moves when the progress system pushes it, between
/// travel bounds set once by the combat runtime, and shows an arrow for the current push direction.
/// </summary>
public sealed class BattleWagonActor : Component
{
    private bool initialized;

    /// <summary>Scene reference: shown while the wagon is pushed towards +x (the right bunker).</summary>
    public GameObject? BlueArrow { get; set; }

    /// <summary>Scene reference: shown while the wagon is pushed towards -x (the left bunker).</summary>
    public GameObject? RedArrow { get; set; }

    public float MinimumX { get; private set; }

    public float MaximumX { get; private set; }

    public bool IsInitialized => initialized;

    public Vector3 Position => Transform.Position;

    /// <summary>0 at the left end, 1 at the right end; 0 when the bounds coincide.</summary>
    public float NormalizedPosition
    {
        get
        {
            var span = MaximumX - MinimumX;
            if (span == 0f)
            {
                return 0f;
            }

            return Math.Clamp((Transform.Position.X - MinimumX) / span, 0f, 1f);
        }
    }

    /// <summary>Stores the travel bounds and centres the wagon between them, keeping its height and depth.</summary>
    public void Initialize(float minimumX, float maximumX)
    {
        // Written as the range that works, so NaN bounds fail too.
        if (!(minimumX < maximumX))
        {
            throw new ArgumentException("Wagon minimum X must be less than maximum X.");
        }

        MinimumX = minimumX;
        MaximumX = maximumX;
        var position = Transform.Position;
        position.X = (minimumX + maximumX) / 2f;
        Transform.Position = position;
        initialized = true;
    }

    /// <summary>Moves along x within the bounds; the arrows always show the step's direction, a zero step hides both.</summary>
    public void Move(float deltaX)
    {
        if (!initialized)
        {
            throw new InvalidOperationException("BattleWagonActor '" + Name + "' is not initialized.");
        }

        BlueArrow?.SetActive(deltaX > 0f);
        RedArrow?.SetActive(deltaX < 0f);
        var position = Transform.Position;
        position.X = Math.Clamp(position.X + deltaX, MinimumX, MaximumX);
        Transform.Position = position;
    }

    public void HideDirectionIndicators()
    {
        BlueArrow?.SetActive(false);
        RedArrow?.SetActive(false);
    }
}
