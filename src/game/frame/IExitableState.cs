namespace Infrastructure.States;

public interface IExitableState
{
    void Exit();
}
