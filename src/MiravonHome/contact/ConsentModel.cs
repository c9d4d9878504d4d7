namespace MiravonHome.Contact;

/// <summary>The privacy consent the server holds: its text and up to three actions, in display order.</summary>
public class ConsentModel
{
    public const string FetchPath = "link_users/retrieve_privacy_consent.json";
    public const string AcceptPath = "link_users/accept_privacy_consent";

    public int id;
    public string? name;
    public string? payload;
    public List<ConsentAction>? actions;

    /// <summary>The consent record of an answer body; null when the body is not one.</summary>
    public static ConsentModel? Read(string? body) => MiravonHome.Accounts.AccountJson.First<ConsentModel>(body);
}
