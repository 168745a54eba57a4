using Level.Situations;

namespace Fletch.Sandbox;

/// <summary>A stop on a route that asks nothing of the player: the route scene uses it to show travel on its own.</summary>
public sealed class RouteStop : Situation
{
}
