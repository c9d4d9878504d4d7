namespace Platform.Push;

/// <summary>What the push service's dependency check found.</summary>
public enum PushDependencyStatus
{
    /// <summary>The service can be used: tokens and messages will arrive.</summary>
    Available,
    /// <summary>No push backend is installed on this host.</summary>
    UnavailableMissing,
    /// <summary>A backend is installed but its settings (the server address) are not usable.</summary>
    UnavailableInvalid,
    /// <summary>The check itself failed.</summary>
    UnavailableOther,
}
