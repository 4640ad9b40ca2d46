namespace Velthornix.Engine.Templates;

/// <summary>
/// A template that cannot be read, written or instantiated: an unknown component type or field, a value of the
/// wrong shape, or a reference that cannot be kept. The message names the type and field at fault.
/// </summary>
public sealed class TemplateException : Exception
{
    /// <summary>Creates the exception with its message.</summary>
    public TemplateException(string message) : base(message)
    {
    }

    /// <summary>Creates the exception with its message and the error that caused it.</summary>
    public TemplateException(string message, Exception inner) : base(message, inner)
    {
    }
}
