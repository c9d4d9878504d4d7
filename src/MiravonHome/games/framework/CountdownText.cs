using Platform.Ui;

namespace MiravonHome.Games;

/// <summary>The seconds of a 5 s start countdown: 4, 3, 2, 1, then "0" for the last second and afterwards.</summary>
public class CountdownText : Component
{
    public float timer;
    public int seconds;
    public Text? countdownText;

    protected override void Start() => timer = 5;

    protected override void Update()
    {
        timer -= Time.deltaTime;
        seconds = (int)(timer % 60);
        if (countdownText != null) countdownText.text = timer <= 0 ? "0" : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
