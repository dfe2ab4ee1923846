namespace Korvane.Engine.Core;

/// <summary>
/// Marks a component whose wake builds what the rest of the game stands on. If its <c>Awake</c>
/// throws, the engine does not log and go on: it records the failure in
/// <see cref="EngineRuntime.StartupFailure"/>, wakes nothing more of that build and runs no
/// further frame, so the host stops instead of running a game built by halves.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class StartupCriticalAttribute : Attribute
{
}
