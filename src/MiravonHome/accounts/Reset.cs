using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// Opens the maker's web page for setting a new password in the system browser. Its address is a setting of the
/// server environment; without one, or with one that is not https, the button is hidden.
/// </summary>
public class Reset : Component
{
    /// <summary>The address in force, or null when there is none to open.</summary>
    public static string? Address
    {
        get
        {
            var url = LinkCodeAccount.Environment().PasswordResetUrl?.Trim() ?? "";
            return Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps && u.Host.Length > 0 ? u.AbsoluteUri : null;
        }
    }

    protected override void Start()
    {
        if (Address == null)
        {
            gameObject.SetActive(false);
            return;
        }
        GetComponent<Button>()?.onClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        var address = Address;
        if (address == null) return;
        Debug.Log("reset password");
        Application.OpenURL(address);
    }
}
