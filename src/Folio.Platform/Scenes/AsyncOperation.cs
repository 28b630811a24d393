namespace Folio.Platform.Scenes;

/// <summary>Something a routine can wait for.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}

/// <summary>
/// A scene load or unload running in the background. Progress runs from 0 to 1; a load held back
/// with <see cref="AllowSceneActivation"/> false stops at 0.9 until released.
/// </summary>
public class AsyncOperation : IAwaitable
{
    private Action<AsyncOperation>? completed;

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>True when the operation could not be carried out; <see cref="Error"/> says why.</summary>
    public bool Failed { get; private set; }

    public string? Error { get; private set; }

    /// <summary>Whether a finished load may complete; while false the loaded scene waits at 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Runs when the operation is done (at once if it already is).</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                completed += value;
            }
        }
        remove => completed -= value;
    }

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }
        Progress = 1f;
        IsDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }

    internal void Fail(string error)
    {
        Failed = true;
        Error = error;
        Finish();
    }

    internal static AsyncOperation Failure(string error)
    {
        var op = new AsyncOperation();
        op.Fail(error);
        return op;
    }
}
