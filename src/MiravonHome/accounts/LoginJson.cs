/*
 * Holds the sign-in answer in public fields; its three parts and both strings may be null.
 */
namespace MiravonHome.Accounts;

/// <summary>The sign-in answer.</summary>
public class LoginJson
{
    public LoginData? data;
    public LoginPatient? patient;
    public LoginProfessionalData? professional;
    public bool password_to_set;
    public string? version_app;
    public bool signed_consent;
    public string? survey;
}
