using Platform.Scenes;
namespace Platform.Android;

/// <summary>
/// The platform's runtime permissions: a check and a request that shows the system's dialog. The desktop host grants
/// every permission when it is requested (and reports it granted from the start) unless a test or setting says
/// otherwise through <see cref="Policy"/>.
/// </summary>
public static class Permission
{
    public const string Camera = "android.permission.CAMERA";
    public const string Microphone = "android.permission.RECORD_AUDIO";
    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";
    public const string CoarseLocation = "android.permission.ACCESS_COARSE_LOCATION";
    public const string ExternalStorageWrite = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>What the simulated user and system do with permissions.</summary>
    private static readonly Ambient<PermissionPolicy> policyValue = new(static () => new());
    public static PermissionPolicy Policy { get => policyValue.Value; set => policyValue.Value = value; }

    public static bool HasUserAuthorizedPermission(string permission) => Policy.IsGranted(permission);

    public static void RequestUserPermission(string permission) => Policy.Request(permission);
}
