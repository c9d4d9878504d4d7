namespace MiravonHome.Server.Auth;

/// <summary>The account a request is signed in as.</summary>
public sealed record Account(long Id, string Kind, string Email, long? PatientId, long? ProfessionalId, long TokenId, string AccessToken, string Client, long Expiry)
{
    public const string Professional = "professional", Home = "home", Link = "link";

    public bool IsProfessional => Kind == Professional;
}
