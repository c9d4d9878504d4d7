/*
 * Builds the jump page's whole object tree in code and returns its JumpPage component, with the
 * tree still inactive. Build lays out the video, the tutorial strip, the header, the trial and
 * exercise cards and the timer first, then adds the JumpPage and hands it the player, the side
 * translation and the progress bar builder. The main control's click goes to that page's
 * GoToTrialPhase. BuildProgressBar is only passed on as a delegate here, while JumperSvg runs
 * during the build to draw the figure in the theme's main colour.
 */
using System.Numerics;
using MiravonHome.ExerciseScreens.Curves;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

public partial class JumpPage
{
    /// <summary>The jump page's object tree under <paramref name="parent"/> (the menu "DynamicMenu"), inactive.</summary>
    public static JumpPage Build(GameObject parent)
    {
        var go = ScreenKit.Fill(parent, Name);
        // Built inactive: its components first come alive when the scene shows it.
        go.SetActive(false);
        // A CanvasGroup on the root lets one alpha value fade the page with everything in it.
        go.AddComponent<CanvasGroup>();
        go.AddComponent<Image>().color = ScreenKit.Paper;
        // Read once per build. The figure carries this colour as text inside its SVG, so a later
        // change of Theme.mainColor does not reach a figure already built.
        var accent = Theme.mainColor;

        var video = ScreenKit.Box(go, "VideoPlayer", new Vector2(0, 0), new Vector2(1, 1), new Vector2(64, 224), new Vector2(-64, -160));
        var screen = video.AddComponent<Image>();
        // Same colour and corner radius as fadeOutImage below, so the bare screen and the opaque
        // cover look alike and fading the cover shows no edge.
        screen.color = Hex(FadeColour);
        screen.cornerRadius = 24;
        var player = video.AddComponent<VideoPlayer>();
        // Nothing plays by itself: playback has to be started by code, and then loops until it is
        // stopped.
        player.playOnAwake = false;
        player.isLooping = true;
        var placeholder = ScreenKit.Fill(video, "VideoPlaceHolder");
        ScreenKit.Caption(placeholder, "PlaceholderText", "VIDEO_NOT_AVAILABLE", 32, Color.white);
        placeholder.SetActive(false);
        var fade = ScreenKit.Fill(video, "fadeOutImage").AddComponent<Image>();
        fade.color = Hex(FadeColour);
        fade.cornerRadius = 24;
        // The cover lies over the whole video area, so it must not catch touches meant for what is
        // beneath it.
        fade.raycastTarget = false;

        var tutorial = ScreenKit.Box(go, "tutorial", new Vector2(0, 0), new Vector2(1, 0), new Vector2(64, 48), new Vector2(-64, 192));
        ScreenKit.Label(tutorial, "TutorialHint", "JUMP_TUTORIAL", 32, ScreenKit.Ink, TextAnchor.MiddleLeft,
            new Vector2(0, 0), new Vector2(0.6f, 1), Vector2.Zero, Vector2.Zero);

        var header = ScreenKit.Box(go, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -128), new Vector2(-64, -32));
        var sideText = ScreenKit.Label(header, "Side", "", 40, ScreenKit.Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, uppercase: true);
        var sideTr = sideText.gameObject.AddComponent<Translation>();
        sideTr.uppercase = true;

        // trial
        var trial = ScreenKit.Box(go, "trial", new Vector2(0, 0), new Vector2(1, 1), new Vector2(64, 48), new Vector2(-64, -160));
        // The trial and exercise cards share the same anchors and offsets. They reach from the
        // tutorial strip's lower edge (48) to the video's upper edge (160 below the top), so a
        // visible card takes the place of both.
        ScreenKit.Card(trial);
        var titleBar = ScreenKit.Box(trial, "trialTitle", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -120), Vector2.Zero);
        var titleImage = titleBar.AddComponent<Image>();
        titleImage.color = Hex(TrialColour);
        titleImage.cornerRadius = 24;
        ScreenKit.Label(titleBar, "trialLabelText", "TRIAL_JUMP", 48, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, uppercase: true);
        var countdown = ScreenKit.Centred(trial, "trialCountdown", new Vector2(0, 40), new Vector2(360, 360));
        countdown.AddComponent<CanvasGroup>();
        var disc = countdown.AddComponent<Image>();
        disc.color = accent;
        // Half of the 360 side, which turns the square into a circle; change the size and the
        // radius together.
        disc.cornerRadius = 180;
        ScreenKit.Caption(countdown, "countdownText", "", 160, Contrast.TextOn(accent, 160)).text = "3";
        var graph = ScreenKit.Box(trial, "jumpGraph", new Vector2(0, 0), new Vector2(1, 0), new Vector2(96, 180), new Vector2(-96, 420));
        graph.AddComponent<GraphBuilder>();
        // GraphManager looks for a MeshGraphic on its own object and adds a plain one only if
        // there is none. Adding it here makes the manager draw with the ribbon shader and the two
        // colours set below.
        var mesh = graph.AddComponent<MeshGraphic>();
        mesh.raycastTarget = false;
        mesh.material.shaderName = Shaders.Ribbon.Name;
        mesh.material.SetColor("_Color1", Theme.secondaryColor);
        mesh.material.SetColor("_Color2", accent);
        var gm = graph.AddComponent<GraphManager>();
        // The ribbon reaches 5 to each side of the path, with samples 4 apart. A larger spacing
        // gives fewer quads but more angular bends.
        gm.graphWidth = 10;
        gm.spacing = 4;
        var retry = ScreenKit.Pill(trial, "RetryExercise", "RetryLabel", "RETRY", new Vector2(0, -300), new Vector2(400, 104), true);
        // Hidden from the start, so a retry is offered only once other code activates the button.
        retry.gameObject.SetActive(false);

        // exercise
        var exercise = ScreenKit.Box(go, "exercise", new Vector2(0, 0), new Vector2(1, 1), new Vector2(64, 48), new Vector2(-64, -160));
        ScreenKit.Card(exercise);
        foreach (var (name, x) in new[] { ("sideLeft", 0f), ("sideRight", 1f) })
        {
            // Each band is 24 wide and lies inside its own edge of the card: for x = 0 the offsets
            // run from 0 to 24, for x = 1 from -24 to 0.
            var band = ScreenKit.Box(exercise, name, new Vector2(x, 0), new Vector2(x, 1), new Vector2(x == 0 ? 0 : -24, 0), new Vector2(x == 0 ? 24 : 0, 0));
            band.AddComponent<Image>().color = Hex(TrialColour);
        }
        // The box has the same 360 by 520 size as the SVG's view box, so the drawing keeps its
        // proportions.
        var figure = ScreenKit.Centred(exercise, "figure", new Vector2(-360, 40), new Vector2(360, 520));
        figure.AddComponent<SvgImage>().LoadSvg(JumperSvg(accent));
        // Added disabled, so the figure stands still until the animator is switched on.
        figure.AddComponent<Platform.Animation.Animator>().enabled = false;
        var exCountdown = ScreenKit.Centred(exercise, "exerciseCountdown", new Vector2(0, 40), new Vector2(360, 360));
        exCountdown.AddComponent<CanvasGroup>();
        var exDisc = exCountdown.AddComponent<Image>();
        exDisc.color = accent;
        exDisc.cornerRadius = 180;
        ScreenKit.Caption(exCountdown, "countdownExerciseText", "", 160, Contrast.TextOn(accent, 160)).text = "3";
        ScreenKit.Label(exercise, "JumpsLabel", "JUMPS", 32, ScreenKit.Muted, TextAnchor.MiddleCenter,
            new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 130), new Vector2(-64, 190), uppercase: true);

        var timer = ScreenKit.Box(go, "time", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-520, -136), new Vector2(-64, -40));
        var timerBack = timer.AddComponent<Image>();
        timerBack.color = Hex(TrialColour);
        // Half of the timer's height of 96 (from -136 to -40), which rounds its ends fully.
        timerBack.cornerRadius = 48;
        var icon = ScreenKit.Centred(timer, "timeIcon", new Vector2(-170, 0), new Vector2(56, 56)).AddComponent<Image>();
        icon.color = Hex(IdleTimerColour);
        icon.cornerRadius = 12;
        ScreenKit.Label(timer, "timeText", "", 48, Hex(IdleTimerColour), TextAnchor.MiddleCenter,
            Vector2.Zero, Vector2.One, new Vector2(80, 0), new Vector2(-24, 0)).text = "00:00:00";

        // A child of the page root rather than of a phase's box, so hiding the tutorial, trial or
        // exercise box leaves it in place.
        ScreenKit.Pill(go, "SkipExercise", "SkipLabel", "SKIP", new Vector2(700, -460), new Vector2(320, 96), false);
        // A child of the tutorial strip, so it disappears together with the strip.
        var main = ScreenKit.Pill(tutorial, "MainControl", "MainControlLabel", "START_TRIAL", new Vector2(560, 0), new Vector2(480, 112), true);
        var debug = ScreenKit.Label(go, "dynamicDebugText", "", 28, ScreenKit.Muted, TextAnchor.LowerLeft,
            new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(64, 8), new Vector2(0, 44));
        debug.gameObject.SetActive(false);

        // Added after the tree is complete, and needed before the click is wired, because the
        // listener is bound to this instance.
        var page = go.AddComponent<JumpPage>();
        page.videoPlayer = player;
        page.side = sideTr;
        // The method itself is assigned, not its result: no bar exists until the delegate is
        // called with a parent.
        page.progressGO = BuildProgressBar;
        main.onClick.AddListener(page.GoToTrialPhase);
        go.SetActive(false);
        return page;
    }

    /// <summary>The stepped progress bar: a fill counter and a border counter, each with its bar.</summary>
    public static GameObject BuildProgressBar(GameObject parent)
    {
        var bar = ScreenKit.Centred(parent, "ProgressBar", Vector2.Zero, new Vector2(720, 72));
        // Fill is created before Border, so the faint border lies over the fill. Both parts get
        // the same two progress components.
        foreach (var name in new[] { "Fill", "Border" })
        {
            var part = ScreenKit.Fill(bar, name);
            var image = part.AddComponent<Image>();
            image.raycastTarget = false;
            image.cornerRadius = 36;
            if (name == "Fill")
            {
                image.color = Theme.mainColor;
                // The fill amount only takes effect on an image of type Filled. It starts at 0,
                // which shows an empty bar, and grows horizontally.
                image.type = Image.Type.Filled;
                image.fillMethod = Image.FillMethod.Horizontal;
                image.fillAmount = 0;
            }
            else image.color = new Color(0.18f, 0.19f, 0.25f, 0.12f);
            part.AddComponent<ProgressNumbers>();
            part.AddComponent<ProgressFill>();
        }
        return bar;
    }

    private static string JumperSvg(Color accent)
    {
        // Each channel from 0 to 1 is scaled to 255, cut to a whole number and written as two hex
        // digits: 0.5 gives 127, so "7F", and 0.02 gives 5, so "05". The padding keeps the colour
        // at six digits; a channel above 1 would break that.
        string a = "#" + ((int)(accent.r * 255)).ToString("X2") + ((int)(accent.g * 255)).ToString("X2") + ((int)(accent.b * 255)).ToString("X2");
        return "<svg xmlns='http://www.w3.org/2000/svg' width='360' height='520' viewBox='0 0 360 520'>" +
               "<circle cx='180' cy='70' r='46' fill='#5B6270'/>" +
               "<rect x='140' y='126' width='80' height='170' rx='36' fill='#5B6270'/>" +
               "<path d='M150 150 L70 60' stroke='#5B6270' stroke-width='30' stroke-linecap='round'/>" +
               "<path d='M210 150 L290 60' stroke='#5B6270' stroke-width='30' stroke-linecap='round'/>" +
               "<path d='M160 290 L130 400' stroke='#5B6270' stroke-width='34' stroke-linecap='round'/>" +
               "<path d='M200 290 L230 400' stroke='#5B6270' stroke-width='34' stroke-linecap='round'/>" +
               "<rect x='60' y='470' width='240' height='18' rx='9' fill='" + a + "'/>" +
               "<path d='M180 440 L180 500 M160 480 L180 500 L200 480' stroke='" + a + "' stroke-width='10' fill='none' stroke-linecap='round'/>" +
               "</svg>";
    }
}
