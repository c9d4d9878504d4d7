namespace MiravonHome.Server.Http;

/// <summary>Thrown by a handler to refuse a call: the request's transaction is rolled back and the status and message
/// are answered.</summary>
public sealed class RefusedException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}
