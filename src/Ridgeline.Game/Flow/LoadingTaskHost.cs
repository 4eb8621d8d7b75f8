using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Flow;

/// <summary>
/// Carries a loading screen's task on the loading panel, an object that stays active while the
/// loading screen's own object is switched off behind it.
/// </summary>
public sealed class LoadingTaskHost : Behaviour
{
}
