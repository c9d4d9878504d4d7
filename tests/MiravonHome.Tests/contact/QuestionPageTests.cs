/*
 * Checks how a question page turns a Question into buttons and when those buttons can be pressed.
 * Build makes the small tree of named children the page works on, and setQuestion then fills it.
 * FrameHost supplies the frames, and the tests step it by known times to measure the short wait
 * before the answers become usable. That wait belongs to the question shown last and runs only
 * while the page is visible.
 */
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Contact;
using MiravonHome.Frame;
using MiravonHome.Tests.Frame;

namespace MiravonHome.Tests.Contact;

public class QuestionPageTests
{
    /// <summary>
    /// The page finds its parts by the names "question", "Buttons" and "AnswerButton", so these
    /// must match. The component is added last, once its children exist. The button template stays
    /// hidden and is copied for each answer.
    /// </summary>
    private static QuestionPage Build()
    {
        var page = new GameObject("questionPage");
        var q = new GameObject("question");
        q.transform.SetParent(page.transform);
        q.AddComponent<Text>();
        var row = new GameObject("Buttons");
        row.transform.SetParent(page.transform);
        row.SetActive(false);
        var template = new GameObject("AnswerButton");
        template.transform.SetParent(page.transform);
        template.AddComponent<Button>();
        template.AddComponent<QXButton>();
        var label = new GameObject("Label");
        label.transform.SetParent(template.transform);
        label.AddComponent<Text>();
        template.SetActive(false);
        return page.AddComponent<QuestionPage>();
    }

    [Fact]
    public void A_question_makes_one_button_per_answer_usable_after_a_moment()
    {
        using var h = new FrameHost();
        var page = Build();
        var chosen = new List<string>();
        // The method is called by its name as text, so renaming setQuestion would break such
        // callers without a compile error. Answers and actions belong together by index.
        page.gameObject.SendMessage("setQuestion", new Question
        {
            question = "Pain today?",
            answers = new[] { "Yes", "No" },
            actions = new Action[] { () => chosen.Add("yes"), () => chosen.Add("no") },
        });

        Assert.Equal("Pain today?", page.transform.Find("question")!.GetComponent<Text>()!.text);
        Assert.True(page.transform.Find("Buttons")!.gameObject.activeSelf);
        Assert.Equal(new[] { "Yes", "No" }, page.m_Answers.Select(b => b.GetComponentInChildren<Text>()!.text));
        Assert.All(page.m_Answers, b => Assert.False(b.Interactable));
        // Three steps of 0.05 make 0.15 seconds, which is longer than the wait.
        h.Rt.Steps(3, 0.05f);
        Assert.All(page.m_Answers, b => Assert.True(b.Interactable));
        page.m_Answers[1].GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(new[] { "no" }, chosen);
    }

    [Fact]
    public void A_new_question_replaces_the_previous_buttons()
    {
        using var h = new FrameHost();
        var page = Build();
        page.setQuestion(new Question { question = "A", answers = new[] { "1", "2", "3" }, actions = new Action[] { () => { }, () => { }, () => { } } });
        // Copied to an array, because the page's own list holds the new buttons after the next
        // question.
        var old = page.m_Answers.ToArray();
        page.setQuestion(new Question { question = "B", answers = new[] { "x" }, actions = new Action[] { () => { } } });
        // Destroyed objects go at the end of a frame, so the old buttons can be checked only after
        // a step.
        h.Rt.Step();
        Assert.All(old, b => Assert.True(b.gameObject.IsDestroyed));
        Assert.Single(page.m_Answers);
        Assert.Equal(1, page.transform.Find("Buttons")!.childCount);
    }

    [Fact]
    public void A_question_that_follows_another_at_once_waits_its_own_moment()
    {
        using var h = new FrameHost();
        var page = Build();
        h.Rt.Step();
        page.setQuestion(new Question { question = "A", answers = new[] { "1" }, actions = new Action[] { () => { } } });
        h.Rt.Step(0.06f);
        page.setQuestion(new Question { question = "B", answers = new[] { "x" }, actions = new Action[] { () => { } } });
        // By now 0.12 seconds have passed since question A but only 0.06 since B. If A's wait
        // still ran, it would free B's button too early; two more steps bring B to 0.16.
        h.Rt.Step(0.06f);
        Assert.False(page.m_Answers[0].Interactable);
        h.Rt.Steps(2, 0.05f);
        Assert.True(page.m_Answers[0].Interactable);
    }

    [Fact]
    public void A_question_set_while_the_page_is_hidden_becomes_usable_a_moment_after_the_page_shows()
    {
        using var h = new FrameHost();
        var page = Build();
        h.Rt.Step();
        page.gameObject.SetActive(false);
        page.setQuestion(new Question { question = "A", answers = new[] { "1" }, actions = new Action[] { () => { } } });
        // A quarter of a second passes while the page is hidden and does not count. After it
        // shows, 0.05 seconds are still too short, and 0.2 in all are enough.
        h.Rt.Steps(5, 0.05f);
        Assert.False(page.m_Answers[0].Interactable);

        page.gameObject.SetActive(true);
        h.Rt.Step(0.05f);
        Assert.False(page.m_Answers[0].Interactable);
        h.Rt.Steps(3, 0.05f);
        Assert.True(page.m_Answers[0].Interactable);
    }
}
