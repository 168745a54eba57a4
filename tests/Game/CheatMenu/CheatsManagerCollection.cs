namespace Fletch.Tests.Game.CheatMenu;

/// <summary>The cheat menu is one per process: tests that turn it on through <c>CheatsManager</c> take turns.</summary>
[CollectionDefinition(Name)]
public sealed class CheatsManagerCollection
{
    public const string Name = "CheatsManager";
}
