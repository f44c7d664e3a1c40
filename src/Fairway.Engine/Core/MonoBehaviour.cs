using System.Collections;

namespace Fairway.Engine;

/// <summary>
/// Base of the game's scripts: a behaviour that can run coroutines and delayed calls. Coroutines
/// end when the object is deactivated or destroyed, not when the behaviour is only disabled.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    /// <summary>Runs the routine now up to its first yield, then resumes it from the frame loop.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return gameObject._runtime.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null)
            gameObject._runtime.Coroutines.Stop(routine);
    }

    /// <summary>Stops the coroutine that was started with this enumerator.</summary>
    public void StopCoroutine(IEnumerator routine) => gameObject._runtime.Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => gameObject._runtime.Coroutines.StopAll(this);

    /// <summary>Calls the action after <paramref name="delaySeconds"/> of game time, unless this behaviour is destroyed first.</summary>
    public void Invoke(Action action, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        gameObject._runtime.Delayed.Add(this, action, delaySeconds);
    }

    /// <summary>Calls the action after a delay and then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(Action action, float delaySeconds, float repeatSeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (repeatSeconds <= 0f)
            throw new ArgumentOutOfRangeException(nameof(repeatSeconds), repeatSeconds, "the repeat interval must be positive");
        gameObject._runtime.Delayed.Add(this, action, delaySeconds, repeatSeconds);
    }

    public void CancelInvoke() => gameObject._runtime.Delayed.Cancel(this, null);
    public void CancelInvoke(Action action) => gameObject._runtime.Delayed.Cancel(this, action);
    public bool IsInvoking() => gameObject._runtime.Delayed.IsPending(this, null);
    public bool IsInvoking(Action action) => gameObject._runtime.Delayed.IsPending(this, action);

    public static void print(object? message) => Debug.Log(message);
}
