namespace Platform.Android;

/// <summary>The desktop host's answers to runtime-permission checks and requests.</summary>
public sealed class PermissionPolicy
{
    private readonly object gate = new();
    private readonly HashSet<string> granted = new();
    private readonly HashSet<string> refused = new();
    private readonly List<string> requests = new();

    /// <summary>True: every permission counts as granted before any request (the desktop default).</summary>
    public bool GrantedUpFront { get; set; } = true;

    /// <summary>True: a request of a permission that is not refused grants it.</summary>
    public bool GrantOnRequest { get; set; } = true;

    /// <summary>The permissions requested so far, in order.</summary>
    public IReadOnlyList<string> Requests { get { lock (gate) return requests.ToArray(); } }

    public void Refuse(string permission)
    {
        lock (gate) { refused.Add(permission); granted.Remove(permission); }
    }

    public void Grant(string permission)
    {
        lock (gate) { refused.Remove(permission); granted.Add(permission); }
    }

    public bool IsGranted(string permission)
    {
        lock (gate)
        {
            if (refused.Contains(permission)) return false;
            return GrantedUpFront || granted.Contains(permission);
        }
    }

    public void Request(string permission)
    {
        lock (gate)
        {
            requests.Add(permission);
            if (GrantOnRequest && !refused.Contains(permission)) granted.Add(permission);
        }
    }
}
