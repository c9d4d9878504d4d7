namespace Platform.Push;

/// <summary>The push service's application object, handed out once the dependency check found the service available.</summary>
public sealed class PushApp
{
    /// <summary>The name of the backend that serves this application.</summary>
    public string Name { get; }

    internal PushApp(string name) => Name = name;
}
