using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>One numbered cell of the session strip: its number is its place among its siblings plus one; sessions up
/// to the last one done show the done image.</summary>
public class SessionWidget : Component
{
    public Text? Text;
    public GameObject? DoneImage;
    public GameObject? NotDoneImage;

    public int Number => transform.GetSiblingIndex() + 1;

    public void Setup()
    {
        if (Text == null) Debug.LogError("No text component assigned!");
        if (DoneImage == null) Debug.LogError("No DoneImage component assigned!");
        if (NotDoneImage == null) Debug.LogError("No NotDoneImage component assigned!");
        if (Text != null)
        {
            Text.text = StoreDates.Text(Number);
            Text.color = Text.color with { a = 0.15f };
        }
        DoneImage?.SetActive(false);
        NotDoneImage?.SetActive(true);
    }

    protected override void OnEnable() => ReInit();

    public void ReInit()
    {
        Setup();
        if (Number <= SessionNumberText.LastSession())
        {
            DoneImage?.SetActive(true);
            NotDoneImage?.SetActive(false);
        }
        else if (NotDoneImage != null)
        {
            NotDoneImage.SetActive(true);
            if (NotDoneImage.GetComponent<Graphic>() is { } g) g.color = g.color with { a = 1f };
        }
        if (Text != null) Text.color = Text.color with { a = 1f };
    }
}
