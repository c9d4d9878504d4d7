namespace MiravonHome.Frame;

/// <summary>A remembered password could not be protected, or read back, because the protected key store cannot give
/// its key (missing, unreadable or damaged). Callers store nothing in its place.</summary>
public sealed class PasswordProtectionException : Exception
{
    public PasswordProtectionException(string message, Exception? inner = null) : base(message, inner) { }
}
