using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>Starts the UI's event dispatch for the engine it is created in (the menu's stand-in for a scene's event system).</summary>
internal sealed class EventSystemHost : Component
{
    protected override void Awake() => UISystem.For(Engine);
}
