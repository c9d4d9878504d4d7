using System.Text;
using Platform.Animation;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The send button of the problem form: the patient's own words go to the clinic as a request for help. Offline
/// nothing is sent and the error note shows; an answer counts as taken only with a 2xx status and a body other than
/// "null".
/// </summary>
public class NotifyProblem : Component
{
    public InputField? InputF;
    public GameObject? FeedbackOK;
    public GameObject? FeedbackError;
    /// <summary>The form's animator, with the triggers "Reset", "Disable" and "Send".</summary>
    public Animator? Anim;
    public Button? button;
    /// <summary>The panel the form was opened from, shown again when the form closes.</summary>
    public GameObject? returnTo;
    /// <summary>The last answer of the clinic, once one came.</summary>
    public Response? answer;

    public static string Address => Helper.ActualUrl(Helper.UserPrefix() + "/create_request");

    protected override void OnEnable()
    {
        button = GetComponent<Button>();
        if (Helper.IsOnline())
        {
            FeedbackError?.SetActive(false);
            Anim?.SetTrigger("Reset");
        }
        else
        {
            FeedbackError?.SetActive(true);
            Anim?.SetTrigger("Disable");
        }
    }

    /// <summary>The request body: the text as a JSON string, so quotes, backslashes and any script arrive as typed.</summary>
    public static string Body(string text)
    {
        var sb = new StringBuilder("{\"request\":");
        ResultBody.Quoted(sb, text);
        return sb.Append('}').ToString();
    }

    public void OnClick()
    {
        if (!Helper.IsOnline())
        {
            FeedbackError?.SetActive(true);
            return;
        }
        StartRoutine(new Post("").do_call(Address, Body(InputF?.text ?? ""), OnAnswer, this, -1));
        Anim?.SetTrigger("Send");
    }

    /// <summary>Whether the clinic took the request: a 2xx answer whose body is not "null".</summary>
    public static bool Taken(Response r) => r.code >= 200 && r.code <= 299 && r.text != "null";

    private void OnAnswer(Response r)
    {
        // The same text sent a moment ago was not sent again: nothing came back and the notes stay as they are.
        if (r.suppressed) return;
        answer = r;
        bool ok = Taken(r);
        FeedbackOK?.SetActive(ok);
        FeedbackError?.SetActive(!ok);
    }
}
