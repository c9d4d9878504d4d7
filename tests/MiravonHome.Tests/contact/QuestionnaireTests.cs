/*
 * Runs the patient's questionnaire from its stored JSON to the answers sent to the server. The
 * constructor stores the patient, Screen stores the questionnaires and builds the view, and its
 * last lines enable the SurveilCreator, which then reads the database. ShowFirstQuestion starts
 * the questions, and Choose plays one answer after another, each leading to the question it names.
 * What happens to the rows in "surveil_jsons" and "requests" afterwards shows whether the answers
 * were taken, queued or kept. Anything that changes the patient must be stored before Screen is
 * called.
 */
using System.Numerics;
using Fixtures;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Contact;
using MiravonHome.Store;
using MiravonHome.Tests.Accounts;
using Row = System.Collections.Generic.Dictionary<string, string>;

namespace MiravonHome.Tests.Contact;

public sealed class QuestionnaireTests : IDisposable
{
    private readonly AccountsFixture f = new();
    /// <summary>
    /// Screen fills this and the next two fields, so they are null until a test has called it.
    /// </summary>
    private SurveilCreator creator = null!;
    private SurveyProgress progress = null!;
    private GameObject presentation = null!;

    /// <summary>
    /// Answer 3 of question 1 leads to question 2 and answer 4 to question 3. Answers 5 and 7 go to
    /// -1, which ends the questionnaire, and answer 8 goes back to question 1. A run can thus skip
    /// a question or meet one twice.
    /// </summary>
    private const string Branching =
        "{\"questionnaire_id\":7,\"before_sequence\":0,\"skippable\":false,\"questions\":[" +
        "{\"id\":1,\"type\":\"radio\",\"text\":\"Pain today?\",\"answers\":[{\"id\":3,\"text\":\"Some\",\"after_go_to_question_id\":2},{\"id\":4,\"text\":\"None\",\"after_go_to_question_id\":3}]}," +
        "{\"id\":2,\"type\":\"number\",\"text\":\"How much?\",\"min\":\"low\",\"max\":\"high\",\"answers\":[{\"id\":5,\"text\":\"1\",\"after_go_to_question_id\":-1}]}," +
        "{\"id\":3,\"type\":\"radio\",\"text\":\"Sleep?\",\"answers\":[{\"id\":7,\"text\":\"Well\",\"after_go_to_question_id\":-1},{\"id\":8,\"text\":\"Again\",\"after_go_to_question_id\":1}]}]}";

    /// <summary>
    /// The static User and the "patients" row must describe the same person, id 57. "Ada" and "Ada
    /// Lovelace" differ on purpose for the checks, since the two greetings use different forms of
    /// the name.
    /// </summary>
    public QuestionnaireTests()
    {
        User.email = "pat@example.com";
        User.id = "57";
        User.name = "Ada";
        f.Db.Insert("patients", new Row { ["id"] = "57", ["email"] = "pat@example.com", ["identifier"] = "Ada Lovelace", ["video_list"] = "", ["polls_type"] = "" }, false);
        f.Db.Insert("credentials", new Row { ["uid"] = "pat@example.com", ["pwd"] = "" }, true);
    }

    public void Dispose() => f.Dispose();

    private static GameObject Ui(string name, Transform? parent = null, float width = 200)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent != null) go.transform.SetParent(parent, false);
        rt.sizeDelta = new Vector2(width, 40);
        return go;
    }

    /// <summary>
    /// The children's names are part of the contract, because the parts are looked up by name. The
    /// next button starts unusable and is freed by choosing an answer; its QuestionScript needs the
    /// container that holds the answers.
    /// </summary>
    private static GameObject QuestionTemplate(string name, Transform holder)
    {
        var q = Ui(name, holder);
        Ui("questionText", q.transform).AddComponent<Text>();
        Ui("counter", q.transform).AddComponent<Text>().text = "1";
        Ui("Min", q.transform).AddComponent<Text>();
        Ui("Max", q.transform).AddComponent<Text>();
        var answers = Ui("Answers", q.transform);
        answers.AddComponent<ToggleGroup>();
        answers.AddComponent<VerticalLayoutGroup>();
        var next = Ui("NextButton", q.transform);
        next.AddComponent<Image>();
        next.AddComponent<Button>().interactable = false;
        next.AddComponent<QuestionScript>().answersContainter = answers;
        return q;
    }

    private static GameObject AnswerTemplate(Transform holder)
    {
        var a = Ui("Answer", holder);
        a.AddComponent<Image>();
        a.AddComponent<Toggle>();
        a.AddComponent<SurveilAnswer>();
        var text = Ui("Text", a.transform);
        text.AddComponent<Text>();
        text.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        return a;
    }

    /// <summary>A stand-in of the patient home's questionnaire screen, enabled once the stored questionnaire is in place.</summary>
    private void Screen(params string[] stored)
    {
        // Ids count up from 7, so the first stored row matches the questionnaire_id in Branching.
        // Called without arguments, the loop stores nothing and the view opens with no
        // questionnaire.
        for (int i = 0; i < stored.Length; i++)
            f.Db.Insert("surveil_jsons", new Row { ["id"] = (7 + i).ToString(), ["json"] = stored[i], ["before_sequence"] = "0", ["skippable"] = "False" }, false);
        f.Load("Patient", () =>
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = Ui("Canvas", null, 1920);
            canvas.AddComponent<Canvas>();
            var holder = Ui("Templates", canvas.transform);
            // The templates live under a hidden parent, so they are never seen or tapped
            // themselves; the creator works with copies.
            holder.SetActive(false);
            var program = new GameObject("Program");
            program.SetActive(false);
            var go = Ui("Questionnaire", canvas.transform, 1600);
            // Kept inactive until the references below are set, because the creator reads its
            // questionnaire when it is enabled.
            go.SetActive(false);
            presentation = Ui("Presentation", go.transform);
            // The presentation has four texts, which are reached by position: the pain greeting
            // uses the first, shows the third and hides the fourth.
            for (int i = 0; i < 4; i++) Ui("P" + i, presentation.transform).AddComponent<Text>();
            Ui("Ending", go.transform);
            var barBack = Ui("ProgressBack", canvas.transform, 600);
            var bar = Ui("Bar", barBack.transform, 5);
            // Both anchors sit at the same point on the left edge, so the bar's width comes from
            // its own size and does not stretch with its parent.
            bar.GetComponent<RectTransform>()!.anchorMin = bar.GetComponent<RectTransform>()!.anchorMax = new Vector2(0, 0.5f);
            var progressGo = Ui("Progress", canvas.transform);
            progressGo.SetActive(false);
            progress = progressGo.AddComponent<SurveyProgress>();
            progress.Text = Ui("ProgressText", progressGo.transform).AddComponent<Text>();
            progress.ProgressBar = bar.GetComponent<RectTransform>();
            creator = go.AddComponent<SurveilCreator>();
            // The creator and the progress refer to each other, so both must exist before either
            // link can be set.
            progress.Survey = creator;
            creator.SurveyProgression = progress;
            creator.Title = Ui("Title", canvas.transform).AddComponent<Text>();
            var answer = AnswerTemplate(holder.transform);
            // The order matters: a question of an unknown type takes the first entry, which is
            // "radio". The three types share one answer template.
            creator.templates.Add(new QuestionType { type = "radio", question = QuestionTemplate("RadioQuestion", holder.transform), answer = answer });
            creator.templates.Add(new QuestionType { type = "number", question = QuestionTemplate("NumberQuestion", holder.transform), answer = answer });
            creator.templates.Add(new QuestionType { type = "text", question = QuestionTemplate("TextQuestion", holder.transform), answer = answer });
        });
        creator.gameObject.SetActive(true);
        f.Rt.Step();
    }

    private GameObject Question(int id) => creator.questions[id];

    /// <summary>
    /// Searches hidden objects too and takes the first match, so it works for a question that is
    /// not on show. It throws if the name is missing.
    /// </summary>
    private static T Part<T>(GameObject root, string name) where T : Component =>
        root.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == name).gameObject.GetComponent<T>()!;

    /// <summary>Taps the answer with that id on the shown question, then its next button.</summary>
    private void Choose(int question, int answer)
    {
        var q = Question(question);
        Assert.True(q.activeSelf);
        // Answers are found by their id from the JSON, not by position.
        var toggle = q.GetComponentsInChildren<SurveilAnswer>(true).First(a => a.id == answer).GetComponent<Toggle>()!;
        toggle.isOn = true;
        // This frame lets the toggle's change reach the next button before it is pressed; the step
        // after the press lets the following question appear.
        f.Rt.Step();
        Part<Button>(q, "NextButton").onClick.Invoke();
        f.Rt.Step();
    }


    [Fact]
    public void A_branch_sends_only_the_answered_pairs_and_removes_the_questionnaire_once_the_server_took_them()
    {
        f.Server.Answer(ScriptedAnswer.Json(201));
        Screen(Branching);
        Assert.Equal("Hey Ada Lovelace", creator.Title!.text);
        Assert.True(presentation.activeSelf);
        // Counts the questions in the JSON, not those a branch will visit.
        Assert.Equal(3, creator.NoOfQuestions);
        Assert.Equal("low", Part<Text>(Question(2), "Min").text);

        creator.ShowFirstQuestion();
        f.Rt.Step();
        Assert.Equal("0 su 3 completate", progress.Text!.text);
        Choose(1, 4);
        // The counter gives the place in this run: question 3 is the second one shown, because
        // answer 4 skipped question 2.
        Assert.Equal("2", Part<Text>(Question(3), "counter").text);
        Assert.Equal("1 su 3 completate", progress.Text.text);
        Choose(3, 7);

        // The total stays at 3, so a finished run that skipped a question ends at 2 of 3 and not
        // at full.
        Assert.Equal("2 su 3 completate", progress.Text.text);
        Assert.True(f.Until(() => f.Rows("surveil_jsons", "id").Count == 0));
        var sent = f.Server.Requests.Single();
        Assert.Equal("/api/home_users/send_answers", sent.Path);
        // Pairs are written as question:answer; and joined in the order of answering. Question 2
        // was not shown and has no pair.
        Assert.Equal("{\"questionnaire_id\":\"7\",\"answers_date\":\"" + AppClock.Now.ToString("yyyy-MM-dd") + "\",\"answers\":\"1:4;3:7;\"}", sent.Body);
        f.Rt.Step();
        Assert.Empty(creator.questions);
    }

    [Fact]
    public void A_question_answered_again_keeps_its_first_place_with_the_new_answer()
    {
        Screen(Branching);
        creator.ShowFirstQuestion();
        f.Rt.Step();
        Choose(1, 4);
        // Answer 8 leads back to question 1, which makes the second answer to it possible.
        Choose(3, 8);
        Choose(1, 3);

        // The new answer 3 replaces 4 where it stood, so the pair for question 1 stays in front of
        // 3:8 and is not added at the end.
        Assert.Equal("1:3;3:8;", creator.AnswersText());
        Assert.True(Question(2).activeSelf);
    }

    /// <summary>
    /// With 401 and 404 the row stays and nothing is queued. With 500 the answers go into
    /// "requests" for a later try, so the row can go. With 200 they were taken, and neither
    /// remains.
    /// </summary>
    [Theory]
    [InlineData(401, true, false)]
    [InlineData(404, true, false)]
    [InlineData(500, false, true)]
    [InlineData(200, false, false)]
    public void Answers_that_were_neither_taken_nor_queued_keep_the_questionnaire_for_the_next_time(int status, bool staysStored, bool queued)
    {
        f.Server.Answer(ScriptedAnswer.Json(status, "{}"));
        Screen(Branching);
        creator.ShowFirstQuestion();
        f.Rt.Step();
        Choose(1, 3);
        Choose(2, 5);
        // The screen lets go of its questions once the answer came.
        Assert.True(f.Until(() => creator.questions.Count == 0));

        Assert.Equal(staysStored, f.Rows("surveil_jsons", "id").Count == 1);
        Assert.Equal(queued, f.Rows("requests", "resource").Any(r => r["resource"].EndsWith("send_answers")));
        if (!staysStored) return;

        // Switching the screen off and on makes it read the stored row again, as a later visit
        // would: three questions return and the earlier answers are gone.
        creator.gameObject.SetActive(false);
        creator.gameObject.SetActive(true);
        f.Rt.Step();
        Assert.True(presentation.activeSelf);
        Assert.Equal(3, creator.questions.Count);
        Assert.Empty(creator.answers);
    }

    [Fact]
    public void Eleven_answers_are_scaled_down_and_an_unknown_type_uses_the_first_templates()
    {
        // Eleven answers with ids 1 to 11 and texts 0 to 10, each ending the questionnaire.
        var answers = string.Join(",", Enumerable.Range(0, 11).Select(i => "{\"id\":" + (i + 1) + ",\"text\":\"" + i + "\",\"after_go_to_question_id\":-1}"));
        Screen("{\"questionnaire_id\":9,\"questions\":[{\"id\":1,\"type\":\"scale\",\"text\":\"Rate\",\"answers\":[" + answers + "]}]}");

        var q = Question(1);
        Assert.Equal("RadioQuestion", q.name);
        // With this many answers, each one is shrunk to 0.85 of its size.
        Assert.All(q.GetComponentsInChildren<SurveilAnswer>(true), a => Assert.Equal(0.85f, a.transform.localScale.X));
    }

    [Fact]
    public void A_pain_questionnaire_greets_the_patient_by_name()
    {
        f.Db.UpdateSet("patients", new Row { ["polls_type"] = "pain" }, new Row { ["id"] = "57" });
        Screen(Branching);

        var kids = presentation.transform.Children;
        // Here the greeting stands in the first text of the presentation and uses the short name,
        // unlike the title "Hey Ada Lovelace" of the ordinary questionnaire.
        Assert.Equal("Ciao Ada", kids[0].gameObject.GetComponent<Text>()!.text);
        Assert.True(kids[2].gameObject.activeSelf);
        Assert.False(kids[3].gameObject.activeSelf);
    }

    [Fact]
    public void Without_a_stored_questionnaire_the_program_shows_and_welcome_videos_open_the_exercise_scene()
    {
        f.Db.UpdateSet("patients", new Row { ["video_list"] = "WELCOME" }, new Row { ["id"] = "57" });
        // The scene the creator will ask for must be registered before Screen enables it; a single
        // marker object is enough, since the test looks only at the scene's name.
        f.Rt.Scenes.Register("main", _ => new GameObject("MainMarker"));
        Screen();
        // One more frame lets the scene change take effect before the active scene is read.
        f.Rt.Step();

        Assert.Equal("main", f.Rt.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Choosing_an_answer_marks_it_and_makes_next_usable()
    {
        Screen(Branching);
        creator.ShowFirstQuestion();
        f.Rt.Step();
        var q = Question(1);
        var chosen = q.GetComponentsInChildren<SurveilAnswer>(true).First(a => a.id == 3);
        chosen.GetComponent<Toggle>()!.isOn = true;
        f.Rt.Step();

        var next = Part<Button>(q, "NextButton");
        Assert.True(next.interactable);
        // The id of the chosen answer is handed to the button's QuestionScript, where it waits
        // until next is pressed.
        Assert.Equal(3, next.GetComponent<QuestionScript>()!.answer_id);
        // The chosen toggle is locked, so a second tap cannot switch it off and leave the question
        // without an answer.
        Assert.False(chosen.GetComponent<Toggle>()!.interactable);
        Assert.Equal(Platform.Graphics.Color.white, Part<Text>(chosen.gameObject, "Text").color);
    }
}
