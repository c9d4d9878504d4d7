/*
 * Plays the main menu's question and mood pages with a running session behind them. Session
 * prepares a programme and waits until the menu shows its message page, which is where each test
 * begins. One test starts the question manager and clicks through its pages, the other opens the
 * mood page directly at two points of the session. Page changes take several frames, so the tests
 * wait with Until before they look or click.
 */
using MiravonHome.Contact;
using MiravonHome.Frame;
using MiravonHome.Tests.Engine;
using MiravonHome.Tests.ExerciseScreens;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Contact;

/// <summary>The three-question check and the mood page of the main menu, in the scene "main".</summary>
public sealed class PreSessionQuestionsTests
{
    /// <summary>
    /// Exercises alternate between the two catalogue entries: with 2, the first is KNEE and the
    /// second HIP. The programme must be in place before Start, because the session is built from
    /// it.
    /// </summary>
    private static MainSceneRig Session(int exercises = 1)
    {
        var r = new MainSceneRig();
        r.Catalogue("KNEE", 11);
        r.Catalogue("HIP", 12);
        var list = string.Join(",", Enumerable.Range(0, exercises).Select(i => SessionRig.ExerciseJson(i % 2 == 0 ? "KNEE" : "HIP", i + 1, "right", 1)));
        r.Programme(list, null, null);
        PackagedTexts.InstallFromProgram();
        r.Start();
        Assert.True(r.Until(() => r.Shown("MainMenu", "messagePage"), 5), r.Menu + "/" + r.Page);
        return r;
    }

    private static string Question() => Base.FindObjectsOfTypeAll<QuestionPage>().Single().transform.Find("question")!.gameObject.GetComponent<Text>()!.text;

    private static List<GameObject> Answers() =>
        Base.FindObjectsOfTypeAll<QuestionPage>().Single().m_Answers.Select(b => b.gameObject).ToList();

    /// <summary>
    /// Each number is the index of the button to click, 0 for "No" and 1 for "Yes", so the cases
    /// cover no throughout, a mix, and yes throughout.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 1)]
    public void Three_questions_come_in_order_whatever_the_answers_then_the_page_shown_before_returns(int a1, int a2, int a3)
    {
        using var r = Session();
        Base.instance!.questionMgr.firstQuestion();
        var asked = new List<string>();
        foreach (var answer in new[] { a1, a2, a3 })
        {
            // Answers become usable a moment after a question appears, so a click before both are
            // interactable would be lost.
            Assert.True(r.Until(() => r.Shown("MainMenu", "questionPage") && Answers().Count == 2 && Answers().All(b => b.GetComponent<Button>()!.interactable), 5), r.Menu + "/" + r.Page);
            r.Rt.Steps(2);
            var question = Question();
            asked.Add(question);
            Assert.Equal(new[] { "No", "Yes" }, Answers().Select(b => b.GetComponentInChildren<Text>()!.text));
            r.Click(Answers()[answer]);
            // The text changes when another question follows; after the third one the page goes
            // away instead, hence the two conditions.
            Assert.True(r.Until(() => Question() != question || !r.Shown("MainMenu", "questionPage"), 5));
        }
        Assert.Equal(new[] { "Do you feel pain?", "Do you need help to walk?", "Do you need help to do the exercises?" }, asked);
        Assert.True(r.Until(() => r.Shown("MainMenu", "messagePage"), 5), r.Menu + "/" + r.Page);
        // The step is back at 0, so the check can be started again from its first question.
        Assert.Equal(0, Base.instance.questionMgr.step);
    }

    [Fact]
    public void The_mood_page_entered_with_sets_left_moves_the_session_on_and_at_the_last_set_a_face_leads_to_the_result()
    {
        using var r = Session(exercises: 2);
        var runner = r.Runner;
        Assert.True(runner.numberOfActivities >= 2);
        int before = runner.currActGroupIndex;
        r.Gui.showPageOfMenu(SmilePage.PageId, "MainMenu");
        // With sets left, the mood page asks nothing: entering it raises the group index and the
        // page gives way to the next part of the session.
        Assert.True(r.Until(() => runner.currActGroupIndex > before, 5), "the session did not move on: " + runner.currActGroupIndex);
        Assert.True(r.Until(() => !r.Shown("MainMenu", SmilePage.PageId) && r.Page != SmilePage.PageId, 5), r.Menu + "/" + r.Page);
        r.Rt.Steps(30);

        // Placing the session on its last group makes the same page stay and wait for a face.
        runner.currActGroupIndex = runner.numberOfActivities - 1;
        r.Gui.showPageOfMenu(SmilePage.PageId, "MainMenu");
        Assert.True(r.Until(() => r.Shown("MainMenu", SmilePage.PageId), 5), r.Menu + "/" + r.Page);
        r.Rt.Steps(3);
        var mood = Base.FindObjectsOfTypeAll<SmilePage>().Single();
        Assert.Equal("How do you feel after this set?", mood.transform.Find("question")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(new[] { "Bad", "So-so", "Good" }, new[] { "badLabel", "normLabel", "goodLabel" }.Select(n => Helper.Find(n)!.GetComponent<Text>()!.text));
        r.Click("goodButton");
        Assert.True(r.Until(() => r.Shown("MainMenu", "resultBioPage"), 5), r.Menu + "/" + r.Page);
    }
}
