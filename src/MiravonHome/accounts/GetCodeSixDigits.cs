/*
 * On every enable this reads the credentials and session tables, then either spreads the stored
 * link code over the text boxes under CodeHolder or deactivates its own object. CodeString carries
 * the code from that read to DisplayCode, which shows an empty text until a code has been found.
 */
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>Shows a remembered code account's link code, one character per box, when the session carries one; hides itself otherwise.</summary>
public class GetCodeSixDigits : Component
{
    public GameObject? CodeHolder;
    public Text? ShowCodeText;
    public GameObject? FadeOutImage;
    public DB? Database;
    public string CodeString = "";

    protected override void OnEnable()
    {
        Database = DB.Instance;
        if (Database.Get("credentials", new[] { "uid" }).Count > 0)
        {
            var session = Database.Get("session", new[] { "LinkCode", "uid" });
            if (session.Count == 0) return;
            if (!string.IsNullOrEmpty(session[0]["LinkCode"]))
            {
                FadeOutImage?.GetComponent<FadeOut>()?.StartFadeOut();
                CodeString = session[0]["LinkCode"];
                var texts = CodeHolder?.GetComponentsInChildren<Text>(true) ?? Array.Empty<Text>();
                // Stops at the shorter of the two: a code of 6 characters fills only 4 boxes if
                // there are 4, and with 8 boxes the last 2 keep their former text.
                for (int i = 0; i < CodeString.Length && i < texts.Length; i++) texts[i].text = CodeString[i].ToString();
                return;
            }
        }
        gameObject.SetActive(false);
    }

    public void DisplayCode()
    {
        if (ShowCodeText != null) ShowCodeText.text = CodeString;
    }

    public void DeleteCredentialFromDB() => DB.Instance.Delete("credentials");
}
