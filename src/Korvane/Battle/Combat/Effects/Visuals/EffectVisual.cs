using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Combat.Effects.Visuals;

/// <summary>
/// The root of one combat effect visual: its particle systems and drawn parts, restarted together
/// each time the presenter takes the visual out of its pool.
/// </summary>
/// <remarks>
/// A pooled visual stays active and is only hidden (no particles, parts that neither age nor draw):
/// switching objects off and on again would cost the engine work and garbage on every impact.
/// </remarks>
public sealed class EffectVisual : Component
{
    private readonly List<ParticleSystem> particles = new();
    private readonly List<VectorEffect> shapes = new();

    /// <summary>The template the visual was built from; its pool's key.</summary>
    public string TemplateName { get; internal set; } = string.Empty;

    /// <summary>The local scale the template gives the visual, before a presentation's own scale.</summary>
    public Vector3 BaseScale { get; internal set; } = Vector3.One;

    public bool IsReleased { get; private set; }

    /// <summary>Taken from the pool and not yet given back.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Nothing of the visual is to be seen any more: every particle is gone and every drawn part has run out.</summary>
    public bool IsSettled
    {
        get
        {
            foreach (var system in particles)
            {
                if (system.ParticleCount > 0 || system.IsEmitting)
                {
                    return false;
                }
            }

            foreach (var shape in shapes)
            {
                if (!shape.IsSettled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public IReadOnlyList<ParticleSystem> Particles => particles;

    internal void Add(ParticleSystem system)
    {
        system.PlayOnAwake = false;
        particles.Add(system);
    }

    internal void Add(VectorEffect shape)
    {
        shape.Shown = IsShown;
        shapes.Add(shape);
    }

    /// <summary>Plays every part from its start, dropping what was left of a previous use.</summary>
    public void Restart()
    {
        IsShown = true;
        IsReleased = false;
        foreach (var system in particles)
        {
            system.Stop();
            system.Clear();
            system.Play();
        }

        foreach (var shape in shapes)
        {
            shape.Shown = true;
            shape.Restart();
        }
    }

    /// <summary>Takes everything off the screen at once, for the pool.</summary>
    public void Hide()
    {
        IsShown = false;
        IsReleased = false;
        foreach (var system in particles)
        {
            system.Stop();
            system.Clear();
        }

        foreach (var shape in shapes)
        {
            shape.Shown = false;
        }
    }

    /// <summary>Stops emitting and lets the lasting parts fade; what is in the air lives out its life.</summary>
    public void Release()
    {
        IsReleased = true;
        foreach (var system in particles)
        {
            system.Stop();
        }

        foreach (var shape in shapes)
        {
            shape.Release();
        }
    }
}
