/*
 * Shows one numbered step of the guide and reports touches on it. setUp gives the marker its step
 * and texts and leaves it waiting; setState then repaints it for each stage, and setProgress fills
 * its bar. A touch runs playMe, which only broadcasts a ForceStart carrying the step's index, so
 * the marker's own state stays as it is until setState is called. Text and image fields left null
 * are skipped.
 */
using Platform.Ui;

namespace MiravonHome.Media;

/// <summary>A step marker of the video guide; touching it sends the guide back to its step.</summary>
public class VideoProgress : Component
{
    public enum State { PROGRESS = 0, WAITING = 1, DONE = 2 }

    public Text? title, subTitle, number;
    public Image? progressImage, stateImg;
    public Graphic? check;
    public Font? activeFont, deactiveFont;
    public int index;
    public State state;

    public class ForceStart : EventNotification.Notification
    {
        public ForceStart(Component aSender, bool toOtherPopup = false) : base(aSender, toOtherPopup) { }
        public int index { get; set; }
    }

    protected override void Awake()
    {
        var button = GetComponent<QXButton>() ?? gameObject.AddComponent<QXButton>();
        button.command = playMe;
    }

    public void playMe() => EventNotification.center.send(new ForceStart(this) { index = index });

    public void setUp(int number, string title, string subTitle)
    {
        // Steps count from 1 on screen and from 0 inside: number 3 gives index 2. This must come
        // before setState, which writes the digit back as index + 1.
        index = number - 1;
        if (this.number != null) { this.number.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture); this.number.font = activeFont ?? this.number.font; }
        var i18n = Base.instance?.i18nMgr ?? I18nMgr.instance;
        if (this.title != null) this.title.text = i18n._(title);
        if (this.subTitle != null) this.subTitle.text = i18n._(subTitle);
        setState(State.WAITING);
        setProgress(0);
        if (progressImage != null) progressImage.color = Colors.PaleBlue;
    }

    public void setState(State s)
    {
        state = s;
        string digit = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        switch (s)
        {
            case State.PROGRESS:
                Paint(stateImg, Colors.SpiroDiscoBall);
                // The digit is written again because DONE empties it, and its colour is picked to
                // read on the colour just given to stateImg.
                if (number != null) { number.text = digit; number.color = Contrast.TextOn(Colors.SpiroDiscoBall, number.fontSize); }
                Paint(title, Colors.SpiroDiscoBall, activeFont);
                Paint(subTitle, Colors.OliveDrab, activeFont);
                Paint(check, Color.clear);
                break;
            case State.WAITING:
                Paint(stateImg, Colors.Platinum);
                Paint(title, Colors.DimGray, deactiveFont);
                Paint(subTitle, Colors.DimGray, deactiveFont);
                if (number != null) { number.text = digit; number.color = Contrast.Readable(Colors.DimGray, Colors.Platinum, number.fontSize); }
                setProgress(0);
                Paint(check, Color.clear);
                break;
            case State.DONE:
                // Waiting and finished steps show an empty bar; PROGRESS leaves the fill to
                // setProgress.
                setProgress(0);
                Paint(stateImg, Colors.Jade);
                Paint(title, Colors.Platinum, deactiveFont);
                Paint(subTitle, Colors.Platinum, deactiveFont);
                Paint(check, Color.white);
                if (number != null) number.text = "";
                break;
        }
    }

    public void setProgress(float p)
    {
        // Fractions outside 0 to 1 are cut to the nearest end: 1.2 fills the bar and -0.1 empties
        // it.
        if (progressImage != null) progressImage.fillAmount = Math.Clamp(p, 0, 1);
    }

    private static void Paint(Graphic? g, Color c)
    {
        if (g != null) g.color = c;
    }

    private void Paint(Text? t, Color c, Font? font)
    {
        if (t == null) return;
        // The state's colour, kept as far as the step card lets the words still read.
        t.color = Contrast.Readable(c, GetComponent<Image>()?.color ?? Color.white, t.fontSize);
        // A marker without this font assigned keeps the one it has.
        if (font != null) t.font = font;
    }
}
