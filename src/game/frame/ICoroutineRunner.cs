using Fletch.Platform.Routines;

namespace Infrastructure;

/// <summary>Starts routines on a component that lives for the whole process, so they survive scene loads.</summary>
public interface ICoroutineRunner
{
    RoutineHandle StartCoroutine(IEnumerator<Wait> routine);
}
