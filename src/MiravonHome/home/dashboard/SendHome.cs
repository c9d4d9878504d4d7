/*
 * Ends the clinician's session: the click sends a sign-out call, and its callback, whatever
 * response comes, removes the stored credentials, notes the selected patient's email in senthome
 * and loads Login.
 */
namespace MiravonHome.Home;

/// <summary>The clinician signs out and leaves the tablet ready for the selected patient's own sign-in.</summary>
public class SendHome : Component
{
    public DB? database;

    protected override void OnEnable() => database = DB.Instance;

    public void OnClick() => StartRoutine(new Delete("").do_call(Helper.ActualUrl("professionals/auth/sign_out"), OnResponse, this));

    public void OnResponse(Response response)
    {
        var db = database ?? DB.Instance;
        db.Delete("credentials");
        var patient = db.Get("patients", new[] { "id", "email" }, new Dictionary<string, string> { ["id"] = User.id }).FirstOrDefault();
        if (patient != null) db.Insert("senthome", new Dictionary<string, string> { ["uid"] = patient.GetValueOrDefault("email") ?? "" }, true);
        // With this cleared, the next online press of the patients section downloads again.
        UsersClick.updated = false;
        Runtime.Current.Scenes.LoadScene("Login");
    }
}
