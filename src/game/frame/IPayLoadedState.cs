/*
 * Contract for a state that takes one value on entry, as LoadSceneState takes a scene name.
 */
namespace Infrastructure.States;

public interface IPayLoadedState<in TPayLoad> : IExitableState
{
    void Enter(TPayLoad payLoad);
}
