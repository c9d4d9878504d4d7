namespace MiravonHome.Accounts;

/// <summary>The account part of the sign-in answer.</summary>
public class LoginData
{
    public long id;
    public string? email;
    public string? provider;
    public string? uid;
    public string? surgery_date;
    public long patient_id;
    public string? version;
}
