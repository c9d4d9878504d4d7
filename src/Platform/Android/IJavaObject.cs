namespace Platform.Android;

/// <summary>
/// The host side of a Java object or class reached by name: methods and fields are looked up by their Java names and
/// take the plain values that cross the boundary (texts, booleans, numbers, other Java objects).
/// </summary>
public interface IJavaObject
{
    /// <summary>Calls the method; throws <see cref="AndroidJavaException"/> when it does not exist or the arguments do not fit.</summary>
    object? Call(string method, object?[] args);

    /// <summary>Reads a field; throws <see cref="AndroidJavaException"/> when it does not exist.</summary>
    object? Get(string field);
}
