using System.Collections;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// The game's one way of doing something later: a task runs once after a delay (or in the next frame for a delay of
/// exactly 0), on the main thread, as a routine of its owner, so it never runs once the owner is gone or has stopped
/// its routines.
/// </summary>
public static class Timer
{
    public delegate void Task();

    /// <summary>The owner passed to the latest <see cref="Schedule"/> call, used by that call to start the wait.</summary>
    private static Component? behaviour;

    /// <summary>Run <paramref name="task"/> once after <paramref name="delay"/> seconds of game time; never inside this call.</summary>
    public static void Schedule(Component _behaviour, float delay, Task task)
    {
        behaviour = _behaviour;
        behaviour.StartCoroutine(DoTask(task, delay));
    }

    private static IEnumerator DoTask(Task task, float delay)
    {
        if (delay == 0f) yield return null;
        else yield return new WaitForSeconds(delay);
        task();
    }
}
