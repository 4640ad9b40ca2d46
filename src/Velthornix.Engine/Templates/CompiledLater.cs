namespace Velthornix.Engine.Templates;

/// <summary>
/// A delegate that answers at once through a stand-in which needs no code generation (reflection over the same
/// fields) and is swapped for its compiled form once the thread pool has built it, which starts on the first call.
/// Compiling an accessor or a copy plan costs the calling thread a millisecond or so per type, and the frame that
/// first instantiates a ship meets dozens of types; the stand-in gives the same results, only more slowly.
/// </summary>
internal sealed class CompiledLater<T>
    where T : Delegate
{
    private readonly T _standIn;
    private T _current;
    private Func<T>? _compile;

    public CompiledLater(T standIn, Func<T> compile)
    {
        _standIn = standIn;
        _current = standIn;
        _compile = compile;
    }

    /// <summary>Whether the compiled form has replaced the stand-in.</summary>
    public bool Compiled => !ReferenceEquals(Volatile.Read(ref _current), _standIn);

    /// <summary>The form to call now; the first read starts the compilation.</summary>
    public T Current
    {
        get
        {
            if (_compile is not null)
            {
                Queue();
            }
            return Volatile.Read(ref _current);
        }
    }

    private void Queue()
    {
        var compile = Interlocked.Exchange(ref _compile, null);
        if (compile is null)
        {
            return;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static state => state.Self.Install(state.Compile), (Self: this, Compile: compile), preferLocal: false);
    }

    private void Install(Func<T> compile)
    {
        T compiled;
        try
        {
            compiled = compile();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or InvalidProgramException)
        {
            // The stand-in keeps answering; it reads the same fields the compiled form would have.
            return;
        }
        Volatile.Write(ref _current, compiled);
    }
}
