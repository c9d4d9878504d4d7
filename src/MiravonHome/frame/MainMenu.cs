namespace MiravonHome.Frame;

/// <summary>The main menu of the exercise scene; it starts on the video guide.</summary>
public class MainMenu : Menu
{
    public override void init()
    {
        base.init();
        setCurrentPage("videoEnv", false);
    }

    /// <summary>Hands the first question of <paramref name="questions"/> to the question page.</summary>
    public void questionary(Question[] questions)
    {
        if (pageCollector == null || !pageCollector.comps.TryGetValue("questionPage", out var page))
            throw new KeyNotFoundException("Page ID not present in the path.");
        if (questions.Length == 0) return;
        if (page is QuestionPage questionPage) questionPage.setQuestion(questions[0]);
        else Debug.LogError("The page questionPage of " + gameObject.name + " is not a question page");
    }
}
