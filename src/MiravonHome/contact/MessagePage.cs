using System.Collections;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The page "messagePage" of "MainMenu": the clinician's message of the session, shown before the first activity
/// ("before" mode) or after the result page ("after" mode), with the clinician's name and picture. An empty message
/// skips the page. The session runner hands it the two texts when it builds the session.
/// </summary>
public class MessagePage : Page
{
    public const string PageId = "messagePage";
    public const string TitleBefore = "TITLE_BEFORE_MESSAGE", TitleAfter = "TITLE_AFTER_MESSAGE";

    public string beforeMessage = "";
    public string afterMessage = "";
    public bool before = true;

    public Translation? title;
    public Text? message;
    public Text? clinicianName;
    public RawImage? clinicianPicture;
    public FadeOut? fadeImage;

    public string messageBefore => beforeMessage;
    public string messageAfter => afterMessage;

    public void setMessages(string before, string after)
    {
        beforeMessage = before ?? "";
        afterMessage = after ?? "";
    }

    public override void init()
    {
        base.init();
        foreach (var name in new[] { "nextButton", "ExtendNextButtonPanelMessagePage" })
            if (m_Widgets!.comps.GetValueOrDefault(name) is QXButton b) b.command = next;
    }

    public override void enter(GUIMgr.Direction dir)
    {
        // A picture without its texture would draw as a plain square over the drawn placeholder: it shows once loaded.
        if (clinicianPicture != null) clinicianPicture.enabled = clinicianPicture.texture != null;
        before = (Base.instance?.activityMgr?.currActIndex ?? -1) < 0;
        string text = before ? beforeMessage : afterMessage;
        if (text.Length == 0)
        {
            next();
            return;
        }
        if (message != null) message.text = text;
        if (title != null)
        {
            title.code = before ? TitleBefore : TitleAfter;
            title.Retranslate();
        }
        base.enter(dir);
        if (!gameObject.activeInHierarchy) return;
        var rows = DB.Instance.Get("professional_data", new[] { "name", "lastname", "avatar" });
        if (rows.Count == 0)
        {
            // Without a stored clinician the message stands alone: no name, the drawn placeholder picture.
            if (clinicianName != null) clinicianName.text = "";
            FadeCover();
            return;
        }
        if (clinicianName != null) clinicianName.text = rows[0]["name"] + " " + rows[0]["lastname"];
        StartRoutine(Picture(rows[0]["avatar"]));
    }

    private IEnumerator Picture(string address)
    {
        if (!address.EndsWith(".svg", StringComparison.Ordinal) && address.Length > 0)
        {
            Download? got = null;
            WebUtility.Get(address, r => got = Download.Of(r));
            yield return new WaitUntil(() => got != null);
            if (got!.error != null) Debug.LogError(got.error);
            else
            {
                var path = new Uri(address, UriKind.RelativeOrAbsolute).IsAbsoluteUri ? new Uri(address).AbsolutePath : address;
                var ext = Path.GetExtension(path);
                var texture = Texture2D.FromEncoded(got.bytes, ext.Length > 0 ? ext : ".png");
                if (texture == null) Debug.LogError("The clinician's picture could not be read");
                else if (clinicianPicture != null)
                {
                    clinicianPicture.texture = texture;
                    clinicianPicture.enabled = true;
                }
            }
        }
        FadeCover();
    }

    /// <summary>
    /// Fades the cover off the clinician's picture. The cover hides itself once faded, so a later message shows it
    /// again first; a cover that fades whenever it is shown has started on its own by then.
    /// </summary>
    private void FadeCover()
    {
        if (fadeImage == null) return;
        bool hidden = !fadeImage.gameObject.activeSelf;
        fadeImage.gameObject.SetActive(true);
        if (!fadeImage.gameObject.activeInHierarchy) return;
        if (!hidden || fadeImage.FadeOutWhenTriggered) fadeImage.StartFadeOut();
    }

    public void next()
    {
        var gui = Base.instance?.guiMgr;
        if (before)
        {
            gui?.showPageOfMenu("toolsPage", ActivityMgr.MenuId);
            return;
        }
        gui?.currentMenu?.hideCurrentPage();
        var adv = Helper.Find(AdvPageBuilder.ObjectName);
        if (adv != null) adv.SetActive(true);
        else Debug.LogError("The scene has no " + AdvPageBuilder.ObjectName);
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
