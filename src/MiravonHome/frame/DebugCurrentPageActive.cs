/*
 * Rebuilds the list from scratch on each update, so the text follows page changes without any
 * event from the pages.
 */
using System.Text;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>A development overlay listing which of <see cref="PagesToControl"/> are marked active.</summary>
public class DebugCurrentPageActive : Component
{
    public GameObject[] PagesToControl = Array.Empty<GameObject>();
    public Text? FeedbackText;
    public string textContent = "";
    private readonly StringBuilder lines = new();

    protected override void Update()
    {
        lines.Clear().Append("=== ").Append(gameObject.name).Append('\n');
        // The test reads a page's own flag, so a page under a hidden parent is still listed; null
        // entries are skipped.
        foreach (var page in PagesToControl)
            if (page != null && page.activeSelf) lines.Append(page.name).Append('\n');
        textContent = lines.ToString();
        if (FeedbackText != null) FeedbackText.text = textContent;
    }

    protected override void OnDisable() => textContent = "";
}
