using Fletch.Platform.Scene;
using Helpers.FxManager;
using Player;

namespace Level;

/// <summary>A simple box that vanishes in a puff of chips and dust when an arrow or a blast reaches it.</summary>
public sealed class Box : Component, IInteractiveObject
{
    public bool IsActive { get; set; } = true;

    public void Activate()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        SceneObject.SetActive(false);
        FXManager.Instance?.SpawnFX(FxEnum.Box, Transform.Position, null, 1f);
    }

    public void SetArrow(Arrow arrow)
    {
    }
}
