using System.Collections;

namespace Velthornix.Game.Shell;

public sealed partial class Corousync
{
    /// <summary>
    /// A routine that runs another one with every resumption under a guard. An exception thrown while the wrapped
    /// routine resumes goes to the handler, and the routine ends; without a handler it is rethrown, stack
    /// included, to the routine scheduler.
    /// </summary>
    /// <remarks>
    /// Only what runs inside a resumption is guarded: work a step finishes later in its own callbacks throws to
    /// whoever calls those callbacks. A routine that the wrapped one yields as a nested routine is run by the
    /// scheduler itself, outside this guard.
    /// </remarks>
    public sealed class CorousyncExceptionCatcher : IEnumerator
    {
        private readonly IEnumerator m_sourceCoroutine;
        private readonly Action<Exception>? m_exceptionHandler;

        /// <summary>Wraps <paramref name="sourceCoroutine"/>; <paramref name="exceptionHandler"/> may be absent.</summary>
        public CorousyncExceptionCatcher(IEnumerator sourceCoroutine, Action<Exception>? exceptionHandler)
        {
            ArgumentNullException.ThrowIfNull(sourceCoroutine);
            m_sourceCoroutine = sourceCoroutine;
            m_exceptionHandler = exceptionHandler;
        }

        /// <summary>The wrapped routine's current value.</summary>
        public object? Current => m_sourceCoroutine.Current;

        /// <summary>Resumes the wrapped routine under the guard; false once it has ended or failed.</summary>
        public bool MoveNext()
        {
            try
            {
                return m_sourceCoroutine.MoveNext();
            }
            catch (Exception ex) when (m_exceptionHandler is not null)
            {
                m_exceptionHandler(ex);
                return false;
            }
        }

        /// <summary>Resets the wrapped routine.</summary>
        public void Reset() => m_sourceCoroutine.Reset();
    }
}
