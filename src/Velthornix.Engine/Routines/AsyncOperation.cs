namespace Velthornix.Engine.Routines;

/// <summary>
/// Work that finishes over several frames (a scene load, a bundle or HTTP request). A routine that yields it
/// resumes in the first frame after <see cref="isDone"/> turns true.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;

    /// <summary>True once the work has finished, successfully or not.</summary>
    public bool isDone { get; private set; }

    /// <summary>Progress from 0 to 1.</summary>
    public float progress { get; protected set; }

    /// <summary>Raised on the main thread when the operation finishes; a handler added later runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation finished and raises <see cref="completed"/>.</summary>
    protected internal void Complete()
    {
        if (isDone)
        {
            return;
        }
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
