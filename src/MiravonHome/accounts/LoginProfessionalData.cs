namespace MiravonHome.Accounts;

/// <summary>The patient's clinician in the sign-in answer.</summary>
public class LoginProfessionalData
{
    public string? name;
    public string? lastname;
    public string? avatar;
}
