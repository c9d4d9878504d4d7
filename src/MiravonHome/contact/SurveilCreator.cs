/*
 * Turns a stored JSON questionnaire into question objects and collects one answer id for each
 * question answered. Enabling the screen runs Build, which resets the run and leaves the question
 * objects hidden. ShowFirstQuestion then opens question 1, and each next button calls nextQuestion
 * until a branch ends the run. End sends the answers, and OnAnswersSent decides whether the stored
 * row goes. SurveyProgress reads CurrentQuestion and NoOfQuestions, so both must be set before it
 * is enabled.
 */
using System.Globalization;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The questionnaire screen: takes the first stored questionnaire, builds one object per question from the templates of
/// its type, shows one question at a time following the branch each answer names, and sends the answers. The stored
/// questionnaire is removed only once the server took the answers or the upload queue holds them; otherwise it stays
/// and is shown again. Its object has the children "Presentation" and "Ending".
/// </summary>
public class SurveilCreator : Component
{
    public const float WidestTextAnswer = 1000;

    public SurveyProgress? SurveyProgression;
    public Text? Title;
    public List<QuestionType> templates = new();
    public string surveilJson = "";
    public Surveil? surveil;
    public Dictionary<int, GameObject> questions = new();
    /// <summary>Question id → chosen answer id, in the order the questions were first answered.</summary>
    public List<KeyValuePair<int, int>> answers = new();
    /// <summary>
    /// The position in the run, counted from 1, not a question id: after a branch from question 1
    /// to question 5 it is 2.
    /// </summary>
    public int CurrentQuestion = 1;
    public int NoOfQuestions;

    /// <summary>
    /// Fixed when the answers are sent, since a rebuild can replace surveil before the reply comes.
    /// </summary>
    private int sentQuestionnaire;

    protected override void OnEnable() => Build();

    private GameObject? Child(string name) => transform.Children.FirstOrDefault(c => c.gameObject.name == name)?.gameObject;

    private static string? VideoList()
    {
        var rows = DB.Instance.Get("patients", new[] { "video_list" }, new Dictionary<string, string> { ["id"] = User.id ?? "" });
        return rows.Count > 0 ? rows[0]["video_list"] : null;
    }

    /// <summary>No questionnaire (or no network): with welcome videos to watch the exercise scene opens; the program shows.</summary>
    private void SkipToProgram()
    {
        if (!string.IsNullOrEmpty(VideoList()))
        {
            Runtime.Current.Scenes.LoadScene("main");
            gameObject.SetActive(false);
        }
        Helper.Find("Program")?.SetActive(true);
    }

    public void Build()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) SkipToProgram();

        var patients = DB.Instance.Get("patients", new[] { "identifier", "email", "polls_type" });
        // Only the user's address is lowered here, so a row matches only if its email is stored in
        // lower case.
        var mine = patients.FirstOrDefault(r => r["email"] == (User.email ?? "").ToLowerInvariant());
        if (Title != null) Title.text = "Hey " + (mine?["identifier"] ?? "");

        // Reset before the early returns below, so that a skipped questionnaire leaves no answers
        // of the last run behind.
        answers.Clear();
        CurrentQuestion = 1;
        // Objects of an earlier build whose answers are still on the way are replaced.
        ClearQuestions();

        if (patients.Count > 0 && patients[0]["polls_type"] == "pain" && Child("Presentation") is { } presentation)
        {
            // The children are taken by position, so reordering them under "Presentation" changes
            // which one is greeted, hidden or shown.
            var kids = presentation.transform.Children;
            if (kids.Count > 0 && kids[0].gameObject.GetComponent<Text>() is { } greeting) greeting.text = "Ciao " + User.name;
            if (kids.Count > 3) kids[3].gameObject.SetActive(false);
            if (kids.Count > 2) kids[2].gameObject.SetActive(true);
        }

        var stored = DB.Instance.Get("surveil_jsons", new[] { "json" });
        if (stored.Count == 0)
        {
            SkipToProgram();
            return;
        }
        surveilJson = stored[0]["json"];
        // The JSON holds a list and its first entry is used; an empty list gives null and leads to
        // the program, as unreadable JSON does.
        try { surveil = MiravonHome.Accounts.AccountJson.List<Surveil>(surveilJson).FirstOrDefault(); }
        catch (Exception e)
        {
            Debug.LogError("The stored questionnaire can't be read: " + e.Message);
            surveil = null;
        }
        if (surveil?.questions == null || surveil.questions.Count == 0 || templates.Count == 0)
        {
            if (surveil != null && templates.Count == 0) Debug.LogError("The questionnaire screen has no question templates");
            SkipToProgram();
            return;
        }
        // Counts the questions in the data, including those a branch will skip, so a run can end
        // below this number.
        NoOfQuestions = surveil.questions.Count;
        foreach (var q in surveil.questions) BuildQuestion(q);

        Child("Presentation")?.SetActive(true);
        Child("Ending")?.SetActive(false);
    }

    private void BuildQuestion(SurveilQuestion q)
    {
        // The last template of the type wins; a type without a template uses the first one.
        var entry = templates.LastOrDefault(t => t.type == q.type) ?? templates[0];
        // Without both halves the question is left out, and a branch to it then ends the
        // questionnaire in nextQuestion.
        if (entry.question == null || entry.answer == null) return;
        var go = Instantiate(entry.question, transform);
        go.name = entry.question.name;
        go.SetActive(true);
        SetText(go, "questionText", q.text ?? "");
        if (q.type == "number")
        {
            SetText(go, "Min", q.min ?? "");
            SetText(go, "Max", q.max ?? "");
        }
        var next = Find(go, "NextButton");
        var script = next?.GetComponent<QuestionScript>();
        var container = script?.answersContainter ?? go;
        var group = container.GetComponent<ToggleGroup>();
        var list = q.answers ?? new List<Answer>();
        // Text answers are first laid out with the longest text so that they share one width: "No"
        // and "Sometimes" are both measured as "Sometimes ".
        string longest = "";
        foreach (var a in list)
            if ((a.text ?? "").Length > longest.Length) longest = a.text ?? "";
        // Goes by the template used, not by q.type, so a question that fell back on a text
        // template is sized as text too.
        bool textType = entry.type == "text";
        foreach (var a in list)
        {
            var answerGo = Instantiate(entry.answer, container.transform);
            answerGo.SetActive(true);
            if (list.Count == 11) answerGo.transform.localScale = new Vector3(0.85f, 0.85f, answerGo.transform.localScale.Z);
            var label = Find(answerGo, "Text")?.GetComponent<Text>();
            if (textType && label != null) label.text = longest + " ";
            var toggle = answerGo.GetComponent<Toggle>();
            // The shared group switches the earlier answer off when another is chosen, which is
            // what unlocks it again in SurveilAnswer.
            if (toggle != null && group != null) toggle.group = group;
            Rebuild(answerGo);
            var sa = answerGo.GetComponent<SurveilAnswer>();
            if (sa != null)
            {
                sa.nextQuestionButton = next;
                sa.id = a.id;
                sa.question_id = q.id;
                sa.after_go_to_question_id = a.after_go_to_question_id;
            }
            Rebuild(answerGo);
            if (label != null)
            {
                // The real text goes in only after the layout was measured with the longest one.
                // The fitter is then switched off so that it doesn't shrink the label to a shorter
                // text.
                label.text = a.text ?? "";
                if (textType)
                {
                    var rt = label.rectTransform;
                    // A label measured at 1300 is cut to 1000 and takes the answer's height; one
                    // measured at 800 keeps its size.
                    if (rt.rect.width > WidestTextAnswer)
                        rt.sizeDelta = new Vector2(WidestTextAnswer, (answerGo.transform as RectTransform)?.rect.height ?? rt.sizeDelta.Y);
                    var fitter = label.gameObject.GetComponent<ContentSizeFitter>();
                    if (fitter != null) fitter.enabled = false;
                }
            }
        }
        Rebuild(container);
        go.SetActive(false);
        // If two questions share an id the later one stays; the earlier object is destroyed, as
        // nothing would refer to it any more.
        if (questions.TryGetValue(q.id, out var twin)) Destroy(twin);
        questions[q.id] = go;
    }

    public void ShowFirstQuestion()
    {
        Child("Presentation")?.SetActive(false);
        SurveyProgression?.gameObject.SetActive(true);
        if (questions.TryGetValue(1, out var first)) first.SetActive(true);
        else Debug.LogError("The questionnaire has no question 1");
    }

    public void nextQuestion(int question_id, int answer_id, int? next_question_id = null)
    {
        // Answering a question again replaces its answer in place: after 1→4 and 3→7, answer 9 to
        // question 1 gives 1→9, 3→7, sent as "1:9;3:7;".
        int at = answers.FindIndex(p => p.Key == question_id);
        if (at >= 0) answers[at] = new KeyValuePair<int, int>(question_id, answer_id);
        else answers.Add(new KeyValuePair<int, int>(question_id, answer_id));
        foreach (var q in questions.Values) q.SetActive(false);

        // Null or a negative id ends the questionnaire, while 0 is looked up like any other id.
        if (next_question_id is { } next && next >= 0)
        {
            if (!questions.TryGetValue(next, out var shown))
            {
                // A branch to a question the questionnaire lacks ends it with what was answered.
                Debug.LogError("The questionnaire has no question " + next + "; it ends here");
                End();
                return;
            }
            shown.SetActive(true);
            // Raised before the bar is updated, because UpdateProgressBar shows this number less
            // one as answered.
            CurrentQuestion++;
            SetText(shown, "counter", CurrentQuestion.ToString(CultureInfo.InvariantCulture));
            SurveyProgression?.UpdateProgressBar();
            return;
        }
        End();
    }

    private void End()
    {
        Child("Ending")?.SetActive(true);
        SendAnswers();
        SurveyProgression?.EndProgressBar();
    }

    /// <summary>Each answered question as id ":" answer id ";", in the order first answered.</summary>
    public string AnswersText() =>
        string.Concat(answers.Select(p => p.Key.ToString(CultureInfo.InvariantCulture) + ":" + p.Value.ToString(CultureInfo.InvariantCulture) + ";"));

    private string AnswersUrl() => Helper.ActualUrl(Helper.UserPrefix() + "/send_answers");

    private void SendAnswers()
    {
        sentQuestionnaire = surveil?.questionnaire_id ?? 0;
        var body = MiravonHome.Accounts.SignInProtocol.Body(
            ("questionnaire_id", sentQuestionnaire.ToString(CultureInfo.InvariantCulture)),
            ("answers_date", AppClock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)),
            ("answers", AnswersText()));
        // The callback gets the same address and body that were posted, because Queued finds the
        // request by comparing both.
        string url = AnswersUrl();
        StartRoutine(new Post(User.email ?? "").do_call(url, body, r => OnAnswersSent(r, url, body), this, -1));
    }

    private void OnAnswersSent(Response response, string url, string body)
    {
        int id = sentQuestionnaire;
        // The queue is searched only after a failure; a body found there counts as taken, so the
        // patient isn't asked the same questions again.
        bool queued = !response.IsSuccess && Queued(url, body);
        if (response.IsSuccess || queued)
            DB.Instance.Delete("surveil_jsons", new Dictionary<string, string> { ["id"] = id.ToString(CultureInfo.InvariantCulture) });
        else
            Debug.LogWarning("The answers of questionnaire " + id + " were not taken (" + response.code + "); it stays stored and is shown again");
        // Runs after a failure too: the next enabling builds the objects again from the row that
        // was kept.
        ClearQuestions();
    }

    /// <summary>
    /// Queued bodies are stored protected, so each is unprotected before the comparison, which is
    /// exact: a body differing in one character doesn't count.
    /// </summary>
    private static bool Queued(string url, string body) =>
        DB.Instance.Get("requests", new[] { "json" }, new Dictionary<string, string> { ["resource"] = url })
            .Any(r => QueuedBody.Unprotect(r["json"]) == body);

    private void ClearQuestions()
    {
        foreach (var q in questions.Values) if (EngineObject.IsAlive(q)) Destroy(q);
        questions.Clear();
    }

    /// <summary>
    /// Searches the whole subtree, inactive objects included, and returns the first match, so a
    /// name looked up here should occur once in a template.
    /// </summary>
    private static GameObject? Find(GameObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.name == name) return t.gameObject;
        return null;
    }

    private static void SetText(GameObject root, string child, string text)
    {
        if (Find(root, child)?.GetComponent<Text>() is { } t) t.text = text;
    }

    /// <summary>
    /// Forces the layout at once, because BuildQuestion reads the resulting sizes in the same call.
    /// </summary>
    private static void Rebuild(GameObject go)
    {
        if (go.transform is RectTransform rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }
}
